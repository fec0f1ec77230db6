using Raylib_cs;
using Velmora.Desktop.Rendering;

namespace Velmora.Desktop;

/// <summary>
/// When each frame is shown. On a GPU a frame is shown as soon as it is drawn (Raylib's own order:
/// draw, show, wait for the pace, read input). On a software driver the frame's pixels are painted
/// by the driver's workers after the drawing calls return, and showing it waits for them: there the
/// frame is handed to the workers and shown only once the next frame's update has run, so the update
/// runs while they paint instead of before they start.
/// </summary>
public sealed class FramePresenter
{
    private bool pending;
    private double lastShown = double.NaN;

    public FramePresenter(bool late)
    {
        Late = late;
    }

    /// <summary>For the machine's driver, as the window reports it.</summary>
    public static FramePresenter ForDriver() => new(SoftwareRaster.IsSoftware(SoftwareRaster.RendererName()));

    /// <summary>True where a frame is shown after the next frame's update.</summary>
    public bool Late { get; }

    /// <summary>Frames a second to pace a late frame to; 0 for no pace (Raylib paces the others).</summary>
    public int TargetFps { get; set; }

    /// <summary>Call before the frame's update: reads the input a late frame's update uses.</summary>
    public void BeginFrame()
    {
        if (Late)
            Raylib.PollInputEvents();
        else
            Raylib.BeginDrawing();
    }

    /// <summary>Draws the frame: call from the render hook, after the update.</summary>
    public void Draw(Action draw)
    {
        if (Late)
        {
            ShowPending();
            Raylib.BeginDrawing();
        }
        draw();
        if (Late)
        {
            Rlgl.DrawRenderBatchActive();
            SoftwareRaster.Flush();
            pending = true;
        }
    }

    /// <summary>Ends the frame; <paramref name="showNow"/> shows a late frame at once (the first, the last).</summary>
    public void EndFrame(bool showNow)
    {
        if (!Late)
            Raylib.EndDrawing();
        else if (showNow)
            ShowPending();
    }

    private void ShowPending()
    {
        if (!pending)
            return;
        pending = false;
        if (TargetFps > 0 && !double.IsNaN(lastShown))
        {
            double wait = lastShown + 1.0 / TargetFps - Raylib.GetTime();
            if (wait > 0)
                Raylib.WaitTime(wait);
        }
        Raylib.SwapScreenBuffer();
        lastShown = Raylib.GetTime();
    }
}
