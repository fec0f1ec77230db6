using Velmora.Economy;

namespace Velmora.Economy.Upgrades;

/// <summary>The content of an upgrade table: what the upgradable is called, what its levels cost and what each kind of upgrade is worth per level.</summary>
public sealed class UpgradesInfo
{
    public string name = "";

    public string description = "";

    /// <summary>Sprite names, one per band of 5 levels; past the last band the last stays.</summary>
    public string[] icons = [];

    /// <summary>The currency that pays for levels.</summary>
    public ConsumableType consumableType;

    /// <summary>How <see cref="price"/> is built.</summary>
    public BalancingParameters balancingParameters = new();

    /// <summary>The price of buying the next level, at each level; its length minus 1 is the top level.</summary>
    public int[] price = [];

    public Upgrade[] upgrades = [];

    /// <summary>The first upgrade of that kind, or null when the table carries none.</summary>
    public Upgrade? GetUpgrade(UpgradeType type)
    {
        foreach (var upgrade in upgrades)
        {
            if (upgrade != null && upgrade.type == type)
                return upgrade;
        }

        return null;
    }
}
