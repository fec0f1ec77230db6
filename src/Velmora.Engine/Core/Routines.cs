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

/// <summary>
/// A hold on one run of a routine, started on a behaviour; the run stops when the behaviour's
/// object is destroyed or deactivated. The engine reuses what a run is kept in once it is over,
/// and the handle remembers which run it was made for: once that run has ended it reads as not
/// running and <see cref="Stop"/> does nothing, whatever runs in its place now. Yield it from
/// another routine to wait for the run to end.
/// </summary>
public readonly struct Routine : IEquatable<Routine>
{
    private readonly RoutineRun? run;
    private readonly int generation;

    internal Routine(RoutineRun run)
    {
        this.run = run;
        generation = run.generation;
    }

    // The run while it is still this handle's.
    internal RoutineRun? Run => run != null && run.generation == generation ? run : null;

    public bool IsRunning => Run is { IsRunning: true };

    public void Stop() => Run?.Stop();

    public bool Equals(Routine other) => ReferenceEquals(run, other.run) && generation == other.generation;

    public override bool Equals(object? obj) => obj is Routine other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(run, generation);

    public static bool operator ==(Routine left, Routine right) => left.Equals(right);

    public static bool operator !=(Routine left, Routine right) => !left.Equals(right);
}

/// <summary>
/// A routine's body written as a class rather than an iterator method, so that one object runs
/// again and again without a new enumerator each time. It is <see cref="InUse"/> from the moment
/// it is started as a routine until that run is over and the engine has let go of it; start it
/// only when it is not.
/// </summary>
public abstract class RoutineSteps : IEnumerator
{
    public object? Current { get; protected set; }

    /// <summary>True while a run of it is under way or not yet let go of by the engine.</summary>
    public bool InUse { get; internal set; }

    public abstract bool MoveNext();

    public void Reset() => throw new NotSupportedException("Routine steps start over through their own set-up.");
}

/// <summary>One run of a routine: what it runs and waits for. Kept by the scheduler and reused for a later run once over.</summary>
internal sealed class RoutineRun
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
    internal RoutineSteps? steps;
    internal WaitKind kind;
    internal double deadline;
    internal int minFrame;
    internal WaitUntil? until;
    internal RoutineRun? waitingOn;
    internal List<RoutineRun>? parents;
    internal Behaviour owner = null!;
    internal int generation;

    // Set while the run is in the end-of-frame list, which it must leave before it is reused.
    internal bool inEndOfFrame;

    internal void Begin(Behaviour owner, IEnumerator body)
    {
        generation++;
        this.owner = owner;
        top = body;
        below?.Clear();
        steps = body as RoutineSteps;
        kind = WaitKind.None;
        deadline = 0;
        minFrame = 0;
        until = null;
        waitingOn = null;
        // A parent that waited on an earlier run that was stopped keeps waiting, as it would have.
        parents?.Clear();
        IsRunning = true;
    }

    /// <summary>Lets go of what the ended run held, before the run is reused.</summary>
    internal void Release()
    {
        if (steps != null)
            steps.InUse = false;
        steps = null;
        top = null;
        below?.Clear();
        until = null;
        waitingOn = null;
        parents?.Clear();
        owner = null!;
    }

    internal IEnumerator? Top => top;

    internal void Push(IEnumerator nested)
    {
        if (top != null)
            (below ??= new Stack<IEnumerator>()).Push(top);
        top = nested;
    }

    internal void Pop() => top = below is { Count: > 0 } ? below.Pop() : null;

    public bool IsRunning { get; internal set; }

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

/// <summary>Resumes routines at their points in the frame. A run that is over is kept for a later
/// start once it has left every list, so routines started over and over allocate nothing.</summary>
public sealed class RoutineScheduler
{
    private const double Epsilon = 1e-7;

    // Enough for the routines a busy scene ends in one frame; beyond that an ended run is dropped.
    private const int SpareLimit = 256;
    private readonly Application app;
    // Sized for a busy scene up front, so routines started in play do not grow them.
    private readonly List<RoutineRun> active = new(256);
    private readonly List<RoutineRun> endOfFrame = new(64);
    private readonly List<RoutineRun> endBuffer = new(64);
    private readonly Stack<RoutineRun> spare = new(SpareLimit);
    private bool inEndOfFrame;

    internal RoutineScheduler(Application app) => this.app = app;

