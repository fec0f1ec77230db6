namespace Velmora.Bots;

/// <summary>
/// How the built-in player plays the incremental loop between chains: when it shops, claims,
/// takes boosts, buys perks and prestiges. Every behaviour of the player reads its thresholds
/// here, so a balance run plays one policy end to end.
/// </summary>
public sealed record AutoplayPolicy
{
    /// <summary>The policy the built-in player plays by unless it is given another.</summary>
    public static readonly AutoplayPolicy Default = new();

    /// <summary>Shopping: an upgrade is bought only while its price is at most this share of the money held (1 spends it all).</summary>
    public float shopSpendShare = 1f;

    /// <summary>Missions: a finished mission's reward is claimed as soon as the missions are shown.</summary>
    public bool claimMissions = true;

    /// <summary>Boosts: a flying offer is taken when its multiplier is at least this; 0 takes none.</summary>
    public float boostMinimumMultiplier = 1f;

    /// <summary>Perks: a perk is bought only while its price is at most this share of the points held.</summary>
    public float perkSpendShare = 1f;

    /// <summary>Prestige: the player prestiges once a prestige pays at least this many points...</summary>
    public float prestigeAtPoints = 4f;

    /// <summary>...and, after the first, at least this many times what the last prestige paid.</summary>
    public float prestigeGrowth = 1.5f;

    /// <summary>True when the policy takes a flying boost that carries <paramref name="offer"/>.</summary>
    public bool Takes(Core.FlyingBoostData? offer) =>
        offer != null && boostMinimumMultiplier > 0f && offer.multiplier >= boostMinimumMultiplier;

    /// <summary>True when <paramref name="price"/> is within the share of <paramref name="held"/> the policy lets the player spend.</summary>
    public static bool Affords(float price, float held, float share) => price <= held * share;
}
