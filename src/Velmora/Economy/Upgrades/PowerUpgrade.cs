using Velmora.Board;

namespace Velmora.Economy.Upgrades;

/// <summary>Power: a multiplier on the damage of every projectile of the chains fired from now on.</summary>
public sealed class PowerUpgrade : MoneyUpgradable
{
    public override void Setup()
    {
        if (TileSelector.Instance is { } selector)
            selector.damageMultiplier = GetUpgradeValue(UpgradeType.Quality);
    }
}
