using System.Globalization;
using System.Text;

namespace Velmora.Economy;

/// <summary>What <see cref="NumberFormatter.Format"/> turns a number into.</summary>
public enum NumberFormat
{
    Time = 0,
    Value = 1,
}

/// <summary>
/// The shared short forms of amounts (1.5K, 12.3M) and durations (1h 2m 5s, or 02:05) that
/// every screen uses.
/// </summary>
public static class NumberFormatter
{
    /// <summary>
    /// An amount (truncated toward zero to a 32-bit integer, saturating, so the largest shown is
    /// 2.14B) or a duration in seconds; any other format gives the number's plain decimal text.
    /// </summary>
    public static string Format(double number, NumberFormat numberFormat, bool completeString = false, bool mmssFormat = false, float customFontSize = 0f) =>
        numberFormat switch
        {
            NumberFormat.Value => FormatValue(ToInt32(number), completeString, customFontSize),
            NumberFormat.Time => FormatTime(number, completeString, mmssFormat),
            _ => number.ToString(CultureInfo.InvariantCulture),
        };

    /// <summary>How amounts become whole numbers before formatting: truncated toward zero, clamped to the 32-bit range, NaN as 0.</summary>
    public static int ToInt32(double number)
    {
        if (double.IsNaN(number))
            return 0;
        if (number >= int.MaxValue)
            return int.MaxValue;
        if (number <= int.MinValue)
            return int.MinValue;
        return (int)number;
    }

    /// <summary>
    /// Below 1000 (negatives included) the plain digits; otherwise the first one to three digits,
    /// cut (never rounded) to at most three significant ones, and the suffix K, M, B or T
    /// (Thousand, Million, Billion, Trillion with <paramref name="completeString"/>). A
    /// <paramref name="customFontSize"/> other than 0 wraps the suffix in a size tag.
    /// </summary>
    public static string FormatValue(long value, bool completeString = false, float customFontSize = 0f)
    {
        var digits = value.ToString(CultureInfo.InvariantCulture);
        if (value < 1000)
            return digits;

        string suffix = value switch
        {
            >= 1_000_000_000_000 => completeString ? "Trillion" : "T",
            >= 1_000_000_000 => completeString ? "Billion" : "B",
            >= 1_000_000 => completeString ? "Million" : "M",
            _ => completeString ? "Thousand" : "K",
        };
        if (customFontSize != 0f)
            suffix = "<size=" + customFontSize.ToString(CultureInfo.InvariantCulture) + ">" + suffix + "</size>";

        // Past T there is no larger suffix, so the length's place in its group of three still
        // decides how many digits lead.
        char d1 = digits[0], d2 = digits[1], d3 = digits[2];
        var lead = new StringBuilder(8);
        switch (digits.Length % 3)
        {
            case 1:
                lead.Append(d1);
                if (d2 == '0' && d3 == '0')
                    break;
                lead.Append('.').Append(d2);
                if (d2 == '0' || d3 != '0')
                    lead.Append(d3);
                break;
            case 2:
                lead.Append(d1).Append(d2);
                if (d3 != '0')
                    lead.Append('.').Append(d3);
                break;
            default:
                lead.Append(d1).Append(d2).Append(d3);
                break;
        }

        return lead.Append(suffix).ToString();
    }

    /// <summary>
    /// Seconds, rounded up, as "1d 1h 2m 5s" (days only past 86400 s, so a whole day reads 24h;
    /// zero pieces left out), the long words with <paramref name="completeString"/>, or minutes
    /// and seconds as "02:05" with <paramref name="mmssFormat"/> (hours and days not shown).
    /// </summary>
    public static string FormatTime(double number, bool completeString = false, bool mmssFormat = false)
    {
        var s = ToInt64(Math.Ceiling(number));
        long days = 0;
        if (s > 86400)
        {
            days = s / 86400;
            s %= 86400;
        }

        var minutes = s % 3600 / 60;
        var seconds = s % 60;
        if (mmssFormat)
            return minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", CultureInfo.InvariantCulture);

        var text = new StringBuilder(32);
        if (days != 0)
            Piece(text, days, completeString ? " days " : "d ");
        if (s >= 3600)
            Piece(text, s / 3600, completeString ? " hours " : "h ");
        if (minutes > 0)
            Piece(text, minutes, completeString ? " minutes " : "m ");
        if (seconds > 0)
            Piece(text, seconds, completeString ? " seconds" : "s");
        return text.ToString().Trim();
    }

    private static void Piece(StringBuilder text, long count, string unit) =>
        text.Append(count.ToString(CultureInfo.InvariantCulture)).Append(unit);

    private static long ToInt64(double number)
    {
        if (double.IsNaN(number))
            return 0;
        if (number >= long.MaxValue)
            return long.MaxValue;
        if (number <= long.MinValue)
            return long.MinValue;
        return (long)number;
    }
}
