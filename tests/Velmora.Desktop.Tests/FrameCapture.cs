using Raylib_cs;
using Velmora.Desktop.Rendering;

namespace Velmora.Desktop.Tests;

/// <summary>Draws one frame of the renderer in the open window and reads its pixels back.</summary>
internal static class FrameCapture
{
    /// <summary>The window's pixels, row by row from the top-left, <paramref name="width"/> to a row.</summary>
    public static Raylib_cs.Color[] Draw(SceneRenderer renderer, GameViewport viewport, out int width)
    {
        Raylib.BeginDrawing();
        renderer.Draw(viewport);
        return Read(out width);
    }

    /// <summary>Reads what is drawn so far in the frame begun, and ends it.</summary>
    public static unsafe Raylib_cs.Color[] Read(out int width)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        var colors = Raylib.LoadImageColors(image);
        try
        {
            width = image.Width;
            return new ReadOnlySpan<Raylib_cs.Color>(colors, image.Width * image.Height).ToArray();
        }
        finally
        {
            Raylib.UnloadImageColors(colors);
            Raylib.UnloadImage(image);
        }
    }
}
