using System.Globalization;
using Raylib_cs;

namespace Velmora.Desktop;

/// <summary>A piece of rich text in one style: a slice of the source string, or one inline sprite.</summary>
public readonly record struct TextRun(int Start, int Length, Color Color, float Size, int Sprite)
{
    public bool IsSprite => Sprite >= 0;
}

/// <summary>
/// Splits display strings into styled runs. Tags: <c>&lt;color=#RRGGBB&gt;</c> (or #RRGGBBAA)
/// and <c>&lt;/color&gt;</c>, <c>&lt;size=N&gt;</c> (N in the caller's units, or N% of the
/// current size) and <c>&lt;/size&gt;</c>, <c>&lt;sprite=N&gt;</c>. Anything else that looks
/// like a tag is written as it stands, so a stray "&lt;" never swallows text.
/// </summary>
public static class RichText
{
    /// <summary>Fills <paramref name="runs"/> (cleared first); allocates nothing once the list has grown.</summary>
    public static void Parse(string text, float baseSize, Color baseColor, List<TextRun> runs)
    {
        runs.Clear();
        Span<Color> colors = stackalloc Color[8];
        Span<float> sizes = stackalloc float[8];
        int colorDepth = 0, sizeDepth = 0;
        Color color = baseColor;
        float size = baseSize;
        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] != '<')
            {
                i++;
                continue;
            }
            int close = text.IndexOf('>', i + 1);
            if (close < 0)
                break;
            var tag = text.AsSpan(i + 1, close - i - 1);
            bool known = true;
            Color nextColor = color;
            float nextSize = size;
            int sprite = -1;
            if (tag.StartsWith("color=") && TryParseColor(tag[6..], out var parsed))
            {
                if (colorDepth < colors.Length)
                    colors[colorDepth++] = color;
                nextColor = parsed;
            }
            else if (tag.SequenceEqual("/color"))
                nextColor = colorDepth > 0 ? colors[--colorDepth] : baseColor;
            else if (tag.StartsWith("size=") && TryParseSize(tag[5..], size, out float parsedSize))
            {
                if (sizeDepth < sizes.Length)
                    sizes[sizeDepth++] = size;
                nextSize = parsedSize;
            }
            else if (tag.SequenceEqual("/size"))
                nextSize = sizeDepth > 0 ? sizes[--sizeDepth] : baseSize;
            else if (tag.StartsWith("sprite=")
                && int.TryParse(tag[7..], NumberStyles.None, CultureInfo.InvariantCulture, out int index))
                sprite = index;
            else
                known = false;

            if (!known)
            {
                i++;
                continue;
            }
            if (i > runStart)
                runs.Add(new TextRun(runStart, i - runStart, color, size, -1));
            if (sprite >= 0)
                runs.Add(new TextRun(i, close + 1 - i, color, size, sprite));
            color = nextColor;
            size = nextSize;
            i = close + 1;
            runStart = i;
        }
        if (text.Length > runStart)
            runs.Add(new TextRun(runStart, text.Length - runStart, color, size, -1));
    }

    private static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length is not (7 or 9) || value[0] != '#'
            || !uint.TryParse(value[1..], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint rgba))
            return false;
        if (value.Length == 7)
            rgba = (rgba << 8) | 0xFF;
        color = new Color((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
        return true;
    }

    private static bool TryParseSize(ReadOnlySpan<char> value, float current, out float size)
    {
        bool percent = value.EndsWith("%");
        if (percent)
            value = value[..^1];
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out size)
            || !float.IsFinite(size) || size <= 0)
            return false;
        if (percent)
            size = current * size / 100f;
        return true;
    }
}
