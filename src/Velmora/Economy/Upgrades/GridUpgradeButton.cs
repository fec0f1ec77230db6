using System.Numerics;
using Velmora.Board;
using Velmora.Core;
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Hud;

namespace Velmora.Economy.Upgrades;

/// <summary>
/// The grid button over the board on the home view: it sells the board's improvement for its
/// fixed <see cref="price"/>. Green and solid while the money covers the price; grey, half
/// transparent and letting the pointer through while it does not, when a click changes nothing.
/// It hides its content while the board has nothing left to sell.
/// </summary>
public sealed class GridUpgradeButton : Behaviour
{
    /// <summary>Where it floats, from <see cref="target"/>.</summary>
    public Vector3 offset;

    public Button? button;
    public Image? buttonImage;
    public Text? priceTxt;
    public Text? lvlTxt;
    public GameObject? content;

    /// <summary>What it follows: the board.</summary>
    public Transform? target;

    public float price;
    public CanvasGroup? canvasGroup;

    /// <summary>What it sells.</summary>
    public GridImprovement? improvement;

    /// <summary>Puts it over <see cref="target"/> on the screen.</summary>
    public WorldPointFollower? follower;

    // Show and Hide decide whether the content may show; it shows while there is something to sell.
    private bool shown = true;

    protected override void Awake() => Listen(ConsumableManager.OnValueChanged, UpdateButton);

    protected override void Start()
    {
        // The board is made after the world buttons: it is found when the scene starts.
        target ??= GridManager.Instance?.gridCreator?.transform;
        UpdateButton();
    }

    public void Show()
    {
        shown = true;
        content?.SetActive(true);
        UpdateButton();
    }

    public void Hide()
    {
        shown = false;
        content?.SetActive(false);
    }

    /// <summary>Spends the price on the improvement; with too little money (or nothing to sell) nothing happens at all.</summary>
    public void OnClick()
    {
        var money = ConsumableManager.Instance?.money;
        if (money == null || !money.HasEnough(price) || improvement is not { CanApply: true })
            return;
        money.Consume(price);
        improvement.Apply();
        AudioManager.Instance?.PlayUpgrade();
        UpdateButton();
    }

    public void UpdateButton()
    {
        var money = ConsumableManager.Instance?.money;
        var library = Library.Instance;
        var enough = money != null && money.HasEnough(price);
        if (buttonImage != null && library != null)
            buttonImage.sprite = enough ? library.greenButton : library.greyButton;
        if (canvasGroup != null)
        {
            canvasGroup.alpha = enough ? 1f : 0.5f;
            canvasGroup.interactable = enough;
            canvasGroup.blocksRaycasts = enough;
        }

        if (button != null)
            button.interactable = enough;
        if (priceTxt != null)
            priceTxt.text = Sprites.CoinTag + NumberFormatter.Format(price, NumberFormat.Value);

        // Nothing to sell on this board: the marker steps aside.
        var visible = shown && ForSale;
        if (content != null && content.activeSelf != visible)
            content.SetActive(visible);

        if (target != null && follower != null)
        {
            follower.target = target;
            follower.offset = offset;
        }
    }

    private bool ForSale => improvement == null || improvement.CanApply;

    protected override void LateUpdate()
    {
        // The board finishes building, or a level ends, without any money changing.
        if (content != null && content.activeSelf != (shown && ForSale))
            UpdateButton();
    }
}
