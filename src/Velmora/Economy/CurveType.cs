namespace Velmora.Economy;

/// <summary>The shapes of the curve library; a table's entries follow one of them.</summary>
public enum CurveType
{
    Linear = 0,
    Exponential2 = 1,
    Exponential3 = 2,
    Log2 = 3,
    Log3 = 4,
}
