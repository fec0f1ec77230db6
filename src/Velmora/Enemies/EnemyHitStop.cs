using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Rendering;

namespace Velmora.Enemies;

/// <summary>The short freeze and shake of an ordinary enemy when a projectile hits it.</summary>
public sealed class EnemyHitStop : Behaviour
{
    public EnemyLife? lifeScript;
    public Animator? anim;
    public float shakePositionAmount = 0.6f;
    public bool doOnce = true;
    public bool beingHit;
    public Vector3 beforePos;
    public int maxLife;

    private double hitStopEnds;
    private EnemyMovement? movement;

    // False until the first frame has recorded where the enemy stands.
    private bool positionRecorded;

    protected override void Start()
    {
        anim ??= GetComponentInChildren<Animator>();
        movement = GetComponent<EnemyMovement>();
        maxLife = lifeScript?.maxLife ?? 0;
        shakePositionAmount = ShakeFor(maxLife, shakePositionAmount);
    }

    /// <summary>How far a hit shakes an enemy of this maximum life, per frame and axis.</summary>
    public static float ShakeFor(int maxLife, float initial) => maxLife switch
    {
        >= 32 => 0.6f,
        >= 16 => 0.5f,
        >= 8 => 0.4f,
        >= 4 => 0.35f,
        >= 2 => 0.3f,
        _ => initial,
    };

    /// <summary>Freezes the enemy's motion for 0.045 s of game time and shakes it meanwhile.</summary>
    public void HitStop()
    {
        // A hit before the enemy's first frame (a stray projectile at a point it was just made at)
        // has no place recorded yet: the shake then starts from where the enemy stands.
        if (positionRecorded)
            transform.position = beforePos;
        else
            beforePos = transform.position;
        if (anim != null)
            anim.speed = 0f;
        movement ??= GetComponent<EnemyMovement>();
        if (movement != null)
            movement.beingHit = true;
        beingHit = true;
        // A timer rather than a routine: hits come many per frame and must not allocate.
        hitStopEnds = Time.timeAsDouble + 0.045;
    }

    private void EndHitStop()
    {
        if (anim != null)
            anim.speed = 1f;
        if (movement != null)
            movement.beingHit = false;
        beingHit = false;
    }

    protected override void Update()
    {
        if (beingHit)
        {
            var random = Application.RequireCurrent().Random;
            var p = transform.position;
            p.X += random.Range(-shakePositionAmount, shakePositionAmount);
            p.Y += random.Range(-shakePositionAmount, shakePositionAmount);
            transform.position = p;
            doOnce = false;
            // Like a wait: it ends on the first frame at which its time has passed, after this shake.
            if (Time.timeAsDouble + 1e-7 >= hitStopEnds)
                EndHitStop();
            return;
        }

        if (!doOnce)
        {
            transform.position = beforePos;
            doOnce = true;
        }

        beforePos = transform.position;
        positionRecorded = true;
    }
}
