/*
 * Checks that a 1280 × 720 window shows the world beside the portrait column and keeps the
 * interface inside it. Each test builds a scene in a headless host, steps it, draws it through the
 * real renderer and reads the window's pixels back. The click test then takes the drawn position
 * of each ball, compares it with the camera's projection and feeds it back as a pointer press
 * whose ray must meet the same ball. The interface test samples single pixels inside and beside
 * the column. GameViewport is shared by drawing, projecting and input, which is why the three can
 * be compared.
 */
using System.Numerics;
using Raylib_cs;
using Velmora.Desktop.Rendering;
using Velmora.Engine;
using Velmora.Engine.Cameras;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using EngineColor = Velmora.Engine.Color;
using EngineMaterial = Velmora.Engine.Rendering.Material;
using Image = Velmora.Engine.UI.Image;
using PointerInput = Velmora.Engine.Input.Input;

namespace Velmora.Desktop.Tests;

/// <summary>A landscape window: the world fills it beside the portrait column, and what is drawn is what a click hits.</summary>
[Collection("App")]
public sealed class WideWindowTests
{
    // Balls on both sides of the column and in it, in the home camera's view (colours tell them apart).
    private static readonly (Vector3 At, EngineColor Colour)[] Balls =
    [
        (new Vector3(0f, 0f, 2f), new EngineColor(1f, 0f, 0f)),
        (new Vector3(-13f, 0f, 4f), new EngineColor(0f, 1f, 0f)),
        (new Vector3(14f, 1f, 8f), new EngineColor(0f, 0f, 1f)),
        (new Vector3(-9f, 0f, -7f), new EngineColor(1f, 1f, 0f)),
    ];

