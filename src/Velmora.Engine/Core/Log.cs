namespace Velmora.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>A development log: entries are kept so tests can read them, and forwarded to a sink
/// (the desktop prints them to standard error).</summary>
public sealed class LogBuffer
{
    private readonly List<LogEntry> entries = new();

    /// <summary>Receives every entry as it is written; null keeps entries in memory only.</summary>
    public Action<LogEntry>? Sink { get; set; }

    /// <summary>Caps the kept entries so a long soak cannot grow memory without bound.</summary>
    public int Capacity { get; set; } = 10_000;

    public IReadOnlyList<LogEntry> Entries => entries;

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        if (entries.Count >= Capacity)
            entries.RemoveRange(0, entries.Count / 2);
        entries.Add(entry);
        Sink?.Invoke(entry);
    }

    public bool Contains(string message) => entries.Exists(e => e.Message == message);

    public void Clear() => entries.Clear();
}

/// <summary>The development log of the running application (or of the process, when none runs).</summary>
public static class Log
{
    private static readonly LogBuffer processLog = new();

    /// <summary>The buffer written to now: the current application's, else the process-wide one.</summary>
    public static LogBuffer Current => Application.Current?.Log ?? processLog;

    public static void Info(string message) => Current.Write(LogLevel.Info, message);

    public static void Warning(string message) => Current.Write(LogLevel.Warning, message);

    public static void Error(string message) => Current.Write(LogLevel.Error, message);
}
