using System.Collections;
using System.Globalization;
using Velmora.Core;
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Hud;

namespace Velmora.Meta.Boosts;

/// <summary>
/// The simulated rewarded video: it opens only through <see cref="StartRv"/> with the action to
/// run, counts "5" to "1" a second each, then offers "SKIP"; the skip runs the action and closes
/// it. Until then the skip cannot be pressed, so the action never runs early.
/// </summary>
public sealed class FakeRvPopup : Singleton<FakeRvPopup>
{
    public const string SkipText = "SKIP";

    /// <summary>The numbers counted down, a second each.</summary>
    public const int CountFrom = 5;

    public Popup? popup;

    /// <summary>Holds the countdown and the skip button.</summary>
    public GameObject? skip;

    public Button? skipButton;

    public Text? timerTxt;

    /// <summary>The video's progress, filling over the countdown.</summary>
    public Slider? progress;

    /// <summary>What runs when the video is skipped.</summary>
    public Action? callback;

    private Routine? counting;

    // Real seconds of the video played, which its progress bar shows.
    private float played;

    /// <summary>True from the moment it opens until it has closed.</summary>
    public bool IsShown => popup?.container is { activeSelf: true };

    /// <summary>True once the countdown is over and the skip can be pressed.</summary>
    public bool CanSkip => skipButton is { interactable: true } && callback != null;

    /// <summary>Plays the video; <paramref name="onComplete"/> runs when the player skips it.</summary>
    public void StartRv(Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        callback = onComplete;
        if (counting != null)
            StopRoutine(counting);
        counting = StartRoutine(Count());
    }

    // Real-time waits: the video plays out the same while the game is paused or in a hit-stop.
    private IEnumerator Count()
    {
        Show();
        skip?.SetActive(true);
        timerTxt?.gameObject.SetActive(true);
        played = 0f;
        for (var n = CountFrom; n >= 1; n--)
        {
            if (timerTxt != null)
                timerTxt.text = n.ToString(CultureInfo.InvariantCulture);
            yield return Wait.RealSeconds(1f);
        }

        played = CountFrom;
        if (progress != null)
            progress.value = 1f;
        if (timerTxt != null)
            timerTxt.text = SkipText;
        if (skipButton != null)
            skipButton.interactable = true;
    }

    protected override void Update()
    {
        if (counting is not { IsRunning: true })
            return;
        played = MathF.Min(CountFrom, played + Time.unscaledDeltaTime);
        if (progress != null)
            progress.value = played / CountFrom;
    }

    /// <summary>Opens with the countdown hidden and the skip shut.</summary>
    public void Show()
    {
        OfferPause.Open(this, popup);
        skip?.SetActive(false);
        if (skipButton != null)
            skipButton.interactable = false;
    }

    /// <summary>The skip button: runs the action (once), then closes.</summary>
    public void Hide()
    {
        var action = callback;
        callback = null;
        if (skipButton != null)
            skipButton.interactable = false;
        action?.Invoke();
        OfferPause.Close(this, popup);
    }

    protected override void OnDestroy()
    {
        OfferPause.Forget(this);
        base.OnDestroy();
    }
}
