/*
 * Checks hex parsing and blending of colours, without needing a host. Parsing is tested through
 * both FromHex, which throws, and TryFromHex, which returns false.
 */
namespace Velmora.Engine.Tests.Core;

public sealed class ColorTests
{
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("#A5DCFF", 165, 220, 255, 255)]
    [InlineData("#ff800040", 255, 128, 0, 64)]
    [InlineData("00000000", 0, 0, 0, 0)]
    public void FromHexReadsEachChannel(string hex, int r, int g, int b, int a)
    {
        var color = Color.FromHex(hex);

        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, a / 255f), color);
    }

    /// <summary>
    /// Besides wrong lengths and non-hex letters, a sign or a space is refused even though the
    /// length is right; a lenient number parser could let those through.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#FFF")]
    [InlineData("#12345")]
    [InlineData("#1234567")]
    [InlineData("#GG0000")]
    [InlineData("#+12345")]
    [InlineData("# 12345")]
    [InlineData("#FF0000FF00")]
    public void BadHexIsRefusedWithTheText(string hex)
    {
        Assert.False(Color.TryFromHex(hex, out _));
        var e = Assert.Throws<FormatException>(() => Color.FromHex(hex));
        Assert.Contains($"'{hex}'", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    public void LerpClampsItsFraction(float t, float expected)
    {
        // Blending from all zeros to all ones makes every channel equal the clamped fraction.
        var color = Color.Lerp(Color.clear, Color.white, t);

        Assert.Equal(new Color(expected, expected, expected, expected), color);
    }
}
