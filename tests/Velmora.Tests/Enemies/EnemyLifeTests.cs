/*
 * Exercises how an enemy loses life, dies and shows its damage, inside a running EnemyField.
 * Nearly all of the tests build a field of their own, add an enemy with a given life and optional
 * tier change, and step the host so that start-up work is done before the first hit. Damage goes
 * in through enemyLife.TakeDamage. Life, flags and money are read straight after the call, while
 * the removal of the object is read after a further step. The kill count, money and texts come
 * from the field's Spawner, Currencies and Texts.
 */
using System.Numerics;
using Velmora.Enemies;
using Velmora.Engine;

namespace Velmora.Tests.Enemies;

/// <summary>
/// xUnit runs classes of one collection one after another, which matters here because the engine
/// and game keep state in statics shared by the whole process.
/// </summary>
[Collection("App")]
public sealed class EnemyLifeTests
{
    [Theory]
    [InlineData(5, 1)]
    [InlineData(5, 50)]
    [InlineData(20, 400)]
    public void AHitThatWouldKillAShieldedEnemyLeavesItAtExactlyTwoAndAtFullSpeed(int life, int damage)
    {
        using var field = new EnemyField();
        var enemy = field.Add(life, new Vector3(0f, 0f, 10f), tier: t => t.isShield = true);
        field.Host.Step();
        // Read while the shield is still up: the hit doubles the speed, so a later reading would
        // lose the baseline.
        var shieldedSpeed = enemy.enemyMovement!.speed;

        // The rows deal 5 to a life of 5 (exactly lethal), 54 to 5 and 419 to 20. The size of the
        // overshoot makes no difference: the shield absorbs the death and leaves 2.
        enemy.enemyLife!.TakeDamage(life + damage - 1);

        Assert.Equal(2, enemy.enemyLife.currentLife);
        Assert.False(enemy.enemyLife.isShield);
        Assert.False(enemy.enemyLife.isDead);
        Assert.False(enemy.enemyLife.LifeLerp!.shield!.activeSelf);
        Assert.Equal(shieldedSpeed * 2f, enemy.enemyMovement.speed);
        Assert.Contains(enemy, field.Spawner.currentEnemys);

        // The next death is a real one.
        enemy.enemyLife.TakeDamage(2);
        field.Host.Step();
        Assert.False(enemy.IsAlive);
        Assert.DoesNotContain(enemy, field.Spawner.currentEnemys);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(16)]
    [InlineData(40)]
    public void TheBossBodyHas16LifeWhateverTheTierAndEachWheelTheTiersLife(int tierLife)
    {
        using var field = new EnemyField();
        // The tier's life goes to the wheels and not to the body: with a tier life of 40, each of
        // the four wheels has 40 and the body still has 16.
        var boss = field.Add(tierLife, new Vector3(0f, 0f, 12f), tier: t => t.isBoss = true);
        field.Host.Step();

        var body = boss.enemyLife!;
        Assert.Equal(16, body.currentLife);
        Assert.Equal(16, body.maxLife);
        Assert.Equal(4, body.wheels.Count);
        Assert.All(body.wheels, w => Assert.Equal(tierLife, w.currentLife));
        Assert.False(body.myCollider!.enabled);
        Assert.False(body.lifeText!.enabled);

        // Losing the last wheel stops the boss, shows its label and opens its collider.
        foreach (var wheel in body.wheels.ToArray())
            wheel.TakeDamage(tierLife);
        // The wheels are hit through an array copy because a dead wheel leaves body.wheels, and a
        // list that changes during a foreach throws.
        field.Host.Step();
        Assert.Empty(body.wheels);
        Assert.Equal(0f, boss.enemyMovement!.speed);
        Assert.True(body.myCollider.enabled);
        Assert.True(body.lifeText.enabled);
        // Wheels are not kills: the count is still 0 after four of them and becomes 1 with the
        // body. The 1600 paid below is the body's 16 life times 100, whatever life the wheels had.
        Assert.Equal(0, field.Spawner.enemysKilled);

        body.TakeDamage(16);
        field.Host.Step();
        Assert.False(boss.IsAlive);
        Assert.Equal(1, field.Spawner.enemysKilled);
        Assert.Equal(1600f, field.Currencies.money.value);
    }

