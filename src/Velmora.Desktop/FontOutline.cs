using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Velmora.Desktop;

/// <summary>
/// Outlines of any width for one face, from a distance field: each texel holds how far it lies
/// outside the glyphs (in face pixels, up to <see cref="Range"/>), at half the face's resolution.
/// An outlined text is then this field drawn once under the text in the outline colour, a small
/// shader turning the distance into coverage at the asked width, instead of eight offset copies of
/// the text: on a software renderer every copy costs its pixels. One small single-channel texture
/// serves every width, where grown copies of the face took a large texture each.
/// The field is built on the CPU from the glyph images (<see cref="Build"/>, any thread) and
/// uploaded with its shader (<see cref="Upload"/>, the window's graphics context).
/// </summary>
public sealed unsafe class FontOutline : IDisposable
{
    /// <summary>Farthest distance the field holds, in face pixels.</summary>
    public const float Range = 16f;

    /// <summary>Face pixels of field around each glyph's image.</summary>
    public const int Padding = 16;

    /// <summary>Field texels between glyph cells, so filtering and the smaller mipmaps keep them apart.</summary>
    private const int Gap = 2;

    private static readonly string Vertex330 = VertexShader("#version 330", "in", "out");

    private static readonly string Vertex100 = VertexShader("#version 100", "attribute", "varying");

