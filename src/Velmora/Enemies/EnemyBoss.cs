using Velmora.Engine;

namespace Velmora.Enemies;

/// <summary>The boss part of the enemy template: the cart skin and the choice of the part to shoot.</summary>
public sealed class EnemyBoss : Behaviour
{
    public bool isBoss;
    public GameObject? bossSkin;
    public GameObject? oldSkin;
    public Enemy? parentEnemy;

    /// <summary>The boss walking speed.</summary>
    public float speed = 1.5f;

    public void EnableBossSkin()
    {
        isBoss = true;
        oldSkin?.SetActive(false);
        bossSkin?.SetActive(true);
        if (parentEnemy?.enemyMovement is { } movement)
            movement.speed = speed;
    }

    /// <summary>A random living wheel while any is left, else the body itself.</summary>
    public EnemyLife? GetRandomPartToKill()
    {
        var life = parentEnemy?.enemyLife;
        if (life == null)
            return null;
        if (life.wheels.Count > 0)
            return life.wheels[Application.RequireCurrent().Random.Range(0, life.wheels.Count)];
        return life;
    }
}
