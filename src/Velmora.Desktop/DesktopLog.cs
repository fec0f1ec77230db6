using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velmora.Engine;

namespace Velmora.Desktop;

/// <summary>
/// The backend's own log lines, on standard error so standard output stays clean for commands
/// that print data. Raylib's messages come through here too, warnings and worse only.
/// </summary>
public static class DesktopLog
{
    private static readonly HashSet<string> said = new();

    public static void Info(string message) => Console.Error.WriteLine($"velmora: {message}");

    public static void Warning(string message) => Console.Error.WriteLine($"velmora: warning: {message}");

    /// <summary>The engine log's sink: every entry as one line on standard error.</summary>
    public static void Engine(LogEntry entry)
    {
        string level = entry.Level switch
        {
            LogLevel.Warning => "warning: ",
            LogLevel.Error => "error: ",
            _ => "",
        };
        Console.Error.WriteLine($"velmora: {level}{entry.Message}");
    }

    /// <summary>Writes a warning the first time it is given and never again in this process.</summary>
    public static void WarningOnce(string message)
    {
        // The audio device reports from the worker that opens it.
        lock (said)
        {
            if (!said.Add(message))
                return;
        }
        Warning(message);
    }

    /// <summary>Sends Raylib's own log to standard error, keeping warnings and errors only.</summary>
    public static unsafe void CaptureRaylib()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnRaylibLog);
    }

    /// <summary>
    /// Quiets ALSA's own error printing (a screenful on a machine without a sound card) so the
    /// missing device shows as one line of ours. Does nothing where ALSA is not present.
    /// </summary>
    public static unsafe void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa))
            return;
        if (NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler)(&OnAlsaError);
        // The library stays loaded: the audio device opens it again and shares the handler.
    }

    // ALSA's handler is variadic; the fixed arguments come first in registers, the rest are ignored.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAlsaError(nint file, int line, nint function, int error, nint format)
    {
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnRaylibLog(int level, sbyte* text, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning)
            return;
        string message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
        // A missing audio device is reported once by DesktopAudio, in the game's words.
        if (message.StartsWith("AUDIO: Failed to initialize", StringComparison.Ordinal))
            return;
        Console.Error.WriteLine($"velmora: raylib: {message}");
    }
}
