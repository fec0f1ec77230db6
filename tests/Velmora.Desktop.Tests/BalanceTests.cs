/*
 * Checks the balance report from two sides. One test starts the built program as a child process,
 * lets it play two seeds for 90 seconds and reads back the folder it wrote. The others give
 * made-up traces or level lists to BalanceReport and check its figures without playing anything;
 * Cleared, Trace and Report build those inputs. xUnit makes a new instance for each test case, so
 * each gets its own temp folder from the field and the constructor, and Dispose deletes it.
 */
using System.Diagnostics;
using Velmora.Bots;
using Velmora.Core;
using Velmora.Desktop.Balance;

namespace Velmora.Desktop.Tests;

/// <summary>
/// The balance command: a short real run on two seeds writes the whole report folder and ends
/// with its one line; the report's ramp and prestige checks read the runs as they should.
/// </summary>
// Its seeds' processes load the machine: it runs apart from the window tests, whose windows open against a deadline.
[Collection("App")]
public sealed class BalanceTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "velmora-balance-test-" + Guid.NewGuid().ToString("N"));

    public BalanceTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        try
        {
            Directory.Delete(root, true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    [Fact]
    public async Task A_short_run_on_two_seeds_writes_the_whole_report()
    {
        var report = Path.Combine(root, "report");
        // Redirecting the streams needs UseShellExecute off. ArgumentList does the quoting, so a
        // temp path with spaces arrives as one argument.
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Executable());
        foreach (var argument in new[] { "balance", "--seconds", "90", "--seeds", "2", "--first-seed", "3", "--out", report })
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        // Standard error is drained while standard output is awaited: a child that filled an
        // unread error pipe would block on it and never end its output.
        var errors = process.StandardError.ReadToEndAsync();
        var output = await process.StandardOutput.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(3)), "balance did not finish");

        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}: {await errors}");
        // Empty entries are dropped, otherwise a newline at the end of the output would make the
        // last element an empty string.
        var last = output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        Assert.StartsWith("balance: 2 seeds × 90 s", last);
        Assert.Contains("report in " + report, last);

        foreach (var file in BalanceReport.CsvFiles.Append(BalanceReport.MarkdownFile))
            Assert.True(new FileInfo(Path.Combine(report, file)).Length > 0, file + " is missing or empty");
        foreach (var png in BalanceReport.PlotFiles)
        {
            // A PNG file starts with byte 0x89 and then the letters PNG, hence the look at indexes
            // 1 to 3; the size floor turns away a file with hardly any content.
            var bytes = File.ReadAllBytes(Path.Combine(report, png));
            Assert.True(bytes.Length > 1000 && bytes[1] == 'P' && bytes[2] == 'N' && bytes[3] == 'G', png + " is no picture");
        }

        // Both seeds played: each cleared the first level and was sampled to the end of its time.
        var bySeed = File.ReadAllLines(Path.Combine(report, "levels-by-seed.csv")).Skip(1).Select(l => l.Split(',')).ToList();
        // Two seeds counted from 3 are 3 and 4, and no other may appear in the table.
        Assert.Equal(["3", "4"], bySeed.Select(r => r[0]).Distinct().Order());
        Assert.All(new[] { "3", "4" }, seed => Assert.Contains(bySeed, r => r[0] == seed && r[1] == "1" && double.Parse(r[6], System.Globalization.CultureInfo.InvariantCulture) > 0));
        // A sample at 60 s or later is enough for the 90 s run, so the check does not hang on the
        // exact sampling moments.
        var meta = File.ReadAllLines(Path.Combine(report, "meta.csv")).Skip(1).Select(l => l.Split(',')).ToList();
        foreach (var seed in new[] { "3", "4" })
            Assert.Contains(meta, r => r[0] == seed && double.Parse(r[1], System.Globalization.CultureInfo.InvariantCulture) >= 60);

        var markdown = File.ReadAllText(Path.Combine(report, BalanceReport.MarkdownFile));
        foreach (var png in BalanceReport.PlotFiles)
            Assert.Contains($"({png})", markdown);
        // The expected cell is copied from seed 3's CSV row because its value depends on the play;
        // what is checked is that both outputs agree on it.
        Assert.Contains("| 1 | 1 | " + Row(bySeed, "3")[4] + " |", markdown);
    }

    // The game's own build output, as it ships: its native libraries (the plots') stand where its
    // runtime looks for them, which a test's output does not promise.
    private static string Executable()
    {
        // Only the project part of the path is swapped, so the build's configuration and framework
        // folders carry over: tests/Velmora.Desktop.Tests/bin/X becomes src/Velmora.Desktop/bin/X.
        // When no build stands there, the copy beside the tests is run.
        var own = AppContext.BaseDirectory.Replace(
            Path.Combine("tests", "Velmora.Desktop.Tests"), Path.Combine("src", "Velmora.Desktop"), StringComparison.Ordinal);
        var built = Path.Combine(own, "Velmora.Desktop.dll");
        return File.Exists(built) ? built : Path.Combine(AppContext.BaseDirectory, "Velmora.Desktop.dll");
    }

    private static string[] Row(List<string[]> rows, string seed) => rows.First(r => r[0] == seed && r[1] == "1");

    /// <summary>
    /// Numbers run on across passes: index 3 of pass 1 is number 4, and index 1 of pass 2 is 1 + 1
    /// + 3 = 5, so a second pass that starts at index 1 continues the count.
    /// </summary>
    private static LevelRow Cleared(int pass, int index, double time, bool boss = false) =>
        new() { pass = pass, index = index, number = index + 1 + ((pass - 1) * 3), name = $"L{index}", boss = boss, timeToClear = time };

    /// <summary>
    /// The game has four levels here, L0 to L3, however few of them the traces clear.
    /// </summary>
    private static BalanceReport Report(params BalanceTrace[] traces) =>
        new(traces.ToList(), Enumerable.Range(0, 4).Select(i => new LevelEntry { name = $"L{i}" }).ToList(), 600, TimeSpan.FromSeconds(1));

    private static BalanceTrace Trace(int seed, params LevelRow[] rows) => new() { seed = seed, levels = rows.ToList() };

    // The steps compare means over the seeds, only between neighbours of the first pass: a level
    // a seed skipped (it never cleared it) is no step, and a later pass is not on the first.
    public static TheoryData<double[], double[], double> Steps => new()
    {
        { [10, 15, 30], [10, 17, 30], 1.875 },
        { [10, 20, 20], [30, 20, 20], 1.0 },
        { [20, 10, 12], [20, 10, 12], 1.2 },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void The_worst_first_pass_step_compares_the_means_over_the_seeds(double[] one, double[] two, double worst)
    {
        // In the first row the means are 10, 16 and 30, so the steps are 1.6 and 30 / 16 = 1.875;
        // averaging the seeds' own ratios would give about 1.882. The 500 s clear added in pass 2
        // would push the worst step far higher if it counted.
        var report = Report(
            Trace(1, one.Select((t, i) => Cleared(1, i, t)).Append(Cleared(2, 1, 500)).ToArray()),
            Trace(2, two.Select((t, i) => Cleared(1, i, t)).ToArray()));

        Assert.Equal(worst, report.FirstPassSteps().Max(s => s.Ratio), 3);
    }

    [Fact]
    public void A_level_after_a_boss_is_measured_against_the_boss_even_across_a_pass()
    {
        // The boss at index 1 took 40 s and the next level 30 s: 0.75. The boss at index 3 took 80
        // s and is followed by index 1 of pass 2 with 20 s: 0.25.
        var report = Report(Trace(1, Cleared(1, 0, 10), Cleared(1, 1, 40, boss: true), Cleared(1, 2, 30), Cleared(1, 3, 80, boss: true), Cleared(2, 1, 20)));

        var dips = report.BossDips().Select(d => (d.Boss.Index, d.Next.Pass, d.Next.Index, d.Ratio)).ToList();

        Assert.Equal([(1, 1, 2, 0.75), (3, 2, 1, 0.25)], dips);
    }

    [Fact]
    public void Only_the_levels_every_seed_cleared_on_the_first_pass_count_as_cleared_by_every_seed()
    {
        // Seed 2 stops after two levels, so L2 does not count although seed 1 cleared it.
        var report = Report(
            Trace(1, Cleared(1, 0, 10), Cleared(1, 1, 10), Cleared(1, 2, 10)),
            Trace(2, Cleared(1, 0, 10), Cleared(1, 1, 10)));

        Assert.Equal(2, report.ClearedByEverySeed);
        Assert.Contains("2 of 4 levels cleared by every seed, every seed up to level 2", report.Summary("out"));
    }

    [Fact]
    public void A_kind_that_first_comes_beside_another_kind_is_named_with_it()
    {
        static LevelEntry Level(params Enemies.EnemyTier[] tiers) => new() { spawnsSetups = tiers.ToList() };
        var levels = new List<LevelEntry>
        {
            Level(new Enemies.EnemyTier(2)),
            Level(new Enemies.EnemyTier(2), new Enemies.EnemyTier(2) { isDiagonal = true }),
            Level(new Enemies.EnemyTier(2) { isDiagonal = true, isShield = true }, new Enemies.EnemyTier(2) { isBoss = true }),
        };
        // Level 2 brings the diagonal beside a plain enemy, which is no named kind, so its
        // companions are empty. In level 3 one tier is both diagonal and shielded: the diagonal is
        // not introduced again, but still counts as company for the two new kinds.
        var report = new BalanceReport([], levels, 60, TimeSpan.Zero);

        var intros = report.KindIntroductions().Select(k => (k.Kind, k.Level, string.Join("+", k.With))).ToList();

        Assert.Equal([("diagonal", 2, ""), ("shielded", 3, "diagonal+boss"), ("boss", 3, "diagonal+shielded")], intros);
    }

    [Fact]
    public void The_summary_gives_the_first_prestiges_window_or_says_who_never_prestiged()
    {
        // Only a seed's first prestige counts: 1800 s and 2400 s give 30–40 min, with 4 and 3
        // points. The one at 3000 s paying 9 would widen both ranges.
        var early = Trace(1, Cleared(1, 0, 10));
        early.prestiges.Add(new PrestigeRow { time = 1800, points = 4 });
        early.prestiges.Add(new PrestigeRow { time = 3000, points = 9 });
        var late = Trace(2, Cleared(1, 0, 10));
        late.prestiges.Add(new PrestigeRow { time = 2400, points = 3 });

        Assert.Contains("first prestige at 30–40 min paying 3–4 points", Report(early, late).Summary("out"));
        Assert.Contains("first prestige by 1 of 2 seeds", Report(early, Trace(3, Cleared(1, 0, 10))).Summary("out"));
    }
}
