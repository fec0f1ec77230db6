using Velmora.Board;
using Velmora.Core;
using Velmora.Enemies;
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Hud;
using Velmora.Hud.LevelEnd;
using Velmora.Scene;
using Velmora.Services;
using Velmora.Tests.Core;
using Velmora.Tests.Services;

namespace Velmora.Tests.Levels;

/// <summary>The level controller on the real game scene: passes, life scaling, the two end sequences and the restart.</summary>
[Collection("App")]
public sealed class LevelProgressionTests
{
    private static LevelController Levels => LevelController.Instance ?? throw new InvalidOperationException("no level controller");

    private static PlayerData Record => GameScene.Save.Player_Data;

    /// <summary>The scene from a stored record, with the events its analytics manager writes and the list cut to <paramref name="levelCount"/> levels.</summary>
    private static HeadlessHost Start(string stored, out RecordedEvents analytics, int levelCount = 10)
    {
        var host = GameScene.StartWithStored(stored);
        analytics = RecordedEvents.OfScene();
        Assert.True(Levels.levelSetups.Count >= levelCount, "the shipped list is shorter than the test needs");
        Levels.levelSetups.RemoveRange(levelCount, Levels.levelSetups.Count - levelCount);
        host.StepUntil(() => !Levels.buildingLevelAnimation, 600);
        return host;
    }

    private static void WaitForTheBoard(HeadlessHost host) =>
        Assert.True(host.StepUntil(() => !Levels.buildingLevelAnimation, 60 * 10), "the board was not rebuilt");

    /// <summary>Through the level end screen as a player goes: its button once it comes, then the level it loads (in the reloaded scene).</summary>
    private static void ContinueAfterTheEndScreen(HeadlessHost host)
    {
        Assert.True(host.StepUntil(() => LevelEndScreen.Instance is { AwaitingContinue: true }, 60 * 10), "the level end screen's button did not come");
        LevelEndScreen.Instance!.Continue();
        WaitForTheBoard(host);
    }

    [Fact]
    public void CompletingTheLastOfTenLevelsWrapsToTheSecondEntryWithTheLifeOfThePassJustPlayed()
    {
        using var host = Start("""{"currentLevel":9,"gameFinishedCounter":1}""", out var analytics);
        var second = Levels.levelSetups[1].spawnsSetups[0];

        Levels.LevelComplete();
        Assert.True(Levels.confetti!.isPlaying);
        WaitForTheBoard(host);

        Assert.Equal(
            [
                "progression completed Level_Complete Level10 \"\"",
                "custom Level_Complete 10",
                "progression started Level_Start Level11 \"\"",
                "custom Level_Start 11",
            ],
            analytics.LevelEvents);
        Assert.Equal(1, Levels.currentLevel);
        Assert.Equal(2, Record.gameFinishedCounter);
        Assert.Equal(1, Record.lastLevelPlayed);

        // The scaling ran before the counter rose: still the first pass's doubling.
        Assert.Equal(2 * second.originalLife, second.life);

        // The next scaling (here a failure) uses the new counter: 4 × life, less 2 for the failure.
        Levels.LevelFailed();
        Assert.Equal(Math.Max(4 * second.originalLife - 2, second.originalLife), second.life);
    }

    [Theory]
    [InlineData(PieceCountType.Exponential, 1, 0, 10)]
    [InlineData(PieceCountType.Exponential, 2, 0, 20)]
    [InlineData(PieceCountType.Exponential, 2, 3, 14)]
    [InlineData(PieceCountType.Addition, 1, 0, 7)]
    [InlineData(PieceCountType.Addition, 1, 1, 5)]
    [InlineData(PieceCountType.Addition, 2, 0, 9)]
    [InlineData(PieceCountType.Exponential, 1, 4, 5)]
    [InlineData(PieceCountType.Exponential, 0, 2, 3)]
    public void LoopScalingGivesEveryTierOfEveryLevelItsLifeForThePassAndTheFailures(PieceCountType mode, int counter, int failures, int expected)
    {
        using var host = Start("{}", out _);
        TileSelector.Instance!.pieceCountType = mode;
        Record.gameFinishedCounter = counter;
        Record.currentLevelFailCounter = failures;
        // Life 3 is what a tier holds before any scaling; counter 0 leaves it so.
        var tiers = Levels.levelSetups.SelectMany(l => l.spawnsSetups).ToList();
        foreach (var tier in tiers)
        {
            tier.originalLife = 5;
            tier.life = 3;
        }

        Levels.LoopTheLevels();

        Assert.All(tiers, tier => Assert.Equal(expected, tier.life));
    }

    [Fact]
    public void ThreeFailuresAtTheSecondPassTakeSixOffTheDoubledDoubling()
    {
        using var host = Start("""{"currentLevel":4,"gameFinishedCounter":2}""", out _);
        Assert.Equal(PieceCountType.Exponential, TileSelector.Instance!.pieceCountType);

        // Each failure is paid and saved behind its screen, and the reloaded scene scales from the stored counters.
        for (var i = 0; i < 3; i++)
        {
            Levels.LevelFailed();
            ContinueAfterTheEndScreen(host);
        }

        Assert.Equal(3, Record.currentLevelFailCounter);
        var tier = Levels.currentSetup.spawnsSetups[0];
        Assert.Equal(Math.Max((4 * tier.originalLife) - 6, tier.originalLife), tier.life);
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(1, 9, 9)]
    [InlineData(2, 1, 10)]
    [InlineData(2, 9, 18)]
    [InlineData(3, 1, 19)]
    [InlineData(3, 9, 27)]
    public void TheRunningNumberCountsEachLaterPassFromTheSecondEntry(int counter, int index, int expected)
    {
        using var host = Start("{}", out _);
        Record.gameFinishedCounter = counter;
        Levels.currentLevel = index;

        Assert.Equal(expected, Levels.CurrentLevelAfterLoop());
    }

