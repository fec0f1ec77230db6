using System.Globalization;
using System.Text.Json.Serialization;
using Velmora.Core;
using Velmora.Data;

namespace Velmora.Economy.Upgrades;

/// <summary>
/// An upgrade table asset: the price of each level and the value of each kind of upgrade per
/// level, built by "calculate" from their balancing parameters. The game reads the stored tables.
/// </summary>
public sealed class UpgradesSO : CurveCalculator
{
    /// <summary>The "kind" every upgrade table file names.</summary>
    public const string Kind = "Upgrades";

    public UpgradesInfo upgradesInfo = new();

    // Scratch tables of the last build; not stored with the asset.
    [JsonIgnore]
    public int[] intArray = [];
    [JsonIgnore]
    public float[] floatArray = [];

    /// <summary>The table file at <paramref name="fileName"/> under the data folder, with the checks of its stored tables.</summary>
    public static TableFile<UpgradesSO> File(string fileName) => new(fileName, Kind, Check);

    /// <summary>Rebuilds the price table, then each value table whose maximum is not 0 (those keep their stored values).</summary>
    public override void Calculate()
    {
        upgradesInfo.price = CalculateIntParameters(upgradesInfo.balancingParameters);
        foreach (var upgrade in upgradesInfo.upgrades)
        {
            if (upgrade == null || upgrade.balancingParameters.maxValue == 0f)
                continue;
            if (upgrade.balancingParameters.roundToInt)
            {
                intArray = CalculateIntParameters(upgrade.balancingParameters);
                var values = new float[intArray.Length];
                for (var i = 0; i < values.Length; i++)
                    values[i] = intArray[i];
                upgrade.values = values;
            }
            else
            {
                floatArray = CalculateFloatParameters(upgrade.balancingParameters);
                upgrade.values = floatArray;
            }
        }
    }

    public override IEnumerable<(string Name, BalancingParameters Parameters)> GetBalancingParameters()
    {
        yield return ("upgradesInfo.balancingParameters", upgradesInfo.balancingParameters);
        var upgrades = upgradesInfo.upgrades ?? [];
        for (var i = 0; i < upgrades.Length; i++)
        {
            // A kind whose maximum is 0 is never rebuilt, so its settings do not matter.
            if (upgrades[i] is { } upgrade && upgrade.balancingParameters.maxValue != 0f)
                yield return (string.Create(CultureInfo.InvariantCulture, $"upgradesInfo.upgrades[{i}].balancingParameters"), upgrade.balancingParameters);
        }
    }

    /// <summary>What the running game needs of the stored tables: a name, icons it can draw, a price per level and a value per level of each kind.</summary>
    private static void Check(UpgradesSO asset, DataCheck check)
    {
        var info = asset.upgradesInfo;
        if (!check.Require(info != null, "upgradesInfo", "is missing"))
            return;
        check.NotEmpty(info!.name, "upgradesInfo.name");
        check.Require(Enum.IsDefined(info.consumableType), "upgradesInfo.consumableType", $"{(int)info.consumableType} is not a currency");
        var icons = info.icons ?? [];
        if (check.Require(icons.Length > 0, "upgradesInfo.icons", "lists no icons; one per band of 5 levels is shown"))
        {
            for (var i = 0; i < icons.Length; i++)
                check.Require(Sprites.IndexOf(icons[i] ?? "") >= 0, $"upgradesInfo.icons[{i}]", $"\"{icons[i]}\" is not one of the game's sprites");
        }

        var price = info.price ?? [];
        if (!check.Require(price.Length > 0, "upgradesInfo.price", "is empty; run calculate to build the table"))
            return;
        for (var i = 0; i < price.Length; i++)
            check.AtLeast(price[i], 0, $"upgradesInfo.price[{i}]");

        var upgrades = info.upgrades ?? [];
        for (var i = 0; i < upgrades.Length; i++)
        {
            var at = string.Create(CultureInfo.InvariantCulture, $"upgradesInfo.upgrades[{i}]");
            if (!check.Require(upgrades[i] != null, at, "is null"))
                continue;
            var upgrade = upgrades[i];
            check.Require(Enum.IsDefined(upgrade.type), at + ".type", $"{(int)upgrade.type} is not a kind of upgrade");
            var values = upgrade.values ?? [];
            check.Require(values.Length == price.Length, at + ".values",
                string.Create(CultureInfo.InvariantCulture, $"has {values.Length} entries for the {price.Length} levels of the price table; run calculate"));
            for (var v = 0; v < values.Length; v++)
                check.Require(float.IsFinite(values[v]), string.Create(CultureInfo.InvariantCulture, $"{at}.values[{v}]"), "is not a finite number");
        }
    }
}
