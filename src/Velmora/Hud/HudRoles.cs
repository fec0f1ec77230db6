namespace Velmora.Hud;

// What the HUD asks of managers that other subsystems build. Each manager implements its role
// and is found with Singletons.Find; while no object plays a role the HUD does without it.

/// <summary>The tutorial's say over the play button.</summary>
public interface ITutorialPlayGate
{
    /// <summary>True while a tutorial step runs.</summary>
    bool IsDuringTutorial { get; }

    /// <summary>True when the running step's current sub-step lets the player use the play button.</summary>
    bool CanHitPlayButton { get; }
}

/// <summary>The level controller's running level number.</summary>
public interface IRunningLevel
{
    /// <summary>The 0-based number of the level being played across passes; the HUD shows it plus one.</summary>
    int CurrentLevelAfterLoop();
}

/// <summary>The game manager's flags the HUD's buttons read and set.</summary>
public interface IHudGameFlags
{
    /// <summary>Set once the play button has been pressed; the tutorial reads it.</summary>
    bool buttonPlayHit { get; set; }

    /// <summary>Authored; nothing changes it.</summary>
    bool isFocusOnPool { get; }
}
