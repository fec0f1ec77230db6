/*
 * Tests how PriceSO builds its price tables from a curve and balancing parameters, and how
 * GetPrice reads them. Asset makes a small price list, Calculate must run before the tables are
 * checked, and the rounding mode decides which tables are rewritten.
 */
using Velmora.Economy;
using Velmora.Engine;

namespace Velmora.Tests.Economy;

public class PriceSOTests
{
    /// <summary>
    /// The integer table starts as 1, 2, 3, values no build here produces, so a test can tell a
    /// rewritten table from an untouched one.
    /// </summary>
    private static PriceSO Asset(bool roundToInt, int divisions = 8) => new()
    {
        curveSO = new CurveSO { curvesArray = [new GeneralCurve { curveType = CurveType.Linear, curve = AnimationCurve.Linear(0f, 0f, 1f, 1f) }] },
        balancingParameters_Price = new BalancingParameters { minValue = 10f, maxValue = 100f, divisions = divisions, roundFactor = 5, roundToInt = roundToInt },
        intArray_Value = [1, 2, 3],
    };

    [Fact]
    public void IntegerBuildStoresTheEntriesInBothTables()
    {
        var asset = Asset(roundToInt: true);
        asset.Calculate();
        // Rounding is not simply to the nearest multiple of 5: where the float build has 61.43 and
        // 87.14, this one has 65 and 90, yet 35.71 goes down to 35.
        Assert.Equal(new[] { 10, 25, 35, 50, 65, 75, 90, 100 }, asset.intArray_Value);
        Assert.Equal(new[] { 10f, 25f, 35f, 50f, 65f, 75f, 90f, 100f }, asset.floatArray_Value);
    }

    [Fact]
    public void FloatBuildLeavesTheIntegerTableAsItWas()
    {
        var asset = Asset(roundToInt: false);
        asset.Calculate();
        // Entry i is 10 + 90 × i / 7, kept to two decimals: entry 1 is 22.857, stored as 22.86.
        Assert.Equal(new[] { 10f, 22.86f, 35.71f, 48.57f, 61.43f, 74.29f, 87.14f, 100f }, asset.floatArray_Value);
        Assert.Equal(new[] { 1, 2, 3 }, asset.intArray_Value);
    }

    [Fact]
    public void ZeroDivisionsGiveEmptyTables()
    {
        var asset = Asset(roundToInt: true, divisions: 0);
        asset.Calculate();
        Assert.Empty(asset.intArray_Value);
        Assert.Empty(asset.floatArray_Value);
        // With no entries even index 0 is out of range, and the answer is -1 rather than an
        // exception.
        Assert.Equal(-1f, asset.GetPrice(0));
    }

    [Theory]
    [InlineData(0, 10f)]
    [InlineData(1, 22.86f)]
    [InlineData(7, 100f)]
    [InlineData(8, -1f)]   // one past the last entry
    [InlineData(500, -1f)]
    [InlineData(-1, -1f)]
    public void GetPriceReadsTheFloatTable(int index, float expected)
    {
        var asset = Asset(roundToInt: false);
        asset.Calculate();
        Assert.Equal(expected, asset.GetPrice(index));
    }
}
