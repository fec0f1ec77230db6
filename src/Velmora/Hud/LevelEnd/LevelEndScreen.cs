using System.Globalization;
using Velmora.Core;
using Velmora.Economy;
using Velmora.Engine;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;

namespace Velmora.Hud.LevelEnd;

/// <summary>
/// The card shown when a level ends: level clear (with its continue button) or level failed
/// (with its retry button). Once the card has faded in it pays the level's gains, saves, starts
/// the level controller's restart (the scene reloads behind it) and counts the amount paid up;
/// then its button comes. The screen survives the reload, so the count runs on while the scene
/// comes back; a copy that the reloaded scene brings discards itself as it is created.
/// </summary>
public sealed class LevelEndScreen : Singleton<LevelEndScreen>
{
    /// <summary>Seconds from a clear to the card's fade in.</summary>
    public const float ClearDelay = 1f;

    public const float FadeInSeconds = 0.3f;
    public const float CountSeconds = 1f;
    public const float HideDelay = 0.5f;
    public const float FadeOutSeconds = 0.3f;

    /// <summary>The screen's own object, shown while either variant is.</summary>
    public GameObject? screen;

    public GameObject? levelCleardGO;
    public CanvasGroup? levelClearGroup;
    public Button? continueButton;
    public Text? coinReward1;

    public GameObject? levelFailedGO;
    public CanvasGroup? levelFailedGroup;
    public Button? restartButton;
    public Text? coinReward2;

    /// <summary>The name of the level that ended, under each title.</summary>
    public Text? clearLevelName;
    public Text? failedLevelName;

    /// <summary>The big stars over the clear title; they pop in as the card fades in.</summary>
    public Transform[] clearStars = [];

    /// <summary>What the last payout paid, multipliers applied (0 until the screen has paid).</summary>
    public float paid;

    private bool shownOnce;
    private bool awaitingContinue;

    /// <summary>True from the moment the button of the variant shown appears until it is pressed.</summary>
    public bool AwaitingContinue => awaitingContinue;

    // The first one since the start stays (with whatever it is doing); a reload's copy goes at once.
    protected override void Awake() => KeepFirstAcrossLoads();

    protected override void Start()
    {
        if (!shownOnce)
            screen?.SetActive(false);
    }

    /// <summary>The clear variant, for the level named <paramref name="levelName"/>.</summary>
    public void ShowLevelClear(string levelName = "")
    {
        Show(levelCleardGO, levelClearGroup, continueButton, coinReward1, clearLevelName, levelName, ClearDelay, "cleared");
        AudioManager.Instance?.PlayLevelClear();
        for (var i = 0; i < clearStars.Length; i++)
        {
            var star = clearStars[i];
            star.KillTweens();
            star.localScale = System.Numerics.Vector3.Zero;
            star.ScaleTo(1f, 0.35f).SetEase(Ease.OutBack).SetDelay(ClearDelay + 0.1f + (0.12f * i));
        }
    }

    /// <summary>The failed variant, fading in after <paramref name="delay"/> seconds.</summary>
    public void ShowLevelFailed(float delay, string levelName = "")
    {
        Show(levelFailedGO, levelFailedGroup, restartButton, coinReward2, failedLevelName, levelName, delay, "failed");
        AudioManager.Instance?.PlayLevelFail();
    }

    /// <summary>Fades both variants out after half a second; then the screen hides and counts as closed.</summary>
    public void Hide()
    {
        awaitingContinue = false;
        FadeOut(levelFailedGroup);
        FadeOut(levelClearGroup);
    }

    /// <summary>The button of either variant: hides the screen and plays the stored level, back in the play view.</summary>
    public void Continue()
    {
        if (!awaitingContinue)
            return;
        Hide();
        var level = DataManager.Instance?.Player_Data.currentLevel ?? LevelController.Instance?.currentLevel ?? 0;
        LevelController.Instance?.LoadLevel(level);
        // The player left the home view to play this level; the reloaded scene starts on it, so
        // continuing goes straight back to the board rather than asking for PLAY again.
        CanvasManager.Instance?.EnterPlayView();
    }

    private void Show(GameObject? variant, CanvasGroup? group, Button? button, Text? counter, Text? name, string levelName, float delay, string outcome)
    {
        CanvasManager.levelEndScreenOpen = true;
        shownOnce = true;
        awaitingContinue = false;
        StopAnimations();
        // Only the variant asked for is on the screen, with no button of the other left under it.
        levelCleardGO?.SetActive(false);
        levelFailedGO?.SetActive(false);
        continueButton?.gameObject.SetActive(false);
        restartButton?.gameObject.SetActive(false);
        screen?.SetActive(true);
        variant?.SetActive(true);
        if (counter != null)
            counter.text = "0";
        if (name != null)
            name.text = levelName;
        if (group == null)
            return;
        group.alpha = 0f;
        group.blocksRaycasts = true;
        group.interactable = true;
        group.FadeTo(1f, FadeInSeconds).SetDelay(delay).OnComplete(() => PayAndCount(button, counter, $"{outcome} \"{levelName}\""));
    }

    /// <summary>The card is in: pay, save, reload behind it, and count what was paid.</summary>
    private void PayAndCount(Button? button, Text? counter, string ended)
    {
        paid = Gains.Pay(GainSource.LevelEnd, GameManager.Instance?.gains ?? 0f);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Level end: {ended}, paid {paid}"));
        DataManager.Instance?.SaveData();
        LevelController.Instance?.RestartGame();
        var count = Tween.Value(0f, paid, CountSeconds, value =>
        {
            if (counter != null)
                counter.text = Sprites.CoinTag + NumberFormatter.Format(value, NumberFormat.Value);
        });
        if (counter != null)
            count.SetTarget(counter);
        count.OnComplete(() => ShowButton(button));
    }

    private void ShowButton(Button? button)
    {
        awaitingContinue = true;
        if (button == null)
            return;
        button.gameObject.SetActive(true);
        var t = button.transform;
        t.localScale = new System.Numerics.Vector3(0.6f, 0.6f, 1f);
        t.ScaleTo(1f, 0.25f).SetEase(Ease.OutBack);
    }

    private void FadeOut(CanvasGroup? group)
    {
        if (group == null)
        {
            Closed();
            return;
        }

        group.KillTweens();
        group.FadeTo(0f, FadeOutSeconds).SetDelay(HideDelay).OnComplete(Closed);
    }

    private void Closed()
    {
        screen?.SetActive(false);
        CanvasManager.levelEndScreenOpen = false;
    }

    private void StopAnimations()
    {
        levelClearGroup?.KillTweens();
        levelFailedGroup?.KillTweens();
        coinReward1?.KillTweens();
        coinReward2?.KillTweens();
    }
}
