using System.Numerics;
using Raylib_cs;
using Velmora.Desktop.Rendering;
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Engine.UI;
using EngineColor = Velmora.Engine.Color;
using Image = Velmora.Engine.UI.Image;
using Transform = Velmora.Engine.Transform;

namespace Velmora.Desktop.Tests;

/// <summary>The UI canvas as the renderer draws it in a real window wider than the game area.</summary>
[Collection("App")]
public sealed class UiDrawTests
{
    private static Image Add(Transform parent, string name, Vector2 position, Vector2 size, EngineColor color)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>(r =>
        {
            r.anchorMin = Vector2.Zero;
            r.anchorMax = Vector2.Zero;
            r.pivot = Vector2.Zero;
            r.anchoredPosition = position;
            r.sizeDelta = size;
        });
        return go.AddComponent<Image>(i => i.color = color);
    }

    /// <summary>
    /// Builds a canvas with <paramref name="build"/> in a 700 × 800 window (a 450 × 800 game area
    /// in the middle), draws one frame and hands <paramref name="check"/> the colour at a point of
    /// the 1080 × 1920 reference space, from the bottom left.
    /// </summary>
    private static void Draw(Action<Transform> build, Action<Func<float, float, Raylib_cs.Color>, Raylib_cs.Image> check)
    {
        TestWindow.Open(700, 800, "ui test");
        try
        {
            var viewport = GameViewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            using var resources = new RenderResources(instancing: false);
            var renderer = resources.CreateRenderer();
            using var host = new HeadlessHost(viewport.Width, viewport.Height);
            host.Build(() =>
            {
                var canvas = new GameObject("Canvas");
                canvas.AddComponent<Canvas>();
                build(canvas.transform);
            });
            host.Step();

            Raylib.BeginDrawing();
            renderer.Draw(viewport);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            try
            {
                float scale = viewport.Width / 1080f;
                Raylib_cs.Color At(float referenceX, float referenceY)
                {
                    var window = viewport.GameToWindow(new Vector2(referenceX * scale, referenceY * scale));
                    return Raylib.GetImageColor(image, (int)window.X, (int)window.Y);
                }

                check(At, image);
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

    [WindowFact]
    public void Images_land_on_their_rectangles_and_canvas_groups_fade_them() => Draw(
        canvas =>
        {
            // Reference pixels: 1080 x 1920 scaled by 450 / 1080 to the 450 x 800 game area.
            Add(canvas, "Red", new Vector2(120, 240), new Vector2(360, 480), new EngineColor(1, 0, 0, 1));
            var faded = new GameObject("Faded", canvas);
            faded.AddComponent<RectTransform>(r => r.Stretch());
            faded.AddComponent<CanvasGroup>(g => g.alpha = 0.5f);
            Add(faded.transform, "White", new Vector2(600, 240), new Vector2(360, 480), EngineColor.white);
        },
        (At, image) =>
        {
            var background = At(60, 60);
            Assert.Equal((255, 0, 0), Rgb(At(300, 480)));
            Assert.Equal((255, 0, 0), Rgb(At(125, 245)));
            Assert.Equal((255, 0, 0), Rgb(At(475, 715)));
            Assert.Equal(Rgb(background), Rgb(At(115, 480)));
            Assert.Equal(Rgb(background), Rgb(At(300, 725)));

            // Half of white over the background.
            var half = At(780, 480);
            Assert.InRange(half.R, (background.R + 255) / 2 - 3, (background.R + 255) / 2 + 3);
            Assert.InRange(half.B, (background.B + 255) / 2 - 3, (background.B + 255) / 2 + 3);

            // Beside the column the world goes on (here an empty one) and the canvas draws nothing.
            Assert.Equal(Rgb(background), Rgb(Raylib.GetImageColor(image, 10, 400)));
            Assert.Equal(Rgb(background), Rgb(Raylib.GetImageColor(image, 690, 400)));
        });

    [WindowFact]
    public void A_mask_clips_what_lies_below_it_and_a_sliced_panel_keeps_round_corners() => Draw(
        canvas =>
        {
            // A viewport over the lower half of a tall red image: only the part inside it shows.
            var mask = new GameObject("Mask", canvas);
            mask.AddComponent<RectTransform>(r =>
            {
                r.anchorMin = r.anchorMax = r.pivot = Vector2.Zero;
                r.anchoredPosition = new Vector2(120, 240);
                r.sizeDelta = new Vector2(360, 480);
            });
            mask.AddComponent<RectMask2D>();
            Add(mask.transform, "Tall", new Vector2(0, 0), new Vector2(360, 1200), new EngineColor(1, 0, 0, 1));
            // A rounded panel, nine-sliced, in white.
            var panel = Add(canvas, "Panel", new Vector2(600, 240), new Vector2(400, 300), EngineColor.white);
            panel.sprite = "rounded_panel";
            panel.type = ImageType.Sliced;
        },
        (At, _) =>
        {
            var background = Rgb(At(60, 60));
            Assert.Equal((255, 0, 0), Rgb(At(300, 480)));
            Assert.Equal((255, 0, 0), Rgb(At(300, 710)));
            // Above the mask the tall image is cut away.
            Assert.Equal(background, Rgb(At(300, 760)));
            Assert.Equal(background, Rgb(At(300, 1300)));

            Assert.Equal((255, 255, 255), Rgb(At(800, 390)));
            Assert.Equal((255, 255, 255), Rgb(At(605, 390)));
            // The very corners lie outside the rounding.
            Assert.Equal(background, Rgb(At(602, 242)));
            Assert.Equal(background, Rgb(At(998, 538)));
        });

    private static (int, int, int) Rgb(Raylib_cs.Color c) => (c.R, c.G, c.B);
}
