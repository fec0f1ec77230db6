/*
 * Covers what renderers share and what they own: materials, registry membership, mesh descriptors,
 * bounds and line points. The material and registry tests create templates, clone them and compare
 * the identity of the results, while RenderRegistry.Current lists the renderers of the running
 * application. Destruction shows up in that list after a host step, so those tests step before
 * counting. Mesh descriptors are plain values compared by equality and hash, which needs no host.
 */
using System.Numerics;
using Velmora.Engine.Hosting;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.Tests.Rendering;

/// <summary>
/// The shared collection makes xunit run these classes one after another. They use
/// RenderRegistry.Current and other state that belongs to the one running application, so two hosts
/// at the same time would disturb each other.
/// </summary>
[Collection("App")]
public sealed class MaterialTests
{
    private static readonly Color Vermillion = Color.FromHex("#D55E00");

    [Fact]
    public void EachCloneOfATemplateTintsItsOwnMaterial()
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("Enemy");
        // Assigning material, not sharedMaterial, makes the renderer the owner, and that is why
        // its clones receive copies. The next test assigns sharedMaterial and gets the opposite
        // result.
        var templateRenderer = template.AddComponent<MeshRenderer>(r => r.material = new Material("Body", Vermillion));

        var a = GameObject.Instantiate(template).GetComponent<MeshRenderer>()!;
        var b = GameObject.Instantiate(template).GetComponent<MeshRenderer>()!;
        // White must reach only this clone. The sibling and the template are read afterwards to
        // show that they keep their tint.
        a.material.color = Color.white;

        Assert.NotSame(templateRenderer.sharedMaterial, a.sharedMaterial);
        Assert.NotSame(a.sharedMaterial, b.sharedMaterial);
        Assert.Equal(Vermillion, b.material.color);
        Assert.Equal(Vermillion, templateRenderer.sharedMaterial.color);
        Assert.Equal("Body", b.material.name);
    }

    [Fact]
    public void ASharedMaterialStaysSharedByClonesUntilOneAsksForItsOwn()
    {
        using var host = new HeadlessHost();
        var stone = new Material("Stone", Color.gray);
        var template = GameObject.CreateTemplate("Rock");
        template.AddComponent<MeshRenderer>(r => r.sharedMaterial = stone);

        var a = GameObject.Instantiate(template).GetComponent<MeshRenderer>()!;
        var b = GameObject.Instantiate(template).GetComponent<MeshRenderer>()!;
        Assert.Same(stone, a.sharedMaterial);
        Assert.Same(stone, b.sharedMaterial);
        // Looking at sharedMaterial does not create a copy, so the clone still owns nothing at
        // this point.
        Assert.False(a.hasOwnMaterial);

        // Reading the instance copies the shared one for this renderer only.
        a.material.color = Color.black;
        Assert.True(a.hasOwnMaterial);
        Assert.NotSame(stone, a.sharedMaterial);
        Assert.Equal(Color.gray, stone.color);
        Assert.Same(stone, b.sharedMaterial);

        // A clone of a renderer that now owns its material gets a copy of it, not the original.
        var c = GameObject.Instantiate(a.gameObject).GetComponent<MeshRenderer>()!;
        Assert.NotSame(a.sharedMaterial, c.sharedMaterial);
        Assert.Equal(Color.black, c.sharedMaterial.color);
    }

    [Fact]
    public void MaterialCloneCopiesEveryValue()
    {
        // Changing the copy's colour must not reach the source, while the name, emission and unlit
        // flag must have come across.
        var m = new Material("Glow", Color.cyan, unlit: true) { emission = Color.blue };
        var copy = m.Clone();
        copy.color = Color.red;
        Assert.Equal(("Glow", Color.blue, true), (copy.name, copy.emission, copy.unlit));
        Assert.Equal(Color.cyan, m.color);
    }
}

[Collection("App")]
public sealed class RenderRegistryTests
{
    [Fact]
    public void EveryKindOfRendererJoinsWhenLiveAndLeavesWhenDestroyed()
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("All");
        // The template receives the same components as the live object but is never listed, so
        // each count below is 2 and not 3.
        AddAll(template);
        var live = new GameObject("Live");
        AddAll(live);
        var clone = GameObject.Instantiate(template);
        var registry = RenderRegistry.Current;

