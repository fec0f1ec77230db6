using System.Diagnostics;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Input;

namespace Velmora.Desktop;

/// <summary>
/// The engine's input source on the desktop: the window's primary pointer (the mouse's left
/// button and cursor, or a script's replay) is the engine's primary pointer and touch 0; further
/// touch points, where the platform gives them, are touches 1 and up; the right and middle
/// buttons are buttons 1 and 2; the wheel is the scroll delta; the keys the game reads are handed
/// over as they are pressed. Window pixels become game pixels through <see cref="GameViewport.WindowToGame"/> here
/// and nowhere else.
/// </summary>
public sealed class DesktopInput : IInputSource
{
    private PointerFrame pointer;
    private GameViewport viewport = GameViewport.Fit(WindowSize.Default.Width, WindowSize.Default.Height);
    private bool releaseNext;
    private readonly bool[] touchDown = new bool[InputState.MaxFingers];
    private readonly Vector2[] touchAt = new Vector2[InputState.MaxFingers];
    private readonly List<Key> keys = new(4);

    /// <summary>Hands over this frame's pointer (window pixels) and the game area it falls in.</summary>
    public void Feed(in PointerFrame frame, GameViewport area)
    {
        pointer = frame;
        viewport = area;
    }

    /// <summary>Reports <paramref name="key"/> pressed in this frame.</summary>
    public void PressKey(Key key) => keys.Add(key);

    /// <summary>Reports an extra touch point (1 and up; 0 is the primary pointer) in window pixels.</summary>
    public void SetTouch(int fingerId, bool down, Vector2 window)
    {
        if (fingerId < 1 || fingerId >= InputState.MaxFingers)
            return;
        touchDown[fingerId] = down;
        if (down)
            touchAt[fingerId] = window;
    }

    public void Sample(InputState state)
    {
        state.BeginFrame();
        bool held = pointer.Held;
        if (releaseNext)
        {
            // The second half of a tap seen within one frame: the release, now.
            held = false;
            releaseNext = false;
        }
        else if (pointer.Pressed && !pointer.Held)
        {
            // Pressed and released within one frame: held now, released in the next frame,
            // so neither edge is lost.
            held = true;
            releaseNext = true;
        }
        state.SetPrimaryPointer(held, viewport.WindowToGame(pointer.Position));
        state.SetOtherButtons(pointer.RightHeld, pointer.MiddleHeld);
        state.mouseScrollDelta = new Vector2(0, pointer.Wheel);
        for (int id = 1; id < InputState.MaxFingers; id++)
            state.SetFinger(id, touchDown[id], viewport.WindowToGame(touchAt[id]));
        foreach (var key in keys)
            state.PressKey(key);
        keys.Clear();
    }
}

/// <summary>Real time for the engine's clock: a monotonic timer, never the wall clock.</summary>
public sealed class StopwatchClockSource : IClockSource
{
    private readonly Stopwatch watch = Stopwatch.StartNew();

    public double Now => watch.Elapsed.TotalSeconds;
}

/// <summary>
/// The wall clock of a fixed-step run: simulated time, from when the stored record was last
/// written (or a fixed start for a new one), moving with the run's own clock. A seeded run then
/// writes the same record every time, and the next real start still measures the real time away.
/// </summary>
public sealed class SimulatedWallClock(IClockSource clock, Func<DateTime?> storedStart)
{
    /// <summary>Where the simulated time starts without a stored record.</summary>
    public static readonly DateTime FixedStart = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private DateTime? start;
    private double startedAt;

    /// <summary>The clock's reading; the first read fixes where it starts.</summary>
    public DateTime Read()
    {
        if (start is null)
        {
            start = storedStart() ?? FixedStart;
            startedAt = clock.Now;
        }

        return start.Value.AddSeconds(clock.Now - startedAt);
    }
}
