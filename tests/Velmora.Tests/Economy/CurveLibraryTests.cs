/*
 * Checks the curve set loaded from the data folder: the types found in it must match the enum one
 * for one, and a curve must start at 0, end at 1, hit its formula's values in between and never
 * fall from one hundredth to the next. The set is loaded once into a static field that both tests
 * only read.
 */
using Velmora.Economy;

namespace Velmora.Tests.Economy;

public class CurveLibraryTests
{
    private static readonly CurveSO Library = CurvesFile.Instance.Load(DataFolders.Data);

    // Each shape at a quarter, a half and three quarters: t, t², t³ and their mirrors
    // 1 − (1 − t)² and 1 − (1 − t)³.
    [Theory]
    [InlineData(CurveType.Linear, 0.25f, 0.5f, 0.75f)]
    [InlineData(CurveType.Exponential2, 0.0625f, 0.25f, 0.5625f)]
    [InlineData(CurveType.Exponential3, 0.015625f, 0.125f, 0.421875f)]
    [InlineData(CurveType.Log2, 0.4375f, 0.75f, 0.9375f)]
    [InlineData(CurveType.Log3, 0.578125f, 0.875f, 0.984375f)]
    public void ShapesAreWhatTheirNamesSay(CurveType type, float quarter, float half, float threeQuarters)
    {
        var curve = Library.GetCurve(type);
        Assert.NotNull(curve);
        Assert.Equal(0f, curve.Evaluate(0f));
        Assert.Equal(1f, curve.Evaluate(1f));
        Assert.Equal(quarter, curve.Evaluate(0.25f), 5);
        Assert.Equal(half, curve.Evaluate(0.5f), 5);
        Assert.Equal(threeQuarters, curve.Evaluate(0.75f), 5);

        // The three inner points could miss a dip between them, so the curve is also walked in
        // steps of 0.01. Equal neighbours pass, so a flat stretch is allowed.
        float previous = 0f;
        for (int i = 1; i <= 100; i++)
        {
            float value = curve.Evaluate(i / 100f);
            Assert.True(value >= previous, $"{type} falls between {(i - 1) / 100f} and {i / 100f}");
            previous = value;
        }
    }

    [Fact]
    public void EveryCurveTypeHasExactlyOneShape()
    {
        // GetValues lists the enum in ascending order, so the file's own order does not matter
        // once its types are sorted. A missing or doubled type changes the sequence and fails.
        Assert.Equal(Enum.GetValues<CurveType>(), Library.curvesArray.Select(c => c.curveType).Order());
    }
}
