using System.Numerics;
using Velmora.Core;
using Velmora.Economy.Upgrades;
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Hud;
using Velmora.Hud.Widgets;

namespace Velmora.Scene.Templates;

/// <summary>
/// The upgrade interface, built from the widget kit: the panel (a popup with a tab row over two
/// scrolling lists of rows), the round button on the HUD that opens it, and the canvas of the
/// buttons that float over the world (the grid button over the board, and a button over each
/// upgradable that stands somewhere). Sizes are reference pixels (1080 × 1920).
/// </summary>
public static class UpgradeTemplates
{
    /// <summary>Under the HUD (10): world buttons are part of the picture, the HUD is over it.</summary>
    public const int WorldSortingOrder = 5;

    public const float RowHeight = 250f;

    private static readonly Vector2 PanelSize = new(980f, 1300f);

    /// <summary>The lists' height: the popup's content (its height less the title bar and margins) less the tab row.</summary>
    private static readonly float ListHeight = PanelSize.Y - 186f - 48f - 130f;
    private const float ContentWidth = 916f;
    private const float IconSize = 180f;

    /// <summary>
    /// The panel on <paramref name="popups"/> with a row per upgradable of each tab, and its
    /// open button on <paramref name="hud"/> (bottom left, over the settings button).
    /// </summary>
    public static UpgradesManager BuildPanel(Transform popups, Transform? hud, UpgradesPanelData data, IReadOnlyDictionary<string, Upgradable> upgradables)
    {
        var manager = new GameObject("UpgradesManager").AddComponent<UpgradesManager>();
        var window = Widgets.Popup("UpgradesPopup", popups, data.panelTitle, PanelSize);
        manager.popup = window.Popup;
        manager.closeButton = window.CloseButton.gameObject;
        manager.canvasGroup = window.Popup.gameObject.AddComponent<CanvasGroup>();
        var content = window.Content.transform;

        var tabs = Widgets.TabRow("UpgradeTabs", content, Widgets.TopCentre, new Vector2(0f, -60f), new Vector2(ContentWidth, 110f),
            [data.tabs[0].title, data.tabs[1].title]);
        manager.tabsCanvasGroup = tabs.gameObject.AddComponent<CanvasGroup>();
        var tabList = tabs.Tabs();
        manager.surfaceTab = tabList[0];
        manager.undergroundTab = tabList[1];

        var areas = Widgets.Area("UpgradeLists", content, Vector2.Zero, Vector2.One, new Vector2(0f, -65f), new Vector2(0f, -130f));
        manager.buttonsCanvasGroup = areas.gameObject.AddComponent<CanvasGroup>();
        var buttons = new List<UpgradeButton>();
        var surface = List("BattleList", areas.transform, data.tabs[0], upgradables, manager, buttons);
        var underground = List("BaseList", areas.transform, data.tabs[1], upgradables, manager, buttons);
        manager.surfaceScrollRect = surface.scrollRect;
        manager.surfaceContentScroll = surface.content?.transform;
        manager.undergroundScrollRect = underground.scrollRect;
        manager.undergroundContentScroll = underground.content?.transform;
        manager.upgradeButtons = [.. buttons];
        manager.builderSpeedButton = buttons.Find(b => b.upgradable?.saveKey == "Builder");
        manager.buillder = upgradables.TryGetValue("Builder", out var builder) ? builder.transform : null;
        manager.upgradables = [.. upgradables.Values];

        var library = Library.Instance;
        manager.greySprite = library?.greyButton ?? Sprites.ButtonGrey;
        manager.greenSprite = library?.greenButton ?? Sprites.ButtonGreen;

        if (hud != null)
        {
            var open = Widgets.Button("UpgradesButton", hud, Widgets.BottomLeft, new Vector2(UiStyle.Margin + 12f, 36f + 136f + 28f), new Vector2(136f, 136f), null,
                manager.OpenPanel, UiStyle.GreenColor, Sprites.Upgrades, pivot: Widgets.BottomLeft);
            manager.openButton = open.gameObject;
            manager.affordableBadge = Widgets.Badge("AffordableBadge", open.transform, Widgets.TopRight, new Vector2(-8f, -8f), null, height: 56f);
        }

        return manager;
    }

    private static ScrollList List(string name, Transform parent, UpgradeTab tab, IReadOnlyDictionary<string, Upgradable> upgradables, UpgradesManager manager,
        List<UpgradeButton> buttons)
    {
        var list = Widgets.ScrollList(name, parent, Widgets.TopCentre, Vector2.Zero, new Vector2(ContentWidth, ListHeight), Widgets.TopCentre);
        foreach (var key in tab.upgrades)
        {
            if (!upgradables.TryGetValue(key, out var upgradable))
                continue;
            var row = list.AddRow(key + "Row", RowHeight);
            buttons.Add(Row(row, upgradable, manager));
        }

        return list;
    }

