/*
 * Runs the full board scene and watches its moving scenery: the flyer that crosses the sky, the
 * temple marker that follows the zoom, the water and the sails. Each test finds its objects by
 * type or name, notes their state, advances the host by time or frames and compares. Expected
 * values come mostly from the components' own settings, so retuning the scene need not break the
 * tests.
 */
using System.Numerics;
using Velmora.Cameras;
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Tests.Board;
using Velmora.WorldHelpers;

namespace Velmora.Tests.WorldHelpers;

/// <summary>The world's small motions in the real scene.</summary>
[Collection("App")]
public sealed class SceneryTests
{
    [Fact]
    public void BirdsCrossTheViewNowAndThenAndAreGoneAfterwards()
    {
        using var scene = new BoardScene();
        var spawner = GameObject.FindObjectOfType<FlyerSpawner>()!;
        Assert.Empty(GameObject.FindObjectsOfType<Flyer>());

        scene.Host.RunSeconds(spawner.firstDelay);
        var flyer = Assert.Single(GameObject.FindObjectsOfType<Flyer>());
        var camera = Velmora.Engine.Cameras.Camera.main!;

        // Somewhere on its way it is in the picture, in the upper part of the screen.
        var seen = false;
        // Flight time is path length over speed. The loop samples every quarter second and checks
        // IsAlive before it reads the transform, as the flyer removes itself at the end.
        var duration = Flyer.Trajectory.GetLength(flyer.worldPoints) / flyer.speed;
        for (var t = 0f; t < duration && flyer.IsAlive; t += 0.25f)
        {
            var v = camera.WorldToViewportPoint(flyer.transform.position);
            // The depth test is needed because a point behind the camera can also project to
            // coordinates inside the picture. One sample that fits is enough.
            seen |= v.X is > 0f and < 1f && v.Y is > 0.55f and < 1f && v.Z > 0f;
            scene.Host.RunSeconds(0.25);
        }

        Assert.True(seen, "the flyer never crossed the picture");
        scene.Host.RunSeconds(0.5);
        Assert.False(flyer.IsAlive);
    }

    [Fact]
    public void TheTemplesMarkerShrinksToItsFloorAsThePlayerZoomsIn()
    {
        using var scene = new BoardScene();
        var marker = GameObject.Find("TempleMarker")!.GetComponent<ResizeUIWorld>()!;
        var home = marker.transform.localScale.X;
        Assert.Equal(marker.maxSize, home, 2);

        scene.Pointer.MoveTo(new Vector2(540f, 1000f)).Scroll(3f).Idle(1);
        scene.Host.Step(3);
        var zoomed = marker.transform.localScale.X;
        Assert.True(zoomed < home - 0.05f, $"the marker stayed at {zoomed}");

        // Far more scroll than the zoom has room for, so both the marker and the field of view
        // must stop exactly at their minimum.
        scene.Pointer.Scroll(20f).Idle(1);
        scene.Host.Step(3);
        Assert.Equal(marker.minSize, marker.transform.localScale.X, 3);
        Assert.Equal(PinchAndZoomPerspective.Instance!.minFOV, Velmora.Engine.Cameras.Camera.main!.fieldOfView, 3);
    }

    [Fact]
    public void TheWaterFlowsAndTheSailsTurn()
    {
        using var scene = new BoardScene();
        var surfaces = GameObject.FindObjectsOfType<TiledSurface>();
        Assert.Equal(2, surfaces.Count);
        // ToArray takes the offsets now; a lazy query would read them after the run and compare
        // each with itself.
        var before = surfaces.Select(s => s.uvRect.x).ToArray();
        var sails = GameObject.Find("Sails")!.transform;
        var pose = sails.localRotation;

        scene.Host.RunSeconds(0.5);

        Assert.All(surfaces.Select((s, i) => (s, i)), p => Assert.NotEqual(before[p.i], p.s.uvRect.x));
        // The dot product of two unit quaternions is 1 or -1 for the same pose, hence the absolute
        // value. Below 0.999 means a turn of more than about 5 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(pose, sails.localRotation)) < 0.999f, "the sails stood still");
    }
}