    public int Count => active.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!owner.IsAlive)
            throw new InvalidOperationException($"Cannot start a routine on destroyed {owner.GetType().Name}.");
        if (!owner.gameObject.activeInHierarchy)
            throw new InvalidOperationException($"Cannot start a routine on {owner.name}: the object is inactive.");
        if (body is RoutineSteps { InUse: true })
            throw new InvalidOperationException($"Cannot start {body.GetType().Name} on {owner.name}: it is already in use by a routine.");
        var r = spare.Count > 0 ? spare.Pop() : new RoutineRun();
        r.Begin(owner, body);
        if (r.steps != null)
            r.steps.InUse = true;
        (owner.routines ??= new List<RoutineRun>(4)).Add(r);
        active.Add(r);
        var handle = new Routine(r);
        Advance(r);
        return handle;
    }

    /// <summary>Resumes routines waiting for the next frame, for seconds or for a condition.</summary>
    internal void RunFrame()
    {
        var frame = app.Clock.frameCount;
        var n = active.Count;
        for (var i = 0; i < n; i++)
        {
            var r = active[i];
            if (!r.IsRunning || r.kind == RoutineRun.WaitKind.EndOfFrame || r.kind == RoutineRun.WaitKind.Child)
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
                RoutineRun.WaitKind.NextFrame => true,
                RoutineRun.WaitKind.GameTime => app.Clock.timeAsDouble + Epsilon >= r.deadline,
                RoutineRun.WaitKind.RealTime => app.Clock.unscaledTimeAsDouble + Epsilon >= r.deadline,
                RoutineRun.WaitKind.Until => r.until!.Satisfied,
                _ => false,
            };
            if (ready)
                Advance(r);
        }

        RemoveEnded();
    }

    internal void RunEndOfFrame()
    {
        inEndOfFrame = true;
        endBuffer.Clear();
        endBuffer.AddRange(endOfFrame);
        endOfFrame.Clear();
        foreach (var r in endBuffer)
            r.inEndOfFrame = false;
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

        endBuffer.Clear();
        inEndOfFrame = false;
        RemoveEnded();
    }

    // Ended runs leave the active list in order; one no list holds any more is kept for reuse.
    private void RemoveEnded()
    {
        var write = 0;
        for (var i = 0; i < active.Count; i++)
        {
            var r = active[i];
            // One stopped while it waits for the end of the frame stays until it has left that list.
            if (r.IsRunning || r.inEndOfFrame)
            {
                active[write++] = r;
                continue;
            }

            r.Release();
            if (spare.Count < SpareLimit)
                spare.Push(r);
        }

        active.RemoveRange(write, active.Count - write);
    }

    private static bool OwnerLive(RoutineRun r) => r.owner.IsAlive && r.owner.gameObject.IsAlive && r.owner.gameObject.activeInHierarchy;

    private void Advance(RoutineRun r)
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
    private bool SetWait(RoutineRun r, object? current)
    {
        var frame = app.Clock.frameCount;
        r.minFrame = frame + 1;
        r.until = null;
        r.waitingOn = null;
        switch (current)
        {
            case null:
                r.kind = RoutineRun.WaitKind.NextFrame;
                return true;
            case WaitSeconds w:
                r.kind = w.realTime ? RoutineRun.WaitKind.RealTime : RoutineRun.WaitKind.GameTime;
                r.deadline = (w.realTime ? app.Clock.unscaledTimeAsDouble : app.Clock.timeAsDouble) + w.seconds;
                return true;
            case WaitEndOfFrame:
                r.kind = RoutineRun.WaitKind.EndOfFrame;
                endOfFrame.Add(r);
                r.inEndOfFrame = true;
                if (inEndOfFrame)
                    r.minFrame = frame + 1;
                return true;
            case WaitUntil u:
                r.kind = RoutineRun.WaitKind.Until;
                r.until = u;
                return true;
            case Routine handle:
                // A run already over (or reused since) is not waited for.
                if (handle.Run is not { IsRunning: true } child)
                    return false;
                r.kind = RoutineRun.WaitKind.Child;
                r.waitingOn = child;
                (child.parents ??= new List<RoutineRun>()).Add(r);
                return true;
            case IEnumerator nested:
                r.Push(nested);
                return false;
            default:
                r.kind = RoutineRun.WaitKind.NextFrame;
                return true;
        }
    }

    private void Finish(RoutineRun r)
    {
        if (r.parents is not { Count: > 0 } parents)
            return;
        // The list is taken out while the parents resume (a run that is over gains no more).
        r.parents = null;
        foreach (var p in parents)
        {
            if (p.IsRunning && p.waitingOn == r)
            {
                p.waitingOn = null;
                Advance(p);
            }
        }

        parents.Clear();
        r.parents ??= parents;
    }
}
