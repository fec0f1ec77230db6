/*
 * Compares where things are drawn with where Camera.WorldToScreenPoint puts them. Two tests check
 * the matrices by arithmetic alone, with a HeadlessHost and no window; the other two draw through
 * a SceneRenderer in a real window and read the pixels back. HomeCamera and Points are shared by
 * both kinds. Screen points from the camera are in game pixels, whose origin is the game area, so
 * the GameViewport has to convert them before they are compared with window pixels.
 */
using System.Numerics;
using Raylib_cs;
using Velmora.Desktop.Rendering;
using Velmora.Engine;
using Velmora.Engine.Cameras;
using Velmora.Engine.Hosting;
using Velmora.Engine.Rendering;
using EngineColor = Velmora.Engine.Color;
using EngineMaterial = Velmora.Engine.Rendering.Material;
using Transform = Velmora.Engine.Transform;

namespace Velmora.Desktop.Tests;

/// <summary>What the renderer draws where, against the engine camera's own conversions.</summary>
[Collection("App")]
public sealed class ProjectionTests
{
    /// <summary>
    /// 540 x 960 is exactly 9:16, while 394 x 700 is slightly off it (393.75 would be exact), so a
    /// ratio assumed instead of taken from the size would show up.
    /// </summary>
    public static TheoryData<bool, int, int> Cameras => new()
    {
        { false, 540, 960 },
        { true, 540, 960 },
        { false, 394, 700 },
        { true, 394, 700 },
    };

    /// <summary>
    /// Spread around the spot HomeCamera looks at: from a height of 14 and pitched down 52 degrees,
    /// its centre ray meets the ground about 10.9 units ahead, near the origin. The batch test
    /// pairs each point with a colour by index, so a new point needs a new colour there.
    /// </summary>
    private static readonly Vector3[] Points =
    [
        new(0, 0, 0), new(-3.5f, 0.5f, 2.5f), new(4, 2, -1), new(2.5f, -1, 6), new(-1, 3, -4),
    ];

    /// <summary>
    /// Makes engine objects, so the tests call it inside host.Build.
    /// </summary>
    private static Camera HomeCamera(bool orthographic)
    {
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        go.transform.position = new Vector3(0f, 14f, -11f);
        go.transform.rotation = MathEx.Euler(52f, 0f, 0f);
        return go.AddComponent<Camera>(c =>
        {
            c.orthographic = orthographic;
            c.orthographicSize = 9f;
            c.fieldOfView = 60f;
            c.backgroundColor = EngineColor.black;
        });
    }

    [Theory]
    [MemberData(nameof(Cameras))]
    public void The_matrices_given_to_the_gpu_put_a_world_point_where_the_camera_says(bool orthographic, int width, int height)
    {
        using var host = new HeadlessHost(width, height);
        Camera camera = null!;
        host.Build(() => camera = HomeCamera(orthographic));
        var view = RenderMatrices.RaylibView(camera);
        var projection = RenderMatrices.Projection(camera);
        var viewport = new GameViewport(width, height, new PixelRect(0, 0, width, height));

        foreach (var point in Points)
        {
            var expected = camera.WorldToScreenPoint(point);
            Assert.True(RenderMatrices.TryProject(point, view, projection, new Vector2(width, height), out var drawn));
            Assert.InRange(Vector2.Distance(new Vector2(expected.X, expected.Y), drawn), 0, 0.01f);
            // A second route to the same pixel: TryProject takes the engine's point, while
            // GameArea3D.Project takes one already converted by ToRaylib. With the same matrices
            // both must agree.
            var gpu = GameArea3D.Project(WorldSpace.ToRaylib(point), view, projection, viewport);
            Assert.NotNull(gpu);
            Assert.InRange(Vector2.Distance(drawn, gpu.Value), 0, 0.01f);

            // And a click there casts a ray through the point.
            var ray = camera.ScreenPointToRay(drawn);
            // The dot product gives the distance along the ray to the spot nearest the point,
            // which holds only for a direction of length one. With the origin at zero, direction
            // (0, 0, 1) and point (0, 0, 5) it is 5, and the remaining distance is 0.
            float along = Vector3.Dot(point - ray.origin, ray.direction);
            Assert.InRange(Vector3.Distance(ray.origin + ray.direction * along, point), 0, 1e-3f);
        }
    }

    [Fact]
    public void A_point_behind_the_camera_is_not_drawn()
    {
        using var host = new HeadlessHost(540, 960);
        Camera camera = null!;
        host.Build(() => camera = HomeCamera(false));
        // In perspective a point behind the camera has a negative w, and dividing by it would
        // mirror the point back onto the screen; TryProject has to report false instead.
        var behind = camera.transform.position - camera.transform.forward * 3;
        Assert.False(RenderMatrices.TryProject(behind, RenderMatrices.RaylibView(camera), RenderMatrices.Projection(camera), new Vector2(540, 960), out _));
    }

