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

    public void InstantiateProjectiles(float count, Vector3 spawnPos, Vector3 direction, float damage, float power) =>
        StartRoutine(Volley(count, spawnPos, direction, damage, power));

    /// <summary>Seconds between two projectiles of a volley: quicker for stronger chains.</summary>
    public static float DelayFor(float power) => Math.Clamp((power / -300f) + 0.12f, 0.05f, 0.12f);

    private IEnumerator Volley(float count, Vector3 spawnPos, Vector3 direction, float damage, float power)
    {
        var delay = DelayFor(power);
        var n = (int)count;
        for (var i = 0; i < n; i++)
        {
            if (projectileTemplate == null)
                yield break;
            var go = GameObject.Instantiate(projectileTemplate, spawnPos, Quaternion.Identity);
            go.GetComponent<Projectile>()?.Setup(direction, damage, power);
            released++;
            yield return Wait.Seconds(delay);
        }
    }
}
