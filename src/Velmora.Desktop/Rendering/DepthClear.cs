using Raylib_cs;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// Clears the depth buffer alone, for a camera that draws over the cameras before it (Raylib only
/// clears colour and depth together). Calls the system OpenGL library's own <c>glClear</c>; where
/// it cannot be found, later cameras are drawn against the earlier ones' depth, with a log line.
/// </summary>
public static unsafe class DepthClear
{
    private const uint DepthBufferBit = 0x00000100;
    private static delegate* unmanaged<uint, void> clear;
    private static bool looked;

    public static void Run()
    {
        if (!looked)
        {
            looked = true;
            clear = Find();
            if (clear == null)
                DesktopLog.WarningOnce("cannot clear the depth buffer alone here; cameras after the first draw against its depth");
        }
        if (clear == null)
            return;
        Rlgl.DrawRenderBatchActive();
        clear(DepthBufferBit);
    }

    private static delegate* unmanaged<uint, void> Find() => (delegate* unmanaged<uint, void>)GlLibrary.Find("glClear");
}
