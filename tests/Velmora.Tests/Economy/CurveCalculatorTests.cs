/*
 * Pins the arithmetic that turns balancing parameters and a curve into tables. For a curve value
 * a, the blend is (1 - a) × minValue + a × maxValue, sampled at evenly spaced times from 0 to 1.
 * The integer table cuts the blend to a whole number and raises it to a multiple of roundFactor;
 * the float table rounds it to hundredths. StraightLine and Params supply simple inputs, and the
 * last tests check that settings no table can be built from are reported by FindProblems and
 * refused by both builders.
 */
using Velmora.Economy;
using Velmora.Engine;

namespace Velmora.Tests.Economy;

public class CurveCalculatorTests
{
    // A library whose only shape is the straight line a = t.
    private static CurveCalculator StraightLine() => new()
    {
        curveSO = new CurveSO
        {
            curvesArray = [new GeneralCurve { curveName = "line", curveType = CurveType.Linear, curve = AnimationCurve.Linear(0f, 0f, 1f, 1f) }],
        },
    };

    /// <summary>
    /// Leaves curveType at its default, which the straight-line library can serve; a test that
    /// needs another type sets it afterwards.
    /// </summary>
    private static BalancingParameters Params(float min, float max, int divisions = 8, int roundFactor = 5, bool roundToInt = true) => new()
    {
        minValue = min,
        maxValue = max,
        divisions = divisions,
        roundFactor = roundFactor,
        roundToInt = roundToInt,
    };

    /// <summary>
    /// Rounding up can pass maxValue. With a factor of 7, 10 leaves remainder 3 and becomes 14, and
    /// 100 leaves 2 and becomes 105. Zero divisions is a valid setting that gives an empty table.
    /// </summary>
    public static TheoryData<float, float, int, int, int[]> IntTables => new()
    {
        // The worked example, with round factors 5 and 1.
        { 10f, 100f, 8, 5, [10, 25, 35, 50, 65, 75, 90, 100] },
        { 10f, 100f, 8, 1, [10, 22, 35, 48, 61, 74, 87, 100] },
        // Every blend below the round factor rounds up to it.
        { 1f, 2f, 8, 5, [5, 5, 5, 5, 5, 5, 5, 5] },
        // A blend of exactly 0 is already a multiple and stays 0.
        { 0f, 10f, 3, 5, [0, 5, 10] },
        { 0f, 0f, 4, 5, [0, 0, 0, 0] },
        // Negative blends: truncation goes toward zero (−22.86 → −22, not −23) and the
        // remainder keeps the dividend's sign (−22 % 5 = −2, so r = 7 and the entry is −15).
        { -10f, -100f, 8, 5, [-10, -15, -35, -40, -55, -65, -80, -100] },
        { 10f, 100f, 2, 7, [14, 105] },
        { 10f, 100f, 0, 5, [] },
    };

    [Theory]
    [MemberData(nameof(IntTables))]
    public void IntegerTable(float min, float max, int divisions, int roundFactor, int[] expected)
    {
        Assert.Equal(expected, StraightLine().CalculateIntParameters(Params(min, max, divisions, roundFactor)));
    }

    public static TheoryData<float, float, int, float[]> FloatTables => new()
    {
        // The worked example; the round factor plays no part.
        { 10f, 100f, 8, [10f, 22.86f, 35.71f, 48.57f, 61.43f, 74.29f, 87.14f, 100f] },
        // The middle blends are exactly 0.125, 0.375 and −0.125: halves go to the even hundredth.
        { 0f, 0.25f, 3, [0f, 0.12f, 0.25f] },
        { 0f, 0.75f, 3, [0f, 0.38f, 0.75f] },
        { 0f, -0.25f, 3, [0f, -0.12f, -0.25f] },
        { 10f, 100f, 0, [] },
    };

    [Theory]
    [MemberData(nameof(FloatTables))]
    public void FloatTable(float min, float max, int divisions, float[] expected)
    {
        // A roundFactor of 3 would turn the first 10 into 12 if the float builder applied it, so
        // the expected values also show that it does not.
        Assert.Equal(expected, StraightLine().CalculateFloatParameters(Params(min, max, divisions, roundFactor: 3, roundToInt: false)));
    }

