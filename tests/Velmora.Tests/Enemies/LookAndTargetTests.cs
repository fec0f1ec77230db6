/*
 * Covers how enemies look and behave toward the rest of the game: dimming during the big hit stop,
 * being off screen, being chosen as a target, and the boss's animation flags. Enemies are placed
 * by hand in an EnemyField and started with a step. The state is then driven through GameManager
 * events, the field's Game or plain fields of the enemy.
 */
using System.Numerics;
using Velmora.Core;
using Velmora.Enemies;
using Velmora.Engine;
using Velmora.Engine.Rendering;

namespace Velmora.Tests.Enemies;

[Collection("App")]
public sealed class LookAndTargetTests
{
    [Fact]
    public void TheBigHitStopDimsEveryEnemyButItsCauseAndTheEndRestoresTheBandColour()
    {
        using var field = new EnemyField();
        var cause = field.Add(40, new Vector3(0f, 0f, 12f));
        var other = field.Add(5, new Vector3(3f, 0f, 12f));
        field.Host.Step();
        // Marks the cause before the fade is raised, as the listeners check this flag when
        // deciding whom to dim.
        cause.bigHitStop = true;
        var full = other.enemyLife!.LifeLerp!.currentColor;

        GameManager.OnFade.Raise(true);
        // No step is needed: raising the event runs its listeners within the call.
        Assert.NotEqual(full, other.enemyLife.LifeLerp.myMat!.color);
        Assert.Equal(cause.enemyLife!.LifeLerp!.currentColor, cause.enemyLife.LifeLerp.myMat!.color);

        GameManager.OnFade.Raise(false);
        Assert.Equal(full, other.enemyLife.LifeLerp.myMat.color);
    }

    [Fact]
    public void TheDeathOfTheEnemyThatCausedTheBigHitStopEndsIt()
    {
        using var field = new EnemyField();
        var sturdy = field.Add(40, new Vector3(0f, 0f, 12f));
        sturdy.enemyMovement!.speed = 0f;
        field.Host.Step();
        sturdy.bigHitStop = true;
        field.Game.BigHitStopEffect(true, sturdy);
        Assert.True(field.Game.bigHitAnimation);

        sturdy.enemyLife!.TakeDamage(40);

        // Read without a step, so the death ends the effect inside TakeDamage itself.
        Assert.False(field.Game.bigHitAnimation);
    }

    /// <summary>
    /// Both conditions are needed: an ordinary enemy at x = -40 is not reported, nor is an
    /// off-screen kind at x = 0, inside the view.
    /// </summary>
    [Theory]
    [InlineData(false, -40f, false)]
    [InlineData(true, -40f, true)]
    [InlineData(true, 0f, false)]
    public void OnlyAnOffScreenKindOutsideTheViewIsReportedOffScreen(bool offScreenKind, float x, bool reported)
    {
        using var field = new EnemyField();
        var enemy = field.Add(5, new Vector3(x, 0f, 6f), tier: t => t.isOffScreen = offScreenKind);
        enemy.enemyMovement!.speed = 0f;
        field.Host.Step();

        Assert.Equal(reported, enemy.enemyMovement.IsEnemyOffTheScreen());
        if (offScreenKind)
            Assert.True(enemy.enemyLife!.LifeLerp!.bandana!.activeSelf);
        // This is the field's one enemy, so a null target shows that shooting passes over it.
        if (reported)
            Assert.Null(Velmora.Board.Shooting.ChooseTarget(field.Spawner.currentEnemys));
    }

    [Fact]
    public void ABossNeverRunsAndKeepsItsAttackFlagOnceSet()
    {
        using var field = new EnemyField();
        var boss = field.Add(3, new Vector3(0f, 0f, 4f), tier: t => t.isBoss = true);
        var anim = boss.GetComponentInChildren<Animator>()!;
        field.Host.RunSeconds(4.0);

        Assert.False(anim.GetBool("IsRun"));
        Assert.True(boss.enemyDamage!.isAttacking);
        Assert.True(anim.GetBool("Attack"));

        // Taking the boss off its tile ends isAttacking, but the animator's Attack flag stays set.
        boss.enemyMovement!.isNearTile = false;
        boss.enemyMovement.speed = 0f;
        field.Host.Step(2);
        Assert.False(boss.enemyDamage.isAttacking);
        Assert.True(anim.GetBool("Attack"));
    }
}
