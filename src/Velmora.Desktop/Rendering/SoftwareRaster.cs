using System.Runtime.InteropServices;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// Software rasterisers (Mesa's llvmpipe on CI machines and under Xvfb) pay for every sample of a
/// multisampled window: with 4× MSAA a crowded frame costs about half again as much. On those the
/// renderer turns multisampling off for its drawing; a real GPU keeps its smooth edges.
/// </summary>
public static partial class SoftwareRaster
{
    private const uint GlRenderer = 0x1F01;
    private const uint GlMultisample = 0x809D;

    /// <summary>The driver's renderer name ("llvmpipe (LLVM 15.0.7, 256 bits)"), or "" where it cannot be read.</summary>
    public static string RendererName()
    {
        if (!OperatingSystem.IsLinux())
            return "";
        try
        {
            return Marshal.PtrToStringAnsi(GetString(GlRenderer)) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }

    /// <summary>True for Mesa's software drivers.</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase);

    /// <summary>Draws from here on touch one sample per pixel (the window keeps its multisampled buffer).</summary>
    public static void DisableMultisample() => Disable(GlMultisample);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GetString(uint name);

    [LibraryImport("libGL.so.1", EntryPoint = "glDisable")]
    private static partial void Disable(uint capability);
}
