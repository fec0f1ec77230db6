using System.Collections;
using System.Numerics;
using Velmora.Core;
using Velmora.Enemies;
using Velmora.Engine;

namespace Velmora.Board;

/// <summary>
/// Spends one fired chain's magazine, one target per frame: the enemy closest to its target tile
/// that is on screen and not already taken care of gets just enough projectiles to kill it. Each
/// fired chain has its own, so a chain fired while an earlier magazine still waits keeps its own
/// count and damage, and neither touches the chain the player is dragging.
/// </summary>
public sealed class Shooting : RoutineSteps
{
    /// <summary>Damage per projectile; above the bullet cap the chain's value is shared out.</summary>
    public float damage = 1f;

    /// <summary>The chain's value at release: the volley's power.</summary>
    public float originalCountValue;

    /// <summary>The projectiles left in this chain's magazine.</summary>
    public float countValue;

    public Vector3 posToSpawn;

    /// <summary>
    /// A magazine for a chain of <paramref name="chainValue"/>, at most <paramref name="maxBullets"/>
    /// projectiles, each projectile's damage multiplied by <paramref name="damageMultiplier"/>.
    /// </summary>
    public Shooting(float chainValue, int maxBullets, float damageMultiplier = 1f) =>
        Load(chainValue, maxBullets, damageMultiplier);

    /// <summary>Fills this magazine afresh, as a new one for these values would be; only while it is not <see cref="RoutineSteps.InUse"/>.</summary>
    public Shooting Load(float chainValue, int maxBullets, float damageMultiplier = 1f)
    {
        if (InUse)
            throw new InvalidOperationException("A magazine being spent cannot be loaded again.");
        damage = 1f;
        posToSpawn = default;
        originalCountValue = chainValue;
        countValue = chainValue;
        if (countValue > maxBullets)
        {
            damage = countValue / maxBullets;
            countValue = maxBullets;
        }

        damage *= damageMultiplier;
        return this;
    }

    /// <summary>The routine the firing starts; its first step runs at once. The magazine itself is
    /// the routine's body, so a magazine reloaded for each chain makes none; one asked to run while
    /// it already does gets a second body of its own.</summary>
    public IEnumerator Run(Vector3 newestPiecePosition)
    {
        if (InUse)
            return Spend(newestPiecePosition);
        posToSpawn = newestPiecePosition;
        return this;
    }

    public override bool MoveNext()
    {
        if (countValue <= 0f)
            return false;
        Step();
        Current = Wait.EndOfFrame;
        return true;
    }

    private IEnumerator Spend(Vector3 newestPiecePosition)
    {
        posToSpawn = newestPiecePosition;
        while (countValue > 0f)
        {
            Step();
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>One frame of shooting: aim at the best target, if any, and send its share of the magazine.</summary>
    public void Step()
    {
        var spawner = EnemySpawn.Instance;
        if (spawner == null)
            return;
        var target = ChooseTarget(spawner.currentEnemys);
        if (target == null)
            return;

        EnemyLife? life;
        Vector3 aim;
        if (target.isBoss && target.enemyBoss != null)
        {
            life = target.enemyBoss.GetRandomPartToKill();
            aim = life != null ? life.transform.position : target.transform.position;
        }
        else
        {
            life = target.enemyLife;
            aim = target.transform.position;
        }

        if (life == null)
            return;
        float l = life.currentLife;
        var toAim = aim - posToSpawn;
        var direction = toAim.Length() > 0.00001f ? Vector3.Normalize(toAim) : Vector3.Zero;
        var value = countValue * damage;
        var projectiles = ProjectileManager.Instance;

        if (value < l)
        {
            Fire(projectiles, countValue, direction);
            countValue = 0f;
        }
        else if (value == l)
        {
            target.Ignore();
            Fire(projectiles, countValue, direction);
            countValue = 0f;
            CheckBigHit(target);
        }
        else if (l > damage)
        {
            var k = MathF.Round(l / damage, MidpointRounding.ToEven);
            Fire(projectiles, k, direction);
            countValue -= k;
            if (l - (k * damage) <= 0f)
                target.Ignore();
            CheckBigHit(target);
        }
        else
        {
            Fire(projectiles, 1f, direction);
            target.Ignore();
            countValue -= 1f;
            CheckBigHit(target);
        }

        var anyLeft = false;
        foreach (var enemy in spawner.currentEnemys)
        {
            if (enemy != null && !enemy.ignore)
            {
                anyLeft = true;
                break;
            }
        }

        if (!anyLeft)
            countValue = 0f;
    }

    /// <summary>
    /// The live enemy nearest its target tile, skipping the ignored and those hidden off the screen;
    /// one without a target tile has an infinite distance and is never chosen. An enemy attacking a
    /// tile is always a candidate: it is in the picture, and the tile it hits is its target.
    /// </summary>
    public static Enemy? ChooseTarget(List<Enemy> enemies)
    {
        Enemy? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var enemy in enemies)
        {
            if (enemy == null || !enemy.IsAlive || enemy.ignore || enemy.enemyMovement == null)
                continue;
            if (enemy.enemyDamage is not { isAttacking: true } && enemy.enemyMovement.IsEnemyOffTheScreen())
                continue;
            var distance = enemy.enemyMovement.DistanceFromTargetTile();
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = enemy;
            }
        }

        return best;
    }

    private void Fire(ProjectileManager? projectiles, float count, Vector3 direction) =>
        projectiles?.InstantiateProjectiles(count, posToSpawn, direction, damage, originalCountValue);

    /// <summary>A shot at a sturdy enemy (32 life or more, not a wheel) starts the big hit-stop; the chain being dragged is never touched.</summary>
    public static void CheckBigHit(Enemy enemy)
    {
        if (enemy.enemyLife is { currentLife: >= 32, isWheel: false })
        {
            enemy.bigHitStop = true;
            GameManager.Instance?.BigHitStopEffect(true, enemy);
        }
    }
}
