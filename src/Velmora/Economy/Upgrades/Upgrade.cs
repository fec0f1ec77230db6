namespace Velmora.Economy.Upgrades;

/// <summary>One kind of upgrade of a table: its value per upgrade level and how that table is built.</summary>
public sealed class Upgrade
{
    public UpgradeType type;

    /// <summary>The unit shown after the value ("sec", "x").</summary>
    public string aditionalValueText = "";

    public BalancingParameters balancingParameters = new();

    /// <summary>The value at each upgrade level.</summary>
    public float[] values = [];
}
