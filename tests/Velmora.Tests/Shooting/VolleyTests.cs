/*
 * Fires magazines at enemies in an EnemyField and follows how the chain value is shared out,
 * carried and dropped. Fire starts a magazine's routine on the selector, which deals with the
 * first target at once, while later targets are taken in following frames. That is why the tests
 * read countValue and ignore right after firing, then step the host to see what comes next. The
 * rest calls the projectile manager directly to pin damage, colour, size, lifetime and the delay
 * between shots.
 */
using System.Numerics;
using Velmora.Board;
using Velmora.Enemies;
using Velmora.Engine;
using Velmora.Tests.Enemies;

namespace Velmora.Tests.Shooting;

[Collection("App")]
public sealed class VolleyTests
{
    private static readonly Vector3 Muzzle = new(0f, 0.5f, 0f);

    /// <summary>
    /// Returns the magazine with its first aim already done, so a caller can check what is left
    /// before any frame runs. The enemies need one frame of their own before this call.
    /// </summary>
    private static Velmora.Board.Shooting Fire(EnemyField field, float chainValue)
    {
        var shooting = new Velmora.Board.Shooting(chainValue, field.Selector.maxBullets);
        field.Selector.StartRoutine(shooting.Run(Muzzle));
        return shooting;
    }

    [Theory]
    [InlineData(64f, 2f)] // a spread-out magazine (damage 4 a projectile, doubled) before a plain one
    [InlineData(3f, 1f)]
    public void AMagazineReloadedAfterItWasSpentShootsAsANewOne(float firstValue, float firstMultiplier)
    {
        using var field = new EnemyField();
        var sturdy = field.Add(500, new Vector3(0f, 0f, 10f));
        field.Host.Step();
        var magazine = new Velmora.Board.Shooting(firstValue, field.Selector.maxBullets, firstMultiplier);
        field.Selector.StartRoutine(magazine.Run(Muzzle + Vector3.UnitX));
        Assert.Equal(0f, magazine.countValue);
        // A count of 0 does not mean the magazine is free: its routine is still going, and Load
        // throws until that has ended. Two frames later the same call is accepted.
        Assert.Throws<InvalidOperationException>(() => magazine.Load(8f, field.Selector.maxBullets));
        field.Host.Step(2);

        var fresh = new Velmora.Board.Shooting(8f, field.Selector.maxBullets);
        magazine.Load(8f, field.Selector.maxBullets);
        // The first run had another value, multiplier and muzzle, so equality with a fresh
        // magazine proves that none of them carries over.
        Assert.Equal((fresh.damage, fresh.originalCountValue, fresh.countValue, fresh.posToSpawn), (magazine.damage, magazine.originalCountValue, magazine.countValue, magazine.posToSpawn));
        // Gives the first volley time to leave, so that its shots do not slip into the released
        // count taken as the baseline below.
        field.Host.RunSeconds(1.5);
        GameObject.Destroy(sturdy.gameObject);
        var target = field.Add(5, new Vector3(0f, 0f, 10f));
        field.Host.Step();
        var released = field.Projectiles.released;
        field.Selector.StartRoutine(magazine.Run(Muzzle));
        Assert.True(target.ignore);
        Assert.Equal(Muzzle, magazine.posToSpawn);
        field.Host.RunSeconds(0.7);
        Assert.Equal(5, field.Projectiles.released - released);
    }

    [Fact]
    public void EightAgainstFiveSendsFiveAndDropsTheRestWhenNobodyIsLeft()
    {
        using var field = new EnemyField();
        var target = field.Add(5, new Vector3(0f, 0f, 10f));
        field.Host.Step();

        var shooting = Fire(field, 8f);

        Assert.True(target.ignore);
        // Five of the eight go to the target, and with no other enemy the remaining three are
        // given up, so the count is 0 although only five shots ever leave.
        Assert.Equal(0f, shooting.countValue);
        field.Host.RunSeconds(0.7);
        Assert.Equal(5, field.Projectiles.released);
    }

    [Fact]
    public void EightAgainstFiveGivesTheRemainingThreeToTheNextEnemyTheNextFrame()
    {
        using var field = new EnemyField();
        var near = field.Add(5, new Vector3(0f, 0f, 8f));
        var far = field.Add(5, new Vector3(3f, 0f, 11f));
        field.Host.Step();

        var shooting = Fire(field, 8f);
        Assert.True(near.ignore);
        Assert.False(far.ignore);
        // The near enemy takes 5 of the 8, its full life, and is marked so that nobody aims at it
        // again. The far one has to wait for the next frame.
        Assert.Equal(3f, shooting.countValue);

        field.Host.Step();
        Assert.Equal(0f, shooting.countValue);
        Assert.False(far.ignore); // three is not enough to kill it
        field.Host.RunSeconds(0.7);
        Assert.Equal(8, field.Projectiles.released);
    }

