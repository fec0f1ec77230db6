using System.Collections;
using System.Globalization;
using System.Numerics;
using Velmora.Cameras;
using Velmora.Core;
using Velmora.Economy;
using Velmora.Engine;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;
using Velmora.Shell;
using Velmora.Tutorial;

namespace Velmora.Hud;

/// <summary>
/// The screen-space heads-up display: level number, money, the centre callouts (countdown and
/// level-complete messages), the tutorial message panel, the full-screen fade, the play button,
/// the soft-landing callout, the camera switch button, the diamond target, the fail-timer text
/// and the level progress bar. Every reference is filled by the scene's HUD template.
/// </summary>
public sealed class CanvasManager : Singleton<CanvasManager>
{
    /// <summary>Size of the amount suffix in the money text, reference pixels.</summary>
    public const float MoneySuffixSize = 40f;

    private static readonly AppValue<bool> endScreenOpen = new(false);

    public Text? currentLevelTxt;
    public Text? cleanMoneyText;

    /// <summary>The centre callout: the countdown and the level-complete messages.</summary>
    public Text? timeCountText;

    public CanvasGroup? tutorialMessageCanvas;
    public Text? tutorialMessageTxt;
    public Image? topFade;
    public GameObject? playButton;
    public Text? softLandingText;
    public Image? switchButtonIcon;

    /// <summary>Sprite names of the two camera switch icons.</summary>
    public string arrowUp = Sprites.ArrowUp;
    public string arrowDown = Sprites.ArrowDown;

    public bool switchCameraPos;

    /// <summary>The camera switch button: hidden on the home view until the play button has been pressed.</summary>
    public GameObject? switchButton;

    /// <summary>The HUD's settings button; the shell opens its settings screen from it.</summary>
    public Button? settingsButton;

    /// <summary>Where level-reward diamonds fly to.</summary>
    public Image? diamondIcon;

    /// <summary>The diamonds held, beside <see cref="diamondIcon"/>.</summary>
    public Text? diamondTxt;

    /// <summary>The level-fail countdown, written by the fail timer.</summary>
    public Text? timerTxt;

    /// <summary>The level progress bar and its "killed/quota" text, driven by the enemy spawner.</summary>
    public Slider? progressBar;
    public Text? progressText;

    /// <summary>Level-complete callouts, designer data; the first entry is never drawn.</summary>
    public string[] levelCompleteMessages = [];

    /// <summary>True while the level end screen is shown; survives scene reloads.</summary>
    public static bool levelEndScreenOpen
    {
        get => endScreenOpen.Value;
        set => endScreenOpen.Value = value;
    }

    protected override void Awake()
    {
        Listen(ConsumableManager.OnValueChanged, UpdateInfos);
        Listen(GameManager.OnFade, Fade);
    }

    protected override void Start() => UpdateInfos();

    /// <summary>Shows the running level number plus one and the money held, its suffix at size 40.</summary>
    public void UpdateInfos()
    {
        var levels = LevelController.Instance;
        if (currentLevelTxt != null && levels != null)
            currentLevelTxt.text = (levels.CurrentLevelAfterLoop() + 1).ToString(CultureInfo.InvariantCulture);
        var currencies = ConsumableManager.Instance;
        if (cleanMoneyText != null && currencies != null)
            cleanMoneyText.text = NumberFormatter.Format(currencies.money.value, NumberFormat.Value, false, false, MoneySuffixSize);
        if (diamondTxt != null && currencies != null)
            diamondTxt.text = NumberFormatter.Format(currencies.diamond.value, NumberFormat.Value, false, false, MoneySuffixSize);
    }

    /// <summary>Seconds each callout of the countdown stays before the next.</summary>
    public const float CountdownStepSeconds = 0.8f;

    /// <summary>
    /// The "3", "2", "1", "GO!" countdown, 0.8 s a callout; <paramref name="onComplete"/> runs as
    /// "2" comes up. On <paramref name="realTime"/> it runs while the game is paused (a resume counts down so).
    /// </summary>
    public Routine TimeCount(Action? onComplete = null, bool realTime = false) => StartRoutine(TimeCountRoutine(onComplete, realTime));

    private IEnumerator TimeCountRoutine(Action? onComplete, bool realTime)
    {
        if (timeCountText == null)
            yield break;
        var step = realTime ? Wait.RealSeconds(CountdownStepSeconds) : Wait.Seconds(CountdownStepSeconds);
        timeCountText.gameObject.SetActive(true);
        TimeCountSetup("3", realTime);
        yield return step;
        onComplete?.Invoke();
        TimeCountSetup("2", realTime);
        yield return step;
        TimeCountSetup("1", realTime);
        yield return step;
        TimeCountSetup("GO!", realTime);
        yield return step;
        HideCallout(timeCountText, realTime);
    }

    /// <summary>One callout: tilted up to 10 degrees, it scales in, fades in after 0.2 s, then scales and fades out.</summary>
    public void TimeCountSetup(string number) => TimeCountSetup(number, false);

    private void TimeCountSetup(string number, bool realTime)
    {
        if (timeCountText == null)
            return;
        var callout = timeCountText;
        ShowCallout(callout, number, Application.RequireCurrent().Random.Range(-10, 11), realTime)
            .OnComplete(() => HideCallout(callout, realTime));
    }

