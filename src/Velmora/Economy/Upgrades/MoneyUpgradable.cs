namespace Velmora.Economy.Upgrades;

/// <summary>An upgradable whose levels are bought outright from a panel button or a world button.</summary>
public abstract class MoneyUpgradable : Upgradable
{
    public override void DoUpgrade(UpgradeButton button) => Purchase();

    public override void DoUpgrade(UpgradeButton_World button) => Purchase();
}
