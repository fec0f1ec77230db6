using Velmora.Engine;

namespace Velmora.Shell;

/// <summary>Why game time is held still; each reason holds and lets go on its own.</summary>
public enum PauseReason
{
    /// <summary>The pause menu, or a screen opened from it or from the HUD.</summary>
    Menu,

    /// <summary>The camera switch shows the home view.</summary>
    HomeView,

    /// <summary>A dialog that asks the player something (the review prompt).</summary>
    Dialog,

    /// <summary>The "3, 2, 1" after a resume.</summary>
    Countdown,

    /// <summary>The temple's perks screen.</summary>
    Perks,

    /// <summary>A boost offer, its video or the welcome back: the level waits while the player decides.</summary>
    Offer,
}

/// <summary>
/// The game's one pause: every reason holds the engine clock (see <see cref="FrameClock.Hold"/>),
/// so enemies, the spawner, the fail timer, volleys and game-time tweens and routines all stand
/// while any reason holds, and real-time tweens and routines (menus, the camera's swing, notices)
/// run on. The time scale is never touched, so the big hit-stop and the tutorial keep theirs.
/// </summary>
public static class GamePause
{
    private static FrameClock Clock => Application.RequireCurrent().Clock;

    /// <summary>True while any reason holds game time.</summary>
    public static bool IsPaused => Application.Current is { } app && app.Clock.paused;

    public static bool IsHeld(PauseReason reason) => Clock.IsHeldBy(reason);

    public static void Hold(PauseReason reason) => Clock.Hold(reason);

    public static void Release(PauseReason reason) => Clock.Release(reason);

    /// <summary>Holds or lets go.</summary>
    public static void Set(PauseReason reason, bool held)
    {
        if (held)
            Hold(reason);
        else
            Release(reason);
    }
}
