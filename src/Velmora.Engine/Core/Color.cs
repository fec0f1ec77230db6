/*
 * Holds a colour as four floats, with named constants, hex parsing, blending and exact comparison.
 * FromHex wraps TryFromHex and turns its false into an exception, so both accept the same texts.
 */
using System.Globalization;

namespace Velmora.Engine;

/// <summary>A linear RGBA colour, each channel a float from 0 to 1. Plain public fields, so the
/// JSON layer stores it as <c>{"r":…,"g":…,"b":…,"a":…}</c>.</summary>
public struct Color : IEquatable<Color>
{
    public float r;
    public float g;
    public float b;
    public float a;

    /// <summary>
    /// Stores the channels as given, without clamping, so values outside 0 to 1 survive.
    /// </summary>
    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color white => new(1f, 1f, 1f);
    public static Color black => new(0f, 0f, 0f);
    public static Color clear => new(0f, 0f, 0f, 0f);
    public static Color red => new(1f, 0f, 0f);
    public static Color green => new(0f, 1f, 0f);
    public static Color blue => new(0f, 0f, 1f);
    /// <summary>
    /// Not the plain sum of red and green: the channels are 255, 235 and 4 out of 255.
    /// </summary>
    public static Color yellow => new(1f, 0.92156863f, 0.015686275f);
    public static Color cyan => new(0f, 1f, 1f);
    public static Color magenta => new(1f, 0f, 1f);
    public static Color gray => new(0.5f, 0.5f, 0.5f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' may be left out); alpha is 1 when absent.</summary>
    /// <exception cref="FormatException">The text is not such a colour.</exception>
    public static Color FromHex(string hex)
    {
        if (TryFromHex(hex, out var color))
            return color;
        throw new FormatException($"'{hex}' is not a colour: expected #RRGGBB or #RRGGBBAA");
    }

    /// <summary>
    /// On false, color is left at its default, with all four channels 0.
    /// </summary>
    public static bool TryFromHex(string? hex, out Color color)
    {
        color = default;
        if (hex is null)
            return false;
        var digits = hex.AsSpan();
        if (digits.StartsWith("#"))
            digits = digits[1..];
        // Short forms such as "#F80" are refused, and eight digits at most always fit a uint.
        if (digits.Length is not (6 or 8))
            return false;
        // This style allows no sign, blanks or "0x" prefix, so all the characters must be hex
        // digits.
        if (!uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
            return false;
        // Appends an opaque alpha so both lengths unpack alike: "FF8000" becomes FF8000FF, giving
        // r 1, g 128/255 (about 0.502), b 0 and a 1.
        if (digits.Length == 6)
            value = (value << 8) | 0xFF;
        color = new Color(
            ((value >> 24) & 0xFF) / 255f,
            ((value >> 16) & 0xFF) / 255f,
            ((value >> 8) & 0xFF) / 255f,
            (value & 0xFF) / 255f);
        return true;
    }

    /// <summary>Blends channel by channel; t is clamped to 0..1.</summary>
    public static Color Lerp(Color from, Color to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            from.r + ((to.r - from.r) * t),
            from.g + ((to.g - from.g) * t),
            from.b + ((to.b - from.b) * t),
            from.a + ((to.a - from.a) * t));
    }

    /// <summary>
    /// Compares without tolerance, so a blended colour may differ from a constant it prints the
    /// same as. Through float.Equals, NaN equals NaN here and in the == operator, unlike with plain
    /// floats.
    /// </summary>
    public readonly bool Equals(Color other) =>
        r.Equals(other.r) && g.Equals(other.g) && b.Equals(other.b) && a.Equals(other.a);

    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public static bool operator ==(Color left, Color right) => left.Equals(right);

    public static bool operator !=(Color left, Color right) => !left.Equals(right);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");
}