        Assert.Equal([live.GetComponent<MeshRenderer>()!, clone.GetComponent<MeshRenderer>()!], registry.MeshRenderers.AsSpan().ToArray());
        Assert.Equal(2, registry.SpriteRenderers.Count);
        Assert.Equal(2, registry.LineRenderers.Count);
        Assert.Equal(2, registry.TrailRenderers.Count);
        Assert.Equal(2, registry.ParticleSystems.Count);
        Assert.Equal(2, registry.TextLabels.Count);

        GameObject.Destroy(live);
        GameObject.Destroy(clone);
        // The step lets the destruction take effect before the lists are read.
        host.Step();
        Assert.Equal(0, registry.MeshRenderers.Count + registry.SpriteRenderers.Count + registry.LineRenderers.Count
            + registry.TrailRenderers.Count + registry.ParticleSystems.Count + registry.TextLabels.Count);
    }

    [Fact]
    public void DestroyingInAnyOrderLeavesExactlyTheSurvivors()
    {
        using var host = new HeadlessHost();
        var objects = Enumerable.Range(0, 8).Select(i => new GameObject($"R{i}")).ToList();
        var renderers = objects.Select(o => o.AddComponent<MeshRenderer>()).ToList();
        var registry = RenderRegistry.Current;

        // First, last and middle entries are removed, the positions where a list that tracks its
        // members' indices most easily goes wrong.
        foreach (var i in new[] { 0, 7, 3 })
            GameObject.Destroy(objects[i]);
        host.Step();
        // Both sides are sorted by name, so the test fixes which renderers survive but not the
        // order in which the registry keeps them.
        Assert.Equal(
            new[] { 1, 2, 4, 5, 6 }.Select(i => renderers[i]).OrderBy(r => r.name),
            registry.MeshRenderers.AsSpan().ToArray().OrderBy(r => r.name));

        // Removing a component alone, then the rest, empties the list.
        GameObject.Destroy(renderers[4]);
        host.Step();
        Assert.Equal(4, registry.MeshRenderers.Count);
        foreach (var i in new[] { 6, 1, 2, 5 })
            GameObject.Destroy(objects[i]);
        host.Step();
        Assert.Equal(0, registry.MeshRenderers.Count);
    }

    [Fact]
    public void InactiveObjectsStayListedButAreNotVisible()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Piece");
        var r = go.AddComponent<MeshRenderer>();
        var label = go.AddComponent<TextLabel>(l => l.text = "3");
        Assert.True(r.isVisible && label.isVisible);

        // Deactivating hides a renderer without removing it from the registry, so code that walks
        // the lists has to check isVisible.
        go.SetActive(false);
        Assert.Equal(1, RenderRegistry.Current.MeshRenderers.Count);
        Assert.False(r.isVisible || label.isVisible);

        go.SetActive(true);
        // Each component is now hidden for its own reason on an active object: the renderer is
        // disabled, and the label has no text to show.
        r.enabled = false;
        label.text = "";
        Assert.False(r.isVisible || label.isVisible);
    }

    [Fact]
    public void ANewApplicationStartsWithAnEmptyRegistry()
    {
        // The block disposes the first host before the second is built. Its object is never
        // destroyed, so the empty list must come from the new application and not from normal
        // removal.
        using (var first = new HeadlessHost())
        {
            new GameObject("Old").AddComponent<SpriteRenderer>();
            Assert.Equal(1, RenderRegistry.Current.SpriteRenderers.Count);
        }

        using var second = new HeadlessHost();
        Assert.Equal(0, RenderRegistry.Current.SpriteRenderers.Count);
    }

    /// <summary>
    /// Adds one of each renderer kind that the registry lists. A new kind needs a line here and a
    /// count in the test above. The particle system is kept from playing so that the test concerns
    /// membership only.
    /// </summary>
    private static void AddAll(GameObject go)
    {
        go.AddComponent<MeshRenderer>();
        go.AddComponent<SpriteRenderer>();
        go.AddComponent<LineRenderer>();
        go.AddComponent<TrailRenderer>();
        go.AddComponent<ParticleSystem>(p => p.playOnAwake = false);
        go.AddComponent<TextLabel>();
    }
}

