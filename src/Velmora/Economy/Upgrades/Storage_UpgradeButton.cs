namespace Velmora.Economy.Upgrades;

/// <summary>A panel row that shows only the capacity of what it upgrades.</summary>
public sealed class Storage_UpgradeButton : UpgradeButton
{
    public override void UpdateValueTxt()
    {
        if (valueText != null)
            valueText.text = ValueLines(upgrade => upgrade.type == UpgradeType.Capacity);
    }
}
