using System.Globalization;
using Velmora.Core;
using Velmora.Economy;
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Hud;
using Velmora.Meta.Boosts;

namespace Velmora.Meta.Offline;

/// <summary>
/// Pay for time away: when the game starts after at least <see cref="minimumSecondsAway"/> away,
/// the "Welcome back" popup shows the time away and what the vault kept of it, paid through the
/// gains path when collected, or twice that after the simulated video. The rate is a share of
/// what the player's current level pays when played through (its kills at the current pass and
/// its end gains) per minute away, for at most the hours the vault holds.
/// </summary>
public sealed class OfflineEarnings : Singleton<OfflineEarnings>
{
    /// <summary>Money a kill pays per point of the enemy's life, before multipliers.</summary>
    public const float KillMoneyPerLife = 100f;

    // The welcome is for a start of the game; a level's end reloads the scene a moment after it saved.
    private static readonly AppValue<bool> welcomedThisRun = new(false);

    public Popup? popup;

    public Text? awayTxt;

    public Text? vaultTxt;

    public Text? amountTxt;

    public Button? collectButton;

    public Button? doubleButton;

    public OfflineVault? vault;

    public float levelSharePerMinute = 0.05f;

    public float minimumSecondsAway = 60f;

    public string awayText = "You were away for {0}";

    public string vaultFullText = "Your vault holds {0} of it";

    /// <summary>Seconds away at the start, and the seconds of them the vault paid for.</summary>
    public double secondsAway;
    public double secondsPaid;

    /// <summary>What collecting pays, before the gains path's multipliers.</summary>
    public float amount;

    /// <summary>True while the amount waits to be collected.</summary>
    public bool owed;

    private bool showAtStart;

    /// <summary>True from the moment the popup opens until it has closed.</summary>
    public bool IsShown => popup?.container is { activeSelf: true };

    protected override void Awake() => Listen(DataManager.TimeOffline, OnTimeOffline);

    protected override void Start()
    {
        if (showAtStart)
            Show();
        showAtStart = false;
    }

    /// <summary>The time away is known: at the start of the game, enough of it pays.</summary>
    public void OnTimeOffline(double seconds)
    {
        if (welcomedThisRun.Value)
            return;
        welcomedThisRun.Value = true;
        secondsAway = seconds;
        if (seconds < minimumSecondsAway)
            return;
        // The vault is one of the upgrades, which have taken their stored levels by now.
        vault ??= GameObject.FindObjectOfType<OfflineVault>(includeInactive: true);
        var kept = vault != null ? vault.SecondsKept : 3600d;
        secondsPaid = Math.Min(seconds, kept);
        amount = Earned(secondsPaid, RatePerMinute(LevelController.Instance?.currentSetup, levelSharePerMinute));
        if (amount < 1f)
            return;
        owed = true;
        showAtStart = true;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Time away: {seconds:0} s, {secondsPaid:0} s paid, {amount:0} owed"));
    }

    /// <summary>Money per minute away for a player on <paramref name="level"/>.</summary>
    public static float RatePerMinute(LevelSetup? level, float share)
    {
        if (level == null)
            return 0f;
        double worth = level.gains;
        foreach (var tier in level.spawnsSetups)
            worth += (double)tier.quantityToSpawn * tier.life * KillMoneyPerLife;
        return (float)(worth * share);
    }

    /// <summary>What <paramref name="seconds"/> away pay at <paramref name="ratePerMinute"/>, in whole money.</summary>
    public static float Earned(double seconds, float ratePerMinute) =>
        seconds <= 0d || ratePerMinute <= 0f ? 0f : (float)Math.Floor(seconds / 60d * ratePerMinute);

    /// <summary>Opens the popup on what is owed.</summary>
    public void Show()
    {
        if (!owed)
            return;
        var complete = NumberFormatter.Format(secondsAway, NumberFormat.Time, true, false, 0f);
        if (awayTxt != null)
            awayTxt.text = string.Format(CultureInfo.InvariantCulture, awayText, complete);
        if (vaultTxt != null)
        {
            var capped = secondsPaid < secondsAway;
            vaultTxt.gameObject.SetActive(capped);
            if (capped)
                vaultTxt.text = string.Format(CultureInfo.InvariantCulture, vaultFullText, NumberFormatter.Format(secondsPaid, NumberFormat.Time, true, false, 0f));
        }

        if (amountTxt != null)
            amountTxt.text = Sprites.CoinTag + NumberFormatter.Format(amount * Gains.MultiplierFor(GainSource.Offline), NumberFormat.Value, false, false, 0f);
        if (collectButton != null)
            collectButton.interactable = true;
        if (doubleButton != null)
            doubleButton.interactable = true;
        OfferPause.Open(this, popup);
    }

    /// <summary>The collect button (and the close button): pays what is owed.</summary>
    public void Collect()
    {
        if (!owed)
            return;
        owed = false;
        Pay(amount);
        Close();
    }

    /// <summary>The double button: the simulated video plays, and its skip pays twice what is owed.</summary>
    public void CollectDouble()
    {
        if (!owed)
            return;
        owed = false;
        var twice = amount * 2f;
        // The video holds the game before this popup lets go, so nothing resumes between them.
        if (FakeRvPopup.Instance is { } video)
            video.StartRv(() => Pay(twice));
        else
            Pay(twice);
        Close();
    }

    private void Close() => OfferPause.Close(this, popup);

    protected override void OnDestroy()
    {
        OfferPause.Forget(this);
        base.OnDestroy();
    }

    private void Pay(float money)
    {
        var paid = Gains.Pay(GainSource.Offline, money);
        AudioManager.Instance?.PlayCash();
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Time away: paid {paid:0}"));
    }
}
