using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velmora.Engine.UI;
using EngineColor = Velmora.Engine.Color;

namespace Velmora.Desktop;

/// <summary>How a text is finished: bold or regular, and an optional dark outline or drop shadow.</summary>
public readonly record struct TextStyle(bool Bold = true, Color? Outline = null, float OutlineWidth = 0, Color? Shadow = null, Vector2 ShadowOffset = default);

/// <summary>
/// Draws plain and rich text glyph by glyph with the game fonts, inline sprites from the sprite
/// sheet. Rich text is the engine's: the runs of <see cref="RichText"/> (colour, size, inline
/// sprites), as a <see cref="Text"/> keeps them. Positions are window pixels. Lays out into
/// lists it reuses, so drawing allocates nothing per frame once they have grown.
/// </summary>
public sealed class TextDrawer(GameFonts fonts, SpriteSheet sprites)
{
    /// <summary>Line advance as a share of the text size.</summary>
    public const float LineHeight = 1.2f;

    /// <summary>Width of an inline sprite as a share of the text size (it is drawn square, plus a little room).</summary>
    public const float SpriteAdvance = 1.08f;

    private readonly List<Glyph> glyphs = new();
    private readonly List<Line> lines = new();
    private readonly List<TextRun> parsed = new();
    private readonly TextRun[] single = new TextRun[1];

    public GameFonts Fonts => fonts;

    private struct Glyph
    {
        public int Codepoint;
        public int Sprite;
        public float Size;
        public Color Color;
        public float X;
        public float Advance;
        public int Line;
    }

    private struct Line
    {
        public float Width;
        public float Size;
        public float Top;
    }

