namespace Velmora.Enemies;

/// <summary>A counted kill: the enemy (still in the scene until the end of the frame) and the money paid for it.</summary>
public readonly record struct EnemyKill(Enemy Enemy, float MoneyPaid);
