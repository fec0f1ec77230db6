using System.Globalization;
using Velmora.Core;
using Velmora.Economy;
using Velmora.Engine;
using Velmora.Hud;
using Velmora.Meta.Offline;

namespace Velmora.Meta.Boosts;

/// <summary>
/// The timed money boost: it restores the saved boost when the time away is known (the save owner
/// raises it after loading), starts a taken offer or lengthens the running boost with it, counts
/// the running boost down on real time (a pause in the game does not stop it, as closing the game
/// does not), multiplies every money gain by it while it runs, and keeps the HUD's timer showing
/// what is left. It also sends a flying offer across the play view every
/// <see cref="delayBetweenSpawns"/> seconds of play while none is on screen.
/// </summary>
public sealed class BoostManager : Singleton<BoostManager>
{
    // Seconds of play counted toward the next flying offer, and the count at the last one. They
    // belong to the run, not the scene: a level rarely lasts the whole delay, and each level's
    // end reloads the scene.
    private static readonly AppValue<double> playClock = new(0d);
    private static readonly AppValue<double> lastSpawn = new(0d);

    /// <summary>The offers a flying boost carries; designer data.</summary>
    public FlyingBoostData[] flyingBoostDatas = [];

    /// <summary>Diamonds to take each offer at once, by its index in <see cref="flyingBoostDatas"/>.</summary>
    public int[] diamondPrices = [];

    public FlyingBoost? flyingBoostTemplate;

    /// <summary>Seconds of play between two flying offers.</summary>
    public float delayBetweenSpawns = 90f;

    /// <summary>True once the saved boost was restored.</summary>
    public bool finishedSetup;

    /// <summary>The running (or last) boost; none until the time away is known.</summary>
    public FlyingBoostData? currentActiveBoost;

    /// <summary>The flying offer on screen, if any.</summary>
    public FlyingBoost? flyingBoost;

    /// <summary>Holds the flying offers; shown only with the play view, so an offer never hangs over the home view or a level's end.</summary>
    public GameObject? flyingArea;

    // The whole seconds the HUD timer shows, so its text changes once a second.
    private long shownSeconds = -1;

    /// <summary>A boost runs and has time left.</summary>
    public bool HasActiveBoost => currentActiveBoost is { duration: > 0d };

    /// <summary>The factor gains are paid with now: the running boost's, or 1.</summary>
    public float CurrentMultiplier => HasActiveBoost ? currentActiveBoost!.multiplier : 1f;

    /// <summary>Seconds of play counted this run toward the flying offers.</summary>
    public static double PlayTime => playClock.Value;

    /// <summary>The count of <see cref="PlayTime"/> when the last flying offer came.</summary>
    public float lastSpawnTime
    {
        get => (float)lastSpawn.Value;
        set => lastSpawn.Value = value;
    }

    /// <summary>True while the player is in the play view with a level under way (not the home view, nor a level's end card).</summary>
    public static bool PlayViewShown =>
        GameManager.Instance is { buttonPlayHit: true, isFocusOnPool: false }
        && !CanvasManager.levelEndScreenOpen
        && CanvasManager.Instance?.playButton is not { activeInHierarchy: true };

    protected override void Awake()
    {
        Listen(DataManager.TimeOffline, OnStart);
        Gains.AddMultiplier(this, _ => CurrentMultiplier);
    }

    /// <summary>Restores the saved boost, less the <paramref name="seconds"/> spent away.</summary>
    public void OnStart(double seconds)
    {
        // A copy: the record keeps what was stored until the next save writes the boost as it runs.
        var saved = DataManager.Instance?.Player_Data.boostData;
        currentActiveBoost = saved == null ? null : new FlyingBoostData(saved.multiplier, saved.duration, saved.originalDuration);
        if (currentActiveBoost != null)
        {
            var left = currentActiveBoost.duration - seconds;
            currentActiveBoost.duration = left > 0d ? left : 0d;
        }

        finishedSetup = true;
        ShowTimeLeft();
    }

