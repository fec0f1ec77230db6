using Velmora.Engine.Input;
using Velmora.Engine.UI;

namespace Velmora.Bots;

/// <summary>
/// What the built-in player's errands on the home view share: noticing that a new level's board
/// is up (every level's end reloads the scene, so a new level controller means a new level), the
/// swing there with the camera switch, and a tap on an interface element as a player makes it.
/// </summary>
public sealed class HomeVisits
{
    private Core.LevelController? lastLevels;
    private bool visitDue;

    /// <summary>True once, when the board of a level after the first one seen is up.</summary>
    public bool NewLevelJustBuilt()
    {
        var levels = Core.LevelController.Instance;
        if (levels != null && !ReferenceEquals(levels, lastLevels))
        {
            visitDue = lastLevels != null;
            lastLevels = levels;
        }

        if (!visitDue || levels is not { buildingLevelAnimation: false })
            return false;
        visitDue = false;
        return true;
    }

    /// <summary>Taps the camera switch and waits out the swing to the home view; false when the switch is not there.</summary>
    public static bool SwingToHome(ScriptedInput input, int framesAfterTap)
    {
        if (!Tap(input, Hud.CanvasManager.Instance?.switchButton, framesAfterTap))
            return false;
        input.Idle((int)MathF.Ceiling(Cameras.CameraController.ThirdPersonDuration * 60f) + 4);
        return true;
    }

    /// <summary>Moves to the middle of <paramref name="target"/>, presses and releases; false when it is not on screen.</summary>
    public static bool Tap(ScriptedInput input, Engine.GameObject? target, int framesAfterTap)
    {
        if (target == null || !target.activeInHierarchy)
            return false;
        var at = UiLayout.GetScreenCenter(target);
        input.MoveTo(at).Press(at).Idle(1).Release().Idle(framesAfterTap);
        return true;
    }
}
