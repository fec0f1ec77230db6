/*
 * Plays short fights on an EnemyField to test how enemies reach tiles, hit them and start the
 * countdown to a failed level, and how they rush, pause, shake and change targets. Each test
 * places enemies, advances the headless host by steps or seconds, and then reads state from the
 * enemy, the tile and the managers. Timing limits are loose enough for frame steps but tight
 * enough to tell the wanted behaviour from its alternative.
 */
using System.Numerics;
using Velmora.Enemies;
using Velmora.Engine;

namespace Velmora.Tests.Enemies;

[Collection("App")]
public sealed class AttackTests
{
    [Fact]
    public void AnEnemyWalksToTheTileItFacesAndHitsItAtItsRate()
    {
        using var field = new EnemyField();
        var enemy = field.Add(5, new Vector3(0f, 0f, 6f));
        // Tile i stands at x = (i - 3) × 1.5, so tile 3 is at x = 0, straight ahead of the enemy.
        var tile = field.Tiles[3];
        var lives = tile.lives;

        // About 1.5 s of walking, then a hit every attackSpeed seconds.
        field.Host.RunSeconds(3.0);

        Assert.True(enemy.enemyMovement!.isNearTile);
        Assert.True(enemy.enemyDamage!.isAttacking);
        Assert.Same(tile.gameObject, enemy.enemyDamage.target);
        Assert.Same(enemy, tile.enemy);
        Assert.True(tile.lives < lives);
        Assert.True(field.Game.levelFailAnimationStart);
    }

    [Fact]
    public void TheCountdownStopsWhenTheLastAttackerDiesAndTheNextHitStartsItInFull()
    {
        using var field = new EnemyField();
        var attacker = field.Add(5, new Vector3(0f, 0f, 3f));
        field.Host.RunSeconds(2.5);
        Assert.True(field.Game.levelFailAnimationStart);

        // The damage equals the attacker's whole life, which leaves no one attacking. The level
        // must not be failing afterwards, only the countdown called off.
        attacker.enemyLife!.TakeDamage(5);
        field.Host.Step(3);
        Assert.False(field.Game.levelFailAnimationStart);
        Assert.False(field.Levels.buildingLevelAnimation);

        // A fresh attacker gets the whole five seconds again.
        var next = field.Add(5, new Vector3(0f, 0f, 3f));
        field.Host.RunSeconds(2.5);
        Assert.True(field.Game.levelFailAnimationStart);
        // By now 5.5 seconds have passed since the new attacker was placed, but the countdown
        // starts at its first hit, after the walk. One that went on from the first attacker's
        // remaining time would have less than five seconds to run.
        field.Host.RunSeconds(3.0);
        Assert.True(field.Game.levelFailAnimationStart);
        Assert.True(next.IsAlive);
    }

    [Fact]
    public void WhenTheCountdownRunsOutEveryLiveEnemyRushesBeforeTheLevelFails()
    {
        using var field = new EnemyField();
        field.Add(5, new Vector3(0f, 0f, 3f));
        var walker = field.Add(5, new Vector3(3f, 0f, 14f));
        // At this speed the walker is still far from the tiles when the countdown ends, so a speed
        // between 5 and 9 can only come from the rush.
        walker.enemyMovement!.speed = 0.1f;

        field.Host.RunSeconds(2.5);
        Assert.True(field.Game.levelFailAnimationStart);
        // The 600 is a limit on steps: StepUntil returns false if the level has not failed by
        // then, which the assertion below reports.
        var deadline = field.Host.StepUntil(() => field.Levels.buildingLevelAnimation, 600);

        Assert.True(deadline);
        Assert.True(walker.enemyMovement.moveUltilHit);
        Assert.InRange(walker.enemyMovement.speed, 5f, 9f);
    }

