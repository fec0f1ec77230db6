using System.Collections;
using System.Globalization;
using Velmora.Core;
using Velmora.Economy;
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Hud;
using Velmora.Hud.Widgets;

namespace Velmora.Meta.Boosts;

/// <summary>
/// The boost popup a tapped flying offer opens: the offer in words, the watch button (a short
/// loading, then the simulated video, whose skip grants the boost), and a second button that
/// grants the same boost at once for diamonds, grey while the diamonds fall short.
/// </summary>
public sealed class FlyingBoostPopup : Singleton<FlyingBoostPopup>
{
    public const string DescriptionFormat = "Multiply your gains by {0}x for {1}";

    private static readonly System.Text.CompositeFormat Description = System.Text.CompositeFormat.Parse(DescriptionFormat);

    /// <summary>The watch routine's loading, then the pause before the popup closes, in seconds.</summary>
    public const float LoadingSeconds = 0.8f;
    public const float AfterLoadingSeconds = 0.2f;

    public Popup? popup;

    public Text? description;

    /// <summary>Shown in the watch button's place during the loading.</summary>
    public GameObject? loadingButton;

    /// <summary>The watch button.</summary>
    public Button? button;

    /// <summary>The offer shown.</summary>
    public FlyingBoostData? flyingBoostData;

    /// <summary>The big badge's multiplier, as the flying offer showed it.</summary>
    public Text? multiplierTxt;

    /// <summary>The button that takes the offer at once for diamonds, and its price.</summary>
    public ButtonLook? diamondButton;
    public Text? diamondPriceTxt;

    private Routine? watching;

    /// <summary>True from the moment it is asked to open until it has closed.</summary>
    public bool IsShown => popup?.container is { activeSelf: true };

    /// <summary>True while the watch routine runs.</summary>
    public bool IsWatching => watching is { IsRunning: true };

    protected override void LateUpdate()
    {
        if (IsShown)
            PaintDiamondButton();
    }

    /// <summary>Opens on <paramref name="offer"/> with the watch button ready.</summary>
    public void Show(FlyingBoostData offer)
    {
        StopWatching();
        flyingBoostData = offer;
        OfferPause.Open(this, popup);
        if (button != null)
            button.interactable = true;
        loadingButton?.SetActive(false);
        button?.gameObject.SetActive(true);
        UpdateContent();
    }

    /// <summary>The offer in words, its multiplier on the badge and its price in diamonds.</summary>
    public void UpdateContent()
    {
        var offer = flyingBoostData;
        if (offer == null)
            return;
        var factor = offer.multiplier.ToString("G", CultureInfo.InvariantCulture);
        var time = NumberFormatter.Format(offer.originalDuration, NumberFormat.Time, true, false, 0f);
        if (description != null)
            description.text = string.Format(CultureInfo.InvariantCulture, Description, factor, time);
        if (multiplierTxt != null)
            multiplierTxt.text = FlyingBoost.MultiplierText(offer.multiplier);
        if (diamondPriceTxt != null)
            diamondPriceTxt.text = Sprites.Tag(Sprites.Diamond) + " " + Price.ToString(CultureInfo.InvariantCulture);
        PaintDiamondButton();
    }

    /// <summary>The close button: the offer is let go.</summary>
    public void Hide()
    {
        StopWatching();
        Close();
    }

    /// <summary>The watch button: a short loading, then the video, whose skip grants the boost.</summary>
    public void WatchRv()
    {
        if (IsWatching || flyingBoostData == null)
            return;
        watching = StartRoutine(Watch());
    }

    // Real-time waits: the popup answers the same while the game is paused or in a hit-stop.
    private IEnumerator Watch()
    {
        if (button != null)
            button.interactable = false;
        button?.gameObject.SetActive(false);
        loadingButton?.SetActive(true);
        yield return Wait.RealSeconds(LoadingSeconds);
        loadingButton?.SetActive(false);
        yield return Wait.RealSeconds(AfterLoadingSeconds);
        // The video takes over the hold before the popup lets go of it, so play does not resume between them.
        if (FakeRvPopup.Instance is { } video)
        {
            video.StartRv(Reward);
            Close();
        }
        else
        {
            Close();
            Reward();
        }
    }

    /// <summary>Hands the offer to the boost manager.</summary>
    public void Reward()
    {
        if (flyingBoostData != null)
            BoostManager.Instance?.ActiveBoost(flyingBoostData);
    }

    /// <summary>The diamond button: with diamonds enough, they pay for the boost at once; short, the tap buzzes and nothing changes.</summary>
    public void BuyWithDiamonds()
    {
        if (IsWatching || flyingBoostData == null)
            return;
        var diamonds = ConsumableManager.Instance?.diamond;
        var price = Price;
        if (diamonds == null || !diamonds.HasEnough(price))
        {
            AudioManager.Instance?.PlayWrongMove();
            return;
        }

        diamonds.Consume(price);
        Close();
        Reward();
    }

    /// <summary>The diamonds the shown offer costs.</summary>
    public int Price => BoostManager.Instance?.DiamondPriceOf(flyingBoostData) ?? 0;

    private void PaintDiamondButton()
    {
        if (diamondButton == null)
            return;
        var diamonds = ConsumableManager.Instance?.diamond;
        diamondButton.canAfford = diamonds != null && diamonds.HasEnough(Price);
    }

    private void Close() => OfferPause.Close(this, popup);

    protected override void OnDestroy()
    {
        OfferPause.Forget(this);
        base.OnDestroy();
    }

    private void StopWatching()
    {
        if (watching != null)
            StopRoutine(watching);
        watching = null;
    }
}
