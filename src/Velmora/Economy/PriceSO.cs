namespace Velmora.Economy;

/// <summary>A price table asset: one table, integer or two-decimal, read through <see cref="GetPrice"/>.</summary>
public sealed class PriceSO : CurveCalculator
{
    /// <summary>data/tables/prices.json.</summary>
    public static readonly TableFile<PriceSO> PricesFile = new("tables/prices.json", "Price");

    public BalancingParameters balancingParameters_Price = new();

    /// <summary>The table callers read (integer tables are stored here too, as floats).</summary>
    public float[] floatArray_Value = [];

    /// <summary>The integer entries, when the table is integer; a float build leaves them as they were.</summary>
    public int[] intArray_Value = [];

    public override void Calculate()
    {
        if (balancingParameters_Price.roundToInt)
        {
            intArray_Value = CalculateIntParameters(balancingParameters_Price);
            var asFloats = new float[intArray_Value.Length];
            for (int i = 0; i < asFloats.Length; i++)
                asFloats[i] = intArray_Value[i];
            floatArray_Value = asFloats;
        }
        else
        {
            floatArray_Value = CalculateFloatParameters(balancingParameters_Price);
        }
    }

    public override IEnumerable<(string Name, BalancingParameters Parameters)> GetBalancingParameters()
    {
        yield return (nameof(balancingParameters_Price), balancingParameters_Price);
    }

    /// <summary>The entry at <paramref name="index"/>, or −1 past the end of the table (or before its start).</summary>
    public float GetPrice(int index)
    {
        if (floatArray_Value == null || index < 0 || index >= floatArray_Value.Length)
            return -1f;
        return floatArray_Value[index];
    }
}
