using System.Globalization;
using System.Text;

namespace Velmora.Engine.UI;

/// <summary>One piece of rich text: a string in one colour and size, or one inline sprite.
/// A null colour or size means the text component's own.</summary>
public readonly struct TextRun : IEquatable<TextRun>
{
    public TextRun(string text, Color? color, float? size)
    {
        this.text = text;
        sprite = -1;
        this.color = color;
        this.size = size;
    }

    private TextRun(int sprite, Color? color, float? size)
    {
        text = string.Empty;
        this.sprite = sprite;
        this.color = color;
        this.size = size;
    }

    public static TextRun Sprite(int index, Color? color = null, float? size = null) => new(index, color, size);

    /// <summary>The characters of a text run; empty for a sprite.</summary>
    public string text { get; }

    /// <summary>Index into the sprite sheet's inline sprites; -1 for a text run.</summary>
    public int sprite { get; }

    public Color? color { get; }

    public float? size { get; }

    public bool isSprite => sprite >= 0;

    public bool Equals(TextRun other) =>
        text == other.text && sprite == other.sprite && Nullable.Equals(color, other.color) && Nullable.Equals(size, other.size);

    public override bool Equals(object? obj) => obj is TextRun other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(text, sprite, color, size);

    public static bool operator ==(TextRun left, TextRun right) => left.Equals(right);

    public static bool operator !=(TextRun left, TextRun right) => !left.Equals(right);

    public override string ToString()
    {
        var style = (color is { } c ? $" {c}" : string.Empty) + (size is { } s ? string.Create(CultureInfo.InvariantCulture, $" size {s}") : string.Empty);
        return isSprite ? $"[sprite {sprite}{style}]" : $"\"{text}\"{style}";
    }
}

/// <summary>
/// The rich-text tags of the game's strings: <c>&lt;color=#RRGGBB&gt;</c> (or #RRGGBBAA),
/// <c>&lt;size=N&gt;</c> (N reference pixels, digits with an optional decimal point),
/// <c>&lt;sprite=N&gt;</c> (N a whole number) and the closing tags <c>&lt;/color&gt;</c> and
/// <c>&lt;/size&gt;</c>. Colour and size nest, each on its own stack, so a closing tag returns
/// to the value before its opening tag. Tag names ignore case; nothing else is loose: spaces,
/// quotes, named colours, other tags and a closing tag with nothing open stay in the text as
/// they were written, so a typo shows on screen instead of vanishing.
/// </summary>
public static class RichText
{
    /// <summary>Fills <paramref name="runs"/> with the runs of <paramref name="source"/>; neighbouring
    /// text of one style forms one run, and empty runs are left out.</summary>
    public static void Parse(string source, List<TextRun> runs)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(runs);
        runs.Clear();
        var pending = new StringBuilder(source.Length);
        var colors = new List<Color>();
        var sizes = new List<float>();
        var i = 0;
        while (i < source.Length)
        {
            var ch = source[i];
            if (ch != '<')
            {
                pending.Append(ch);
                i++;
                continue;
            }

            var close = source.IndexOf('>', i + 1);
            if (close < 0)
            {
                pending.Append(source, i, source.Length - i);
                break;
            }

            // A '<' before the '>' means this one opens no tag: keep it and try again from there.
            var inner = source.IndexOf('<', i + 1, close - i - 1);
            if (inner >= 0)
            {
                pending.Append(source, i, inner - i);
                i = inner;
                continue;
            }

            var tag = source.AsSpan(i + 1, close - i - 1);
            if (!TryReadTag(tag, colors.Count > 0, sizes.Count > 0, out var kind, out var color, out var number))
            {
                pending.Append('<');
                i++;
                continue;
            }

            Flush(pending, runs, colors, sizes);
            switch (kind)
            {
                case TagKind.Color:
                    colors.Add(color);
                    break;
                case TagKind.EndColor:
                    colors.RemoveAt(colors.Count - 1);
                    break;
                case TagKind.Size:
                    sizes.Add(number);
                    break;
                case TagKind.EndSize:
                    sizes.RemoveAt(sizes.Count - 1);
                    break;
                case TagKind.Sprite:
                    runs.Add(TextRun.Sprite((int)number, Top(colors), Top(sizes)));
                    break;
            }

            i = close + 1;
        }

        Flush(pending, runs, colors, sizes);
    }

    public static List<TextRun> Parse(string source)
    {
        var runs = new List<TextRun>();
        Parse(source, runs);
        return runs;
    }

    /// <summary>The text with its tags taken out and its sprites left out.</summary>
    public static string StripTags(string source)
    {
        var sb = new StringBuilder(source.Length);
        foreach (var run in Parse(source))
            sb.Append(run.text);
        return sb.ToString();
    }

    private static void Flush(StringBuilder pending, List<TextRun> runs, List<Color> colors, List<float> sizes)
    {
        if (pending.Length == 0)
            return;
        runs.Add(new TextRun(pending.ToString(), Top(colors), Top(sizes)));
        pending.Clear();
    }

    private static T? Top<T>(List<T> stack)
        where T : struct => stack.Count > 0 ? stack[^1] : null;

    private static bool TryReadTag(ReadOnlySpan<char> tag, bool colorOpen, bool sizeOpen, out TagKind kind, out Color color, out float number)
    {
        kind = default;
        color = default;
        number = 0;
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.EndColor;
            return colorOpen;
        }

        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.EndSize;
            return sizeOpen;
        }

        var eq = tag.IndexOf('=');
        if (eq <= 0)
            return false;
        var name = tag[..eq];
        var value = tag[(eq + 1)..];
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.Color;
            return value.Length is 7 or 9 && value[0] == '#' && IsHex(value[1..]) && Color.TryFromHex(value.ToString(), out color);
        }

        if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.Size;
            return IsDecimal(value) && float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out number);
        }

        if (name.Equals("sprite", StringComparison.OrdinalIgnoreCase))
        {
            kind = TagKind.Sprite;
            if (value.Length == 0 || value.Length > 9 || !IsDigits(value))
                return false;
            number = int.Parse(value, NumberStyles.None, CultureInfo.InvariantCulture);
            return true;
        }

        return false;
    }

    private static bool IsHex(ReadOnlySpan<char> s)
    {
        foreach (var c in s)
        {
            if (!char.IsAsciiHexDigit(c))
                return false;
        }

        return true;
    }

    private static bool IsDigits(ReadOnlySpan<char> s)
    {
        foreach (var c in s)
        {
            if (!char.IsAsciiDigit(c))
                return false;
        }

        return true;
    }

    // Digits with at most one decimal point and at least one digit.
    private static bool IsDecimal(ReadOnlySpan<char> s)
    {
        var digits = 0;
        var points = 0;
        foreach (var c in s)
        {
            if (char.IsAsciiDigit(c))
                digits++;
            else if (c == '.')
                points++;
            else
                return false;
        }

        return digits > 0 && points <= 1;
    }

    private enum TagKind
    {
        Color,
        EndColor,
        Size,
        EndSize,
        Sprite,
    }
}
