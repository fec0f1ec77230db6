using System.Numerics;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;

namespace Velmora.Engine;

public sealed class ApplicationOptions
{
    public IClockSource? Clock { get; init; }

    public IInputSource? Input { get; init; }

    public int ScreenWidth { get; init; } = 1080;

    public int ScreenHeight { get; init; } = 1920;

    /// <summary>Seeds every random draw of the run.</summary>
    public uint Seed { get; init; } = 12345;

    /// <summary>Folder of the preference store and other per-player files; null keeps everything in memory.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The wall clock in UTC; the system's by default, a fixed one in tests.</summary>
    public Func<DateTime>? UtcClock { get; init; }
}

/// <summary>
/// The running game: it owns the clock, the scenes and their objects, the input source, the
/// log and every piece of process-wide state (singleton slots, class-wide notifications and
/// flags, see <see cref="AppStatic{T}"/>). One application runs at a time; a new one starts
/// with all of it fresh.
/// </summary>
public sealed class Application : IDisposable
{
    private static Application? current;
    private object?[] statics = new object?[64];
    private bool quitSent;

    public Application(ApplicationOptions? options = null)
    {
        options ??= new ApplicationOptions();
        if (current != null && !current.IsDisposed)
            throw new InvalidOperationException("An application is already running; dispose it first.");
        current = this;
        Options = options;
        ClockSource = options.Clock ?? new ManualClockSource();
        Clock = new FrameClock(ClockSource);
        Input = options.Input ?? new NoInput();
        InputState = new InputState();
        ScreenSize = new Vector2(options.ScreenWidth, options.ScreenHeight);
        World = new World(this);
        SceneManager = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        Physics = new PhysicsWorld();
        Tweens = new TweenRunner();
        Random = new GameRandom(options.Seed);
        Ui = new UiSystem(this);
    }

    /// <summary>The running application, if any.</summary>
    public static Application? Current => current is { IsDisposed: false } ? current : null;

    public static Application RequireCurrent() =>
        Current ?? throw new InvalidOperationException("No application is running: create an Application (or a HeadlessHost) first.");

    public ApplicationOptions Options { get; }

    public IClockSource ClockSource { get; }

    public FrameClock Clock { get; }

    public IInputSource Input { get; set; }

    public InputState InputState { get; }

    public World World { get; }

    public SceneManager SceneManager { get; }

    public RoutineScheduler Routines { get; }

    public PhysicsWorld Physics { get; }

    public TweenRunner Tweens { get; }

    /// <summary>Canvases, the pointer-over-UI test and clicks; fed right after input is sampled.</summary>
    public UiSystem Ui { get; }

    public GameRandom Random { get; }

    public LogBuffer Log { get; } = new();

    /// <summary>Pixels of the game area: the desktop window's, or a chosen size in tests.</summary>
    public Vector2 ScreenSize { get; set; }

    public bool IsDisposed { get; private set; }

    public bool HasFocus { get; private set; } = true;

    /// <summary>Set by game code that asks the host to close (the host then sends quit).</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Hook for the backend: draws the frame between tweens and end-of-frame routines.</summary>
    public Action? Render { get; set; }

    /// <summary>The window the game is shown in (its title, fullscreen); a stand-in that only remembers them without a window.</summary>
    public IDisplay Display { get; set; } = new HeadlessDisplay();

    /// <summary>Wall-clock time in UTC (see <see cref="ApplicationOptions.UtcClock"/>).</summary>
    public DateTime UtcNow => (Options.UtcClock ?? SystemUtc)();

    private static DateTime SystemUtc() => DateTime.UtcNow;

    internal object GetStatic(IAppStatic key)
    {
        var i = key.Index;
        if (i >= statics.Length)
            Array.Resize(ref statics, Math.Max(i + 1, statics.Length * 2));
        return statics[i] ??= key.Create();
    }

    /// <summary>Runs one frame in the engine's order; real time comes from the clock source.</summary>
    public void Frame()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        SceneManager.ProcessPending();
        var dt = Clock.BeginFrame();
        Input.Sample(InputState);
        Ui.ProcessInput(InputState);
        World.RunStarts();

        // Fixed steps follow game time, so a time scale of 0 stops physics.
        accumulator += dt;
        var fixedDt = Clock.fixedDeltaTime;
        var steps = 0;
        while (accumulator + 1e-9 >= fixedDt && steps < MaxFixedStepsPerFrame)
        {
            accumulator -= fixedDt;
            steps++;
            Clock.inFixedStep = true;
            try
            {
                Clock.fixedTimeAsDouble += fixedDt;
                World.RunFixedUpdate();
                Physics.Step(fixedDt);
            }
            finally
            {
                Clock.inFixedStep = false;
            }

            World.RunStarts();
        }

        if (steps == MaxFixedStepsPerFrame)
            accumulator = 0;

        World.RunUpdate();
        Routines.RunFrame();
        World.RunLateUpdate();
        Tweens.Update(Clock.deltaTime, Clock.unscaledDeltaTime);
        Render?.Invoke();
        Routines.RunEndOfFrame();
        World.RunDestructions();
    }

    private const int MaxFixedStepsPerFrame = 20;
    private double accumulator;

    /// <summary>Tells every live behaviour that the window gained or lost focus.</summary>
    public void SendFocus(bool hasFocus)
    {
        HasFocus = hasFocus;
        World.Broadcast(b => b.OnApplicationFocus(hasFocus));
    }

    /// <summary>Tells every live behaviour that the game is closing (once).</summary>
    public void SendQuit()
    {
        if (quitSent)
            return;
        quitSent = true;
        World.Broadcast(static b => b.OnApplicationQuit());
    }

    public void RequestQuit() => QuitRequested = true;

    public void Dispose()
    {
        if (IsDisposed)
            return;
        IsDisposed = true;
        if (current == this)
            current = null;
    }
}
