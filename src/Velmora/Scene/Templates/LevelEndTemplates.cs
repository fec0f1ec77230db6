using System.Numerics;
using Velmora.Core;
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Hud;
using Velmora.Hud.LevelEnd;
using Velmora.Hud.Widgets;

namespace Velmora.Scene.Templates;

/// <summary>
/// The level end screen on a canvas of its own, over the HUD and the popups: for each variant a
/// dim over the whole screen that catches the pointer, and a card across the full width with
/// its title, the level's name, the coin count and the button. The clear card is trimmed in
/// gold, with three big stars over the title and a shower of confetti stars; the failed card is
/// trimmed in a muted red, under a dimmed heart.
/// </summary>
public static class LevelEndTemplates
{
    /// <summary>Over the HUD (10), the popups (30) and the loading overlay (35); under the notices (100).</summary>
    public const int SortingOrder = 40;

    /// <summary>A muted red: the failure reads at a glance without shouting.</summary>
    public static readonly Color FailedColor = Color.FromHex("#D9655B");

    /// <summary>The retry button: warm, to set it apart from the green that goes ahead.</summary>
    public static readonly Color RetryColor = Color.FromHex("#F29B38");

    /// <summary>The confetti's colours, the same as the paper thrown over the board.</summary>
    public static readonly Color[] ConfettiColors =
    [
        Color.FromHex("#FFD23F"),
        Color.FromHex("#EE4266"),
        Color.FromHex("#3BCEAC"),
        Color.FromHex("#4D9DE0"),
        Color.FromHex("#FFFFFF"),
    ];

    private const float CardHeight = 900f;
    private const float CardY = 40f;
    private const float DimAlpha = 0.72f;

    // Where the confetti stars start, on the card (x, y from its centre) and how big each is.
    private static readonly (float X, float Y, float Size)[] ConfettiStars =
    [
        (-450f, 380f, 54f), (-330f, 150f, 38f), (-400f, -60f, 46f), (-250f, 330f, 30f),
        (-150f, -200f, 34f), (160f, 400f, 36f), (280f, 200f, 52f), (430f, 330f, 40f),
        (380f, -20f, 32f), (240f, -250f, 44f), (-480f, -300f, 30f), (470f, -160f, 48f),
        (40f, -330f, 28f), (-40f, 260f, 26f),
    ];

    public static LevelEndScreen AddLevelEndScreen(SceneContext scene) => BuildLevelEndScreen(scene.Data.Get(HudTextsFile.Instance));

    public static LevelEndScreen BuildLevelEndScreen(HudTextsData texts)
    {
        var root = new GameObject("LevelEndScreen Canvas");
        root.AddComponent<Canvas>(c => c.sortingOrder = SortingOrder);
        var screen = Widgets.Fill("Screen", root.transform);
        var end = root.AddComponent<LevelEndScreen>(s => s.screen = screen.gameObject);

        var clear = Variant("LevelClear", screen.transform, UiStyle.CoinColor, out var clearGroup, out var clearCard);
        end.levelCleardGO = clear;
        end.levelClearGroup = clearGroup;
        AddConfetti(clearCard);
        end.clearStars =
        [
            Widgets.Icon("StarLeft", clearCard, Widgets.Centre, new Vector2(-170f, 290f), 130f, Sprites.Star, UiStyle.CoinColor).transform,
            Widgets.Icon("StarMiddle", clearCard, Widgets.Centre, new Vector2(0f, 320f), 180f, Sprites.Star, UiStyle.CoinColor).transform,
            Widgets.Icon("StarRight", clearCard, Widgets.Centre, new Vector2(170f, 290f), 130f, Sprites.Star, UiStyle.CoinColor).transform,
        ];
        end.clearLevelName = Texts(clearCard, texts.levelCompleteTitle, UiStyle.CoinColor, out var clearCount);
        end.coinReward1 = clearCount;
        var continueButton = Widgets.Button("ContinueButton", clearCard, Widgets.Centre, new Vector2(0f, -300f), new Vector2(560f, 170f), texts.continueButton,
            end.Continue, UiStyle.GreenColor, Sprites.Play, UiStyle.NumberSize).button!;
        end.continueButton = continueButton;

        var failed = Variant("LevelFailed", screen.transform, FailedColor, out var failedGroup, out var failedCard);
        end.levelFailedGO = failed;
        end.levelFailedGroup = failedGroup;
        Widgets.Icon("Heart", failedCard, Widgets.Centre, new Vector2(0f, 300f), 170f, Sprites.Heart, FailedColor with { a = 0.8f });
        Widgets.Icon("Crack", failedCard, Widgets.Centre, new Vector2(0f, 304f), 90f, Sprites.Cross, UiStyle.PopupPanelColor);
        end.failedLevelName = Texts(failedCard, texts.levelFailedTitle, FailedColor, out var failedCount);
        end.coinReward2 = failedCount;
        var restartButton = Widgets.Button("RestartButton", failedCard, Widgets.Centre, new Vector2(0f, -300f), new Vector2(560f, 170f), texts.retryButton,
            end.Continue, RetryColor, fontSize: UiStyle.NumberSize).button!;
        end.restartButton = restartButton;

        // Built hidden: nothing shows until a level ends, and each button until its count is done.
        continueButton.gameObject.SetActive(false);
        restartButton.gameObject.SetActive(false);
        clear.SetActive(false);
        failed.SetActive(false);
        screen.gameObject.SetActive(false);
        return end;
    }

