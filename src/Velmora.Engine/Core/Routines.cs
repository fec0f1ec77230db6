using System.Collections;

namespace Velmora.Engine;

/// <summary>What a routine can yield besides null (next frame) and another routine.</summary>
public abstract class YieldInstruction
{
}

/// <summary>Waits that routines yield. Seconds waits are cached per duration, so steady loops allocate nothing.</summary>
public static class Wait
{
    private static readonly WaitCache<WaitSeconds> seconds = new(s => new WaitSeconds(s, false));
    private static readonly WaitCache<WaitSeconds> realSeconds = new(s => new WaitSeconds(s, true));

    /// <summary>Resumes on the first frame at which this many seconds of game time have passed.</summary>
    public static WaitSeconds Seconds(float s) => seconds.Get(s);

    /// <summary>Resumes once this many real seconds have passed, whatever the time scale.</summary>
    public static WaitSeconds RealSeconds(float s) => realSeconds.Get(s);

    /// <summary>Resumes after this frame has been drawn.</summary>
    public static readonly WaitEndOfFrame EndOfFrame = new();

    /// <summary>Resumes on the first frame (after Update) at which the condition holds.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition, false);

    public static WaitUntil While(Func<bool> condition) => new(condition, true);

    private sealed class WaitCache<T>(Func<float, T> make)
        where T : class
    {
        private const int Limit = 512;
        private readonly Dictionary<float, T> items = new();

        public T Get(float s)
        {
            if (items.TryGetValue(s, out var w))
                return w;
            w = make(s);
            if (items.Count < Limit)
                items[s] = w;
            return w;
        }
    }
}

public sealed class WaitSeconds : YieldInstruction
{
    internal WaitSeconds(float seconds, bool realTime)
    {
        this.seconds = seconds;
        this.realTime = realTime;
    }

    public float seconds { get; }

    public bool realTime { get; }
}

public sealed class WaitEndOfFrame : YieldInstruction
{
    internal WaitEndOfFrame()
    {
    }
}

public sealed class WaitUntil : YieldInstruction
{
    internal WaitUntil(Func<bool> condition, bool invert)
    {
        Condition = condition;
        Invert = invert;
    }

    internal Func<bool> Condition { get; }

    internal bool Invert { get; }

    internal bool Satisfied => Condition() != Invert;
}

/// <summary>A running routine, started on a behaviour; it stops when the behaviour's object is destroyed or deactivated.</summary>
public sealed class Routine : YieldInstruction
{
    internal enum WaitKind
    {
        None,
        NextFrame,
        GameTime,
        RealTime,
        EndOfFrame,
        Until,
        Child,
    }

    // The enumerator running now, and the ones it was yielded from (made only for a nested one).
    private IEnumerator? top;
    private Stack<IEnumerator>? below;
    internal WaitKind kind;
    internal double deadline;
    internal int minFrame;
    internal WaitUntil? until;
    internal Routine? waitingOn;
    internal List<Routine>? parents;
    internal readonly Behaviour owner;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        this.owner = owner;
        top = body;
    }

    internal IEnumerator? Top => top;

    internal void Push(IEnumerator nested)
    {
        if (top != null)
            (below ??= new Stack<IEnumerator>()).Push(top);
        top = nested;
    }

    internal void Pop() => top = below is { Count: > 0 } ? below.Pop() : null;

    public bool IsRunning { get; internal set; } = true;

    public void Stop()
    {
        if (!IsRunning)
            return;
        IsRunning = false;
        top = null;
        below?.Clear();
        owner.routines?.Remove(this);
    }
}

/// <summary>Resumes routines at their points in the frame.</summary>
public sealed class RoutineScheduler
{
    private const double Epsilon = 1e-7;
    private readonly Application app;
    private readonly List<Routine> active = new();
    private readonly List<Routine> endOfFrame = new();
    private readonly List<Routine> endBuffer = new();
    private bool inEndOfFrame;

    internal RoutineScheduler(Application app) => this.app = app;

