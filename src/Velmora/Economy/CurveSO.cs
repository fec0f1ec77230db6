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
