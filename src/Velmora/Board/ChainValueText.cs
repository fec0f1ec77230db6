using System.Globalization;
using Velmora.Economy;

namespace Velmora.Board;

/// <summary>
/// The count label of a chain link: the value the chain would have if it ended at that link.
/// Values of 10,000,000 and more take the game's short amount form ("16.7M"). The texts of the 36
/// possible chain positions are made once, so selecting never builds a string.
/// </summary>
public static class ChainValueText
{
    /// <summary>The longest chain the board can hold.</summary>
    public const int MaxLinks = 36;

    /// <summary>From here on a value is written in the short form.</summary>
    public const double ShortFormFrom = 10_000_000;

    private static readonly string[] additionTexts = Build(PieceCountType.Addition);
    private static readonly string[] exponentialTexts = Build(PieceCountType.Exponential);

    /// <summary>The chain's value with <paramref name="links"/> links (1 or more).</summary>
    public static double Value(int links, PieceCountType mode) =>
        mode == PieceCountType.Addition ? links : Math.Pow(2, links - 1);

    /// <summary>The label of the link at <paramref name="index"/> (counted from 1).</summary>
    public static string For(int index, PieceCountType mode)
    {
        var table = mode == PieceCountType.Addition ? additionTexts : exponentialTexts;
        return (uint)index < (uint)table.Length ? table[index] : Format(ValueAsFloat(index, mode));
    }

    /// <summary>A whole value as the label writes it: plain digits below 10,000,000, else the short form.</summary>
    public static string Format(double value)
    {
        if (value < ShortFormFrom)
            return Math.Round(value).ToString("0", CultureInfo.InvariantCulture);
        return NumberFormatter.FormatValue((long)value);
    }

    // The label is computed in single precision, as the chain value is.
    private static double ValueAsFloat(int index, PieceCountType mode) =>
        mode == PieceCountType.Addition ? index : (double)MathF.Pow(2f, index - 1);

    private static string[] Build(PieceCountType mode)
    {
        var table = new string[MaxLinks + 1];
        table[0] = "0";
        for (var i = 1; i <= MaxLinks; i++)
            table[i] = Format(ValueAsFloat(i, mode));
        return table;
    }
}
