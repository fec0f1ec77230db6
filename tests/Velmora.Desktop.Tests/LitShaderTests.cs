/*
 * Draws one box with LitShader in a small window and compares the pixel in the window's middle
 * with an expected colour. Light and surface are set before the only draw call, so a case fails if
 * the shader loses what it was given before that draw. The shader and meshes are released at the
 * end of the try block, ahead of CloseWindow in the outer finally, because they need the window's
 * graphics context.
 */
using System.Numerics;
using Raylib_cs;
using PrimitiveType = Velmora.Engine.Rendering.PrimitiveType;

namespace Velmora.Desktop.Tests;

/// <summary>The single-draw lit shader is made at its first draw: whatever was asked of it before then
/// must already shade that first draw.</summary>
[Collection("App")]
public sealed class LitShaderTests
{
    /// <summary>
    /// Black takes no light, so "glow on black" shows the emission alone: 0.3 * 255 = 76.5, which
    /// reads back as 77.
    /// </summary>
    public static TheoryData<string, bool, Vector3, bool, Color, (int R, int G, int B)> FirstDraws => new()
    {
        // The face toward the camera under the default sun and ambient.
        { "lit", false, Vector3.Zero, false, Color.White, (156, 156, 158) },
        { "flat", true, Vector3.Zero, false, Color.White, (255, 255, 255) },
        { "glow on black", false, new Vector3(0.3f, 0, 0), false, Color.Black, (77, 0, 0) },
        // No sun and a full ambient: the colour as it is.
        { "light set first", false, Vector3.Zero, true, new Color(200, 100, 50, 255), (200, 100, 50) },
    };

    [WindowTheory]
    [MemberData(nameof(FirstDraws))]
    public void The_first_draw_shows_the_light_and_surface_set_before_it(string name, bool unlit, Vector3 emission, bool ambientOnly, Color color,
        (int R, int G, int B) expected)
    {
        TestWindow.Open(200, 200, "lit shader test");
        try
        {
            using var meshes = new MeshLibrary();
            using var lit = LitShader.Load();
            if (ambientOnly)
                lit.SetLight(LitShader.DefaultLightDirection, Vector3.Zero, Vector3.One, Vector3.One);
            lit.SetSurface(emission, unlit);
            var camera = new Camera3D(new Vector3(0, 0, 5), Vector3.Zero, Vector3.UnitY, 45, CameraProjection.Perspective);

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Blue);
            Raylib.BeginMode3D(camera);
            lit.Draw(meshes.Get(PrimitiveType.Box), Matrix4x4.CreateScale(2), color);
            Raylib.EndMode3D();
            // Raylib queues geometry, so the batch is flushed before the screen is read; otherwise
            // queued shapes could be missing from the image.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            try
            {
                var at = Raylib.GetImageColor(image, image.Width / 2, image.Height / 2);
                // Four steps per channel leave room for rounding differences between drivers.
                Assert.True(Math.Abs(at.R - expected.R) <= 4 && Math.Abs(at.G - expected.G) <= 4 && Math.Abs(at.B - expected.B) <= 4,
                    $"{name}: the box shows {at.R},{at.G},{at.B}, not {expected.R},{expected.G},{expected.B}");
                Assert.Equal("330", lit.Version);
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
