/*
 * Checks WorldBox.Overlap against a slower method that is easier to verify. Make produces random
 * boxes, ReferenceOverlap projects their corners on the candidate axes, and the test compares both
 * answers over 5000 pairs. Where they differ, Margin decides whether the pair is so close to
 * touching that rounding explains it.
 */
using System.Numerics;
using Velmora.Engine.Physics;

namespace Velmora.Engine.Tests.Physics;

public sealed class WorldBoxTests
{
    /// <summary>
    /// System.Numerics multiplies row vectors, so the matrix scales first, then turns, then moves.
    /// In this order the scale acts along the box's own axes and they stay perpendicular.
    /// </summary>
    private static WorldBox Make(GameRandom r)
    {
        var rotation = MathEx.Euler(r.Range(0f, 360f), r.Range(0f, 360f), r.Range(0f, 360f));
        var m = Matrix4x4.CreateScale(r.Range(0.3f, 2f), r.Range(0.3f, 2f), r.Range(0.3f, 2f)) *
                Matrix4x4.CreateFromQuaternion(rotation) *
                Matrix4x4.CreateTranslation(r.Range(-1.5f, 1.5f), r.Range(-1.5f, 1.5f), r.Range(-1.5f, 1.5f));
        Assert.True(WorldBox.FromLocal(m, Vector3.Zero, Vector3.One, out var box));
        return box;
    }

    /// <summary>
    /// The three low bits of i choose the signs along the axes, so 0 to 7 covers each corner once;
    /// i = 5 gives (+, −, +).
    /// </summary>
    private static Vector3[] Corners(in WorldBox b)
    {
        var list = new Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            var sx = (i & 1) == 0 ? -1 : 1;
            var sy = (i & 2) == 0 ? -1 : 1;
            var sz = (i & 4) == 0 ? -1 : 1;
            list[i] = b.Center + (b.AxisX * (sx * b.Half.X)) + (b.AxisY * (sy * b.Half.Y)) + (b.AxisZ * (sz * b.Half.Z));
        }

        return list;
    }

    // The 15 axes that can separate two boxes: the six face normals and the crossings of their edges.
    private static List<Vector3> CandidateAxes(in WorldBox a, in WorldBox b)
    {
        Vector3[] axesA = [a.AxisX, a.AxisY, a.AxisZ];
        Vector3[] axesB = [b.AxisX, b.AxisY, b.AxisZ];
        var axes = new List<Vector3>(axesA.Concat(axesB));
        foreach (var u in axesA)
        {
            foreach (var v in axesB)
            {
                var c = Vector3.Cross(u, v);
                // Parallel edges give a cross product near zero, which has no usable direction
                // once normalized. Skipping it loses nothing, because the face normals already
                // cover that case.
                if (c.LengthSquared() > 1e-8f)
                    axes.Add(Vector3.Normalize(c));
            }
        }
        return axes;
    }

    // The slow, obvious form: project every corner on each of the 15 candidate axes.
    private static bool ReferenceOverlap(in WorldBox a, in WorldBox b)
    {
        var axes = CandidateAxes(a, b);
        var ca = Corners(a);
        var cb = Corners(b);
        foreach (var axis in axes)
        {
            var minA = ca.Min(p => Vector3.Dot(p, axis));
            var maxA = ca.Max(p => Vector3.Dot(p, axis));
            var minB = cb.Min(p => Vector3.Dot(p, axis));
            var maxB = cb.Max(p => Vector3.Dot(p, axis));
            // Intervals that only touch count as separated, in line with the rule that touching
            // boxes are not in contact. One separating axis settles the answer.
            if (maxA <= minB || maxB <= minA)
                return false;
        }

        return true;
    }

    [Fact]
    public void SeparatingAxisTestAgreesWithProjectingTheCorners()
    {
        // A fixed seed makes the case number in a failure message refer to the same pair on each
        // run.
        var r = new GameRandom(7u);
        int overlaps = 0, separate = 0;
        for (var i = 0; i < 5000; i++)
        {
            var a = Make(r);
            var b = Make(r);
            var expected = ReferenceOverlap(a, b);
            // Near-touching pairs may fall either way by rounding; skip the thinnest margins.
            if (expected != WorldBox.Overlap(a, b) && Margin(a, b) > 1e-3f)
                Assert.Fail($"case {i}: expected overlap {expected}");
            if (expected)
                overlaps++;
            else
                separate++;
        }

        // Makes sure that both outcomes occur often; otherwise a test that gave the same answer
        // for all pairs could pass.
        Assert.True(overlaps > 500 && separate > 500, $"{overlaps} overlapping, {separate} separate");
    }

    // The smallest gap or depth over the candidate axes, so borderline cases can be told apart.
    private static float Margin(in WorldBox a, in WorldBox b)
    {
        var axes = CandidateAxes(a, b);
        var ca = Corners(a);
        var cb = Corners(b);
        var margin = float.PositiveInfinity;
        foreach (var axis in axes)
        {
            // Positive when the intervals are apart, negative when they overlap. For [0, 1] and
            // [1.5, 2] it is max(0 − 2, 1.5 − 1) = 0.5; for [0, 1] and [0.8, 2] it is −0.2, a
            // depth of 0.2. The smallest absolute value over the axes is kept, so one borderline
            // axis is enough to make the pair borderline.
            var gap = MathF.Max(ca.Min(p => Vector3.Dot(p, axis)) - cb.Max(p => Vector3.Dot(p, axis)), cb.Min(p => Vector3.Dot(p, axis)) - ca.Max(p => Vector3.Dot(p, axis)));
            margin = MathF.Min(margin, MathF.Abs(gap));
        }

        return margin;
    }
}
