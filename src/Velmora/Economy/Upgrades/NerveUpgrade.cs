using Velmora.Core;

namespace Velmora.Economy.Upgrades;

/// <summary>Nerve: the seconds the level-fail countdown gives the player once enemies hit the board.</summary>
public sealed class NerveUpgrade : MoneyUpgradable
{
    public override void Setup()
    {
        if (GameManager.Instance is { } game)
            game.waitUntilLevelFail = GetUpgradeValue(UpgradeType.Frequency);
    }
}
