using System.Numerics;
using Velmora.Engine;

namespace Velmora.Cameras;

/// <summary>A world point a view must show, with the room in screen pixels it needs on every side (a label's half size, say).</summary>
public readonly record struct FramePoint(Vector3 Position, Vector2 Room);

/// <summary>
/// Places a perspective camera of fixed rotation and field of view so that a set of world
/// points lands inside a rectangle of the screen, each with its room, from as close as that
/// allows. With the rotation fixed, "point i projects between two screen lines" is linear in
/// the camera's position; so for each pair of points the distance back along the view that
/// lets both fit is a bound, the nearest distance is the largest bound, and the camera then
/// centres the points sideways and sets them as low in the rectangle as they go.
/// </summary>
public static class ViewFraming
{
    /// <summary>How far in front of the camera the nearest point must stay, world units.</summary>
    public const float NearestDepth = 1f;

    /// <summary>
    /// The camera position. <paramref name="screen"/> is the view's size in pixels; <paramref name="safe"/>
    /// is the rectangle (x min, y min, x max, y max, pixels from the bottom-left) the points must land in.
    /// </summary>
    public static Vector3 Solve(ReadOnlySpan<FramePoint> points, Quaternion rotation, float fieldOfView, Vector2 screen, Vector4 safe)
    {
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        if (points.Length == 0 || screen.X <= 0f || screen.Y <= 0f)
            return Vector3.Zero;

        var centre = Vector3.Zero;
        foreach (var p in points)
            centre += p.Position;
        centre /= points.Length;

        var focal = 1f / MathF.Tan(fieldOfView * 0.5f * MathEx.Deg2Rad);
        var aspect = screen.X / screen.Y;

        // Depth back from the centre: every point in front of the camera, then every pair that fits on each axis.
        var back = float.NegativeInfinity;
        foreach (var p in points)
            back = MathF.Max(back, NearestDepth - Vector3.Dot(p.Position - centre, forward));
        back = MathF.Max(back, Bound(points, centre, forward, right, screen.X, safe.X, safe.Z, aspect / focal, isX: true));
        back = MathF.Max(back, Bound(points, centre, forward, up, screen.Y, safe.Y, safe.W, 1f / focal, isX: false));

        // Centred across; up and down, any room to spare goes above the points (a higher camera sets them
        // lower on the screen), where the field they come from lies.
        var across = Span(points, centre, forward, right, back, screen.X, safe.X, safe.Z, aspect / focal, isX: true);
        var upward = Span(points, centre, forward, up, back, screen.Y, safe.Y, safe.W, 1f / focal, isX: false);
        return centre - (forward * back) + (right * ((across.Lower + across.Upper) * 0.5f)) + (up * upward.Upper);
    }

    // Point i's offset along the axis over its depth must lie in [lo_i, hi_i] (slopes of the two
    // screen lines). With the camera at centre − forward·t + axis·s: lo_i(Z_i + t) ≤ X_i − s ≤ hi_i(Z_i + t).
    private static (float Lo, float Hi) Slopes(FramePoint p, float size, float min, float max, float scale, bool isX)
    {
        var room = isX ? p.Room.X : p.Room.Y;
        var lo = ((2f * (min + room) / size) - 1f) * scale;
        var hi = ((2f * (max - room) / size) - 1f) * scale;
        return (lo, hi);
    }

    private static float Bound(ReadOnlySpan<FramePoint> points, Vector3 centre, Vector3 forward, Vector3 axis, float size, float min, float max, float scale, bool isX)
    {
        var bound = float.NegativeInfinity;
        for (var i = 0; i < points.Length; i++)
        {
            var (_, hiI) = Slopes(points[i], size, min, max, scale, isX);
            var di = points[i].Position - centre;
            float xi = Vector3.Dot(di, axis), zi = Vector3.Dot(di, forward);
            for (var j = 0; j < points.Length; j++)
            {
                var (loJ, _) = Slopes(points[j], size, min, max, scale, isX);
                var dj = points[j].Position - centre;
                float xj = Vector3.Dot(dj, axis), zj = Vector3.Dot(dj, forward);
                // s ≥ X_i − hi_i(Z_i + t) and s ≤ X_j − lo_j(Z_j + t) meet when t(hi_i − lo_j) ≥ X_i − X_j − hi_i Z_i + lo_j Z_j.
                var gap = hiI - loJ;
                if (gap <= 1e-6f)
                    continue;
                bound = MathF.Max(bound, (xi - xj - (hiI * zi) + (loJ * zj)) / gap);
            }
        }

        return bound;
    }

    /// <summary>The camera offsets along <paramref name="axis"/> that keep every point inside, at depth <paramref name="back"/>.</summary>
    private static (float Lower, float Upper) Span(ReadOnlySpan<FramePoint> points, Vector3 centre, Vector3 forward, Vector3 axis, float back, float size, float min, float max, float scale, bool isX)
    {
        float lower = float.NegativeInfinity, upper = float.PositiveInfinity;
        foreach (var p in points)
        {
            var (lo, hi) = Slopes(p, size, min, max, scale, isX);
            var d = p.Position - centre;
            float x = Vector3.Dot(d, axis), z = Vector3.Dot(d, forward) + back;
            lower = MathF.Max(lower, x - (hi * z));
            upper = MathF.Min(upper, x - (lo * z));
        }

        return (lower, MathF.Max(lower, upper));
    }
}
