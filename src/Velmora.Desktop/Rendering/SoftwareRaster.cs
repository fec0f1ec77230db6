using System.Runtime.InteropServices;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// Software rasterisers (Mesa's llvmpipe on CI machines and under Xvfb) pay for every sample of a
/// multisampled window: clears, depth tests and the resolve at each swap all run four times over.
/// The window asks for multisampling only where a GPU is expected, and where it got a multisampled
/// buffer from a software driver anyway the renderer draws one sample per pixel. Such a driver bins
/// a frame's triangles on the calling thread and paints them on its worker threads only when the
/// frame is flushed, so the renderer flushes after each large pass: the workers paint one pass
/// while the next is binned.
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

    /// <summary>
    /// Whether the window's drawing will fall to a software driver, judged before the window opens:
    /// Mesa told to use one, or a Linux machine without a GPU render node (/dev/dri/renderD*), where
    /// Mesa has nothing else to use. Elsewhere a GPU is assumed.
    /// </summary>
    public static bool Expected(Func<string, string?> environment, bool isLinux, Func<bool> hasRenderNode)
    {
        string? always = environment("LIBGL_ALWAYS_SOFTWARE");
        if (always is not null && always is not ("" or "0" or "false"))
            return true;
        string driver = environment("GALLIUM_DRIVER") ?? "";
        if (IsSoftware(driver))
            return true;
        return isLinux && !hasRenderNode();
    }

    /// <summary><see cref="Expected(Func{string, string?}, bool, Func{bool})"/> for this process and machine.</summary>
    public static bool Expected() => Expected(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux(), HasRenderNode);

    private static bool HasRenderNode()
    {
        try
        {
            return Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri", "renderD*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Before the window opens, where a software driver is expected and the player has not chosen:
    /// asks Mesa for <see cref="WorkerCount"/> painting threads instead of one per logical processor.
    /// The game's own thread bins every triangle and needs a processor of its own, and processors busy
    /// with other work make workers that only queue behind it. Measured under Xvfb on 15 processors
    /// at 1080 × 1920: at a load of 3, 14 workers gave 27 ms frames against 38 ms for 7; at a load
    /// of 9, 11 gave 20–23 ms against 25–28 for 7 and 21–24 for 14; at loads of 15–24, 7 gave
    /// shorter and steadier frames than 15, and 4 too few.
    /// </summary>
    public static void ShareProcessors()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(WorkersVariable) is not null || !Expected())
            return;
        // Mesa reads the process's C environment, which the runtime's own copy does not reach.
        SetEnvironment(WorkersVariable, WorkerCount(Environment.ProcessorCount, LoadAverage()).ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
    }

    /// <summary>Every processor but the game's own, less half the machine's load (the last minute's
    /// average counts work that has already ended), and never fewer than half of them, nor than two.</summary>
    public static int WorkerCount(int processors, double load)
    {
        int free = processors - 1 - (int)Math.Ceiling(Math.Max(0, load) / 2);
        return Math.Max(Math.Max(2, processors / 2), Math.Min(processors - 1, free));
    }

    /// <summary>The machine's load over the last minute (/proc/loadavg), or 0 where it cannot be read.</summary>
    private static double LoadAverage()
    {
        try
        {
            string text = File.ReadAllText("/proc/loadavg");
            int end = text.IndexOf(' ', StringComparison.Ordinal);
            return double.TryParse(end > 0 ? text[..end] : text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double load) ? load : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    private const string WorkersVariable = "LP_NUM_THREADS";

    /// <summary>Draws from here on touch one sample per pixel (the window keeps its multisampled buffer).</summary>
    public static void DisableMultisample() => Disable(GlMultisample);

    /// <summary>Hands what is drawn so far to the driver without waiting for it.</summary>
    public static void Flush() => GlFlush();

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GetString(uint name);

    [LibraryImport("libGL.so.1", EntryPoint = "glDisable")]
    private static partial void Disable(uint capability);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnvironment(string name, string value, int overwrite);

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void GlFlush();
}