    [Fact]
    public void AFailureRetriesTheSameLevelAndLeavesTheKillStatisticsAlone()
    {
        using var host = Start("""{"currentLevel":3,"gameFinishedCounter":2,"totalEnemiesKilled":40,"enemiesKilledOnCurrentLevel":5}""", out var analytics);
        CanvasManager.Instance!.PlayButton();
        var spawner = EnemySpawn.Instance!;
        host.StepUntil(() => spawner.currentEnemys.Count >= 2, 60 * 20);
        Assert.True(spawner.currentEnemys.Count >= 2, "no enemies came to clear");
        var enemies = spawner.currentEnemys.Select(e => e.gameObject).ToList();
        var killed = Record.totalEnemiesKilled;
        var onLevel = Record.enemiesKilledOnCurrentLevel;

        Levels.LevelFailed();
        Assert.True(Levels.buildingLevelAnimation);
        WaitForTheBoard(host);

        Assert.Equal(3, Levels.currentLevel);
        Assert.Equal(2, Record.gameFinishedCounter);
        Assert.Equal(1, Record.currentLevelFailCounter);
        Assert.Equal(killed, Record.totalEnemiesKilled);
        Assert.Equal(onLevel, Record.enemiesKilledOnCurrentLevel);
        Assert.Equal(0, spawner.enemysKilled);
        Assert.All(enemies, e => Assert.False(e.IsAlive));
        // The spawner stays frozen until the board stands, so the reset tiers have spawned nothing yet.
        Assert.All(Levels.currentSetup.spawnsSetups, t => Assert.Equal(0, t.spawnedAlready));
        // Index 3 on the second pass is the running number 12, shown as 13.
        Assert.Equal(
            [
                "progression failed Level_Fail Level13 \"\"",
                "custom Level_Fail 13",
                "progression started Level_Retry Level13 \"\"",
                "custom Level_Retry 13",
            ],
            analytics.LevelEvents);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LevelFailedWhileASequenceRunsIsIgnored(bool duringCompletion)
    {
        using var host = Start("""{"currentLevel":2}""", out var analytics);
        if (duringCompletion)
            Levels.LevelComplete();
        else
            Levels.LevelFailed();
        var failures = Record.currentLevelFailCounter;
        var level = Levels.currentLevel;

        host.Step(2);
        Levels.LevelFailed();
        WaitForTheBoard(host);

        Assert.Equal(failures, Record.currentLevelFailCounter);
        Assert.Equal(level, Levels.currentLevel);
        Assert.Equal(duringCompletion ? 0 : 1, analytics.LevelEvents.Count(e => e.StartsWith("custom Level_Fail", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACompletionIsNeverStartedWhileOneRuns(bool nextLevelHasNoQuota)
    {
        using var host = Start("""{"currentLevel":2}""", out var analytics);
        if (nextLevelHasNoQuota)
        {
            // The data refuses such a level; here it is reached in memory, as a broken file once was:
            // its load inside the completion completes it again, and that completion loads it again.
            foreach (var tier in Levels.levelSetups[3].spawnsSetups)
                tier.quantityToSpawn = 0;
            Levels.LevelComplete();
        }
        else
        {
            // With enemies to clear the sequence takes a while; the quota is reached again meanwhile.
            CanvasManager.Instance!.PlayButton();
            Assert.True(host.StepUntil(() => EnemySpawn.Instance!.currentEnemys.Count >= 2, 60 * 20), "no enemies came");
            Levels.LevelComplete();
            host.Step();
            Levels.LevelComplete();
        }

        WaitForTheBoard(host);

        Assert.Equal(3, Levels.currentLevel);
        Assert.Equal(["custom Level_Complete 3"], analytics.LevelEvents.Where(e => e.StartsWith("custom Level_Complete", StringComparison.Ordinal)));
    }

    [Fact]
    public void WithoutAnAnalyticsManagerTheSequencesRunAndSendNothing()
    {
        using var host = GameScene.StartWithStored("""{"currentLevel":1}""");
        host.Step();
        var gone = RecordedEvents.OfScene();
        GameObject.Destroy(AnalyticsManager.Instance!.gameObject);
        host.Step();

        Levels.LevelComplete();
        WaitForTheBoard(host);

        Assert.Equal(2, Levels.currentLevel);
        Assert.Null(AnalyticsManager.Instance);
        Assert.Empty(gone.LevelEvents);
    }

    [Fact]
    public void TheRestartReloadsTheGameSceneFromTheStoredRecord()
    {
        using var host = GameScene.StartWithStored("""{"currentLevel":4}""");
        host.Step();
        var before = Levels;
        Assert.Equal(4, before.currentLevel);

        // The record is written with level 6 (the save copies the live level); a later change that is never written is lost.
        before.currentLevel = 6;
        GameScene.Save.SaveData();
        before.currentLevel = 8;
        before.RestartGame();

        // The reload goes under the loading overlay, which is gone again once the new scene is up.
        var overlay = LoadingScreen.Instance!;
        Assert.True(overlay.container!.activeSelf);
        Assert.True(host.StepUntil(() => LevelController.Instance != null && LevelController.Instance != before, 60), "the scene was not reloaded");
        Assert.False(before.IsAlive);
        Assert.Equal(VelmoraScene.Name, host.App.SceneManager.activeScene.name);
        Assert.Equal(6, Levels.currentLevel);
        Assert.Same(overlay, LoadingScreen.Instance);
        host.RunSeconds(LoadingScreen.ClearSeconds + 0.05);
        Assert.False(overlay.container.activeSelf);
        Assert.False(LoadingScreen.isOpen);
    }
}
