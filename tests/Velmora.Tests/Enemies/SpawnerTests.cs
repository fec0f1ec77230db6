/*
 * Covers the normal work of the spawner: picking a tier, choosing a point, placing hordes,
 * blocking points and counting kills. The tests either call one spawner method directly or let the
 * host's timer do it. A tier is spent when spawnedAlready reaches quantityToSpawn, and later ticks
 * then make nothing. Points belong to the field's Pool, and spawned enemies hang under them as
 * children, which is how a point's load is counted.
 */
using System.Numerics;
using Velmora.Enemies;
using Velmora.Engine;

namespace Velmora.Tests.Enemies;

[Collection("App")]
public sealed class SpawnerTests
{
    /// <summary>
    /// A tier for the top side; spawned lets a test begin with part or all of the quota used.
    /// </summary>
    private static EnemyTier Tier(int quantity, int spawned = 0, int life = 3) =>
        new(life) { quantityToSpawn = quantity, spawnedAlready = spawned, whereToSpawn = [Side.Up] };

    [Fact]
    public void DrawingAnExhaustedTierSelectsTheLastUnexhaustedOne()
    {
        var first = Tier(2);
        var exhausted = Tier(1, 1);
        var last = Tier(3);
        var alsoExhausted = Tier(0);
        List<EnemyTier> tiers = [first, exhausted, last, alsoExhausted];

        // Of the two open tiers, first and last, the later one in the list wins, whichever spent
        // tier was drawn.
        Assert.Same(last, EnemySpawn.PickTier(tiers, exhausted));
        Assert.Same(last, EnemySpawn.PickTier(tiers, alsoExhausted));
        Assert.Same(first, EnemySpawn.PickTier(tiers, first));
        // With nothing left to pick, a spent tier comes back rather than null, so a caller has to
        // check IsAllSpawned itself.
        Assert.True(EnemySpawn.PickTier([exhausted, alsoExhausted], exhausted).IsAllSpawned());
    }

