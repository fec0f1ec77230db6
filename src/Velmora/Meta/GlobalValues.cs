using Velmora.Engine;

namespace Velmora.Meta;

/// <summary>
/// Values shared across the meta layer: the factor on the prestige point price, and the perks'
/// percentages as multipliers (1 when the scene has no perks manager).
/// </summary>
public static class GlobalValues
{
    private static readonly AppValue<float> multiplier = new(1f);

    /// <summary>Multiplies the prestige point price; 1 at start.</summary>
    public static float currentMultiplier
    {
        get => multiplier.Value;
        set => multiplier.Value = value;
    }

    public static float GainsBonusMultiplier => ((PerksManager.Instance?.GainsBonus ?? 0f) / 100f) + 1f;

    public static float AscencionBonusMultiplier => ((PerksManager.Instance?.AscencionBonus ?? 0f) / 100f) + 1f;

    /// <summary>What every projectile's damage is multiplied by: the tap boost's percent added on.</summary>
    public static float TapBoostMultiplier => ((PerksManager.Instance?.TapBoost ?? 0f) / 100f) + 1f;
}
