using System.Globalization;
using Velmora.Core;
using Velmora.Economy;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Meta;

/// <summary>
/// The perks screen's details panel: the selected level's icon, the perk's name and what the
/// level adds, its price in points, and the buy button for the next level to buy (refused while
/// the points fall short); a level further on shows it locked, an owned one shows no buy button.
/// </summary>
public sealed class PerkInfosToBuyScreen : Singleton<PerkInfosToBuyScreen>
{
    public const string DescriptionFormat = "{0} <color=#A0CC35>+ {1}%</color>";

    private static readonly System.Text.CompositeFormat Description = System.Text.CompositeFormat.Parse(DescriptionFormat);

    public Image? icon;
    public Button? button;
    public Text? tittle;
    public Text? description;
    public Text? price;
    public GameObject? lockedButton;
    public GameObject? unavailable;

    /// <summary>Shown where an owned level's buy button would be.</summary>
    public GameObject? owned;

    /// <summary>The price row (the point icon and the price), hidden for an owned level.</summary>
    public GameObject? priceRow;

    public void UpdateInfos(PerkButton b)
    {
        var level = b.myLevelInfos;
        var info = b.myBaseInfos;
        if (level == null || info == null)
            return;
        if (icon != null)
            icon.sprite = level.icon;
        if (price != null)
            price.text = NumberFormatter.Format(level.price_value.X, NumberFormat.Value);
        if (tittle != null)
            tittle.text = info.name.ToUpperInvariant();
        if (description != null)
            description.text = string.Format(CultureInfo.InvariantCulture, Description, info.description.ToUpperInvariant(), level.price_value.Y);

        if (button == null)
            return;
        button.interactable = true;
        var ownedLevel = PerksManager.Instance?.GetPerkLevel(info.type) ?? 0;
        if (level.index > ownedLevel + 1)
        {
            unavailable?.SetActive(false);
            lockedButton?.SetActive(true);
            button.interactable = false;
            Show(true);
        }
        else if (level.index == ownedLevel + 1)
        {
            lockedButton?.SetActive(false);
            var balance = PrestigeSystem.Instance?.currentPrestigePoints ?? 0f;
            var shortOfPoints = level.price_value.X > balance;
            button.interactable = !shortOfPoints;
            unavailable?.SetActive(shortOfPoints);
            Show(true);
        }
        else
        {
            lockedButton?.SetActive(false);
            unavailable?.SetActive(false);
            Show(false);
        }
    }

    private void Show(bool buy)
    {
        button!.gameObject.SetActive(buy);
        owned?.SetActive(!buy);
        priceRow?.SetActive(buy);
    }
}
