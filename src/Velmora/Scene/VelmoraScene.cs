using Velmora.Core;
using Velmora.Data;
using Velmora.Engine;
using Velmora.Scene.Steps;

namespace Velmora.Scene;

/// <summary>
/// Builds the game scene "Velmora" in code, one step per subsystem, from one ordered list. A
/// scene reload runs the steps again, from the data already read.
/// </summary>
public static class VelmoraScene
{
    public const string Name = "Velmora";

    /// <summary>The save owner's step, always the last of <see cref="Steps"/>.</summary>
    public static readonly SceneStep SaveOwner = new("Save owner", SaveOwnerStep.Build);

    // The scene manager builds inside one batch of the world: when the steps are done, the
    // objects awake in the order they were made, and only then are any of them enabled. So the
    // order of this list is the order of the creation steps, and a step's objects may rely on
    // everything a step above it made.
    /// <summary>The steps of the game scene, in the order they run. A new subsystem adds its step here.</summary>
    public static readonly IReadOnlyList<SceneStep> Steps =
    [
        // The main camera and the shared services (screen fit, palette, easing curves): every step after reads them.
        new("Core", CoreStep.Build),

        // The outside services: the analytics manager wakes before anything can send it an event.
        new("Services", ServicesStep.Build),

        // Static decor from data only: it needs nothing above and nothing below needs it.
        new("Decor", DecorStep.Build),

        // The camera rig, on the main camera: the HUD's buttons and the level flow move it.
        new("Camera", CameraStep.Build),

        // The player's hands on the camera and the world, on the rig the step above made.
        new("Camera input", CameraInputStep.Build),

        // The world's small motions: they hear the camera controller's zoom, so they come after it.
        new("Scenery", SceneryStep.Build),

        // The HUD; its canvas becomes the main canvas that the steps below hang their texts and screens under.
        new("HUD", HudStep.Build),

        // The audio manager: it wakes before the save owner, since the first board is planted while
        // the record loads and its sounds must find the sources still off.
        new("Audio", AudioStep.Build),

        // The notice panel, on its own canvas over the HUD: it shows what goes wrong with the save.
        new("Notices", NoticesStep.Build),

        // The loading overlay and the level end screen: screens over the HUD that survive reloads
        // (the copies a reload builds discard themselves as they awake). The level controller
        // below reads whether the end screen is open when the record loads.
        new("Loading screen", LoadingScreenStep.Build),
        new("Level end screen", LevelEndStep.Build),
        // The pause menu and its screens on the popup canvas, the review dialog and the statistics;
        // it hands the player's volumes to the audio manager before that starts.
        new("Shell", ShellStep.Build),

        // From here to the board, the listeners of the save owner's loaded notification, in the
        // order they must hear it: first the currencies, which copy money and diamonds ...
        new("Economy", EconomyStep.Build),

        // ... then the game manager ...
        new("Game manager", GameManagerStep.Build),

        // (the spawner drives the HUD's progress bar, and the level the board loads starts its waves on it) ...
        new("Enemies", EnemiesStep.Build),

        // (the world texts listen to kills; the money texts sit beside the HUD's money) ...
        new("Feedback", FeedbackStep.Build),

        // (the upgradables: their levels set the board's build speed, the magazine and the fail
        // countdown before the stored level is built) ...
        new("Upgrades", UpgradesStep.Build),

        // (the prestige system counts every gain from the first, and the perks manager registers
        // the gains bonus with the gains path; the perks screen fades the upgrade panel above) ...
        new("Prestige", PrestigeStep.Build),

        // (the missions: their load wants the upgrades' levels, and the popup's cards made first) ...
        new("Missions", MissionsStep.Build),

        // ... and last the board with the level controller, which loads the stored level.
        new("Board", BoardStep.Build),

        // The boosts and the pay for time away: they hear the time away, which the save owner
        // raises after its loaded notification; their flying offers and timer go over the HUD.
        new("Boosts", BoostsStep.Build),

        // The tutorial points at the board's tiles and the HUD's buttons, and draws over both and
        // over the popups; it hears the save owner's first frame, not its loaded notification.
        new("Tutorial", TutorialSceneStep.Build),

        // Last of all: its creation step loads the record and raises the loaded notification,
        // which every listener above has subscribed to by then.
        SaveOwner,
    ];

    /// <summary>
    /// Reads and checks every data file the scene uses, then registers the builder as the
    /// application's first scene (build index 0). <paramref name="loadedListeners"/> adds objects
    /// among the listeners of <see cref="DataManager.OnLoaded"/>, after the game's own.
    /// </summary>
    /// <exception cref="DataException">A data file is broken; nothing is registered.</exception>
    public static int Register(Application app, DataLoader data, Action<SceneContext>? loadedListeners = null)
    {
        ReadData(data);
        var index = app.SceneManager.Register(Name, scene => Build(new SceneContext(scene, data), loadedListeners));
        if (index != 0)
            throw new InvalidOperationException($"The scene \"{Name}\" must be the first one registered; it got build index {index}.");
        return index;
    }

    /// <summary>Builds the scene now (the host's start, and tests).</summary>
    public static void Load(Application app) => app.SceneManager.LoadSceneImmediate(Name);

    /// <summary>Every file of the catalogue is read before any object exists, so a broken one stops the start with nothing built.</summary>
    private static void ReadData(DataLoader data) => GameData.Catalogue.LoadAll(data);

    private static void Build(SceneContext scene, Action<SceneContext>? loadedListeners)
    {
        foreach (var step in Steps)
        {
            // Objects a caller adds join the loaded notification's listeners after the game's own.
            if (ReferenceEquals(step, SaveOwner))
                loadedListeners?.Invoke(scene);
            step.Build(scene);
        }
    }
}
