/*
 * Plays scenes through kills, chains, level ends and pauses, then compares the counters in
 * Statistics.Current with hand-worked values. The counters hang on static state, so a test opens
 * its ShellScene or BoardScene before reading Stats, and the App collection keeps these tests from
 * running side by side. The tests that reach the disk hand the scene a TempFolder that outlives
 * it. That lets a second scene stand for the next launch, or lets a broken file wait there before
 * the first one starts.
 */
using Velmora.Board;
using Velmora.Core;
using Velmora.Economy;
using Velmora.Enemies;
using Velmora.Engine;
using Velmora.Engine.Input;
using Velmora.Shell;
using Velmora.Tests.Board;
using Velmora.Tests.Core;

namespace Velmora.Tests.Shell;

/// <summary>The statistics: what feeds each count, that they live in their own file across launches, and the screen that shows them.</summary>
[Collection("App")]
public sealed class StatisticsTests
{
    /// <summary>
    /// Read from the static at each use, not cached, so after a second scene opens the tests see
    /// the object current then.
    /// </summary>
    private static PlayerStatistics Stats => Statistics.Current;

    /// <summary>
    /// Each row gives a name for failure messages, the change that makes the kind, and the counter
    /// expected to rise. The giant boss sets both flags, so that row proves that boss wins over
    /// giant.
    /// </summary>
    public static TheoryData<string, Action<Enemy>, Func<KillsByKind, int>> Kinds => new()
    {
        { "regular", _ => { }, k => k.regular },
        { "boss", e => e.isBoss = true, k => k.boss },
        { "a giant boss counts as a boss", e => e.isBoss = e.is2Tile = true, k => k.boss },
        { "giant", e => e.is2Tile = true, k => k.giant },
        { "shielded", e => e.isShield = true, k => k.shielded },
        { "sneaky", e => e.isOffScreen = true, k => k.sneaky },
        { "zigzag", e => e.isDiagonal = true, k => k.zigzag },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AKillCountsOnceByItsKindAndPaysIntoTheMoneyEarned(string kind, Action<Enemy> makeIt, Func<KillsByKind, int> count)
    {
        using var scene = new ShellScene();
        scene.Play();
        var enemy = ShellScene.SpawnEnemy();
        // The flags change after the spawn, so the kind has to be judged later than that for the
        // right counter to rise.
        makeIt(enemy);
        // Taken before the kill, while the enemy is intact. The pay is 100 for each point of full
        // life, so an enemy of 5 is worth 500.
        var paid = enemy.enemyLife!.maxLife * 100f;

        ShellScene.Kill(enemy);

        Assert.True(1 == count(Stats.killsByKind), kind);
        Assert.Equal(1, Stats.enemiesKilled);
        Assert.Equal(enemy.isBoss ? 1 : 0, Stats.bossesBeaten);
        Assert.Equal(paid, Stats.totalMoneyEarned);
        var k = Stats.killsByKind;
        // The sum catches double counting: a giant boss entered under both kinds would give 2
        // here.
        Assert.Equal(1, k.boss + k.giant + k.shielded + k.sneaky + k.zigzag + k.regular);
    }

    [Fact]
    public void ChainsFiredAndTheLongestComeFromTheBoard()
    {
        using var board = new BoardScene();
        board.Play(BoardScene.SquareShape, PieceType.Circle);

        board.Hold((0, 0), (0, 1));
        board.Release();
        board.Host.RunSeconds(3);
        board.Hold((0, 0), (0, 1), (1, 1), (1, 0));
        board.Release();
        board.Host.RunSeconds(3);
        // One link is no chain.
        board.Hold((0, 0));
        board.Release();

        // Holds of 2 and 4 tiles make two chains with a longest of 4. The single tile raises
        // neither number, otherwise the first would be 3.
        Assert.Equal((2, 4), (Stats.chainsFired, Stats.longestChain));
    }

    [Fact]
    public void LevelEndsTheBestLevelAndTimeUnpausedAreCounted()
    {
        using var scene = new ShellScene("""{"currentLevel":2}""");
        var levels = LevelController.Instance!;
        // The saved level counts from zero and the best level from one, so a stored 2 reads as 3,
        // and completing that level makes it 4.
        Assert.Equal(3, Stats.bestLevel);

        levels.LevelComplete();
        scene.ContinueAfterTheEndScreen();
        // The instance is fetched again because the end screen has been passed since levels was
        // read. The failure adds to its own count and leaves the best level at 4.
        LevelController.Instance!.LevelFailed();
        scene.ContinueAfterTheEndScreen();

        Assert.Equal((1, 1, 4), (Stats.levelsCompleted, Stats.levelsFailed, Stats.bestLevel));
        var played = Stats.timePlayed;
        scene.Press(Key.Escape);
        scene.Host.RunSeconds(5);
        // Escape pauses the game, so five seconds of running may add no more than half a second of
        // played time.
        Assert.InRange(Stats.timePlayed - played, 0, 0.5);
        scene.Press(Key.Escape);
        scene.Host.RunSeconds(2);
        // Still measured from the value before the pause, so the range holds the 2 s just run plus
        // the little that slipped in earlier.
        Assert.InRange(Stats.timePlayed - played, 1.9, 2.8);
    }

    [Fact]
    public void TheStatisticsAreTheirOwnFileAcrossLaunchesAndTheScreenShowsThem()
    {
        using var folder = new TempFolder();
        using (var scene = new ShellScene(dataFolder: folder.Path))
        {
            scene.Play();
            ShellScene.Kill(ShellScene.SpawnEnemy());
            Gains.Pay(GainSource.Kill, 1234);
            // Focus loss and quit are sent before the scene is disposed, the way a closing app
            // would see them, and the next launch must find the counts on disk.
            scene.Host.App.SendFocus(false);
            scene.Host.App.SendQuit();
        }

        using (var scene = new ShellScene(dataFolder: folder.Path))
        {
            Assert.Equal(1, Stats.enemiesKilled);
            scene.Press(Key.Escape);
            scene.Click("MenuStatisticsButton");
            var screen = ShellScene.Menu.statisticsScreen!;
            // Rows and values run in parallel, so a label's index in Rows picks its text. An
            // unknown label gives index -1 and the lookup throws.
            string Value(string label) => screen.values[StatisticsScreen.Rows.ToList().FindIndex(r => r.Label == label)].text;

            Assert.Equal("1", Value("Enemies defeated"));
            Assert.Equal("1", Value("Best level"));
            Assert.StartsWith(Sprites.CoinTag, Value("Money earned"), StringComparison.Ordinal);
            Assert.Equal(StatisticsScreen.Rows.Count, screen.values.Length);
        }

        Assert.True(File.Exists(folder.File(Statistics.FileName)));
        // The save file must not carry the counters as well, or two copies could disagree.
        Assert.DoesNotContain("killsByKind", File.ReadAllText(folder.File("prefs.json")));
    }

    [Fact]
    public void AStatisticsFileThatCannotBeReadIsKeptAsideAndCountingStartsAgain()
    {
        using var folder = new TempFolder();
        // The JSON breaks off inside an array where a number belongs, so it cannot be parsed.
        File.WriteAllText(folder.File(Statistics.FileName), "{\"enemiesKilled\": [");
        // The first name for the set-aside copy is already taken, which forces the numbered one.
        // Both old contents must survive unchanged.
        File.WriteAllText(folder.File(Statistics.FileName + ".unreadable"), "an older one");

        using var scene = new ShellScene(dataFolder: folder.Path);

        Assert.Equal(0, Stats.enemiesKilled);
        Assert.Equal("an older one", File.ReadAllText(folder.File(Statistics.FileName + ".unreadable")));
        Assert.Equal("{\"enemiesKilled\": [", File.ReadAllText(folder.File(Statistics.FileName + ".unreadable.2")));
    }
}