    /// <summary>
    /// Opens the window, fits the viewport to the size the window reports, which need not be the
    /// size asked for, and closes the window even when an assertion throws, so the next test can
    /// open its own.
    /// </summary>
    private static void InWindow(int width, int height, Action<GameViewport> test)
    {
        TestWindow.Open(width, height, "wide window test");
        try
        {
            test(GameViewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>The centre of the pixels close to <paramref name="colour"/>, in window pixels; null when there are none.</summary>
    private static Vector2? Find(Raylib_cs.Color[] pixels, int width, EngineColor colour)
    {
        double sx = 0, sy = 0;
        int n = 0;
        for (int i = 0; i < pixels.Length; i++)
        {
            var c = pixels[i];
            // A step of 40 out of 255 allows for small colour differences. The ball colours differ
            // from each other and from the black background by a full 255 in at least one channel,
            // so a pixel cannot match two of them.
            if (Math.Abs(c.R - (colour.r * 255)) > 40 || Math.Abs(c.G - (colour.g * 255)) > 40 || Math.Abs(c.B - (colour.b * 255)) > 40)
                continue;
            // The pixels lie row by row, and the half moves from a pixel's corner to its centre.
            // At width 1280, index 2565 is column 5 of row 2, counted as (5.5, 2.5).
            sx += (i % width) + 0.5;
            sy += (i / width) + 0.5;
            n++;
        }

        // The mean of the matching pixel centres. With no match the division would be zero by
        // zero, so null tells the caller that the colour is missing.
        return n == 0 ? null : new Vector2((float)(sx / n), (float)(sy / n));
    }

    [WindowFact]
    public void A_click_lands_on_what_is_drawn_there_in_the_column_and_beside_it() => InWindow(1280, 720, viewport =>
    {
        // The test needs space beside the column; without it the balls meant for the sides would
        // prove nothing.
        Assert.True(viewport.IsColumn);
        using var resources = new RenderResources();
        var renderer = resources.CreateRenderer();
        var input = new DesktopInput();
        using var host = new HeadlessHost(viewport.Width, viewport.Height, input: input);
        Camera camera = null!;
        var colliders = new List<Collider>();
        host.Build(() =>
        {
            var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
            go.transform.position = new Vector3(0f, 14f, -11f);
            go.transform.rotation = MathEx.Euler(52f, 0f, 0f);
            camera = go.AddComponent<Camera>(c => c.backgroundColor = EngineColor.black);
            foreach (var (at, colour) in Balls)
            {
                var ball = new GameObject("Ball");
                ball.transform.position = at;
                ball.transform.localScale = new Vector3(1.2f);
                ball.AddComponent<MeshRenderer>(r =>
                {
                    r.mesh = Engine.Rendering.Mesh.Sphere;
                    // Unlit keeps shading from pulling the drawn colour away from the one Find
                    // looks for.
                    r.material = new EngineMaterial("Ball", colour, unlit: true);
                });
                // Colliders are added in the order of Balls, so colliders[i] belongs to Balls[i];
                // the hit check below depends on that.
                colliders.Add(ball.AddComponent<BoxCollider>());
            }
        });
        host.Step();
        var pixels = FrameCapture.Draw(renderer, viewport, out _);

        for (int i = 0; i < Balls.Length; i++)
        {
            var (at, colour) = Balls[i];
            var drawn = Find(pixels, viewport.WindowWidth, colour);
            Assert.True(drawn.HasValue, $"ball {i} at {at} is not drawn");
            var beside = !viewport.Contains(drawn.Value);
            // The order of Balls matters here: the first must be drawn inside the column and the
            // rest outside it. A new ball inside the column would need this check changed.
            Assert.Equal(i > 0, beside);

            // Drawn where the camera projects it, though the point lies off the game's screen.
            var projected = camera.WorldToScreenPoint(at);
            var expected = viewport.GameToWindow(new Vector2(projected.X, projected.Y));
            // The allowance covers averaging over whole pixels and perspective, which draws a
            // sphere slightly off centre from its projected middle.
            Assert.True(Vector2.Distance(expected, drawn.Value) < 1.5f, $"ball {i} drawn at {drawn} but projected to {expected}");

            // A press there, through the desktop's input, casts a ray that meets that ball.
            input.Feed(new PointerFrame { Position = drawn.Value, Held = true, Pressed = true }, viewport);
            // The step comes between feeding the press and reading the pointer, so the ray starts
            // from the position the engine itself reports, already converted from window to game
            // coordinates.
            host.Step();
            var pointer = PointerInput.mousePosition;
            Assert.True(Physics.Raycast(camera.ScreenPointToRay(new Vector2(pointer.X, pointer.Y)), out var hit));
            Assert.Same(colliders[i], hit.collider);
            // A frame with the button up ends this press, so the next ball's press begins from a
            // released pointer.
            input.Feed(new PointerFrame { Position = drawn.Value }, viewport);
            host.Step();
        }
    });

    [WindowFact]
    public void The_interface_stays_in_the_column_and_a_full_screen_dim_covers_the_whole_window() => InWindow(1280, 720, viewport =>
    {
        using var resources = new RenderResources(instancing: false);
        var renderer = resources.CreateRenderer();
        using var host = new HeadlessHost(viewport.Width, viewport.Height);
        host.Build(() =>
        {
            var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
            camera.AddComponent<Camera>(c => c.backgroundColor = EngineColor.white);
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            // A panel on the canvas's left edge, and a half-dark cover over everything.
            var panel = new GameObject("Panel", canvas.transform);
            panel.AddComponent<RectTransform>(r =>
            {
                // With anchors and pivot at zero the panel grows from the canvas's bottom left
                // corner. At a column 405 pixels wide, 200 of 1080 reference units come to 75
                // pixels, so a sample 5 pixels in lies well inside it.
                r.anchorMin = r.anchorMax = r.pivot = Vector2.Zero;
                r.sizeDelta = new Vector2(200f, 1920f);
            });
            panel.AddComponent<Image>(i => i.color = new EngineColor(1f, 0f, 0f));
            var dim = new GameObject("Dim", canvas.transform);
            // Dim is added after the panel and covers it, so the panel's red is expected at about
            // half strength.
            dim.AddComponent<RectTransform>(r => r.Stretch());
            dim.AddComponent<Image>(i => i.color = new EngineColor(0f, 0f, 0f, 0.5f));
        });
        host.Step();
        var pixels = FrameCapture.Draw(renderer, viewport, out _);
        Raylib_cs.Color At(int x, int y) => pixels[(y * viewport.WindowWidth) + x];

        // The panel starts at the column's left edge, not at the window's.
        var inPanel = At(viewport.Area.X + 5, 360);
        // Full red under half black is about 128, so 100 to 160 shows that the dim was applied
        // once. Green near zero tells the panel from the white world, which would be about 128
        // there too.
        Assert.True(inPanel.R is > 100 and < 160 && inPanel.G < 20, $"the panel's pixel is {inPanel.R},{inPanel.G},{inPanel.B}");
        // Beside the column: the world (white) under the dim, at both edges.
        foreach (var x in new[] { 3, viewport.Area.X - 5, viewport.Area.Right + 5, viewport.WindowWidth - 3 })
        {
            var c = At(x, 360);
            // Green must be bright as well as red. Just left of the column, that is what would
            // catch the red panel spilling over the edge.
            Assert.True(c.R is > 100 and < 160 && c.G is > 100 and < 160, $"the pixel at x {x} is {c.R},{c.G},{c.B}");
        }
    });
}
