using Velmora.Engine;

namespace Velmora.Economy;

/// <summary>Where a money gain comes from; each kind of gain the game pays has its source here.</summary>
public enum GainSource
{
    /// <summary>A killed enemy: its maximum life × 100.</summary>
    Kill = 0,

    /// <summary>The level end screen's payout: the gains of the level that ended, cleared or failed.</summary>
    LevelEnd = 1,

    /// <summary>The money the vault kept while the player was away, collected on return.</summary>
    Offline = 2,
}

/// <summary>The factor a registrant applies to gains from <paramref name="source"/>; 1 leaves them as they are.</summary>
public delegate float GainMultiplier(GainSource source);

/// <summary>
/// The one path every money gain is paid through: the base amount times every multiplier
/// registered (boosts, perks and upgrades register theirs), added to the money currency, then
/// announced once with <see cref="OnGained"/> and once as money cleaned. A multiplier lasts as long as the behaviour that
/// registered it.
/// </summary>
public static class Gains
{
    /// <summary>Money was gained: its source and the amount actually paid, multipliers applied.</summary>
    public static readonly Notification<GainSource, float> OnGained = new();

    private static readonly ListenerList<GainMultiplier> multipliers = new();

    /// <summary>Applies <paramref name="multiplier"/> to every gain until <paramref name="owner"/> is destroyed.</summary>
    public static void AddMultiplier(Behaviour owner, GainMultiplier multiplier) => multipliers.Add(multiplier, owner);

    /// <summary>The product of the live multipliers for <paramref name="source"/>; one that is negative or not a number is left out.</summary>
    public static float MultiplierFor(GainSource source)
    {
        var product = 1f;
        foreach (var multiplier in multipliers.Live)
        {
            var factor = multiplier(source);
            if (float.IsFinite(factor) && factor >= 0f)
                product *= factor;
            else
                Log.Error($"A gain multiplier gave {factor} for {source}; it is left out of the gain.");
        }

        return product;
    }

    /// <summary>
    /// Pays <paramref name="baseAmount"/> times the multipliers into the money and announces it;
    /// returns the amount paid, or 0 (and announces nothing) when the scene holds no currencies.
    /// </summary>
    public static float Pay(GainSource source, float baseAmount)
    {
        var currencies = ConsumableManager.Instance;
        if (currencies == null)
            return 0f;
        var paid = baseAmount * MultiplierFor(source);
        currencies.money.Increment(paid);
        OnGained.Raise(source, paid);
        // Every gain is money laundered, as the laundering mission counts it.
        ConsumableManager.OnMoneyCleaned.Raise(paid);
        return paid;
    }
}
