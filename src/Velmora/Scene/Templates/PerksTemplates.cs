using System.Numerics;
using Velmora.Core;
using Velmora.Engine;
using Velmora.Engine.Physics;
using Velmora.Engine.UI;
using Velmora.Hud.Widgets;
using Velmora.Meta;

namespace Velmora.Scene.Templates;

/// <summary>
/// The prestige and perks interface, from the widget kit: the perks screen (the point balance,
/// the payout and the prestige action at the top, a row of medallions per perk, the details
/// panel at the bottom), the payout comparison, the prestige's confirmation, and the temple's
/// touch (its collider and its marker's). Sizes are reference pixels (1080 × 1920).
/// </summary>
public static class PerksTemplates
{
    public const float Medallion = 140f;
    public const float Pitch = 180f;
    public const float RowHeight = 230f;

    private static readonly Vector2 PanelSize = new(1000f, 1640f);
    private const float ContentWidth = 936f;
    private const float HeaderHeight = 230f;
    private const float LineWidth = 14f;

    /// <summary>The temple's collider, in its local space: round its base, columns and roof.</summary>
    private static readonly Vector3 TempleBoxCentre = new(0f, 2.1f, 0f);
    private static readonly Vector3 TempleBoxSize = new(4.9f, 4.4f, 4.2f);

    /// <summary>The screen on <paramref name="popups"/>, with its manager, the comparison and the confirmation.</summary>
    public static PerksManager BuildScreen(Transform popups, PerksSO data)
    {
        var texts = data.texts;
        var manager = new GameObject("PerksManager").AddComponent<PerksManager>(m => m.perksSO = data);
        var window = Widgets.Popup("PerksPopup", popups, texts.title, PanelSize);
        manager.popup = window.Popup;
        manager.closeButton = window.CloseButton.gameObject;
        // The screen decides when it may close (not in the middle of the tutorial's step).
        window.CloseButton.button!.onClick.RemoveAllListeners();
        window.CloseButton.button.onClick.AddListener(manager.Hide);
        var content = window.Content.transform;

        Header(content, texts, manager);
        var rowsArea = Widgets.Element("PerkRows", content, Widgets.TopLeft, new Vector2(0f, -HeaderHeight - 24f), new Vector2(ContentWidth, RowHeight * data.rows.Length),
            Widgets.TopLeft);
        var roots = new List<ParentPerkButton>();
        var template = LevelButtonTemplate();
        for (var r = 0; r < data.rows.Length; r++)
            roots.Add(Row(rowsArea.transform, r, data.rows[r], data, template));
        manager.parentPerkButton = [.. roots];
        Details(content, texts);

        manager.nextRunInfosPopup = Comparison(popups, texts);
        manager.confirmDialog = Confirmation(popups, texts);
        return manager;
    }

    /// <summary>The balance and the payout at the left, the prestige action and the comparison at the right.</summary>
    private static void Header(Transform content, PerksTexts texts, PerksManager manager)
    {
        var header = Widgets.Panel("PerksHeader", content, Widgets.TopCentre, Vector2.Zero, new Vector2(ContentWidth, HeaderHeight), Widgets.TopCentre,
            UiStyle.InsetColor, border: false);
        var h = header.transform;
        Widgets.Label("BalanceLabel", h, Widgets.TopLeft, new Vector2(170f, -46f), new Vector2(300f, 50f), texts.balanceLabel, UiStyle.SmallSize,
            UiStyle.NextValueColor).wrap = false;
        Widgets.Icon("PointIcon", h, Widgets.TopLeft, new Vector2(64f, -136f), 76f, Sprites.PrestigePoint);
        manager.prestigePointsTxt = Widgets.Label("Balance", h, Widgets.TopLeft, new Vector2(212f, -136f), new Vector2(200f, 90f), "0", UiStyle.NumberSize,
            alignment: TextAnchor.MiddleLeft);
        manager.prestigePointsTxt.wrap = false;

        Widgets.Label("PayoutLabel", h, Widgets.TopLeft, new Vector2(470f, -46f), new Vector2(300f, 50f), texts.payoutLabel, UiStyle.SmallSize,
            UiStyle.NextValueColor).wrap = false;
        manager.prestigePointsToGetTxt = Widgets.Label("Payout", h, Widgets.TopLeft, new Vector2(470f, -136f), new Vector2(260f, 90f), "+ 0", UiStyle.NumberSize,
            UiStyle.BonusColor);
        manager.prestigePointsToGetTxt.wrap = false;

        var prestige = Widgets.Button("PrestigeButton", h, Widgets.TopRight, new Vector2(-24f - 130f, -24f - 58f), new Vector2(260f, 116f), texts.prestigeButton,
            manager.AskToPrestige, Color.FromHex("#8E44AD"), fontSize: UiStyle.LabelSize);
        manager.prestigeButton = prestige.button;
        Widgets.Button("CompareButton", h, Widgets.TopRight, new Vector2(-24f - 130f, -24f - 116f - 18f - 34f), new Vector2(260f, 68f), texts.compareButton,
            manager.ShowNextRunInfosPopup, UiStyle.OffColor, fontSize: UiStyle.SmallSize);
    }