    /// <summary>Size of plain text (no tags) in pixels.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size, bool bold = true)
    {
        var font = bold ? fonts.Bold : fonts.Regular;
        float width = 0, lineWidth = 0;
        int count = 1;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                width = MathF.Max(width, lineWidth);
                lineWidth = 0;
                count++;
                continue;
            }
            lineWidth += Advance(font, rune.Value, size);
        }
        return new Vector2(MathF.Max(width, lineWidth), size + (count - 1) * size * LineHeight);
    }

    public void Draw(ReadOnlySpan<char> text, Vector2 position, float size, Color color, TextStyle style = default)
    {
        var font = style.Bold ? fonts.Bold : fonts.Regular;
        if (style.Shadow is { } shadow)
            DrawPlain(font, text, position + style.ShadowOffset, size, shadow);
        if (style.Outline is { } outline && style.OutlineWidth > 0)
        {
            float ratio = style.OutlineWidth / size;
            if (fonts.HasOutline(style.Bold, ratio))
            {
                fonts.Outline!.Begin();
                DrawPlain(font, text, position, size, outline, ratio);
                fonts.Outline.End();
            }
            else
            {
                foreach (var offset in OutlineOffsets)
                    DrawPlain(font, text, position + offset * style.OutlineWidth, size, outline);
            }
        }
        DrawPlain(font, text, position, size, color);
    }

    /// <summary>Size of a tagged string in pixels, with its tags applied; <paramref name="scale"/> is window pixels
    /// per reference pixel, the unit of size tags.</summary>
    public Vector2 MeasureRich(string text, float size, bool bold = true, float scale = 1)
    {
        RichText.Parse(text, parsed);
        return LayOut(parsed, scale, size / scale, Color.White, bold ? fonts.Bold : fonts.Regular, 0);
    }

    /// <summary>Draws a tagged string with its top-left at <paramref name="position"/>; <paramref name="color"/> is the
    /// colour outside any colour tag and its alpha fades everything, sprites included. Returns the drawn size.</summary>
    public Vector2 DrawRich(string text, Vector2 position, float size, Color color, TextStyle style = default, float scale = 1)
    {
        RichText.Parse(text, parsed);
        var font = style.Bold ? fonts.Bold : fonts.Regular;
        var extent = LayOut(parsed, scale, size / scale, color, font, 0);
        DrawLaidOut(font, new Rectangle(position.X, position.Y, extent.X, extent.Y), TextAnchor.UpperLeft, extent, color.A / 255f, style);
        return extent;
    }

    /// <summary>
    /// Draws runs in a box (window pixels) as a UI text does: sizes are reference pixels times
    /// <paramref name="scale"/>, lines break at the box's width when <paramref name="wrap"/> is set, and
    /// the block sits in the box by <paramref name="alignment"/>. Returns the drawn size.
    /// </summary>
    public Vector2 DrawRuns(IReadOnlyList<TextRun> runs, Rectangle box, float scale, float fontSize, Color color,
        TextAnchor alignment, bool wrap, TextStyle style)
    {
        var font = style.Bold ? fonts.Bold : fonts.Regular;
        var extent = LayOut(runs, scale, fontSize, color, font, wrap ? box.Width : 0);
        DrawLaidOut(font, box, alignment, extent, color.A / 255f, style);
        return extent;
    }

    /// <summary>
    /// Draws one plain string centred on <paramref name="centre"/> (window pixels). With
    /// <paramref name="fillOnly"/> the outline and shadow are left out, and with <paramref name="outlineOnly"/>
    /// the glyphs themselves: many labels draw all their outlines first and then all their glyphs,
    /// so the font texture changes twice a frame instead of twice a label.
    /// </summary>
    public void DrawCentred(string text, Vector2 centre, float size, Color color, TextStyle style, bool outlineOnly = false, bool fillOnly = false)
    {
        single[0] = new TextRun(text, null, null);
        var font = style.Bold ? fonts.Bold : fonts.Regular;
        // Tags in a label ("<sprite=1>100") are the engine's rich text; plain labels skip the parse.
        IReadOnlyList<TextRun> runs = text.Contains('<') ? RunsOf(text) : single;
        var extent = LayOut(runs, 1, size, color, font, 0);
        var box = new Rectangle(centre.X - extent.X / 2, centre.Y - extent.Y / 2, extent.X, extent.Y);
        DrawLaidOut(font, box, TextAnchor.MiddleCenter, extent, color.A / 255f, fillOnly ? style with { Outline = null, Shadow = null } : style, !outlineOnly);
        single[0] = default;
    }

    /// <summary>Parsed runs of tagged label texts, kept by text; emptied when it grows past a few hundred, so
    /// counters that tick through many values cannot grow it without bound.</summary>
    private readonly Dictionary<string, List<TextRun>> labelRuns = new(StringComparer.Ordinal);

    private List<TextRun> RunsOf(string text)
    {
        if (labelRuns.TryGetValue(text, out var runs))
            return runs;
        if (labelRuns.Count >= 512)
            labelRuns.Clear();
        runs = new List<TextRun>();
        RichText.Parse(text, runs);
        labelRuns[text] = runs;
        return runs;
    }

    public static Color ToRaylib(EngineColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.g * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.a * 255), 0, 255));

    private static readonly Vector2[] OutlineOffsets =
    [
        new(-1, 0), new(1, 0), new(0, -1), new(0, 1),
        new(-0.7071f, -0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, 0.7071f),
    ];

    /// <summary>Turns runs into positioned glyphs and lines; returns the block's size.</summary>
    private Vector2 LayOut(IReadOnlyList<TextRun> runs, float scale, float fontSize, Color baseColor, Font font, float wrapWidth)
    {
        glyphs.Clear();
        lines.Clear();
        int line = 0, lineStart = 0, lastSpace = -1;
        float x = 0;
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            float size = (run.size ?? fontSize) * scale;
            var color = run.color is { } c ? WithAlpha(ToRaylib(c), baseColor.A) : baseColor;
            if (run.isSprite)
            {
                Append(new Glyph { Codepoint = -1, Sprite = run.sprite, Size = size, Color = color, Advance = size * SpriteAdvance });
                continue;
            }
            foreach (var rune in run.text.EnumerateRunes())
            {
                if (rune.Value == '\n')
                {
                    // A zero-width glyph holds the line's height even when it is empty.
                    glyphs.Add(new Glyph { Codepoint = '\n', Sprite = -1, Size = size, X = x, Line = line });
                    line++;
                    x = 0;
                    lineStart = glyphs.Count;
                    lastSpace = -1;
                    continue;
                }
                if (rune.Value == '\r')
                    continue;
                Append(new Glyph { Codepoint = rune.Value, Sprite = -1, Size = size, Color = color, Advance = Advance(font, rune.Value, size) });
            }
        }

        void Append(Glyph g)
        {
            if (wrapWidth > 0 && x + g.Advance > wrapWidth && glyphs.Count > lineStart && g.Codepoint != ' ')
            {
                // Break after the line's last space, else before this glyph.
                int from = lastSpace >= lineStart ? lastSpace + 1 : glyphs.Count;
                line++;
                float shift = from < glyphs.Count ? glyphs[from].X : x;
                var span = CollectionsMarshal.AsSpan(glyphs);
                for (int i = from; i < span.Length; i++)
                {
                    span[i].X -= shift;
                    span[i].Line = line;
                }
                x -= shift;
                lineStart = from;
                lastSpace = -1;
            }
            g.X = x;
            g.Line = line;
            if (g.Codepoint == ' ')
                lastSpace = glyphs.Count;
            glyphs.Add(g);
            x += g.Advance;
        }

        var all = CollectionsMarshal.AsSpan(glyphs);
        for (int i = 0; i <= line; i++)
            lines.Add(new Line { Size = 0, Width = 0 });
        var info = CollectionsMarshal.AsSpan(lines);
        foreach (ref var g in all)
        {
            ref var l = ref info[g.Line];
            l.Size = MathF.Max(l.Size, g.Size);
            if (g.Codepoint != ' ' && g.Codepoint != '\n')
                l.Width = MathF.Max(l.Width, g.X + g.Advance);
        }
        float top = 0, width = 0;
        for (int i = 0; i < info.Length; i++)
        {
            if (info[i].Size == 0)
                info[i].Size = fontSize * scale;
            info[i].Top = top;
            width = MathF.Max(width, info[i].Width);
            top += info[i].Size * (i == info.Length - 1 ? 1 : LineHeight);
        }
        return new Vector2(width, top);
    }

    private void DrawLaidOut(Font font, Rectangle box, TextAnchor alignment, Vector2 extent, float alpha, TextStyle style, bool fill = true)
    {
        float vertical = alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => 0,
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => 0.5f,
            _ => 1,
        };
        float horizontal = alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => 0,
            TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => 0.5f,
            _ => 1,
        };
        var origin = new Vector2(box.X, box.Y + (box.Height - extent.Y) * vertical);
        if (style.Shadow is { } shadow)
        {
            fonts.Outline?.End();
            DrawGlyphs(font, origin + style.ShadowOffset, box.Width, horizontal, WithAlpha(shadow, (byte)(shadow.A * alpha)));
        }
        if (style.Outline is { } outline && style.OutlineWidth > 0)
        {
            var faded = WithAlpha(outline, (byte)(outline.A * alpha));
            // The outline's share of the size, by the block's largest size (runs of other sizes scale with it).
            float ratio = style.OutlineWidth / MathF.Max(1e-3f, LargestSize());
            if (fonts.HasOutline(style.Bold, ratio))
            {
                // A run of outlines (every label's, one after another) keeps the outline shader on.
                fonts.Outline!.Begin();
                DrawGlyphs(font, origin, box.Width, horizontal, faded, outlineRatio: ratio);
            }
            else
            {
                fonts.Outline?.End();
                foreach (var offset in OutlineOffsets)
                    DrawGlyphs(font, origin + offset * style.OutlineWidth, box.Width, horizontal, faded);
            }
        }
        if (fill)
        {
            fonts.Outline?.End();
            DrawGlyphs(font, origin, box.Width, horizontal, null, alpha);
        }
    }

    /// <summary>Ends outline drawing left on by outline-only draws (<see cref="DrawCentred"/>).</summary>
    public void EndOutlines() => fonts.Outline?.End();

    /// <summary>Draws the laid-out glyphs; with <paramref name="flat"/> all in that colour and without sprites (outline passes),
    /// and with <paramref name="outlineRatio"/> as outlines of that share of each glyph's size.</summary>
    private void DrawGlyphs(Font font, Vector2 origin, float boxWidth, float horizontal, Color? flat, float alpha = 1, float outlineRatio = 0)
    {
        var info = CollectionsMarshal.AsSpan(lines);
        foreach (ref var g in CollectionsMarshal.AsSpan(glyphs))
        {
            if (g.Codepoint is ' ' or '\n')
                continue;
            ref var l = ref info[g.Line];
            float x = origin.X + (boxWidth - l.Width) * horizontal + g.X;
            // Smaller runs sit on the line's bottom, near enough to a shared baseline.
            float y = origin.Y + l.Top + (l.Size - g.Size) * 0.85f;
            if (g.Sprite >= 0)
            {
                if (flat is null)
                {
                    var dest = new Rectangle(x + g.Size * 0.04f, y + g.Size * 0.02f, g.Size, g.Size);
                    sprites.Draw(g.Sprite, dest, new Color((byte)255, (byte)255, (byte)255, (byte)(255 * alpha)));
                }
                continue;
            }
            if (outlineRatio > 0)
                fonts.Outline!.DrawGlyph(Raylib.GetGlyphIndex(font, g.Codepoint), new Vector2(x, y), g.Size, outlineRatio, flat ?? g.Color);
            else
                Raylib.DrawTextCodepoint(font, g.Codepoint, new Vector2(x, y), g.Size, flat ?? g.Color);
        }
    }

    private float LargestSize()
    {
        float size = 0;
        foreach (ref var line in CollectionsMarshal.AsSpan(lines))
            size = MathF.Max(size, line.Size);
        return size;
    }

    private static Color WithAlpha(Color c, byte alpha) => new(c.R, c.G, c.B, (byte)(c.A * alpha / 255));

    private void DrawPlain(Font font, ReadOnlySpan<char> text, Vector2 position, float size, Color color, float outlineRatio = 0)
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
            if (rune.Value != ' ' && outlineRatio > 0)
                fonts.Outline!.DrawGlyph(Raylib.GetGlyphIndex(font, rune.Value), new Vector2(position.X + x, position.Y + y), size, outlineRatio, color);
            else if (rune.Value != ' ')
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
