/*
 * Reads the C# sources under one folder line by line and fails if any line matches the banned-name
 * pattern. The search is on plain text, so a banned name in a string or a trailing comment counts
 * as a hit too. Hits are gathered over the whole folder first, so one run reports them all.
 */
using System.Text.RegularExpressions;
using Velmora.Data;

namespace Velmora.Tests.Conventions;

/// <summary>Game and engine code read time from the engine clock and write through the log.</summary>
public sealed partial class BannedApiTests
{
    [GeneratedRegex(@"\bDateTime\.Now\b|\bStopwatch\b|\bThread\.Sleep\b|\bConsole\.(Write|WriteLine|Out|Error)\b")]
    private static partial Regex Banned();

    private static string RepoRoot() => SourceTree.RootOfBuild();

    [Theory]
    [InlineData("src/Velmora.Engine")]
    [InlineData("src/Velmora")]
    public void NoBannedApiInGameOrEngineCode(string folder)
    {
        var root = Path.Combine(RepoRoot(), folder);
        var hits = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            // Build output is left out; the separators on both sides keep a folder named, say,
            // objects in the scan.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
                continue;
            var lines = File.ReadAllLines(file);
            for (var i = 0; i < lines.Length; i++)
            {
                var line = lines[i].TrimStart();
                if (line.StartsWith("//", StringComparison.Ordinal) || line.StartsWith("///", StringComparison.Ordinal))
                    continue;
                if (Banned().IsMatch(lines[i]))
                    hits.Add($"{Path.GetRelativePath(RepoRoot(), file)}:{i + 1}: {line}");
            }
        }

        Assert.True(hits.Count == 0, "Banned API used:\n" + string.Join("\n", hits));
    }
}
