using System.Globalization;
using Velmora.Core;
using Velmora.Economy;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Shell;

/// <summary>One line of the statistics screen: its label, how its value reads, and whether it details the line above.</summary>
public sealed record StatisticRow(string Label, Func<PlayerStatistics, string> Value, bool Detail = false);

/// <summary>The statistics screen: one value per row, read from the statistics each time it opens.</summary>
public sealed class StatisticsScreen : Behaviour
{
    /// <summary>The rows, in the order they are shown.</summary>
    public static readonly IReadOnlyList<StatisticRow> Rows =
    [
        new("Time played", s => TimePlayed(s.timePlayed)),
        new("Levels completed", s => Count(s.levelsCompleted)),
        new("Levels failed", s => Count(s.levelsFailed)),
        new("Best level", s => Count(s.bestLevel)),
        new("Enemies defeated", s => Count(s.enemiesKilled)),
        new("Regular", s => Count(s.killsByKind.regular), true),
        new("Shielded", s => Count(s.killsByKind.shielded), true),
        new("Giant", s => Count(s.killsByKind.giant), true),
        new("Sneaky", s => Count(s.killsByKind.sneaky), true),
        new("Zigzag", s => Count(s.killsByKind.zigzag), true),
        new("Boss", s => Count(s.killsByKind.boss), true),
        new("Bosses beaten", s => Count(s.bossesBeaten)),
        new("Chains fired", s => Count(s.chainsFired)),
        new("Longest chain", s => Count(s.longestChain)),
        new("Money earned", s => Sprites.CoinTag + NumberFormatter.Format(s.totalMoneyEarned, NumberFormat.Value)),
        new("Prestiges", s => Count(s.prestiges)),
    ];

    /// <summary>The value text of each row, in <see cref="Rows"/> order.</summary>
    public Text[] values = [];

    public void Refresh()
    {
        var current = Statistics.Current;
        for (var i = 0; i < values.Length && i < Rows.Count; i++)
            values[i].text = Rows[i].Value(current);
    }

    private static string Count(int n) => n.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>Whole seconds in the shared short form ("1h 2m 5s"), "0s" before the first.</summary>
    private static string TimePlayed(double seconds) => seconds < 1 ? "0s" : NumberFormatter.FormatTime(Math.Floor(seconds));
}
