/*
 * Turns the traces of several seeded runs into a folder of CSV tables, plots and a Markdown
 * report, plus a one-line summary. The constructor groups the level rows by pass and list index
 * into Levels. The step and boss checks are computed from those means, while the meta, prestige
 * and player-level tables go back to the traces. WriteFolder produces the files and Summary words
 * the main checks in one line, and neither needs the other to run first.
 */
using System.Globalization;
using System.Text;
using Velmora.Bots;
using Velmora.Core;

namespace Velmora.Desktop.Balance;

/// <summary>
/// The balance report from the runs of every seed: a table per level (time to clear, failures,
/// kills, money earned and held) and of the meta (player levels, prestiges, upgrade and perk
/// levels, money over time), the ramp's checks, as Markdown and CSV, with the plots beside them.
/// Every figure comes from the traces.
/// </summary>
public sealed class BalanceReport
{
    /// <summary>No level may take more than this times the one before it on the first pass.</summary>
    public const double StepLimit = 1.6;

    /// <summary>The level after a boss level takes at least this share of the boss level's time.</summary>
    public const double BossFloor = 0.5;

    /// <summary>The first prestige's window in minutes, and the least it pays.</summary>
    public const double PrestigeFrom = 25, PrestigeTo = 45, PrestigeLeast = 3;

    public const string MarkdownFile = "report.md";
    /// <summary>
    /// WriteFolder spells these names out again as literals, so a table added or renamed there has
    /// to be changed here too.
    /// </summary>
    public static readonly string[] CsvFiles = ["levels.csv", "levels-by-seed.csv", "meta.csv", "prestiges.csv", "player-levels.csv"];
    public static readonly string[] PlotFiles = BalancePlots.Files;

    /// <summary>
    /// Figures must not follow the machine's culture: under one with decimal commas, 1.5 would come
    /// out as 1,5 and split a CSV column in two.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    /// <summary>
    /// MetaOverTime drops the checkpoints past the end of the run: 10800 s of play reaches the 180
    /// row and leaves out 240.
    /// </summary>
    private static readonly double[] CheckpointMinutes = [5, 10, 15, 20, 30, 45, 60, 90, 120, 150, 180, 240];

    private readonly List<BalanceTrace> traces;
    private readonly List<LevelEntry> levelList;
    private readonly double seconds;
    private readonly TimeSpan wall;

    public BalanceReport(List<BalanceTrace> traces, List<LevelEntry> levelList, double seconds, TimeSpan wall)
    {
        // The lists are kept, not copied, and Levels is worked out once, below, from the field set
        // here. Adding a trace afterwards would move SeedCount but not Levels, and
        // ClearedByEverySeed would compare figures that no longer belong together.
        this.traces = traces;
        this.levelList = levelList;
        this.seconds = seconds;
        this.wall = wall;
        Levels = Summarise();
    }

    /// <summary>One row per level reached, in the order played, with its figures over the seeds that cleared it.</summary>
    public IReadOnlyList<LevelSummary> Levels { get; }

    public int SeedCount => traces.Count;

    private List<LevelSummary> Summarise()
    {
        // The key joins pass and list index, so a second visit to a level is kept apart from the
        // first. Three seeds that each have a row for index 4 on pass 1 give the entry (1, 4)
        // three rows.
        var rows = new Dictionary<(int Pass, int Index), List<LevelRow>>();
        foreach (var trace in traces)
        {
            foreach (var row in trace.levels)
            {
                // A list is made only when a row is about to go into it, so none stays empty;
                // LevelSummary relies on that when it reads rows[0].
                if (!rows.TryGetValue((row.pass, row.index), out var list))
                    rows[(row.pass, row.index)] = list = new();
                list.Add(row);
            }
        }

        // A dictionary promises no order, and the step and boss checks compare neighbouring rows,
        // so they depend on this sorting.
        return rows.OrderBy(r => r.Key.Pass).ThenBy(r => r.Key.Index)
            .Select(r => new LevelSummary(r.Value))
            .ToList();
    }

    /// <summary>The list levels that every seed cleared on its first pass.</summary>
    public int ClearedByEverySeed =>
        Levels.Count(l => l.Pass == 1 && l.Seeds == SeedCount);

