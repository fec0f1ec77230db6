/*
 * Pins the arithmetic and lookup rules of the core helpers with exact values, covering rounding at
 * halves, halving of negative numbers, a percentage, and what reading an absent key does to a
 * MultiKeyDictionary.
 */
using System.Numerics;
using Velmora.Core;

namespace Velmora.Tests.Core;

public sealed class UtilitiesTests
{
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(-3.5f, -4)]
    [InlineData(0.5f, 0)]
    [InlineData(1.49f, 1)]
    [InlineData(-0.51f, -1)]
    public void RoundVectorRoundsHalvesToEven(float component, int expected)
    {
        Assert.Equal(new Vector3Int(expected, expected, expected), Utilities.RoundVector(new Vector3(component, component, component)));
    }

    /// <summary>
    /// Truncation shows in the odd values: 5 gives 2 and -5 gives -2, where flooring would give -3.
    /// </summary>
    [Theory]
    [InlineData(5f, 2)]
    [InlineData(-5f, -2)]
    [InlineData(4.6f, 2)]
    [InlineData(-1f, 0)]
    [InlineData(2.5f, 1)]
    [InlineData(-6.5f, -3)]
    public void VectorToMatrizIndexHalvesTowardZero(float component, int expected)
    {
        Assert.Equal(new Vector3Int(expected, 0, -expected), Utilities.VectorToMatrizIndex(new Vector3(component, 0.4f, -component)));
    }

    /// <summary>
    /// 250 × 15 / 100 = 37.5.
    /// </summary>
    [Fact]
    public void CalculatePercentageIsAShareOfAHundred() => Assert.Equal(37.5f, Utilities.CalculatePercentage(250f, 15f));

    [Fact]
    public void ReadingAnAbsentOuterKeyStoresAnEmptyInnerDictionary()
    {
        var map = new MultiKeyDictionary<string, int, float>();
        Assert.False(map.ContainsKey("a", 1));
        Assert.False(map.ContainsKey("a"));

        // This read is what stores the inner dictionary, so both ContainsKey checks for absence
        // must come before it.
        var inner = map["a"];

        Assert.Empty(inner);
        Assert.True(map.ContainsKey("a"));
        Assert.Same(inner, map["a"]);
        Assert.False(map.ContainsKey("a", 1));
        map["a", 1] = 2.5f;
        Assert.True(map.ContainsKey("a", 1));
        Assert.Equal(2.5f, inner[1]);
        Assert.False(map.ContainsKey("b", 1));
    }
}