    /// <summary>
    /// Draws a small white ball at world points through the real renderer in a real window whose
    /// game area sits between bars, finds the ball in the pixels read back, and compares with
    /// <see cref="Camera.WorldToScreenPoint"/>.
    /// </summary>
    [WindowFact]
    public unsafe void The_renderer_draws_a_world_point_where_the_camera_projects_it()
    {
        // 700 x 800 is wider than 9:16: a 450-pixel area 125 pixels from the left.
        const int windowWidth = 700, windowHeight = 800;
        TestWindow.Open(windowWidth, windowHeight, "projection test");
        try
        {
            var viewport = GameViewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            using var resources = new RenderResources();
            // One mesh at a time, and a mesh kind at a time where the driver instances.
            var renderers = resources.Instanced is null
                ? new[] { resources.CreateRenderer(instanced: false) }
                : new[] { resources.CreateRenderer(instanced: false), resources.CreateRenderer() };

            foreach (var renderer in renderers)
                foreach (bool orthographic in new[] { false, true })
                {
                    // Sized to the game area and not to the window, so that WorldToScreenPoint
                    // answers in the same game pixels DrawAndFind returns.
                    using var host = new HeadlessHost(viewport.Width, viewport.Height);
                    Camera camera = null!;
                    Transform ball = null!;
                    host.Build(() =>
                    {
                        camera = HomeCamera(orthographic);
                        var go = new GameObject("Ball");
                        // Kept small so that the middle of its pixels lies close to the projection
                        // of its centre; perspective shifts the two apart as a ball grows.
                        go.transform.localScale = new Vector3(0.25f);
                        go.AddComponent<MeshRenderer>(r =>
                        {
                            r.mesh = Engine.Rendering.Mesh.Sphere;
                            // Unlit white on a black background lets DrawAndFind pick out the ball
                            // by brightness, with no shaded side to pull the centre away.
                            r.material = new EngineMaterial("White", EngineColor.white, unlit: true);
                        });
                        ball = go.transform;
                    });

                    foreach (var point in Points)
                    {
                        // The same ball is moved for each point, and no host step runs in between,
                        // so the draw must pick up the new position by itself.
                        ball.position = point;
                        var found = DrawAndFind(renderer, viewport);
                        var expected = camera.WorldToScreenPoint(point);
                        Assert.True(found.HasValue, $"nothing drawn for {point} ({(orthographic ? "orthographic" : "perspective")})");
                        float miss = Vector2.Distance(found.Value, new Vector2(expected.X, expected.Y));
                        Assert.True(miss <= 1f, $"{point} drawn at {found} but projected to {expected} ({(orthographic ? "orthographic" : "perspective")}): {miss:0.00} px off");
                    }
                }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Balls of one mesh and one batch, each its own colour, near and far and one in front of
    /// another: each shows its colour where the camera projects it, the near one over the far one.
    /// </summary>
    [WindowFact]
    public unsafe void Every_instance_of_a_batch_is_drawn_with_its_own_pose_and_colour()
    {
        TestWindow.Open(540, 960, "batch test");
        try
        {
            var viewport = GameViewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            using var resources = new RenderResources();
            var renderer = resources.CreateRenderer();
            EngineColor[] colours = [new(1, 0, 0), new(0, 1, 0), new(0, 0, 1), new(1, 1, 0), new(1, 0, 1)];
            using var host = new HeadlessHost(viewport.Width, viewport.Height);
            Camera camera = null!;
            var balls = new List<Transform>();
            host.Build(() =>
            {
                camera = HomeCamera(false);
                // Goes one past the points: the extra ball is the white one placed below.
                for (int i = 0; i < Points.Length + 1; i++)
                {
                    var go = new GameObject("Ball " + i);
                    go.transform.localScale = new Vector3(0.6f);
                    var colour = i < Points.Length ? colours[i] : EngineColor.white;
                    go.AddComponent<MeshRenderer>(r =>
                    {
                        r.mesh = Engine.Rendering.Mesh.Sphere;
                        r.material = new EngineMaterial("Ball " + i, colour, unlit: true);
                    });
                    balls.Add(go.transform);
                }
            });
            for (int i = 0; i < Points.Length; i++)
                balls[i].position = Points[i];
            // The white ball sits just in front of the first, between it and the camera, and is added last.
            var toCamera = Vector3.Normalize(camera.transform.position - Points[0]);
            // Moving along the line to the camera leaves the projected position unchanged, so both
            // balls cover the same pixel and depth decides which one shows. That is why ball 0 is
            // expected to be white.
            balls[^1].position = Points[0] + toCamera * 0.5f;

            var pixels = FrameCapture.Draw(renderer, viewport, out int width);
            for (int i = 0; i < Points.Length; i++)
            {
                var at = camera.WorldToScreenPoint(Points[i]);
                var window = viewport.GameToWindow(new Vector2(at.X, at.Y));
                // The pixels lie row by row over the full window width, so the index uses window
                // coordinates and not game ones.
                var c = pixels[(int)window.Y * width + (int)window.X];
                var want = i == 0 ? EngineColor.white : colours[i];
                // The expected colours differ by a full 255 in at least one channel, so a margin
                // of 40 cannot take one ball for another.
                Assert.True(Math.Abs(c.R - want.r * 255) < 40 && Math.Abs(c.G - want.g * 255) < 40 && Math.Abs(c.B - want.b * 255) < 40,
                    $"ball {i} at {Points[i]}: pixel ({c.R}, {c.G}, {c.B}) at {window}, wanted {want}");
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Draws one frame and returns the centre of the bright pixels in game pixels, if any.</summary>
    private static Vector2? DrawAndFind(SceneRenderer renderer, GameViewport viewport)
    {
        var colors = FrameCapture.Draw(renderer, viewport, out int width);
        double sx = 0, sy = 0;
        int n = 0;
        for (int i = 0; i < colors.Length; i++)
        {
            var c = colors[i];
            // Only pixels bright in all three channels count, which leaves out the black
            // background and the darker part of a smoothed edge.
            if (c.R < 128 || c.G < 128 || c.B < 128)
                continue;
            // The half moves from the pixel's corner to its centre: at a width of 700, index 1403
            // is column 3, row 2, and adds (3.5, 2.5).
            sx += (i % width) + 0.5;
            sy += (i / width) + 0.5;
            n++;
        }
        // Avoids dividing by zero and lets the caller name the point that was not drawn.
        if (n == 0)
            return null;
        return viewport.WindowToGame(new Vector2((float)(sx / n), (float)(sy / n)));
    }
}