    // The outline's width (face pixels) and screen pixels per face pixel ride in the vertex normal,
    // over a third component of 1 (the batch normalises normals), so labels of every width share one batch.
    private static string VertexShader(string version, string input, string output) => version + "\n" + $$"""
        {{input}} vec3 vertexPosition;
        {{input}} vec2 vertexTexCoord;
        {{input}} vec3 vertexNormal;
        {{input}} vec4 vertexColor;
        uniform mat4 mvp;
        {{output}} vec2 fragTexCoord;
        {{output}} vec4 fragColor;
        {{output}} vec2 fragEdge;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragEdge = vertexNormal.xy / vertexNormal.z;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private static readonly string Fragment330 = FragmentShader("#version 330", "in", "out vec4 finalColor;", "texture", "finalColor");

    private static readonly string Fragment100 = FragmentShader("#version 100\nprecision mediump float;", "varying", "", "texture2D", "gl_FragColor");

    private static string FragmentShader(string header, string input, string output, string sample, string result) => header + "\n" + $$"""
        {{input}} vec2 fragTexCoord;
        {{input}} vec4 fragColor;
        {{input}} vec2 fragEdge;
        uniform sampler2D texture0;
        {{output}}
        void main()
        {
            float distance = {{sample}}(texture0, fragTexCoord).r * 16.0;
            float coverage = clamp((fragEdge.x - distance) * fragEdge.y + 0.5, 0.0, 1.0);
            {{result}} = vec4(fragColor.rgb, fragColor.a * coverage);
        }
        """;

    /// <summary>The field as pixels: one byte a texel (distance over <see cref="Range"/>), every mipmap level after the first,
    /// and each glyph's cell in texels.</summary>
    public sealed class Field(int width, int height, byte[] levels, int levelCount, Rectangle[] cells)
    {
        public int Width => width;

        public int Height => height;

        public byte[] Levels => levels;

        public int LevelCount => levelCount;

        public Rectangle[] Cells => cells;
    }

    private readonly Texture2D texture;
    private readonly Shader shader;
    private readonly Rectangle[] cells;
    private readonly float baseSize;
    private readonly GlyphInfo* glyphs;
    private readonly int glyphCount;
    private bool active;

    private FontOutline(Texture2D texture, Shader shader, Rectangle[] cells, Font face)
    {
        this.texture = texture;
        this.shader = shader;
        this.cells = cells;
        baseSize = face.BaseSize;
        glyphs = face.Glyphs;
        glyphCount = face.GlyphCount;
    }

    /// <summary>The widest outline, as a share of the text size, the field can draw.</summary>
    public float MaxRatio => (Range - 3f) / baseSize;

    public Texture2D Texture => texture;

    /// <summary>
    /// The distance field of <paramref name="count"/> glyph images (one coverage byte a pixel, or grey and
    /// alpha, as the font loader makes them), packed in rows. Any thread.
    /// </summary>
    public static Field Build(GlyphInfo* glyphs, int count)
    {
        var sizes = new (int W, int H)[count];
        for (int i = 0; i < count; i++)
            sizes[i] = (CellSide(glyphs[i].Image.Width), CellSide(glyphs[i].Image.Height));
        var cells = Pack(sizes, Gap, out int width, out int height);
        var field = new byte[Mipmaps.ChainLength(width, height, 1)];
        field.AsSpan(0, width * height).Fill(255);
        Parallel.For(0, count, Mipmaps.Workers, () => new Scratch(), (i, _, scratch) =>
        {
            FillCell(glyphs[i].Image, cells[i], field, width, scratch);
            return scratch;
        }, _ => { });
        int levelCount = Mipmaps.FillLevels(field, width, height, 1);
        return new Field(width, height, field, levelCount, cells);
    }

    /// <summary>Texels a side of a glyph's cell: the image and the padding on both sides, at half resolution.</summary>
    private static int CellSide(int imageSide) => (imageSide + (2 * Padding) + 1) / 2;

    /// <summary>Rows of cells, tallest first, <paramref name="gap"/> texels apart, in a texture a power of two wide and as tall as they need.</summary>
    internal static Rectangle[] Pack((int W, int H)[] sizes, int gap, out int width, out int height)
    {
        long area = 0;
        int widest = 0;
        foreach (var (w, h) in sizes)
        {
            area += (long)(w + gap) * (h + gap);
            widest = Math.Max(widest, w + gap);
        }
        width = 64;
        while (width < widest || (long)width * width < area)
            width *= 2;
        var order = Enumerable.Range(0, sizes.Length).OrderByDescending(i => sizes[i].H).ToArray();
        var cells = new Rectangle[sizes.Length];
        int x = 0, y = 0, row = 0;
        foreach (int i in order)
        {
            var (w, h) = sizes[i];
            if (x + w + gap > width)
            {
                x = 0;
                y += row;
                row = 0;
            }
            cells[i] = new Rectangle(x + gap, y + gap, w, h);
            x += w + gap;
            row = Math.Max(row, h + gap);
        }
        height = y + row + gap;
        return cells;
    }

    /// <summary>Buffers one worker reuses from glyph to glyph.</summary>
    private sealed class Scratch
    {
        public float[] Distance = [];
        public float[] Line = [];
        public float[] Result = [];
        public int[] Hull = [];
        public float[] Bounds = [];

        public void Ensure(int pixels, int longest)
        {
            if (Distance.Length < pixels)
                Distance = new float[pixels];
            if (Line.Length < longest)
            {
                Line = new float[longest];
                Result = new float[longest];
                Hull = new int[longest];
                Bounds = new float[longest + 1];
            }
        }
    }

    /// <summary>
    /// One glyph's cell: the exact distance from each face pixel to the nearest pixel the glyph covers
    /// at least half (rows, then columns), averaged over each 2 × 2 block into a texel.
    /// </summary>
    private static void FillCell(Image image, Rectangle cell, byte[] field, int stride, Scratch s)
    {
        int cw = (int)cell.Width, ch = (int)cell.Height;
        int w = cw * 2, h = ch * 2;
        s.Ensure(w * h, Math.Max(w, h));
        var distance = s.Distance.AsSpan(0, w * h);
        distance.Fill(Far);
        var src = (byte*)image.Data;
        int bytes = BytesPerPixel(image);
        int alpha = bytes - 1;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                if (src[((y * image.Width) + x) * bytes + alpha] >= 128)
                    distance[((y + Padding) * w) + x + Padding] = 0;
            }
        }
        var line = s.Line;
        var result = s.Result;
        for (int y = 0; y < h; y++)
        {
            distance.Slice(y * w, w).CopyTo(line);
            SquaredDistances(line, w, result, s.Hull, s.Bounds);
            result.AsSpan(0, w).CopyTo(distance.Slice(y * w, w));
        }
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++)
                line[y] = distance[(y * w) + x];
            SquaredDistances(line, h, result, s.Hull, s.Bounds);
            for (int y = 0; y < h; y++)
                distance[(y * w) + x] = result[y];
        }
        int left = (int)cell.X, top = (int)cell.Y;
        for (int ty = 0; ty < ch; ty++)
        {
            for (int tx = 0; tx < cw; tx++)
            {
                int i = (ty * 2 * w) + (tx * 2);
                float d = (MathF.Sqrt(distance[i]) + MathF.Sqrt(distance[i + 1]) + MathF.Sqrt(distance[i + w]) + MathF.Sqrt(distance[i + w + 1])) * 0.25f;
                field[((top + ty) * stride) + left + tx] = (byte)MathF.Round(Math.Clamp(d / Range, 0f, 1f) * 255f);
            }
        }
    }

    /// <summary>Bytes a pixel of a glyph image as the font loader makes them: coverage alone, grey and alpha, or RGBA; coverage is the last.</summary>
    internal static int BytesPerPixel(Image image) => image.Format switch
    {
        PixelFormat.UncompressedGrayAlpha => 2,
        PixelFormat.UncompressedR8G8B8A8 => 4,
        _ => 1,
    };

    private const float Far = 1e20f;

    /// <summary>The squared distance transform of one line (Felzenszwalb and Huttenlocher's lower envelope of parabolas).</summary>
    private static void SquaredDistances(float[] f, int n, float[] d, int[] v, float[] z)
    {
        int k = 0;
        v[0] = 0;
        z[0] = -Far;
        z[1] = Far;
        for (int q = 1; q < n; q++)
        {
            float s = Intersection(f, q, v[k]);
            while (s <= z[k])
            {
                k--;
                s = Intersection(f, q, v[k]);
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = Far;
        }
        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q)
                k++;
            float dq = q - v[k];
            d[q] = (dq * dq) + f[v[k]];
        }
    }

    private static float Intersection(float[] f, int q, int p) =>
        ((f[q] + ((float)q * q)) - (f[p] + ((float)p * p))) / ((2f * q) - (2f * p));

    /// <summary>The field as a texture and its shader, for <paramref name="face"/>, whose glyph table it reads and
    /// which must outlive it. Null where the driver takes neither shader (outlines are then drawn as offset copies).</summary>
    public static FontOutline? Upload(Field field, Font face)
    {
        uint defaultId = Rlgl.GetShaderIdDefault();
        Shader? loaded = null;
        foreach (var (vs, fs) in new[] { (Vertex330, Fragment330), (Vertex100, Fragment100) })
        {
            var candidate = Raylib.LoadShaderFromMemory(vs, fs);
            if (Raylib.IsShaderValid(candidate) && candidate.Id != defaultId)
            {
                loaded = candidate;
                break;
            }
        }
        if (loaded is not { } shader)
            return null;
        var texture = Mipmaps.Upload(field.Levels, field.Width, field.Height, field.LevelCount, PixelFormat.UncompressedGrayscale);
        return new FontOutline(texture, shader, field.Cells, face);
    }

    /// <summary>Whether an outline of <paramref name="ratio"/> of the text size fits the field.</summary>
    public bool Fits(float ratio) => ratio > 0 && ratio <= MaxRatio;

    /// <summary>Outline drawing from here on (a batch flush the first time).</summary>
    public void Begin()
    {
        if (active)
            return;
        Raylib.BeginShaderMode(shader);
        active = true;
    }

    /// <summary>Back to plain drawing, where <see cref="Begin"/> was called.</summary>
    public void End()
    {
        if (!active)
            return;
        Raylib.EndShaderMode();
        active = false;
    }

    /// <summary>
    /// The outline of glyph <paramref name="index"/> of the face, at <paramref name="ratio"/> of <paramref name="size"/>,
    /// placed as Raylib places the glyph itself at <paramref name="position"/> (window pixels); between <see cref="Begin"/> and <see cref="End"/>.
    /// </summary>
    public void DrawGlyph(int index, Vector2 position, float size, float ratio, Color color)
    {
        if ((uint)index >= (uint)glyphCount || (uint)index >= (uint)cells.Length)
            return;
        float scale = size / baseSize;
        var cell = cells[index];
        var quad = QuadOf(index, position, size);
        float x0 = quad.X, y0 = quad.Y, x1 = x0 + quad.Width, y1 = y0 + quad.Height;
        float w = texture.Width, h = texture.Height;
        float u0 = cell.X / w, v0 = cell.Y / h, u1 = (cell.X + cell.Width) / w, v1 = (cell.Y + cell.Height) / h;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(ratio * baseSize, scale, 1);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(x1, y0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The window rectangle <see cref="DrawGlyph"/> covers for glyph <paramref name="index"/> (a valid one).</summary>
    public Rectangle QuadOf(int index, Vector2 position, float size)
    {
        float scale = size / baseSize;
        ref readonly var glyph = ref glyphs[index];
        var cell = cells[index];
        return new Rectangle(position.X + ((glyph.OffsetX - Padding) * scale), position.Y + ((glyph.OffsetY - Padding) * scale),
            cell.Width * 2 * scale, cell.Height * 2 * scale);
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(texture);
        Raylib.UnloadShader(shader);
    }
}
