using System.Collections;
using Velmora.Engine;

namespace Velmora.Enemies;

/// <summary>The root of one enemy: its kind flags and its parts.</summary>
public sealed class Enemy : Behaviour
{
    public const string EnemyTag = "Enemy";
    public const string WheelTag = "Wheel";

    public bool isBoss;
    public bool is2Tile;
    public bool isShield;
    public bool isDiagonal;
    public bool isOffScreen;

    /// <summary>Projectiles that should kill this enemy are in flight; shooting picks others meanwhile.</summary>
    public bool ignore;

    /// <summary>This enemy started the big hit-stop; its death ends it.</summary>
    public bool bigHitStop;

    public EnemyLife? enemyLife;
    public EnemyMovement? enemyMovement;
    public EnemyDamage? enemyDamage;
    public EnemyBoss? enemyBoss;
    public EnemyTileDetection? enemyTileDetection;

    /// <summary>Copies the kind flags a tier gives its enemies (the zigzag flag included, so diagonal tiers walk it).</summary>
    public void SetupTypes(EnemyTier tier)
    {
        isBoss = tier.isBoss;
        is2Tile = tier.is2Tile;
        isShield = tier.isShield;
        isOffScreen = tier.isOffScreen;
        isDiagonal = tier.isDiagonal;
    }

    /// <summary>An enemy removed by a level's end (or any other way) leaves the live list with its object.</summary>
    protected override void OnDestroy()
    {
        if (Application.Current != null)
            EnemySpawn.Instance?.currentEnemys.Remove(this);
    }

    public void Ignore()
    {
        ignore = true;
        StartRoutine(IgnoreRoutine());
    }

    /// <summary>Lets shooting pick this enemy again a moment later, unless the volley killed it.</summary>
    public IEnumerator IgnoreRoutine()
    {
        ignore = true;
        yield return Wait.Seconds(0.2f);
        if (enemyLife == null || enemyLife.currentLife != 0)
            ignore = false;
    }
}
