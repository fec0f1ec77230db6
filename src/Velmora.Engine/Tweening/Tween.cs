using System.Numerics;

namespace Velmora.Engine.Tweening;

/// <summary>How a tween with several loops plays each loop after the first.</summary>
public enum LoopType
{
    /// <summary>Every loop plays from the start value to the end value.</summary>
    Restart,

    /// <summary>Odd loops play backwards, from the end value to the start value.</summary>
    Yoyo,

    /// <summary>Every loop starts where the last one ended and moves by the same change.</summary>
    Incremental,
}

/// <summary>
/// An animation of a value over time: a delay, then one or more loops of <see cref="Duration(bool)"/>
/// seconds each, on game time or (with <c>SetUpdate(true)</c>) on real time. A tween starts on the
/// frame it is created: the runner first updates it in that frame's tween phase, and its delay
/// counts from its creation. Its start value is read when its delay is over. At or past its end it
/// writes exactly its end value, then completes. A killed tween never completes, except through
/// <c>Kill(true)</c>, which jumps to the end first. A tween whose target (a component or a game
/// object) is destroyed stops without a word: no more writes, no completion (only OnKill, which
/// reports every end).
/// </summary>
/// <remarks>Modifiers (<c>SetDelay</c>, <c>SetEase</c>, <c>SetLoops</c>, <c>OnComplete</c>…) are
/// extension methods of <see cref="TweenSettings"/>, so each returns the tween's own type.</remarks>
public abstract class Tween
{
    // Frame times are floats summed into a double: a tween due at 0.3 s must not miss its
    // frame by a rounding error, and one microsecond early is never visible.
    internal const double Epsilon = 1e-6;

    private Component? liveComponent;
    private GameObject? liveObject;
    private YieldInstruction? completionWait;

    internal float delay;
    internal float duration;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease = Ease.OutQuad;
    internal AnimationCurve? curve;
    internal bool realTime;
    internal bool relative;
    internal bool paused;
    internal object? target;
    internal object? id;

    internal Action? onStart;
    internal Action? onUpdate;
    internal Action? onStepComplete;
    internal Action? onComplete;
    internal Action? onKill;

    // Seconds since the tween was created (or, in a sequence, since its slot began), delay included.
    internal double elapsed;
    internal bool started;
    internal bool atEnd;
    internal bool active = true;
    internal bool complete;
    internal int completedLoops;
    internal int bornFrame;
    internal Sequence? sequence;
    private bool killSent;

    // A completion callback with its argument, so a caller can hand over a cached static delegate.
    internal Action<object?>? onCompleteWith;
    internal object? onCompleteState;

    // Set on tweens the runner takes back when they end and hands out again (only through a
    // TweenHandle); the generation counts the uses, so a handle from an earlier use is inert.
    internal bool pooled;
    internal int generation;

    protected Tween(float duration)
    {
        CheckDuration(duration);
        this.duration = duration;
        Register();
    }

    private static void CheckDuration(float duration)
    {
        if (float.IsNaN(duration) || duration < 0)
            throw new ArgumentOutOfRangeException(nameof(duration), "A tween lasts 0 seconds or more.");
    }

    private void Register()
    {
        var app = Application.RequireCurrent();
        bornFrame = app.Clock.frameCount;
        app.Tweens.Add(this, app.Clock);
    }

    /// <summary>Puts a pooled tween back as a new one would be made, for a new use of <paramref name="duration"/> seconds.</summary>
    internal void Reuse(float duration)
    {
        CheckDuration(duration);
        generation++;
        this.duration = duration;
        delay = 0;
        loops = 1;
        loopType = LoopType.Restart;
        ease = Ease.OutQuad;
        curve = null;
        realTime = false;
        relative = false;
        paused = false;
        id = null;
        elapsed = 0;
        started = false;
        atEnd = false;
        active = true;
        complete = false;
        completedLoops = 0;
        sequence = null;
        killSent = false;
        Register();
    }

    /// <summary>Called by the runner once a pooled tween has left it: nothing it held is kept alive.
    /// Its handles still read how it ended until it is used again.</summary>
    internal void Retire()
    {
        SetTargetCore(null);
        onStart = onUpdate = onStepComplete = onComplete = onKill = null;
        onCompleteWith = null;
        onCompleteState = null;
        completionWait = null;
        OnRetired();
    }

    internal virtual void OnRetired()
    {
    }

