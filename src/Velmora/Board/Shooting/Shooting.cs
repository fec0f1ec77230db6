using System.Collections;
using System.Numerics;
using Velmora.Core;
using Velmora.Enemies;
using Velmora.Engine;

namespace Velmora.Board;

/// <summary>
/// Spends a fired chain's magazine, one target per frame: the enemy closest to its target tile
/// that is on screen and not already taken care of gets just enough projectiles to kill it.
/// </summary>
public sealed class Shooting
{
    /// <summary>Damage per projectile; above the bullet cap the chain's value is shared out.</summary>
    public float damage;

    /// <summary>The chain's value at release: the volley's power.</summary>
    public float originalCountValue;

    public Vector3 posToSpawn;

    private readonly TileSelector selector;

    public Shooting(TileSelector selector) => this.selector = selector;

    /// <summary>The routine the firing starts; its first step runs at once.</summary>
    public IEnumerator Run(Vector3 newestPiecePosition)
    {
        damage = 1f;
        originalCountValue = selector.countValue;
        if (selector.countValue > selector.maxBullets)
        {
            damage = selector.countValue / selector.maxBullets;
            selector.countValue = selector.maxBullets;
        }

        posToSpawn = newestPiecePosition;
        while (selector.countValue > 0f)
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
        var value = selector.countValue * damage;
        var projectiles = ProjectileManager.Instance;

        if (value < l)
        {
            Fire(projectiles, selector.countValue, direction);
            selector.countValue = 0f;
        }
        else if (value == l)
        {
            target.Ignore();
            Fire(projectiles, selector.countValue, direction);
            selector.countValue = 0f;
            CheckBigHit(selector, target);
        }
        else if (l > damage)
        {
            var k = MathF.Round(l / damage, MidpointRounding.ToEven);
            Fire(projectiles, k, direction);
            selector.countValue -= k;
            if (l - (k * damage) <= 0f)
                target.Ignore();
            CheckBigHit(selector, target);
        }
        else
        {
            Fire(projectiles, 1f, direction);
            target.Ignore();
            selector.countValue -= 1f;
            CheckBigHit(selector, target);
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
            selector.countValue = 0f;
    }

    /// <summary>The live enemy nearest its target tile, skipping the ignored and the hidden; none has an infinite distance.</summary>
    public static Enemy? ChooseTarget(List<Enemy> enemies)
    {
        Enemy? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var enemy in enemies)
        {
            if (enemy == null || !enemy.IsAlive || enemy.ignore || enemy.enemyMovement == null)
                continue;
            if (enemy.enemyMovement.IsEnemyOffTheScreen())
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

    /// <summary>A shot at a sturdy enemy (32 life or more) starts the big hit-stop; otherwise the chain list is emptied.</summary>
    public static void CheckBigHit(TileSelector selector, Enemy enemy)
    {
        if (enemy.enemyLife is { currentLife: >= 32, isWheel: false })
        {
            enemy.bigHitStop = true;
            GameManager.Instance?.BigHitStopEffect(true, enemy);
        }
        else
        {
            selector.selectedPieces_List.Clear();
        }
    }
}
