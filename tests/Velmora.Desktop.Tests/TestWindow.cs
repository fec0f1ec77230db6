using Raylib_cs;

namespace Velmora.Desktop.Tests;

/// <summary>
/// Opens the real window for a window test. A window that fails to open fails the test at once:
/// drawing into a window that never opened spins forever inside the window library's frame wait.
/// </summary>
internal static class TestWindow
{
    /// <summary>Opens a <paramref name="width"/> × <paramref name="height"/> window, trying again
    /// once or twice, a little later each time, when a loaded X server refuses the first try.</summary>
    public static void Open(int width, int height, string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        for (var attempt = 0; attempt < 3; attempt++)
        {
            Raylib.InitWindow(width, height, title);
            if (Raylib.IsWindowReady())
                return;
            Raylib.CloseWindow();
            // A loaded X server often takes the next try after a short breath.
            Thread.Sleep(250 * (attempt + 1));
        }

        throw new InvalidOperationException($"the test window ({width} × {height}) did not open; is the display up?");
    }
}
