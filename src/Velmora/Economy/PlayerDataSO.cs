using System.Globalization;
using System.Text.Json.Serialization;
using Velmora.Data;

namespace Velmora.Economy;

/// <summary>
/// The player-level table asset: the cumulative XP requirement of each level and the diamonds
/// that passing it pays, built by "calculate" from two balancing curves. The game reads
/// <see cref="playerLevels"/>.
/// </summary>
public sealed class PlayerDataSO : CurveCalculator
{
    /// <summary>data/tables/player_levels.json.</summary>
    public static readonly TableFile<PlayerDataSO> LevelsFile = new("tables/player_levels.json", "PlayerData", Check);

    public BalancingParameters xpRequirementParameters = new();

    public BalancingParameters rewardParameters = new();

    public PlayerLevel[] playerLevels = [];

    public int[] generatedXPs = [];

    public int[] generatedRewards = [];

    [JsonIgnore]
    public int LevelCount => playerLevels.Length;

    /// <summary>Builds both tables, then one level per XP requirement paying that entry's diamonds.</summary>
    /// <exception cref="ArgumentException">The reward table would be shorter than the requirement table.</exception>
    public override void Calculate()
    {
        if (rewardParameters.divisions < xpRequirementParameters.divisions)
        {
            throw new ArgumentException(string.Create(CultureInfo.InvariantCulture,
                $"rewardParameters.divisions: {rewardParameters.divisions} rewards for {xpRequirementParameters.divisions} levels; give every level a reward"));
        }

        generatedXPs = CalculateIntParameters(xpRequirementParameters);
        generatedRewards = CalculateIntParameters(rewardParameters);
        var levels = new PlayerLevel[generatedXPs.Length];
        for (var i = 0; i < levels.Length; i++)
        {
            levels[i] = new PlayerLevel
            {
                xpRequirement = generatedXPs[i],
                reward = new Reward { consumables = [new Consumable(ConsumableType.Diamond, generatedRewards[i])] },
            };
        }

        playerLevels = levels;
    }

    public override IEnumerable<(string Name, BalancingParameters Parameters)> GetBalancingParameters()
    {
        yield return (nameof(xpRequirementParameters), xpRequirementParameters);
        yield return (nameof(rewardParameters), rewardParameters);
    }

    /// <summary>What the game needs of the stored table: requirements that rise, and rewards it can pay.</summary>
    private static void Check(PlayerDataSO asset, DataCheck check)
    {
        var levels = asset.playerLevels ?? [];
        if (!check.Require(levels.Length > 0, "playerLevels", "is empty; run calculate to build the table"))
            return;
        var previous = 0;
        for (var i = 0; i < levels.Length; i++)
        {
            var at = string.Create(CultureInfo.InvariantCulture, $"playerLevels[{i}]");
            if (!check.Require(levels[i] != null, at, "is null"))
                return;
            var requirement = levels[i].xpRequirement;
            check.Require(requirement > previous, at + ".xpRequirement", string.Create(CultureInfo.InvariantCulture,
                $"{requirement} does not rise above the level before ({previous}); requirements are running totals of XP"));
            previous = requirement;
            var consumables = levels[i].reward?.consumables ?? [];
            for (var c = 0; c < consumables.Length; c++)
            {
                var where = string.Create(CultureInfo.InvariantCulture, $"{at}.reward.consumables[{c}]");
                if (!check.Require(consumables[c] != null, where, "is null"))
                    continue;
                check.Require(Enum.IsDefined(consumables[c].type), where + ".type", $"{(int)consumables[c].type} is not a currency");
                check.Require(float.IsFinite(consumables[c].value) && consumables[c].value >= 0f, where + ".value", "is not an amount of 0 or more");
            }
        }
    }
}
