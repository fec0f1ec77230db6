using System.Numerics;
using Velmora.Core;
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Hud;
using Velmora.Hud.Widgets;

namespace Velmora.Scene.Templates;

/// <summary>
/// The HUD canvas, built in code from the widget kit. The layout is portrait, in the
/// canvas's reference pixels (1080 × 1920, half that in a 540 × 960 window): money, level and
/// the diamond target along the top, the level progress and the fail timer under them, the
/// callouts in the centre, the tutorial message above the play button, and the buttons at the
/// bottom where a thumb reaches them: play in the middle, settings and the camera switch in the
/// corners. Popups draw on a canvas of their own over the HUD; the settings screen is the
/// shell's, opened from the settings button.
/// </summary>
public static class HudTemplates
{
    /// <summary>How dark the full-screen fade gets at its full alpha: it dims the game, it does not black it out.</summary>
    public const float FadeStrength = 0.55f;

    /// <summary>The popups' canvas draws over the HUD's.</summary>
    public const int HudSortingOrder = 10;
    public const int PopupSortingOrder = 30;

    private const float Margin = UiStyle.Margin;

    /// <summary>The HUD of the game scene, which becomes the scene's main canvas, with the popups' canvas, the tab manager and the pointer-over-UI check.</summary>
    public static CanvasManager AddHud(SceneContext scene)
    {
        var texts = scene.Data.Get(HudTextsFile.Instance);
        var hud = BuildHud(texts, out var popups);
        scene.MainCanvas ??= hud.GetComponent<Canvas>();
        scene.PopupCanvas ??= popups;
        if (scene.ApplicationSetup != null)
            scene.ApplicationSetup.canvas ??= scene.MainCanvas;
        return hud;
    }

    /// <summary>The HUD canvas with its <see cref="CanvasManager"/>, every reference filled.</summary>
    public static CanvasManager BuildHud(HudTextsData texts) => BuildHud(texts, out _);

    /// <inheritdoc cref="BuildHud(HudTextsData)"/>
    /// <param name="popups">The canvas the popups open on.</param>
    public static CanvasManager BuildHud(HudTextsData texts, out Canvas popups)
    {
        var root = new GameObject("HUD Canvas");
        root.AddComponent<Canvas>(c => c.sortingOrder = HudSortingOrder);
        var hud = root.AddComponent<CanvasManager>();
        hud.levelCompleteMessages = [.. texts.levelCompleteMessages];

        // First, so everything else draws over the dimmed game.
        var fadeGroup = Widgets.Fill("Fade", root.transform);
        fadeGroup.gameObject.AddComponent<CanvasGroup>(g =>
        {
            g.alpha = FadeStrength;
            g.blocksRaycasts = false;
            g.interactable = false;
        });
        var fade = Widgets.Fill("TopFade", fadeGroup.transform);
        hud.topFade = fade.gameObject.AddComponent<Image>(i =>
        {
            i.color = UiStyle.DimColor with { a = 0f };
            i.raycastTarget = false;
        });

        BuildTopBar(root.transform, hud, texts);
        BuildProgress(root.transform, hud);

        hud.timeCountText = Widgets.Label("TimeCount", root.transform, Widgets.Centre, new Vector2(0f, 180f), new Vector2(1000f, 300f), "", UiStyle.TitleSize);
        hud.timeCountText.color.a = 0f;
        hud.timeCountText.wrap = false;
        hud.timeCountText.transform.localScale = Vector3.Zero;

        hud.softLandingText = Widgets.Label("SoftLanding", root.transform, Widgets.Centre, new Vector2(0f, -120f), new Vector2(900f, 140f), texts.softLanding,
            UiStyle.NumberSize, UiStyle.CoinColor);
        hud.softLandingText.color.a = 0f;
        hud.softLandingText.gameObject.SetActive(false);

        BuildTutorialMessage(root.transform, hud);
        popups = BuildPopupCanvas();
        BuildButtons(root.transform, hud, texts);
        new GameObject("UIChecker").AddComponent<UIChecker>();
        return hud;
    }

