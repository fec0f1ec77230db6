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
/// lists it reuses, so drawing allocates nothing per frame once they have grown. Where frames are
/// counted (<see cref="BeginFrame"/>) and a <paramref name="cache"/> is given, labels and boxed
/// texts that keep their look are drawn from it as one quad each.
/// </summary>
public sealed class TextDrawer(GameFonts fonts, SpriteSheet sprites, TextCache? cache = null)
{
    /// <summary>Line advance as a share of the text size.</summary>
    public const float LineHeight = 1.2f;

    /// <summary>Width of an inline sprite as a share of the text size (it is drawn square, plus a little room).</summary>
    public const float SpriteAdvance = 1.08f;

    private readonly List<Glyph> glyphs = new();
    private readonly List<Line> lines = new();
    private readonly List<TextRun> parsed = new();
    private readonly TextRun[] single = new TextRun[1];

    private Action<int, Vector2>? paintEntry;

    public GameFonts Fonts => fonts;

    /// <summary>Texts drawn from the cache's atlas as one quad each, now.</summary>
    public int KeptTexts => cache?.KeptCount ?? 0;

    /// <summary>
    /// Starts a frame, before anything of it is drawn: the texts that kept their look through the last
    /// two frames are painted into the cache, and drawn from it from now on.
    /// </summary>
    public void BeginFrame()
    {
        if (cache is null)
            return;
        var queued = cache.BeginFrame();
        if (queued.Count == 0)
            return;
        if (!cache.Ready(Raylib.GetRenderWidth()))
        {
            queued.Clear();
            return;
        }
        foreach (int i in queued)
        {
            ref var e = ref cache[i];
            var key = e.Key;
            var extent = LayOutKey(key, out var font);
            var (fillMin, fillMax, min, max) = Bounds(font, extent, key);
            // A boxed text is painted at its place within a pixel, so it lands where the glyphs themselves would.
            var local = key.Layered ? Vector2.Zero
                : new Vector2(key.Place.X + (key.Place.Z - extent.X) * key.Horizontal, key.Place.Y + (key.Place.W - extent.Y) * key.Vertical);
            e.Lead = new Vector2(MathF.Floor(local.X), MathF.Floor(local.Y));
            e.Phase = local - e.Lead;
            e.Extent = extent;
            e.First = Covering(min + e.Phase, max + e.Phase);
            // Glyphs kept apart from their outline take only their own room.
            e.Second = key.Layers == 2 ? Covering(fillMin + e.Phase, fillMax + e.Phase) : default;
        }
        cache.Paint(paintEntry ??= PaintEntry);
    }

    /// <summary>The whole pixels whose centres a box can cover: every pixel the quads inside it draw.</summary>
    private static TextCache.Layer Covering(Vector2 min, Vector2 max)
    {
        var corner = new Vector2(MathF.Floor(min.X), MathF.Floor(min.Y));
        return new TextCache.Layer
        {
            Min = corner,
            Width = Math.Max(1, (int)(MathF.Ceiling(max.X) - corner.X)),
            Height = Math.Max(1, (int)(MathF.Ceiling(max.Y) - corner.Y)),
        };
    }

    /// <summary>An entry's layers with their top-left at <paramref name="at"/> of the cache's scratch target.</summary>
    private void PaintEntry(int i, Vector2 at)
    {
        ref var e = ref cache![i];
        var key = e.Key;
        var extent = LayOutKey(key, out var font);
        var origin = at - e.First.Min + e.Phase;
        float alpha = key.Color.A / 255f;
        if (key.Layers == 2)
        {
            DrawLaidOut(font, origin, extent.X, key.Horizontal, alpha, key.Style, fill: false);
            var second = at + new Vector2(e.First.Width, 0) - e.Second.Min + e.Phase;
            DrawLaidOut(font, second, extent.X, key.Horizontal, alpha, key.Style with { Outline = null, Shadow = null });
        }
        else
        {
            DrawLaidOut(font, origin, extent.X, key.Horizontal, alpha, key.Style);
        }
        fonts.Outline?.End();
        single[0] = default;
    }

    /// <summary>Lays out what a key holds, as the draw that made it did.</summary>
    private Vector2 LayOutKey(in TextKey key, out Font font)
    {
        font = key.Style.Bold ? fonts.Bold : fonts.Regular;
        IReadOnlyList<TextRun> runs;
        if (key.Text is { } text)
        {
            single[0] = new TextRun(text, null, null);
            runs = text.Contains('<') ? RunsOf(text) : single;
        }
        else
        {
            runs = key.Runs!;
        }
        return LayOut(runs, key.Scale, key.Size, key.Color, font, key.WrapWidth);
    }

