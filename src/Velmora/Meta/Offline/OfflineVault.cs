using Velmora.Core;
using Velmora.Economy;
using Velmora.Economy.Upgrades;

namespace Velmora.Meta.Offline;

/// <summary>
/// The vault: how many hours away from the game are paid on return. Bought with money like the
/// other upgrades; its level is the record's <c>offlineTimeLevel</c>, which a prestige clears.
/// </summary>
public sealed class OfflineVault : MoneyUpgradable
{
    /// <summary>The vault's table under data/tables/.</summary>
    public static readonly TableFile<UpgradesSO> Table = UpgradesSO.File("tables/upgrade_vault.json");

    /// <summary>Hours away paid at the current level.</summary>
    public float hoursKept = 1f;

    /// <summary>Seconds away paid at the current level.</summary>
    public double SecondsKept => hoursKept * 3600d;

    public override void Setup() => hoursKept = GetUpgradeValue(UpgradeType.Capacity);

    protected override int ReadSavedLevel(PlayerData record) => record.offlineTimeLevel;

    protected override void WriteSavedLevel(PlayerData record, int level) => record.offlineTimeLevel = level;
}
