using System.Numerics;
using Velmora.Engine.Hosting;

namespace Velmora.Engine.Tests.Core;

[Collection("App")]
public sealed class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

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
        Near(new Vector3(3, 0, 0), child.position);
        Near(new Vector3(1, 0, 0), child.forward);

        var other = new GameObject("o").transform;
        other.position = new Vector3(-5, 1, 0);
        child.SetParent(other);
        Near(new Vector3(3, 0, 0), child.position);
        Near(new Vector3(1, 0, 0), child.forward);
        Near(new Vector3(2, 2, 2), child.lossyScale);
    }

    [Fact]
    public void LookAtPointsForwardAtTheTarget()
    {
        using var host = new HeadlessHost();
        var t = new GameObject().transform;
        t.position = new Vector3(0, 10, -10);
        t.LookAt(Vector3.Zero);
        Near(Vector3.Normalize(new Vector3(0, -10, 10)), t.forward);
        Assert.True(t.up.Y > 0);
        Assert.True(t.right.X > 0.99f);
    }
}
