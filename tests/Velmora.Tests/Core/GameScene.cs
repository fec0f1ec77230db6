using Velmora.Core;
using Velmora.Data;
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Scene;

namespace Velmora.Tests.Core;

/// <summary>Starts the real game scene on a headless host.</summary>
internal static class GameScene
{
    public static DataLoader Data { get; } = DataLoader.FromDefaultFolder();

    /// <summary>What the wall clock reads in a game test that gives none: the same instant in every run, so saves read the same.</summary>
    public static readonly DateTime TestNow = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>A host with the scene registered but not built yet, so a test can put a stored record in place first.</summary>
    public static HeadlessHost Prepare(Action<SceneContext>? loadedListeners = null, string? dataFolder = null, int width = 1080, int height = 1920,
        Func<DateTime>? utcClock = null)
    {
        var host = new HeadlessHost(width, height, dataFolder: dataFolder, utcClock: utcClock ?? (static () => TestNow));
        VelmoraScene.Register(host.App, Data, loadedListeners);
        return host;
    }

    public static HeadlessHost Start(Action<SceneContext>? loadedListeners = null, string? dataFolder = null, int width = 1080, int height = 1920,
        Func<DateTime>? utcClock = null)
    {
        var host = Prepare(loadedListeners, dataFolder, width, height, utcClock);
        VelmoraScene.Load(host.App);
        return host;
    }

    /// <summary>Starts with this text already stored under "SaveData".</summary>
    public static HeadlessHost StartWithStored(string storedText, Action<SceneContext>? loadedListeners = null, Func<DateTime>? utcClock = null)
    {
        var host = Prepare(loadedListeners, utcClock: utcClock);
        Prefs.Store.SetString("SaveData", storedText);
        VelmoraScene.Load(host.App);
        return host;
    }

    public static DataManager Save => DataManager.Instance ?? throw new InvalidOperationException("The scene has no save owner.");

    public static string? Stored => Prefs.Store.HasKey("SaveData") ? Prefs.Store.GetString("SaveData") : null;

    public static int LogCount(this HeadlessHost host, string message) => host.Log.Entries.Count(e => e.Message == message);

    /// <summary>Steps this many seconds and returns the notice texts the player saw on screen, in order.</summary>
    public static List<string> NoticesSeen(this HeadlessHost host, double seconds)
    {
        var seen = new List<string>();
        var frames = (int)Math.Ceiling(seconds / host.FrameTime);
        for (var i = 0; i < frames; i++)
        {
            host.Step();
            var panel = GameObject.FindObjectOfType<Velmora.Hud.NoticePanel>();
            if (panel?.text is { } text && Engine.UI.CanvasGroup.EffectiveAlpha(text.gameObject) > 0.5f && (seen.Count == 0 || seen[^1] != text.text))
                seen.Add(text.text);
        }

        return seen;
    }

    public static GameObject AddObject<T>(Action<T>? init = null)
        where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name);
        if (init == null)
            go.AddComponent<T>();
        else
            go.AddComponent(init);
        return go;
    }
}