    /// <summary>Each first-pass step: the level, and its time to clear over the one before it (means over the seeds).</summary>
    public IEnumerable<(LevelSummary Level, double Ratio)> FirstPassSteps()
    {
        // Each mean covers just the seeds that have a row for that level, so a mean late in the
        // list can rest on fewer seeds than the one before it.
        var first = Levels.Where(l => l.Pass == 1).ToList();
        for (var i = 1; i < first.Count; i++)
        {
            // A gap in the indexes is not a step, and a mean of zero cannot be divided by. Means
            // of 40 s and then 60 s at the next index give 1.5, within StepLimit.
            if (first[i].Index == first[i - 1].Index + 1 && first[i - 1].Time.Mean > 0)
                yield return (first[i], first[i].Time.Mean / first[i - 1].Time.Mean);
        }
    }

    /// <summary>Per pass through the list: how many levels took more than <see cref="StepLimit"/> times the one before them (means over the seeds).</summary>
    public IEnumerable<(int Pass, int Steps, int Over)> StepsOverLimitByPass()
    {
        foreach (var pass in Levels.GroupBy(l => l.Pass).OrderBy(g => g.Key))
        {
            // GroupBy keeps the order of Levels, so the rows are still sorted by index and
            // neighbours can be compared directly.
            var list = pass.ToList();
            var over = 0;
            var steps = 0;
            for (var i = 1; i < list.Count; i++)
            {
                if (list[i].Index != list[i - 1].Index + 1 || list[i - 1].Time.Mean <= 0)
                    continue;
                steps++;
                // Only strictly more than the limit counts. Means of 10, 15 and 30 s make two
                // steps, 1.5 and 2.0, of which one is over 1.6.
                if (list[i].Time.Mean > StepLimit * list[i - 1].Time.Mean)
                    over++;
            }

            yield return (pass.Key, steps, over);
        }
    }

    /// <summary>Each boss level followed by a level: that level's time to clear over the boss level's.</summary>
    public IEnumerable<(LevelSummary Boss, LevelSummary Next, double Ratio)> BossDips()
    {
        // Stops one short because each pair reads row i + 1, so a boss in the last row yields
        // nothing. The partner is simply the next row of Levels: a boss that ends one pass is
        // paired with the first row of the next, and callers filter on Next.Pass when they want
        // the first pass alone.
        for (var i = 0; i + 1 < Levels.Count; i++)
        {
            if (Levels[i].Boss && Levels[i].Time.Mean > 0)
                yield return (Levels[i], Levels[i + 1], Levels[i + 1].Time.Mean / Levels[i].Time.Mean);
        }
    }

