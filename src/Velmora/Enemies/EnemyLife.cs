/*
 * Turns hits into lost life for an ordinary enemy, a boss body or one of the boss's wheels, and
 * carries a death through to its effects and removal. SetupLife sets the starting numbers from a
 * tier, then TakeDamage drives the rest: feedback, a shield break that cancels the death, or the
 * death itself. A boss body and its wheels are separate instances joined by parentEnemyLife and
 * wheels; the body's collider and label stay off until that list is empty. Colours are delegated
 * to EnemyLifeLerp, and the kill is reported to EnemySpawn.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Velmora.Core;
using Velmora.Engine;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Tweening;
using Velmora.Hud;

namespace Velmora.Enemies;

/// <summary>Hit points of an enemy or of a boss wheel: hits, the shield, wheel loss, death and its report.</summary>
public sealed class EnemyLife : Behaviour, I_Damageable
{
    public EnemyLifeLerp? LifeLerp;
    public float damageScaleOffset = 1.2f;
    public float bossDamageScaleOffset = 1.1f;
    public EnemyLife? parentEnemyLife;
    public bool isWheel;
    public List<EnemyLife> wheels = new();
    public Transform? followBone;
    public Transform? followBoneShield;
    public GameObject? deathParticle;
    public GameObject? damageParticle;
    public GameObject? deathParticleBOSS;
    public GameObject? damageParticleBOSS;
    public TextLabel? lifeText;
    public int currentLife;
    public int maxLife;
    public ParticleSystem? spawnParticle;
    public ParticleSystem? bossSpawnParticle;
    public Enemy? enemy;
    public BoxCollider? myCollider;
    /// <summary>
    /// The resting scale, taken once in Start. Pulse writes it back, so a scale set on the
    /// transform later is lost at the next pulse.
    /// </summary>
    public Vector3 currentScale;
    public bool isShield;
    /// <summary>
    /// Set by the killing hit. The object stays in the scene until the end of the frame, so further
    /// hits in that frame must be turned away or the kill would be counted twice.
    /// </summary>
    public bool isDead;

    private Routine? pulse;

    // Labels print numbers far more often than they change range; small ones come from a table.
    private static readonly string[] SmallNumbers = BuildNumbers(1024);

    private bool RootIsBoss => enemy != null && enemy.isBoss;

    protected override void Awake() => Listen(GameManager.OnFade, Fade);

    protected override void Start()
    {
        currentScale = transform.localScale;
        if (isWheel)
            UpdateText();
        if (RootIsBoss)
            bossSpawnParticle?.Play();
        else
            spawnParticle?.Play();
    }

    protected override void LateUpdate()
    {
        if (lifeText == null)
            return;
        var label = lifeText.transform;
        if (RootIsBoss || followBone == null)
            return;
        // The label hangs from the shield's bone only while the shield holds, then moves to the
        // ordinary bone on the next frame.
        var bone = isShield && followBoneShield != null ? followBoneShield : followBone;
        label.position = bone.position + new Vector3(0f, 3f, 0f);
    }

    public void SetupLife(EnemyTier tier, bool overrideParams, int newCurrentLife, bool useShield)
    {
        // While wheels remain the body cannot be hit; TakeDamage on the last wheel turns this
        // collider back on.
        if (RootIsBoss && !isWheel && myCollider != null)
            myCollider.enabled = wheels.Count == 0;

        if (tier.isBoss)
        {
            foreach (var part in GetComponentsInChildren<EnemyLife>())
            {
                part.currentLife = part.maxLife = tier.life;
                part.UpdateText();
            }

            // Must follow the loop, so that the tier's life goes to the wheels while the body
            // itself ends with 16.
            currentLife = maxLife = 16;
            UpdateText();
        }
        else if (isWheel)
        {
            UpdateText();
        }
        else
        {
            maxLife = tier.life;
            // An override changes only the current life. With a tier of 8 and an override of 4,
            // maxLife stays 8 and later tints start from a half-empty bar.
            currentLife = overrideParams ? newCurrentLife : tier.life;
            UpdateText();
            if (useShield)
                isShield = true;
            // Comes after the life is assigned, because SetupColor picks the look from
            // currentLife.
            LifeLerp?.SetupColor();
        }
    }

    public void TakeDamage(int damage)
    {
        if (isDead)
            return;
        currentLife -= damage;

        var boss = RootIsBoss;
        // Boss parts, and lives with no enemy, answer a hit with a brief swelling; an ordinary
        // enemy freezes and shakes instead.
        if (enemy == null || boss || isWheel)
            SizePulse(boss ? bossDamageScaleOffset : damageScaleOffset);
        else
            GetComponent<EnemyHitStop>()?.HitStop();

        UpdateText();
        ShowDamageParticle(boss || isWheel);
        // A killing hit is silent here because the death or wheel-break sound plays below; a hit
        // that breaks the shield still sounds.
        if (currentLife > 0 || isShield)
            AudioManager.Instance?.PlayHit();
        if (enemy != null)
        {
            LifeLerp?.LerpLife(enemy.isBoss, isWheel);
            if (currentLife > 0)
                LifeLerp?.Flash();
        }

        if (currentLife > 0)
            return;
        if (!isShield)
            isDead = true;
        // Stands before the shield branch, so breaking the shield of such an enemy triggers the
        // big hit-stop too.
        if (enemy != null && !isWheel && enemy.bigHitStop)
            GameManager.Instance?.BigHitStopEffect(false, null);

        if (isShield)
        {
            BreakShield();
            return;
        }

        if (isWheel && parentEnemyLife != null)
        {
            // Has to happen before the counts below are read: they decide whether the boss halts,
            // shows its own life and becomes hittable.
            parentEnemyLife.wheels.Remove(this);
            if (parentEnemyLife.wheels.Count == 0)
            {
                var movement = GetComponentInParent<EnemyMovement>();
                if (movement != null)
                    movement.speed = 0f;
                parentEnemyLife.UpdateText();
            }
        }

        ShowDeathParticle();

        if (!isWheel && enemy != null)
        {
            if (EnemySpawn.Instance is { } spawner)
            {
                // The enemy leaves the live list before the kill is reported, so the spawner's
                // handler sees the list without it.
                spawner.currentEnemys.Remove(enemy);
                spawner.OnEnemyKilled(enemy);
            }
        }

        if (isWheel)
        {
            AudioManager.Instance?.PlayWheelBreak();
            if (parentEnemyLife != null && parentEnemyLife.wheels.Count == 0 && parentEnemyLife.myCollider != null)
                parentEnemyLife.myCollider.enabled = true;
            // Only the wheel goes; the other branch removes the whole enemy object.
            GameObject.Destroy(gameObject);
        }
        else
        {
            AudioManager.Instance?.PlayDeath();
            GameObject.Destroy(enemy != null ? enemy.gameObject : gameObject);
        }
    }

    /// <summary>The first death of a shielded enemy only costs it the shield; it goes on with 2 life at full speed.</summary>
    private void BreakShield()
    {
        // Excess damage is dropped: 1 life hit for 5 gives -4, then 2. maxLife is untouched, so
        // the next tint is still measured against the full starting life.
        currentLife = 2;
        isShield = false;
        GetComponentInChildren<Animator>()?.SetBool("IsShield", false);
        LifeLerp?.shield?.SetActive(false);
        UpdateText();
        // Doubles the speed to undo the halving made when the shield was set up, so the two calls
        // must stay paired.
        GetComponent<EnemyMovement>()?.RevertShieldMoveSpeed();
    }

    public void UpdateText()
    {
        if (lifeText == null)
            return;
        var hiddenByWheels = enemy != null && enemy.isBoss && !isWheel && wheels.Count > 0;
        lifeText.enabled = !hiddenByWheels && currentLife > 0;
        // The table covers 0 to 1023. A killing hit can leave a negative number, which is
        // formatted directly although its label is switched off.
        lifeText.text = currentLife >= 0 && currentLife < SmallNumbers.Length
            ? SmallNumbers[currentLife]
            : currentLife.ToString(CultureInfo.InvariantCulture);
    }

    public void ShowDeathParticle()
    {
        if (deathParticle == null)
            return;
        if (RootIsBoss && deathParticleBOSS != null)
        {
            // Created without a parent, so the burst outlives the object destroyed right after it.
            // Boss bursts also need deathParticle to be set, because of the check above.
            var burst = GameObject.Instantiate(deathParticleBOSS, transform.position, Quaternion.Identity);
            burst.transform.localScale *= 2.5f;
        }
        else
        {
            GameObject.Instantiate(deathParticle, transform.position, Quaternion.Identity);
        }
    }

    private void ShowDamageParticle(bool bossPart)
    {
        if (bossPart)
        {
            if (damageParticleBOSS == null)
                return;
            // Parented to the part that was hit, so the burst travels with it.
            var burst = GameObject.Instantiate(damageParticleBOSS, transform.position, Quaternion.Identity, transform);
            burst.transform.localScale /= 1.75f;
        }
        else if (damageParticle != null)
        {
            var burst = GameObject.Instantiate(damageParticle, transform.position, Quaternion.Identity, transform);
            burst.transform.forward = -transform.forward;
        }
    }

    private void SizePulse(float factor)
    {
        // A rapid second hit restarts the pulse. Both scales are computed from currentScale, so
        // overlapping hits never add up.
        if (pulse != null)
            StopRoutine(pulse);
        pulse = StartRoutine(Pulse(factor));
    }

    private IEnumerator Pulse(float factor)
    {
        transform.localScale = currentScale * factor;
        yield return Wait.Seconds(0.05f);
        transform.localScale = currentScale;
        pulse = null;
    }

    /// <summary>The big hit-stop dims every enemy but the one that caused it.</summary>
    public void Fade(bool fade)
    {
        if (enemy != null && enemy.bigHitStop)
            return;
        if (LifeLerp == null)
            return;
        var library = Library.Instance;
        if (fade)
        {
            var target = library != null ? library.enemyFadeColor : LifeLerp.currentColor;
            // Goes halfway to the fade colour: a channel of 1.0 against 0.2 becomes 0.6.
            // currentColor is only read, so repeated fades do not darken further; without a
            // Library the average is the colour itself.
            LifeLerp.ChangeEnemyColor(Average(LifeLerp.currentColor, target));
            lifeText?.FadeTo(0f, 0.1f);
        }
        else
        {
            lifeText?.FadeTo(1f, 0.1f);
            // Returns to the full band colour, not to the tint for the life left; LerpLife works
            // that out again on a later hit.
            LifeLerp.ChangeEnemyColor(LifeLerp.currentColor);
        }
    }

    private static Color Average(Color a, Color b) => new((a.r + b.r) / 2f, (a.g + b.g) / 2f, (a.b + b.b) / 2f, (a.a + b.a) / 2f);

    private static string[] BuildNumbers(int n)
    {
        var table = new string[n];
        for (var i = 0; i < n; i++)
            table[i] = i.ToString(CultureInfo.InvariantCulture);
        return table;
    }
}