    /// <summary>The object this tween animates, used by <see cref="Kill(object, bool)"/>; a
    /// component or game object here also stops the tween when it is destroyed.</summary>
    public object? Target => target;

    public object? Id => id;

    /// <summary>True once the tween has reached its end and completed.</summary>
    public bool IsComplete => complete;

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive() => active;

    /// <summary>True while the tween is active and not paused (its delay counts as playing).</summary>
    public bool IsPlaying() => active && !paused;

    /// <summary>Seconds played after the delay: all loops so far, or only the current loop.</summary>
    public float Elapsed(bool includeLoops = true)
    {
        var p = Math.Max(0, elapsed - delay);
        if (!includeLoops && duration > 0)
            p -= Math.Floor(p / duration) * duration;
        return (float)p;
    }

    /// <summary>Seconds of one loop, or of all loops (infinite for endless loops); the delay is not included.</summary>
    public float Duration(bool includeLoops = true)
    {
        if (!includeLoops)
            return duration;
        return loops < 0 ? float.PositiveInfinity : duration * loops;
    }

    public void Pause() => paused = true;

    public void Play() => paused = false;

    /// <summary>Stops the tween for good. With <paramref name="complete"/>, it first jumps to its
    /// end value and fires its completion; without, it never completes.</summary>
    public void Kill(bool complete = false)
    {
        if (!active)
            return;
        if (complete && !atEnd)
            JumpToEnd();
        Deactivate();
    }

    /// <summary>Jumps to the end value and completes (the tween is then over).</summary>
    public void Complete() => Kill(true);

    /// <summary>Yield it in a routine to wait until the tween completes or is killed.</summary>
    public YieldInstruction WaitForCompletion() => completionWait ??= Wait.Until(() => !active || complete);

    // Factories.

    /// <summary>Tweens a number from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="set"/>.</summary>
    public static FloatTween Value(float from, float to, float duration, Action<float> set) => new(null, set, from, to, duration);

    public static Vector2Tween Value(Vector2 from, Vector2 to, float duration, Action<Vector2> set) => new(null, set, from, to, duration);

    public static Vector3Tween Value(Vector3 from, Vector3 to, float duration, Action<Vector3> set) => new(null, set, from, to, duration);

    public static ColorTween Value(Color from, Color to, float duration, Action<Color> set) => new(null, set, from, to, duration);

    /// <summary>Tweens whatever <paramref name="get"/> reads (when the delay is over) to <paramref name="end"/>.</summary>
    public static FloatTween To(Func<float> get, Action<float> set, float end, float duration) => new(get, set, default, end, duration);

    public static Vector2Tween To(Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration) => new(get, set, default, end, duration);

    public static Vector3Tween To(Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) => new(get, set, default, end, duration);

    public static ColorTween To(Func<Color> get, Action<Color> set, Color end, float duration) => new(get, set, default, end, duration);

    /// <summary>An empty sequence; fill it in the frame it is created.</summary>
    public static Sequence Sequence() => new();

    /// <summary>Tweens the engine's time scale; on real time, so it keeps running at a time scale of 0.
    /// Values below 0 (an overshooting ease) are written as 0.</summary>
    public static FloatTween TimeScaleTo(float to, float duration)
    {
        var clock = Application.RequireCurrent().Clock;
        var t = new FloatTween(() => clock.timeScale, v => clock.timeScale = v > 0 ? v : 0, default, to, duration);
        t.realTime = true;
        t.SetTarget(clock);
        return t;
    }

    /// <summary>Kills every running tween whose target is <paramref name="target"/>, and every sequence
    /// with a tween on it; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => Application.RequireCurrent().Tweens.KillTarget(target, complete);

    /// <summary>True while a tween on <paramref name="target"/> is active.</summary>
    public static bool IsTweening(object target) => Application.RequireCurrent().Tweens.IsTweening(target);

    // What each kind of tween does.

    /// <summary>Called once, when the delay is over: read the start value.</summary>
    protected virtual void Begin()
    {
    }

    /// <summary>Writes the value for eased progress <paramref name="t"/> (0 start, 1 end, beyond
    /// for overshooting eases) in loop <paramref name="loop"/> (0 for the first).</summary>
    protected abstract void Apply(float t, int loop);

    internal void SetTargetCore(object? value)
    {
        target = value;
        liveComponent = value as Component;
        liveObject = value as GameObject;
    }

