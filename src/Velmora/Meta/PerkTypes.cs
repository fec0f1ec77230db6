namespace Velmora.Meta;

/// <summary>The perks the temple sells.</summary>
public enum PerkType
{
    none = 0,
    TapBoost = 1,
    GainsBonus = 2,
    AscensionBonus = 3,
}

/// <summary>Which way a perk row's branch of level buttons grows from its root.</summary>
public enum BranchSide
{
    Right = 0,
    Left = 1,
}
