using Velmora.Core;
using Velmora.Economy;
using Velmora.Engine;
using Velmora.Tutorial;

namespace Velmora.Meta;

/// <summary>
/// Trades the run for prestige points. Every money gain (after its multipliers) adds to the run's
/// earnings in the save record; the earnings divided by the point price, rounded, are the points a
/// prestige pays now, multiplied by the ascension perk. <see cref="Prestige"/> adds them to the
/// balance and clears the run through the save owner; the game scene is then loaded again, and
/// its first start zeroes the run's earnings, once.
/// </summary>
public sealed class PrestigeSystem : Singleton<PrestigeSystem>
{
    // Survives the reload that follows a prestige; the start after it clears it.
    private static readonly AppValue<bool> prestiging = new(false);

    /// <summary>A prestige was made: the points it paid. The game scene is loaded again next.</summary>
    public static readonly Notification<float> OnPrestige = new();

    /// <summary>Money per prestige point (designer data).</summary>
    public float prestigePointPrice = 100f;

    /// <summary>Whole points a prestige would pay now.</summary>
    public float prestigePointToGet;

    /// <summary>Run earnings at which the temple's tutorial step is queued.</summary>
    public int moneyAmountToTriggerTapToSpeed = 170;

    /// <summary>Set by <see cref="Prestige"/>; the next start of the prestige system zeroes the run's earnings and clears it.</summary>
    public static bool doingPrestige
    {
        get => prestiging.Value;
        set => prestiging.Value = value;
    }

    /// <summary>The player's point balance: the save record's, with no copy of its own.</summary>
    public float currentPrestigePoints
    {
        get => Record?.prestigePoints ?? 0f;
        private set
        {
            if (Record is { } record)
                record.prestigePoints = value;
        }
    }

    private float PrestigePointPrice => prestigePointPrice * GlobalValues.currentMultiplier;

    private static PlayerData? Record => DataManager.Instance?.Player_Data;

    protected override void Awake() => Listen(Gains.OnGained, (_, paid) => AddMoney(paid));

    protected override void Start()
    {
        CalculatePrestigePoints();
        if (!doingPrestige)
            return;
        if (Record is { } record)
            record.totalMoneyEarned = 0f;
        Log.Info("Voce desbloqueou " + prestigePointToGet.ToString(System.Globalization.CultureInfo.InvariantCulture));
        CalculatePrestigePoints();
        // Handled: a later start in this run of the game keeps its earnings.
        doingPrestige = false;
    }

    /// <summary>Adds a money gain to the run's earnings; past the threshold, the temple's tutorial step is queued.</summary>
    public void AddMoney(float value)
    {
        if (Record is not { } record)
            return;
        record.totalMoneyEarned += value;
        CalculatePrestigePoints();
        if (record.totalMoneyEarned >= moneyAmountToTriggerTapToSpeed)
            TutorialManager.Instance?.AddStep(TutorialStepName.Removed);
    }

    /// <summary>Adds <paramref name="value"/> to the balance; callers spend with a negative amount.</summary>
    public void SpendPoints(float value) => currentPrestigePoints += value;

    /// <summary>True when the balance covers <paramref name="value"/>.</summary>
    public bool CheckPrestigePoints(float value) => value <= currentPrestigePoints;

    /// <summary>The points a prestige pays for <paramref name="earned"/> at <paramref name="price"/>: the quotient in single precision, rounded half to even.</summary>
    public static float PointsFor(float earned, float price)
    {
        var q = earned / price;
        var whole = Math.Round((double)q, MidpointRounding.ToEven);
        // Beyond the 32-bit range the whole number saturates rather than wrapping.
        return NumberFormatter.ToInt32(whole);
    }

    /// <summary>Pays the points, remembers the payout and clears the run through the save owner (which writes the record).</summary>
    public void Prestige()
    {
        doingPrestige = true;
        currentPrestigePoints += prestigePointToGet;
        if (Record is { } record)
            record.prestigePointsInPreviousRun = prestigePointToGet;
        DataManager.Instance?.PrestigeReset();
        Log.Info($"Prestige: paid {prestigePointToGet} points.");
        OnPrestige.Raise(prestigePointToGet);
    }

    /// <summary>Recomputes the payout (after the ascension perk changed, say).</summary>
    public void RefreshPayout() => CalculatePrestigePoints();

    private void CalculatePrestigePoints()
    {
        var earned = Record?.totalMoneyEarned ?? 0f;
        // The ascension perk multiplies the whole points; screens show the payout floored.
        prestigePointToGet = PointsFor(earned, PrestigePointPrice) * GlobalValues.AscencionBonusMultiplier;
        PerksManager.Instance?.UpdateUI();
    }
}