    /// <summary>Each enemy kind with the level (from 1) where it first comes, and the other kinds that come with it there.</summary>
    public IEnumerable<(string Kind, int Level, string[] With)> KindIntroductions()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < levelList.Count; i++)
        {
            var kinds = levelList[i].spawnsSetups.SelectMany(t => t.Kinds()).Distinct().ToArray();
            // With takes in the level's other kinds, whether new or met before. If kinds A and B
            // both first come at the third level, two entries result, A with B and B with A, both
            // at 3.
            foreach (var kind in kinds.Where(k => !seen.Contains(k)))
                yield return (kind, i + 1, kinds.Where(k => k != kind).ToArray());
            seen.UnionWith(kinds);
        }
    }

    /// <summary>Each seed's first prestige, or null when it never prestiged.</summary>
    public IEnumerable<(int Seed, PrestigeRow? First)> FirstPrestiges() =>
        traces.Select(t => (t.seed, t.prestiges.Count > 0 ? t.prestiges[0] : null));

    public void WriteFolder(string folder)
    {
        // Does nothing when the folder is already there; the text files below then replace any of
        // the same name.
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "levels.csv"), LevelsCsv());
        File.WriteAllText(Path.Combine(folder, "levels-by-seed.csv"), LevelsBySeedCsv());
        File.WriteAllText(Path.Combine(folder, "meta.csv"), MetaCsv());
        File.WriteAllText(Path.Combine(folder, "prestiges.csv"), PrestigesCsv());
        File.WriteAllText(Path.Combine(folder, "player-levels.csv"), PlayerLevelsCsv());
        BalancePlots.Write(folder, Levels, traces);
        File.WriteAllText(Path.Combine(folder, MarkdownFile), Markdown());
    }

    /// <summary>The command's one line: what was played, how the ramp and the first prestige came out, and where the report is.</summary>
    public string Summary(string folder)
    {
        // Kept in a list because FirstPassSteps is a lazy iterator that Count and Max would each
        // run afresh. Max throws when there are no steps, hence the count test.
        var steps = FirstPassSteps().ToList();
        var worst = steps.Count > 0
            ? string.Format(Inv, "worst first-pass step {0:0.00}× (limit {1})", steps.Max(s => s.Ratio), StepLimit)
            : "no first-pass step yet";
        var dips = BossDips().Where(d => d.Next.Pass == 1).ToList();
        var lowestDip = dips.Count > 0
            ? string.Format(Inv, "lowest first-pass level after a boss {0:0.00}× (floor {1})", dips.Min(d => d.Ratio), BossFloor)
            : "no level after a boss yet";
        var firsts = FirstPrestiges().ToList();
        // Three wordings: no seed prestiged, some did, or all did. Only the last reads times and
        // points, so First cannot be null there. First prestiges at 1500 s and 2400 s print as
        // 25–40 min.
        var prestige = firsts.All(f => f.First is null)
            ? "no prestige"
            : firsts.Any(f => f.First is null)
                ? $"first prestige by {firsts.Count(f => f.First is not null)} of {SeedCount} seeds"
                : string.Format(Inv, "first prestige at {0:0}–{1:0} min paying {2:0}–{3:0} points",
                    firsts.Min(f => f.First!.time) / 60, firsts.Max(f => f.First!.time) / 60,
                    firsts.Min(f => f.First!.points), firsts.Max(f => f.First!.points));
        // A trace's last row tells how far that seed got, or 0 without rows, and the lowest of
        // these is what all seeds reached: 12, 9 and 15 give 9. Min throws on an empty list, so at
        // least one trace is needed.
        var reached = traces.Min(t => t.levels.Count > 0 ? t.levels[^1].number : 0);
        return string.Format(Inv,
            "balance: {0} seeds × {1:0} s in {2:0} s: {3} of {4} levels cleared by every seed, every seed up to level {5}; {6}; {7}; {8}; report in {9}",
            SeedCount, seconds, wall.TotalSeconds, ClearedByEverySeed, levelList.Count, reached, worst, lowestDip, prestige, folder);
    }

    private string LevelsCsv()
    {
        var text = new StringBuilder("number,pass,index,name,boss,seeds,time_mean,time_min,time_max,failures_mean,failures_max,kills_mean,money_earned_mean,money_held_mean\n");
        foreach (var l in Levels)
        {
            // Doubles go through F because Join would format them in the current culture. The
            // order of the values must match the header above.
            text.AppendLine(string.Join(",", l.Number, l.Pass, l.Index, Csv(l.Name), l.Boss ? 1 : 0, l.Seeds,
                F(l.Time.Mean), F(l.Time.Min), F(l.Time.Max), F(l.Failures.Mean), F(l.Failures.Max), F(l.Kills.Mean),
                F(l.Earned.Mean), F(l.Held.Mean)));
        }

        return text.ToString();
    }

    private string LevelsBySeedCsv()
    {
        var text = new StringBuilder("seed,number,pass,index,name,boss,time_to_clear,failures,kills,money_earned,money_held,cleared_at\n");
        foreach (var trace in traces)
        {
            foreach (var r in trace.levels)
            {
                text.AppendLine(string.Join(",", trace.seed, r.number, r.pass, r.index, Csv(r.name), r.boss ? 1 : 0,
                    F(r.timeToClear), r.failures, r.kills, F(r.moneyEarned), F(r.moneyHeld), F(r.clearedAt)));
            }
        }

        return text.ToString();
    }

    /// <summary>
    /// Names come from all samples of all seeds, so an upgrade that a single seed holds still gets
    /// a column. Ordinal sorting keeps the column order the same whichever seed met a name first.
    /// </summary>
    private List<string> UpgradeNames() => traces.SelectMany(t => t.samples).SelectMany(s => s.upgrades.Keys).Distinct().Order(StringComparer.Ordinal).ToList();

    private List<string> PerkNames() => traces.SelectMany(t => t.samples).SelectMany(s => s.perks.Keys).Distinct().Order(StringComparer.Ordinal).ToList();

    private string MetaCsv()
    {
        var upgrades = UpgradeNames();
        var perks = PerkNames();
        var text = new StringBuilder("seed,time,level_number,money,earned,prestige_points,player_level");
        // The header and the rows below walk the same two lists in the same order, which keeps
        // each value under its own name.
        foreach (var name in upgrades)
            text.Append(",upgrade_").Append(name);
        foreach (var name in perks)
            text.Append(",perk_").Append(name);
        text.AppendLine();
        foreach (var trace in traces)
        {
            foreach (var s in trace.samples)
            {
                text.Append(string.Join(",", trace.seed, F(s.time), s.levelNumber, F(s.money), F(s.earned), F(s.prestigePoints), s.playerLevel));
                // A name missing from this sample's dictionary is written as 0, so the rows keep
                // the same number of columns.
                foreach (var name in upgrades)
                    text.Append(',').Append(s.upgrades.GetValueOrDefault(name));
                foreach (var name in perks)
                    text.Append(',').Append(s.perks.GetValueOrDefault(name));
                text.AppendLine();
            }
        }

        return text.ToString();
    }

    private string PrestigesCsv()
    {
        var text = new StringBuilder("seed,prestige,time,minutes,points\n");
        foreach (var trace in traces)
        {
            // Prestiges are numbered from 1 within each seed, in trace order. A time of 1830 s is
            // written as 1830 and again as 30.5 minutes.
            for (var i = 0; i < trace.prestiges.Count; i++)
                text.AppendLine(string.Join(",", trace.seed, i + 1, F(trace.prestiges[i].time), F(trace.prestiges[i].time / 60), F(trace.prestiges[i].points)));
        }

        return text.ToString();
    }

    private string PlayerLevelsCsv()
    {
        var text = new StringBuilder("seed,player_level,time,minutes\n");
        foreach (var trace in traces)
        {
            foreach (var row in trace.playerLevels)
                text.AppendLine(string.Join(",", trace.seed, row.level, F(row.time), F(row.time / 60)));
        }

        return text.ToString();
    }

    private string Markdown()
    {
        var md = new StringBuilder();
        md.AppendLine("# Balance report").AppendLine();
        md.AppendLine(string.Format(Inv, "The built-in player, headless on the fixed step, {0} seeds ({1}), {2:0} s of game time each ({3:0.#} hours); the runs took {4:0} s on this machine.",
            SeedCount, string.Join(", ", traces.Select(t => t.seed)), seconds, seconds / 3600, wall.TotalSeconds)).AppendLine();
        md.AppendLine("Time to clear is play time (the board up, the game not held) from a level's first try to its clear, the lost tries included. Means are over the seeds that cleared the level; the spread is the least and the most of them.").AppendLine();

        md.AppendLine("## Checks").AppendLine();
        md.AppendLine("| check | result |").AppendLine("|---|---|");
        md.AppendLine(string.Format(Inv, "| list levels cleared by every seed on the first pass | {0} of {1} |", ClearedByEverySeed, levelList.Count));
        var intros = KindIntroductions().ToList();
        // A kind lands here when KindIntroductions found any other kind in its first level. One
        // such kind turns the row to no, and just the kinds that failed are listed.
        var together = intros.Where(k => k.With.Length > 0).ToList();
        md.AppendLine(together.Count == 0
            ? "| each enemy kind first comes alone (with plain walkers only) | yes: " + string.Join(", ", intros.Select(k => $"{k.Kind} at {k.Level}")) + " |"
            : "| each enemy kind first comes alone (with plain walkers only) | no: " + string.Join(", ", together.Select(k => $"{k.Kind} with {string.Join(" and ", k.With)} at {k.Level}")) + " |");
        var steps = FirstPassSteps().ToList();
        if (steps.Count > 0)
        {
            var worst = steps.MaxBy(s => s.Ratio);
            md.AppendLine(string.Format(Inv, "| worst first-pass step (limit {0}×) | {1:0.00}× at level {2} {3} |", StepLimit, worst.Ratio, worst.Level.Number, worst.Level.Name));
            md.AppendLine(string.Format(Inv, "| first-pass steps over {0}× | {1} |", StepLimit, steps.Count(s => s.Ratio > StepLimit)));
        }

        // Pass 1 has its own rows above. Each later pass gets one row, even when none of its
        // levels could be compared, which reads 0 of 0.
        foreach (var (pass, count, over) in StepsOverLimitByPass().Where(p => p.Pass > 1))
            md.AppendLine(string.Format(Inv, "| pass {0}: steps over {1}× | {2} of {3} |", pass, StepLimit, over, count));

        var dips = BossDips().ToList();
        // The same figure for first-pass levels and then over all passes, so the second ratio can
        // only be equal or lower. MinBy would throw on an empty set, so that set gets no row.
        foreach (var (what, some) in new[] { ("first-pass level", dips.Where(d => d.Next.Pass == 1).ToList()), ("level on any pass", dips) })
        {
            if (some.Count == 0)
                continue;
            var lowest = some.MinBy(d => d.Ratio);
            md.AppendLine(string.Format(Inv, "| lowest {0} after a boss (floor {1}×) | {2:0.00}× at level {3} {4} |", what, BossFloor, lowest.Ratio, lowest.Next.Number, lowest.Next.Name));
        }

        foreach (var (seed, first) in FirstPrestiges())
        {
            md.AppendLine(first is null
                ? $"| seed {seed}: first prestige ({PrestigeFrom:0}–{PrestigeTo:0} min, {PrestigeLeast:0}+ points) | none |"
                : string.Format(Inv, "| seed {0}: first prestige ({1:0}–{2:0} min, {3:0}+ points) | {4:0.0} min, {5:0} points |", seed, PrestigeFrom, PrestigeTo, PrestigeLeast, first.time / 60, first.points));
        }

        md.AppendLine();
        md.AppendLine("## Levels").AppendLine();
        md.AppendLine("![time to clear per level, first pass](time-to-clear-first-pass.png)").AppendLine();
        md.AppendLine("![time to clear per level](time-to-clear.png)").AppendLine();
        md.AppendLine("| level | pass | name | boss | seeds | time to clear s (min–max) | step | failures (max) | kills | money earned | money held |");
        md.AppendLine("|---:|---:|---|:-:|---:|---|---:|---|---:|---:|---:|");
        LevelSummary? previous = null;
        foreach (var l in Levels)
        {
            // Unlike FirstPassSteps, this compares with the row above whatever its pass or index,
            // so the first row of pass 2 shows its time over the last row of pass 1. The table's
            // first row has nothing to compare with and stays blank.
            var step = previous is not null && previous.Time.Mean > 0 ? string.Format(Inv, "{0:0.00}×", l.Time.Mean / previous.Time.Mean) : "";
            md.AppendLine(string.Format(Inv, "| {0} | {1} | {2} | {3} | {4} | {5:0} ({6:0}–{7:0}) | {8} | {9:0.#} ({10:0}) | {11:0} | {12} | {13} |",
                l.Number, l.Pass, l.Name, l.Boss ? "yes" : "", l.Seeds, l.Time.Mean, l.Time.Min, l.Time.Max, step,
                l.Failures.Mean, l.Failures.Max, l.Kills.Mean, Amount(l.Earned.Mean), Amount(l.Held.Mean)));
            previous = l;
        }

        md.AppendLine();
        md.AppendLine("## Meta").AppendLine();
        md.AppendLine("![money earned over time](money.png)").AppendLine();
        md.AppendLine("![prestige points over time](prestige.png)").AppendLine();
        md.AppendLine("![upgrade levels over time](upgrades.png)").AppendLine();
        MetaOverTime(md);
        PlayerLevelTable(md);
        PrestigeTable(md);
        return md.ToString();
    }

    private void MetaOverTime(StringBuilder md)
    {
        var upgrades = UpgradeNames();
        var perks = PerkNames();
        md.AppendLine("### Over time (means over the seeds)").AppendLine();
        md.Append("| minutes | level | money held | money earned | prestige points |");
        foreach (var name in upgrades)
            md.Append(' ').Append(name).Append(" |");
        foreach (var name in perks)
            md.Append(" perk ").Append(name).Append(" |");
        md.AppendLine();
        // Five fixed columns, then one per upgrade and perk: the separator needs as many cells as
        // the header for the lines to be read as a table.
        md.Append("|---:|---:|---:|---:|---:|").Append(string.Concat(Enumerable.Repeat("---:|", upgrades.Count + perks.Count))).AppendLine();
        // The small tolerance keeps a checkpoint that falls right on the end of the run from being
        // lost to floating-point rounding.
        foreach (var minutes in CheckpointMinutes.Where(m => m * 60 <= seconds + 1e-6))
        {
            // Takes each seed's last sample at or before the checkpoint, which depends on samples
            // being in time order: with samples at 290 s and 310 s, the 5-minute row uses the one
            // at 290. A seed without a sample yet gives null, which OfType drops, so the averages
            // cover the remaining seeds.
            var at = traces.Select(t => t.samples.LastOrDefault(s => s.time <= minutes * 60 + 1e-6)).OfType<MetaSample>().ToList();
            if (at.Count == 0)
                continue;
            md.Append(string.Format(Inv, "| {0:0} | {1:0.#} | {2} | {3} | {4:0.#} |", minutes, at.Average(s => s.levelNumber),
                Amount(at.Average(s => s.money)), Amount(at.Average(s => s.earned)), at.Average(s => s.prestigePoints)));
            foreach (var name in upgrades)
                md.Append(string.Format(Inv, " {0:0.#} |", at.Average(s => s.upgrades.GetValueOrDefault(name))));
            foreach (var name in perks)
                md.Append(string.Format(Inv, " {0:0.#} |", at.Average(s => s.perks.GetValueOrDefault(name))));
            md.AppendLine();
        }

        md.AppendLine();
    }

    private void PlayerLevelTable(StringBuilder md)
    {
        md.AppendLine("### Time to each player level").AppendLine();
        // The size of a group equals the number of seeds that got there, as long as a trace
        // records each player level once.
        var rows = traces.SelectMany(t => t.playerLevels).GroupBy(r => r.level).OrderBy(g => g.Key).ToList();
        if (rows.Count == 0)
        {
            md.AppendLine("No seed gained a player level.").AppendLine();
            return;
        }

        md.AppendLine("| player level | seeds | minutes (min–max) |").AppendLine("|---:|---:|---|");
        foreach (var g in rows)
        {
            md.AppendLine(string.Format(Inv, "| {0} | {1} | {2:0.0} ({3:0.0}–{4:0.0}) |", g.Key, g.Count(),
                g.Average(r => r.time) / 60, g.Min(r => r.time) / 60, g.Max(r => r.time) / 60));
        }

        md.AppendLine();
    }

    private void PrestigeTable(StringBuilder md)
    {
        md.AppendLine("### Prestiges").AppendLine();
        md.AppendLine("| seed | prestiges | first | later (minutes, points) |").AppendLine("|---:|---:|---|---|");
        foreach (var trace in traces)
        {
            var p = trace.prestiges;
            var first = p.Count > 0 ? string.Format(Inv, "{0:0.0} min, {1:0} points", p[0].time / 60, p[0].points) : "none";
            // The first prestige has its own column, so this list starts at the second and is
            // empty for a seed with fewer than two.
            var later = string.Join("; ", p.Skip(1).Select(r => string.Format(Inv, "{0:0.0}, {1:0}", r.time / 60, r.points)));
            md.AppendLine(string.Format(Inv, "| {0} | {1} | {2} | {3} |", trace.seed, p.Count, first, later));
        }

        md.AppendLine();
    }

    /// <summary>
    /// The value is held within the int range and loses its fraction in the cast: 1234.9 is
    /// formatted as 1234.
    /// </summary>
    private static string Amount(double value) => Economy.NumberFormatter.FormatValue((long)Math.Clamp(value, int.MinValue, int.MaxValue), false, 0);

    /// <summary>
    /// At most three decimals, with trailing zeros left off: 2.5 stays 2.5 and 0.12345 becomes
    /// 0.123.
    /// </summary>
    private static string F(double value) => value.ToString("0.###", Inv);

    /// <summary>
    /// A name is quoted only when it holds a comma or a quote mark, and inner quote marks are
    /// doubled so that they don't end the field early.
    /// </summary>
    private static string Csv(string text) =>
        text.Contains(',', StringComparison.Ordinal) || text.Contains('"', StringComparison.Ordinal) ? "\"" + text.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"" : text;
}

