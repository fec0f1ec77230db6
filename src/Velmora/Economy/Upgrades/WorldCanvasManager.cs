using Velmora.Core;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Economy.Upgrades;

/// <summary>
/// The buttons that float over the world: shown on the home view only. It keeps the grid's price
/// marker (the HUD's play button hides it; it shows again on the home view) and the queue of
/// new-pot buttons.
/// </summary>
public sealed class WorldCanvasManager : Singleton<WorldCanvasManager>
{
    public NewPotButton[] newPotButtons = [];

    /// <summary>The new-pot buttons not handed out yet, oldest first.</summary>
    public Queue<NewPotButton> newPotButtonStack = new();

    /// <summary>The grid's price marker.</summary>
    public GameObject? gridPriceGO;

    /// <summary>The canvas the world buttons are drawn on.</summary>
    public Canvas? canvas;

    protected override void Awake()
    {
        foreach (var button in newPotButtons)
            newPotButtonStack.Enqueue(button);
    }

    /// <summary>The oldest new-pot button still queued, or null when none is left.</summary>
    public NewPotButton? GetPotButton() => newPotButtonStack.Count > 0 ? newPotButtonStack.Dequeue() : null;

    protected override void LateUpdate()
    {
        var home = UpgradesManager.IsHomeView;
        if (canvas != null && canvas.enabled != home)
            canvas.enabled = home;
        if (home && gridPriceGO != null && !gridPriceGO.activeSelf)
        {
            gridPriceGO.SetActive(true);
            gridPriceGO.GetComponent<GridUpgradeButton>()?.Show();
        }
    }
}
