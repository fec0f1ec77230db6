using System.Numerics;
using Velmora.Core;
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Hud;
using Velmora.Hud.Widgets;
using Velmora.Meta.Boosts;
using Velmora.Meta.Offline;

namespace Velmora.Scene.Templates;

/// <summary>
/// The boosts' screens, from the widget kit: the flying offer (a round gold badge with its
/// multiplier over a soft glow, trailing sparkles) that crosses the HUD canvas above the board;
/// the HUD timer (a small pill with a clock); and on the popups' canvas the boost popup, the
/// "Welcome back" popup and, last so it draws over both, the simulated video.
/// </summary>
public static class BoostTemplates
{
    /// <summary>The gold of the boost: the coins' colour, so a boost reads as more money.</summary>
    public static readonly Color BoostColor = UiStyle.CoinColor;

    /// <summary>The badge's darker rim, and the face of the diamond button.</summary>
    public static readonly Color RimColor = Color.FromHex("#C98A12");
    public static readonly Color DiamondButtonColor = Color.FromHex("#2A9FB0");

    /// <summary>The x2 button: warm, apart from the green that just collects.</summary>
    public static readonly Color DoubleColor = Color.FromHex("#F29B38");

    public const float BadgeSize = 190f;

    /// <summary>The manager on an area over the whole HUD canvas, holding the flying offer's template.</summary>
    public static BoostManager BuildManager(Transform canvas, BoostsData data)
    {
        // The area takes no pointer: only the badge flying over it does.
        var area = Widgets.Fill("FlyingBoosts", canvas);
        var manager = area.gameObject.AddComponent<BoostManager>(m =>
        {
            m.delayBetweenSpawns = data.delayBetweenSpawns;
            m.flyingBoostDatas = [.. data.offers.Select(o => new FlyingBoostData(o.multiplier, o.originalDuration, o.originalDuration))];
            m.diamondPrices = [.. data.offers.Select(o => o.diamondPrice)];
        });
        manager.flyingArea = Widgets.Fill("Flying", area.transform).gameObject;
        manager.flyingBoostTemplate = FlyingBoostTemplate(data.waypoints);
        return manager;
    }

    /// <summary>The flying offer: the tap area with the glow, the badge, its label, and the sparkles it leaves.</summary>
    public static FlyingBoost FlyingBoostTemplate(Vector3[] waypoints)
    {
        var root = GameObject.CreateTemplate("FlyingBoost");
        root.AddComponent<RectTransform>(r => r.sizeDelta = new Vector2(BadgeSize * 1.25f, BadgeSize * 1.25f));
        // A little larger than the badge: a moving target is hard to tap.
        root.AddComponent<Image>(i => i.color = Color.clear);
        var button = root.AddComponent<Button>();
        var glow = Widgets.Icon("Glow", root.transform, Widgets.Centre, Vector2.Zero, BadgeSize * 1.9f, Sprites.Glow, BoostColor with { a = 0.75f });
        Badge(root.transform, BadgeSize, out var label);

        var sparkle = GameObject.CreateTemplate("Sparkle");
        sparkle.AddComponent<RectTransform>(r => r.sizeDelta = new Vector2(60f, 60f));
        sparkle.AddComponent<Image>(i =>
        {
            i.sprite = Sprites.Sparkle;
            i.color = Color.FromHex("#FFF3C4");
            i.preserveAspect = true;
            i.raycastTarget = false;
        });
        root.AddComponent<SparkleTrail>(t => t.sparkleTemplate = sparkle);
        return root.AddComponent<FlyingBoost>(f =>
        {
            f.button = button;
            f.multiplier = label;
            f.glow = glow.transform;
            f.waypoints = (Vector3[])waypoints.Clone();
        });
    }

    /// <summary>The round gold badge with a darker rim and its multiplier in the middle.</summary>
    private static RectTransform Badge(Transform parent, float size, out Text label, Vector2? at = null)
    {
        var rim = Widgets.Icon("Badge", parent, Widgets.Centre, at ?? Vector2.Zero, size, Sprites.Circle, RimColor);
        Widgets.Icon("Face", rim.transform, Widgets.Centre, Vector2.Zero, size * 0.86f, Sprites.Circle, BoostColor);
        Widgets.Icon("Shine", rim.transform, Widgets.Centre, new Vector2(-size * 0.16f, size * 0.18f), size * 0.3f, Sprites.Glow, Color.white with { a = 0.8f });
        label = Widgets.Label("Multiplier", rim.transform, Widgets.Centre, Vector2.Zero, new Vector2(size, size * 0.6f), "2x", size * 0.44f);
        label.wrap = false;
        return rim.gameObject.GetComponent<RectTransform>()!;
    }