    [Fact]
    public void SixtyFourAgainstTenSendsTwoOfDamageFourAndAimsAgain()
    {
        using var field = new EnemyField();
        var target = field.Add(10, new Vector3(0f, 0f, 12f));
        target.enemyMovement!.speed = 0f;
        field.Host.Step();

        var shooting = Fire(field, 64f);
        Assert.Equal(4f, shooting.damage);
        Assert.Equal(64f, shooting.originalCountValue);
        // At 4 damage each, 64 makes 16 projectiles. Two of them go out against 10 life, which
        // leaves 14, and as 8 damage cannot kill, the target stays open to further aim.
        Assert.Equal(14f, shooting.countValue);
        Assert.False(target.ignore);

        field.Host.Step();
        Assert.Equal(12f, shooting.countValue);
        // The life is still full because the shots are in flight. The second aim took two more all
        // the same, 14 down to 12.
        Assert.Equal(10, target.enemyLife!.currentLife);
    }

    [Theory]
    [InlineData(2.5f, 10, 8)]
    [InlineData(1f, 10, 9)]
    [InlineData(4.99f, 10, 6)]
    public void AProjectileDealsItsDamageTruncated(float damage, int life, int left)
    {
        using var field = new EnemyField();
        var target = field.Add(life, new Vector3(0f, 0f, 4f));
        target.enemyMovement!.speed = 0f;
        field.Host.Step();

        field.Projectiles.InstantiateProjectiles(1f, new Vector3(0f, 1f, 0f), Vector3.UnitZ, damage, 1f);
        field.Host.RunSeconds(1.0);

        Assert.Equal(left, target.enemyLife!.currentLife);
        Assert.Equal(0, field.LiveProjectiles);
    }

    [Fact]
    public void AnEnemyWithoutATargetTileIsNeverShotAndTheMagazineWaits()
    {
        using var field = new EnemyField();
        // Facing away from the row of tiles: none of its three rays meets a tile.
        var away = field.Add(5, new Vector3(0f, 0f, 10f), Vector3.UnitZ);
        away.enemyMovement!.speed = 0f;
        field.Host.Step();

        var shooting = Fire(field, 4f);
        field.Host.Step(30);

        Assert.Equal(4f, shooting.countValue);
        Assert.Equal(0, field.Projectiles.released);
        // Infinity stands for no target tile, so such an enemy compares as farther than one with a
        // real distance.
        Assert.Equal(float.PositiveInfinity, away.enemyMovement.DistanceFromTargetTile());

        // The first enemy that can reach the board takes the waiting volley.
        field.Add(5, new Vector3(3f, 0f, 10f));
        field.Host.Step(2);
        Assert.Equal(0f, shooting.countValue);
    }

    [Theory]
    [InlineData(8f, "#9BE3FF")]
    [InlineData(8.5f, "#3AA0FF")]
    [InlineData(32f, "#3AA0FF")]
    [InlineData(33f, "#1C4FD8")]
    public void ProjectileColourFollowsPower(float power, string hex)
    {
        using var field = new EnemyField();
        Assert.Equal(Color.FromHex(hex), Projectile.ColorFor(power));
    }

    [Theory]
    [InlineData(-8f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(16f, 1.16f)]
    [InlineData(64f, 1.64f)]
    [InlineData(70f, 1.7f)]
    [InlineData(500f, 1.7f)]
    public void AProjectileGrowsWithItsVolleysPowerUpToItsLargestExtraScale(float power, float scale)
    {
        using var field = new EnemyField();
        // A reused projectile takes its volley's scale too, not the last one's.
        for (var volley = 0; volley < 2; volley++)
        {
            field.Projectiles.InstantiateProjectiles(1f, new Vector3(0f, 5f, -20f), -Vector3.UnitZ, 1f, volley == 0 ? 32f : power);
            var projectile = Assert.Single(GameObject.FindObjectsOfType<Projectile>());
            var size = projectile.transform.localScale;
            Assert.Equal(volley == 0 ? 1.32f : scale, size.X, 4);
            Assert.True(size.Y == size.X && size.Z == size.X, $"not uniform: {size}");
            // Outlasts the three seconds a projectile lives when it meets nothing, so the first
            // has gone before the second volley and Assert.Single finds one.
            field.Host.RunSeconds(3.5);
        }
    }

    [Fact]
    public void AProjectileThatMeetsNothingIsGoneThreeSecondsAfterItLeft()
    {
        using var field = new EnemyField();
        field.Projectiles.InstantiateProjectiles(1f, new Vector3(0f, 5f, -20f), -Vector3.UnitZ, 1f, 4f);

        field.Host.RunSeconds(2.95);
        Assert.Equal(1, field.LiveProjectiles);
        field.Host.RunSeconds(0.1);
        Assert.Equal(0, field.LiveProjectiles);
    }

    [Theory]
    [InlineData(2f, 0.11333f)]
    [InlineData(64f, 0.05f)]
    [InlineData(-10f, 0.12f)]
    public void VolleyDelayFollowsPower(float power, float delay) =>
        Assert.Equal(delay, ProjectileManager.DelayFor(power), 4);
}
