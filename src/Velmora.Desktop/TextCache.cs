using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velmora.Engine.UI;

namespace Velmora.Desktop;

/// <summary>
/// What one drawn text looks like: its content (a label's string or a box's runs), sizes, colours,
/// finish and line breaking. Two draws with equal keys put the same pixels down, apart from where.
/// </summary>
internal readonly struct TextKey
{
    public readonly string? Text;
    public readonly IReadOnlyList<TextRun>? Runs;
    public readonly float Size, Scale, WrapWidth, Horizontal, Vertical;

    /// <summary>A boxed text's box: where in its pixel it starts, its width and height; zero for labels,
    /// which are drawn to the nearest pixel.</summary>
    public readonly Vector4 Place;

    public readonly Color Color;
    public readonly TextStyle Style;

    /// <summary>Outline and glyphs kept apart, so many labels can lay every outline under every glyph.</summary>
    public readonly bool Layered;

    public TextKey(string? text, IReadOnlyList<TextRun>? runs, float size, float scale, float wrapWidth, float horizontal, Color color, TextStyle style, bool layered,
        float vertical = 0, Vector4 place = default)
    {
        Vertical = vertical;
        Place = place;
        Text = text;
        Runs = runs;
        Size = size;
        Scale = scale;
        WrapWidth = wrapWidth;
        Horizontal = horizontal;
        Color = color;
        Style = style;
        Layered = layered;
    }

    /// <summary>Layers of the picture: the outline and the glyphs apart, or everything in one.</summary>
    public int Layers => Layered && (HasOutline || Style.Shadow is not null) ? 2 : 1;

    public bool HasOutline => Style.Outline is not null && Style.OutlineWidth > 0;

    /// <summary>The same key holding its own copy of the runs, which the caller may change later.</summary>
    public TextKey Kept() => Runs is null ? this : new TextKey(Text, Runs.ToArray(), Size, Scale, WrapWidth, Horizontal, Color, Style, Layered, Vertical, Place);
}

internal sealed class TextKeyComparer : IEqualityComparer<TextKey>
{
    public static readonly TextKeyComparer Instance = new();

    public bool Equals(TextKey a, TextKey b)
    {
        if (a.Size != b.Size || a.Scale != b.Scale || a.WrapWidth != b.WrapWidth || a.Horizontal != b.Horizontal || a.Vertical != b.Vertical || a.Place != b.Place
            || a.Layered != b.Layered || !SameColor(a.Color, b.Color) || !SameStyle(a.Style, b.Style) || !string.Equals(a.Text, b.Text, StringComparison.Ordinal))
            return false;
        if (a.Runs is null || b.Runs is null)
            return a.Runs is null && b.Runs is null;
        if (a.Runs.Count != b.Runs.Count)
            return false;
        for (int i = 0; i < a.Runs.Count; i++)
        {
            if (!a.Runs[i].Equals(b.Runs[i]))
                return false;
        }
        return true;
    }

    public int GetHashCode(TextKey key)
    {
        var hash = new HashCode();
        hash.Add(key.Size);
        hash.Add(key.Scale);
        hash.Add(key.WrapWidth);
        hash.Add(key.Place);
        hash.Add(PackedColor(key.Color));
        if (key.Text is not null)
            hash.Add(string.GetHashCode(key.Text, StringComparison.Ordinal));
        if (key.Runs is { } runs)
        {
            for (int i = 0; i < runs.Count; i++)
                hash.Add(runs[i].GetHashCode());
        }
        return hash.ToHashCode();
    }

    private static bool SameStyle(in TextStyle a, in TextStyle b) =>
        a.Bold == b.Bold && a.OutlineWidth == b.OutlineWidth && a.ShadowOffset == b.ShadowOffset
        && SameColor(a.Outline, b.Outline) && SameColor(a.Shadow, b.Shadow);

    private static bool SameColor(Color? a, Color? b) => a is { } x ? b is { } y && PackedColor(x) == PackedColor(y) : b is null;

