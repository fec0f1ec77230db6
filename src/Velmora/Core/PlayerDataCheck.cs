using System.Globalization;
using System.Text;
using System.Text.Json;
using Velmora.Engine.Json;

namespace Velmora.Core;

/// <summary>
/// Reading a stored record that may have been damaged or edited by hand: a field that cannot be
/// read costs that field only, and every value is kept within its meaning (no negative counts,
/// amounts or levels, at least one pass of the level list, a level that exists).
/// </summary>
public static class PlayerDataCheck
{
    /// <summary>
    /// Reads <paramref name="text"/> as a record, keeping each top-level field that reads on its
    /// own; the others keep their new-record defaults. Returns null when the text is not a JSON
    /// object at all. <paramref name="problem"/> names the fields left out and why ("" when the
    /// whole record read), and <paramref name="badFields"/> lists their keys.
    /// </summary>
    public static PlayerData? ReadKeepingFields(string text, out string problem, out IReadOnlyList<string> badFields)
    {
        badFields = [];
        if (JsonRecords.TryRead<PlayerData>(text, out var whole, out problem))
            return whole;

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text.TrimStart('\uFEFF'), new JsonDocumentOptions { MaxDepth = 64 });
        }
        catch (JsonException)
        {
            return null;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return null;
            var kept = new StringBuilder("{");
            var bad = new List<string>();
            var problems = new List<string>();
            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (!TryName(member, out var name))
                {
                    // A key with a lone surrogate escape or bytes that are not UTF-8 names no field.
                    bad.Add("a key that is not valid text");
                    problems.Add("a key is not valid text");
                    continue;
                }

                var piece = JsonSerializer.Serialize(name) + ":" + member.Value.GetRawText();
                if (JsonRecords.TryRead<PlayerData>("{" + piece + "}", out _, out var error))
                {
                    kept.Append(kept.Length > 1 ? "," : "").Append(piece);
                }
                else
                {
                    bad.Add(name);
                    problems.Add(error);
                }
            }

            badFields = bad;
            problem = string.Join("; ", problems);
            return JsonRecords.Read<PlayerData>(kept.Append('}').ToString());
        }
    }

    private static bool TryName(JsonProperty member, out string name)
    {
        try
        {
            name = member.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            name = "";
            return false;
        }
    }

    /// <summary>
    /// Brings every value of <paramref name="record"/> within its meaning and returns one entry
    /// per value changed ("gameFinishedCounter -3 (now 1)"). With <paramref name="levelCount"/>
    /// above 0 the level indices are kept within the level list.
    /// </summary>
    public static List<string> KeepInRange(PlayerData record, int levelCount)
    {
        var changes = new List<string>();
        var lastLevel = levelCount > 0 ? levelCount - 1 : int.MaxValue;
        Whole(changes, "playerXP", ref record.playerXP);
        Amount(changes, "cleanMoney", ref record.cleanMoney);
        Amount(changes, "dirtyMoney", ref record.dirtyMoney);
        Amount(changes, "diamond", ref record.diamond);
        Amount(changes, "totalMoneyEarned", ref record.totalMoneyEarned);
        Amount(changes, "prestigePoints", ref record.prestigePoints);
        Amount(changes, "prestigePointsInPreviousRun", ref record.prestigePointsInPreviousRun);
        Whole(changes, "L2_UpgradeCount", ref record.L2_UpgradeCount);
        Whole(changes, "L3_UpgradeCount", ref record.L3_UpgradeCount);
        Whole(changes, "currentLevel", ref record.currentLevel, max: lastLevel);
        Whole(changes, "lastLevelPlayed", ref record.lastLevelPlayed, max: lastLevel);
        Whole(changes, "totalEnemiesKilled", ref record.totalEnemiesKilled);
        Whole(changes, "enemiesKilledOnCurrentLevel", ref record.enemiesKilledOnCurrentLevel);
        // A new record starts on its first pass (1); 0 or less would switch the pass scaling off
        // and number the levels backwards.
        Whole(changes, "gameFinishedCounter", ref record.gameFinishedCounter, min: 1);
        Whole(changes, "currentLevelFailCounter", ref record.currentLevelFailCounter);
        Whole(changes, "tapBoostLevel", ref record.tapBoostLevel);
        Whole(changes, "gainsBonusLevel", ref record.gainsBonusLevel);
        Whole(changes, "ascencionBonusLevel", ref record.ascencionBonusLevel);
        Whole(changes, "offlineTimeLevel", ref record.offlineTimeLevel);
        if (record.boostData is { } boost)
        {
            Amount(changes, "boostData.multiplier", ref boost.multiplier);
            Seconds(changes, "boostData.duration", ref boost.duration);
            Seconds(changes, "boostData.originalDuration", ref boost.originalDuration);
        }

        foreach (var key in record.upgradeLevels.Keys.ToList())
        {
            var level = record.upgradeLevels[key];
            Whole(changes, $"upgradeLevels.{key}", ref level);
            record.upgradeLevels[key] = level;
        }

        var missions = record.missionsInfo?.missionsInfosToSaves ?? [];
        for (var i = 0; i < missions.Length; i++)
        {
            if (missions[i] is not { } mission)
                continue;
            var name = string.Create(CultureInfo.InvariantCulture, $"missionsInfo.missionsInfosToSaves[{i}]");
            Whole(changes, name + ".missionLevel", ref mission.missionLevel);
            Amount(changes, name + ".currentValueToTarget", ref mission.currentValueToTarget);
        }

        return changes;
    }

    private static void Whole(List<string> changes, string name, ref int value, int min = 0, int max = int.MaxValue)
    {
        var kept = Math.Clamp(value, min, Math.Max(min, max));
        if (kept != value)
            changes.Add(string.Create(CultureInfo.InvariantCulture, $"{name} {value} (now {kept})"));
        value = kept;
    }

    private static void Amount(List<string> changes, string name, ref float value)
    {
        if (value >= 0f)
            return;
        changes.Add(string.Create(CultureInfo.InvariantCulture, $"{name} {value} (now 0)"));
        value = 0f;
    }

    private static void Seconds(List<string> changes, string name, ref double value)
    {
        if (value >= 0d)
            return;
        changes.Add(string.Create(CultureInfo.InvariantCulture, $"{name} {value} (now 0)"));
        value = 0d;
    }
}
