namespace Velmora.Enemies;

/// <summary>Anything a hit can reach: tiles and enemy lives.</summary>
public interface I_Damageable
{
    void TakeDamage(int damage);
}
