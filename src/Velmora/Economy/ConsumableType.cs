namespace Velmora.Economy;

/// <summary>The two currencies; money is called clean money in the save record.</summary>
public enum ConsumableType
{
    CleanMoney = 0,
    Diamond = 1,
}
