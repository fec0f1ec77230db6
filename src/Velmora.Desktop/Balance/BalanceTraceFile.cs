using System.Globalization;
using System.Text.Json;
using Velmora.Bots;

namespace Velmora.Desktop.Balance;

/// <summary>How a seed's run hands its trace and its progress to the balance command: a JSON file, and lines on its output.</summary>
public static class BalanceTraceFile
{
    /// <summary>Frames between two progress lines: ten seconds of game time.</summary>
    public const int ProgressFrames = 600;

    private const string ProgressPrefix = "balance-progress ";

    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    public static void WriteProgress(TextWriter output, double seconds)
    {
        output.WriteLine(ProgressPrefix + seconds.ToString("0.###", CultureInfo.InvariantCulture));
        output.Flush();
    }

    /// <summary>The game time a progress line tells, or null for any other line.</summary>
    public static double? ReadProgress(string? line) =>
        line is not null && line.StartsWith(ProgressPrefix, StringComparison.Ordinal)
        && double.TryParse(line.AsSpan(ProgressPrefix.Length), NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)
            ? seconds
            : null;

    public static void Write(string path, BalanceTrace trace)
    {
        var temp = path + ".part";
        File.WriteAllText(temp, JsonSerializer.Serialize(trace, Json));
        File.Move(temp, path, true);
    }

    public static BalanceTrace Read(string path) =>
        JsonSerializer.Deserialize<BalanceTrace>(File.ReadAllText(path), Json)
        ?? throw new InvalidDataException($"{path} holds no trace");
}
