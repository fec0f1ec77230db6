using System.Text.Json.Serialization;
using Velmora.Engine;

namespace Velmora.Economy;

/// <summary>A setting of a table asset that no table can be built from: the parameter's place
/// in the asset (for example "balancingParameters_Price.divisions") and what is wrong.</summary>
public readonly record struct BalancingProblem(string Parameter, string Problem);

/// <summary>
/// The base of every table asset: builds integer and two-decimal tables from balancing
/// parameters and the curve library. Building happens only when a designer runs "Calculate";
/// the running game reads the stored tables.
/// </summary>
public class CurveCalculator
{
    /// <summary>More entries than this are taken for a typo rather than built.</summary>
    public const int MaxDivisions = 1_000_000;

    /// <summary>The curve library; the loader fills it in, it is not stored with the asset.</summary>
    [JsonIgnore]
    public CurveSO? curveSO;

    // The intermediate results of the last entry built, for a designer inspecting a build.
    [JsonIgnore]
    public float evaluateValue;
    [JsonIgnore]
    public float sumFactor;
    [JsonIgnore]
    public float finalValueRaw;
    [JsonIgnore]
    public float finalValueRounded;
    [JsonIgnore]
    public float remainder;

    /// <summary>Rebuilds the asset's tables; each table asset overrides it.</summary>
    public virtual void Calculate()
    {
    }

    /// <summary>The parameter records <see cref="Calculate"/> builds from, each named by its
    /// place in the asset, so settings can be checked before anything is built.</summary>
    public virtual IEnumerable<(string Name, BalancingParameters Parameters)> GetBalancingParameters() => [];

    /// <summary>Every setting of this asset that no table can be built from, in the order of
    /// <see cref="GetBalancingParameters"/>.</summary>
    public IReadOnlyList<BalancingProblem> FindProblems()
    {
        var problems = new List<BalancingProblem>();
        foreach (var (name, parameters) in GetBalancingParameters())
        {
            foreach (var (field, problem) in Check(parameters, curveSO))
                problems.Add(new BalancingProblem(name + "." + field, problem));
        }
        return problems;
    }

    /// <summary>The integer table: <c>p.divisions</c> entries, each the blend truncated and
    /// rounded up to a multiple of <c>p.roundFactor</c>.</summary>
    /// <exception cref="ArgumentException">The settings are not valid (see <see cref="FindProblems"/>).</exception>
    public int[] CalculateIntParameters(BalancingParameters p)
    {
        var curve = RequireCurve(p);
        var table = new int[p.divisions];
        float roundFactor = p.roundFactor;
        for (int i = 0; i < table.Length; i++)
        {
            float blend = Blend(curve, p, i);

            float raw = (int)blend;
            finalValueRaw = raw;

            // % on floats keeps the sign of the dividend, like fmod.
            float r = roundFactor - raw % roundFactor;
            if (r == roundFactor)
                r = 0f;
            remainder = r;

            float up = raw + r;
            finalValueRounded = up;
            table[i] = (int)up;
        }
        return table;
    }

    /// <summary>The float table: <c>p.divisions</c> entries, each the blend rounded to
    /// hundredths, halves to the even hundredth.</summary>
    /// <exception cref="ArgumentException">The settings are not valid (see <see cref="FindProblems"/>).</exception>
    public float[] CalculateFloatParameters(BalancingParameters p)
    {
        var curve = RequireCurve(p);
        var table = new float[p.divisions];
        for (int i = 0; i < table.Length; i++)
        {
            float blend = Blend(curve, p, i);
            finalValueRaw = blend;

            float hundredths = blend * 100f;
            float entry = MathF.Round(hundredths, MidpointRounding.ToEven) / 100f;
            finalValueRounded = entry;
            table[i] = entry;
        }
        return table;
    }

    // Entry i's point on the curve, blended between the two ends; all in single precision.
    private float Blend(AnimationCurve curve, BalancingParameters p, int i)
    {
        float t = (float)i / (float)(p.divisions - 1);
        float a = curve.Evaluate(t);
        evaluateValue = a;
        float s = (1f - a) * p.minValue;
        sumFactor = s;
        return s + a * p.maxValue;
    }

    private AnimationCurve RequireCurve(BalancingParameters p)
    {
        foreach (var (field, problem) in Check(p, curveSO))
            throw new ArgumentException($"{field}: {problem}", nameof(p));
        return curveSO!.GetCurve(p.curveType)!;
    }

    private static IEnumerable<(string Field, string Problem)> Check(BalancingParameters p, CurveSO? library)
    {
        if (library?.GetCurve(p.curveType) == null)
            yield return (nameof(p.curveType), $"{CurveName(p.curveType)} has no curve in the curve library");
        if (p.divisions < 0)
            yield return (nameof(p.divisions), $"{p.divisions} is not a number of entries; use 0 or more");
        else if (p.divisions == 1)
            yield return (nameof(p.divisions), "1 leaves the curve no step from its start to its end; use 0, or 2 and more");
        else if (p.divisions > MaxDivisions)
            yield return (nameof(p.divisions), $"{p.divisions} entries are more than a table holds (at most {MaxDivisions})");
        if (p.roundFactor == 0)
            yield return (nameof(p.roundFactor), "0 is not a multiple to round to; use 1 to keep whole numbers as they are");
    }

    private static string CurveName(CurveType type) =>
        Enum.IsDefined(type) ? type.ToString() : $"curve type {(int)type}";
}
