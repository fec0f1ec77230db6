/*
 * Pins the exact text NumberFormatter gives for money amounts and durations, as tables of inputs
 * and expected strings. Format is tested with doubles across its formats and options, and
 * FormatValue directly with longs too large for the 32-bit range that Format saturates to.
 */
using Velmora.Economy;

namespace Velmora.Tests.Economy;

public sealed class NumberFormatterTests
{
    /// <summary>
    /// Columns are number, format, complete, mmss, size and expected text. Amounts keep three
    /// leading digits, cut rather than rounded, and drop trailing zeros: 1999.99 gives 1.99K, and
    /// 12045 gives 12.0, shown as 12K. Negative amounts get no suffix. Durations round up to whole
    /// seconds, so 59.2 becomes 60 and reads 1m. Days appear only above 86400 seconds, which is why
    /// exactly one day is 24h but 90000 is 1d 1h. With mmss the hours are dropped: 3725 is 1h 2m 5s
    /// and shows 02:05.
    /// </summary>
    public static TheoryData<double, NumberFormat, bool, bool, float, string> Examples => new()
    {
        // Amounts.
        { 999, NumberFormat.Value, false, false, 0f, "999" },
        { 1000, NumberFormat.Value, false, false, 0f, "1K" },
        { 1005, NumberFormat.Value, false, false, 0f, "1K" },
        { 1050, NumberFormat.Value, false, false, 0f, "1.05K" },
        { 1200, NumberFormat.Value, false, false, 0f, "1.2K" },
        { 1234, NumberFormat.Value, false, false, 0f, "1.23K" },
        { 1999.99, NumberFormat.Value, false, false, 0f, "1.99K" },
        { 12045, NumberFormat.Value, false, false, 0f, "12K" },
        { 12345, NumberFormat.Value, false, false, 0f, "12.3K" },
        { 123456, NumberFormat.Value, false, false, 0f, "123K" },
        { 1234567, NumberFormat.Value, false, false, 0f, "1.23M" },
        { 1_000_000_000, NumberFormat.Value, false, false, 0f, "1B" },
        { -5000, NumberFormat.Value, false, false, 0f, "-5000" },
        { -0.7, NumberFormat.Value, false, false, 0f, "0" },
        { 1500, NumberFormat.Value, true, false, 0f, "1.5Thousand" },
        { 1500, NumberFormat.Value, false, false, 40f, "1.5<size=40>K</size>" },
        { 2_500_000, NumberFormat.Value, true, false, 40.5f, "2.5<size=40.5>Million</size>" },
        { 999, NumberFormat.Value, false, false, 40f, "999" },
        // Beyond the 32-bit range the amount saturates.
        { 1e12, NumberFormat.Value, false, false, 0f, "2.14B" },
        { -1e12, NumberFormat.Value, false, false, 0f, "-2147483648" },
        // mmss is ignored for amounts.
        { 3725, NumberFormat.Value, false, true, 0f, "3.72K" },
        // Durations.
        { 59.2, NumberFormat.Time, false, false, 0f, "1m" },
        { 3725, NumberFormat.Time, false, false, 0f, "1h 2m 5s" },
        { 3725, NumberFormat.Time, false, true, 0f, "02:05" },
        { 86400, NumberFormat.Time, false, false, 0f, "24h" },
        { 86401, NumberFormat.Time, false, false, 0f, "1d 1s" },
        { 90000, NumberFormat.Time, false, false, 0f, "1d 1h" },
        { 0, NumberFormat.Time, false, false, 0f, "" },
        { 0, NumberFormat.Time, false, true, 0f, "00:00" },
        { 4.01, NumberFormat.Time, false, true, 0f, "00:05" },
        { 65, NumberFormat.Time, true, false, 0f, "1 minutes 5 seconds" },
        { 90061, NumberFormat.Time, true, false, 0f, "1 days 1 hours 1 minutes 1 seconds" },
        // The font size is ignored for durations.
        { 65, NumberFormat.Time, false, false, 40f, "1m 5s" },
        // Any other format is the plain number.
        { 12.5, (NumberFormat)7, false, false, 0f, "12.5" },
    };

    /// <summary>
    /// Each row's values bind to the parameters by position, so a new column in the table needs a
    /// parameter in the same place here. The comparison is exact, including spaces, the case of
    /// suffixes and the size tags, which wrap only the suffix and are absent when there is none.
    /// </summary>
    [Theory]
    [MemberData(nameof(Examples))]
    public void FormatGivesTheShortFormsOfAmountsAndDurations(double number, NumberFormat format, bool complete, bool mmss, float size, string expected) =>
        Assert.Equal(expected, NumberFormatter.Format(number, format, complete, mmss, size));

    /// <summary>
    /// These amounts would saturate at 2147483647 if they went through Format. Digits are cut here
    /// as well: 123,456 billion gives 123T. The smallest long is a case of its own because its
    /// positive counterpart does not fit in a long, so code that negates the value first would
    /// overflow; it has to come out in full, like other negative amounts.
    /// </summary>
    [Theory]
    [InlineData(1_234_000_000_000L, false, "1.23T")]
    [InlineData(12_300_000_000_000L, true, "12.3Trillion")]
    [InlineData(123_456_000_000_000L, false, "123T")]
    // Longer numbers keep the T and show their first digits.
    [InlineData(1_050_000_000_000_000L, false, "1.05T")]
    [InlineData(98_760_000_000_000_000L, false, "98.7T")]
    [InlineData(long.MinValue, false, "-9223372036854775808")]
    public void FormatValueTakesLongAmountsPastTheLastSuffix(long value, bool complete, string expected) =>
        Assert.Equal(expected, NumberFormatter.FormatValue(value, complete, 0f));
}