    /// <summary>The HUD timer: a small pill under the money, hidden until a boost runs.</summary>
    public static BoostFeedback BuildFeedback(Transform canvas)
    {
        var pill = Widgets.Panel("BoostTimer", canvas, Widgets.TopLeft, new Vector2(UiStyle.Margin, -(HudLayout.TopBarBottom + 16f)), new Vector2(320f, 84f), Widgets.TopLeft);
        pill.gameObject.GetComponent<Image>()!.raycastTarget = false;
        Widgets.Icon("Clock", pill.transform, Widgets.MiddleLeft, new Vector2(46f, 0f), 58f, Sprites.Clock);
        var multiplier = Widgets.Label("MultiplierTxt", pill.transform, Widgets.MiddleLeft, new Vector2(114f, 0f), new Vector2(76f, 70f), "2x", 40f, BoostColor);
        multiplier.wrap = false;
        var duration = Widgets.Label("DurationTxt", pill.transform, Widgets.MiddleLeft, new Vector2(236f, 0f), new Vector2(160f, 70f), "", 40f, alignment: TextAnchor.MiddleLeft);
        duration.wrap = false;
        pill.transform.localScale = Vector3.Zero;
        return pill.gameObject.AddComponent<BoostFeedback>(f =>
        {
            f.durationTxt = duration;
            f.multiplierTxt = multiplier;
        });
    }

    /// <summary>The boost popup: the badge, the offer in words, the watch button (with the loading in its place) and the diamond button.</summary>
    public static FlyingBoostPopup BuildBoostPopup(Transform popups, BoostsData data)
    {
        var window = Widgets.Popup("FlyingBoostPopup", popups, data.popupTitle, new Vector2(900f, 1180f));
        var content = window.Content.transform;
        Widgets.Icon("Glow", content, Widgets.Centre, new Vector2(0f, 290f), 380f, Sprites.Glow, BoostColor with { a = 0.6f });
        Badge(content, 230f, out var multiplier, new Vector2(0f, 290f));

        var description = Widgets.Label("Description", content, Widgets.Centre, new Vector2(0f, 60f), new Vector2(800f, 170f), "", UiStyle.LabelSize + 4f);
        var popup = window.Popup.gameObject.AddComponent<FlyingBoostPopup>(p =>
        {
            p.popup = window.Popup;
            p.description = description;
            p.multiplierTxt = multiplier;
        });

        var watch = Widgets.Button("WatchButton", content, Widgets.Centre, new Vector2(0f, -140f), new Vector2(600f, 150f), data.watchButton, popup.WatchRv,
            UiStyle.GreenColor, Sprites.Play, UiStyle.NumberSize);
        var loading = Widgets.Panel("LoadingButton", content, Widgets.Centre, new Vector2(0f, -140f), new Vector2(600f, 150f), color: UiStyle.GreyColor, border: false);
        Spinner(loading.transform, 90f);
        loading.gameObject.SetActive(false);

        var diamonds = Widgets.Button("DiamondButton", content, Widgets.Centre, new Vector2(0f, -320f), new Vector2(600f, 130f), Sprites.Tag(Sprites.Diamond) + " 0",
            popup.BuyWithDiamonds, DiamondButtonColor, fontSize: UiStyle.NumberSize);
        popup.button = watch.button;
        popup.loadingButton = loading.gameObject;
        popup.diamondButton = diamonds;
        popup.diamondPriceTxt = diamonds.label;
        Rewire(window, popup.Hide);
        return popup;
    }

    /// <summary>The simulated video: a dark picture with its progress, the skip pill in its corner, and a line under it. It has no close button: only the skip closes it.</summary>
    public static FakeRvPopup BuildVideoPopup(Transform popups, BoostsData data)
    {
        var window = Widgets.Popup("FakeRvPopup", popups, data.videoTitle, new Vector2(960f, 1180f), 220f);
        window.CloseButton.gameObject.SetActive(false);
        var content = window.Content.transform;
        var picture = Widgets.Panel("Picture", content, Widgets.Centre, new Vector2(0f, 110f), new Vector2(880f, 640f), color: Color.FromHex("#05070DFF"), border: false);
        Widgets.Icon("Glow", picture.transform, Widgets.Centre, new Vector2(0f, 20f), 420f, Sprites.Glow, BoostColor with { a = 0.35f });
        Widgets.Icon("PlayIcon", picture.transform, Widgets.Centre, new Vector2(0f, 20f), 200f, Sprites.Play, Color.white with { a = 0.7f });
        var progress = Widgets.ProgressBar("Progress", picture.transform, Widgets.BottomCentre, new Vector2(0f, 40f), new Vector2(800f, 26f), 0f, BoostColor);

        var video = window.Popup.gameObject.AddComponent<FakeRvPopup>(v =>
        {
            v.popup = window.Popup;
            v.progress = progress.Slider;
        });
        var skip = Widgets.Element("Skip", picture.transform, Widgets.TopRight, new Vector2(-140f, -70f), new Vector2(230f, 100f));
        var skipButton = Widgets.Button("SkipButton", skip.transform, Widgets.Centre, Vector2.Zero, new Vector2(230f, 100f), "5", video.Hide,
            UiStyle.PanelColor, fontSize: UiStyle.NumberSize * 0.8f);
        video.skip = skip.gameObject;
        video.skipButton = skipButton.button;
        video.timerTxt = skipButton.label;
        skip.gameObject.SetActive(false);

        Widgets.Label("VideoText", content, Widgets.Centre, new Vector2(0f, -330f), new Vector2(860f, 140f), data.videoText, UiStyle.LabelSize);
        return video;
    }

