using System.Numerics;
using Velmora.Core;
using Velmora.Economy;
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Hud.Widgets;
using Velmora.Meta.Missions;

namespace Velmora.Scene.Templates;

/// <summary>
/// The mission interface, built from the widget kit: the popup (the XP bar along its top, a card
/// per mission in a scrolling list, the claim-all button at its bottom) and the round button on
/// the HUD that opens it, with its badge. Sizes are reference pixels (1080 × 1920).
/// </summary>
public static class MissionTemplates
{
    public const string Title = "MISSIONS";
    public const string ClaimAllLabel = "CLAIM ALL";
    public const string MaxedLabel = "MAX";

    public const float CardHeight = 270f;

    private static readonly Vector2 PanelSize = new(980f, 1560f);
    private const float ContentWidth = 916f;
    private const float XPHeight = 200f;
    private const float ClaimAllHeight = 140f;

    /// <summary>What <see cref="Build"/> made.</summary>
    public sealed record MissionInterface(MissionPopup Popup, OpenMissionPopupButton OpenButton, MissionNotification Notification, XPBar XPBar);

    /// <summary>The popup on <paramref name="popups"/> with a card per mission asset, and its open button on <paramref name="hud"/> (bottom right, over the camera switch).</summary>
    public static MissionInterface Build(Transform popups, Transform hud, IReadOnlyList<MissionSO> missions)
    {
        var window = Widgets.Popup("MissionPopup", popups, Title, PanelSize);
        var root = window.Popup.gameObject;
        var popup = root.AddComponent<MissionPopup>(p => p.popup = window.Popup);
        // Closing goes through the mission popup, which refuses while the tutorial's last step runs.
        window.CloseButton.button!.onClick.RemoveAllListeners();
        window.CloseButton.button.onClick.AddListener(popup.Hide);
        popup.closeButton = window.CloseButton.gameObject;
        var content = window.Content.transform;

        popup.xPBar = BuildXPBar(root, content);

        var list = Widgets.ScrollList("MissionList", content, Widgets.TopCentre, new Vector2(0f, -XPHeight - 16f),
            new Vector2(ContentWidth, ListHeight), Widgets.TopCentre);
        foreach (var mission in missions)
            popup.missionButtons.Add(Card(list.AddRow(mission.missionName + "Card", CardHeight), mission));

        var claimAll = Widgets.Button("ClaimAllButton", content, Widgets.BottomCentre, new Vector2(0f, 0f), new Vector2(520f, ClaimAllHeight - 20f), ClaimAllLabel,
            popup.ClaimAll, UiStyle.GreenColor, fontSize: UiStyle.LabelSize + 8f, pivot: Widgets.BottomCentre);
        popup.claimAll = claimAll.button;
        popup.claimAll!.interactable = false;

        // The open button: its behaviours stay on an element that is always active, the button itself shows and hides.
        var holder = Widgets.Element("Missions", hud, Widgets.BottomRight, new Vector2(-UiStyle.Margin - 12f, 36f + 136f + 28f), new Vector2(136f, 136f), Widgets.BottomRight);
        var open = Widgets.Button("OpenMissionPopupButton", holder.transform, Widgets.Centre, Vector2.Zero, new Vector2(136f, 136f), null, popup.Show,
            UiStyle.GreenColor, Sprites.Missions);
        var group = open.gameObject.AddComponent<CanvasGroup>();
        var opener = holder.gameObject.AddComponent<OpenMissionPopupButton>(o => o.canvasGroup = group);
        var badge = Widgets.Badge("MissionBadge", open.transform, Widgets.TopRight, new Vector2(-8f, -8f), null, height: 56f);
        var notification = holder.gameObject.AddComponent<MissionNotification>(n =>
        {
            n.badge = badge;
            n.icon = badge.background;
        });
        return new MissionInterface(popup, opener, notification, popup.xPBar);
    }

    /// <summary>The list's height: the popup's content (its height less the title bar and margins) less the XP bar and claim-all.</summary>
    private static readonly float ListHeight = PanelSize.Y - 186f - 48f - XPHeight - 16f - ClaimAllHeight;

    /// <summary>The XP bar: the level at the left, the bar with "XP/requirement" on it, and the next level's diamonds at the right.</summary>
    private static XPBar BuildXPBar(GameObject owner, Transform content)
    {
        var panel = Widgets.Panel("XPPanel", content, Widgets.TopCentre, Vector2.Zero, new Vector2(ContentWidth, XPHeight), Widgets.TopCentre, UiStyle.InsetColor, border: false);
        var p = panel.transform;
        var level = Widgets.Label("Level", p, Widgets.MiddleLeft, new Vector2(110f, 0f), new Vector2(180f, 90f), "LV 0", UiStyle.NumberSize, UiStyle.CoinColor);
        level.wrap = false;
        var bar = Widgets.ProgressBar("XPSlider", p, Widgets.Centre, new Vector2(-20f, 0f), new Vector2(500f, 64f), 0f, UiStyle.DiamondColor, "0/0");
        bar.Label!.fontSize = UiStyle.SmallSize + 4f;
        Widgets.Label("XPWord", p, Widgets.Centre, new Vector2(-20f, 62f), new Vector2(300f, 44f), "XP", UiStyle.SmallSize).color.a = 0.8f;

        var diamond = Widgets.Icon("Diamond", p, Widgets.MiddleRight, new Vector2(-110f, 14f), 96f, Sprites.Diamond);
        var reward = Widgets.Label("Reward", p, Widgets.MiddleRight, new Vector2(-110f, -58f), new Vector2(160f, 52f), "0", UiStyle.LabelSize, UiStyle.DiamondColor);
        reward.wrap = false;
        var flying = Widgets.Icon("FlyingDiamond", p, Widgets.MiddleRight, new Vector2(-110f, 14f), 96f, Sprites.Diamond);
        return owner.AddComponent<XPBar>(x =>
        {
            x.xpSlider = bar.Slider;
            x.xpText = bar.Label;
            x.rewardText = reward;
            x.levelText = level;
            x.diamondObject = diamond.gameObject;
            x.diamondGainFeedback = flying.gameObject.GetComponent<RectTransform>();
        });
    }

