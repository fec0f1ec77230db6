using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Hud;

namespace Velmora.Scene.Templates;

/// <summary>
/// The HUD canvas, built in code. The layout is portrait, in the
/// canvas's reference pixels (1080 × 1920, half that in a 540 × 960 window): money, level and
/// the diamond target along the top, the level progress and the fail timer under them, the
/// callouts in the centre, the tutorial message above the play button, and the buttons at the
/// bottom where a thumb reaches them.
/// </summary>
public static class HudTemplates
{
    // Type sizes of the HUD, reference pixels.
    public const float TitleSize = 96f;
    public const float NumberSize = 64f;
    public const float LabelSize = 44f;
    public const float SmallSize = 32f;

    public static readonly Color PanelColor = Color.FromHex("#141A2BCC");
    public static readonly Color PanelBorderColor = Color.FromHex("#FFFFFF38");
    public static readonly Color TextOutlineColor = Color.FromHex("#1E2433D9");
    public static readonly Color CoinColor = Color.FromHex("#FFC83D");
    public static readonly Color DiamondColor = Color.FromHex("#5CE1E6");
    public static readonly Color PlayColor = Color.FromHex("#3DCB6C");
    public static readonly Color TimerColor = Color.FromHex("#FF6B5B");
    public static readonly Color FadeColor = Color.FromHex("#0B1020");

    /// <summary>How dark the full-screen fade gets at its full alpha: it dims the game, it does not black it out.</summary>
    public const float FadeStrength = 0.55f;

    private const float Margin = 28f;
    private const float Outline = 4f;

    /// <summary>The HUD of the game scene, which becomes the scene's main canvas.</summary>
    public static CanvasManager AddHud(SceneContext scene)
    {
        var texts = scene.Data.Get(HudTextsFile.Instance);
        var hud = BuildHud(texts);
        scene.MainCanvas ??= hud.GetComponent<Canvas>();
        if (scene.ApplicationSetup != null)
            scene.ApplicationSetup.canvas ??= scene.MainCanvas;
        return hud;
    }

