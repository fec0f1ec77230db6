namespace Velmora.Engine;

/// <summary>Where real time comes from: the desktop reads a monotonic timer, tests advance a manual clock.</summary>
public interface IClockSource
{
    /// <summary>Seconds since some fixed start, never decreasing.</summary>
    double Now { get; }
}

/// <summary>A clock that moves only when told to.</summary>
public sealed class ManualClockSource : IClockSource
{
    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0)
            throw new ArgumentOutOfRangeException(nameof(seconds), "Time does not run backwards.");
        Now += seconds;
    }
}

/// <summary>
/// The frame clock: snapshots real time once per frame and derives the scaled and unscaled
/// deltas, game time and the frame count. A long frame is clamped to <see cref="maximumDeltaTime"/>
/// so a stall never fires a burst of physics steps.
/// <para>Game time can also be held still by any number of holders (<see cref="Hold"/>): while
/// one holds it the scaled delta is 0 whatever <see cref="timeScale"/> says, so physics steps,
/// game-time waits and tweens stand, while real time, real-time waits and tweens run on. The
/// time scale is left alone, so a pause and whatever drives the scale never overwrite each other.</para>
/// </summary>
public sealed class FrameClock
{
    private readonly IClockSource source;
    private readonly List<object> holders = new();
    private double lastNow;
    private float scale = 1f;

    public FrameClock(IClockSource source)
    {
        this.source = source;
        lastNow = source.Now;
    }

    public float deltaTime => inFixedStep ? fixedDeltaTime : frameDelta;

    public float unscaledDeltaTime { get; private set; }

    public float smoothDeltaTime { get; private set; } = 1f / 60f;

    public float timeScale
    {
        get => scale;
        set
        {
            if (float.IsNaN(value) || value < 0)
                throw new ArgumentOutOfRangeException(nameof(value), "The time scale is a finite number of at least 0.");
            scale = value;
        }
    }

    public float fixedDeltaTime { get; set; } = 0.02f;

    public float maximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Frames per second the host aims for; -1 lets the host run as fast as it can.</summary>
    public int targetFrameRate { get; set; } = 60;

    public float time => (float)timeAsDouble;

    public double timeAsDouble { get; private set; }

    public float unscaledTime => (float)unscaledTimeAsDouble;

    public double unscaledTimeAsDouble { get; private set; }

    public float fixedTime => (float)fixedTimeAsDouble;

    public double fixedTimeAsDouble { get; internal set; }

    public int frameCount { get; private set; }

    public bool inFixedStep { get; internal set; }

    /// <summary>True while anything holds game time still; from the next frame on its delta is 0.</summary>
    public bool paused => holders.Count > 0;

    /// <summary>Holds game time still until <paramref name="holder"/> lets go; holding twice is holding once.</summary>
    public void Hold(object holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        if (!holders.Contains(holder))
            holders.Add(holder);
    }

    /// <summary>Lets go of game time; it runs again once no holder is left. False when <paramref name="holder"/> held nothing.</summary>
    public bool Release(object holder) => holders.Remove(holder);

    /// <summary>True while <paramref name="holder"/> holds game time.</summary>
    public bool IsHeldBy(object holder) => holders.Contains(holder);

    private float frameDelta;

    /// <summary>Reads the source and advances to a new frame; returns the scaled delta.</summary>
    internal float BeginFrame()
    {
        var now = source.Now;
        var real = Math.Max(0, now - lastNow);
        lastNow = now;
        var clamped = (float)Math.Min(real, maximumDeltaTime);
        unscaledDeltaTime = clamped;
        frameDelta = paused ? 0f : clamped * scale;
        unscaledTimeAsDouble += clamped;
        timeAsDouble += frameDelta;
        smoothDeltaTime += (frameDelta - smoothDeltaTime) * 0.2f;
        frameCount++;
        return frameDelta;
    }
}

/// <summary>The running application's clock, read the way game code reads time.</summary>
public static class Time
{
    private static FrameClock Clock => Application.RequireCurrent().Clock;

    public static float deltaTime => Clock.deltaTime;

    public static float unscaledDeltaTime => Clock.unscaledDeltaTime;

    public static float smoothDeltaTime => Clock.smoothDeltaTime;

    public static float timeScale
    {
        get => Clock.timeScale;
        set => Clock.timeScale = value;
    }

    public static float fixedDeltaTime
    {
        get => Clock.fixedDeltaTime;
        set => Clock.fixedDeltaTime = value;
    }

    public static float maximumDeltaTime
    {
        get => Clock.maximumDeltaTime;
        set => Clock.maximumDeltaTime = value;
    }

    public static int targetFrameRate
    {
        get => Clock.targetFrameRate;
        set => Clock.targetFrameRate = value;
    }

    public static float time => Clock.time;

    public static double timeAsDouble => Clock.timeAsDouble;

    public static float unscaledTime => Clock.unscaledTime;

    public static double unscaledTimeAsDouble => Clock.unscaledTimeAsDouble;

    public static float fixedTime => Clock.fixedTime;

    public static int frameCount => Clock.frameCount;

    /// <summary>True while game time is held still (see <see cref="FrameClock.Hold"/>).</summary>
    public static bool paused => Clock.paused;

    /// <summary>Wall-clock time in UTC, for records that a person reads (an event log) and for what is measured across runs (time spent away), never for game timing.</summary>
    public static DateTime utcNow => Application.RequireCurrent().UtcNow;
}
