namespace Velmora.Economy;

/// <summary>One player level: the total XP that passes it and what passing it pays.</summary>
public sealed class PlayerLevel
{
    public int xpRequirement;

    public Reward reward = new();
}

/// <summary>What a player level pays: amounts of the currencies, paid in order.</summary>
public sealed class Reward
{
    public Consumable[] consumables = [];
}
