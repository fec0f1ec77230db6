using System.Numerics;
using Velmora.Board;
using Velmora.Cameras;
using Velmora.Core;
using Velmora.Data;
using Velmora.Economy;
using Velmora.Enemies;
using Velmora.Engine;
using Velmora.Engine.Cameras;
using Velmora.Hud;
using Velmora.Scene.Templates;

namespace Velmora.Scene;

/// <summary>
/// Builds the game scene "Velmora" in code, one step per subsystem. A scene reload runs the
/// builder again, from the data already read.
/// </summary>
public static class VelmoraScene
{
    public const string Name = "Velmora";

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

    /// <summary>Every file is read before any object exists, so a broken one stops the start with nothing built.</summary>
    private static void ReadData(DataLoader data)
    {
        data.Get(PaletteFile.Instance);
        data.Get(AnimationCurvesFile.Instance);
        data.Get(HudTextsFile.Instance);
        data.Get(BoardFile.Instance);
        var levels = data.Get(LevelsFile.Instance);
        EnemyTemplates.ReadData(data);
        // Blocked spawn indices are checked against the spawn point layout, across the two files.
        if (LevelsFile.CheckBlocks(levels, data.Get(SpawnPointsFile.Instance)) is { } blockError)
            throw new DataException(blockError);
    }

    // The scene manager builds inside one batch of the world: when the builder returns, the
    // objects awake in the order they were created (each root with its children), and only
    // then are any of them enabled. The steps below therefore run the creation steps in this
    // order. The save owner is a root created last, so every listener of its loaded
    // notification, wherever it sits in the scene, has subscribed by the time it loads and
    // raises it. Add a subsystem's step above AddSaveOwner.
    private static void Build(SceneContext scene, Action<SceneContext>? loadedListeners)
    {
        AddMainCamera(scene);
        EnvironmentTemplates.AddEnvironment(scene);
        AddApplicationSetup(scene);
        AddLibrary(scene);
        AddAnimationCurves(scene);
        CameraRig.AddCameraController(scene);
        HudTemplates.AddHud(scene);
        NoticeTemplates.AddNotices(scene);
        AudioTemplates.AddAudio(scene);

        // Listeners of DataManager.OnLoaded, in the order their callbacks must run: the
        // currency manager, the game manager, then the level controller.
        AddCurrencies(scene);
        EnemyTemplates.AddEnemies(scene);
        BoardTemplates.AddBoard(scene);
        loadedListeners?.Invoke(scene);

        AddSaveOwner(scene);
    }

    /// <summary>The main camera in its home pose, above and behind the board, looking down at it.</summary>
    private static void AddMainCamera(SceneContext scene)
    {
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        go.transform.position = new Vector3(0f, 14f, -11f);
        go.transform.rotation = MathEx.Euler(52f, 0f, 0f);
        scene.MainCamera = go.AddComponent<Camera>(camera =>
        {
            camera.fieldOfView = 60f;
            camera.backgroundColor = EnvironmentTemplates.SkyColor;
        });
    }

    private static void AddApplicationSetup(SceneContext scene)
    {
        var go = new GameObject("ApplicationSetup");
        scene.ApplicationSetup = go.AddComponent<ApplicationSetup>(setup => setup.mainCamera = scene.MainCamera);
    }

    private static void AddLibrary(SceneContext scene)
    {
        var go = new GameObject("Library");
        var palette = scene.Data.Get(PaletteFile.Instance);
        scene.Library = go.AddComponent<Library>(library => library.Apply(palette));
    }

    private static void AddAnimationCurves(SceneContext scene)
    {
        var go = new GameObject("AnimationCurves");
        var curves = scene.Data.Get(AnimationCurvesFile.Instance);
        scene.AnimationCurves = go.AddComponent<AnimationCurves>(c => c.Apply(curves));
    }

    /// <summary>The live money and diamonds, copied from the record when it has loaded.</summary>
    private static void AddCurrencies(SceneContext scene) => new GameObject("ConsumableManager").AddComponent<ConsumableManager>();

    private static void AddSaveOwner(SceneContext scene)
    {
        var go = new GameObject("DataManager");
        scene.DataManager = go.AddComponent<DataManager>();
    }
}