    /// <summary>
    /// One perk's row: its name over the branch, a dim track behind the medallions, and the root
    /// at the left (a branch to the right) or at the right (a branch to the left).
    /// </summary>
    private static ParentPerkButton Row(Transform area, int index, PerkRow row, PerksSO data, PerkButton template)
    {
        var info = data.GetPerkInfo(row.perk);
        var levels = info?.perksLevels.Length ?? 2;
        var rowRect = Widgets.Element(row.perk + "Row", area, Widgets.TopLeft, new Vector2(0f, -index * RowHeight), new Vector2(ContentWidth, RowHeight), Widgets.TopLeft);
        var r = rowRect.transform;
        var right = row.branchSide == BranchSide.Right;
        // The root and the levels 2 to last, centred across the row.
        var span = Pitch * (levels - 2);
        var rootX = right ? (ContentWidth - span) / 2f : (ContentWidth + span) / 2f;
        const float y = -(RowHeight / 2f) - 18f;
        var branchStart = rootX + ((right ? 1f : -1f) * Pitch);
        var far = rootX + ((right ? 1f : -1f) * span);

        var name = Widgets.Label("Name", r, Widgets.TopLeft, new Vector2(right ? rootX + 90f + 300f : rootX - 90f - 300f, -26f), new Vector2(600f, 44f),
            info?.name.ToUpperInvariant() ?? "", UiStyle.SmallSize, alignment: right ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight);
        name.wrap = false;
        var track = Widgets.Element("Track", r, Widgets.TopLeft, new Vector2((rootX + far) / 2f, y), new Vector2(MathF.Abs(far - rootX), LineWidth - 6f));
        track.gameObject.AddComponent<Image>(i =>
        {
            i.color = UiStyle.OffColor;
            i.raycastTarget = false;
        });

        // The grids hold the branch; a left one ends next to the root, a right one starts there.
        var rightGrid = Widgets.Element("RightGrid", r, Widgets.TopLeft, new Vector2(right ? branchStart : rootX, y), Vector2.Zero, Widgets.Centre);
        var leftGrid = Widgets.Element("LeftGrid", r, Widgets.TopLeft, new Vector2(right ? rootX : branchStart, y), Vector2.Zero, Widgets.Centre);

        var rootRect = Widgets.Element(row.perk + "Root", r, Widgets.TopLeft, new Vector2(rootX, y), new Vector2(Medallion, Medallion));
        var root = rootRect.gameObject.AddComponent<ParentPerkButton>(p =>
        {
            p.perkType = row.perk;
            p.branchSide = row.branchSide;
            p.rightGrid = rightGrid;
            p.leftGrid = leftGrid;
            p.perkButtonTemplate = template;
            p.pitch = Pitch;
        });
        Medal(rootRect, root, root: true);
        return root;
    }

    /// <summary>The template of a branch's level medallion.</summary>
    private static PerkButton LevelButtonTemplate()
    {
        var go = GameObject.CreateTemplate("PerkButton");
        var rect = go.AddComponent<RectTransform>(r => r.sizeDelta = new Vector2(Medallion, Medallion));
        var button = go.AddComponent<PerkButton>();
        Medal(rect, button, root: false);
        return button;
    }