    private static int PackedColor(Color c) => c.R | (c.G << 8) | (c.B << 16) | (c.A << 24);
}

/// <summary>
/// Texts drawn once into a window-scale atlas and then drawn as one quad each. On a software
/// renderer a glyph drawn from the mipmapped font atlas, and its outline from the distance field,
/// costs filtered reads for every pixel of every glyph, and a call per glyph; a text met again
/// with the same look costs one unfiltered quad instead. A text is kept once it shows the same
/// look two frames running (a fading or counting text keeps being drawn glyph by glyph), and is
/// painted into the atlas at the start of the next frame, before anything else is drawn.
/// The atlas holds straight (not premultiplied) colour, so a kept text blends as any sprite does.
/// </summary>
public sealed unsafe class TextCache : IDisposable
{
    internal enum State : byte
    {
        Seen,
        Queued,
        Kept,
        Never,
    }

    internal struct Entry
    {
        public TextKey Key;
        public int LastSeen, Since;
        public State State;

        /// <summary>The picture, or its outline; and its glyphs where they are kept apart, right of the first in the atlas.</summary>
        public Layer First, Second;

        public readonly int CellWidth => First.Width + (Key.Layers == 2 ? Second.Width : 0);

        public readonly int CellHeight => Key.Layers == 2 ? Math.Max(First.Height, Second.Height) : First.Height;

        /// <summary>The laid-out block's size, as the draw returns it.</summary>
        public Vector2 Extent;

        /// <summary>A boxed text's block top-left from its box's pixel: whole pixels, and the rest it is painted at.</summary>
        public Vector2 Lead, Phase;
    }

    /// <summary>One layer of a kept text: where it lies in the atlas, and its top-left relative to the layout's origin (whole pixels).</summary>
    internal struct Layer
    {
        public int X, Y, Width, Height;
        public Vector2 Min;
    }

    /// <summary>Pixels between pictures.</summary>
    private const int Gap = 1;

    /// <summary>Frames an entry stays known without being drawn.</summary>
    private const int Forget = 90;

    private static readonly string Fragment330 = FragmentShader("#version 330", "in", "out vec4 finalColor;", "texture", "finalColor");

    private static readonly string Fragment100 = FragmentShader("#version 100\nprecision mediump float;", "varying", "", "texture2D", "gl_FragColor");

    // Premultiplied colour back to straight colour, so kept texts blend as sprites do.
    private static string FragmentShader(string header, string input, string output, string sample, string result) => header + "\n" + $$"""
        {{input}} vec2 fragTexCoord;
        {{input}} vec4 fragColor;
        uniform sampler2D texture0;
        {{output}}
        void main()
        {
            vec4 c = {{sample}}(texture0, fragTexCoord);
            {{result}} = c.a > 0.0 ? vec4(c.rgb / c.a, c.a) : vec4(0.0);
        }
        """;

    private readonly Dictionary<TextKey, int> index = new(TextKeyComparer.Instance);
    private readonly List<Entry> entries = new();
    private readonly Stack<int> free = new();
    private readonly List<int> queue = new();
    private RenderTexture2D atlas, scratch;
    private Shader straighten;
    private bool triedShader, broken;
    private int atlasWidth, atlasHeight;
    private Shelf atlasShelf, scratchShelf;
    private int lastReset = int.MinValue / 2;

    /// <summary>Entries in the atlas now (for tests and probes).</summary>
    public int KeptCount { get; private set; }

    internal Texture2D Texture => atlas.Texture;

    internal int Frame { get; private set; }

    internal ref Entry this[int i] => ref CollectionsMarshal.AsSpan(entries)[i];