    /// <summary>One variant: its fading group, the dim over the whole screen and the card trimmed in <paramref name="trim"/>.</summary>
    private static GameObject Variant(string name, Transform parent, Color trim, out CanvasGroup group, out Transform card)
    {
        var root = Widgets.Fill(name, parent);
        group = root.gameObject.AddComponent<CanvasGroup>(g =>
        {
            g.alpha = 0f;
            g.blocksRaycasts = false;
            g.interactable = false;
        });

        // The dim catches every touch, so nothing behind the card is played through it.
        Widgets.Fill("Dim", root.transform).gameObject.AddComponent<Image>(i => i.color = UiStyle.DimColor with { a = DimAlpha });

        var band = Widgets.Area("Card", root.transform, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, CardY), new Vector2(0f, CardHeight));
        // Opaque, so the loading overlay coming up behind it never shows through.
        Widgets.PanelOn(band, UiStyle.PopupPanelColor with { a = 1f }, PanelKind.Plain);
        foreach (var (edge, y) in new[] { ("TopTrim", 1f), ("BottomTrim", 0f) })
        {
            var line = Widgets.Area(edge, band.transform, new Vector2(0f, y), new Vector2(1f, y), Vector2.Zero, new Vector2(0f, 10f));
            line.gameObject.AddComponent<Image>(i =>
            {
                i.color = trim;
                i.raycastTarget = false;
            });
        }

        // The card's content keeps to the reference width in the middle, however wide the screen.
        card = Widgets.Element("Content", band.transform, Widgets.Centre, Vector2.Zero, new Vector2(1080f, CardHeight)).transform;
        return root.gameObject;
    }

    /// <summary>The title, the level's name under it and the coin count on its pill; returns the name's text.</summary>
    private static Text Texts(Transform card, string title, Color titleColor, out Text count)
    {
        var heading = Widgets.Label("Title", card, Widgets.Centre, new Vector2(0f, 130f), new Vector2(1040f, 140f), title, UiStyle.TitleSize, titleColor);
        heading.wrap = false;
        var name = Widgets.Label("LevelName", card, Widgets.Centre, new Vector2(0f, 30f), new Vector2(1000f, 70f), "", 52f);
        name.wrap = false;
        name.color.a = 0.9f;

        var pill = Widgets.Panel("CoinPill", card, Widgets.Centre, new Vector2(0f, -110f), new Vector2(560f, 140f), color: UiStyle.InsetColor, border: false);
        pill.gameObject.GetComponent<Image>()!.raycastTarget = false;
        count = Widgets.LabelOn(Widgets.Fill("CoinReward", pill.transform).gameObject, "0", 84f, UiStyle.CoinColor, LabelKind.Rich);
        count.wrap = false;
        return name;
    }

    private static void AddConfetti(Transform card)
    {
        var area = Widgets.Fill("Confetti", card);
        var stars = new RectTransform[ConfettiStars.Length];
        for (var i = 0; i < stars.Length; i++)
        {
            var (x, y, size) = ConfettiStars[i];
            var star = Widgets.Icon("ConfettiStar" + i, area.transform, Widgets.Centre, new Vector2(x, y), size, Sprites.Star, ConfettiColors[i % ConfettiColors.Length]);
            stars[i] = star.gameObject.GetComponent<RectTransform>()!;
        }

        area.gameObject.AddComponent<StarConfetti>(c =>
        {
            c.height = CardHeight;
            c.stars = stars;
        });
    }
}
