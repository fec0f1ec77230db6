using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Hud.Widgets;

namespace Velmora.Economy.Upgrades;

/// <summary>
/// A button floating over an upgradable in the world: the price of its next level ("1.5K$"),
/// clickable when the money covers it; at the top level it reads "MAX", hides its content and
/// stays clickable (the upgradable refuses the click).
/// </summary>
public sealed class UpgradeButton_World : Behaviour
{
    public Upgradable? upgradable;

    public UpgradeType myUpgradeType;

    /// <summary>What hides at the top level (the icon beside the price).</summary>
    public GameObject? content;

    public Button? button;
    public Image? buttonImage;
    public Text? price;

    protected override void Awake() => Listen(ConsumableManager.OnValueChanged, UpdateButton);

    // The money is copied from the record without a word: show what it buys once the scene runs.
    protected override void Start() => UpdateButton();

    public void Setup(Upgradable upgradable)
    {
        this.upgradable = upgradable;
        UpdateButton();
    }

    public void UpdateButton()
    {
        var u = upgradable;
        if (u == null)
            return;
        var look = GetComponent<ButtonLook>();
        if (u.CheckMaxLevel())
        {
            if (price != null)
                price.text = "MAX";
            if (button != null)
                button.interactable = true;
            content?.SetActive(false);
            // Gold, as the top level's badge is on the panel.
            if (look != null)
                look.normalColor = UiStyle.CoinColor;
        }
        else
        {
            var cost = u.GetUpgradePrice();
            if (price != null)
                price.text = NumberFormatter.FormatValue(NumberFormatter.ToInt32(cost)) + "$";
            // Money, whatever the upgradable's currency.
            var money = ConsumableManager.Instance?.money;
            if (button != null)
                button.interactable = money != null && cost <= money.value;
            content?.SetActive(true);
            if (look != null)
                look.normalColor = UiStyle.GreenColor;
        }

        u.Check();
    }

    public void OnClick() => upgradable?.DoUpgrade(this);
}
