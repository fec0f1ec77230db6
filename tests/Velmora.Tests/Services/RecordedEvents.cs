using System.Text.Json;
using Velmora.Services;

namespace Velmora.Tests.Services;

/// <summary>
/// The lines an analytics event log wrote, read back as a player's tools would read the file, and
/// told in short: "progression completed Level_Complete Level10 """, "custom Level_Complete 10",
/// "custom Name text=a=1;", "service attribution started".
/// </summary>
internal sealed class RecordedEvents(EventLog log)
{
    /// <summary>The events of the scene's analytics manager.</summary>
    public static RecordedEvents OfScene() =>
        new(AnalyticsManager.Instance?.eventLog ?? throw new InvalidOperationException("The scene has no analytics manager."));

    public EventLog Log { get; } = log;

    public List<string> All => Log.Recent.Select(Describe).ToList();

    /// <summary>The level events only (kills and services send their own).</summary>
    public List<string> LevelEvents => All.Where(e => e.Contains(" Level_", StringComparison.Ordinal)).ToList();

    /// <summary>The custom events, without the kill counter.</summary>
    public List<string> CustomEvents => All.Where(e => e.StartsWith("custom ", StringComparison.Ordinal) && !e.Contains("TotalEnemiesKilled", StringComparison.Ordinal)).ToList();

    public static string Describe(string line)
    {
        using var json = JsonDocument.Parse(line);
        var root = json.RootElement;
        var fields = root.GetProperty("fields");
        string Field(string name) => fields.GetProperty(name).GetString()!;
        return root.GetProperty("kind").GetString() switch
        {
            "progression" => $"progression {root.GetProperty("status").GetString()} {Field("environment")} {Field("stage")} \"{Field("value")}\"",
            "custom" when fields.TryGetProperty("text", out var text) => $"custom {Field("name")} text={text.GetString()}",
            "custom" => $"custom {Field("name")} {root.GetProperty("value").GetRawText()}",
            "service" => $"service {Field("service")} {root.GetProperty("status").GetString()}",
            var kind => $"{kind} ?",
        };
    }
}
