using Velmora.Engine.Input;

namespace Velmora.Engine.Hosting;

/// <summary>
/// Runs an application without a window on a fixed frame time: build a scene, step frames,
/// run for seconds of game time, feed input, read the log. Disposing it ends the application.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly ManualClockSource clock = new();

    public HeadlessHost(int width = 1080, int height = 1920, uint seed = 12345, double frameTime = 1.0 / 60.0, IInputSource? input = null, string? dataFolder = null,
        Func<DateTime>? utcClock = null)
    {
        FrameTime = frameTime;
        App = new Application(new ApplicationOptions
        {
            Clock = clock,
            Input = input,
            ScreenWidth = width,
            ScreenHeight = height,
            Seed = seed,
            DataFolder = dataFolder,
            UtcClock = utcClock,
        });
    }

    public Application App { get; }

    /// <summary>Real seconds that pass per frame.</summary>
    public double FrameTime { get; set; }

    public World World => App.World;

    public LogBuffer Log => App.Log;

    public IInputSource Input
    {
        get => App.Input;
        set => App.Input = value;
    }

    /// <summary>Registers a scene under <paramref name="name"/> and loads it now.</summary>
    public Scene LoadScene(string name, SceneBuilder build)
    {
        App.SceneManager.Register(name, build);
        App.SceneManager.LoadSceneImmediate(name);
        return App.World.ActiveScene;
    }

    /// <summary>Builds objects outside any scene builder, as one batch (all awake, then all enable).</summary>
    public void Build(Action build)
    {
        App.World.BeginBatch();
        try
        {
            build();
        }
        finally
        {
            App.World.EndBatch();
        }
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            clock.Advance(FrameTime);
            App.Frame();
        }
    }

    /// <summary>Steps frames until this many seconds of real time have passed.</summary>
    public void RunSeconds(double seconds) => Step((int)Math.Ceiling(seconds / FrameTime - 1e-9));

    /// <summary>Steps until the condition holds; false when it never did within the frame limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Step();
        }

        return condition();
    }

    public void Dispose() => App.Dispose();
}
