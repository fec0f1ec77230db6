namespace Velmora.Economy.Upgrades;

/// <summary>Bounty: a multiplier on the money every kill pays, applied by the gains path.</summary>
public sealed class BountyUpgrade : MoneyUpgradable
{
    /// <summary>The factor kills are paid with at the current level.</summary>
    public float killMultiplier = 1f;

    protected override void Awake()
    {
        base.Awake();
        Gains.AddMultiplier(this, source => source == GainSource.Kill ? killMultiplier : 1f);
    }

    public override void Setup() => killMultiplier = GetUpgradeValue(UpgradeType.Quantitative);
}
