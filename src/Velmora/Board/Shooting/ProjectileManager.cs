using System.Collections;
using System.Numerics;
using Velmora.Core;
using Velmora.Engine;

namespace Velmora.Board;

/// <summary>Releases volleys one projectile at a time; its routines outlive the chain selector's.</summary>
public sealed class ProjectileManager : Singleton<ProjectileManager>
{
    public GameObject? projectileTemplate;

    /// <summary>Projectiles released since the scene started.</summary>
    public int released;

    /// <summary>Projectiles that have hit or expired, kept hidden for the next volleys.</summary>
    public Stack<Projectile> pool = new();

    /// <summary>Hides a spent projectile until a volley needs one.</summary>
    public void Store(Projectile projectile)
    {
        projectile.gameObject.SetActive(false);
        pool.Push(projectile);
    }

    /// <summary>A projectile at <paramref name="position"/>: a pooled one when there is one, else a new copy of the template.</summary>
    public Projectile? Take(Vector3 position)
    {
        while (pool.Count > 0)
        {
            var reused = pool.Pop();
            if (!reused.IsAlive)
                continue;
            reused.transform.SetPositionAndRotation(position, Quaternion.Identity);
            reused.trailRenderer?.Clear();
            reused.gameObject.SetActive(true);
            return reused;
        }

        if (projectileTemplate == null)
            return null;
        var made = GameObject.Instantiate(projectileTemplate, position, Quaternion.Identity).GetComponent<Projectile>();
        if (made != null)
            made.manager = this;
        return made;
    }

    public void InstantiateProjectiles(float count, Vector3 spawnPos, Vector3 direction, float damage, float power) =>
        StartRoutine(Volley(count, spawnPos, direction, damage, power));

    /// <summary>Seconds between two projectiles of a volley: quicker for stronger chains.</summary>
    public static float DelayFor(float power) => Math.Clamp((power / -300f) + 0.12f, 0.05f, 0.12f);

    private IEnumerator Volley(float count, Vector3 spawnPos, Vector3 direction, float damage, float power)
    {
        var delay = DelayFor(power);
        var n = (int)count;
        // A hit deals whole damage, so a share such as 1.25 is carried from one projectile to the
        // next (1, 1, 1, 2, ...): the volley deals what the shooting counted on, not 1 per projectile.
        var carried = 0f;
        for (var i = 0; i < n; i++)
        {
            var projectile = Take(spawnPos);
            if (projectile == null)
                yield break;
            carried += damage;
            var whole = MathF.Floor(carried + 1e-4f);
            carried -= whole;
            projectile.Setup(direction, whole, power);
            released++;
            yield return Wait.Seconds(delay);
        }
    }
}
