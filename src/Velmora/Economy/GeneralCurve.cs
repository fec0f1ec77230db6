using Velmora.Engine;

namespace Velmora.Economy;

/// <summary>One shape of the curve library, evaluated on inputs from 0 to 1.</summary>
public sealed class GeneralCurve
{
    /// <summary>A label for designers; nothing reads it.</summary>
    public string curveName = "";
    public CurveType curveType;
    public AnimationCurve? curve;
}