    /// <summary>
    /// Material and size are separate results of the band: lives 10 and 20 share material 3 but are
    /// scaled 1.25 and 1.35, while lives 1 and 3 agree in both.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1f)]
    [InlineData(3, 0, 1f)]
    [InlineData(5, 1, 1.15f)]
    [InlineData(10, 3, 1.25f)]
    [InlineData(20, 3, 1.35f)]
    [InlineData(40, 4, 1.45f)]
    public void TheLifeBandPicksTheBodyMaterialAndSize(int life, int matID, float size)
    {
        using var field = new EnemyField();
        var enemy = field.Add(life, new Vector3(0f, 0f, 10f));
        field.Host.Step();

        var lerp = enemy.enemyLife!.LifeLerp!;
        Assert.Equal(matID, lerp.matID);
        Assert.Equal(size, enemy.transform.localScale.X, 4);
        // No hit has landed yet, so the body shows the band's own material colour with no damage
        // blend.
        Assert.Equal(lerp.materials[matID].color, lerp.currentColor);
        Assert.Equal(lerp.currentColor, lerp.myMat!.color);
    }

    [Fact]
    public void AHitAtExactlyZeroIsADeathThatPaysMaxLifeTimesAHundredAndShowsTwoTexts()
    {
        using var field = new EnemyField();
        var enemy = field.Add(5, new Vector3(0f, 0f, 10f));
        field.Host.Step();

        enemy.enemyLife!.TakeDamage(2);
        Assert.Equal(3, enemy.enemyLife.currentLife);
        // A hit that does not kill changes the shown colour within the same call, before any frame
        // runs.
        Assert.NotEqual(enemy.enemyLife.LifeLerp!.currentColor, enemy.enemyLife.LifeLerp.myMat!.color);
        enemy.enemyLife.TakeDamage(3);

        Assert.True(enemy.enemyLife.isDead);
        Assert.False(enemy.enemyLife.lifeText!.enabled);
        // Pay follows maximum life, not the last hit: 5 x 100 = 500, although the killing blow
        // dealt 3.
        Assert.Equal(500f, field.Currencies.money.value);
        Assert.Equal(1, field.Spawner.enemysKilled);
        Assert.Equal(2, field.Texts.created);
        field.Host.Step();
        Assert.False(enemy.IsAlive);

        // Damage after death is ignored.
        enemy.enemyLife.TakeDamage(1);
        Assert.Equal(500f, field.Currencies.money.value);
    }

    [Fact]
    public void AKillWhileALevelIsBeingBuiltPaysNothingAndDoesNotCount()
    {
        using var field = new EnemyField();
        var enemy = field.Add(5, new Vector3(0f, 0f, 10f));
        field.Host.Step();
        // Raised after the enemy has started and before the hit, so the kill itself is what meets
        // the flag. The enemy must still leave the list; just the count and the pay are skipped.
        field.Levels.buildingLevelAnimation = true;

        enemy.enemyLife!.TakeDamage(5);
        field.Host.Step();

        Assert.False(enemy.IsAlive);
        Assert.Equal(0, field.Spawner.enemysKilled);
        Assert.Equal(0f, field.Currencies.money.value);
        Assert.DoesNotContain(enemy, field.Spawner.currentEnemys);
    }

    [Fact]
    public void TheIgnoreRoutineClearsTheFlagOnlyForAnEnemyThatSurvived()
    {
        using var field = new EnemyField();
        var enemy = field.Add(5, new Vector3(0f, 0f, 10f));
        field.Host.Step();

        enemy.Ignore();
        // Two readings bracket the routine: the flag is still up at 0.1 s and down by 0.25 s (0.1
        // + 0.15). The enemy takes no damage, so this is the survivor's case.
        field.Host.RunSeconds(0.1);
        Assert.True(enemy.ignore);
        field.Host.RunSeconds(0.15);
        Assert.False(enemy.ignore);
    }

