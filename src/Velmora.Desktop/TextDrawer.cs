using System.Numerics;
using Raylib_cs;

namespace Velmora.Desktop;

/// <summary>How a text is finished: bold or regular, and an optional dark outline or drop shadow.</summary>
public readonly record struct TextStyle(bool Bold = true, Color? Outline = null, float OutlineWidth = 0, Color? Shadow = null, Vector2 ShadowOffset = default);

/// <summary>
/// Draws plain and rich text glyph by glyph with the game fonts, inline sprites from the
/// sprite sheet. Positions are window pixels, top-left of the first line. Allocates nothing
/// per frame once its run list has grown.
/// </summary>
public sealed class TextDrawer(GameFonts fonts, SpriteSheet sprites)
{
    /// <summary>Line advance as a share of the text size.</summary>
    public const float LineHeight = 1.2f;

    /// <summary>Width of an inline sprite as a share of the text size (it is drawn square, plus a little room).</summary>
    public const float SpriteAdvance = 1.08f;

    private readonly List<TextRun> runs = new();

    public GameFonts Fonts => fonts;

    /// <summary>Size of plain text (no tags) in pixels.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size, bool bold = true)
    {
        var font = bold ? fonts.Bold : fonts.Regular;
        float width = 0, lineWidth = 0;
        int lines = 1;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                width = MathF.Max(width, lineWidth);
                lineWidth = 0;
                lines++;
                continue;
            }
            lineWidth += Advance(font, rune.Value, size);
        }
        return new Vector2(MathF.Max(width, lineWidth), size + (lines - 1) * size * LineHeight);
    }

    /// <summary>Size of rich text in pixels, with its tags applied.</summary>
    public Vector2 MeasureRich(string text, float size, bool bold = true)
    {
        RichText.Parse(text, size, Color.White, runs);
        return Layout(text, Vector2.Zero, bold ? fonts.Bold : fonts.Regular, draw: false, tintAlpha: 1);
    }

    public void Draw(ReadOnlySpan<char> text, Vector2 position, float size, Color color, TextStyle style = default)
    {
        var font = style.Bold ? fonts.Bold : fonts.Regular;
        if (style.Shadow is { } shadow)
            DrawPlain(font, text, position + style.ShadowOffset, size, shadow);
        if (style.Outline is { } outline && style.OutlineWidth > 0)
        {
            foreach (var offset in OutlineOffsets)
                DrawPlain(font, text, position + offset * style.OutlineWidth, size, outline);
        }
        DrawPlain(font, text, position, size, color);
    }

    /// <summary>Draws rich text; <paramref name="color"/> is the colour outside any colour tag and its
    /// alpha fades everything, sprites included. Returns the drawn size.</summary>
    public Vector2 DrawRich(string text, Vector2 position, float size, Color color, TextStyle style = default)
    {
        RichText.Parse(text, size, color, runs);
        var font = style.Bold ? fonts.Bold : fonts.Regular;
        float alpha = color.A / 255f;
        if (style.Shadow is { } shadow)
            Layout(text, position + style.ShadowOffset, font, draw: true, alpha, shadow);
        if (style.Outline is { } outline && style.OutlineWidth > 0)
        {
            foreach (var offset in OutlineOffsets)
                Layout(text, position + offset * style.OutlineWidth, font, draw: true, alpha, outline);
        }
        return Layout(text, position, font, draw: true, alpha);
    }

    private static readonly Vector2[] OutlineOffsets =
    [
        new(-1, 0), new(1, 0), new(0, -1), new(0, 1),
        new(-0.7071f, -0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, 0.7071f),
    ];

    /// <summary>Walks the parsed runs, drawing them when asked, and returns the size they take.
    /// With <paramref name="flat"/> every glyph is drawn in that one colour and sprites are skipped
    /// (outline and shadow passes).</summary>
    private Vector2 Layout(string text, Vector2 origin, Font font, bool draw, float tintAlpha, Color? flat = null)
    {
        float x = 0, y = 0, width = 0, lineSize = 0, height = 0;
        foreach (var run in runs)
        {
            lineSize = MathF.Max(lineSize, run.Size);
            if (run.IsSprite)
            {
                if (draw && flat is null)
                {
                    var dest = new Rectangle(origin.X + x + run.Size * 0.04f, origin.Y + y + run.Size * 0.02f, run.Size, run.Size);
                    sprites.Draw(run.Sprite, dest, new Color((byte)255, (byte)255, (byte)255, (byte)(255 * tintAlpha)));
                }
                x += run.Size * SpriteAdvance;
                continue;
            }
            var color = flat ?? run.Color;
            foreach (var rune in text.AsSpan(run.Start, run.Length).EnumerateRunes())
            {
                if (rune.Value == '\n')
                {
                    width = MathF.Max(width, x);
                    height = y + lineSize;
                    x = 0;
                    y += lineSize * LineHeight;
                    lineSize = run.Size;
                    continue;
                }
                if (draw && rune.Value != ' ')
                    Raylib.DrawTextCodepoint(font, rune.Value, new Vector2(origin.X + x, origin.Y + y), run.Size, color);
                x += Advance(font, rune.Value, run.Size);
            }
        }
        width = MathF.Max(width, x);
        height = MathF.Max(height, y + lineSize);
        return new Vector2(width, height);
    }

    private void DrawPlain(Font font, ReadOnlySpan<char> text, Vector2 position, float size, Color color)
    {
        float x = 0, y = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                x = 0;
                y += size * LineHeight;
                continue;
            }
            if (rune.Value != ' ')
                Raylib.DrawTextCodepoint(font, rune.Value, new Vector2(position.X + x, position.Y + y), size, color);
            x += Advance(font, rune.Value, size);
        }
    }

    private unsafe float Advance(Font font, int codepoint, float size)
    {
        int index = Raylib.GetGlyphIndex(font, codepoint);
        float scale = size / font.BaseSize;
        float advance = font.Glyphs[index].AdvanceX;
        if (advance == 0)
            advance = font.Recs[index].Width;
        // Raylib's built-in bitmap font has no spacing of its own.
        float spacing = fonts.IsFallback ? size / 10f : 0;
        return advance * scale + spacing;
    }
}
