using System.Globalization;
using System.Text;
using Velmora.Core;
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Hud.Widgets;

namespace Velmora.Economy.Upgrades;

/// <summary>
/// A row of the upgrade panel: the upgradable's icon for its band of levels, its name and level,
/// one value line per kind of upgrade ("Speed: 1.5 > 2 sec", the part after the arrow in
/// #A5DCFF), and its price on the buy button, grey when the money falls short or the top level is
/// reached. A click on the buy button goes to the upgradable.
/// </summary>
public class UpgradeButton : Behaviour
{
    /// <summary>The colour of the value after the arrow.</summary>
    public const string NextValueColor = "#A5DCFF";

    /// <summary>Levels that share an icon.</summary>
    public const int LevelsPerIcon = 5;

    public Upgradable? upgradable;

    /// <summary>The buy button.</summary>
    public Button? button;

    public Text? priceText;
    public Text? tittleText;
    public Text? levelText;
    public Text? valueText;

    /// <summary>The unlock price on the locked overlay.</summary>
    public Text? buyPriceText;

    public UpgradesManager? manager;

    public Image? myIcon;

    /// <summary>The highlight around the row.</summary>
    public Image? outline;

    /// <summary>The buy button's face and the unlock button's face.</summary>
    public Image? upgradeButtonImage;
    public Image? buyButtonImage;

    /// <summary>The colour of an affordable button.</summary>
    public Color activeColor = UiStyle.GreenColor;

    public bool maxLevel;

    /// <summary>The price and level shown last.</summary>
    public float currentPrice;
    public int currentLevel;

    /// <summary>Authored; nothing reads it.</summary>
    public bool isUpgradeLocked;

    public ConsumableType consumableType;

    /// <summary>The overlay of a locked upgradable, and the top level's badge.</summary>
    public GameObject? lockedUpgrade;
    public GameObject? maxLv;

    /// <summary>The kit's looks of the two buttons, which keep their faces' colours.</summary>
    public ButtonLook? upgradeLook;
    public ButtonLook? buyLook;

    /// <summary>The upgradable's description, under its name.</summary>
    public Text? descriptionText;

    public virtual void Setup(Upgradable upgradable)
    {
        this.upgradable = upgradable;
        UpdateUpgradeText();
    }

    /// <summary>Shows the upgradable as it stands: icon, values, level or "MAX", price, and the buttons' colours.</summary>
    public void UpdateUpgradeText()
    {
        var u = upgradable;
        if (u == null)
            return;
        currentPrice = u.GetUpgradePrice();
        currentLevel = u.GetUpgradeLevel();
        consumableType = u.consumableType;
        if (tittleText != null)
            tittleText.text = u.upgradeName;
        if (descriptionText != null)
            descriptionText.text = u.description;

        var icons = u.icons;
        if (myIcon != null && icons.Length > 0)
            myIcon.sprite = icons[IconIndex(currentLevel, icons.Length)];

        UpdateValueTxt();

        var atTop = u.CheckMaxLevel();
        if (atTop)
        {
            SetMaxLevel();
        }
        else
        {
            maxLv?.SetActive(false);
            if (priceText != null)
                priceText.text = NumberFormatter.Format(currentPrice, NumberFormat.Value);
            if (levelText != null)
                levelText.text = "LV " + currentLevel.ToString(CultureInfo.InvariantCulture);
            maxLevel = false;
        }

        // At the top there is nothing left to buy: the badge says so, and the buy button steps aside.
        if (button != null && button.gameObject.activeSelf == atTop)
            button.gameObject.SetActive(!atTop);

        var currency = ConsumableManager.Instance?.GetConsumable(consumableType);
        var grey = GreyColor;
        var affordable = currency != null && currency.HasEnough(currentPrice);
        Paint(upgradeButtonImage, upgradeLook, affordable && !atTop, grey);

        if (u.IsUpgradableUnlocked())
        {
            lockedUpgrade?.SetActive(false);
        }
        else
        {
            lockedUpgrade?.SetActive(true);
            var unlock = u.UpgradablePrice();
            if (buyPriceText != null)
                buyPriceText.text = NumberFormatter.Format(unlock, NumberFormat.Value);
            Paint(buyButtonImage, buyLook, currency != null && currency.HasEnough(unlock), grey);
        }

        u.Check();
    }

    /// <summary>One line per kind of upgrade the table carries, in its order.</summary>
    public virtual void UpdateValueTxt()
    {
        if (valueText != null)
            valueText.text = ValueLines(_ => true);
    }

    /// <summary>The top level: the badge shows and the level reads "MAX".</summary>
    public void SetMaxLevel()
    {
        maxLv?.SetActive(true);
        if (levelText != null)
            levelText.text = "MAX";
        maxLevel = true;
    }

    public void On_Click() => upgradable?.DoUpgrade(this);

    public void ToggleHighlight(bool isActive) => outline?.gameObject.SetActive(isActive);

    public virtual Color ActiveColor() => Library.Instance?.greenColor ?? UiStyle.GreenColor;

    /// <summary>The icon of the band of 5 levels that <paramref name="level"/> is in; past the last band, the last.</summary>
    public static int IconIndex(int level, int iconCount) => Math.Clamp(level / LevelsPerIcon, 0, Math.Max(0, iconCount - 1));

    /// <summary>The value lines of the kinds <paramref name="shown"/> picks: the current value and, below the top level, the next one after an arrow.</summary>
    protected string ValueLines(Func<Upgrade, bool> shown)
    {
        var u = upgradable;
        var upgrades = u?.upgradesSO?.upgradesInfo.upgrades;
        if (u == null || upgrades == null)
            return "";
        var atTop = u.CheckMaxLevel();
        var lines = new StringBuilder();
        foreach (var upgrade in upgrades)
        {
            if (upgrade == null || !shown(upgrade))
                continue;
            var now = Plain(u.ValueAt(upgrade.type, currentLevel));
            if (atTop)
                lines.Append(CultureInfo.InvariantCulture, $"{upgrade.type}: <color={NextValueColor}>{now} {upgrade.aditionalValueText} </color>\n");
            else
                lines.Append(CultureInfo.InvariantCulture, $"{upgrade.type}: {now} > <color={NextValueColor}> {Plain(u.ValueAt(upgrade.type, currentLevel + 1))} {upgrade.aditionalValueText} </color>\n");
        }

        return lines.ToString();
    }

    private static Color GreyColor => Library.Instance?.greyColor ?? UiStyle.GreyColor;

    private static string Plain(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>An affordable face in the active colour, else grey; through the kit's look when the button has one, so it stays so.</summary>
    private void Paint(Image? face, ButtonLook? look, bool active, Color grey)
    {
        if (look != null)
        {
            look.normalColor = activeColor;
            look.cantAffordColor = grey;
            look.canAfford = active;
            look.Apply();
        }
        else if (face != null)
        {
            face.color = active ? activeColor : grey;
        }
    }
}