    /// <summary>The "Welcome back" popup: the coin, the time away, what the vault held, the amount, and the collect and x2 buttons.</summary>
    public static OfflineEarnings BuildWelcomeBack(Transform popups, OfflineEarningsData data)
    {
        var window = Widgets.Popup("WelcomeBackPopup", popups, data.title, new Vector2(960f, 1120f));
        // A greeting is longer than the one-word titles the kit sizes for.
        window.Title.fontSize = 80f;
        var content = window.Content.transform;
        Widgets.Icon("Glow", content, Widgets.Centre, new Vector2(0f, 290f), 360f, Sprites.Glow, BoostColor with { a = 0.55f });
        Widgets.Icon("Coin", content, Widgets.Centre, new Vector2(0f, 290f), 210f, Sprites.Coin);
        var away = Widgets.Label("AwayTxt", content, Widgets.Centre, new Vector2(0f, 100f), new Vector2(800f, 130f), "", UiStyle.LabelSize);
        var vault = Widgets.Label("VaultTxt", content, Widgets.Centre, new Vector2(0f, 10f), new Vector2(800f, 60f), "", UiStyle.SmallSize, UiStyle.NextValueColor);
        vault.wrap = false;
        var amount = Widgets.Label("AmountTxt", content, Widgets.Centre, new Vector2(0f, -110f), new Vector2(800f, 140f), "", 96f, BoostColor, LabelKind.Rich);
        amount.wrap = false;

        var earnings = window.Popup.gameObject.AddComponent<OfflineEarnings>(o =>
        {
            o.popup = window.Popup;
            o.awayTxt = away;
            o.vaultTxt = vault;
            o.amountTxt = amount;
            o.levelSharePerMinute = data.levelSharePerMinute;
            o.minimumSecondsAway = data.minimumSecondsAway;
            o.awayText = data.awayText;
            o.vaultFullText = data.vaultFullText;
        });
        var collect = Widgets.Button("CollectButton", content, Widgets.Centre, new Vector2(-200f, -320f), new Vector2(370f, 150f), data.collectButton, earnings.Collect,
            UiStyle.GreenColor, fontSize: UiStyle.NumberSize);
        var twice = Widgets.Button("DoubleButton", content, Widgets.Centre, new Vector2(200f, -320f), new Vector2(370f, 150f), data.doubleButton, earnings.CollectDouble,
            DoubleColor, Sprites.Play, UiStyle.NumberSize);
        earnings.collectButton = collect.button;
        earnings.doubleButton = twice.button;
        // Closing collects: what the vault kept is never lost to a tap on the cross.
        Rewire(window, earnings.Collect);
        return earnings;
    }

    /// <summary>A ring of dots, each fainter than the last, turning on real time.</summary>
    private static void Spinner(Transform parent, float size)
    {
        var ring = Widgets.Element("Spinner", parent, Widgets.Centre, Vector2.Zero, new Vector2(size, size));
        const int dots = 8;
        for (var i = 0; i < dots; i++)
        {
            var angle = MathF.PI / 2f - (i * 2f * MathF.PI / dots);
            var at = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (size * 0.4f);
            Widgets.Icon("Dot" + i, ring.transform, Widgets.Centre, at, size * 0.2f, Sprites.Dot, Color.white with { a = 1f - (i * 0.11f) });
        }

        ring.gameObject.AddComponent<Spin>();
    }

    /// <summary>The kit's close button closes the popup; here it runs the screen's own close instead.</summary>
    private static void Rewire(PopupWindow window, Action close)
    {
        var button = window.CloseButton.button!;
        button.onClick.RemoveListener(window.Popup.Hide);
        button.onClick.AddListener(close);
    }
}
