using Velmora.Board;

namespace Velmora.Economy.Upgrades;

/// <summary>Builder: how fast the board's build and refill steps follow each other.</summary>
public sealed class BuilderUpgrade : MoneyUpgradable
{
    public override void Setup()
    {
        if (GridManager.Instance is { } grid)
            grid.buildSpeed = GetUpgradeValue(UpgradeType.Speed);
    }
}
