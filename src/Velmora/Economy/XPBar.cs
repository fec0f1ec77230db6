using System.Globalization;
using System.Numerics;
using Velmora.Core;
using Velmora.Engine;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;
using Velmora.Hud;

namespace Velmora.Economy;

/// <summary>
/// The player's XP bar: progress toward the next level, "XP/requirement", the level reached and
/// the diamonds the next level pays. When a level is passed the bar starts again from empty, the
/// diamond beside it pulses and a diamond flies to the HUD's diamond count. It animates on real
/// time, since it shows in a popup opened while the game is held.
/// </summary>
public sealed class XPBar : Behaviour
{
    public const float FlightSeconds = 0.5f;

    public Slider? xpSlider;
    public Text? xpText;
    public Text? rewardText;

    /// <summary>"LV n", the player level reached.</summary>
    public Text? levelText;

    public GameObject? diamondObject;

    /// <summary>The diamond that flies to the HUD; it rests on <see cref="diamondObject"/>.</summary>
    public RectTransform? diamondGainFeedback;

    public float nextBarValue;
    public bool hasSetupOnce;

    /// <summary>Where the flying diamond rests (its anchored position), recorded at its first flight.</summary>
    public Vector3 diamondInitPos;

    private bool restRecorded;

    /// <summary>The level shown at the last refresh: a level passed flies a diamond even when the bar ends fuller than it was.</summary>
    private int levelShown = -1;

    private Tween? flight;

    protected override void Awake() => Listen(GameManager.OnXPGained, UpdateUI);

    public void UpdateUI()
    {
        var game = GameManager.Instance;
        if (game == null)
            return;
        var ratio = game.GetNextLevelCompletionRatio();
        nextBarValue = ratio;
        var passed = levelShown >= 0 && game.Player_Level > levelShown;
        if (xpSlider != null && (xpSlider.value > ratio || passed))
        {
            xpSlider.KillTweens();
            xpSlider.SetValueWithoutNotify(0f);
            if (hasSetupOnce)
                FlyDiamond();
        }

        if (xpSlider != null)
        {
            xpSlider.KillTweens();
            xpSlider.ValueTo(ratio, 0.3f).SetUpdate(true);
        }

        if (xpText != null)
            xpText.text = game.GetCurrentXPAsString();
        if (rewardText != null)
        {
            var next = game.GetNextlevelReward().consumables;
            rewardText.text = next.Length > 0 ? next[0].value.ToString(CultureInfo.InvariantCulture) : "MAX";
        }

        if (levelText != null)
            levelText.text = "LV " + game.Player_Level.ToString(CultureInfo.InvariantCulture);
        levelShown = game.Player_Level;
        hasSetupOnce = true;
    }

    /// <summary>True while a diamond is on its way to the HUD.</summary>
    public bool IsFlying => flight != null && flight.IsActive();

    private void FlyDiamond()
    {
        if (diamondObject != null)
        {
            var pulse = diamondObject.transform;
            pulse.KillTweens();
            pulse.localScale = Vector3.One;
            pulse.ScaleTo(1.5f, 0.15f).SetLoops(2, LoopType.Yoyo).SetUpdate(true);
        }

        var diamond = diamondGainFeedback;
        var hudIcon = CanvasManager.Instance?.diamondIcon;
        if (diamond == null || hudIcon == null)
            return;
        flight?.Kill();
        if (!restRecorded)
        {
            diamondInitPos = new Vector3(diamond.anchoredPosition, 0f);
            restRecorded = true;
        }

        var rest = new Vector2(diamondInitPos.X, diamondInitPos.Y);
        diamond.anchoredPosition = rest;
        var from = diamond.screenPosition;
        var to = UiLayout.GetScreenCenter(hudIcon.gameObject);
        flight = Tween.Value(from, to, FlightSeconds, p => diamond.screenPosition = p)
            .SetEase(Ease.InSine)
            .SetUpdate(true)
            .SetTarget(diamond)
            .OnComplete(() => diamond.anchoredPosition = rest);
    }
}