    /// <summary>
    /// The shake shrinks with maximum life from 0.6 at 40 to 0.3 at 2, but a life of 1 gets 0.6
    /// again, equal to the second argument passed to ShakeFor.
    /// </summary>
    [Theory]
    [InlineData(40, 0.6f)]
    [InlineData(20, 0.5f)]
    [InlineData(10, 0.4f)]
    [InlineData(5, 0.35f)]
    [InlineData(2, 0.3f)]
    [InlineData(1, 0.6f)]
    public void TheHitStopShakeFollowsMaximumLife(int maxLife, float shake) =>
        Assert.Equal(shake, EnemyHitStop.ShakeFor(maxLife, 0.6f));

    // Twenty hits, each shaking the enemy in x and y: never further than its band in one frame,
    // clearly moved (a shake of 0 would leave it standing), z untouched, and back in place after.
    [Theory]
    [InlineData(20, 0.5f)]
    [InlineData(3, 0.3f)]
    public void AHitFreezesTheEnemyFor45msAndShakesItWithinItsBand(int life, float band)
    {
        using var field = new EnemyField();
        var enemy = field.Add(life, new Vector3(0f, 0f, 10f));
        // With no walking speed, any distance from the position stored below comes from the shake
        // alone.
        enemy.enemyMovement!.speed = 0f;
        field.Host.Step(2);
        var before = enemy.transform.position;
        var hitStop = enemy.GetComponent<EnemyHitStop>()!;
        var widest = Vector2.Zero;

        for (var hit = 0; hit < 20; hit++)
        {
            // Zero damage still starts the hit stop but takes no life, so an enemy of 3 life lasts
            // through all twenty hits and stays in its band.
            enemy.enemyLife!.TakeDamage(0);
            Assert.True(hitStop.beingHit);
            Assert.True(enemy.enemyMovement.beingHit);
            field.Host.Step();
            var offset = enemy.transform.position - before;
            Assert.InRange(MathF.Abs(offset.X), 0f, band + 1e-5f);
            Assert.InRange(MathF.Abs(offset.Y), 0f, band + 1e-5f);
            Assert.Equal(before.Z, enemy.transform.position.Z, 4);
            // Keeps the largest offset of each axis on its own, so x and y may peak in different
            // hits.
            widest = Vector2.Max(widest, new Vector2(MathF.Abs(offset.X), MathF.Abs(offset.Y)));

            // 0.1 s outlasts the 45 ms freeze. The position must then equal the stored one
            // exactly, or small leftovers would add up over twenty hits.
            field.Host.RunSeconds(0.1);
            Assert.False(hitStop.beingHit);
            Assert.False(enemy.enemyMovement.beingHit);
            Assert.Equal(before, enemy.transform.position);
        }

        // For a band of 0.5 the widest shake must pass about 0.167 on both axes, and for 0.3 it
        // must pass 0.1.
        Assert.True(widest.X > band / 3 && widest.Y > band / 3, $"the widest shake was {widest}, of a band of {band}");
    }

    [Fact]
    public void AHitFlashesTheBodyWhiteForOneFrameThenShowsTheLerpedColour()
    {
        using var field = new EnemyField();
        var enemy = field.Add(10, new Vector3(0f, 0f, 10f));
        field.Host.Step();
        var lerp = enemy.enemyLife!.LifeLerp!;

        enemy.enemyLife.TakeDamage(5);
        Assert.Equal(Color.white, lerp.myMat!.color);

        // The first step belongs to the white flash, so the blended colour is read after the
        // second.
        field.Host.Step(2);
        // The blend factor is life left over maximum life: 5 of 10 gives 0.5, halfway from lighter
        // to the band colour.
        var expected = Color.Lerp(lerp.lighter, lerp.currentColor, 0.5f);
        Assert.Equal(expected.r, lerp.myMat.color.r, 3);
        Assert.Equal(expected.g, lerp.myMat.color.g, 3);
        Assert.Equal(expected.b, lerp.myMat.color.b, 3);
    }
}