/// <summary>The least, the mean and the most of one figure over the seeds.</summary>
public readonly record struct Spread(double Min, double Mean, double Max)
{
    public static Spread Of(IEnumerable<double> values)
    {
        var list = values.ToList();
        // Min and Average throw on an empty list, so no values give a spread of zeros instead.
        return list.Count == 0 ? default : new Spread(list.Min(), list.Average(), list.Max());
    }
}

/// <summary>One level of the list on one pass, over the seeds that cleared it.</summary>
public sealed class LevelSummary(List<LevelRow> rows)
{
    /// <summary>
    /// The grouping gives all rows of one summary the same pass and index, so the first row speaks
    /// for them; an empty list would throw here.
    /// </summary>
    public int Number { get; } = rows[0].number;
    public int Pass { get; } = rows[0].pass;
    public int Index { get; } = rows[0].index;
    public string Name { get; } = rows[0].name;
    public bool Boss { get; } = rows[0].boss;
    public int Seeds { get; } = rows.Count;
    public Spread Time { get; } = Spread.Of(rows.Select(r => r.timeToClear));
    public Spread Failures { get; } = Spread.Of(rows.Select(r => (double)r.failures));
    public Spread Kills { get; } = Spread.Of(rows.Select(r => (double)r.kills));
    public Spread Earned { get; } = Spread.Of(rows.Select(r => r.moneyEarned));
    public Spread Held { get; } = Spread.Of(rows.Select(r => r.moneyHeld));
}
