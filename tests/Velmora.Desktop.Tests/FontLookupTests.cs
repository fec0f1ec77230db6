using System.Diagnostics;
using Velmora.Desktop;

namespace Velmora.Desktop.Tests;

/// <summary>The game's font lookups, made in the process, find the files fontconfig's own fc-match names.</summary>
public sealed class FontLookupTests
{
    [Theory]
    [InlineData("sans:bold")]
    [InlineData("sans:regular")]
    [InlineData("serif:italic")]
    [InlineData("monospace")]
    [InlineData("no such family at all:bold")]
    public void EachPatternFindsTheFileFcMatchNames(string pattern)
    {
        string? expected = FcMatch(pattern + ":fontformat=TrueType") ?? FcMatch(pattern);
        if (expected is null && !File.Exists("/usr/bin/fc-match"))
            return; // no fontconfig here to compare with

        Assert.Equal(expected, GameFonts.FindFontFile(pattern));
    }

    [Fact]
    public void SeveralPatternsAnswerInTheirOrder()
    {
        var both = GameFonts.FindFontFiles(["sans:regular", "sans:bold"]);

        Assert.Equal(new[] { GameFonts.FindFontFile("sans:regular"), GameFonts.FindFontFile("sans:bold") }, both);
    }

    /// <summary>fc-match's answer as the game would take it: a TrueType or OpenType file that exists, else null.</summary>
    private static string? FcMatch(string query)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(query);
            using var process = Process.Start(start)!;
            string file = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit();
            return process.ExitCode == 0 && File.Exists(file) && Path.GetExtension(file).ToLowerInvariant() is ".ttf" or ".otf" ? file : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
