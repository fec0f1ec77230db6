using Velmora.Enemies;

namespace Velmora.Shell;

/// <summary>Enemies defeated, by what kind of enemy they were (each counts once, as its first kind in this order).</summary>
public sealed class KillsByKind
{
    public int boss;
    public int giant;
    public int shielded;
    public int sneaky;
    public int zigzag;
    public int regular;

    /// <summary>Counts one enemy of <paramref name="enemy"/>'s kind.</summary>
    public void Count(Enemy enemy)
    {
        if (enemy.isBoss)
            boss++;
        else if (enemy.is2Tile)
            giant++;
        else if (enemy.isShield)
            shielded++;
        else if (enemy.isOffScreen)
            sneaky++;
        else if (enemy.isDiagonal)
            zigzag++;
        else
            regular++;
    }
}

/// <summary>
/// The player's statistics across every run, kept in <see cref="Statistics.FileName"/> in the
/// data folder (not in the save record): a reset of progress keeps them.
/// </summary>
public sealed class PlayerStatistics
{
    /// <summary>Seconds of play: real time while the game runs unpaused.</summary>
    public double timePlayed;

    public int levelsCompleted;
    public int levelsFailed;

    /// <summary>The highest level number reached (as the HUD shows it).</summary>
    public int bestLevel;

    public int enemiesKilled;
    public KillsByKind killsByKind = new();
    public int bossesBeaten;
    public int chainsFired;
    public int longestChain;
    public double totalMoneyEarned;
    public int prestiges;

    /// <summary>Brings every count within its meaning (a hand-edited file may say anything).</summary>
    public void KeepInRange()
    {
        timePlayed = Finite(timePlayed);
        totalMoneyEarned = Finite(totalMoneyEarned);
        levelsCompleted = Math.Max(0, levelsCompleted);
        levelsFailed = Math.Max(0, levelsFailed);
        bestLevel = Math.Max(0, bestLevel);
        enemiesKilled = Math.Max(0, enemiesKilled);
        bossesBeaten = Math.Max(0, bossesBeaten);
        chainsFired = Math.Max(0, chainsFired);
        longestChain = Math.Max(0, longestChain);
        prestiges = Math.Max(0, prestiges);
        killsByKind ??= new KillsByKind();
        var k = killsByKind;
        k.boss = Math.Max(0, k.boss);
        k.giant = Math.Max(0, k.giant);
        k.shielded = Math.Max(0, k.shielded);
        k.sneaky = Math.Max(0, k.sneaky);
        k.zigzag = Math.Max(0, k.zigzag);
        k.regular = Math.Max(0, k.regular);
    }

    private static double Finite(double v) => double.IsFinite(v) && v > 0 ? v : 0;
}