    /// <summary>
    /// A medallion's looks on <paramref name="rect"/>: the connectors (under everything), a dark
    /// rim, the gold rim of an owned level, the disc with the level's icon and number, the padlock
    /// of a level further off, and the white ring of the selected one.
    /// </summary>
    private static void Medal(RectTransform rect, PerkButton button, bool root)
    {
        var t = rect.transform;
        var gap = Pitch - Medallion;
        button.rightLine = Line("RightLine", t, new Vector2((Medallion + gap) / 2f, 0f), new Vector2(gap + 4f, LineWidth));
        // A branch's levels only ever light the line at their right; the root lights any of its four.
        if (root)
        {
            button.leftLine = Line("LeftLine", t, new Vector2(-(Medallion + gap) / 2f, 0f), new Vector2(gap + 4f, LineWidth));
            // Half the way to the next row's root, each way.
            var half = (RowHeight - Medallion) / 2f;
            button.topLine = Line("TopLine", t, new Vector2(0f, (Medallion + half) / 2f), new Vector2(LineWidth, half + 4f));
            button.downLine = Line("DownLine", t, new Vector2(0f, -(Medallion + half) / 2f), new Vector2(LineWidth, half + 4f));
        }

        // The hit area, the size of the medallion.
        rect.gameObject.AddComponent<Image>(i => i.color = Color.clear);
        button.button = rect.gameObject.AddComponent<Button>();
        button.unselectedGO = Widgets.Icon("Unselected", t, Widgets.Centre, Vector2.Zero, Medallion, Sprites.Circle, UiStyle.OffColor).gameObject;
        button.unlockedGO = Widgets.Icon("Owned", t, Widgets.Centre, Vector2.Zero, Medallion, Sprites.Circle, UiStyle.CoinColor).gameObject;
        Widgets.Icon("Disc", t, Widgets.Centre, Vector2.Zero, Medallion - 20f, Sprites.Circle, UiStyle.InsetColor with { a = 1f });
        button.myIcon = Widgets.Icon("Icon", t, Widgets.Centre, Vector2.Zero, Medallion - 34f, Sprites.Star);
        var badge = Widgets.Icon("LevelBadge", t, Widgets.BottomRight, new Vector2(-14f, 14f), 52f, Sprites.Circle, UiStyle.DimColor);
        button.levelText = Widgets.LabelOn(Widgets.Fill("Number", badge.transform).gameObject, "1", UiStyle.SmallSize - 4f);
        button.levelText.wrap = false;
        var locked = Widgets.Icon("Locked", t, Widgets.Centre, Vector2.Zero, Medallion, Sprites.Circle, UiStyle.DimColor with { a = 0.62f });
        Widgets.Icon("Padlock", locked.transform, Widgets.Centre, Vector2.Zero, 60f, Sprites.Padlock);
        button.lockedGO = locked.gameObject;
        button.selectedGO = Widgets.Icon("Selected", t, Widgets.Centre, Vector2.Zero, Medallion + 26f, Sprites.Ring).gameObject;
        foreach (var look in (ReadOnlySpan<GameObject?>)[button.selectedGO, button.lockedGO, button.rightLine, button.leftLine, button.topLine, button.downLine])
            look?.SetActive(false);
    }

    private static GameObject Line(string name, Transform parent, Vector2 at, Vector2 size)
    {
        var rect = Widgets.Element(name, parent, Widgets.Centre, at, size);
        rect.gameObject.AddComponent<Image>(i =>
        {
            i.color = UiStyle.CoinColor;
            i.raycastTarget = false;
        });
        return rect.gameObject;
    }

