/*
 * Draws the balance report's charts and saves them as PNG files of one size. Write makes all of
 * them through two builders: TimeToClear plots level summaries, already combined over the seeds,
 * while OverTime draws one line per seed from the raw traces.
 */
using ScottPlot;
using Velmora.Bots;

namespace Velmora.Desktop.Balance;

/// <summary>The report's pictures: time to clear per level with the spread over the seeds, money, prestige points and upgrade levels over time.</summary>
public static class BalancePlots
{
    /// <summary>
    /// Write picks names by position, so a new order here would put charts under the wrong names;
    /// the first-pass chart uses the last entry.
    /// </summary>
    public static readonly string[] Files = ["time-to-clear.png", "money.png", "prestige.png", "upgrades.png", "time-to-clear-first-pass.png"];

    private const int Width = 1200, Height = 600;

    public static void Write(string folder, IReadOnlyList<LevelSummary> levels, List<BalanceTrace> traces)
    {
        TimeToClear(levels, "Time to clear per level").SavePng(Path.Combine(folder, Files[0]), Width, Height);
        // The first pass on its own scale: later passes' walls would flatten its ramp.
        TimeToClear(levels.Where(l => l.Pass == 1).ToList(), "Time to clear per level, first pass").SavePng(Path.Combine(folder, Files[4]), Width, Height);
        // What is held swings with every purchase; what was earned shows the economy's pace.
        OverTime(traces, "Money earned since the start", "money", s => s.earned).SavePng(Path.Combine(folder, Files[1]), Width, Height);
        OverTime(traces, "Prestige points", "points", s => s.prestigePoints).SavePng(Path.Combine(folder, Files[2]), Width, Height);
        // Adds the levels of all upgrades in a sample, so upgrades at 3, 2 and 1 plot as 6.
        OverTime(traces, "Upgrade levels, all upgrades together", "levels", s => s.upgrades.Values.Sum()).SavePng(Path.Combine(folder, Files[3]), Width, Height);
    }

    private static Plot TimeToClear(IReadOnlyList<LevelSummary> levels, string title)
    {
        var plot = new Plot();
        var xs = levels.Select(l => (double)l.Number).ToArray();
        // With no levels, for example no first-pass entries, the chart keeps its title and axes
        // but has no data.
        if (xs.Length > 0)
        {
            // The band spans the fastest to the slowest seed at each level; the mean line is added
            // after it and so lies on top.
            var band = plot.Add.FillY(xs, levels.Select(l => l.Time.Min).ToArray(), levels.Select(l => l.Time.Max).ToArray());
            band.FillStyle.Color = Colors.SteelBlue.WithAlpha(0.3);
            band.LineStyle.Width = 0;
            band.LegendText = "least to most over the seeds";
            var mean = plot.Add.Scatter(xs, levels.Select(l => l.Time.Mean).ToArray());
            mean.Color = Colors.SteelBlue;
            mean.LegendText = "mean";
            var bosses = levels.Where(l => l.Boss).ToList();
            // Skipped without bosses, so the legend has no entry for markers that do not appear.
            if (bosses.Count > 0)
            {
                var marks = plot.Add.Markers(bosses.Select(l => (double)l.Number).ToArray(), bosses.Select(l => l.Time.Mean).ToArray());
                marks.Color = Colors.OrangeRed;
                marks.MarkerSize = 12;
                marks.LegendText = "boss level";
            }
        }

        // Levels are whole numbers, so ticks such as 2.5 would mean nothing.
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        plot.Title(title);
        plot.XLabel("level (running number)");
        plot.YLabel("seconds of play");
        plot.ShowLegend(Alignment.UpperLeft);
        return plot;
    }

    /// <summary>
    /// The value function picks the quantity to plot from each sample, which lets one builder serve
    /// money, points and upgrades.
    /// </summary>
    private static Plot OverTime(List<BalanceTrace> traces, string title, string unit, Func<MetaSample, double> value)
    {
        var plot = new Plot();
        var palette = new ScottPlot.Palettes.Category10();
        for (var i = 0; i < traces.Count; i++)
        {
            var samples = traces[i].samples;
            // A seed without samples gets no line or legend entry. Colours go by position in the
            // list, so the other seeds keep theirs in every chart.
            if (samples.Count == 0)
                continue;
            // Sample times are in seconds and the axis in minutes: 90 becomes 1.5.
            var line = plot.Add.Scatter(samples.Select(s => s.time / 60).ToArray(), samples.Select(value).ToArray());
            line.MarkerSize = 0;
            line.Color = palette.GetColor(i);
            line.LegendText = $"seed {traces[i].seed}";
        }

        plot.Title(title + " over time");
        plot.XLabel("minutes of game time");
        plot.YLabel(unit);
        plot.ShowLegend(Alignment.UpperLeft);
        return plot;
    }
}
