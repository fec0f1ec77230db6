using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Velmora.Engine;
using Velmora.Engine.Persistence;

namespace Velmora.Services;

/// <summary>One field of an event line: a name and a text, number or switch.</summary>
public readonly record struct EventField(string Name, object? Value);

/// <summary>
/// The analytics layer's log: every event is one JSON line, <c>{"time", "kind", "status",
/// "fields", "value"}</c>, the time in UTC. Lines are appended to <see cref="FileName"/> in the
/// data folder and flushed one by one, so a crash loses none that were written; when the file
/// would pass <see cref="maxBytes"/> it becomes <see cref="RotatedFileName"/> (replacing the one
/// before) and a new file starts. The last lines are also kept in memory, which is all there is
/// without a data folder (tests). A folder that cannot take the lines is told once in the log.
/// </summary>
public sealed class EventLog
{
    public const string FileName = "events.jsonl";
    public const string RotatedFileName = "events.1.jsonl";

    /// <summary>The size a log file is rotated at.</summary>
    public const long DefaultMaxBytes = 1L << 20;

    /// <summary>How many of the last lines are kept in memory.</summary>
    public const int RecentCapacity = 4096;

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = false };

    private readonly Queue<string> recent = new();
    private readonly ArrayBufferWriter<byte> buffer = new(256);
    private bool problemTold;

    public EventLog(string? folder)
    {
        Folder = folder;
        FilePath = folder is null ? null : Path.Combine(folder, FileName);
    }

    public string? Folder { get; }

    /// <summary>The file lines go to; null when the log lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>The size at which the file is rotated.</summary>
    public long maxBytes = DefaultMaxBytes;

    /// <summary>The last lines written, oldest first.</summary>
    public IReadOnlyCollection<string> Recent => recent;

    /// <summary>Writes one event line and returns it.</summary>
    public string Write(DateTime utc, string kind, string? status, IReadOnlyList<EventField> fields, double? value)
    {
        var line = Line(utc, kind, status, fields, value);
        if (recent.Count == RecentCapacity)
            recent.Dequeue();
        recent.Enqueue(line);
        if (FilePath != null)
            Append(line);
        return line;
    }

    /// <summary>The JSON text of one event, without the line break.</summary>
    public string Line(DateTime utc, string kind, string? status, IReadOnlyList<EventField> fields, double? value)
    {
        buffer.ResetWrittenCount();
        using (var json = new Utf8JsonWriter(buffer, WriterOptions))
        {
            json.WriteStartObject();
            json.WriteString("time", utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("kind", kind);
            if (status is null)
                json.WriteNull("status");
            else
                json.WriteString("status", status);
            json.WriteStartObject("fields");
            foreach (var field in fields)
                WriteValue(json, field.Name, field.Value);
            json.WriteEndObject();
            if (value is { } number && double.IsFinite(number))
                json.WriteNumber("value", number);
            else
                json.WriteNull("value");
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void WriteValue(Utf8JsonWriter json, string name, object? value)
    {
        switch (value)
        {
            case null:
                json.WriteNull(name);
                break;
            case bool b:
                json.WriteBoolean(name, b);
                break;
            case int i:
                json.WriteNumber(name, i);
                break;
            case long l:
                json.WriteNumber(name, l);
                break;
            case float f when float.IsFinite(f):
                json.WriteNumber(name, f);
                break;
            case double d when double.IsFinite(d):
                json.WriteNumber(name, d);
                break;
            case IFormattable formattable:
                json.WriteString(name, formattable.ToString(null, CultureInfo.InvariantCulture));
                break;
            default:
                json.WriteString(name, value.ToString());
                break;
        }
    }

    private void Append(string line)
    {
        var path = FilePath!;
        try
        {
            // Never open what is not a plain file: a FIFO would block the game, a device would take anything.
            var kind = PlainFile.KindOf(path);
            if (kind is not (PathKind.File or PathKind.Missing))
                throw new IOException($"{path} is {PlainFile.Describe(kind)}, not a file");
            var bytes = Encoding.UTF8.GetBytes(line + "\n");
            if (kind == PathKind.File && new FileInfo(path).Length + bytes.Length > maxBytes)
                File.Move(path, Path.Combine(Folder!, RotatedFileName), overwrite: true);
            using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            stream.Write(bytes);
            stream.Flush();
            problemTold = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (problemTold)
                return;
            problemTold = true;
            Log.Warning($"Analytics events are not written to {path}: {e.Message.ReplaceLineEndings(" ").Trim()}");
        }
    }
}