    /// <summary>
    /// Notes that <paramref name="key"/> is drawn this frame; returns the entry, kept or not, or -1 where
    /// texts are not kept (no frames counted, or the atlas cannot be made).
    /// </summary>
    internal int Sight(in TextKey key)
    {
        if (Frame == 0 || broken)
            return -1;
        if (!index.TryGetValue(key, out int i))
        {
            var kept = key.Kept();
            i = free.Count > 0 ? free.Pop() : entries.Count;
            var entry = new Entry { Key = kept, LastSeen = Frame, Since = Frame, State = State.Seen };
            if (i == entries.Count)
                entries.Add(entry);
            else
                this[i] = entry;
            index.Add(kept, i);
            return i;
        }
        ref var e = ref this[i];
        if (e.LastSeen < Frame - 1)
            e.Since = Frame;
        e.LastSeen = Frame;
        if (e.State == State.Seen && e.Since < Frame)
        {
            e.State = State.Queued;
            queue.Add(i);
        }
        return i;
    }

    /// <summary>Starts a frame: forgets texts long unseen and hands back those to paint now.</summary>
    internal List<int> BeginFrame()
    {
        Frame++;
        if (Frame % 30 == 0)
            ForgetUnseen();
        return queue;
    }

    private void ForgetUnseen()
    {
        var span = CollectionsMarshal.AsSpan(entries);
        for (int i = 0; i < span.Length; i++)
        {
            ref var e = ref span[i];
            if (e.Key.Text is null && e.Key.Runs is null)
                continue;
            if (e.LastSeen >= Frame - Forget || e.State == State.Queued)
                continue;
            if (e.State == State.Kept)
                KeptCount--;
            index.Remove(e.Key);
            e = default;
            free.Push(i);
        }
    }

