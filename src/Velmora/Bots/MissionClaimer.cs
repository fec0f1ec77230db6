using Velmora.Economy.Upgrades;
using Velmora.Engine.Input;
using Velmora.Meta.Missions;

namespace Velmora.Bots;

/// <summary>
/// The built-in player's missions: on the home view, while any reward waits, it opens the
/// mission popup with its HUD button, claims everything with claim-all, and closes the popup.
/// Between levels, when a reward waits, it swings the camera to the home view to claim there,
/// and back to the play view once the shopping after it is done too.
/// </summary>
public sealed class MissionClaimer
{
    /// <summary>Frames left for the interface to answer a tap before looking again.</summary>
    public int framesAfterTap = 8;

    /// <summary>Taps on one home view before giving up on it.</summary>
    public int maxTapsPerVisit = 20;

    private int taps;
    private bool visiting;
    private readonly HomeVisits visits = new();

    /// <summary>Queues the next tap of the claiming; true while it claims, false when nothing waits (or it cannot reach the popup).</summary>
    public bool Step(ScriptedInput input)
    {
        if (MissionManager.Instance is not { } missions || MissionPopup.Instance is not { } popup || OpenMissionPopupButton.Instance is not { } opener)
            return false;
        // The tutorial's last step holds the popup open and moves on by its own taps: it is the tutorial follower's.
        if (Tutorial.TutorialManager.Instance is { currentStepName: Core.TutorialStepName.Removed })
            return false;
        var waiting = missions.FirstClaimable() != null;
        if (!UpgradesManager.IsHomeView)
        {
            taps = 0;
            return NewLevelJustBuilt() && waiting && OpenMissionPopupButton.GateOpen && Visit(input);
        }

        var shown = popup.IsShown;
        var open = popup.popup is { IsOpen: true };
        // On its way in or out: wait for it.
        if (shown != open)
            return true;
        if (taps >= maxTapsPerVisit)
            return false;
        if (waiting && !open && !opener.IsShown)
        {
            // The button shows at the end of the frame once its gate is open; a player waits for it.
            return OpenMissionPopupButton.GateOpen;
        }

        if (waiting)
            return open ? Tap(input, popup.claimAll?.gameObject) : Tap(input, opener.canvasGroup?.gameObject);
        return open && Tap(input, popup.closeButton);
    }

    /// <summary>After a visit of its own, once nothing else is to be done on the home view: back to the play view.</summary>
    public bool Leave(ScriptedInput input)
    {
        if (!visiting || !UpgradesManager.IsHomeView)
        {
            visiting = false;
            return false;
        }

        visiting = false;
        return Tap(input, Hud.CanvasManager.Instance?.switchButton);
    }

    private bool NewLevelJustBuilt() => visits.NewLevelJustBuilt();

    private bool Visit(ScriptedInput input)
    {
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