    /// <summary>
    /// Takes <paramref name="offer"/>: a running boost keeps its multiplier and runs the offer's
    /// time longer; otherwise a new boost starts from a copy of the offer. The offer is never changed.
    /// </summary>
    public void ActiveBoost(FlyingBoostData offer)
    {
        ArgumentNullException.ThrowIfNull(offer);
        if (HasActiveBoost)
        {
            currentActiveBoost!.duration += offer.originalDuration;
        }
        else
        {
            currentActiveBoost = new FlyingBoostData(offer.multiplier, offer.duration, offer.originalDuration);
            currentActiveBoost.duration = currentActiveBoost.originalDuration;
        }

        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Boost: {currentActiveBoost.multiplier}x for {currentActiveBoost.duration:0.#} s (an offer of {offer.multiplier}x for {offer.originalDuration:0.#} s taken)"));
        AudioManager.Instance?.PlayUpgrade();
        ShowTimeLeft();
    }

    /// <summary>Sends one flying offer, drawn at random among the offers, across the play view.</summary>
    public FlyingBoost? Spawn()
    {
        if (flyingBoostTemplate == null || flyingBoostDatas.Length == 0)
            return null;
        var offer = flyingBoostDatas[Application.RequireCurrent().Random.Range(0, flyingBoostDatas.Length)];
        var made = GameObject.Instantiate(flyingBoostTemplate, flyingArea != null ? flyingArea.transform : transform);
        made.gameObject.SetActive(true);
        made.Setup(offer);
        made.StartAnim();
        flyingBoost = made;
        lastSpawnTime = (float)playClock.Value;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Flying boost: {offer.multiplier}x for {offer.originalDuration:0.#} s offered"));
        return made;
    }

    /// <summary>The diamonds that take <paramref name="offer"/> at once (0 for an offer not in the list).</summary>
    public int DiamondPriceOf(FlyingBoostData? offer)
    {
        var i = Array.IndexOf(flyingBoostDatas, offer);
        return i >= 0 && i < diamondPrices.Length ? diamondPrices[i] : 0;
    }

    protected override void Update()
    {
        // Real time: the boost runs through pauses and hit-stops as it runs while the game is closed.
        if (HasActiveBoost)
        {
            var left = currentActiveBoost!.duration - Time.unscaledDeltaTime;
            currentActiveBoost.duration = left > 0d ? left : 0d;
        }

        ShowTimeLeft();
        var inPlay = PlayViewShown;
        if (flyingArea != null && flyingArea.activeSelf != inPlay)
            flyingArea.SetActive(inPlay);

        if (!finishedSetup || !inPlay || !CountsPlay())
            return;
        playClock.Value += Time.deltaTime;
        if (playClock.Value - lastSpawn.Value >= delayBetweenSpawns)
            Spawn();
    }

    /// <summary>Play counts toward the next offer in the play view, with no offer on screen, no boost or time-away screen open and no tutorial step under way.</summary>
    private bool CountsPlay()
    {
        if (flyingBoost != null && flyingBoost.IsAlive)
            return false;
        flyingBoost = null;
        return FlyingBoostPopup.Instance is not { IsShown: true }
            && FakeRvPopup.Instance is not { IsShown: true }
            && OfflineEarnings.Instance is not { IsShown: true }
            && Velmora.Tutorial.TutorialManager.Instance is not { IsDuringTutorial: true };
    }

    /// <summary>The HUD timer shows the time left while a boost runs, and goes at 0.</summary>
    private void ShowTimeLeft()
    {
        var feedback = BoostFeedback.Instance;
        if (feedback == null)
            return;
        if (!HasActiveBoost)
        {
            if (shownSeconds != 0)
                feedback.Hide();
            shownSeconds = 0;
            return;
        }

        var whole = (long)Math.Ceiling(currentActiveBoost!.duration);
        if (whole == shownSeconds)
            return;
        shownSeconds = whole;
        feedback.SetMultiplier(currentActiveBoost.multiplier);
        feedback.Show(currentActiveBoost.duration);
    }

    /// <summary>The running boost as the save record keeps it (a copy), or null before the time away is known.</summary>
    public FlyingBoostData? SaveData() =>
        currentActiveBoost is { } boost ? new FlyingBoostData(boost.multiplier, boost.duration, boost.originalDuration) : null;

    /// <summary>As <see cref="SaveData"/>, written into <paramref name="into"/> when there is one (the
    /// record's own copy, never the running boost), so the periodic save allocates nothing.</summary>
    public FlyingBoostData? SaveInto(FlyingBoostData? into)
    {
        if (currentActiveBoost is not { } boost)
            return null;
        if (into == null || ReferenceEquals(into, boost))
            return SaveData();
        into.multiplier = boost.multiplier;
        into.duration = boost.duration;
        into.originalDuration = boost.originalDuration;
        return into;
    }
}