    /// <summary>True once the target object, or an object above it, is destroyed or due to be
    /// destroyed at the end of this frame.</summary>
    internal bool TargetDead
    {
        get
        {
            GameObject? go;
            if (liveComponent != null)
            {
                if (!liveComponent.IsAlive)
                    return true;
                go = liveComponent.gameObject;
            }
            else
            {
                go = liveObject;
            }

            for (var t = go?.transform; t != null; t = t.parent)
            {
                if (!t.gameObject.IsAlive)
                    return true;
            }

            return false;
        }
    }

    /// <summary>Seconds from creation to the end, delay included; infinite for endless loops.</summary>
    internal double TotalTime => loops < 0 && duration > 0 ? double.PositiveInfinity : delay + (double)duration * Math.Max(loops, 1);

    /// <summary>Moves the tween to <paramref name="time"/> seconds after its creation (or its slot in a
    /// sequence) and writes the value there; any time, forwards or backwards.</summary>
    internal void SetTime(double time)
    {
        elapsed = time;
        var p = time - delay;
        if (!started)
        {
            if (p < -Epsilon)
                return;
            started = true;
            Begin();
            onStart?.Invoke();
            if (!active)
                return;
        }

        if (p < 0)
            p = 0;
        if (duration <= 0 || (loops >= 0 && p >= (double)duration * loops - Epsilon))
        {
            Finish();
            return;
        }

        var loop = (int)Math.Min(p / duration, int.MaxValue - 1);
        var phase = (float)((p - (double)loop * duration) / duration);

        // Every loop that is over ends on its own end value first, so its step callback sees it.
        while (completedLoops < loop)
        {
            Write(completedLoops, 1f);
            completedLoops++;
            onStepComplete?.Invoke();
            if (!active)
                return;
        }

        if (completedLoops > loop)
            completedLoops = loop;
        Write(loop, phase);
        atEnd = false;
        onUpdate?.Invoke();
    }

    private void Finish()
    {
        if (atEnd)
            return;
        var count = Math.Max(loops, 1);
        while (completedLoops < count - 1)
        {
            Write(completedLoops, 1f);
            completedLoops++;
            onStepComplete?.Invoke();
            if (!active)
                return;
        }

        Write(count - 1, 1f);
        atEnd = true;
        onUpdate?.Invoke();
        completedLoops = count;
        onStepComplete?.Invoke();

        // A callback above may have killed it: then it never completes.
        if (!active)
            return;
        complete = true;
        onComplete?.Invoke();
        onCompleteWith?.Invoke(onCompleteState);
    }

    private void JumpToEnd()
    {
        if (!double.IsPositiveInfinity(TotalTime))
        {
            SetTime(TotalTime);
            return;
        }

        // Endless loops end where the current loop ends.
        if (!started)
        {
            started = true;
            Begin();
            onStart?.Invoke();
        }

        var loop = (int)Math.Min(Math.Max(0, elapsed - delay) / duration, int.MaxValue - 1);
        Write(loop, 1f);
        atEnd = true;
        onUpdate?.Invoke();
        complete = true;
        onComplete?.Invoke();
        onCompleteWith?.Invoke(onCompleteState);
    }

    private void Write(int loop, float phase)
    {
        var t = loopType == LoopType.Yoyo && (loop & 1) == 1 ? 1f - phase : phase;
        Apply(curve != null ? curve.Evaluate(t) : Easing.Evaluate(ease, t), loop);
    }

    /// <summary>Ends the tween (completed, killed or orphaned) and says so once through OnKill.</summary>
    internal void Deactivate()
    {
        if (!active)
            return;
        active = false;
        OnDeactivated();
        if (killSent)
            return;
        killSent = true;
        onKill?.Invoke();
    }

    internal virtual void OnDeactivated()
    {
    }

    /// <summary>Hands the tween to a sequence, which then drives its time.</summary>
    internal void AdoptInto(Sequence owner)
    {
        if (sequence != null)
            throw new InvalidOperationException("The tween already belongs to a sequence.");
        if (!active)
            throw new InvalidOperationException("A killed or completed tween cannot join a sequence.");
        if (started)
            throw new InvalidOperationException("A tween that has started cannot join a sequence.");
        if (loops < 0)
            throw new InvalidOperationException("A tween with endless loops cannot join a sequence.");
        sequence = owner;
        elapsed = 0;
    }
}
