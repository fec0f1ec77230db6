namespace Velmora.Economy.Upgrades;

/// <summary>The kinds of upgrade a table can carry; the name is also the label shown before a value.</summary>
public enum UpgradeType
{
    Speed = 0,
    Capacity = 1,
    Quality = 2,
    Quantitative = 3,
    WorkerCapacity = 4,
    Frequency = 5,
}
