using Raylib_cs;

namespace Velmora.Desktop;

/// <summary>
/// Mipmap chains made on the CPU, each level the 2 × 2 average of the one above it, channel by
/// channel, as a driver's own generation does. A software driver generates mipmaps by drawing
/// each level with a shader it first compiles, which costs a start-up more than the averaging does;
/// the levels are also made on any thread, ahead of the window.
/// </summary>
public static class Mipmaps
{
    /// <summary>
    /// How wide start-up painting on workers goes: a few threads, leaving processors to the window's own
    /// start on the main thread, and each worker's buffers are few.
    /// </summary>
    public static readonly ParallelOptions Workers = new() { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 4) };

    /// <summary>The level sizes as the graphics library walks them: halved, rounded down, at least 1.</summary>
    public static int LevelCount(int width, int height)
    {
        int count = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            count++;
        }
        return count;
    }

    /// <summary>Bytes of a whole chain, from <paramref name="width"/> × <paramref name="height"/> down to 1 × 1.</summary>
    public static int ChainLength(int width, int height, int channels)
    {
        long total = 0;
        for (int level = 0, w = width, h = height, count = LevelCount(width, height); level < count; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += (long)w * h * channels;
        return checked((int)total);
    }

    /// <summary>
    /// The image (<paramref name="channels"/> bytes a pixel, rows from the top) followed by every
    /// smaller level down to 1 × 1, in one array.
    /// </summary>
    public static byte[] Build(ReadOnlySpan<byte> image, int width, int height, int channels, out int levelCount)
    {
        var levels = new byte[ChainLength(width, height, channels)];
        image[..(width * height * channels)].CopyTo(levels);
        levelCount = FillLevels(levels, width, height, channels);
        return levels;
    }

    /// <summary>Makes every smaller level after the image at the start of <paramref name="levels"/> (a
    /// <see cref="ChainLength"/> long array), so a painter can paint into the chain itself; returns the level count.</summary>
    public static int FillLevels(byte[] levels, int width, int height, int channels)
    {
        int levelCount = LevelCount(width, height);
        int from = 0, fw = width, fh = height;
        for (int level = 1; level < levelCount; level++)
        {
            int tw = Math.Max(1, fw / 2), th = Math.Max(1, fh / 2);
            int to = from + (fw * fh * channels);
            Halve(levels.AsSpan(from, fw * fh * channels), fw, fh, levels.AsSpan(to, tw * th * channels), tw, th, channels);
            from = to;
            fw = tw;
            fh = th;
        }
        return levelCount;
    }

    private static void Halve(ReadOnlySpan<byte> source, int sw, int sh, Span<byte> target, int tw, int th, int channels)
    {
        // A side of 1 stays 1: its pair is the one row or column taken twice.
        for (int y = 0; y < th; y++)
        {
            int y0 = sh > 1 ? 2 * y : 0, y1 = sh > 1 ? (2 * y) + 1 : 0;
            for (int x = 0; x < tw; x++)
            {
                int x0 = sw > 1 ? 2 * x : 0, x1 = sw > 1 ? (2 * x) + 1 : 0;
                int a = ((y0 * sw) + x0) * channels, b = ((y0 * sw) + x1) * channels;
                int c = ((y1 * sw) + x0) * channels, d = ((y1 * sw) + x1) * channels;
                int t = ((y * tw) + x) * channels;
                for (int k = 0; k < channels; k++)
                    target[t + k] = (byte)((source[a + k] + source[b + k] + source[c + k] + source[d + k] + 2) >> 2);
            }
        }
    }

    private const int GlTexture2D = 0x0DE1, GlTextureSwizzleRgba = 0x8E46, GlOne = 1, GlRed = 0x1903;
    private const int GlTextureMaxLevel = 0x813D, GlUnpackAlignment = 0x0CF5, GlUnsignedByte = 0x1401;
    private const int GlR8 = 0x8229, GlRgba8 = 0x8058, GlRgba = 0x1908;

    private static unsafe delegate* unmanaged<int, uint*, void> genTextures;
    private static unsafe delegate* unmanaged<int, uint, void> bindTexture;
    private static unsafe delegate* unmanaged<int, int, int, void> texParameteri;
    private static unsafe delegate* unmanaged<int, int, int*, void> texParameteriv;
    private static unsafe delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> texImage2D;
    private static unsafe delegate* unmanaged<int, int, void> pixelStorei;
    private static bool looked;

    /// <summary>The OpenGL calls for uploading a chain in one piece, where the context is OpenGL 3.3 and the library has them.</summary>
    private static unsafe bool Direct()
    {
        if (!looked)
        {
            looked = true;
            genTextures = (delegate* unmanaged<int, uint*, void>)Rendering.GlLibrary.Find("glGenTextures");
            bindTexture = (delegate* unmanaged<int, uint, void>)Rendering.GlLibrary.Find("glBindTexture");
            texParameteri = (delegate* unmanaged<int, int, int, void>)Rendering.GlLibrary.Find("glTexParameteri");
            texParameteriv = (delegate* unmanaged<int, int, int*, void>)Rendering.GlLibrary.Find("glTexParameteriv");
            texImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)Rendering.GlLibrary.Find("glTexImage2D");
            pixelStorei = (delegate* unmanaged<int, int, void>)Rendering.GlLibrary.Find("glPixelStorei");
        }
        return Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43
            && genTextures != null && bindTexture != null && texParameteri != null && texParameteriv != null && texImage2D != null && pixelStorei != null;
    }

    /// <summary>
    /// Uploads a one-byte chain of coverage as a white texture with that alpha, as a grey-and-alpha
    /// texture reads but in half the memory: a single channel shown as (1, 1, 1, coverage) where the
    /// driver can swizzle (OpenGL 3.3), else widened to grey and alpha.
    /// </summary>
    public static unsafe Texture2D UploadCoverage(byte[] levels, int width, int height, int levelCount)
    {
        if (!Direct())
        {
            var wide = new byte[levels.Length * 2];
            for (int i = 0; i < levels.Length; i++)
            {
                wide[i * 2] = 255;
                wide[(i * 2) + 1] = levels[i];
            }
            return Upload(wide, width, height, levelCount, PixelFormat.UncompressedGrayAlpha);
        }
        var texture = Upload(levels, width, height, levelCount, PixelFormat.UncompressedGrayscale);
        int* swizzle = stackalloc int[] { GlOne, GlOne, GlOne, GlRed };
        bindTexture(GlTexture2D, texture.Id);
        texParameteriv(GlTexture2D, GlTextureSwizzleRgba, swizzle);
        bindTexture(GlTexture2D, 0);
        return texture;
    }

    /// <summary>
    /// Uploads a chain from <see cref="Build"/> as one texture filtered between its levels (the window's graphics context).
    /// The texture is told its level count before the first level arrives: a driver otherwise sizes its storage
    /// for the first level alone, then again for the chain, holding both until the texture is first drawn.
    /// </summary>
    public static unsafe Texture2D Upload(byte[] levels, int width, int height, int levelCount, PixelFormat format)
    {
        Texture2D texture;
        Rlgl.DrawRenderBatchActive();
        bool direct = format is PixelFormat.UncompressedGrayscale or PixelFormat.UncompressedR8G8B8A8 && Direct();
        fixed (byte* data = levels)
        {
            if (direct)
            {
                int channels = format == PixelFormat.UncompressedGrayscale ? 1 : 4;
                uint id;
                genTextures(1, &id);
                bindTexture(GlTexture2D, id);
                texParameteri(GlTexture2D, GlTextureMaxLevel, levelCount - 1);
                pixelStorei(GlUnpackAlignment, 1);
                long offset = 0;
                for (int level = 0, w = width, h = height; level < levelCount; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
                {
                    texImage2D(GlTexture2D, level, channels == 1 ? GlR8 : GlRgba8, w, h, 0, channels == 1 ? GlRed : GlRgba, GlUnsignedByte, data + offset);
                    offset += (long)w * h * channels;
                }
                if (channels == 1)
                {
                    // As Raylib shows a single channel: grey, opaque.
                    int* grey = stackalloc int[] { GlRed, GlRed, GlRed, GlOne };
                    texParameteriv(GlTexture2D, GlTextureSwizzleRgba, grey);
                }
                bindTexture(GlTexture2D, 0);
                texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = levelCount, Format = format };
            }
            else
            {
                var image = new Image { Data = data, Width = width, Height = height, Mipmaps = levelCount, Format = format };
                texture = Raylib.LoadTextureFromImage(image);
            }
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }
}
