using System.Globalization;
using Velmora.Economy;

namespace Velmora.Core;

// The player's XP and level: XP only grows; passing a level's requirement pays its reward.
public sealed partial class GameManager
{
    /// <summary>The player-level table (designer data).</summary>
    public PlayerDataSO? playerDataSO;

    /// <summary>Total XP collected.</summary>
    public int currentPlayerXP { get; private set; }

    /// <summary>Levels of the table passed, from 0; the table's length at the top level.</summary>
    public int Player_Level { get; private set; }

    /// <summary>Not used.</summary>
    public bool Redeemed_Reward { get; set; }

    private PlayerLevel[] Levels => playerDataSO?.playerLevels ?? [];

    /// <summary>True once every level of the table is passed.</summary>
    public bool IsTopLevel => Player_Level >= Levels.Length;

    /// <summary>Takes <paramref name="xp"/> as the total and works out the level from it; pays nothing.</summary>
    public void LoadPlayerStatus(int xp)
    {
        currentPlayerXP = xp;
        CalculatePlayerLevel();
    }

    /// <summary>Adds the XP, pays the reward of every level it passes, in order, and announces the gain once.</summary>
    public void GainPlayerXP(int amountToGain)
    {
        // A total past the largest whole number stays there rather than wrapping to a negative one.
        currentPlayerXP = (int)Math.Clamp((long)currentPlayerXP + amountToGain, 0L, int.MaxValue);
        var levels = Levels;
        while (Player_Level < levels.Length && currentPlayerXP >= levels[Player_Level].xpRequirement)
        {
            GainReward();
            Player_Level++;
        }

        OnXPGained.Raise();
    }

    /// <summary>Pays the reward of the level being passed: diamonds to the diamonds, anything else to the money.</summary>
    public void GainReward()
    {
        var levels = Levels;
        var currencies = ConsumableManager.Instance;
        if (Player_Level >= levels.Length || currencies == null)
            return;
        foreach (var consumable in levels[Player_Level].reward.consumables)
        {
            if (consumable.type == ConsumableType.Diamond)
                currencies.diamond.Increment(consumable.value);
            else
                currencies.money.Increment(consumable.value);
        }
    }

    /// <summary>The level is the number of requirements the XP has reached.</summary>
    public void CalculatePlayerLevel()
    {
        var passed = 0;
        foreach (var level in Levels)
        {
            if (level.xpRequirement <= currentPlayerXP)
                passed++;
        }

        Player_Level = passed;
    }

    /// <summary>What passing the next level pays; an empty reward at the top level.</summary>
    public Reward GetNextlevelReward() => IsTopLevel ? new Reward() : Levels[Player_Level].reward;

    /// <summary>"XP/next requirement", or "-/-" at the top level.</summary>
    public string GetCurrentXPAsString() =>
        IsTopLevel ? "-/-" : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", currentPlayerXP, Levels[Player_Level].xpRequirement);

    /// <summary>How far the XP has come from the level passed last to the next one, 0 to 1; 0 at the top level and at no XP.</summary>
    public float GetNextLevelCompletionRatio()
    {
        var levels = Levels;
        if (IsTopLevel || currentPlayerXP == 0)
            return 0f;
        float previous = Player_Level == 0 ? 0 : levels[Player_Level - 1].xpRequirement;
        float next = levels[Player_Level].xpRequirement;
        return (currentPlayerXP - previous) / (next - previous);
    }

    /// <summary>Nothing to do.</summary>
    public void LoadUpgradables(int[] upgradeLevels)
    {
    }
}