public sealed class MeshTests
{
    /// <summary>
    /// Pairs that must be equal although they were built differently. The side count is normalised:
    /// 2 sides are too few for a cylinder and become the default, and a cube, sphere or triangular
    /// prism ignores the number given. A hexagonal prism has 6 whether or not it is stated.
    /// </summary>
    public static TheoryData<Mesh, Mesh> SameMeshes => new()
    {
        { Mesh.Cylinder(), new Mesh(PrimitiveType.Cylinder) },
        { Mesh.Cylinder(2), Mesh.Cylinder(Mesh.DefaultSides) },
        { new Mesh(PrimitiveType.Cube), Mesh.Box },
        { new Mesh(PrimitiveType.Sphere, 12), Mesh.Sphere },
        { new Mesh(PrimitiveType.TriangularPrism, 7), Mesh.TriangularPrism },
        { new Mesh(PrimitiveType.HexagonalPrism), new Mesh(PrimitiveType.HexagonalPrism, 6) },
    };

    /// <summary>
    /// Pairs that look alike but must stay apart. A six-sided cylinder and a hexagonal prism have
    /// the same number of sides, so the primitive type has to be part of the comparison.
    /// </summary>
    public static TheoryData<Mesh, Mesh> DifferentMeshes => new()
    {
        { Mesh.Cylinder(6), Mesh.Cylinder(48) },
        { Mesh.Cylinder(6), Mesh.HexagonalPrism },
        { Mesh.Cone(), Mesh.Cylinder() },
        { Mesh.Plane, Mesh.Quad },
    };

    [Theory]
    [MemberData(nameof(SameMeshes))]
    public void EqualDescriptorsShareOneCachedMesh(Mesh a, Mesh b)
    {
        Assert.Equal(a, b);
        Assert.True(a == b);
        // The set keeps one entry only if equal descriptors also give equal hash codes, which any
        // lookup keyed by Mesh depends on.
        Assert.Single(new HashSet<Mesh> { a, b });
    }

    [Theory]
    [MemberData(nameof(DifferentMeshes))]
    public void DifferentDescriptorsAreDifferentMeshes(Mesh a, Mesh b)
    {
        Assert.NotEqual(a, b);
        Assert.Equal(2, new HashSet<Mesh> { a, b }.Count);
    }

    /// <summary>
    /// At 90° the X and Z sizes trade places, so 2, 1, 4 becomes 4, 1, 2. At 45° a unit box needs
    /// its diagonal, √2, along both axes, because the bounds stay aligned to the world.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 1f, 4f, 2f, 1f, 4f)]
    [InlineData(90f, 2f, 1f, 4f, 4f, 1f, 2f)]
    [InlineData(45f, 1f, 1f, 1f, 1.4142135f, 1f, 1.4142135f)]
    public void BoundsFollowTheRotationAndScale(float yaw, float sx, float sy, float sz, float ex, float ey, float ez)
    {
        // System.Numerics applies the leftmost matrix first: scale, then turn, then move. Another
        // order would skew the size or swing the centre away from (1, 2, 3).
        var m = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f) * Matrix4x4.CreateTranslation(1, 2, 3);
        var b = Bounds.Transform(Mesh.Box.localExtents, m);
        Assert.Equal(new Vector3(1, 2, 3), b.center);
        Assert.Equal(ex, b.size.X, 4);
        Assert.Equal(ey, b.size.Y, 4);
        Assert.Equal(ez, b.size.Z, 4);
    }
}

[Collection("App")]
public sealed class LineRendererTests
{
    [Fact]
    public void PositionsGrowShrinkAndAreReplacedWhole()
    {
        using var host = new HeadlessHost();
        var line = new GameObject("Chain").AddComponent<LineRenderer>();
        line.SetPositions([Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, Vector3.One, -Vector3.One, Vector3.Zero]);
        Assert.Equal(6, line.positionCount);
        line.positionCount = 2;
        Assert.Equal([Vector3.UnitX, Vector3.UnitY], line.positions.ToArray());

        // Points that come back after a shrink start at the origin, not at their old values.
        line.positionCount = 3;
        Assert.Equal(Vector3.Zero, line.GetPosition(2));
        line.SetPosition(2, Vector3.One);
        Assert.Equal(Vector3.One, line.positions[2]);
        // The limit is the current count of 3, not the six points the line once held, so index 3
        // is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(3, Vector3.One));
    }
}