    /// <summary>
    /// One mission's card: its icon at the left, the title and description, the progress bar
    /// with a star per level under it, and the claim button with the XP reward at the right
    /// (padlocked while the target is not reached, replaced by "MAX" once complete).
    /// </summary>
    public static MissionButton Card(RectTransform row, MissionSO mission)
    {
        var r = row.transform;
        Widgets.PanelOn(row, UiStyle.InsetColor, border: false).raycastTarget = false;
        var button = row.gameObject.AddComponent<MissionButton>();

        button.icon = Widgets.Icon("Icon", r, Widgets.MiddleLeft, new Vector2(24f + 80f, 16f), 160f, mission.icon);
        const float textLeft = 210f;
        const float textWidth = 430f;
        button.title = Widgets.Label("Title", r, Widgets.TopLeft, new Vector2(textLeft + (textWidth / 2f), -38f), new Vector2(textWidth, 60f), mission.missionName,
            UiStyle.LabelSize + 2f, alignment: TextAnchor.MiddleLeft);
        button.title.wrap = false;
        button.description = Widgets.Label("Description", r, Widgets.TopLeft, new Vector2(textLeft + (textWidth / 2f), -92f), new Vector2(textWidth, 48f), mission.description,
            UiStyle.SmallSize, kind: LabelKind.Plain, alignment: TextAnchor.MiddleLeft);
        button.description.color.a = 0.85f;
        const float barWidth = textWidth - 110f;
        var bar = Widgets.ProgressBar("Progress", r, Widgets.TopLeft, new Vector2(textLeft + (barWidth / 2f), -148f), new Vector2(barWidth, 44f), 0f, UiStyle.CoinColor, "");
        button.progressBar = bar.Slider;
        button.progressText = bar.Label;

        // A star per level, lit as each is claimed; the backgrounds show how many there are.
        var levels = Math.Max(1, mission.missionLevels.Length);
        var step = MathF.Min(52f, textWidth / levels);
        var size = step * 0.9f;
        var stars = new GameObject[levels];
        var backgrounds = new GameObject[levels];
        for (var i = 0; i < levels; i++)
        {
            var at = new Vector2(textLeft + (step / 2f) + (i * step), -212f);
            var back = Widgets.Icon("StarBack" + i, r, Widgets.TopLeft, at, size, Sprites.Star, new Color(0.1f, 0.12f, 0.2f, 0.7f));
            back.gameObject.SetActive(false);
            backgrounds[i] = back.gameObject;
            var star = Widgets.Icon("Star" + i, r, Widgets.TopLeft, at, size, Sprites.Star);
            star.gameObject.SetActive(false);
            stars[i] = star.gameObject;
        }

        button.stars = stars;
        button.startBackground = backgrounds;

        const float claimWidth = 220f;
        var claim = Widgets.Button("ClaimButton", r, Widgets.MiddleRight, new Vector2(-24f - (claimWidth / 2f), 0f), new Vector2(claimWidth, 130f), "0 XP", button.Claim,
            UiStyle.GreenColor, fontSize: UiStyle.LabelSize);
        button.button = claim.button;
        button.claimLook = claim;
        button.rewardAmount = claim.label;
        var locked = Widgets.Icon("Locked", claim.transform, Widgets.TopRight, new Vector2(-10f, -10f), 64f, Sprites.Padlock, UiStyle.DarkTextColor);
        button.lockedReward = locked.gameObject;

        // Shown in place of the claim button once the last level is claimed.
        var maxed = Widgets.Element("Maxed", r, Widgets.MiddleRight, new Vector2(-24f - (claimWidth / 2f), 0f), new Vector2(claimWidth, 130f));
        Widgets.PanelOn(maxed, UiStyle.CoinColor, border: false).raycastTarget = false;
        var maxText = Widgets.LabelOn(Widgets.Fill("Text", maxed.transform).gameObject, MaxedLabel, UiStyle.NumberSize, UiStyle.DarkTextColor, LabelKind.Plain);
        maxText.bold = true;
        maxed.gameObject.SetActive(false);
        button.maxed = maxed.gameObject;
        // The reward again at the bar's end: what reaching the target gives, readable while the button is dimmed.
        button.rewardAmount2 = Widgets.Label("Reward", r, Widgets.TopLeft, new Vector2(textLeft + barWidth + 55f, -148f), new Vector2(110f, 44f), "0 XP", UiStyle.SmallSize - 2f,
            UiStyle.DiamondColor, alignment: TextAnchor.MiddleCenter);
        button.rewardAmount2.wrap = false;
        return button;
    }
}
