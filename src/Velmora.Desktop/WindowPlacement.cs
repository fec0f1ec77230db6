using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velmora.Desktop;

/// <summary>The window's size and position, remembered between runs in <c>window.json</c>.</summary>
public sealed record WindowPlacement
{
    [JsonPropertyName("width")]
    public int Width { get; init; } = WindowSize.Default.Width;

    [JsonPropertyName("height")]
    public int Height { get; init; } = WindowSize.Default.Height;

    /// <summary>Window position on the desktop; null lets the system place it.</summary>
    [JsonPropertyName("x")]
    public int? X { get; init; }

    [JsonPropertyName("y")]
    public int? Y { get; init; }

    [JsonPropertyName("fullscreen")]
    public bool Fullscreen { get; init; }

    public const string FileName = "window.json";

    private static readonly JsonSerializerOptions JsonOptions = new() { WriteIndented = true };

    public static string PathIn(string dataDir) => Path.Combine(dataDir, FileName);

    /// <summary>
    /// Reads the remembered placement; null when there is none. A broken file is reported
    /// through <paramref name="problem"/> and left where it is (it is replaced on the next save).
    /// </summary>
    public static WindowPlacement? Load(string dataDir, out string? problem)
    {
        problem = null;
        string path = PathIn(dataDir);
        if (!File.Exists(path))
            return null;
        try
        {
            var placement = JsonSerializer.Deserialize<WindowPlacement>(File.ReadAllText(path), JsonOptions);
            if (placement is null || !CommandLine.TryParseSize($"{placement.Width}x{placement.Height}", out _, out _))
            {
                problem = $"{path}: the window size in it is not usable; using the default";
                return null;
            }
            return placement;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            problem = $"{path}: cannot read the window placement ({FirstLine(e.Message)}); using the default";
            return null;
        }
    }

    /// <summary>Writes the placement atomically (temporary file, then rename), creating the folder.</summary>
    public void Save(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        string path = PathIn(dataDir);
        string temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            JsonSerializer.Serialize(stream, this, JsonOptions);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    private static string FirstLine(string text)
    {
        int end = text.IndexOfAny(['\r', '\n']);
        return end < 0 ? text : text[..end];
    }
}
