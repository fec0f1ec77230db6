using System.Globalization;
using System.Text.Json.Serialization;
using Velmora.Core;
using Velmora.Data;
using Velmora.Economy;

namespace Velmora.Meta.Missions;

/// <summary>
/// A mission asset: its name, kind, description and icon, and its ladder of levels (a target and
/// an XP reward each) built by "calculate" from two balancing curves. The three state fields are
/// not the designer's: the mission manager's load writes the saved state into them and setup
/// copies it into the run-time mission.
/// </summary>
public sealed class MissionSO : CurveCalculator
{
    /// <summary>The "kind" every mission file names.</summary>
    public const string Kind = "Mission";

    public string missionName = "";

    public MissionType missionType;

    /// <summary>Every "{0}" in it shows the current level's target.</summary>
    public string description = "";

    /// <summary>A sprite name.</summary>
    public string icon = "";

    public BalancingParameters balancingParameters_Target = new();

    public BalancingParameters balancingParameters_Reward = new();

    public MissionLevels[] missionLevels = [];

    [JsonIgnore]
    public int missionLevel;

    [JsonIgnore]
    public float currentValueToTarget;

    [JsonIgnore]
    public bool missionComplete;

    public int[] target = [];

    public int[] reward = [];

    /// <summary>The mission file at <paramref name="fileName"/> under the data folder, with the checks of its stored ladder.</summary>
    public static TableFile<MissionSO> File(string fileName) => new(fileName, Kind, Check);

    /// <summary>Builds the target and reward tables, then one level per target.</summary>
    /// <exception cref="ArgumentException">The reward table would be shorter than the target table.</exception>
    public override void Calculate()
    {
        if (balancingParameters_Reward.divisions < balancingParameters_Target.divisions)
        {
            throw new ArgumentException(string.Create(CultureInfo.InvariantCulture,
                $"balancingParameters_Reward.divisions: {balancingParameters_Reward.divisions} rewards for {balancingParameters_Target.divisions} levels; give every level a reward"));
        }

        target = CalculateIntParameters(balancingParameters_Target);
        reward = CalculateIntParameters(balancingParameters_Reward);
        var levels = new MissionLevels[target.Length];
        for (var i = 0; i < levels.Length; i++)
            levels[i] = new MissionLevels { target = target[i], xpReward = reward[i] };
        missionLevels = levels;
    }

    /// <summary>Back to a new player's state: level 0, no progress, not complete.</summary>
    public void ResetValues()
    {
        missionComplete = false;
        missionLevel = 0;
        currentValueToTarget = 0f;
    }

    public override IEnumerable<(string Name, BalancingParameters Parameters)> GetBalancingParameters()
    {
        yield return (nameof(balancingParameters_Target), balancingParameters_Target);
        yield return (nameof(balancingParameters_Reward), balancingParameters_Reward);
    }

    /// <summary>What the game needs of the stored asset: a name, a sprite it can draw, and a ladder of at least one level with targets it can reach.</summary>
    private static void Check(MissionSO asset, DataCheck check)
    {
        check.NotEmpty(asset.missionName, "missionName");
        check.Require(Sprites.IndexOf(asset.icon ?? "") >= 0, "icon", $"\"{asset.icon}\" is not one of the game's sprites");
        var levels = asset.missionLevels ?? [];
        if (!check.Require(levels.Length > 0, "missionLevels", "is empty; run calculate to build the ladder"))
            return;
        for (var i = 0; i < levels.Length; i++)
        {
            var at = string.Create(CultureInfo.InvariantCulture, $"missionLevels[{i}]");
            if (!check.Require(levels[i] != null, at, "is null"))
                continue;
            // A target of 0 would be reached by nothing at all, and divides the progress bar by zero.
            check.AtLeast(levels[i].target, 1, at + ".target");
            check.AtLeast(levels[i].xpReward, 0, at + ".xpReward");
        }
    }
}