    [Fact]
    public void ALevelWithAQuotaOfZeroCompletesAtOnce()
    {
        using var field = new EnemyField(Tier(0));
        var before = field.Levels.currentLevel;

        field.Spawner.enemysKilled = 0;
        field.Spawner.UpdateEnemiesKilled();
        field.Host.Step();

        // After one step the level may be in its building animation or already replaced; either
        // one shows that it was completed.
        Assert.True(field.Levels.buildingLevelAnimation || field.Levels.currentLevel != before);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void APointHoldingTwoAttachedEnemiesIsRefusedForARegularTier(int attached, bool refused)
    {
        using var field = new EnemyField(Tier(5));
        var only = field.Pool.leftSpawns[0];
        field.Host.Build(() =>
        {
            for (var i = 0; i < attached; i++)
                _ = new GameObject("Attached", only);
        });
        // GetSpawnPosition is called without a spawn tick, so the current tier has to be set by
        // hand.
        field.Spawner.currentTier = field.Levels.levelSetups[0].spawnsSetups[0];

        var point = field.Spawner.GetSpawnPosition(Side.Left);

        Assert.Equal(refused, field.Spawner.dontSpawn);
        // A refusal still returns a point, one from the top row, so the flag is what tells a
        // caller that the selection failed.
        if (refused)
            Assert.Contains(point, field.Pool.topSpawns);
        else
            Assert.Same(only, point);
    }

    [Fact]
    public void AHordeOnDistinctPointsPutsTheFirstEnemiesOnePerPointInListOrder()
    {
        var horde = new EnemyTier(2) { quantityToSpawn = 5, isHordeMode = true, spawnInDifferentPoints = true, whereToSpawn = [Side.Up] };
        using var field = new EnemyField(horde);
        // With the middle point off, the first two enemies must land on points 0 and 2: an
        // inactive point is skipped and not counted as used.
        field.Pool.topSpawns[1].gameObject.SetActive(false);

        field.Host.Build(field.Spawner.SpawnEnemyAtRandomPosition);

        var enemies = field.Spawner.currentEnemys;
        Assert.Equal(5, enemies.Count);
        Assert.Same(field.Pool.topSpawns[0], enemies[0].transform.parent);
        Assert.Same(field.Pool.topSpawns[2], enemies[1].transform.parent);
        Assert.True(horde.IsAllSpawned());
    }

    [Fact]
    public void ABlockLastsUntilTheNextLevelStartAndOnlyTheFourRowsAreReopened()
    {
        using var field = new EnemyField(Tier(5));
        field.Pool.upRight.Add(new GameObject("Corner").transform);
        // Switched off before any block is applied, to show later that the corner lists are not
        // reopened.
        field.Pool.upRight[0].gameObject.SetActive(false);

        // Index 2 is listed twice to show that a repeated entry does no harm.
        field.Pool.RemoveBlockedSpawns([new BlockSpawn { side = Side.Up, indexToBlock = [0, 2, 2] }, new BlockSpawn { side = Side.UpRight, indexToBlock = [0] }]);
        Assert.False(field.Pool.topSpawns[0].gameObject.activeSelf);
        Assert.True(field.Pool.topSpawns[1].gameObject.activeSelf);
        Assert.False(field.Pool.topSpawns[2].gameObject.activeSelf);

        // A call with no blocks stands for the next level's start: it reopens the rows first and
        // then has nothing to close.
        field.Pool.RemoveBlockedSpawns([]);
        Assert.All(field.Pool.topSpawns, p => Assert.True(p.gameObject.activeSelf));
        Assert.False(field.Pool.upRight[0].gameObject.activeSelf);
    }

    [Fact]
    public void TheTimerSpawnsFromTheTierAndDiagonalTiersWalkTheirZigzag()
    {
        var diagonal = new EnemyTier(4) { quantityToSpawn = 1, isDiagonal = true, whereToSpawn = [Side.Up] };
        using var field = new EnemyField(diagonal);
        field.Spawner.spawnTime = 0.5f;

        // Long enough for one tick at 0.5 s and too short for a second.
        field.Host.RunSeconds(0.6);

        var enemy = Assert.Single(field.Spawner.currentEnemys);
        Assert.True(enemy.isDiagonal);
        Assert.Equal(EnemyMovement.DiagonalSpeed, enemy.enemyMovement!.speed);
        var start = enemy.transform.position;
        field.Host.RunSeconds(1.0);
        var moved = enemy.transform.position - start;
        Assert.True(MathF.Abs(moved.X) > 0.5f, "a zigzag moves sideways");
        Assert.True(moved.Z < -1.5f, "and advances toward the board");

        // The tier is exhausted: later ticks make nothing.
        field.Host.RunSeconds(2.0);
        // The extra 2 s hold several more intervals, so a spawner that ignored the quota would
        // have added enemies.
        Assert.Single(field.Spawner.currentEnemys);
    }

    [Fact]
    public void DoubleSizeEnemiesAreThreeTimesTheTemplateAndShiftedSideways()
    {
        var big = new EnemyTier(1) { quantityToSpawn = 1, is2Tile = true, whereToSpawn = [Side.Up] };
        using var field = new EnemyField(big);

        field.Host.Build(field.Spawner.SpawnEnemyAtRandomPosition);

        var enemy = Assert.Single(field.Spawner.currentEnemys);
        Assert.Equal(new Vector3(3f), enemy.transform.localScale);
        var point = enemy.transform.parent!.position;
        // The shift may go to either side, so just its size of 1.5 is compared.
        Assert.Equal(1.5f, MathF.Abs(enemy.transform.position.X - point.X), 4);
    }

    [Fact]
    public void AKillInASceneOnItsWayToAReloadPaysNothingTheReloadWouldForget()
    {
        using var scene = new Velmora.Tests.Shell.ShellScene("""{"currentLevel":1}""");
        scene.Play();
        var enemy = Velmora.Tests.Shell.ShellScene.SpawnEnemy();
        var ledger = Velmora.Tests.Economy.GainsLedger.Attach();
        // The count and the ledger are set up before the restart, so anything the kill adds
        // afterwards would show.
        var killed = EnemySpawn.Instance!.enemysKilled;

        // The restart comes first: the kill has to land while the old scene still runs but is
        // already due to be replaced.
        Velmora.Core.LevelController.Instance!.RestartGame();
        Velmora.Tests.Shell.ShellScene.Kill(enemy);
        scene.Host.Step();

        Assert.Empty(ledger.gains);
        Assert.Equal(killed, EnemySpawn.Instance!.enemysKilled);
    }
}
