/*
 * Checks when a strong shot sets off the slow-motion stop and how long a repeat stays blocked. One
 * test fires a full magazine and follows the flags, the fade callbacks and the time scale from
 * start to recovery, then asks again before and after the wait. The other calls the check directly
 * on either side of its life limit.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Tests.Enemies;

namespace Velmora.Tests.Shooting;

[Collection("App")]
public sealed class BigHitStopTests
{
    [Fact]
    public void AWholeMagazineOnAnEnemyOf32StartsTheBigHitStopAndASecondWithin10sIsRefused()
    {
        using var field = new EnemyField();
        var sturdy = field.Add(32, new Vector3(0f, 0f, 12f));
        sturdy.enemyMovement!.speed = 0f;
        field.Host.Step();
        var fades = new List<bool>();
        Velmora.Core.GameManager.OnFade.Add(fades.Add);

        // The routine runs up to its first wait inside this call, so the checks below need no
        // frame in between.
        field.Selector.StartRoutine(new Velmora.Board.Shooting(32f, field.Selector.maxBullets).Run(Vector3.Zero));

        Assert.True(sturdy.bigHitStop);
        Assert.True(field.Game.bigHitAnimation);
        Assert.False(field.Game.canPlayBigHitAnimtion);
        Assert.Equal([true], fades);

        // The time scale dips toward 0 on real time, then comes back.
        field.Host.Step(15);
        Assert.True(Time.timeScale < 0.9f);
        field.Host.RunSeconds(3);
        Assert.Equal(1f, Time.timeScale, 3);
        Assert.False(field.Game.bigHitAnimation);
        Assert.False(fades[^1]);

        // Within 10 s of game time of the start a new request is refused.
        field.Game.BigHitStopEffect(true, sturdy);
        Assert.False(field.Game.bigHitAnimation);
        field.Host.RunSeconds(10);
        // The 10 s just run pass at normal time scale, so they cover the wait by themselves,
        // however little game time the dip let through.
        field.Game.BigHitStopEffect(true, sturdy);
        Assert.True(field.Game.bigHitAnimation);
    }

    [Theory]
    [InlineData(31, false)]
    [InlineData(32, true)]
    public void OnlyAShotAtThirtyTwoOrMoreDims(int life, bool dims)
    {
        using var field = new EnemyField();
        var enemy = field.Add(life, new Vector3(0f, 0f, 12f));
        field.Host.Step();

        Velmora.Board.Shooting.CheckBigHit(enemy);

        Assert.Equal(dims, enemy.bigHitStop);
        Assert.Equal(dims, field.Game.bigHitAnimation);
    }
}
