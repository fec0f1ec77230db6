/*
 * Checks that a camera's projections, rays, matrices and static lookups agree with one another and
 * with hand-worked geometry. Each test opens a HeadlessHost first, because cameras and game
 * objects live in its application, and disposes it at the end so that the next test can open
 * another. Cameras come from MakeCamera. The round-trip tests go from viewport to world to screen
 * and back, so one mapping checks the other, while the remaining tests compare against numbers
 * derived from the field of view, the size or the pose.
 */
using System.Numerics;
using Velmora.Engine.Cameras;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;

namespace Velmora.Engine.Tests.Cameras;

using Physics = Velmora.Engine.Physics.Physics;

/// <summary>
/// xUnit runs classes that share a collection one after another. That is needed here because a
/// second application cannot be created while one is running.
/// </summary>
[Collection("App")]
public sealed class CameraTests
{
    /// <summary>
    /// A portrait screen with an aspect of 540 / 960 = 0.5625. Because the sides differ, swapped
    /// width and height show up as wrong pixels.
    /// </summary>
    private const int Width = 540;
    private const int Height = 960;

    /// <summary>
    /// The near and far planes are left at their defaults, so tests that need other values set them
    /// on the returned camera. The tag defaults to the main-camera tag, which means every camera
    /// made without a tag competes for Camera.main.
    /// </summary>
    private static Camera MakeCamera(bool orthographic, Vector3 position, Vector3 euler, string tag = Camera.MainCameraTag)
    {
        var go = new GameObject("camera") { tag = tag };
        go.transform.position = position;
        go.transform.eulerAngles = euler;
        return go.AddComponent<Camera>(c =>
        {
            c.orthographic = orthographic;
            c.fieldOfView = 50f;
            c.orthographicSize = 6f;
        });
    }

    /// <summary>
    /// Each projection gets an untransformed pose first, then tilted and moved ones. Two of the
    /// poses also roll, which would expose an error in the order of the euler rotations.
    /// </summary>
    public static TheoryData<bool, Vector3, Vector3> Views() => new()
    {
        { false, Vector3.Zero, Vector3.Zero },
        { false, new(0, 9, -7), new(55, 0, 0) },     // looking down at the board
        { false, new(3, -2, 4), new(10, 200, 15) },
        { true, Vector3.Zero, Vector3.Zero },
        { true, new(0, 12, -3), new(80, 0, 0) },
        { true, new(-4, 1, 2), new(-20, 35, 5) },
    };

