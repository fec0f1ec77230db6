/*
 * Checks what a ray cast hits, at what distance and with which normal. Tests place unit boxes
 * through Box, mostly on the z axis, and cast AlongZ from the origin, so an unturned box centred
 * at z = 5 is expected at distance 4.5. Casts read the scene as it stands, so most tests never
 * step the host; the exception needs a frame to end so that a deferred destruction completes.
 */
using System.Numerics;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;

namespace Velmora.Engine.Tests.Physics;

// Inside Velmora.Engine.* the name Physics is first the namespace.
using Physics = Velmora.Engine.Physics.Physics;

[Collection("App")]
public sealed class RaycastTests
{
    /// <summary>
    /// Position, rotation and scale are set as local values, so under a parent they are combined
    /// with the parent's transform; without one they are world values.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 position, Vector3? euler = null, Vector3? scale = null, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = position;
        go.transform.localEulerAngles = euler ?? Vector3.Zero;
        go.transform.localScale = scale ?? Vector3.One;
        return go.AddComponent<BoxCollider>();
    }

    private static readonly Ray AlongZ = new(Vector3.Zero, Vector3.UnitZ);

    /// <summary>
    /// Each row carries distances worked out by hand. For "offset centre" the local centre (0, 0,
    /// 1) is scaled by 2, which puts the box centre at z = 5 + 2 = 7; half the depth is 1, so the
    /// near face is at 6.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3, Ray, float, Vector3> OrientedBoxes()
    {
        // Sine and cosine of 45°, about 0.7071. In the turned row it gives the distance 5 − 0.5 /
        // 0.7071 ≈ 4.293 and both components of the normal.
        var s = MathF.Sqrt(0.5f);
        return new()
        {
            // name, position, euler, scale, collider centre, ray, distance, normal
            { "plain", new(0, 0, 5), Vector3.Zero, Vector3.One, Vector3.Zero, AlongZ, 4.5f, -Vector3.UnitZ },
            // Turned 45° about y and stretched along its own x: the near face is the local −z face, 0.5/cos45 away.
            { "turned and stretched", new(0, 0, 5), new(0, 45, 0), new(2, 1, 1), Vector3.Zero, AlongZ, 5f - (0.5f / s), new(-s, 0, -s) },
            // Stretched along its own x only after a 90° turn: the world z extent is the scaled one.
            { "turned 90, long side along the ray", new(0, 0, 10), new(0, 90, 0), new(4, 1, 1), Vector3.Zero, AlongZ, 8f, -Vector3.UnitZ },
            // The collider centre is in local units, so it scales and turns with the object.
            { "offset centre", new(0, 0, 5), Vector3.Zero, new(1, 1, 2), new(0, 0, 1), AlongZ, 6f, -Vector3.UnitZ },
            // A ray straight down onto a box tilted 30° about x enters through its top face.
            { "tilted, ray from above", new(0, 0, 0), new(30, 0, 0), Vector3.One, Vector3.Zero, new(new Vector3(0, 5, 0), -Vector3.UnitY), 5f - (0.5f / MathF.Cos(MathF.PI / 6)), Vector3.Normalize(new Vector3(0, MathF.Cos(MathF.PI / 6), 0.5f)) },
        };
    }

    [Theory]
    [MemberData(nameof(OrientedBoxes))]
    public void RayHitsAnOrientedBoxAtTheRightDistancePointAndNormal(string name, Vector3 position, Vector3 euler, Vector3 scale, Vector3 center, Ray ray, float distance, Vector3 normal)
    {
        using var host = new HeadlessHost();
        var box = Box(name, position, euler, scale);
        box.center = center;

        Assert.True(Physics.Raycast(ray, out var hit), name);
        Assert.Same(box, hit.collider);
        Assert.Same(box.transform, hit.transform);
        Assert.Equal(distance, hit.distance, 4);
        // The expected point comes from the expected distance, not from hit.distance, so an error
        // in the hit point cannot hide behind a matching error in the distance.
        AssertNear(ray.GetPoint(distance), hit.point);
        AssertNear(normal, hit.normal);
    }

    [Fact]
    public void BoxUnderAScaledParentTakesTheWholeScale()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("board");
        parent.transform.position = new Vector3(0, 0, 10);
        parent.transform.localScale = new Vector3(1, 1, 3);
        // The parent's z scale of 3 applies to the tile's offset as well as to its depth, so the
        // near face lies at 13 − 1.5 = 11.5.
        Box("tile", new Vector3(0, 0, 1), parent: parent.transform);

        // Centre at z = 10 + 3, half depth 1.5.
        Assert.True(Physics.Raycast(AlongZ, out var hit));
        Assert.Equal(11.5f, hit.distance, 4);
    }

    [Fact]
    public void MaskLeavesOutLayersAndIgnoreRaycastIsLeftOutByDefault()
    {
        using var host = new HeadlessHost();
        LayerMask.SetLayerName(8, "Enemy");
        LayerMask.SetLayerName(9, "Tile");
        var ignored = Box("ignored", new Vector3(0, 0, 2));
        ignored.gameObject.layer = Physics.IgnoreRaycastLayer;
        var enemy = Box("enemy", new Vector3(0, 0, 5));
        enemy.gameObject.layer = LayerMask.NameToLayer("Enemy");
        var tile = Box("tile", new Vector3(0, 0, 9));
        tile.gameObject.layer = LayerMask.NameToLayer("Tile");

        // The box on the ignored layer is the nearest at z = 2, yet a cast without a mask passes
        // it and reaches the enemy.
        Assert.True(Physics.Raycast(AlongZ, out var hit));
        Assert.Same(enemy, hit.collider);
        Assert.True(Physics.Raycast(AlongZ, out hit, layerMask: LayerMask.GetMask("Tile")));
        Assert.Same(tile, hit.collider);
        // Naming all layers explicitly brings the ignored layer back, and the nearest box wins
        // again.
        Assert.True(Physics.Raycast(AlongZ, out hit, layerMask: Physics.AllLayers));
        Assert.Same(ignored, hit.collider);
        Assert.False(Physics.Raycast(AlongZ, layerMask: LayerMask.GetMask("UI", "Water")));
    }

    /// <summary>
    /// The boxes are created in both orders, so a result that depended on registration order would
    /// fail one of the two rows.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NearestOfTwoHitsWinsWhateverTheOrderOfCreation(bool farFirst)
    {
        using var host = new HeadlessHost();
        BoxCollider near, far;
        if (farFirst)
        {
            far = Box("far", new Vector3(0, 0, 8));
            near = Box("near", new Vector3(0, 0, 3));
        }
        else
        {
            near = Box("near", new Vector3(0, 0, 3));
            far = Box("far", new Vector3(0, 0, 8));
        }

        Assert.True(Physics.Raycast(AlongZ, out var hit));
        Assert.Same(near, hit.collider);
        Assert.Equal(2.5f, hit.distance, 5);
        // RaycastAll must list the hits from near to far, also when far was created first.
        var all = Physics.RaycastAll(AlongZ);
        Assert.Equal([near, far], all.Select(h => h.collider));
        _ = far;
    }

    /// <summary>
    /// The near face is at 4.5. The limit is inclusive, so exactly 4.5 still hits while 4.49 falls
    /// short.
    /// </summary>
    [Theory]
    [InlineData(4.49f, false)]
    [InlineData(4.5f, true)]
    [InlineData(100f, true)]
    [InlineData(0f, false)]
    public void MaxDistanceCutsTheRay(float maxDistance, bool hits)
    {
        using var host = new HeadlessHost();
        Box("box", new Vector3(0, 0, 5));
        Assert.Equal(hits, Physics.Raycast(AlongZ, maxDistance));
    }

    [Fact]
    public void RayStartingInsideABoxIgnoresItAndHitsWhatLiesBeyond()
    {
        using var host = new HeadlessHost();
        // Scaled by 3, this box reaches from −1.5 to 1.5 on each axis and encloses the ray's
        // origin. Its far face is not reported either.
        Box("around the origin", Vector3.Zero, scale: new Vector3(3, 3, 3));
        var beyond = Box("beyond", new Vector3(0, 0, 6));

        Assert.True(Physics.Raycast(AlongZ, out var hit));
        Assert.Same(beyond, hit.collider);
        Assert.Equal(5.5f, hit.distance, 5);

        // Starting on the face counts as outside: a hit at distance 0.
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 0, 5.5f), Vector3.UnitZ), out hit));
        Assert.Same(beyond, hit.collider);
        Assert.Equal(0f, hit.distance);
    }

    [Fact]
    public void TriggersAreHitUnlessQueriesAreToldToSkipThem()
    {
        using var host = new HeadlessHost();
        var trigger = Box("trigger", new Vector3(0, 0, 2));
        trigger.isTrigger = true;
        var solid = Box("solid", new Vector3(0, 0, 6));

        Assert.True(Physics.Raycast(AlongZ, out var hit));
        Assert.Same(trigger, hit.collider);
        // The flag applies from the next cast on, which now passes the trigger and reaches the
        // solid box behind it.
        Physics.queriesHitTriggers = false;
        Assert.True(Physics.Raycast(AlongZ, out hit));
        Assert.Same(solid, hit.collider);
    }

    [Fact]
    public void OnlyEnabledCollidersOfLiveActiveObjectsAreHitAndMovesCountAtOnce()
    {
        using var host = new HeadlessHost();
        var a = Box("a", new Vector3(0, 0, 2));
        var b = Box("b", new Vector3(0, 0, 4));
        var c = Box("c", new Vector3(0, 0, 6));
        var d = Box("d", new Vector3(0, 0, 8));

        // Three ways to drop out of casts: collider disabled, object inactive, object marked for
        // destruction. The last counts at once, although the object itself goes only at the end of
        // the frame.
        a.enabled = false;
        b.gameObject.SetActive(false);
        GameObject.Destroy(c.gameObject);
        Assert.True(Physics.Raycast(AlongZ, out var hit));
        Assert.Same(d, hit.collider);

        // No physics step needed: the cast reads the transform as it is now.
        d.transform.position = new Vector3(5, 0, 8);
        Assert.False(Physics.Raycast(AlongZ));
        b.gameObject.SetActive(true);
        Assert.True(Physics.Raycast(AlongZ, out hit));
        Assert.Same(b, hit.collider);

        // The step completes the destruction of c. With b then destroyed immediately, a and d
        // remain, so ColliderCount is 2 and includes the disabled collider of a.
        host.Step();
        GameObject.DestroyImmediate(b.gameObject);
        Assert.False(Physics.Raycast(AlongZ));
        Assert.Equal(2, host.App.Physics.ColliderCount);
    }

    [Fact]
    public void ClonedCollidersJoinAndTemplatesNeverDo()
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("tile");
        template.AddComponent<BoxCollider>();
        // The ray starts at z = −5 so that it crosses the origin, where a template without a
        // position would be. A ray from the origin itself would start inside that box and miss it
        // anyway.
        Assert.False(Physics.Raycast(new Ray(new Vector3(0, 0, -5), Vector3.UnitZ)));

        var clone = GameObject.Instantiate(template, new Vector3(0, 0, 3), Quaternion.Identity);
        Assert.True(Physics.Raycast(AlongZ, out var hit));
        Assert.Same(clone, hit.collider.gameObject);
    }

    /// <summary>
    /// Compares by distance between the points, so small rounding errors in the components do not
    /// fail the test.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
