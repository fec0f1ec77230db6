using System.Numerics;
using Velmora.Economy;
using Velmora.Economy.Upgrades;
using Velmora.Engine.Input;

namespace Velmora.Bots;

/// <summary>
/// The built-in player's shopping: while the home view is up it buys, one at a time, the
/// cheapest thing the money covers (an upgrade's next level, or the grid button's improvement),
/// through the interface as a player does: it opens the upgrade panel, picks the tab that holds
/// the row, taps its buy button, and closes the panel when nothing more is affordable. Between
/// levels, when something is affordable, it swings the camera to the home view with the switch
/// button to shop there, and back to the play view when it is done.
/// </summary>
public sealed class UpgradeShopper
{
    /// <summary>Frames left for the interface to answer a tap before looking again.</summary>
    public int framesAfterTap = 8;

    /// <summary>Taps on one home view before giving up on it (a row out of reach, say).</summary>
    public int maxTapsPerVisit = 60;

    private int taps;
    private bool visiting;
    private readonly HomeVisits visits = new();

    /// <summary>
    /// Queues the next tap of the shopping on <paramref name="input"/>; true while it shops, so
    /// the player does nothing else this frame, false once there is nothing (more) to buy here.
    /// </summary>
    public bool Step(ScriptedInput input, AutoplayPolicy policy)
    {
        var manager = UpgradesManager.Instance;
        if (manager == null)
            return false;
        if (!UpgradesManager.IsHomeView)
        {
            taps = 0;
            visiting = false;
            return NewLevelJustBuilt() && Cheapest(manager, policy) is not (null, null) && Visit(input);
        }

        var popup = manager.popup;
        var open = popup != null && popup.IsOpen;
        // The panel is on its way in or out: wait for it.
        if (popup?.container is { activeSelf: true } && !open)
            return true;

        var (row, grid) = Cheapest(manager, policy);
        if (taps >= maxTapsPerVisit || (row == null && grid == null))
        {
            if (open)
                return Tap(input, manager.closeButton);
            // Done shopping on a visit between levels: back to the play view.
            if (!visiting)
                return false;
            visiting = false;
            return Tap(input, Hud.CanvasManager.Instance?.switchButton);
        }

        if (grid != null)
            return open ? Tap(input, manager.closeButton) : Tap(input, grid.content);
        if (!open)
            return Tap(input, manager.openButton);

        var inBattle = manager.surfaceContentScroll is { } battle && row!.transform.IsChildOf(battle);
        var listShown = inBattle ? manager.surfaceScrollRect : manager.undergroundScrollRect;
        if (listShown is { gameObject.activeSelf: false })
            return Tap(input, (inBattle ? manager.surfaceTab : manager.undergroundTab)?.gameObject);
        return Tap(input, row!.button?.gameObject);
    }

    /// <summary>The panel row of the cheapest upgrade the policy lets the player pay, or the grid button when it is cheaper still; neither when nothing is.</summary>
    private static (UpgradeButton? Row, GridUpgradeButton? Grid) Cheapest(UpgradesManager manager, AutoplayPolicy policy)
    {
        var money = ConsumableManager.Instance?.money;
        if (money == null)
            return (null, null);
        UpgradeButton? row = null;
        var best = float.PositiveInfinity;
        foreach (var button in manager.upgradeButtons)
        {
            var upgradable = button.upgradable;
            if (upgradable == null || upgradable.CheckMaxLevel() || !upgradable.HasUpgradeAvailable())
                continue;
            var price = upgradable.GetUpgradePrice();
            if (!AutoplayPolicy.Affords(price, money.value, policy.shopSpendShare))
                continue;
            if (price < best)
            {
                best = price;
                row = button;
            }
        }

        var grid = WorldCanvasManager.Instance?.gridPriceGO?.GetComponent<GridUpgradeButton>();
        if (grid is { content.activeInHierarchy: true, improvement.CanApply: true } && money.HasEnough(grid.price)
            && AutoplayPolicy.Affords(grid.price, money.value, policy.shopSpendShare) && grid.price < best)
            return (null, grid);
        return (row, null);
    }

    /// <summary>True once the board of a new level is up.</summary>
    private bool NewLevelJustBuilt() => visits.NewLevelJustBuilt();

    private bool Visit(ScriptedInput input)
    {
        // The panel waits for the camera's swing to the home view.
        if (!HomeVisits.SwingToHome(input, framesAfterTap))
            return false;
        taps++;
        visiting = true;
        return true;
    }

    private bool Tap(ScriptedInput input, Engine.GameObject? target)
    {
        if (!HomeVisits.Tap(input, target, framesAfterTap))
            return false;
        taps++;
        return true;
    }
}
