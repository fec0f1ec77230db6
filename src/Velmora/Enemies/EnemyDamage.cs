using Velmora.Board;
using Velmora.Engine;
using Velmora.Engine.Rendering;

namespace Velmora.Enemies;

/// <summary>Hits the touched tile at a fixed rate while the enemy stands at it.</summary>
public sealed class EnemyDamage : Behaviour
{
    public float attackSpeed = 1f;

    /// <summary>Seconds toward the next hit; kept when an attack ends, so the next tile can be hit at once.</summary>
    public float refAttackSpeed;
    public GameObject? target;
    public EnemyMovement? movementScript;
    public Animator? anim;
    public bool isAttacking;
    public Enemy? enemy;

    private Tile? targetTile;

    /// <summary>The tile this enemy stands attacking, if any.</summary>
    public Tile? AttackedTile => targetTile;

    protected override void Start()
    {
        anim = GetComponentInChildren<Animator>();
    }

    public void SetTarget(GameObject obj)
    {
        if (target != null)
            return;
        target = obj;
        targetTile = obj.GetComponent<Tile>();
        if (targetTile != null)
            targetTile.enemy = enemy;
    }

    public void DoDamage()
    {
        if (targetTile != null && targetTile.IsAlive && !targetTile.avoidThisTile)
            targetTile.TakeDamage(1);
    }

    protected override void Update()
    {
        if (movementScript == null || !movementScript.isNearTile || movementScript.moveUltilHit)
        {
            if (!(enemy != null && enemy.isBoss) && anim != null)
                anim.SetBool("Attack", false);
            isAttacking = false;
            return;
        }

        anim?.SetBool("Attack", true);
        isAttacking = true;
        if (refAttackSpeed >= attackSpeed)
        {
            DoDamage();
            refAttackSpeed = 0f;
        }

        refAttackSpeed += Time.deltaTime;
        if (targetTile != null && targetTile.avoidThisTile)
        {
            movementScript.isNearTile = false;
            target = null;
            targetTile = null;
        }
    }
}