    [Fact]
    public void ARushHeldStillByAPauseStartsNoTurnsThatPileUpAndRunsOnAfterIt()
    {
        using var field = new EnemyField();
        var rusher = field.Add(5, new Vector3(3f, 0f, 14f));
        rusher.enemyMovement!.speed = 6f;
        rusher.enemyMovement.moveUltilHit = true;
        field.Host.Step();
        // Counted once the rush is under way, as the baseline. If each paused frame started
        // another turn, 20 seconds would push the count well above it.
        var before = field.Host.App.Routines.Count;

        field.Host.App.Clock.Hold(this);
        field.Host.RunSeconds(20);
        Assert.InRange(field.Host.App.Routines.Count, 0, before);

        // Release must get the same holder that was given to Hold.
        field.Host.App.Clock.Release(this);
        var at = rusher.transform.position;
        // At speed 6 the rusher covers about 1.2 units in 0.2 seconds, so 0.5 leaves room for
        // turning and frame steps.
        field.Host.RunSeconds(0.2);
        Assert.True(Vector3.Distance(at, rusher.transform.position) > 0.5f, "the rush did not go on after the pause");
    }

    [Fact]
    public void AnEnemyHitBeforeItsFirstFrameShakesWhereItWasMadeNotAtTheOrigin()
    {
        using var field = new EnemyField();
        // Made at a top point as a stray projectile from an earlier volley arrives there.
        var spawned = new Vector3(-0.6f, 0f, 15f);
        var enemy = field.Add(5, spawned);
        // With no walking, any lasting change of position must come from the shake.
        enemy.enemyMovement!.speed = 0f;

        // No step has run since the enemy was added, so the hit arrives before its first frame.
        // That order is the point of the test.
        enemy.enemyLife!.TakeDamage(1);
        field.Host.RunSeconds(0.2);

        Assert.Equal(4, enemy.enemyLife.currentLife);
        Assert.True(Vector3.Distance(spawned, enemy.transform.position) < 1e-3f, $"the enemy stands at {enemy.transform.position}");
    }

    [Fact]
    public void AnEnemyKeepsItsAccumulatedAttackTimeForTheNextTile()
    {
        using var field = new EnemyField();
        var enemy = field.Add(5, new Vector3(0f, 0f, 3f));
        var damage = enemy.enemyDamage!;
        // A swing of one second makes the time limits below easy to follow.
        damage.attackSpeed = 1f;
        Assert.True(field.Host.StepUntil(() => damage.isAttacking, 300));
        Velmora.Board.Tile second = null!;
        field.Host.Build(() =>
        {
            var go = new GameObject("Second row") { tag = EnemyTileDetection.TileTag, layer = EnemyField.TileLayer };
            // Placed behind the first row on the same line, so the enemy reaches it by walking
            // straight on.
            go.transform.position = new Vector3(0f, 0f, -2f);
            go.AddComponent<Velmora.Engine.Physics.BoxCollider>(c => c.size = new Vector3(1.5f, 1f, 1.5f));
            second = go.AddComponent<Velmora.Board.Tile>();
        });
        second.lives = 10;

        // Most of a swing later the first tile leaves the board: the enemy walks on, keeping its time.
        field.Host.RunSeconds(0.8);
        field.Tiles[3].avoidThisTile = true;
        field.Host.Step(2);
        Assert.False(enemy.enemyMovement!.isNearTile);
        Assert.Null(damage.target);
        // Read while the enemy is between tiles, with no target: losing the first tile must not
        // have reset the time.
        var kept = damage.refAttackSpeed;
        Assert.True(kept > 0.7f);

        Assert.True(field.Host.StepUntil(() => damage.target == second.gameObject, 300));
        var touched = Time.time;
        Assert.True(field.Host.StepUntil(() => second.lives < 10, 300));
        // More than 0.7 of a one-second swing is already stored, so under 0.3 seconds remain. The
        // 0.4 limit allows for that and a few frames, but not for a full new swing.
        Assert.True(Time.time - touched < 0.4f, "the first hit on the new tile comes after the rest of the swing, not a whole one");
    }
}
