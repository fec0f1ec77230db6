using System.Numerics;

namespace Velmora.Engine.Tweening;

/// <summary>
/// A move along a Catmull-Rom curve through points, starting from where the transform is when the
/// delay ends. The curve is measured once, in pieces, so the move keeps an even speed; it passes
/// through every point and ends exactly on the last.
/// </summary>
public sealed class PathTween : Tween
{
    private readonly Transform transform;
    private readonly bool local;
    private readonly Vector3[] waypoints;
    private readonly int resolution;
    private readonly float lookAhead;

    // The curve's points with one mirrored guide at each end, and the length along the curve
    // at each measuring piece's start.
    private Vector3[] nodes = [];
    private float[] lengths = [];

    internal PathTween(Transform transform, bool local, Vector3[] points, float duration, int resolution, float? lookAhead)
        : base(duration)
    {
        ArgumentNullException.ThrowIfNull(points);
        this.transform = transform;
        this.local = local;
        waypoints = (Vector3[])points.Clone();
        this.resolution = Math.Max(1, resolution);
        this.lookAhead = lookAhead is > 0 ? Math.Min(lookAhead.Value, 1f) : 0f;
    }

    /// <summary>Total length of the path, known once the tween has begun.</summary>
    public float PathLength => lengths.Length == 0 ? 0 : lengths[^1];

    protected override void Begin()
    {
        // A point repeated (the usual case: the first point is where the transform already is)
        // would make a segment of no length, which Catmull-Rom turns into a little loop.
        nodes = new Vector3[waypoints.Length + 3];
        nodes[1] = local ? transform.localPosition : transform.position;
        var count = 1;
        for (var i = 0; i < waypoints.Length; i++)
        {
            if (Vector3.DistanceSquared(waypoints[i], nodes[count]) > 1e-12f)
                nodes[++count] = waypoints[i];
        }

        Array.Resize(ref nodes, count + 2);
        nodes[0] = count > 1 ? 2 * nodes[1] - nodes[2] : nodes[1];
        nodes[count + 1] = count > 1 ? 2 * nodes[count] - nodes[count - 1] : nodes[count];

        var segments = count - 1;
        lengths = new float[segments * resolution + 1];
        var previous = nodes[1];
        for (var k = 1; k < lengths.Length; k++)
        {
            var p = OnCurve(k / resolution, (float)(k % resolution) / resolution);
            lengths[k] = lengths[k - 1] + Vector3.Distance(previous, p);
            previous = p;
        }
    }

    protected override void Apply(float t, int loop)
    {
        t = Math.Clamp(t, 0f, 1f);
        var p = At(t);
        if (local)
            transform.localPosition = p;
        else
            transform.position = p;
        if (lookAhead > 0)
            Face(t, p);
    }

    private void Face(float t, Vector3 p)
    {
        var direction = t + lookAhead <= 1f ? At(t + lookAhead) - p : At(1f) - At(1f - lookAhead);
        if (direction.LengthSquared() < 1e-10f)
            return;
        if (local && transform.parent != null)
            direction = transform.parent.TransformDirection(direction);
        transform.rotation = MathEx.LookRotation(direction, Vector3.UnitY);
    }

    /// <summary>The point a fraction <paramref name="t"/> of the way along the path, by length.</summary>
    private Vector3 At(float t)
    {
        var last = lengths.Length - 1;
        if (last == 0)
            return nodes[1];
        if (t >= 1f)
            return nodes[^2];
        var d = t * lengths[last];

        // Binary search for the piece that holds length d.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (lengths[mid] <= d)
                lo = mid;
            else
                hi = mid;
        }

        var width = lengths[lo + 1] - lengths[lo];
        var f = width > 0 ? (d - lengths[lo]) / width : 0f;
        var u = (lo + f) / resolution;
        var segment = Math.Min((int)u, last / resolution - 1);
        return OnCurve(segment, u - segment);
    }

    /// <summary>Catmull-Rom between nodes[segment + 1] and nodes[segment + 2].</summary>
    private Vector3 OnCurve(int segment, float u)
    {
        if (segment >= nodes.Length - 3)
            return nodes[^2];
        var p0 = nodes[segment];
        var p1 = nodes[segment + 1];
        var p2 = nodes[segment + 2];
        var p3 = nodes[segment + 3];
        if (u <= 0f)
            return p1;
        var u2 = u * u;
        var u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }
}
