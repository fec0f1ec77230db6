using Velmora.Core;
using Velmora.Enemies;
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.UI;
using Velmora.Hud;
using Velmora.Hud.LevelEnd;
using Velmora.Hud.Widgets;
using Velmora.Scene;
using Velmora.Shell;
using Velmora.Tests.Core;

namespace Velmora.Tests.Shell;

/// <summary>The real game scene with a scripted pointer and keyboard, and the moves a player makes in the shell.</summary>
internal sealed class ShellScene : IDisposable
{
    /// <summary>Enough for a popup to open or close, on real time.</summary>
    public const double PopupSeconds = 0.3;

    /// <summary>Starts the scene, from <paramref name="stored"/> when given, in <paramref name="dataFolder"/> when given.</summary>
    public ShellScene(string? stored = null, string? dataFolder = null, int width = 1080, int height = 1920, Func<DateTime>? utcClock = null)
    {
        Host = utcClock is null
            ? GameScene.Prepare(dataFolder: dataFolder, width: width, height: height)
            : Register(new HeadlessHost(width, height, dataFolder: dataFolder, utcClock: utcClock));
        if (stored != null)
            Prefs.Store.SetString(DataManager.DefaultSaveKey, stored);
        VelmoraScene.Load(Host.App);
        Host.Input = Pointer;
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public ScriptedInput Pointer { get; } = new();

    public static PauseMenu Menu => PauseMenu.Instance ?? throw new InvalidOperationException("The scene has no pause menu.");

    public static Popup PopupNamed(string name) => GameObject.FindObjectsOfType<Popup>(true).Single(p => p.gameObject.name == name);

    public static ButtonLook Button(string name) => GameObject.FindObjectsOfType<ButtonLook>(true).Single(b => b.gameObject.name == name);

    public static T Named<T>(string name)
        where T : Component => GameObject.FindObjectsOfType<T>(true).Single(c => c.gameObject.name == name);

    public static string Title => Application.RequireCurrent().Display.Title;

    /// <summary>Clicks the middle of a button or a switch, as a player does, and lets what it opens finish opening.</summary>
    public void Click(string control) => Click(Named<Selectable>(control).gameObject);

    public void Click(GameObject target)
    {
        Pointer.Press(UiLayout.GetScreenCenter(target)).Idle(1).Release();
        Host.Step(3);
        Host.RunSeconds(PopupSeconds);
    }

    public void Press(Key key)
    {
        Pointer.PressKey(key);
        Host.Step();
        Host.RunSeconds(PopupSeconds);
    }

    /// <summary>Leaves the home view with the play button and waits for the camera to reach the play view.</summary>
    public void Play()
    {
        CanvasManager.Instance!.PlayButton();
        Host.RunSeconds(1);
    }

    /// <summary>One enemy of the level, made now by the spawner.</summary>
    public static Enemy SpawnEnemy()
    {
        var spawner = EnemySpawn.Instance!;
        var before = spawner.currentEnemys.Count;
        for (var tries = 0; tries < 20 && spawner.currentEnemys.Count == before; tries++)
            spawner.SpawnEnemyAtRandomPosition();
        Assert.True(spawner.currentEnemys.Count > before, "the spawner made no enemy");
        return spawner.currentEnemys[^1];
    }

    /// <summary>Kills the enemy with one hit of all its life.</summary>
    public static void Kill(Enemy enemy) => enemy.enemyLife!.TakeDamage(enemy.enemyLife.currentLife);

    /// <summary>Through the level end screen as a player goes: its button once it comes, then the level it loads in the reloaded scene.</summary>
    public void ContinueAfterTheEndScreen()
    {
        Assert.True(Host.StepUntil(() => LevelEndScreen.Instance is { AwaitingContinue: true }, 60 * 10), "the level end screen's button did not come");
        LevelEndScreen.Instance!.Continue();
        Assert.True(Host.StepUntil(() => LevelController.Instance is { buildingLevelAnimation: false }, 60 * 10), "the board was not rebuilt");
    }

    public void Dispose() => Host.Dispose();

    private static HeadlessHost Register(HeadlessHost host)
    {
        VelmoraScene.Register(host.App, GameScene.Data);
        return host;
    }
}
