/*
 * Tests the scenery components one at a time on a headless host, with just the objects each needs.
 * Objects are made inside host.Build, with settings given in the AddComponent callback; the host
 * is then stepped by frames or seconds and the transform, scale or texture offset is compared with
 * a value worked out by hand. The flyer and facing tests share a camera set-up whose view makes
 * viewport points easy to convert to world units.
 */
using System.Numerics;
using Velmora.Cameras;
using Velmora.Engine;
using Velmora.Engine.Cameras;
using Velmora.Engine.Hosting;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.WorldHelpers;

namespace Velmora.Tests.WorldHelpers;

/// <summary>The small components the scenery carries, each on a bare host.</summary>
[Collection("App")]
public sealed class WorldHelperTests
{
    /// <summary>A square screen and a main camera at the origin looking along +z with a 90-degree view: at 10 units the viewport spans −10..10 on each axis.</summary>
    private static HeadlessHost HostWithCamera(out Camera camera)
    {
        var host = new HeadlessHost(100, 100);
        // A lambda cannot capture an out parameter, so the camera goes through a local first.
        Camera cam = null!;
        host.Build(() =>
        {
            var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
            cam = go.AddComponent<Camera>(c => c.fieldOfView = 90f);
        });
        host.Step();
        camera = cam;
        return host;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The world points are worked out by the time Build returns; callers read them without
    /// stepping the host.
    /// </summary>
    private static Flyer AddFlyer(HeadlessHost host, float speed, params Vector2[] points)
    {
        Flyer flyer = null!;
        host.Build(() => flyer = new GameObject("Flyer").AddComponent<Flyer>(f =>
        {
            f.speed = speed;
            f.trajectories = [new Flyer.Trajectory { viewportPoints = points }];
        }));
        return flyer;
    }

    // Viewport points at 10 units (−10..10 across), the speed, and the seconds the flight lasts.
    public static TheoryData<Vector2[], float, float> Flights => new()
    {
        { [new(0f, 0.5f), new(1f, 0.5f)], 1f, 20f },
        { [new(0f, 0.5f), new(1f, 0.5f)], 4f, 5f },
        // 10 up, then 20 across: the straight legs count, not the curve through them.
        { [new(0f, 0f), new(0f, 0.5f), new(1f, 0.5f)], 1f, 30f },
    };

    [Theory]
    [MemberData(nameof(Flights))]
    public void AFlyerFliesItsPathForItsLengthOverItsSpeedAndIsThenGone(Vector2[] points, float speed, float seconds)
    {
        using var host = HostWithCamera(out _);
        var flyer = AddFlyer(host, speed, points);
        // The object is kept in a local because the flyer is gone by the last assertion.
        var go = flyer.gameObject;
        var end = flyer.worldPoints[^1];
        Near(flyer.worldPoints[0], go.transform.position);
        // Viewport 0..1 maps to -10..10 at depth 10: a start height of 0.5 gives y = 0, and 0
        // gives y = -10.
        Near(new Vector3(-10f, points[0].Y * 20f - 10f, 10f), flyer.worldPoints[0]);

        host.RunSeconds(seconds - 0.1);
        Assert.True(go.IsAlive, "gone before its time");
        // A tenth of a second before the end the flyer may be at most that much travel away, plus
        // a small margin: 0.45 units at speed 4.
        Assert.True(Vector3.Distance(end, go.transform.position) < (speed * 0.1f) + 0.05f, $"at {go.transform.position}, not near the end {end}");
        // Takes the total 0.05 s past the flight time, which leaves a few frames for the removal.
        host.RunSeconds(0.15);
        Assert.False(go.IsAlive);
    }

    [Fact]
    public void AFlyerWithNoPathToFlyRemovesItself()
    {
        using var host = HostWithCamera(out _);
        // A single point makes no leg to fly along.
        var flyer = AddFlyer(host, 1f, new Vector2(0.5f, 0.5f));
        host.Step();
        Assert.False(flyer.gameObject.IsAlive);
    }

    // The announced size, and the scale it gives with sizes 0.8 to 2 at 30.
    [Theory]
    [InlineData(30f, 2f)]
    [InlineData(15f, 1f)]
    [InlineData(6f, 0.8f)]
    [InlineData(60f, 2f)]
    public void TheWorldButtonFollowsTheZoomWithinItsSizes(float orthoSize, float scale)
    {
        using var host = new HeadlessHost();
        ResizeUIWorld button = null!;
        host.Build(() => button = new GameObject("Button").AddComponent<ResizeUIWorld>(r =>
        {
            r.maxSize = 2f;
            r.minSize = 0.8f;
            r.maxOrthoSize = 30f;
        }));
        Assert.Equal(2f, button.myScale);

        // The scale is maxSize times announced size over maxOrthoSize, held within the two sizes:
        // 15 gives 1, 6 gives 0.4 and is raised to 0.8, 60 gives 4 and is cut to 2.
        CameraController.ChangingOrthoSize.Raise(orthoSize);

        Near(new Vector3(scale), button.transform.localScale, 1e-5f);
        // myScale stays the full size and is not overwritten by the result, so repeated
        // announcements do not multiply up.
        Assert.Equal(2f, button.myScale);
    }

    [Fact]
    public void TheControllerAnnouncesAPerspectiveZoomAsTheOrthographicSizeThatShowsAsMuch()
    {
        using var host = new HeadlessHost(1080, 1920);
        Camera cam = null!;
        ResizeUIWorld button = null!;
        host.Build(() =>
        {
            var rig = new GameObject("Rig") { tag = Camera.MainCameraTag };
            rig.transform.position = new Vector3(0f, 10f, 0f);
            rig.transform.rotation = MathEx.Euler(90f, 0f, 0f);
            cam = rig.AddComponent<Camera>(c => c.fieldOfView = 60f);
            rig.AddComponent<CameraController>(c => c.cam = cam);
            button = new GameObject("Button").AddComponent<ResizeUIWorld>(r =>
            {
                r.maxSize = 1f;
                r.minSize = 0.1f;
                // This is the size the controller should announce for the starting 60-degree view,
                // so the button starts at scale 1.
                r.maxOrthoSize = 10f * MathF.Tan(MathF.PI / 6f);
            });
        });
        host.Step();
        // Straight down from 10 units: half the view's height on the ground is 10 tan 30°.
        Assert.Equal(10f * MathF.Tan(MathF.PI / 6f), CameraController.OrthoSizeOf(cam), 3);
        Assert.Equal(1f, button.transform.localScale.X, 3);

        // Only the camera changes here; the controller has to notice the new field of view during
        // the next step and announce it.
        cam.fieldOfView = 30f;
        host.Step();
        // The height cancels out: tan 15° / tan 30° is about 0.464, well above the 0.1 floor, so
        // the clamp does not hide a wrong ratio.
        Assert.Equal(MathF.Tan(MathF.PI / 12f) / MathF.Tan(MathF.PI / 6f), button.transform.localScale.X, 3);
    }

    // The start pose's Euler angles; after a second the pose must equal the start turned 100 degrees about the object's own z.
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 0f)]
    public void ARotatorTurnsAHundredDegreesASecondAboutItsOwnZ(float x, float y, float z)
    {
        using var host = new HeadlessHost();
        Rotator rotator = null!;
        var start = MathEx.Euler(x, y, z);
        host.Build(() =>
        {
            rotator = new GameObject("Sails").AddComponent<Rotator>();
            rotator.transform.rotation = start;
        });
        host.Step();
        // The first step may already have turned the object, so the second of turning is measured
        // from the pose after it.
        var after1 = rotator.transform.rotation;
        host.RunSeconds(1.0);

        // Turning about its own z leaves its own z axis where it was.
        var forward = Vector3.Transform(Vector3.UnitZ, start);
        Near(forward, rotator.transform.forward);
        // In System.Numerics the right-hand factor is applied first, so this turns about the
        // object's own z. With the factors swapped it would turn about the world's z, which the
        // tilted start pose would show.
        var turned = after1 * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 100f * MathEx.Deg2Rad);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(turned, rotator.transform.rotation)) > 0.9999f, $"expected {turned}, got {rotator.transform.rotation}");
    }

    [Fact]
    public void RotateTurnsAboutTheUpAxisFromItsStartingPose()
    {
        using var host = new HeadlessHost();
        Rotate spin = null!;
        host.Build(() =>
        {
            spin = new GameObject("Gem").AddComponent<Rotate>();
            spin.transform.eulerAngles = new Vector3(20f, 10f, 0f);
        });
        host.Step();
        // Read after the first step, so that frame's turn is not counted in the half second that
        // follows.
        var startY = spin.angle.Y;
        host.RunSeconds(0.5);

        Assert.Equal(20f, spin.angle.X, 3);
        // Half a second at 100 degrees a second gives 50, while the tilt of 20 about x must stay
        // untouched.
        Assert.Equal(startY + 50f, spin.angle.Y, 1);
    }

    [Fact]
    public void FacingHelpersTurnToTheCamerasViewAndToTheCamera()
    {
        using var host = HostWithCamera(out var camera);
        // The camera is tilted so that its view direction and the direction towards it differ,
        // which tells the two helpers apart.
        camera.transform.rotation = MathEx.Euler(40f, 30f, 0f);
        LookAtCam along = null!;
        LookAtCamera toward = null!;
        host.Build(() =>
        {
            along = new GameObject("Label").AddComponent<LookAtCam>();
            toward = new GameObject("Marker").AddComponent<LookAtCamera>();
            toward.transform.position = new Vector3(5f, -3f, 9f);
        });
        host.Step(3);

        // The label takes over the camera's own forward direction, while the marker's forward runs
        // from its position to the camera.
        Near(camera.transform.forward, along.transform.forward);
        Near(Vector3.Normalize(camera.transform.position - toward.transform.position), toward.transform.forward);
    }

    [Fact]
    public void TextureAnimationScrollsBothKindsOfImageAndKeepsTheirSize()
    {
        using var host = new HeadlessHost();
        RawImage image = null!;
        TiledSurface surface = null!;
        host.Build(() =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var ui = new GameObject("Image", canvas.transform);
            ui.AddComponent<RectTransform>();
            // Width and height differ from each other and from the default, so a scroll that reset
            // or swapped them would be noticed.
            image = ui.AddComponent<RawImage>(r => r.uvRect = new Rect(0f, 0f, 2f, 3f));
            ui.AddComponent<TextureAnimation>(t =>
            {
                t.speedX = 0.25f;
                t.speedY = -0.1f;
            });
            var water = new GameObject("Water");
            surface = water.AddComponent<TiledSurface>(r => r.uvRect = new Rect(0f, 0f, 4f, 1f));
            water.AddComponent<TextureAnimation>(t => t.speedX = 0.3f);
        });
        host.RunSeconds(2.0);

        // Whole repeats look alike: the offsets are kept within one.
        Assert.Equal(0.5f, image.uvRect.x, 2);
        // Two seconds at -0.1 make -0.2, which wraps round to 0.8; a negative speed therefore
        // still gives an offset from 0 to 1.
        Assert.Equal(0.8f, image.uvRect.y, 2);
        Assert.Equal((2f, 3f), (image.uvRect.width, image.uvRect.height));
        Assert.Equal(0.6f, surface.uvRect.x, 2);
        Assert.Equal((4f, 1f), (surface.uvRect.width, surface.uvRect.height));
    }

    [Fact]
    public void AutoDestoryRemovesItsObjectAfterItsTime()
    {
        using var host = new HeadlessHost();
        GameObject go = null!;
        host.Build(() => go = new GameObject("Ripple").AddComponent<AutoDestory>(a => a.time = 1.5f).gameObject);
        // The checks at 1.4 s and 1.6 s lie on either side of the 1.5 s lifetime, so frame
        // rounding cannot decide the result.
        host.RunSeconds(1.4);
        Assert.True(go.IsAlive);
        host.RunSeconds(0.2);
        Assert.False(go.IsAlive);
    }
}