    public int Count => active.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        if (!owner.IsAlive)
            throw new InvalidOperationException($"Cannot start a routine on destroyed {owner.GetType().Name}.");
        if (!owner.gameObject.activeInHierarchy)
            throw new InvalidOperationException($"Cannot start a routine on {owner.name}: the object is inactive.");
        var r = new Routine(owner, body);
        (owner.routines ??= new List<Routine>()).Add(r);
        active.Add(r);
        Advance(r);
        return r;
    }

    /// <summary>Resumes routines waiting for the next frame, for seconds or for a condition.</summary>
    internal void RunFrame()
    {
        var frame = app.Clock.frameCount;
        var n = active.Count;
        for (var i = 0; i < n; i++)
        {
            var r = active[i];
            if (!r.IsRunning || r.kind == Routine.WaitKind.EndOfFrame || r.kind == Routine.WaitKind.Child)
                continue;
            if (!OwnerLive(r))
            {
                r.Stop();
                continue;
            }

            if (frame < r.minFrame)
                continue;
            var ready = r.kind switch
            {
                Routine.WaitKind.NextFrame => true,
                Routine.WaitKind.GameTime => app.Clock.timeAsDouble + Epsilon >= r.deadline,
                Routine.WaitKind.RealTime => app.Clock.unscaledTimeAsDouble + Epsilon >= r.deadline,
                Routine.WaitKind.Until => r.until!.Satisfied,
                _ => false,
            };
            if (ready)
                Advance(r);
        }

        active.RemoveAll(static r => !r.IsRunning);
    }

    internal void RunEndOfFrame()
    {
        inEndOfFrame = true;
        endBuffer.Clear();
        endBuffer.AddRange(endOfFrame);
        endOfFrame.Clear();
        foreach (var r in endBuffer)
        {
            if (!r.IsRunning)
                continue;
            if (!OwnerLive(r))
            {
                r.Stop();
                continue;
            }

            Advance(r);
        }

        inEndOfFrame = false;
        active.RemoveAll(static r => !r.IsRunning);
    }

    private static bool OwnerLive(Routine r) => r.owner.IsAlive && r.owner.gameObject.IsAlive && r.owner.gameObject.activeInHierarchy;

    private void Advance(Routine r)
    {
        while (r.IsRunning && r.Top is { } top)
        {
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch
            {
                r.Stop();
                Finish(r);
                throw;
            }

            if (!r.IsRunning)
                return;
            if (!moved)
            {
                r.Pop();
                continue;
            }

            if (SetWait(r, top.Current))
                return;
        }

        if (r.IsRunning)
        {
            r.IsRunning = false;
            r.owner.routines?.Remove(r);
        }

        Finish(r);
    }

    /// <summary>Records what the routine waits for; false when it continues at once (a nested enumerator).</summary>
    private bool SetWait(Routine r, object? current)
    {
        var frame = app.Clock.frameCount;
        r.minFrame = frame + 1;
        r.until = null;
        r.waitingOn = null;
        switch (current)
        {
            case null:
                r.kind = Routine.WaitKind.NextFrame;
                return true;
            case WaitSeconds w:
                r.kind = w.realTime ? Routine.WaitKind.RealTime : Routine.WaitKind.GameTime;
                r.deadline = (w.realTime ? app.Clock.unscaledTimeAsDouble : app.Clock.timeAsDouble) + w.seconds;
                return true;
            case WaitEndOfFrame:
                r.kind = Routine.WaitKind.EndOfFrame;
                endOfFrame.Add(r);
                if (inEndOfFrame)
                    r.minFrame = frame + 1;
                return true;
            case WaitUntil u:
                r.kind = Routine.WaitKind.Until;
                r.until = u;
                return true;
            case Routine child:
                if (!child.IsRunning)
                    return false;
                r.kind = Routine.WaitKind.Child;
                r.waitingOn = child;
                (child.parents ??= new List<Routine>()).Add(r);
                return true;
            case IEnumerator nested:
                r.Push(nested);
                return false;
            default:
                r.kind = Routine.WaitKind.NextFrame;
                return true;
        }
    }

    private void Finish(Routine r)
    {
        if (r.parents == null)
            return;
        var parents = r.parents;
        r.parents = null;
        foreach (var p in parents)
        {
            if (p.IsRunning && p.waitingOn == r)
            {
                p.waitingOn = null;
                Advance(p);
            }
        }
    }
}
