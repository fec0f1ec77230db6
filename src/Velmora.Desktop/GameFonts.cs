using System.Diagnostics;
using Raylib_cs;

namespace Velmora.Desktop;

/// <summary>
/// The two faces the game writes with (regular and bold), found on the system through
/// fontconfig and rasterised once at a large size; mipmaps with trilinear filtering keep them
/// crisp when drawn small, and the bold face has a distance field for outlines
/// (<see cref="FontOutline"/>). Falls back to Raylib's built-in font, with a log line, when no
/// TrueType font can be found or loaded. The faces are found and rasterised on the CPU first
/// (<see cref="Prepare"/>, any thread, so it can run while the window opens), then uploaded
/// (<see cref="Upload"/>, the window's graphics context).
/// </summary>
public sealed unsafe class GameFonts : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at; text is drawn at any size from this.</summary>
    public const int BaseSize = 96;

    /// <summary>Pixels of empty atlas around each glyph, as Raylib's own loader leaves.</summary>
    private const int GlyphPadding = 4;

    private readonly bool ownsFonts;

    private GameFonts(Font regular, Font bold, bool ownsFonts, string? regularFile, string? boldFile, FontOutline? outline)
    {
        Regular = regular;
        Bold = bold;
        this.ownsFonts = ownsFonts;
        RegularFile = regularFile;
        BoldFile = boldFile;
        Outline = outline;
    }

    /// <summary>The bold face's outlines; null for the built-in font or where the driver takes no outline shader.</summary>
    public FontOutline? Outline { get; }

    /// <summary>Whether the bold face draws an outline of <paramref name="ratio"/> of the text size from its field.</summary>
    public bool HasOutline(bool bold, float ratio) => bold && Outline is { } outline && outline.Fits(ratio);

    public Font Regular { get; }

    public Font Bold { get; }

    public string? RegularFile { get; }

    public string? BoldFile { get; }

    /// <summary>True when no system font could be used and both faces are Raylib's built-in font.</summary>
    public bool IsFallback => !ownsFonts;

    /// <summary>ASCII, Latin-1 letters and the few symbols the game's texts use.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
            list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++)
            list.Add(c);
        foreach (char c in "–—‘’“”•…€←↑→↓×÷✓✗★☆♥⚠▶■□●○")
            list.Add(c);
        return list.ToArray();
    }

    /// <summary>A face on the CPU: its glyph table, its atlas with every mipmap level, the glyphs' places on it.</summary>
    internal sealed class Face
    {
        public GlyphInfo* Glyphs;
        public int Count;
        public Rectangle* Recs;
        public byte[] Levels = [];
        public int Width, Height, LevelCount;
    }

    /// <summary>What <see cref="Prepare"/> found and rasterised, for <see cref="Upload"/>.</summary>
    public sealed class Prepared
    {
        internal string? RegularFile, BoldFile, Problem;
        internal Face? Regular, Bold;
        internal FontOutline.Field? Outline;
    }

    /// <summary>Finds the font files and rasterises both faces and the bold face's outline field; no graphics context needed.</summary>
    public static Prepared Prepare()
    {
        var found = FindFontFiles(["sans:regular", "sans:bold"]);
        string? regularFile = found[0];
        string? boldFile = found[1];
        regularFile ??= boldFile;
        boldFile ??= regularFile;
        var prepared = new Prepared { RegularFile = regularFile, BoldFile = boldFile };
        if (regularFile is null || boldFile is null)
        {
            prepared.Problem = "no TrueType font found through fontconfig (fc-match); using Raylib's built-in font";
            return prepared;
        }
        int[] codepoints = Codepoints();
        var bold = Task.Run(() =>
        {
            var face = Rasterise(boldFile, codepoints);
            if (face is not null)
                prepared.Outline = FontOutline.Build(face.Glyphs, face.Count);
            return face;
        });
        var regular = boldFile == regularFile ? null : Rasterise(regularFile, codepoints);
        prepared.Bold = bold.Result;
        prepared.Regular = boldFile == regularFile ? prepared.Bold : regular;
        if (prepared.Regular is null || prepared.Bold is null)
            prepared.Problem = $"cannot load the font {(prepared.Regular is null ? regularFile : boldFile)}; using Raylib's built-in font";
        return prepared;
    }

    /// <summary>Both faces on the GPU.</summary>
    public static GameFonts Upload(Prepared prepared)
    {
        if (prepared.Problem is { } problem)
        {
            DesktopLog.Warning(problem);
            Release(prepared.Regular);
            if (prepared.Bold != prepared.Regular)
                Release(prepared.Bold);
            return Fallback();
        }
        var regular = ToFont(prepared.Regular!);
        var bold = prepared.Bold == prepared.Regular ? regular : ToFont(prepared.Bold!);
        var outline = prepared.Outline is { } field ? FontOutline.Upload(field, bold) : null;
        return new GameFonts(regular, bold, ownsFonts: true, prepared.RegularFile, prepared.BoldFile, outline);
    }

    /// <summary>Finds, rasterises and uploads the faces in one go.</summary>
    public static GameFonts Load() => Upload(Prepare());

    /// <summary>The file's glyphs at <see cref="BaseSize"/> packed on an atlas, each with <see cref="GlyphPadding"/> clear pixels
    /// around it as the library's text drawing expects; null when it cannot be read.</summary>
    private static Face? Rasterise(string file, int[] codepoints)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(data, bytes.Length, BaseSize, points, codepoints.Length, FontType.Default);
        if (glyphs == null)
            return null;
        // Packed here rather than by the library's atlas maker, which makes a grey-and-alpha image a power
        // of two on both sides: rows as tall as they need, and one coverage byte a pixel from the start.
        int count = codepoints.Length;
        var sizes = new (int W, int H)[count];
        for (int i = 0; i < count; i++)
            sizes[i] = (glyphs[i].Image.Width + (2 * GlyphPadding), glyphs[i].Image.Height + (2 * GlyphPadding));
        var cells = FontOutline.Pack(sizes, 0, out int width, out int height);
        var levels = new byte[Mipmaps.ChainLength(width, height, 1)];
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (int i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            int left = (int)cells[i].X + GlyphPadding, top = (int)cells[i].Y + GlyphPadding;
            recs[i] = new Rectangle(left, top, image.Width, image.Height);
            int channels = FontOutline.BytesPerPixel(image);
            var pixels = (byte*)image.Data;
            for (int y = 0; y < image.Height; y++)
            {
                for (int x = 0; x < image.Width; x++)
                    levels[((top + y) * width) + left + x] = pixels[(((y * image.Width) + x) * channels) + channels - 1];
            }
        }
        int levelCount = Mipmaps.FillLevels(levels, width, height, 1);
        var face = new Face { Glyphs = glyphs, Count = count, Recs = recs, Levels = levels, Width = width, Height = height, LevelCount = levelCount };
        return face;
    }

    private static Font ToFont(Face face)
    {
        // The glyph images were only needed for the atlases; drawing reads the atlas.
        for (int i = 0; i < face.Count; i++)
        {
            Raylib.UnloadImage(face.Glyphs[i].Image);
            face.Glyphs[i].Image = default;
        }
        var texture = Mipmaps.UploadCoverage(face.Levels, face.Width, face.Height, face.LevelCount);
        face.Levels = [];
        return new Font
        {
            BaseSize = BaseSize,
            GlyphCount = face.Count,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = face.Recs,
            Glyphs = face.Glyphs,
        };
    }

    private static void Release(Face? face)
    {
        if (face is null)
            return;
        Raylib.UnloadFontData(face.Glyphs, face.Count);
        Raylib.MemFree(face.Recs);
    }

    /// <summary>
    /// Asks fontconfig for the best file for a pattern such as "sans:bold"; only TrueType and
    /// OpenType files count, since those are what Raylib can rasterise. Null when none is found.
    /// </summary>
    public static string? FindFontFile(string pattern) => FindFontFiles([pattern])[0];

    /// <summary><see cref="FindFontFile"/> for several patterns, with one load of fontconfig's configuration.</summary>
    public static string?[] FindFontFiles(IReadOnlyList<string> patterns)
    {
        var queries = new string[patterns.Count * 2];
        for (int i = 0; i < patterns.Count; i++)
        {
            queries[2 * i] = patterns[i] + ":fontformat=TrueType";
            queries[(2 * i) + 1] = patterns[i];
        }
        // Where the library cannot be loaded, fc-match answers, each query only when needed.
        var matched = FontConfig.Match(queries);
        var files = new string?[patterns.Count];
        for (int i = 0; i < patterns.Count; i++)
            files[i] = Usable(matched is null ? RunFcMatch(queries[2 * i]) : matched[2 * i])
                ?? Usable(matched is null ? RunFcMatch(queries[(2 * i) + 1]) : matched[(2 * i) + 1]);
        return files;
    }

    private static string? Usable(string? file) => file is not null && File.Exists(file) && IsTrueTypeFile(file) ? file : null;

    private static bool IsTrueTypeFile(string file) =>
        Path.GetExtension(file).ToLowerInvariant() is ".ttf" or ".otf";

    private static string? RunFcMatch(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null)
                return null;
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                return null;
            }
            string file = output.Result.Trim();
            return process.ExitCode == 0 && file.Length > 0 ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null; // fontconfig is not installed
        }
    }

    private static GameFonts Fallback()
    {
        var font = Raylib.GetFontDefault();
        return new GameFonts(font, font, ownsFonts: false, null, null, null);
    }

    public void Dispose()
    {
        Outline?.Dispose();
        if (!ownsFonts)
            return;
        Raylib.UnloadFont(Regular);
        if (Bold.Texture.Id != Regular.Texture.Id)
            Raylib.UnloadFont(Bold);
    }
}