    /// <summary>The details panel: the icon at the left, the name and what the level adds, then the price and the buy button (or why not).</summary>
    private static void Details(Transform content, PerksTexts texts)
    {
        const float height = 420f;
        var panel = Widgets.Panel("PerkDetails", content, Widgets.BottomCentre, Vector2.Zero, new Vector2(ContentWidth, height), Widgets.BottomCentre,
            UiStyle.InsetColor, border: false);
        var p = panel.transform;
        var screen = new GameObject("PerkInfosToBuyScreen", p).AddComponent<PerkInfosToBuyScreen>();
        screen.icon = Widgets.Icon("Icon", p, Widgets.TopLeft, new Vector2(40f + 100f, -40f - 100f), 200f, Sprites.Star);
        screen.tittle = Widgets.Label("Title", p, Widgets.TopLeft, new Vector2(280f + 300f, -64f), new Vector2(600f, 70f), "", UiStyle.LabelSize + 8f,
            alignment: TextAnchor.MiddleLeft);
        screen.tittle.wrap = false;
        screen.description = Widgets.Label("Description", p, Widgets.TopLeft, new Vector2(280f + 300f, -170f), new Vector2(600f, 130f), "", UiStyle.SmallSize + 2f,
            kind: LabelKind.Rich, alignment: TextAnchor.UpperLeft);

        var price = Widgets.Element("PriceRow", p, Widgets.BottomLeft, new Vector2(40f + 170f, 40f + 56f), new Vector2(340f, 112f));
        Widgets.Icon("PointIcon", price.transform, Widgets.MiddleLeft, new Vector2(40f, 0f), 72f, Sprites.PrestigePoint);
        screen.price = Widgets.Label("Price", price.transform, Widgets.MiddleLeft, new Vector2(100f + 110f, 0f), new Vector2(220f, 80f), "0", UiStyle.NumberSize,
            alignment: TextAnchor.MiddleLeft);
        screen.price.wrap = false;
        screen.priceRow = price.gameObject;

        var buyAt = new Vector2(-40f - 160f, 40f + 56f);
        var buy = Widgets.Button("BuyPerkButton", p, Widgets.BottomRight, buyAt, new Vector2(320f, 112f), texts.buyButton, () => PerksManager.Instance?.BuyPerk(),
            UiStyle.GreenColor, fontSize: UiStyle.LabelSize);
        screen.button = buy.button;
        var locked = Widgets.Button("LockedPerkButton", p, Widgets.BottomRight, buyAt, new Vector2(320f, 112f), texts.lockedLabel, null, UiStyle.GreyColor,
            Sprites.Padlock, UiStyle.LabelSize);
        locked.button!.interactable = false;
        screen.lockedButton = locked.gameObject;
        locked.gameObject.SetActive(false);
        var unavailable = Widgets.Label("NotEnoughPoints", p, Widgets.BottomRight, new Vector2(-40f - 160f, 40f + 112f + 30f), new Vector2(420f, 44f), texts.unavailableLabel,
            UiStyle.SmallSize - 2f, UiStyle.TimerColor, alignment: TextAnchor.MiddleRight);
        unavailable.wrap = false;
        screen.unavailable = unavailable.gameObject;
        unavailable.gameObject.SetActive(false);
        var owned = Widgets.Badge("OwnedBadge", p, Widgets.BottomRight, buyAt, texts.ownedLabel, UiStyle.CoinColor, 80f);
        owned.label!.color = UiStyle.DarkTextColor;
        owned.label.outlineWidth = 0f;
        screen.owned = owned.gameObject;
        owned.gameObject.SetActive(false);
    }

    /// <summary>The payout comparison: the last prestige's payout beside this run's.</summary>
    private static NextRunInfosPopup Comparison(Transform popups, PerksTexts texts)
    {
        var window = Widgets.Popup("NextRunInfosPopup", popups, texts.compareTitle, new Vector2(860f, 620f));
        var c = window.Content.transform;
        var compare = window.Popup.gameObject.AddComponent<NextRunInfosPopup>(n => n.popup = window.Popup);
        compare.laterPointsTxt = Column(c, -200f, texts.lastRunLabel, UiStyle.NextValueColor, "LastPayout");
        compare.currentPointsTxt = Column(c, 200f, texts.thisRunLabel, UiStyle.BonusColor, "CurrentPayout");
        Widgets.Icon("Arrow", c, Widgets.Centre, new Vector2(0f, -30f), 80f, Sprites.ArrowRight);
        return compare;
    }

