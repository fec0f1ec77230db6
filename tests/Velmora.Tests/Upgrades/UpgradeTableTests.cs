/*
 * Checks upgrade tables built in memory, without the game scene. One test runs Calculate to turn
 * balancing parameters into prices and values; the others put a small hand-made table on an
 * Upgradable, load a level and read price, value and completion from it. Prices and values are
 * indexed by level, so a table of n prices has the levels 0 to n - 1.
 */
using Velmora.Economy;
using Velmora.Economy.Upgrades;
using Velmora.Engine;
using Velmora.Engine.Hosting;

namespace Velmora.Tests.Upgrades;

/// <summary>An upgrade table: its build from balancing parameters, and what an upgradable reads of it.</summary>
[Collection("App")]
public sealed class UpgradeTableTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets a host of its
    /// own and Dispose ends it.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A straight line from 0 to 1 spaces the calculated entries evenly between minimum and
    /// maximum, so the expected tables can be worked out by hand.
    /// </summary>
    private static readonly CurveSO Straight = new() { curvesArray = [new GeneralCurve { curveType = CurveType.Linear, curve = AnimationCurve.Linear(0f, 0f, 1f, 1f) }] };

    private static BalancingParameters Line(float min, float max, int divisions = 8, bool whole = true, int roundFactor = 5) =>
        new() { minValue = min, maxValue = max, divisions = divisions, roundFactor = roundFactor, roundToInt = whole, curveType = CurveType.Linear };

    /// <summary>A table of <paramref name="levels"/> prices (10, 20, ...) carrying the given kinds.</summary>
    private static UpgradesSO Table(int levels, params Upgrade[] upgrades) => new()
    {
        curveSO = Straight,
        upgradesInfo = new UpgradesInfo
        {
            name = "Test",
            price = [.. Enumerable.Range(1, levels).Select(i => i * 10)],
            upgrades = upgrades,
        },
    };

    private static Upgrade Kind(UpgradeType type, params float[] values) => new() { type = type, values = values };

    /// <summary>
    /// The table is assigned in the AddComponent callback, and the level is loaded only once the
    /// component has its table. The variable is filled by the time Build returns.
    /// </summary>
    private Upgradable On(UpgradesSO table, int level = 0)
    {
        Upgradable upgradable = null!;
        host.Build(() => upgradable = new GameObject("Upgradable").AddComponent<Upgradable>(u => u.upgradesSO = table));
        upgradable.Load(level);
        return upgradable;
    }

    [Fact]
    public void CalculateBuildsThePriceAndEachValueTableAndKeepsTheValuesOfAKindWhoseMaximumIsZero()
    {
        var table = new UpgradesSO
        {
            curveSO = Straight,
            upgradesInfo = new UpgradesInfo
            {
                balancingParameters = Line(10f, 100f),
                upgrades =
                [
                    new Upgrade { type = UpgradeType.Capacity, balancingParameters = Line(10f, 100f), values = [1f] },
                    new Upgrade { type = UpgradeType.Speed, balancingParameters = Line(10f, 100f, whole: false), values = [1f] },
                    new Upgrade { type = UpgradeType.Quality, balancingParameters = Line(10f, 0f), values = [3f, 4f] },
                ],
            },
        };

        table.Calculate();

        // Eight entries from 10 to 100 lie 90 / 7 = 12.86 apart. The whole-number tables hold
        // multiples of five, though not each the nearest one: 61.43 stands as 65.
        Assert.Equal([10, 25, 35, 50, 65, 75, 90, 100], table.upgradesInfo.price);
        Assert.Equal([10f, 25f, 35f, 50f, 65f, 75f, 90f, 100f], table.upgradesInfo.upgrades[0].values);
        // With whole off, the entries keep two decimals and the round factor of 5 has no effect.
        Assert.Equal([10f, 22.86f, 35.71f, 48.57f, 61.43f, 74.29f, 87.14f, 100f], table.upgradesInfo.upgrades[1].values);
        Assert.Equal([3f, 4f], table.upgradesInfo.upgrades[2].values);
        // A kind that is never rebuilt is not checked either.
        Assert.Equal(["upgradesInfo.balancingParameters", "upgradesInfo.upgrades[0].balancingParameters", "upgradesInfo.upgrades[1].balancingParameters"],
            table.GetBalancingParameters().Select(p => p.Name));
    }

    [Theory]
    [InlineData(0, false, 0f)]
    [InlineData(3, false, 42.857143f)]
    [InlineData(6, false, 85.71429f)]
    [InlineData(7, true, 100f)]
    public void EightPricesGiveLevelsZeroToSeven(int level, bool atTop, float percent)
    {
        var upgradable = On(Table(8), level);

        // Completion is the level over the top level: 3 / 7 gives 42.857 percent. The price is the
        // entry at the current level, so at level 7 it still reads the last one, 80.
        Assert.Equal(7, upgradable.GetUpgradeMaxLevel());
        Assert.Equal(atTop, upgradable.CheckMaxLevel());
        Assert.Equal(percent, upgradable.GetCompletionRatio(), 3);
        Assert.Equal((level + 1) * 10f, upgradable.GetUpgradePrice());
    }

    [Fact]
    public void ATableOfOneLevelIsCompleteInsteadOfDividingByZero()
    {
        // The top level is 0 here, so level over top level would be 0 / 0; the ratio has to read
        // 100 instead.
        var upgradable = On(Table(1));

        Assert.Equal(0, upgradable.GetUpgradeMaxLevel());
        Assert.True(upgradable.CheckMaxLevel());
        Assert.Equal(100f, upgradable.GetCompletionRatio());
    }

    [Fact]
    public void AKindTheTableDoesNotCarryReadsOneAndTheFirstOfAKindWins()
    {
        // Level 1 picks the second entry: 2 from the first Speed kind, where the second kind would
        // give 9.
        var upgradable = On(Table(3, Kind(UpgradeType.Speed, 1.5f, 2f, 3f), Kind(UpgradeType.Speed, 9f, 9f, 9f)), level: 1);

        Assert.Equal(2f, upgradable.GetUpgradeValue(UpgradeType.Speed));
        Assert.Equal(1f, upgradable.GetUpgradeValue(UpgradeType.Capacity));
        Assert.Null(upgradable.upgradesSO!.upgradesInfo.GetUpgrade(UpgradeType.Frequency));
        // The base changes nothing and asks nothing.
        Assert.True(upgradable.IsUpgradableUnlocked());
        Assert.Equal(0, upgradable.UpgradablePrice());
    }

    /// <summary>
    /// The index is level / 5 in whole numbers, capped at the last icon: level 12 gives 2, which
    /// three icons allow and two icons cut to 1.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 0)]
    [InlineData(4, 2, 0)]
    [InlineData(5, 2, 1)]
    [InlineData(12, 2, 1)]
    [InlineData(12, 3, 2)]
    [InlineData(40, 3, 2)]
    [InlineData(7, 1, 0)]
    public void ANewIconEveryFiveLevelsAndTheLastOneBeyond(int level, int icons, int shown) =>
        Assert.Equal(shown, UpgradeButton.IconIndex(level, icons));
}
