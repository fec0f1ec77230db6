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
        GameObject.Destroy(gameObject, 3f);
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
        setup = false;
        receiver.TakeDamage((int)damage);
        GameObject.Destroy(gameObject);
    }
}
