/*
 * Searches the game's sources in two passes for notification callbacks managed by hand. The first
 * pass collects the names of the static readonly Notification fields; the second joins those names
 * into one pattern and reports lines that call Add or Remove on them. Only the second pass skips
 * comment lines.
 */
using System.Text.RegularExpressions;
using Velmora.Data;

namespace Velmora.Tests.Conventions;

/// <summary>Game listeners subscribe for their lifetime, so a destroyed one is never called and never left behind.</summary>
public sealed partial class ListenerTests
{
    [GeneratedRegex(@"static\s+readonly\s+Notification(?:<[^;=]+>)?\s+(\w+)\s*=")]
    private static partial Regex Declared();

    [Fact]
    public void GameCodeNeverAddsOrRemovesANotificationCallbackByHand()
    {
        var root = SourceTree.RootOfBuild();
        var files = Directory.EnumerateFiles(Path.Combine(root, "src", "Velmora"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .ToDictionary(f => Path.GetRelativePath(root, f), File.ReadAllLines);
        var names = files.Values.SelectMany(lines => lines).SelectMany(line => Declared().Matches(line)).Select(m => m.Groups[1].Value).ToHashSet();
        // Guards the pattern below: with no names found, its alternation would be empty and would
        // match the Add call of an ordinary list.
        Assert.Contains("OnLoaded", names);
        var byHand = new Regex(@"\b(" + string.Join("|", names) + @")\.(Add|Remove)\(");

        var hits = files
            .SelectMany(f => f.Value.Select((line, i) => (file: f.Key, line: i + 1, text: line.Trim())))
            .Where(l => !l.text.StartsWith("//", StringComparison.Ordinal) && byHand.IsMatch(l.text))
            .Select(l => $"{l.file}:{l.line}: {l.text}")
            .ToList();

        Assert.True(hits.Count == 0, "Subscribe with Listen(notification, callback) in the behaviour instead:\n" + string.Join("\n", hits));
    }
}