    /// <summary>
    /// One row: the icon at the left with the "MAX" badge on its top, the name with the level at
    /// the right of its line, the description and the value lines under it, and the buy button
    /// at the right; a highlight outline and a locked overlay over the whole, both hidden.
    /// </summary>
    public static UpgradeButton Row(RectTransform row, Upgradable upgradable, UpgradesManager? manager)
    {
        var r = row.transform;
        Widgets.PanelOn(row, UiStyle.InsetColor, border: false).raycastTarget = false;
        // Capacity is all a magazine shows.
        UpgradeButton button = upgradable.upgradesSO?.upgradesInfo.upgrades is [{ type: UpgradeType.Capacity }]
            ? row.gameObject.AddComponent<Storage_UpgradeButton>()
            : row.gameObject.AddComponent<UpgradeButton>();
        button.upgradable = upgradable;
        button.manager = manager;

        var icon = Widgets.Icon("Icon", r, Widgets.MiddleLeft, new Vector2(24f + (IconSize / 2f), 0f), IconSize, upgradable.icons.Length > 0 ? upgradable.icons[0] : Sprites.Star);
        button.myIcon = icon;
        var max = Widgets.Badge("MaxBadge", icon.transform, Widgets.TopCentre, new Vector2(0f, -2f), "MAX", UiStyle.CoinColor, 52f);
        max.label!.color = UiStyle.DarkTextColor;
        max.label.outlineWidth = 0f;
        button.maxLv = max.gameObject;

        // Left of the buy button: the name with its level, and the description; under both, across the row, the value lines.
        const float textLeft = 230f;
        const float textWidth = 370f;
        const float buyWidth = 236f;
        button.tittleText = Widgets.Label("Title", r, Widgets.TopLeft, new Vector2(textLeft + (textWidth / 2f), -44f), new Vector2(textWidth, 64f), upgradable.upgradeName,
            UiStyle.LabelSize + 4f, alignment: TextAnchor.MiddleLeft);
        button.tittleText.wrap = false;
        button.levelText = Widgets.Label("Level", r, Widgets.TopLeft, new Vector2(textLeft + textWidth - 70f, -44f), new Vector2(140f, 56f), "LV 0", UiStyle.SmallSize,
            UiStyle.CoinColor, alignment: TextAnchor.MiddleRight);
        button.levelText.wrap = false;
        button.descriptionText = Widgets.Label("Description", r, Widgets.TopLeft, new Vector2(textLeft + (textWidth / 2f), -114f), new Vector2(textWidth, 76f), upgradable.description,
            UiStyle.SmallSize - 4f, kind: LabelKind.Plain, alignment: TextAnchor.UpperLeft);
        button.descriptionText.color.a = 0.8f;
        button.valueText = Widgets.Label("Values", r, Widgets.BottomLeft, new Vector2(textLeft + 300f, 24f), new Vector2(600f, 52f), "", UiStyle.SmallSize + 4f,
            kind: LabelKind.Rich, alignment: TextAnchor.UpperLeft);
        button.valueText.wrap = false;

        var buy = Widgets.Button("BuyButton", r, Widgets.TopRight, new Vector2(-24f - (buyWidth / 2f), -26f - 56f), new Vector2(buyWidth, 112f), "0", button.On_Click,
            UiStyle.GreenColor, Sprites.Coin, UiStyle.LabelSize - 4f);
        button.button = buy.button;
        button.upgradeButtonImage = buy.face;
        button.upgradeLook = buy;
        button.priceText = buy.label;

        var outline = Widgets.Fill("Outline", r);
        button.outline = outline.gameObject.AddComponent<Image>(i =>
        {
            i.sprite = UiStyle.Sprites.Border;
            i.type = ImageType.Sliced;
            i.color = UiStyle.CoinColor;
            i.raycastTarget = false;
        });
        outline.gameObject.SetActive(false);

        BuildLock(r, button);
        return button;
    }

    /// <summary>The overlay of an upgradable not unlocked yet: a padlock and the unlock button with its price.</summary>
    private static void BuildLock(Transform row, UpgradeButton button)
    {
        var cover = Widgets.Fill("Locked", row);
        cover.gameObject.AddComponent<Image>(i => i.color = UiStyle.DimColor with { a = 0.82f });
        Widgets.Icon("Padlock", cover.transform, Widgets.MiddleLeft, new Vector2(24f + (IconSize / 2f), 0f), 120f, Sprites.Padlock);
        var unlock = Widgets.Button("UnlockButton", cover.transform, Widgets.MiddleRight, new Vector2(-24f - 118f, 0f), new Vector2(236f, 112f), "0", null,
            UiStyle.GreenColor, Sprites.Coin, UiStyle.LabelSize);
        button.buyButtonImage = unlock.face;
        button.buyLook = unlock;
        button.buyPriceText = unlock.label;
        button.lockedUpgrade = cover.gameObject;
        cover.gameObject.SetActive(false);
    }

