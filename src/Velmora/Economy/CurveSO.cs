using Velmora.Data;
using Velmora.Engine;

namespace Velmora.Economy;

/// <summary>The curve library shared by every table asset (designer data, data/curves.json).</summary>
public sealed class CurveSO
{
    public GeneralCurve[] curvesArray = [];

    /// <summary>The curve of the first entry of that type, or null when none has it.</summary>
    public AnimationCurve? GetCurve(CurveType type)
    {
        if (curvesArray == null)
            return null;
        foreach (var entry in curvesArray)
        {
            if (entry != null && entry.curveType == type)
                return entry.curve;
        }
        return null;
    }
}

/// <summary>data/curves.json: the curve library.</summary>
public sealed class CurvesFile : DataFile<CurveSO>
{
    public static readonly CurvesFile Instance = new();

    private CurvesFile()
        : base("curves.json")
    {
    }

    protected override bool TryRead(string text, out CurveSO record, out DataError error) => TableJson.TryRead(text, DisplayName, out record, out error);

    protected override void Validate(CurveSO record, DataCheck check) =>
        check.Require(record.curvesArray is { Length: > 0 }, nameof(record.curvesArray), "the curve library lists no curves");
}
