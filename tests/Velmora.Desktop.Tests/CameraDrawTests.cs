/*
 * Draws one frame with two cameras in a real window and reads pixels back to see what each camera
 * left there. The scene is built and stepped in a HeadlessHost, the renderer draws it into the
 * viewport, and the screen is copied before the frame ends. World points are then projected
 * through the main camera to find the pixels to check. The window must be open before the render
 * resources are created and must close after they are disposed.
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

namespace Velmora.Desktop.Tests;

/// <summary>Several cameras: each draws its own layers after its clear, in depth order.</summary>
[Collection("App")]
public sealed class CameraDrawTests
{
    /// <summary>
    /// A bit position, not a mask: 1 &lt;&lt; 5 selects this layer for the overlay camera, and the
    /// complement gives the main camera the other layers.
    /// </summary>
    private const int OverlayLayer = 5;

    /// <summary>
    /// The material is unlit, so a pixel shows the object's own colour and the test can compare it
    /// with plain thresholds, whatever the lighting.
    /// </summary>
    private static void Add(string name, Engine.Rendering.Mesh mesh, Vector3 position, float size, EngineColor color, int layer)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        go.transform.localScale = new Vector3(size);
        go.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = mesh;
            r.material = new EngineMaterial(name, color, unlit: true);
        });
    }

    [WindowFact]
    public void A_depth_clearing_camera_draws_its_layer_over_what_the_first_camera_drew()
    {
        TestWindow.Open(450, 800, "camera test");
        try
        {
            var viewport = GameViewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            // Being declared inside the try, the resources are disposed before the finally closes
            // the window, while the graphics context they belong to still exists.
            using var resources = new RenderResources();
            var renderer = resources.CreateRenderer();
            using var host = new HeadlessHost(viewport.Width, viewport.Height);
            Camera main = null!;
            host.Build(() =>
            {
                var rig = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
                rig.transform.position = new Vector3(0, 0, -10);
                main = rig.AddComponent<Camera>(c =>
                {
                    c.backgroundColor = EngineColor.black;
                    c.cullingMask = ~(1 << OverlayLayer);
                });
                // Parented to the main camera's rig so that both share a viewpoint; the test
                // relies on this when it finds the overlay's ball through the main camera.
                // Clearing only depth keeps the wall's colour but forgets its distance. Without
                // that, the ball at z = 5 would lose the depth test to the wall at z = 0, seen
                // from z = -10.
                var overlay = new GameObject("Overlay Camera", rig.transform);
                overlay.AddComponent<Camera>(c =>
                {
                    c.depth = 1;
                    c.clearFlags = CameraClearFlags.Depth;
                    c.cullingMask = 1 << OverlayLayer;
                });
                // A green wall in front, a red ball behind it on the overlay's layer, a blue ball
                // beside it that the overlay camera does not see.
                Add("Wall", Engine.Rendering.Mesh.Box, new Vector3(0, 0, 0), 4, new EngineColor(0, 1, 0, 1), 0);
                Add("Behind", Engine.Rendering.Mesh.Sphere, new Vector3(0, 0, 5), 1, new EngineColor(1, 0, 0, 1), OverlayLayer);
                Add("Hidden", Engine.Rendering.Mesh.Sphere, new Vector3(0, 0, 6), 1, new EngineColor(0, 0, 1, 1), 0);
            });
            host.Step();

            Raylib.BeginDrawing();
            renderer.Draw(viewport);
            // Raylib batches its draws; flushing sends them out before the pixels are read. The
            // read comes before EndDrawing, which swaps the buffers.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            try
            {
                // Goes from world to the game's screen, then to the window, since the viewport
                // need not fill the window.
                Raylib_cs.Color At(Vector3 world)
                {
                    var s = main.WorldToScreenPoint(world);
                    var w = viewport.GameToWindow(new Vector2(s.X, s.Y));
                    return Raylib.GetImageColor(image, (int)w.X, (int)w.Y);
                }

                // The ball's centre lies behind the wall, so red here proves the overlay drew over
                // it.
                var ball = At(new Vector3(0, 0, 5));
                Assert.True(ball.R > 200 && ball.G < 60 && ball.B < 60, $"the overlay's ball is {ball.R},{ball.G},{ball.B}");
                // A point away from the ball must still be green: the second camera must not have
                // wiped the first one's colours.
                var wall = At(new Vector3(1.5f, 1.5f, 0));
                Assert.True(wall.G > 200 && wall.R < 60, $"the wall is {wall.R},{wall.G},{wall.B}");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