    private static void BuildTopBar(Transform root, CanvasManager hud, HudTextsData texts)
    {
        // Money, top left: the coin and the amount.
        var money = Widgets.Panel("MoneyPanel", root, Widgets.TopLeft, new Vector2(Margin, -Margin), new Vector2(340f, 112f), Widgets.TopLeft);
        Widgets.Icon("CoinIcon", money.transform, Widgets.MiddleLeft, new Vector2(60f, 0f), 80f, "coin");
        hud.cleanMoneyText = Widgets.Label("CleanMoneyText", money.transform, Widgets.MiddleLeft, new Vector2(216f, 0f), new Vector2(220f, 104f), "0",
            UiStyle.NumberSize, kind: LabelKind.Rich, alignment: TextAnchor.MiddleLeft);
        hud.cleanMoneyText.wrap = false;

        // Level, top centre: the small word over the number.
        var level = Widgets.Panel("LevelPanel", root, Widgets.TopCentre, new Vector2(0f, -Margin), new Vector2(240f, 132f), Widgets.TopCentre);
        Widgets.Label("LevelLabel", level.transform, Widgets.TopCentre, new Vector2(0f, -26f), new Vector2(220f, 40f), texts.levelLabel, UiStyle.SmallSize).color.a = 0.85f;
        hud.currentLevelTxt = Widgets.Label("CurrentLevelTxt", level.transform, Widgets.Centre, new Vector2(0f, -16f), new Vector2(220f, 84f), "1", UiStyle.NumberSize);
        hud.currentLevelTxt.wrap = false;

        // Diamonds, top right: the count, and the icon reward diamonds fly to.
        var diamond = Widgets.Panel("DiamondPanel", root, Widgets.TopRight, new Vector2(-Margin, -Margin), new Vector2(250f, 112f), Widgets.TopRight);
        hud.diamondIcon = Widgets.Icon("DiamondIcon", diamond.transform, Widgets.MiddleLeft, new Vector2(58f, 0f), 76f, "diamond");
        hud.diamondTxt = Widgets.Label("DiamondTxt", diamond.transform, Widgets.MiddleLeft, new Vector2(176f, 0f), new Vector2(120f, 104f), "0",
            UiStyle.NumberSize, UiStyle.DiamondColor, LabelKind.Rich, TextAnchor.MiddleLeft);
        hud.diamondTxt.wrap = false;
    }

    private static void BuildProgress(Transform root, CanvasManager hud)
    {
        // Under the top bar, its bottom at the line world texts keep below.
        var bar = Widgets.ProgressBar("ProgressBar", root, Widgets.TopCentre, new Vector2(0f, -(HudLayout.TopBarBottom - 38f)), new Vector2(660f, 40f), 0f, text: "");
        hud.progressBar = bar.Slider;
        hud.progressText = bar.Label;

        // The fail countdown sits on its own dark pill so it reads over the field; the pill grows
        // and shrinks with the text, which stays hidden (scale 0) until the countdown starts.
        var at = new Vector2(0f, -(HudLayout.TopBarBottom + 60f));
        var pill = Widgets.Panel("TimerPill", root, Widgets.TopCentre, at, new Vector2(300f, 96f), Widgets.Centre);
        pill.gameObject.GetComponent<Image>()!.raycastTarget = false;
        pill.transform.localScale = Vector3.Zero;
        hud.timerTxt = Widgets.Label("TimerTxt", root, Widgets.TopCentre, at, new Vector2(300f, 90f), "", UiStyle.NumberSize, UiStyle.TimerColor);
        hud.timerTxt.wrap = false;
        hud.timerTxt.transform.localScale = Vector3.Zero;
        pill.gameObject.AddComponent<ScaleFollower>(f => f.source = hud.timerTxt.transform);
    }

    private static void BuildTutorialMessage(Transform root, CanvasManager hud)
    {
        var panel = Widgets.Panel("TutorialMessage", root, Widgets.BottomCentre, new Vector2(0f, 520f), new Vector2(960f, 220f), Widgets.BottomCentre);
        hud.tutorialMessageCanvas = panel.gameObject.AddComponent<CanvasGroup>(g =>
        {
            g.alpha = 0f;
            g.blocksRaycasts = false;
            g.interactable = false;
        });
        var text = Widgets.Area("TutorialMessageTxt", panel.transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-64f, -40f));
        hud.tutorialMessageTxt = Widgets.LabelOn(text.gameObject, "", UiStyle.LabelSize, kind: LabelKind.Rich);
    }

    private static void BuildButtons(Transform root, CanvasManager hud, HudTextsData texts)
    {
        var play = Widgets.Button("PlayButton", root, Widgets.BottomCentre, new Vector2(0f, 220f), new Vector2(560f, 190f), texts.playButton, hud.PlayButton,
            UiStyle.GreenColor, "play", UiStyle.TitleSize, Widgets.BottomCentre);
        hud.playButton = play.gameObject;

        // The play button's press selects the first tab: the play view's own.
        var tabs = new GameObject("TabManager", root).AddComponent<TabManager>();
        tabs.tabs = [play.gameObject.AddComponent<Tab>()];

        // In the bottom corners, under the board's last row, so they never cover a tile in the play view.
        // The switch has nothing to switch until the play button has left the home view.
        var switcher = Widgets.Button("SwitchButton", root, Widgets.BottomRight, new Vector2(-Margin - 12f, 36f), new Vector2(136f, 136f), null, hud.Switch,
            UiStyle.PanelColor, hud.arrowUp, pivot: Widgets.BottomRight);
        hud.switchButtonIcon = switcher.icon;
        hud.switchButton = switcher.gameObject;
        switcher.gameObject.SetActive(false);

        var settings = Widgets.Button("SettingsButton", root, Widgets.BottomLeft, new Vector2(Margin + 12f, 36f), new Vector2(136f, 136f), null, null,
            UiStyle.PanelColor, "gear", pivot: Widgets.BottomLeft);
        hud.settingsButton = settings.button;
    }

    /// <summary>The canvas popups open on, over the HUD.</summary>
    private static Canvas BuildPopupCanvas() => new GameObject("Popup Canvas").AddComponent<Canvas>(c => c.sortingOrder = PopupSortingOrder);
}
