/*
 * Casts one ray along z at two boxes in a row and changes the layer of the nearer one between
 * casts. No step is taken in between, so the layer groups have to be right at the next cast.
 */
using System.Numerics;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;

namespace Velmora.Engine.Tests.Physics;

using Physics = Velmora.Engine.Physics.Physics;

/// <summary>Ray casts walk colliders grouped by layer; the groups follow objects that change layer.</summary>
[Collection("App")]
public sealed class LayerIndexTests
{
    [Fact]
    public void AnObjectThatChangesLayerIsHitOnlyUnderItsNewLayer()
    {
        using var host = new HeadlessHost();
        var near = new GameObject("near") { layer = 8 };
        near.transform.position = new Vector3(0, 0, 3);
        near.AddComponent<BoxCollider>();
        var far = new GameObject("far") { layer = 8 };
        far.transform.position = new Vector3(0, 0, 6);
        far.AddComponent<BoxCollider>();
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        // Both boxes are on layer 8, so the nearer one, with its face at z = 2.5, wins.
        Assert.True(Physics.Raycast(ray, out var hit, 100f, 1 << 8));
        Assert.Equal("near", hit.collider.name);

        near.layer = 9;
        Assert.True(Physics.Raycast(ray, out hit, 100f, 1 << 8));
        Assert.Equal("far", hit.collider.name);
        Assert.True(Physics.Raycast(ray, out hit, 100f, 1 << 9));
        Assert.Equal("near", hit.collider.name);

        // DestroyImmediate needs no frame end. With near moved to layer 9, nothing is left on
        // layer 8.
        GameObject.DestroyImmediate(far);
        Assert.False(Physics.Raycast(ray, out _, 100f, 1 << 8));
    }
}
