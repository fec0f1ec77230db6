using System.Numerics;

namespace Velmora.Engine.Input;

/// <summary>
/// Input played from a queue of frames, for tests and bots. Every call queues whole frames;
/// each sampled frame takes the next one. When the queue is empty the pointer and fingers stay
/// as the last frame left them (a press with no release stays held), so idling is the default.
/// Finger 0 is the primary pointer; a pinch adds finger 1.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Step> steps = new();
    private Step current;

    /// <summary>True when every queued frame has been sampled.</summary>
    public bool IsIdle => steps.Count == 0;

    /// <summary>Frames still queued.</summary>
    public int PendingFrames => steps.Count;

    /// <summary>Where the pointer is after the queued frames; the start point of the next call.</summary>
    public Vector2 Position => last.primary;

    private Step last;

    /// <summary>One frame: the pointer goes down at <paramref name="at"/> (button 0, the primary pointer; 1 the right button, 2 the middle one).</summary>
    public ScriptedInput Press(Vector2 at, int button = 0)
    {
        var s = Carry();
        if (button == 0)
            s.primaryDown = true;
        else
            s.otherButtons |= 1 << button;
        s.primary = at;
        return Queue(s);
    }

    /// <summary>One frame: the pointer moves to <paramref name="to"/> (held or not, as it was).</summary>
    public ScriptedInput MoveTo(Vector2 to)
    {
        var s = Carry();
        s.primary = to;
        return Queue(s);
    }

    /// <summary>One frame: the pointer (and a second finger, if any) lifts where it is; with a <paramref name="button"/> other than 0, that button alone.</summary>
    public ScriptedInput Release(int button = 0)
    {
        var s = Carry();
        if (button != 0)
        {
            s.otherButtons &= ~(1 << button);
            return Queue(s);
        }

        s.primaryDown = false;
        s.secondDown = false;
        return Queue(s);
    }

    /// <summary>Presses at the first point, moves through the others over <paramref name="framesPerSegment"/>
    /// frames each (evenly spaced, landing on every point), then releases at the last: 1 + segments × frames + 1 frames.</summary>
    public ScriptedInput Drag(Vector2[] points, int framesPerSegment)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Length == 0)
            throw new ArgumentException("A drag needs at least one point.", nameof(points));
        ArgumentOutOfRangeException.ThrowIfLessThan(framesPerSegment, 1);
        Press(points[0]);
        for (var i = 1; i < points.Length; i++)
        {
            var from = points[i - 1];
            for (var f = 1; f <= framesPerSegment; f++)
                MoveTo(Vector2.Lerp(from, points[i], f / (float)framesPerSegment));
        }

        return Release();
    }

    /// <inheritdoc cref="Drag(Vector2[], int)"/>
    public ScriptedInput Drag(int framesPerSegment, params Vector2[] points) => Drag(points, framesPerSegment);

    /// <summary>Two fingers on a horizontal line through <paramref name="center"/>: both go down
    /// <paramref name="startDistance"/> apart, spread or close evenly to <paramref name="endDistance"/>
    /// over <paramref name="frames"/> frames, then the second finger lifts and, a frame later, the
    /// first (real fingers seldom leave in the same frame): frames + 3 frames in all.</summary>
    public ScriptedInput Pinch(Vector2 center, float startDistance, float endDistance, int frames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        var s = Carry();
        SetPinch(ref s, center, startDistance);
        Queue(s);
        for (var f = 1; f <= frames; f++)
        {
            s = Carry();
            SetPinch(ref s, center, startDistance + ((endDistance - startDistance) * f / frames));
            Queue(s);
        }

        s = Carry();
        s.secondDown = false;
        Queue(s);
        return Release();
    }

    /// <summary>One frame of wheel movement (positive scrolls up).</summary>
    public ScriptedInput Scroll(float amount)
    {
        var s = Carry();
        s.scroll = amount;
        return Queue(s);
    }

    /// <summary>One frame in which <paramref name="key"/> is pressed (the pointer stays as it was).</summary>
    public ScriptedInput PressKey(Key key)
    {
        var s = Carry();
        s.key = key;
        return Queue(s);
    }

    /// <summary>Frames with nothing new: held fingers stay where they are.</summary>
    public ScriptedInput Idle(int frames)
    {
        for (var i = 0; i < frames; i++)
            Queue(Carry());
        return this;
    }

    /// <summary>Drops every queued frame (the pointer stays as it is now).</summary>
    public void Clear()
    {
        steps.Clear();
        last = current;
        last.scroll = 0;
        last.key = null;
    }

    public void Sample(InputState state)
    {
        if (steps.Count > 0)
        {
            current = steps.Dequeue();
        }
        else
        {
            current.scroll = 0;
            current.key = null;
        }

        state.BeginFrame();
        state.SetPrimaryPointer(current.primaryDown, current.primary);
        state.SetOtherButtons((current.otherButtons & 2) != 0, (current.otherButtons & 4) != 0);
        state.SetFinger(1, current.secondDown, current.second);
        if (current.scroll != 0)
            state.mouseScrollDelta = new Vector2(0f, current.scroll);
        if (current.key is { } key)
            state.PressKey(key);
    }

    private static void SetPinch(ref Step s, Vector2 center, float distance)
    {
        var half = new Vector2(distance / 2f, 0f);
        s.primaryDown = true;
        s.primary = center - half;
        s.secondDown = true;
        s.second = center + half;
    }

    private Step Carry()
    {
        var s = last;
        s.scroll = 0;
        s.key = null;
        return s;
    }

    private ScriptedInput Queue(Step s)
    {
        steps.Enqueue(s);
        last = s;
        return this;
    }

    private struct Step
    {
        public bool primaryDown;
        public Vector2 primary;
        public bool secondDown;
        public Vector2 second;
        public float scroll;
        public int otherButtons;
        public Key? key;
    }
}
