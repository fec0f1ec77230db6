using System.Runtime.InteropServices;

namespace Velmora.Desktop;

/// <summary>
/// Font lookups through the fontconfig library in this process, as <c>fc-match</c> makes them (the
/// pattern, the configuration's and the default substitutions, the best match's file). Starting
/// <c>fc-match</c> itself costs a process per lookup, and reading its answer brings the runtime's
/// process, pipe and socket machinery into the game's memory for one path each.
/// </summary>
internal static partial class FontConfig
{
    private const string Library = "libfontconfig.so.1";
    private const int MatchPattern = 0;
    private const int ResultMatch = 0;

    /// <summary>The file of the best match for each pattern (null where none has one); null as a whole where
    /// the library is not there, so the caller can ask <c>fc-match</c> instead.</summary>
    public static string?[]? Match(IReadOnlyList<string> patterns)
    {
        if (!OperatingSystem.IsLinux())
            return null;
        try
        {
            return MatchAll(patterns);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static string?[]? MatchAll(IReadOnlyList<string> patterns)
    {
        nint config = FcInitLoadConfigAndFonts();
        if (config == 0)
            return null;
        try
        {
            var files = new string?[patterns.Count];
            for (int i = 0; i < patterns.Count; i++)
                files[i] = MatchOne(config, patterns[i]);
            return files;
        }
        finally
        {
            FcConfigDestroy(config);
        }
    }

    private static string? MatchOne(nint config, string pattern)
    {
        nint query = FcNameParse(pattern);
        if (query == 0)
            return null;
        nint match = 0;
        try
        {
            if (FcConfigSubstitute(config, query, MatchPattern) == 0)
                return null;
            FcDefaultSubstitute(query);
            match = FcFontMatch(config, query, out int result);
            if (match == 0 || result != ResultMatch || FcPatternGetString(match, "file", 0, out nint file) != ResultMatch)
                return null;
            return Marshal.PtrToStringUTF8(file);
        }
        finally
        {
            if (match != 0)
                FcPatternDestroy(match);
            FcPatternDestroy(query);
        }
    }

    [LibraryImport(Library)]
    private static partial nint FcInitLoadConfigAndFonts();

    [LibraryImport(Library)]
    private static partial void FcConfigDestroy(nint config);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint FcNameParse(string name);

    [LibraryImport(Library)]
    private static partial int FcConfigSubstitute(nint config, nint pattern, int kind);

    [LibraryImport(Library)]
    private static partial void FcDefaultSubstitute(nint pattern);

    [LibraryImport(Library)]
    private static partial nint FcFontMatch(nint config, nint pattern, out int result);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FcPatternGetString(nint pattern, string name, int index, out nint value);

    [LibraryImport(Library)]
    private static partial void FcPatternDestroy(nint pattern);
}
