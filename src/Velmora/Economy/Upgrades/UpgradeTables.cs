using Velmora.Data;
using Velmora.Engine;

namespace Velmora.Economy.Upgrades;

/// <summary>One upgradable bought with money: the key its level is saved under, its table, and its class.</summary>
public sealed record UpgradeKind(string Key, TableFile<UpgradesSO> Table, Func<GameObject, Upgradable> AddTo);

/// <summary>The upgradables bought with money and their tables under data/tables/.</summary>
public static class UpgradeTables
{
    public static readonly TableFile<UpgradesSO> Volley = UpgradesSO.File("tables/upgrade_volley.json");
    public static readonly TableFile<UpgradesSO> Power = UpgradesSO.File("tables/upgrade_power.json");
    public static readonly TableFile<UpgradesSO> Nerve = UpgradesSO.File("tables/upgrade_nerve.json");
    public static readonly TableFile<UpgradesSO> Bounty = UpgradesSO.File("tables/upgrade_bounty.json");
    public static readonly TableFile<UpgradesSO> Builder = UpgradesSO.File("tables/upgrade_builder.json");

    /// <summary>Every upgradable, in the order they are made; the keys are what data/upgrades.json names them by.</summary>
    public static IReadOnlyList<UpgradeKind> Kinds { get; } =
    [
        new("Volley", Volley, go => go.AddComponent<VolleyUpgrade>()),
        new("Power", Power, go => go.AddComponent<PowerUpgrade>()),
        new("Nerve", Nerve, go => go.AddComponent<NerveUpgrade>()),
        new("Bounty", Bounty, go => go.AddComponent<BountyUpgrade>()),
        new("Builder", Builder, go => go.AddComponent<BuilderUpgrade>()),
        new("Vault", Meta.Offline.OfflineVault.Table, go => go.AddComponent<Meta.Offline.OfflineVault>()),
    ];

    /// <summary>Every upgrade table, for the data catalogue.</summary>
    public static IReadOnlyList<IDataFile> Files { get; } = [Volley, Power, Nerve, Bounty, Builder, Meta.Offline.OfflineVault.Table];

    /// <summary>The upgradable with that key, or null.</summary>
    public static UpgradeKind? Find(string key)
    {
        foreach (var kind in Kinds)
        {
            if (string.Equals(kind.Key, key, StringComparison.Ordinal))
                return kind;
        }

        return null;
    }
}