    private static IEnumerable<Vector3> PointsInView(Camera camera, uint seed)
    {
        // Random viewport points at random depths, so every one is in front of the camera.
        var r = new GameRandom(seed);
        // The range runs 0.2 past each viewport edge, so points just outside the picture must
        // convert too. The smallest depth, 0.5, still lies beyond the default near plane at 0.3.
        for (var i = 0; i < 40; i++)
            yield return camera.ViewportToWorldPoint(new Vector3(r.Range(-0.2f, 1.2f), r.Range(-0.2f, 1.2f), r.Range(0.5f, 80f)));
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void APointProjectedToTheScreenAndCastBackLiesOnTheRay(bool orthographic, Vector3 position, Vector3 euler)
    {
        using var host = new HeadlessHost(Width, Height);
        var camera = MakeCamera(orthographic, position, euler);
        var forward = camera.transform.forward;
        foreach (var p in PointsInView(camera, 11))
        {
            var screen = camera.WorldToScreenPoint(p);
            // Screen Z is the distance along the camera's forward axis, not the straight distance
            // to the eye. The tolerance grows with depth to allow for float rounding: 1e-4 up to
            // depth 1, but 0.008 at depth 80.
            Assert.Equal(Vector3.Dot(p - position, forward), screen.Z, 1e-4f * MathF.Max(1f, screen.Z));

            var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            // Projecting the point onto the ray gives the nearest spot on it, provided the
            // direction has unit length. The gap between that spot and the point is then the true
            // distance off the line.
            var along = Vector3.Dot(p - ray.origin, ray.direction);
            Assert.True(along > 0, "the point lies ahead of the ray's origin");
            var offLine = Vector3.Distance(ray.GetPoint(along), p);
            Assert.True(offLine < 1e-3f * MathF.Max(1f, along), $"{p} is {offLine} off the ray");

            // And the screen point with its depth goes back to the point itself.
            Assert.True(Vector3.Distance(p, camera.ScreenToWorldPoint(screen)) < 1e-3f * MathF.Max(1f, screen.Z));
        }
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void RayFromTheScreenHitsTheBoxTheScreenPointShows(bool orthographic, Vector3 position, Vector3 euler)
    {
        using var host = new HeadlessHost(Width, Height);
        var camera = MakeCamera(orthographic, position, euler);
        // An off-centre spot, at pixel (162, 672), so a mirrored or swapped axis would send the
        // ray past the box. The box is the only collider in the scene.
        var target = camera.ViewportToWorldPoint(new Vector3(0.3f, 0.7f, 20f));
        var box = new GameObject("tile") { layer = 0 };
        box.transform.position = target;
        box.AddComponent<BoxCollider>();

        var screen = camera.WorldToScreenPoint(target);
        Assert.True(Physics.Raycast(camera.ScreenPointToRay(screen), out var hit));
        Assert.Same(box, hit.collider.gameObject);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(37f)]
    public void TopAndRightEdgesOfTheViewMapToTheLastPixels(float depth)
    {
        using var host = new HeadlessHost(Width, Height);
        var perspective = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        perspective.fieldOfView = 60f;
        // The field of view is the full vertical angle, so half the view's height is depth ×
        // tan(60° / 2). At depth 2 that gives about 1.155 up and, scaled by the aspect, about
        // 0.650 to the side.
        var halfHeight = depth * MathF.Tan(30f * MathEx.Deg2Rad);
        var halfWidth = halfHeight * Width / Height;
        AssertNear(new Vector3(Width / 2f, Height, depth), perspective.WorldToScreenPoint(new Vector3(0, halfHeight, depth)));
        AssertNear(new Vector3(Width, Height / 2f, depth), perspective.WorldToScreenPoint(new Vector3(halfWidth, 0, depth)));
        AssertNear(new Vector3(0, 0, depth), perspective.WorldToScreenPoint(new Vector3(-halfWidth, -halfHeight, depth)));

        // Orthographic: the size is half the height in world units at every depth.
        var ortho = MakeCamera(true, Vector3.Zero, Vector3.Zero);
        ortho.orthographicSize = 5f;
        AssertNear(new Vector3(Width / 2f, Height, depth), ortho.WorldToScreenPoint(new Vector3(0, 5, depth)));
        // Half the width is the size times the aspect: 5 × 540 / 960 = 2.8125 world units.
        AssertNear(new Vector3(Width, Height / 2f, depth), ortho.WorldToScreenPoint(new Vector3(5f * Width / Height, 0, depth)));
        AssertNear(new Vector3(0.5f, 1f, depth), ortho.WorldToViewportPoint(new Vector3(0, 5, depth)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MatricesTakeTheNearPlaneToMinusOneAndTheFarPlaneToPlusOne(bool orthographic)
    {
        using var host = new HeadlessHost(Width, Height);
        var camera = MakeCamera(orthographic, new Vector3(1, 2, 3), new Vector3(20, 70, 0));
        camera.nearClipPlane = 0.5f;
        camera.farClipPlane = 200f;
        // System.Numerics multiplies row vectors from the left, so the view matrix has to come
        // first and the projection second.
        var viewProjection = camera.worldToCameraMatrix * camera.projectionMatrix;

        Vector3 Ndc(Vector3 world)
        {
            var clip = Vector4.Transform(new Vector4(world, 1), viewProjection);
            // Dividing by W turns clip space into normalised coordinates. Without it the
            // perspective case would still be scaled by depth.
            return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        }

        // Viewport 0..1 becomes -1..1 by 2v - 1, so (1, 0.25) must arrive at (1, -0.5). The depths
        // 0.5 and 200 are exactly the two clip distances set above.
        var near = camera.ViewportToWorldPoint(new Vector3(1f, 0.25f, 0.5f));
        var far = camera.ViewportToWorldPoint(new Vector3(0f, 1f, 200f));
        AssertNear(new Vector3(1f, -0.5f, -1f), Ndc(near));
        AssertNear(new Vector3(-1f, 1f, 1f), Ndc(far));

        // View space is left-handed with +z along the camera's forward.
        var ahead = camera.transform.position + (camera.transform.forward * 4f) + (camera.transform.right * 1f);
        AssertNear(new Vector3(1, 0, 4), Vector3.Transform(ahead, camera.worldToCameraMatrix));
    }

    [Fact]
    public void RaysStartOnTheNearPlaneFromTheEyeOrAlongTheForwardAxis()
    {
        using var host = new HeadlessHost(Width, Height);
        // A pitch of 90 degrees turns forward to -Y and the top of the picture towards +Z. That is
        // why the corner ray below must lean to +X and +Z.
        var perspective = MakeCamera(false, new Vector3(0, 5, 0), new Vector3(90, 0, 0));
        var centre = perspective.ScreenPointToRay(new Vector2(Width / 2f, Height / 2f));
        // The ray starts on the near plane, 0.3 in front of the eye, and not at the eye itself.
        AssertNear(new Vector3(0, 5 - 0.3f, 0), centre.origin);
        AssertNear(-Vector3.UnitY, centre.direction);
        var corner = perspective.ViewportPointToRay(new Vector3(1, 1, 0));
        Assert.True(corner.direction.X > 0 && corner.direction.Z > 0);

        var ortho = MakeCamera(true, new Vector3(0, 5, 0), new Vector3(90, 0, 0));
        var edge = ortho.ViewportPointToRay(new Vector3(0.5f, 1f, 0));
        // The top edge lies one orthographicSize, 6 units, from the centre along +Z, at the
        // near-plane height 5 - 0.3. Orthographic rays differ in origin but share one direction.
        AssertNear(new Vector3(0, 4.7f, 6f), edge.origin);
        AssertNear(-Vector3.UnitY, edge.direction);
    }

    [Fact]
    public void MainIsTheFirstEnabledCameraTaggedMainCamera()
    {
        // The block disposes this host before the next one opens below, while the ui camera is
        // still enabled.
        using (var host = new HeadlessHost(Width, Height))
        {
            Assert.Null(Camera.main);
            var ui = MakeCamera(true, Vector3.Zero, Vector3.Zero, tag: GameObject.Untagged);
            var first = MakeCamera(false, Vector3.Zero, Vector3.Zero);
            var second = MakeCamera(false, Vector3.Zero, Vector3.Zero);
            Assert.Same(first, Camera.main);
            // The list follows creation order and includes the untagged camera, which Camera.main
            // passes over.
            Assert.Equal([ui, first, second], Camera.allCameras);

            first.enabled = false;
            Assert.Same(second, Camera.main);
            second.gameObject.SetActive(false);
            Assert.Null(Camera.main);
            Assert.Equal([ui], Camera.allCameras);

            first.enabled = true;
            Assert.Same(first, Camera.main);
            GameObject.Destroy(first.gameObject);
            // Destroy takes effect at the end of a frame, so a step is needed before the camera
            // stops being main.
            host.Step();
            Assert.Null(Camera.main);
        }

        using (new HeadlessHost(Width, Height))
            Assert.Empty(Camera.allCameras);
    }

    [Fact]
    public void AspectAndPixelsFollowTheApplicationScreen()
    {
        using var host = new HeadlessHost(Width, Height);
        var camera = MakeCamera(false, Vector3.Zero, Vector3.Zero);
        Assert.Equal((Width, Height), (camera.pixelWidth, camera.pixelHeight));
        Assert.Equal(Width / (float)Height, camera.aspect, 6);

        // The camera must pick up the new size without being told. With an aspect of 2, the right
        // edge at depth 10 lies 10 × tan 30° × 2 ≈ 11.55 units out.
        host.App.ScreenSize = new Vector2(1000, 500);
        Assert.Equal(2f, camera.aspect, 6);
        var halfWidth = 10f * MathF.Tan(30f * MathEx.Deg2Rad) * 2f;
        camera.fieldOfView = 60f;
        AssertNear(new Vector3(1000, 250, 10), camera.WorldToScreenPoint(new Vector3(halfWidth, 0, 10)));
    }

    /// <summary>
    /// The tolerance is relative to the expected vector's length but never below its value for
    /// length 1. For a screen point such as (270, 960, 2) it comes to about two pixels, and for a
    /// unit direction to 0.002.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 2e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance * MathF.Max(1f, expected.Length()), $"expected {expected}, got {actual}");
}
