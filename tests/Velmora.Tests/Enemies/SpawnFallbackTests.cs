/*
 * Covers what the spawner does when a tier's side gives no usable point, and how a saved enemy is
 * restored. Tiers are handed to the EnemyField, and single spawn ticks are run by hand through
 * SpawnEnemyAtRandomPosition instead of waiting for the timer. A failed selection falls back to a
 * top point and raises dontSpawn. Regular and boss tiers then make nothing, while a horde spawns
 * regardless.
 */
using System.Numerics;
using Velmora.Enemies;
using Velmora.Engine;

namespace Velmora.Tests.Enemies;

[Collection("App")]
public sealed class SpawnFallbackTests
{
    [Theory]
    [InlineData(Side.Back)]
    [InlineData(Side.None)]
    public void ATierThatOnlyNamesASideWithoutPointsNeverMakesARegularEnemy(Side side)
    {
        var tier = new EnemyTier(2) { quantityToSpawn = 3, whereToSpawn = [side] };
        using var field = new EnemyField(tier);

        // Several ticks are needed because the flag alternates: one tick sets it and the next
        // clears it, and neither may let an enemy through.
        for (var tick = 0; tick < 5; tick++)
        {
            field.Host.Build(field.Spawner.SpawnEnemyAtRandomPosition);
            // The failed selection sets the flag; the tick after it clears it and makes nothing.
            Assert.Empty(field.Spawner.currentEnemys);
        }

        // The failed ticks use up none of the tier's quota of 3.
        Assert.Equal(0, tier.spawnedAlready);
    }

    [Theory]
    [InlineData(Side.Back)]
    [InlineData(Side.None)]
    public void InHordeModeSuchATierAppearsAtTopPoints(Side side)
    {
        var tier = new EnemyTier(2) { quantityToSpawn = 4, isHordeMode = true, whereToSpawn = [side] };
        using var field = new EnemyField(tier);

        // One call makes the whole horde of 4, where a regular tier makes at most one enemy per
        // tick.
        field.Host.Build(field.Spawner.SpawnEnemyAtRandomPosition);

        Assert.Equal(4, field.Spawner.currentEnemys.Count);
        Assert.All(field.Spawner.currentEnemys, e => Assert.Contains(e.transform.parent!, field.Pool.topSpawns));
        // The flag is still raised by the failed selection, yet it did not hold the horde back.
        Assert.True(field.Spawner.dontSpawn);
    }

    [Fact]
    public void ABossWhosePointSelectionFallsBackIsNotCreatedThatTick()
    {
        var boss = new EnemyTier(3) { quantityToSpawn = 1, isBoss = true, whereToSpawn = [Side.Left] };
        using var field = new EnemyField(boss);
        var only = field.Pool.leftSpawns[0];
        field.Host.Build(() =>
        {
            // Two children make a point full, which forces the fallback for the left side.
            _ = new GameObject("Busy", only);
            _ = new GameObject("Busy", only);
        });

        field.Host.Build(field.Spawner.SpawnEnemyAtRandomPosition);

        Assert.Empty(field.Spawner.currentEnemys);
        Assert.Equal(0, boss.spawnedAlready);
        Assert.False(field.Spawner.dontSpawn);

        // One child left is below the limit of two. The step lets the destruction take effect
        // before the children are counted again.
        field.Host.Build(() => GameObject.Destroy(only.GetChild(0).gameObject));
        field.Host.Step();
        field.Host.Build(field.Spawner.SpawnEnemyAtRandomPosition);
        var made = Assert.Single(field.Spawner.currentEnemys);
        // The left side decides whether the boss may appear, but the boss itself is placed at its
        // own point.
        Assert.Same(field.Pool.bossSpawn, made.transform.parent);
        Assert.Equal(5.5f, made.GetComponent<Velmora.Engine.Physics.BoxCollider>()!.size.X);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheRestorePathTakesTheMatchingTiersKindAndTheSavedLife(bool isBoss)
    {
        var tier = new EnemyTier(9) { quantityToSpawn = 4, isShield = false, whereToSpawn = [Side.Up] };
        using var field = new EnemyField(new EnemyTier(5) { quantityToSpawn = 1, whereToSpawn = [Side.Up] }, tier);

        // The saved life is 4 and the maximum is 9. The maximum picks the tier, so the tier of
        // life 9 is used and not the one of life 5.
        field.Host.Build(() => field.Spawner.SpawnCustomEnemy(new Vector3(1f, 0f, 9f), 4, 9, Color.white, -Vector3.UnitZ, false, false, isBoss));

        var restored = Assert.Single(field.Spawner.currentEnemys);
        Assert.Null(restored.transform.parent);
        Assert.Same(tier, field.Spawner.currentTier);
        Assert.Equal(1, tier.spawnedAlready);
        // The restore hands the saved life to the body whatever the kind (the boss rule reads the tier it is given, a plain one).
        Assert.Equal(4, restored.enemyLife!.currentLife);
        Assert.Equal(9, restored.enemyLife.maxLife);
        Assert.Equal(isBoss, restored.enemyBoss!.isBoss);
        // The width follows the isBoss argument, since the tier is a plain one in both rows.
        Assert.Equal(isBoss ? 5.5f : EnemyField.Tunables.colliderSize.X, restored.GetComponent<Velmora.Engine.Physics.BoxCollider>()!.size.X);
    }
}
