using System.Diagnostics;
using Raylib_cs;

namespace Velmora.Desktop;

/// <summary>
/// The two faces the game writes with (regular and bold), found on the system through
/// fontconfig and rasterised once at a large size; mipmaps with trilinear filtering keep them
/// crisp when drawn small. Falls back to Raylib's built-in font, with a log line, when no
/// TrueType font can be found or loaded. Needs the window's graphics context.
/// </summary>
public sealed class GameFonts : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at; text is drawn at any size from this.</summary>
    public const int BaseSize = 96;

    private readonly bool ownsFonts;

    /// <summary>Outline widths, as shares of the text size, that the bold face has a grown copy for.</summary>
    public static readonly float[] OutlineRatios = [0.06f, 0.1f];

    /// <summary>How far an asked outline may be from a grown copy's and still use it.</summary>
    public const float OutlineTolerance = 0.3f;

    private readonly FontOutline[] boldOutlines;

    private GameFonts(Font regular, Font bold, bool ownsFonts, string? regularFile, string? boldFile)
    {
        Regular = regular;
        Bold = bold;
        this.ownsFonts = ownsFonts;
        RegularFile = regularFile;
        BoldFile = boldFile;
        // The built-in bitmap font has no glyph images to grow; it keeps the offset copies.
        boldOutlines = ownsFonts ? Array.ConvertAll(OutlineRatios, r => FontOutline.Create(bold, r)) : [];
    }

    /// <summary>A grown copy of the face for an outline of <paramref name="ratio"/> of the text size, when one is near enough.</summary>
    public bool TryGetOutline(bool bold, float ratio, out Font outline)
    {
        outline = default;
        if (!bold || ratio <= 0)
            return false;
        FontOutline? best = null;
        foreach (var candidate in boldOutlines)
        {
            if (MathF.Abs(candidate.Ratio - ratio) <= candidate.Ratio * OutlineTolerance
                && (best is null || MathF.Abs(candidate.Ratio - ratio) < MathF.Abs(best.Ratio - ratio)))
                best = candidate;
        }
        if (best is null)
            return false;
        outline = best.Font;
        return true;
    }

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

    public static GameFonts Load()
    {
        string? boldFile = FindFontFile("sans:bold");
        string? regularFile = FindFontFile("sans:regular") ?? boldFile;
        boldFile ??= regularFile;
        if (regularFile is null || boldFile is null)
        {
            DesktopLog.Warning("no TrueType font found through fontconfig (fc-match); using Raylib's built-in font");
            return Fallback();
        }
        int[] codepoints = Codepoints();
        var regular = LoadFace(regularFile, codepoints);
        var bold = boldFile == regularFile ? regular : LoadFace(boldFile, codepoints);
        if (regular is null || bold is null)
        {
            DesktopLog.Warning($"cannot load the font {regularFile}; using Raylib's built-in font");
            if (regular is { } r)
                Raylib.UnloadFont(r);
            if (bold is { } b && boldFile != regularFile)
                Raylib.UnloadFont(b);
            return Fallback();
        }
        return new GameFonts(regular.Value, bold.Value, ownsFonts: true, regularFile, boldFile);
    }

    /// <summary>
    /// Asks fontconfig for the best file for a pattern such as "sans:bold"; only TrueType and
    /// OpenType files count, since those are what Raylib can rasterise. Null when none is found.
    /// </summary>
    public static string? FindFontFile(string pattern)
    {
        foreach (string query in new[] { pattern + ":fontformat=TrueType", pattern })
        {
            string? file = RunFcMatch(query);
            if (file is not null && File.Exists(file) && IsTrueTypeFile(file))
                return file;
        }
        return null;
    }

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

    private static Font? LoadFace(string file, int[] codepoints)
    {
        var font = Raylib.LoadFontEx(file, BaseSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
            return null;
        var texture = font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        font.Texture = texture;
        return font;
    }

    private static GameFonts Fallback()
    {
        var font = Raylib.GetFontDefault();
        return new GameFonts(font, font, ownsFonts: false, null, null);
    }

    public void Dispose()
    {
        foreach (var outline in boldOutlines)
            outline.Dispose();
        if (!ownsFonts)
            return;
        Raylib.UnloadFont(Regular);
        if (Bold.Texture.Id != Regular.Texture.Id)
            Raylib.UnloadFont(Bold);
    }
}
