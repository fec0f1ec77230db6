using Velmora.Board;

namespace Velmora.Economy.Upgrades;

/// <summary>Volley: the most projectiles one fired chain sends (the selector's bullet cap, read when each chain's magazine is made).</summary>
public sealed class VolleyUpgrade : MoneyUpgradable
{
    public override void Setup()
    {
        if (TileSelector.Instance is { } selector)
            selector.maxBullets = Math.Max(1, (int)GetUpgradeValue(UpgradeType.Capacity));
    }
}
