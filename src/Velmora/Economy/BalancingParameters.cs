namespace Velmora.Economy;

/// <summary>How one table is built: its entries run from <see cref="minValue"/> (where the
/// curve reads 0) to <see cref="maxValue"/> (where it reads 1) along a shape of the curve
/// library. Held by value inside the table assets.</summary>
public struct BalancingParameters
{
    public float minValue = 0f;
    public float maxValue = 0f;

    /// <summary>Number of entries in the table.</summary>
    public int divisions = 8;

    /// <summary>Integer tables are rounded up to a multiple of this.</summary>
    public int roundFactor = 5;

    /// <summary>True: integer table; false: float table with two decimals.</summary>
    public bool roundToInt = true;

    public CurveType curveType = CurveType.Linear;

    public BalancingParameters()
    {
    }
}
