using System.Numerics;
using Velmora.Core;
using Velmora.Enemies;
using Velmora.Engine;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;

namespace Velmora.Board;

/// <summary>One projectile of a volley: flies straight and damages the first enemy or boss wheel it touches.</summary>
public sealed class Projectile : Behaviour
{
    public float speed = 10f;
    public Vector3 direction;
    public bool setup;
    public float damage;

    /// <summary>The glowing sphere (the authored sprite in a flat game).</summary>
    public MeshRenderer? bulletSprite;
    public TrailRenderer? trailRenderer;
    public float maxScale = 0.7f;

    /// <summary>Seconds a projectile lives when it meets nothing.</summary>
    public float lifetime = 3f;

    /// <summary>The pool it goes back to instead of being destroyed; none destroys it.</summary>
    public ProjectileManager? manager;

    private float age;

    public void Setup(Vector3 direction, float damage, float power)
    {
        this.direction = direction;
        this.damage = damage;
        setup = true;
        transform.localScale = new Vector3(1f + (power < 0f ? 0f : MathF.Min(power / 100f, maxScale)));
        var color = ColorFor(power);
        if (bulletSprite != null)
        {
            bulletSprite.material.color = color;
            bulletSprite.material.emission = color;
        }

        if (trailRenderer != null)
            trailRenderer.startColor = color;
        age = 0f;
    }

    /// <summary>The palette colour of a volley of this power: light up to 8, medium up to 32, dark above.</summary>
    public static Color ColorFor(float power)
    {
        var library = Library.Instance;
        if (power <= 8f)
            return library?.lightBlue ?? Color.FromHex("#9BE3FF");
        if (power <= 32f)
            return library?.mediumBlue ?? Color.FromHex("#3AA0FF");
        return library?.darkBlue ?? Color.FromHex("#1C4FD8");
    }

    protected override void FixedUpdate()
    {
        if (setup)
            transform.position += direction * (Time.fixedDeltaTime * speed);
    }

    protected override void Update()
    {
        if (!setup)
            return;
        age += Time.deltaTime;
        if (age >= lifetime)
            Remove();
    }

    /// <summary>Gone: back to the pool when it has one, else destroyed.</summary>
    private void Remove()
    {
        setup = false;
        if (manager != null && manager.IsAlive)
            manager.Store(this);
        else
            GameObject.Destroy(gameObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!setup || !IsAlive)
            return;
        if (!other.CompareTag(Enemy.EnemyTag) && !other.CompareTag(Enemy.WheelTag))
            return;
        var receiver = other.GetComponent<EnemyLife>();
        if (receiver == null)
            return;
        // One hit per projectile, even when two colliders are entered in the same step.
        receiver.TakeDamage((int)damage);
        Remove();
    }
}
