using Velmora.Core;
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Hud;
using Velmora.Hud.Widgets;
using Velmora.Tutorial;

namespace Velmora.Economy.Upgrades;

/// <summary>
/// The upgrade panel: a popup opened from the HUD on the home view, with two tabs (battle and
/// base), each a scrolling list of upgrade rows. It keeps every row showing the state of its
/// upgradable (money included) while it is open, closes when play starts, and counts the
/// affordable upgrades on the button that opens it.
/// </summary>
public sealed class UpgradesManager : Singleton<UpgradesManager>
{
    public UpgradeButton[] upgradeButtons = [];

    /// <summary>The two scrolling areas: the battle tab's and the base tab's.</summary>
    public ScrollRect? surfaceScrollRect;
    public ScrollRect? undergroundScrollRect;
    public Transform? surfaceContentScroll;
    public Transform? undergroundContentScroll;

    /// <summary>The tutorial, when the scene has one; nothing here asks it anything yet.</summary>
    public TutorialManager? tutorialManager;

    public GameManager? gameManager;

    /// <summary>Sprite names of the button looks.</summary>
    public string greySprite = "";
    public string greenSprite = "";

    /// <summary>The rows, the tabs, and the whole panel (which the perks screen fades).</summary>
    public CanvasGroup? buttonsCanvasGroup;
    public CanvasGroup? tabsCanvasGroup;
    public CanvasGroup? canvasGroup;

    public UpgradeButton? builderSpeedButton;
    public UpgradeButton? offlineGainsButton;

    public bool canFocus = true;

    /// <summary>Authored; nothing reads it.</summary>
    public bool isFocusing;

    /// <summary>The builder's place in the world.</summary>
    public Transform? buillder;

    /// <summary>Every upgradable of the scene, in panel order.</summary>
    public List<Upgradable> upgradables = new();

    /// <summary>The panel with its close button, and the HUD button that opens it with its count of affordable upgrades.</summary>
    public Popup? popup;
    public GameObject? closeButton;
    public GameObject? openButton;
    public Badge? affordableBadge;

    /// <summary>The tabs of the two areas.</summary>
    public Tab? surfaceTab;
    public Tab? undergroundTab;

    private int badgeShown = -1;
    private bool wasHome;

    /// <summary>True while the home view is up: before the first PLAY (the play button is shown), or
    /// while the camera switch holds a level on the home view.</summary>
    public static bool IsHomeView =>
        CanvasManager.Instance?.playButton is { activeInHierarchy: true } || GameManager.Instance is { isFocusOnPool: true };

    protected override void Awake()
    {
        Listen(ConsumableManager.OnValueChanged, MoneyChanged);
        Listen(TabManager.TabSelected, ShowSelectedTab);
    }

    protected override void Start()
    {
        gameManager = GameManager.Instance;
        tutorialManager = TutorialManager.Instance;
        foreach (var button in upgradeButtons)
        {
            if (button.upgradable != null)
                button.Setup(button.upgradable);
        }

        ShowArea(surface: true);
        UpdateAllUpgradeButtons();
    }

    protected override void LateUpdate()
    {
        var home = IsHomeView;
        if (openButton != null && openButton.activeSelf != home)
            openButton.SetActive(home);
        // The panel belongs to the home view: leaving it closes the panel (once; the closing then plays out).
        if (!home && wasHome && popup?.container is { activeSelf: true })
            popup.Hide();
        wasHome = home;
    }

    /// <summary>Opens the panel on the battle tab, every row up to date.</summary>
    public void OpenPanel()
    {
        if (surfaceTab != null)
            TabManager.Instance?.SelectTab(surfaceTab);
        ShowArea(surface: true);
        UpdateAllUpgradeButtons();
        popup?.Show();
    }

    /// <summary>Nothing to do: the rows are made with the scene.</summary>
    public void SetButtons()
    {
    }

    /// <summary>Every row shows its upgradable as it stands now, and the open button its count of affordable upgrades.</summary>
    public void UpdateAllUpgradeButtons()
    {
        foreach (var button in upgradeButtons)
            button.UpdateUpgradeText();
        UpdateBadge();
    }

    public void ToggleCanFocus(bool canFocus) => this.canFocus = canFocus;

    public void HideButtons() => SetGroup(buttonsCanvasGroup, false);

    public void ShowButtons() => SetGroup(buttonsCanvasGroup, true);

    public void ShowGlobalUpgrades() => offlineGainsButton?.gameObject.SetActive(true);

    public void HideGlobalUpgrades() => offlineGainsButton?.gameObject.SetActive(false);

    /// <summary>Stops both areas from scrolling (true) or lets them scroll again (false).</summary>
    public void LockUpgradeScroll(bool active)
    {
        if (surfaceScrollRect != null)
            surfaceScrollRect.enabled = !active;
        if (undergroundScrollRect != null)
            undergroundScrollRect.enabled = !active;
    }

    /// <summary>The levels of every upgradable added up.</summary>
    public int SumOfLevels()
    {
        var sum = 0;
        foreach (var upgradable in upgradables)
            sum += upgradable.GetUpgradeLevel();
        return sum;
    }

    /// <summary>The upgrades whose next level the money covers now.</summary>
    public int AffordableCount()
    {
        var count = 0;
        foreach (var upgradable in upgradables)
        {
            if (!upgradable.CheckMaxLevel() && upgradable.HasUpgradeAvailable())
                count++;
        }

        return count;
    }

    // Every kill changes the money: the rows follow it while they are on screen, the count always.
    private void MoneyChanged()
    {
        if (popup == null || popup.container is not { activeSelf: false })
            UpdateAllUpgradeButtons();
        else
            UpdateBadge();
    }

    private void UpdateBadge()
    {
        var count = AffordableCount();
        if (affordableBadge == null || count == badgeShown)
            return;
        badgeShown = count;
        affordableBadge.Set(count > 0 ? count.ToString(System.Globalization.CultureInfo.InvariantCulture) : null);
    }

    private void ShowSelectedTab()
    {
        var selected = TabManager.Instance?.tabSelected;
        if (selected == null)
            return;
        if (ReferenceEquals(selected, surfaceTab))
            ShowArea(surface: true);
        else if (ReferenceEquals(selected, undergroundTab))
            ShowArea(surface: false);
    }

    private void ShowArea(bool surface)
    {
        surfaceScrollRect?.gameObject.SetActive(surface);
        undergroundScrollRect?.gameObject.SetActive(!surface);
    }

    private static void SetGroup(CanvasGroup? group, bool on)
    {
        if (group == null)
            return;
        group.alpha = on ? 1f : 0f;
        group.interactable = on;
        group.blocksRaycasts = on;
    }
}