    /// <summary>A level-complete message drawn from the second entry on, upper case, held for a second.</summary>
    public void ShowLevelCompleteMessage()
    {
        if (timeCountText == null || levelCompleteMessages.Length < 2)
            return;
        var random = Application.RequireCurrent().Random;
        var message = levelCompleteMessages[random.Range(1, levelCompleteMessages.Length)].ToUpperInvariant();
        var callout = timeCountText;
        ShowCallout(callout, message, random.Range(-5, 6))
            .OnComplete(() => StartRoutine(HideAfter(callout, 1f)));
    }

    /// <summary>A short message on the centre callout, upper case, held for a second (a reshuffled board says so here).</summary>
    public void ShowMessage(string message)
    {
        if (timeCountText == null || string.IsNullOrEmpty(message))
            return;
        var callout = timeCountText;
        ShowCallout(callout, message.ToUpperInvariant(), Application.RequireCurrent().Random.Range(-5, 6))
            .OnComplete(() => StartRoutine(HideAfter(callout, 1f)));
    }

    private IEnumerator HideAfter(Text callout, float seconds)
    {
        yield return Wait.Seconds(seconds);
        HideCallout(callout);
    }

    /// <summary>Shows <paramref name="text"/> tilted by <paramref name="degrees"/>; returns the fade-in, whose end starts what follows.</summary>
    private static FloatTween ShowCallout(Text callout, string text, int degrees, bool realTime = false)
    {
        callout.text = text;
        callout.transform.localRotation = MathEx.Euler(0f, 0f, degrees);
        callout.transform.ScaleTo(1f, 0.3f).SetUpdate(realTime);
        return callout.FadeTo(1f, 0.3f).SetDelay(0.2f).SetUpdate(realTime);
    }

    private static void HideCallout(Text callout, bool realTime = false)
    {
        callout.transform.ScaleTo(0f, 0.3f).SetUpdate(realTime);
        callout.FadeTo(0f, 0.3f).SetUpdate(realTime);
    }

    /// <summary>Shows the tutorial message panel with <paramref name="message"/>, or fades it out leaving its text.</summary>
    public void ShowTutorialText(bool show, string message)
    {
        if (tutorialMessageCanvas == null)
            return;
        tutorialMessageCanvas.FadeTo(show ? 0.9f : 0f, 0.1f);
        if (show && tutorialMessageTxt != null)
            tutorialMessageTxt.text = message;
    }

    /// <summary>Dims (true) or clears (false) the whole screen in 0.1 s; the big hit-stop's fade.</summary>
    public void Fade(bool fade) => topFade?.FadeTo(fade ? 1f : 0f, 0.1f);

    /// <summary>Leaves the home view, unless the tutorial's current sub-step keeps the play button shut.</summary>
    public void PlayButton()
    {
        if (TutorialManager.Instance is { IsDuringTutorial: true, CanHitPlayButton: false })
            return;
        EnterPlayView();
    }

    /// <summary>
    /// The play button's effect: the level may play (the spawner and the fail timer wait for it),
    /// the first tab is selected, the play button goes and the camera swings to the play view.
    /// The level end screen's button ends this way too, since the player had left the home view.
    /// </summary>
    public void EnterPlayView()
    {
        var flags = GameManager.Instance;
        if (flags != null)
            flags.buttonPlayHit = true;
        TabManager.Instance?.SelectFirstTab();
        playButton?.SetActive(false);
        switchButton?.SetActive(true);
        CameraController.Instance?.ThirdPersonCamera();
        Economy.Upgrades.WorldCanvasManager.Instance?.gridPriceGO?.SetActive(false);
    }

    /// <summary>
    /// The camera switch button: swings the camera between the play view and the home view (the
    /// game manager's pool-focus flag says which is shown). While the home view is shown the level
    /// is paused; it runs again once the camera is back in the play view. The icon points where
    /// the next press goes: up to the home view, down to the play view.
    /// </summary>
    public void Switch()
    {
        var game = GameManager.Instance;
        var toHome = !(game?.isFocusOnPool ?? false);
        if (game != null)
            game.isFocusOnPool = toHome;
        switchCameraPos = toHome;
        if (switchButtonIcon != null)
            switchButtonIcon.sprite = toHome ? arrowDown : arrowUp;
        var rig = CameraController.Instance;
        if (toHome)
        {
            GamePause.Hold(PauseReason.HomeView);
            rig?.HomeCamera();
        }
        else if (rig != null)
        {
            rig.ThirdPersonCamera(realTime: true, onArrived: BackInThePlayView);
        }
        else
        {
            BackInThePlayView();
        }
    }

    private static void BackInThePlayView()
    {
        // A press back to the home view while the camera was on its way keeps the pause.
        if (GameManager.Instance is not { isFocusOnPool: true })
            GamePause.Release(PauseReason.HomeView);
    }

    /// <summary>The soft-landing callout: pops from nothing with a punch while it fades out over a second.</summary>
    public void ShowSoftLandingText()
    {
        if (softLandingText == null)
            return;
        softLandingText.color.a = 1f;
        softLandingText.gameObject.SetActive(true);
        softLandingText.transform.localScale = Vector3.Zero;
        softLandingText.transform.PunchScale(Vector3.One, 1f, 2, 1f);
        softLandingText.FadeTo(0f, 1f);
    }

    /// <summary>The tutorial asks for the home group; the HUD keeps no separate one.</summary>
    public void ToggleHomeInfos(bool active)
    {
    }
}
