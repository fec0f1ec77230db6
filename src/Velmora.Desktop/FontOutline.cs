using System.Runtime.InteropServices;
using Raylib_cs;

namespace Velmora.Desktop;

/// <summary>
/// A face's glyphs grown by a fixed share of the text size, on an atlas of their own: an outlined
/// text is then this face drawn once in the outline colour under the text, instead of eight offset
/// copies of the text. On a software renderer every copy costs its pixels, so one pass instead of
/// eight is most of what a screenful of labels costs. Needs the window's graphics context.
/// </summary>
public sealed unsafe class FontOutline : IDisposable
{
    private readonly Rectangle* recs;

    private FontOutline(Font font, float ratio, Rectangle* recs)
    {
        Font = font;
        Ratio = ratio;
        this.recs = recs;
    }

    /// <summary>The outline face: the source face's glyph metrics with the grown glyphs.</summary>
    public Font Font { get; }

    /// <summary>Outline width as a share of the text size.</summary>
    public float Ratio { get; }

    /// <summary>
    /// Grows every glyph of <paramref name="source"/> by <paramref name="ratio"/> of its base size,
    /// with soft edges. The glyph table is shared with the source face, which must outlive this one.
    /// </summary>
    public static FontOutline Create(Font source, float ratio)
    {
        float radius = ratio * source.BaseSize;
        int padding = (int)MathF.Ceiling(radius) + 2;
        Rectangle* packed = null;
        // The atlas packer reads glyph images as one coverage byte a pixel, but a loaded face keeps
        // its glyphs as grey-and-alpha cuts of its own atlas: hand it the alpha as coverage.
        var count = source.GlyphCount;
        var glyphs = (GlyphInfo*)NativeMemory.Alloc((nuint)count, (nuint)sizeof(GlyphInfo));
        try
        {
            for (var i = 0; i < count; i++)
            {
                glyphs[i] = source.Glyphs[i];
                glyphs[i].Image = CoverageOf(source.Glyphs[i].Image);
            }

            var atlasImage = Raylib.GenImageFontAtlas(glyphs, &packed, count, source.BaseSize, padding, 0);
            for (var i = 0; i < count; i++)
                Raylib.UnloadImage(glyphs[i].Image);
            return Finish(source, ratio, radius, padding, packed, atlasImage);
        }
        finally
        {
            NativeMemory.Free(glyphs);
        }
    }

    /// <summary>A one-byte-a-pixel copy of a glyph's coverage (its alpha, or its grey when it has no alpha).</summary>
    private static Image CoverageOf(Image glyph)
    {
        int w = glyph.Width, h = glyph.Height, n = w * h;
        var data = (byte*)Raylib.MemAlloc((uint)Math.Max(n, 1));
        var src = (byte*)glyph.Data;
        for (var j = 0; j < n; j++)
        {
            data[j] = glyph.Format switch
            {
                PixelFormat.UncompressedGrayAlpha => src[(j * 2) + 1],
                PixelFormat.UncompressedR8G8B8A8 => src[(j * 4) + 3],
                _ => src[j],
            };
        }

        return new Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    private static FontOutline Finish(Font source, float ratio, float radius, int padding, Rectangle* packed, Image atlas)
    {
        Raylib.ImageFormat(ref atlas, PixelFormat.UncompressedR8G8B8A8);
        Grow(atlas, radius);
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        var font = source;
        font.Texture = texture;
        font.Recs = packed;
        font.GlyphPadding = padding;
        return new FontOutline(font, ratio, packed);
    }

    /// <summary>
    /// Grows the glyphs by <paramref name="radius"/> pixels: each pixel's alpha becomes full within
    /// the radius of the glyphs' solid pixels, fading over the last pixel, and never less than its
    /// own. Distances come from an exact distance transform (rows, then columns), so the cost does
    /// not grow with the radius. Colour is white, so a tint colours it.
    /// </summary>
    private static void Grow(Image atlas, float radius)
    {
        int width = atlas.Width, height = atlas.Height;
        var pixels = new Span<byte>(atlas.Data, width * height * 4);
        var distance = new float[width * height];
        for (int i = 0; i < distance.Length; i++)
            distance[i] = pixels[i * 4 + 3] >= 128 ? 0 : Far;

        int longest = Math.Max(width, height);
        var line = new float[longest];
        var result = new float[longest];
        var hull = new int[longest];
        var bounds = new float[longest + 1];
        for (int y = 0; y < height; y++)
        {
            distance.AsSpan(y * width, width).CopyTo(line);
            SquaredDistances(line, width, result, hull, bounds);
            result.AsSpan(0, width).CopyTo(distance.AsSpan(y * width, width));
        }
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++)
                line[y] = distance[y * width + x];
            SquaredDistances(line, height, result, hull, bounds);
            for (int y = 0; y < height; y++)
                distance[y * width + x] = result[y];
        }
        for (int i = 0; i < distance.Length; i++)
        {
            float rim = Math.Clamp(radius + 0.5f - MathF.Sqrt(distance[i]), 0f, 1f) * 255f;
            byte own = pixels[i * 4 + 3];
            pixels[i * 4] = 255;
            pixels[i * 4 + 1] = 255;
            pixels[i * 4 + 2] = 255;
            pixels[i * 4 + 3] = (byte)MathF.Max(own, rim);
        }
    }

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
            d[q] = dq * dq + f[v[k]];
        }
    }

    private static float Intersection(float[] f, int q, int p) =>
        ((f[q] + (float)q * q) - (f[p] + (float)p * p)) / (2f * q - 2f * p);

    public void Dispose()
    {
        // Only the atlas and the packing are this face's own; the glyphs belong to the source.
        Raylib.UnloadTexture(Font.Texture);
        Raylib.MemFree(recs);
    }
}
