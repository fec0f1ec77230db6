/*
 * Checks the pose maths of Transform: Euler angles, world values through a parent, cached world
 * matrices and LookAt. Expected values are written out by hand, except in the matrix test, which
 * rebuilds them from local values up the parent chain. Comparisons use a tolerance because the
 * results carry floating-point error. The host is created before the objects of a test and lives
 * until the test ends.
 */
using System.Numerics;
using Velmora.Engine.Hosting;

namespace Velmora.Engine.Tests.Core;

[Collection("App")]
public sealed class TransformTests
{
    /// <summary>
    /// Compares by distance, so the tolerance bounds the error of the whole vector rather than of a
    /// single component.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// With y up and z forward, a yaw of 90 turns +z to +x, and a pitch of 90 turns it down to -y.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void EulerAnglesTurnForwardTheWayALeftHandedYUpWorldDoes(float x, float y, float z, float fx, float fy, float fz)
    {
        using var host = new HeadlessHost();
        var t = new GameObject().transform;
        t.eulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.forward);
    }

    /// <summary>
    /// The angles lie between 0 and 360 and must come back in that form, 350 and not -10. No row
    /// has a pitch of 90 or 270, where yaw and roll turn about the same axis and cannot be told
    /// apart.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(45, 300, 0)]
    [InlineData(350, 5, 120)]
    public void EulerAnglesReadBackAsSet(float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var t = new GameObject().transform;
        t.eulerAngles = new Vector3(x, y, z);
        Near(new Vector3(x, y, z), t.eulerAngles, 1e-2f);
    }

    [Fact]
    public void ChildWorldPoseFollowsTheParentAndReparentingKeepsTheWorldPose()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p").transform;
        var child = new GameObject("c", parent).transform;
        parent.position = new Vector3(1, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        child.localPosition = new Vector3(0, 0, 1);
        // Scale, then turn, then move: (0, 0, 1) becomes (0, 0, 2), the yaw of 90 turns it to (2,
        // 0, 0), and the parent's position makes it (3, 0, 0).
        Near(new Vector3(3, 0, 0), child.position);
        Near(new Vector3(1, 0, 0), child.forward);

        var other = new GameObject("o").transform;
        other.position = new Vector3(-5, 1, 0);
        // Called with the parent alone, SetParent keeps the world pose, so the child's local
        // values must change to make up for the new parent.
        child.SetParent(other);
        Near(new Vector3(3, 0, 0), child.position);
        Near(new Vector3(1, 0, 0), child.forward);
        // The new parent has scale 1, so the factor 2 now has to sit in the child's own scale.
        Near(new Vector3(2, 2, 2), child.lossyScale);
    }

    // The cached world matrices against matrices built from scratch, through a long random run of
    // moves, reads and reparentings at every depth of a small tree.
    [Fact]
    public void CachedWorldMatricesMatchFreshOnesThroughAnyOrderOfMovesAndReads()
    {
        using var host = new HeadlessHost();
        // The fixed seed repeats the same sequence, so a failing step number can be reproduced.
        var random = new Random(5);
        var nodes = new List<Transform> { new GameObject("root").transform };
        // Parents come from the nodes already made, so the tree starts without cycles and the
        // first node is the ancestor of all the others.
        for (int i = 1; i < 7; i++)
            nodes.Add(new GameObject("n" + i, nodes[random.Next(nodes.Count)]).transform);

        static Matrix4x4 Fresh(Transform t)
        {
            // System.Numerics treats vectors as rows, so factors apply from left to right: scale,
            // rotation, translation, then the parent's matrix.
            var local = Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation)
                * Matrix4x4.CreateTranslation(t.localPosition);
            return t.parent == null ? local : local * Fresh(t.parent);
        }

        Vector3 RandomVector() => new(random.NextSingle() * 4 - 2, random.NextSingle() * 4 - 2, random.NextSingle() * 4 - 2);
        for (int step = 0; step < 2000; step++)
        {
            var t = nodes[random.Next(nodes.Count)];
            // Only one outcome in five reads the matrix, so several changes can pile up between
            // two reads of a node.
            switch (random.Next(5))
            {
                case 0:
                    t.localPosition = RandomVector();
                    break;
                case 1:
                    t.localRotation = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 6, random.NextSingle() * 6, random.NextSingle() * 6);
                    break;
                case 2:
                    // Factors from 0.5 to 1.5 keep the matrices invertible.
                    t.localScale = new Vector3(0.5f + random.NextSingle(), 0.5f + random.NextSingle(), 0.5f + random.NextSingle());
                    break;
                case 3:
                    // A new parent that is not the node itself or under it.
                    var parent = nodes[random.Next(nodes.Count)];
                    // Walks from the candidate up to the root. Meeting t on the way means the move
                    // would close a loop, so the step then does nothing. The first node is above
                    // all the others and therefore never moves.
                    var up = parent;
                    while (up != null && up != t)
                        up = up.parent;
                    // The second argument varies at random. Fresh starts from whatever local
                    // values result, so the matrices are checked in the same way for both.
                    if (up == null)
                        t.SetParent(parent, random.Next(2) == 0);
                    break;
                default:
                    var expected = Fresh(t);
                    var actual = t.localToWorldMatrix;
                    for (int row = 0; row < 4; row++)
                    {
                        for (int col = 0; col < 4; col++)
                            Assert.True(MathF.Abs(expected[row, col] - actual[row, col]) < 1e-3f, $"step {step}, {t.gameObject.name}: [{row},{col}] {actual[row, col]} instead of {expected[row, col]}");
                    }
                    break;
            }
        }
    }

    [Fact]
    public void LookAtPointsForwardAtTheTarget()
    {
        using var host = new HeadlessHost();
        var t = new GameObject().transform;
        t.position = new Vector3(0, 10, -10);
        t.LookAt(Vector3.Zero);
        // From (0, 10, -10) to the origin is (0, -10, 10), about (0, -0.71, 0.71) at length 1.
        Near(Vector3.Normalize(new Vector3(0, -10, 10)), t.forward);
        // Forward alone leaves the roll open; these two checks rule out a pose that is tilted
        // sideways or upside down.
        Assert.True(t.up.Y > 0);
        Assert.True(t.right.X > 0.99f);
    }
}