    private static Text Column(Transform parent, float x, string label, Color color, string name)
    {
        Widgets.Label(name + "Label", parent, Widgets.Centre, new Vector2(x, 90f), new Vector2(360f, 50f), label, UiStyle.SmallSize, UiStyle.NextValueColor).wrap = false;
        Widgets.Icon(name + "Icon", parent, Widgets.Centre, new Vector2(x, -130f), 70f, Sprites.PrestigePoint);
        var value = Widgets.Label(name, parent, Widgets.Centre, new Vector2(x, -30f), new Vector2(360f, 110f), "+0", UiStyle.TitleSize, color);
        value.wrap = false;
        return value;
    }

    /// <summary>The prestige's confirmation: the points, what resets and what stays, and the two answers.</summary>
    private static PrestigeConfirmDialog Confirmation(Transform popups, PerksTexts texts)
    {
        var window = Widgets.Popup("PrestigeConfirm", popups, texts.confirmTitle, new Vector2(920f, 900f));
        var c = window.Content.transform;
        var dialog = window.Popup.gameObject.AddComponent<PrestigeConfirmDialog>(d =>
        {
            d.popup = window.Popup;
            d.gainFormat = texts.confirmGain;
        });
        dialog.gainText = Widgets.Label("Gain", c, Widgets.TopCentre, new Vector2(0f, -60f), new Vector2(820f, 80f), "", UiStyle.LabelSize, UiStyle.BonusColor);
        dialog.resetsText = Widgets.Label("Resets", c, Widgets.TopCentre, new Vector2(0f, -200f), new Vector2(800f, 140f), texts.confirmResets, UiStyle.SmallSize + 4f,
            UiStyle.TimerColor);
        dialog.keepsText = Widgets.Label("Keeps", c, Widgets.TopCentre, new Vector2(0f, -350f), new Vector2(800f, 140f), texts.confirmKeeps, UiStyle.SmallSize + 4f);
        var confirm = Widgets.Button("PrestigeConfirmButton", c, Widgets.BottomCentre, new Vector2(190f, 90f), new Vector2(340f, 140f), texts.confirmButton, null,
            Color.FromHex("#8E44AD"), fontSize: UiStyle.LabelSize);
        var cancel = Widgets.Button("PrestigeCancelButton", c, Widgets.BottomCentre, new Vector2(-190f, 90f), new Vector2(340f, 140f), texts.cancelButton, null,
            UiStyle.GreyColor, fontSize: UiStyle.LabelSize);
        dialog.confirmButton = confirm.button;
        dialog.cancelButton = cancel.button;
        // Closing the dialog is a no.
        window.CloseButton.button!.onClick.RemoveAllListeners();
        window.CloseButton.button.onClick.AddListener(dialog.Cancel);
        return dialog;
    }

    /// <summary>
    /// The temple's touch: the component and its collider on the temple of the diorama (a temple
    /// of its own when the scene has none), and the marker over it, whose taps reach the temple too.
    /// </summary>
    public static Temple AddTemple()
    {
        // The decor stays static and without colliders: the touch is an object of its own in the temple's pose.
        var templeGo = new GameObject("TempleTouch");
        if (Built("Temple") is { } decor)
        {
            templeGo.transform.position = decor.transform.position;
            templeGo.transform.rotation = decor.transform.rotation;
            templeGo.transform.localScale = decor.transform.lossyScale;
        }

        templeGo.AddComponent<BoxCollider>(b =>
        {
            b.center = TempleBoxCentre;
            b.size = TempleBoxSize;
            b.isTrigger = true;
        });
        var marker = Built(SceneryTemplates.TempleMarkerButton);
        if (marker != null)
        {
            marker.AddComponent<BoxCollider>(b =>
            {
                b.size = new Vector3(1.1f, 1.1f, 0.1f);
                b.isTrigger = true;
            });
            marker.AddComponent<TempleMarkerTouch>();
        }

        return templeGo.AddComponent<Temple>(t => t.button = marker);
    }

    // The scene being built is not active yet, so a search by name would not see it.
    private static GameObject? Built(string name) =>
        GameObject.FindObjectsOfType<Transform>(includeInactive: true).FirstOrDefault(t => t.gameObject.name == name)?.gameObject;
}