    /// <summary>The HUD canvas with its <see cref="CanvasManager"/>, every reference filled.</summary>
    public static CanvasManager BuildHud(HudTextsData texts)
    {
        var root = new GameObject("HUD Canvas");
        root.AddComponent<Canvas>(c => c.sortingOrder = 10);
        var hud = root.AddComponent<CanvasManager>();
        hud.levelCompleteMessages = [.. texts.levelCompleteMessages];

        // First, so everything else draws over the dimmed game.
        var fadeGroup = Element("Fade", root.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        fadeGroup.gameObject.AddComponent<CanvasGroup>(g =>
        {
            g.alpha = FadeStrength;
            g.blocksRaycasts = false;
            g.interactable = false;
        });
        var fade = Element("TopFade", fadeGroup.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        hud.topFade = fade.gameObject.AddComponent<Image>(i =>
        {
            i.color = FadeColor with { a = 0f };
            i.raycastTarget = false;
        });

        BuildTopBar(root.transform, hud, texts);
        BuildProgress(root.transform, hud);

        var callout = Element("TimeCount", root.transform, Half, Half, new Vector2(0f, 180f), new Vector2(1000f, 300f));
        hud.timeCountText = HudText(callout.gameObject, "", TitleSize, Color.white);
        hud.timeCountText.color.a = 0f;
        hud.timeCountText.wrap = false;
        callout.transform.localScale = Vector3.Zero;

        var softLanding = Element("SoftLanding", root.transform, Half, Half, new Vector2(0f, -120f), new Vector2(900f, 140f));
        hud.softLandingText = HudText(softLanding.gameObject, texts.softLanding, NumberSize, CoinColor);
        hud.softLandingText.color.a = 0f;
        softLanding.gameObject.SetActive(false);

        BuildTutorialMessage(root.transform, hud);
        BuildButtons(root.transform, hud, texts);
        return hud;
    }

    private static readonly Vector2 Half = new(0.5f, 0.5f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopCentre = new(0.5f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 BottomCentre = new(0.5f, 0f);
    private static readonly Vector2 BottomRight = new(1f, 0f);

    private static void BuildTopBar(Transform root, CanvasManager hud, HudTextsData texts)
    {
        // Money, top left: the coin and the amount.
        var money = Panel("MoneyPanel", root, TopLeft, new Vector2(Margin, -Margin), new Vector2(340f, 112f), pivot: TopLeft);
        Icon("CoinIcon", money.transform, new Vector2(0f, 0.5f), new Vector2(60f, 0f), 80f, "coin", Color.white);
        var moneyText = Element("CleanMoneyText", money.transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(216f, 0f), new Vector2(220f, 104f));
        hud.cleanMoneyText = HudText(moneyText.gameObject, "0", NumberSize, Color.white, TextAnchor.MiddleLeft);
        hud.cleanMoneyText.wrap = false;

        // Level, top centre: the small word over the number.
        var level = Panel("LevelPanel", root, TopCentre, new Vector2(0f, -Margin), new Vector2(240f, 132f), pivot: TopCentre);
        var label = Element("LevelLabel", level.transform, TopCentre, TopCentre, new Vector2(0f, -26f), new Vector2(220f, 40f));
        HudText(label.gameObject, texts.levelLabel, SmallSize, Color.white).color.a = 0.85f;
        var number = Element("CurrentLevelTxt", level.transform, Half, Half, new Vector2(0f, -16f), new Vector2(220f, 84f));
        hud.currentLevelTxt = HudText(number.gameObject, "1", NumberSize, Color.white);
        hud.currentLevelTxt.wrap = false;

        // Diamonds, top right: the count, and the icon reward diamonds fly to.
        var diamond = Panel("DiamondPanel", root, TopRight, new Vector2(-Margin, -Margin), new Vector2(250f, 112f), pivot: TopRight);
        hud.diamondIcon = Icon("DiamondIcon", diamond.transform, new Vector2(0f, 0.5f), new Vector2(58f, 0f), 76f, "diamond", Color.white);
        var diamondText = Element("DiamondTxt", diamond.transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(176f, 0f), new Vector2(120f, 104f));
        hud.diamondTxt = HudText(diamondText.gameObject, "0", NumberSize, DiamondColor, TextAnchor.MiddleLeft);
        hud.diamondTxt.wrap = false;
    }

    private static void BuildProgress(Transform root, CanvasManager hud)
    {
        // Under the top bar, its bottom at the line world texts keep below.
        var bar = Element("ProgressBar", root, TopCentre, TopCentre, new Vector2(0f, -(HudLayout.TopBarBottom - 38f)), new Vector2(660f, 40f));
        var back = bar.gameObject.AddComponent<Image>(i =>
        {
            i.sprite = "rounded_panel";
            i.type = ImageType.Sliced;
            i.color = PanelColor;
            i.raycastTarget = false;
        });
        var area = Element("FillArea", bar.transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-10f, -10f));
        var fill = Element("Fill", area.transform, Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero, Vector2.Zero);
        fill.gameObject.AddComponent<Image>(i =>
        {
            i.sprite = "rounded_panel";
            i.type = ImageType.Sliced;
            i.color = CoinColor;
            i.raycastTarget = false;
        });
        hud.progressBar = bar.gameObject.AddComponent<Slider>(s =>
        {
            s.fillRect = fill;
            s.interactable = false;
            s.targetGraphic = back;
            s.SetValueWithoutNotify(0f);
        });

        var text = Element("ProgressText", bar.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        hud.progressText = HudText(text.gameObject, "", SmallSize, Color.white);
        hud.progressText.wrap = false;

        // The fail countdown sits on its own dark pill so it reads over the field; the pill grows
        // and shrinks with the text, which stays hidden (scale 0) until the countdown starts.
        var pill = Panel("TimerPill", root, TopCentre, new Vector2(0f, -(HudLayout.TopBarBottom + 60f)), new Vector2(300f, 96f), pivot: Half);
        pill.gameObject.GetComponent<Image>()!.raycastTarget = false;
        pill.transform.localScale = Vector3.Zero;
        var timer = Element("TimerTxt", root, TopCentre, TopCentre, new Vector2(0f, -(HudLayout.TopBarBottom + 60f)), new Vector2(300f, 90f));
        hud.timerTxt = HudText(timer.gameObject, "", NumberSize, TimerColor);
        hud.timerTxt.wrap = false;
        timer.transform.localScale = Vector3.Zero;
        pill.gameObject.AddComponent<ScaleFollower>(f => f.source = timer.transform);
    }

    private static void BuildTutorialMessage(Transform root, CanvasManager hud)
    {
        var panel = Panel("TutorialMessage", root, BottomCentre, new Vector2(0f, 520f), new Vector2(960f, 220f), pivot: BottomCentre);
        hud.tutorialMessageCanvas = panel.gameObject.AddComponent<CanvasGroup>(g =>
        {
            g.alpha = 0f;
            g.blocksRaycasts = false;
            g.interactable = false;
        });
        var text = Element("TutorialMessageTxt", panel.transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-64f, -40f));
        hud.tutorialMessageTxt = HudText(text.gameObject, "", LabelSize, Color.white);
    }

    private static void BuildButtons(Transform root, CanvasManager hud, HudTextsData texts)
    {
        var play = Panel("PlayButton", root, BottomCentre, new Vector2(0f, 220f), new Vector2(560f, 190f), pivot: BottomCentre, color: PlayColor);
        var playIcon = Icon("PlayIcon", play.transform, new Vector2(0f, 0.5f), new Vector2(110f, 0f), 96f, "play", Color.white);
        playIcon.raycastTarget = false;
        var playLabel = Element("PlayLabel", play.transform, Vector2.Zero, Vector2.One, new Vector2(50f, 0f), new Vector2(-100f, 0f));
        HudText(playLabel.gameObject, texts.playButton, TitleSize, Color.white).raycastTarget = false;
        var playButton = play.gameObject.AddComponent<Button>(b => b.targetGraphic = play.gameObject.GetComponent<Image>());
        playButton.onClick.AddListener(hud.PlayButton);
        hud.playButton = play.gameObject;

        // In the bottom corner, under the board's last row, so it never covers a tile in the play view.
        var switcher = Panel("SwitchButton", root, BottomRight, new Vector2(-Margin - 12f, 36f), new Vector2(136f, 136f), pivot: BottomRight);
        hud.switchButtonIcon = Icon("SwitchIcon", switcher.transform, Half, Vector2.Zero, 88f, hud.arrowUp, Color.white);
        hud.switchButtonIcon.raycastTarget = false;
        var switchButton = switcher.gameObject.AddComponent<Button>(b => b.targetGraphic = switcher.gameObject.GetComponent<Image>());
        switchButton.onClick.AddListener(hud.Switch);
    }

    /// <summary>A rounded dark translucent panel with a lighter border; the panel image catches the pointer.</summary>
    internal static RectTransform Panel(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot, Color? color = null)
    {
        var rect = Element(name, parent, anchor, anchor, position, size, pivot);
        rect.gameObject.AddComponent<Image>(i =>
        {
            i.sprite = "rounded_panel";
            i.type = ImageType.Sliced;
            i.color = color ?? PanelColor;
        });
        var border = Element(name + "Border", rect.transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        border.gameObject.AddComponent<Image>(i =>
        {
            i.sprite = "rounded_outline";
            i.type = ImageType.Sliced;
            i.color = PanelBorderColor;
            i.raycastTarget = false;
        });
        return rect;
    }

    private static Image Icon(string name, Transform parent, Vector2 anchor, Vector2 position, float size, string sprite, Color color)
    {
        var rect = Element(name, parent, anchor, anchor, position, new Vector2(size, size));
        return rect.gameObject.AddComponent<Image>(i =>
        {
            i.sprite = sprite;
            i.color = color;
            i.preserveAspect = true;
            i.raycastTarget = false;
        });
    }

    /// <summary>White bold text with a dark outline, the HUD's one text style.</summary>
    internal static Text HudText(GameObject go, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        go.AddComponent<Text>(t =>
        {
            t.text = text;
            t.fontSize = size;
            t.bold = true;
            t.color = color;
            t.outlineColor = TextOutlineColor;
            t.outlineWidth = Outline;
            t.alignment = alignment;
            t.raycastTarget = false;
        });

    internal static RectTransform Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<RectTransform>(r =>
        {
            r.anchorMin = anchorMin;
            r.anchorMax = anchorMax;
            r.pivot = pivot ?? new Vector2(0.5f, 0.5f);
            r.anchoredPosition = position;
            r.sizeDelta = size;
        });
    }
}
