using Velmora.Core;
using Velmora.Engine;

namespace Velmora.Tests.Levels;

/// <summary>Plays the analytics role and keeps every event, progression and custom, in the order sent.</summary>
internal sealed class ProgressionAnalytics : Behaviour, IAnalyticsManager
{
    public readonly List<string> Events = new();

    public void FireDesignAnalyticsEvent(string eventName, float value) => Events.Add($"custom {eventName} {value}");

    public void FireProgressionAnalyticsEvent(AnalyticType eventType, string eventName, string environment, string stage, int value) =>
        Events.Add($"progression {eventType} {eventName} {environment} \"{stage}\"");

    /// <summary>The level events only (kills send their own).</summary>
    public List<string> LevelEvents => Events.Where(e => e.Contains(" Level_", StringComparison.Ordinal)).ToList();
}