    /// <summary>Makes the atlas for a window <paramref name="windowWidth"/> wide; false where it cannot be made.</summary>
    internal bool Ready(int windowWidth)
    {
        if (broken)
            return false;
        int width = (int)Math.Clamp(System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, windowWidth)), 512u, 4096u);
        if (atlas.Id != 0 && width == atlasWidth)
            return true;
        if (!triedShader)
        {
            triedShader = true;
            uint defaultId = Rlgl.GetShaderIdDefault();
            foreach (var fs in new[] { Fragment330, Fragment100 })
            {
                var candidate = Raylib.LoadShaderFromMemory(null, fs);
                if (Raylib.IsShaderValid(candidate) && candidate.Id != defaultId)
                {
                    straighten = candidate;
                    break;
                }
            }
        }
        Release();
        if (straighten.Id == 0)
        {
            broken = true;
            return false;
        }
        atlasWidth = width;
        atlasHeight = width / 2;
        atlas = Target(atlasWidth, atlasHeight);
        scratch = Target(atlasWidth, atlasHeight / 4);
        if (atlas.Id == 0 || scratch.Id == 0)
        {
            Release();
            broken = true;
            DesktopLog.WarningOnce("cannot keep drawn texts in a texture here; text is drawn glyph by glyph");
            return false;
        }
        Reset();
        return true;
    }

    private static RenderTexture2D Target(int w, int h)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        uint color = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        var target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = color, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (!Rlgl.FramebufferComplete(fbo))
        {
            Rlgl.UnloadFramebuffer(fbo);
            Rlgl.UnloadTexture(color);
            return default;
        }
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        return target;
    }

    /// <summary>Empties the atlas: every kept text is drawn glyph by glyph again until it is kept anew.</summary>
    private void Reset()
    {
        atlasShelf = new Shelf(atlasWidth, atlasHeight);
        var span = CollectionsMarshal.AsSpan(entries);
        foreach (ref var e in span)
        {
            if (e.State == State.Kept)
            {
                e.State = State.Seen;
                e.Since = Frame;
            }
        }
        KeptCount = 0;
    }

    /// <summary>
    /// Finds room for the queued entries, whose sizes are set, and paints them: <paramref name="paint"/> draws an
    /// entry's layers with their top-left at the given scratch position (premultiplied colour).
    /// </summary>
    internal void Paint(Action<int, Vector2> paint)
    {
        if (resetPending)
        {
            resetPending = false;
            Reset();
        }
        int start = 0;
        while (start < queue.Count)
        {
            // One round: as many as the scratch takes, each with its room in the atlas.
            scratchShelf = new Shelf(atlasWidth, atlasHeight / 4);
            int end = start;
            for (; end < queue.Count; end++)
            {
                ref var e = ref this[queue[end]];
                int w = e.CellWidth, h = e.CellHeight;
                if (!scratchShelf.TryPlace(w, h, out int sx, out int sy))
                {
                    if (!scratchShelf.Empty)
                        break;
                    e.State = State.Never; // larger than the scratch itself
                    continue;
                }
                if (!PlaceInAtlas(w, h, out int ax, out int ay))
                {
                    // No room until the atlas starts again: asked again a second later, not every frame.
                    e.State = State.Seen;
                    e.Since = Frame + 60;
                    continue;
                }
                e.First.X = ax;
                e.First.Y = e.Second.Y = ay;
                e.Second.X = ax + e.First.Width;
                e.State = State.Kept;
                scratchCopies.Add((queue[end], sx, sy));
            }
            start = end;
            if (scratchCopies.Count == 0)
                continue;
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginTextureMode(scratch);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            // Colour is blended premultiplied, coverage adds as coverage does.
            Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            foreach (var (i, sx, sy) in scratchCopies)
                paint(i, new Vector2(sx, sy));
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            Raylib.BeginTextureMode(atlas);
            Raylib.BeginShaderMode(straighten);
            Rlgl.DisableColorBlend();
            foreach (var (i, sx, sy) in scratchCopies)
            {
                ref var e = ref this[i];
                int w = e.CellWidth, h = e.CellHeight;
                Raylib.DrawTexturePro(scratch.Texture, Flipped(scratch.Texture, sx, sy, w, h), new Rectangle(e.First.X, e.First.Y, w, h), Vector2.Zero, 0, Color.White);
                KeptCount++;
            }
            Raylib.EndShaderMode();
            Rlgl.EnableColorBlend();
            Raylib.EndTextureMode();
            scratchCopies.Clear();
        }
        queue.Clear();
    }

    private readonly List<(int Entry, int X, int Y)> scratchCopies = new();

    private bool PlaceInAtlas(int w, int h, out int x, out int y)
    {
        if (atlasShelf.TryPlace(w, h, out x, out y))
            return true;
        // Full: start again at the next frame, but not so often that the atlas is painted over and over.
        if (Frame - lastReset >= 120)
        {
            lastReset = Frame;
            resetPending = true;
        }
        return false;
    }

    private bool resetPending;

    /// <summary>The source rectangle of a region of a target, whose rows run upward.</summary>
    public static Rectangle Flipped(Texture2D texture, float x, float y, float w, float h) => new(x, texture.Height - y - h, w, -h);

    private const int One = 1, SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, FuncAdd = 0x8006;

    /// <summary>Rows of rectangles, left to right, a new row under the tallest of the last.</summary>
    private struct Shelf(int width, int height)
    {
        private int x, y, row;

        public readonly bool Empty => x == 0 && y == 0;

        public bool TryPlace(int w, int h, out int px, out int py)
        {
            px = py = 0;
            if (w + Gap > width)
                return false;
            if (x + w + Gap > width)
            {
                y += row;
                x = 0;
                row = 0;
            }
            if (y + h + Gap > height)
                return false;
            px = x + Gap;
            py = y + Gap;
            x += w + Gap;
            row = Math.Max(row, h + Gap);
            return true;
        }
    }

    private void Release()
    {
        foreach (var target in new[] { atlas, scratch })
        {
            if (target.Id == 0)
                continue;
            Rlgl.UnloadFramebuffer(target.Id);
            Rlgl.UnloadTexture(target.Texture.Id);
        }
        atlas = scratch = default;
    }

    public void Dispose()
    {
        Release();
        if (straighten.Id != 0)
            Raylib.UnloadShader(straighten);
    }
}