    /// <summary>
    /// The canvas of the world buttons with its manager: the grid button selling
    /// <paramref name="improvement"/> over the board, and a button over each upgradable placed
    /// in the world (those with a world place in <paramref name="data"/>).
    /// </summary>
    public static WorldCanvasManager BuildWorldCanvas(UpgradesPanelData data, IReadOnlyDictionary<string, Upgradable> upgradables, GridImprovement improvement)
    {
        var root = new GameObject("World Canvas");
        var canvas = root.AddComponent<Canvas>(c => c.sortingOrder = WorldSortingOrder);
        var manager = new GameObject("WorldCanvasManager").AddComponent<WorldCanvasManager>(m => m.canvas = canvas);

        foreach (var place in data.worldButtons)
        {
            if (upgradables.TryGetValue(place.upgrade, out var upgradable))
                upgradable.myUpgradeButton = WorldButton(root.transform, upgradable);
        }

        manager.gridPriceGO = GridButton(root.transform, data, improvement).gameObject;
        return manager;
    }

    /// <summary>A pill over the upgradable: its emblem (the content, hidden at the top level) and the price of its next level.</summary>
    public static UpgradeButton_World WorldButton(Transform canvas, Upgradable upgradable)
    {
        var look = Widgets.Button(upgradable.saveKey + "WorldButton", canvas, Widgets.BottomLeft, Vector2.Zero, new Vector2(270f, 104f), "0", null,
            UiStyle.GreenColor, upgradable.icons.Length > 0 ? upgradable.icons[0] : Sprites.Star, UiStyle.LabelSize, new Vector2(0.5f, 0f));
        var go = look.gameObject;
        var world = go.AddComponent<UpgradeButton_World>(w =>
        {
            w.button = look.button;
            w.buttonImage = look.face;
            w.price = look.label;
            w.content = look.icon?.gameObject;
        });
        look.button!.onClick.AddListener(world.OnClick);
        go.AddComponent<WorldPointFollower>(f =>
        {
            f.rect = go.GetComponent<RectTransform>();
            f.target = upgradable.transform;
            f.offset = upgradable.buttonOffset;
        });
        world.Setup(upgradable);
        return world;
    }

    /// <summary>The grid button: a nine-sliced green (or grey) pill with what it sells and its price, standing over the board.</summary>
    public static GridUpgradeButton GridButton(Transform canvas, UpgradesPanelData data, GridImprovement improvement)
    {
        var root = Widgets.Element("GridPrice", canvas, Widgets.BottomLeft, Vector2.Zero, new Vector2(330f, 124f), new Vector2(0.5f, 0f));
        var group = root.gameObject.AddComponent<CanvasGroup>();
        var content = Widgets.Fill("Content", root.transform);
        var library = Library.Instance;
        var image = content.gameObject.AddComponent<Image>(i =>
        {
            i.sprite = library?.greenButton ?? Sprites.ButtonGreen;
            i.type = ImageType.Sliced;
        });
        var button = content.gameObject.AddComponent<Button>();
        Widgets.Icon("Icon", content.transform, Widgets.MiddleLeft, new Vector2(62f, 0f), 92f, Sprites.FewerShapes);
        var label = Widgets.Label("Label", content.transform, Widgets.TopLeft, new Vector2(118f + 96f, -36f), new Vector2(192f, 50f), data.gridLabel, UiStyle.SmallSize,
            alignment: TextAnchor.MiddleLeft);
        label.wrap = false;
        var price = Widgets.Label("Price", content.transform, Widgets.BottomLeft, new Vector2(118f + 96f, 38f), new Vector2(192f, 56f), "", UiStyle.LabelSize,
            UiStyle.CoinColor, LabelKind.Rich, TextAnchor.MiddleLeft);
        price.wrap = false;

        var follower = root.gameObject.AddComponent<WorldPointFollower>(f =>
        {
            f.rect = root;
            f.offset = data.gridOffset;
        });
        var grid = root.gameObject.AddComponent<GridUpgradeButton>(g =>
        {
            g.offset = data.gridOffset;
            g.button = button;
            g.buttonImage = image;
            g.priceTxt = price;
            g.lvlTxt = label;
            g.content = content.gameObject;
            g.price = data.gridPrice;
            g.canvasGroup = group;
            g.improvement = improvement;
            g.follower = follower;
        });
        button.onClick.AddListener(grid.OnClick);
        return grid;
    }
}