    /// <summary>Draws layer <paramref name="layer"/> of a kept text with its painted block's pixel at <paramref name="topLeft"/>.</summary>
    private void DrawKept(in TextCache.Entry e, Vector2 topLeft, int layer)
    {
        fonts.Outline?.End();
        var texture = cache!.Texture;
        var l = layer == 0 ? e.First : e.Second;
        var source = TextCache.Flipped(texture, l.X, l.Y, l.Width, l.Height);
        var dest = new Rectangle(topLeft.X + l.Min.X, topLeft.Y + l.Min.Y, l.Width, l.Height);
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0, Color.White);
    }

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
        DrawLaidOut(font, position, extent.X, 0, color.A / 255f, style);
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
        var (horizontal, vertical) = Shares(alignment);
        // Where the box starts within its pixel is part of the look: a text moved by whole pixels keeps it.
        var pixel = new Vector2(MathF.Floor(box.X), MathF.Floor(box.Y));
        var key = new TextKey(null, runs, fontSize, scale, wrap ? box.Width : 0, horizontal, color, style, layered: false,
            vertical, new Vector4(box.X - pixel.X, box.Y - pixel.Y, box.Width, box.Height));
        int kept = cache?.Sight(key) ?? -1;
        if (kept >= 0 && cache![kept].State == TextCache.State.Kept)
        {
            ref var e = ref cache[kept];
            DrawKept(e, pixel + e.Lead, 0);
            return e.Extent;
        }
        var font = style.Bold ? fonts.Bold : fonts.Regular;
        var extent = LayOut(runs, scale, fontSize, color, font, wrap ? box.Width : 0);
        DrawLaidOut(font, new Vector2(box.X, box.Y + (box.Height - extent.Y) * vertical), box.Width, horizontal, color.A / 255f, style);
        return extent;
    }

    /// <summary>Where a block sits in its box, across and down, as shares of the room left.</summary>
    private static (float Horizontal, float Vertical) Shares(TextAnchor alignment) => (
        alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => 0,
            TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => 0.5f,
            _ => 1,
        },
        alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => 0,
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => 0.5f,
            _ => 1,
        });

    /// <summary>
    /// Draws one plain string centred on <paramref name="centre"/> (window pixels). With
    /// <paramref name="fillOnly"/> the outline and shadow are left out, and with <paramref name="outlineOnly"/>
    /// the glyphs themselves: many labels draw all their outlines first and then all their glyphs,
    /// so the font texture changes twice a frame instead of twice a label.
    /// </summary>
    public void DrawCentred(string text, Vector2 centre, float size, Color color, TextStyle style, bool outlineOnly = false, bool fillOnly = false)
    {
        int kept = cache?.Sight(new TextKey(text, null, size, 1, 0, 0.5f, color, style, layered: true)) ?? -1;
        if (kept >= 0 && cache![kept].State == TextCache.State.Kept)
        {
            ref var e = ref cache[kept];
            var exact = centre - (e.Extent / 2);
            var topLeft = new Vector2(MathF.Round(exact.X), MathF.Round(exact.Y));
            if (e.Key.Layers == 2 && !fillOnly)
                DrawKept(e, topLeft, 0);
            if (!outlineOnly)
                DrawKept(e, topLeft, e.Key.Layers - 1);
            return;
        }
        single[0] = new TextRun(text, null, null);
        var font = style.Bold ? fonts.Bold : fonts.Regular;
        // Tags in a label ("<sprite=1>100") are the engine's rich text; plain labels skip the parse.
        IReadOnlyList<TextRun> runs = text.Contains('<') ? RunsOf(text) : single;
        var extent = LayOut(runs, 1, size, color, font, 0);
        DrawLaidOut(font, centre - (extent / 2), extent.X, 0.5f, color.A / 255f, fillOnly ? style with { Outline = null, Shadow = null } : style, !outlineOnly);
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

    /// <summary>Draws the laid-out block with its first line's top at <paramref name="origin"/>, each line placed across
    /// <paramref name="boxWidth"/> by <paramref name="horizontal"/>.</summary>
    private void DrawLaidOut(Font font, Vector2 origin, float boxWidth, float horizontal, float alpha, TextStyle style, bool fill = true)
    {
        if (style.Shadow is { } shadow)
        {
            fonts.Outline?.End();
            DrawGlyphs(font, origin + style.ShadowOffset, boxWidth, horizontal, WithAlpha(shadow, (byte)(shadow.A * alpha)));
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
                DrawGlyphs(font, origin, boxWidth, horizontal, faded, outlineRatio: ratio);
            }
            else
            {
                fonts.Outline?.End();
                foreach (var offset in OutlineOffsets)
                    DrawGlyphs(font, origin + offset * style.OutlineWidth, boxWidth, horizontal, faded);
            }
        }
        if (fill)
        {
            fonts.Outline?.End();
            DrawGlyphs(font, origin, boxWidth, horizontal, null, alpha);
        }
    }

    /// <summary>Ends outline drawing left on by outline-only draws (<see cref="DrawCentred"/>).</summary>
    public void EndOutlines() => fonts.Outline?.End();

    /// <summary>Draws the laid-out glyphs; with <paramref name="flat"/> all in that colour and without sprites (outline passes),
    /// and with <paramref name="outlineRatio"/> as outlines of that share of each glyph's size.</summary>
    private void DrawGlyphs(Font font, Vector2 origin, float boxWidth, float horizontal, Color? flat, float alpha = 1, float outlineRatio = 0)
    {
        foreach (ref var g in CollectionsMarshal.AsSpan(glyphs))
        {
            if (g.Codepoint is ' ' or '\n')
                continue;
            var (x, y) = PlaceOf(g, origin, boxWidth, horizontal);
            if (g.Sprite >= 0)
            {
                if (flat is null)
                    sprites.Draw(g.Sprite, SpriteBox(g, x, y), new Color((byte)255, (byte)255, (byte)255, (byte)(255 * alpha)));
                continue;
            }
            if (outlineRatio > 0)
                fonts.Outline!.DrawGlyph(Raylib.GetGlyphIndex(font, g.Codepoint), new Vector2(x, y), g.Size, outlineRatio, flat ?? g.Color);
            else
                Raylib.DrawTextCodepoint(font, g.Codepoint, new Vector2(x, y), g.Size, flat ?? g.Color);
        }
    }

    /// <summary>Where a laid-out glyph's top-left goes.</summary>
    private (float X, float Y) PlaceOf(in Glyph g, Vector2 origin, float boxWidth, float horizontal)
    {
        ref var l = ref CollectionsMarshal.AsSpan(lines)[g.Line];
        // Smaller runs sit on the line's bottom, near enough to a shared baseline.
        return (origin.X + (boxWidth - l.Width) * horizontal + g.X, origin.Y + l.Top + (l.Size - g.Size) * 0.85f);
    }

    private static Rectangle SpriteBox(in Glyph g, float x, float y) => new(x + g.Size * 0.04f, y + g.Size * 0.02f, g.Size, g.Size);

    /// <summary>
    /// The boxes, around the layout's origin, of the quads that drawing the laid-out block puts down: of the glyphs
    /// as the font draws them (with its padding) and the sprites; and of those with the shadow and outline.
    /// </summary>
    private unsafe (Vector2 FillMin, Vector2 FillMax, Vector2 Min, Vector2 Max) Bounds(Font font, Vector2 extent, in TextKey key)
    {
        var style = key.Style;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        Vector2 outlineMin = min, outlineMax = max;
        float ratio = style.OutlineWidth / MathF.Max(1e-3f, LargestSize());
        bool field = style.Outline is not null && style.OutlineWidth > 0 && fonts.HasOutline(style.Bold, ratio);
        foreach (ref var g in CollectionsMarshal.AsSpan(glyphs))
        {
            if (g.Codepoint is ' ' or '\n')
                continue;
            var (x, y) = PlaceOf(g, Vector2.Zero, extent.X, key.Horizontal);
            Rectangle box;
            if (g.Sprite >= 0)
            {
                box = SpriteBox(g, x, y);
            }
            else
            {
                int index = Raylib.GetGlyphIndex(font, g.Codepoint);
                float scale = g.Size / font.BaseSize;
                box = new Rectangle(x + (font.Glyphs[index].OffsetX - font.GlyphPadding) * scale, y + (font.Glyphs[index].OffsetY - font.GlyphPadding) * scale,
                    (font.Recs[index].Width + 2 * font.GlyphPadding) * scale, (font.Recs[index].Height + 2 * font.GlyphPadding) * scale);
                if (field)
                {
                    var quad = fonts.Outline!.QuadOf(index, new Vector2(x, y), g.Size);
                    outlineMin = Vector2.Min(outlineMin, new Vector2(quad.X, quad.Y));
                    outlineMax = Vector2.Max(outlineMax, new Vector2(quad.X + quad.Width, quad.Y + quad.Height));
                }
            }
            min = Vector2.Min(min, new Vector2(box.X, box.Y));
            max = Vector2.Max(max, new Vector2(box.X + box.Width, box.Y + box.Height));
        }
        if (min.X > max.X)
            return (Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        Vector2 allMin = min, allMax = max;
        if (style.Shadow is not null)
        {
            allMin = Vector2.Min(allMin, min + style.ShadowOffset);
            allMax = Vector2.Max(allMax, max + style.ShadowOffset);
        }
        if (field)
        {
            allMin = Vector2.Min(allMin, outlineMin);
            allMax = Vector2.Max(allMax, outlineMax);
        }
        else if (style.Outline is not null && style.OutlineWidth > 0)
        {
            allMin = Vector2.Min(allMin, min - new Vector2(style.OutlineWidth));
            allMax = Vector2.Max(allMax, max + new Vector2(style.OutlineWidth));
        }
        return (min, max, allMin, allMax);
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
