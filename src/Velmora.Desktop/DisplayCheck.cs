using System.Runtime.InteropServices;

namespace Velmora.Desktop;

/// <summary>
/// Whether a window can be opened at all, asked before Raylib is called: where its window
/// library finds no display it crashes the process instead of failing. Raylib's Linux build
/// talks to X11 (XWayland on a Wayland desktop), so on Linux the X display named by DISPLAY
/// must open; Windows and macOS always have their own.
/// </summary>
public static class DisplayCheck
{
    public const string Advice = "run in a desktop session or use --headless";

    /// <summary>One line saying why no window can open, or null when one can.</summary>
    public static string? Problem() =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
            ? null
            : Problem(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), CanOpenX);

    /// <summary>The same decision from given variables; <paramref name="openX"/> opens a display or says why not.</summary>
    public static string? Problem(string? display, string? wayland, Func<string, string?> openX)
    {
        if (string.IsNullOrWhiteSpace(display))
        {
            return string.IsNullOrWhiteSpace(wayland)
                ? $"no display (DISPLAY is not set); {Advice}"
                : $"no X display (DISPLAY is not set, and the window needs X11 or XWayland); {Advice}";
        }

        return openX(display) is { } reason ? $"no display ({reason}); {Advice}" : null;
    }

    /// <summary>Opens and closes the X display; says why it could not.</summary>
    private static string? CanOpenX(string display)
    {
        // The library stays loaded: the window library opens it again.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "the X11 library libX11.so.6 is not installed";
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            return "libX11.so.6 lacks XOpenDisplay";
        unsafe
        {
            var handle = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(0);
            if (handle == 0)
                return $"cannot open the display {display}";
            _ = ((delegate* unmanaged[Cdecl]<nint, int>)close)(handle);
        }
        return null;
    }
}