    [Fact]
    public void InspectionValuesShowTheLastEntry()
    {
        // The line ends at 0.52, so the last entry is not a round number: s = 0.48 × 10 = 4.8,
        // blend = 4.8 + 0.52 × 100 = 56.8, raw 56, r = 5 − 1 = 4, rounded up to 60.
        var calculator = new CurveCalculator
        {
            curveSO = new CurveSO { curvesArray = [new GeneralCurve { curveType = CurveType.Log2, curve = AnimationCurve.Linear(0f, 0f, 1f, 0.52f) }] },
        };
        var p = Params(10f, 100f, 4);
        p.curveType = CurveType.Log2;

        // The builder leaves its working values in public fields that the next call overwrites, so
        // they are checked before the float builder runs.
        Assert.Equal(60, calculator.CalculateIntParameters(p)[^1]);
        Assert.Equal(0.52f, calculator.evaluateValue, 5);
        Assert.Equal(4.8f, calculator.sumFactor, 4);
        Assert.Equal(56f, calculator.finalValueRaw);
        Assert.Equal(4f, calculator.remainder);
        Assert.Equal(60f, calculator.finalValueRounded);

        Assert.Equal(56.8f, calculator.CalculateFloatParameters(p)[^1]);
        // The same field held 56 after the integer run, because there it is taken after the cut to
        // a whole number; here the fraction remains.
        Assert.Equal(56.8f, calculator.finalValueRaw, 4);
        Assert.Equal(56.8f, calculator.finalValueRounded);
    }

    [Fact]
    public void BuildersUseTheFirstCurveOfTheRequestedType()
    {
        var calculator = new CurveCalculator
        {
            curveSO = new CurveSO
            {
                curvesArray =
                [
                    new GeneralCurve { curveType = CurveType.Linear, curve = AnimationCurve.Linear(0f, 0f, 1f, 1f) },
                    new GeneralCurve { curveType = CurveType.Log3, curve = AnimationCurve.Linear(0f, 1f, 1f, 0f) },
                    new GeneralCurve { curveType = CurveType.Log3, curve = AnimationCurve.Linear(0f, 0f, 1f, 1f) },
                ],
            },
        };
        var p = Params(0f, 100f, 3);
        p.curveType = CurveType.Log3;
        // The first Log3 curve falls from 1 to 0, giving 100, 50, 0; the second rises and would
        // give 0, 50, 100. All three are multiples of the default factor 5, so rounding does not
        // blur the result.
        Assert.Equal(new[] { 100, 50, 0 }, calculator.CalculateIntParameters(p));
        // A type without a curve gives null from the lookup, whereas the builders throw for it.
        Assert.Null(calculator.curveSO.GetCurve(CurveType.Exponential2));
    }

    /// <summary>
    /// Each row holds the field, a text the message must contain and the parameters. Divisions are
    /// bounded above as well as below, and a roundFactor of 0 is refused even with roundToInt off.
    /// Exponential3 is a real type without a curve in the library, while 9 is not a defined type at
    /// all.
    /// </summary>
    public static TheoryData<string, string, BalancingParameters> RefusedSettings
    {
        get
        {
            var missingCurve = Params(10f, 100f);
            missingCurve.curveType = CurveType.Exponential3;
            var undefinedCurve = Params(10f, 100f);
            undefinedCurve.curveType = (CurveType)9;
            return new()
            {
                { "divisions", "1", Params(10f, 100f, divisions: 1) },
                { "divisions", "-3", Params(10f, 100f, divisions: -3) },
                { "divisions", "2000000000", Params(10f, 100f, divisions: 2_000_000_000) },
                { "roundFactor", "0", Params(10f, 100f, roundFactor: 0) },
                { "roundFactor", "0", Params(10f, 100f, roundFactor: 0, roundToInt: false) },
                { "curveType", "Exponential3", missingCurve },
                { "curveType", "9", undefinedCurve },
            };
        }
    }

    [Theory]
    [MemberData(nameof(RefusedSettings))]
    public void SettingsNoTableCanBeBuiltFromAreNamedAndRefused(string field, string mentioned, BalancingParameters p)
    {
        var asset = new PriceSO { curveSO = StraightLine().curveSO, balancingParameters_Price = p };

        // Single also requires that one bad setting does not bring up further problems.
        var problem = Assert.Single(asset.FindProblems());
        Assert.Equal("balancingParameters_Price." + field, problem.Parameter);
        Assert.Contains(mentioned, problem.Problem);

        // The builders check for themselves, so calling them without FindProblems still ends in an
        // exception and not in a wrong table.
        var calculator = StraightLine();
        Assert.Throws<ArgumentException>(() => calculator.CalculateIntParameters(p));
        Assert.Throws<ArgumentException>(() => calculator.CalculateFloatParameters(p));
    }

    [Fact]
    public void EveryProblemOfARecordIsListed()
    {
        var p = Params(1f, 2f, divisions: 1, roundFactor: 0);
        p.curveType = CurveType.Log2;
        var asset = new PriceSO { curveSO = StraightLine().curveSO, balancingParameters_Price = p };
        // The sequences are compared in order, so the problems must come as curveType, divisions,
        // roundFactor, and finding the first may not end the search.
        Assert.Equal(
            new[] { "balancingParameters_Price.curveType", "balancingParameters_Price.divisions", "balancingParameters_Price.roundFactor" },
            asset.FindProblems().Select(x => x.Parameter));
    }
}
