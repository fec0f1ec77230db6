namespace Velmora.Engine.Tweening;

/// <summary>
/// Tweens and callbacks placed on one timeline: <see cref="Append(Tween)"/> after what is there,
/// <see cref="Join(Tween)"/> alongside the last appended, <see cref="Insert(float, Tween)"/> at a
/// time. The sequence drives its tweens' time (their own real-time flags are not used); its own
/// ease defaults to linear and shapes the whole timeline. Build it in the frame it is created.
/// Callbacks fire when the timeline passes them playing forwards. When the target of one of its
/// tweens is destroyed, the whole sequence stops without completing: what follows would animate,
/// or call back about, an object that is gone.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> entries = new();
    private double appendAt;
    private double lastAppendStart;
    private double position;
    private int lastLoop;

    internal Sequence()
        : base(0)
    {
        ease = Ease.Linear;
    }

    /// <summary>Places the tween after everything placed so far.</summary>
    public Sequence Append(Tween tween)
    {
        var at = duration;
        if (appendAt > at)
            at = (float)appendAt;
        return Place(at, tween, true);
    }

    /// <summary>Places the tween at the start of the last appended one, so the two play together.</summary>
    public Sequence Join(Tween tween) => Place((float)lastAppendStart, tween, false);

    /// <summary>Places the tween at <paramref name="time"/> seconds into the sequence.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        if (float.IsNaN(time) || time < 0)
            throw new ArgumentOutOfRangeException(nameof(time), "A place in a sequence is 0 seconds or more.");
        return Place(time, tween, false);
    }

    /// <summary>Places the tween at the start and moves everything else later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        CheckOpen();
        tween.AdoptInto(this);
        var length = tween.TotalTime;
        for (var i = 0; i < entries.Count; i++)
            entries[i].start += length;
        appendAt += length;
        lastAppendStart += length;
        entries.Insert(0, new Entry { tween = tween, start = 0 });
        Recompute();
        return this;
    }

    /// <summary>Leaves a gap of <paramref name="seconds"/> after everything placed so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        CheckOpen();
        if (float.IsNaN(seconds) || seconds < 0)
            throw new ArgumentOutOfRangeException(nameof(seconds), "An interval is 0 seconds or more.");
        appendAt = Math.Max(appendAt, duration) + seconds;
        Recompute();
        return this;
    }

    /// <summary>Runs <paramref name="callback"/> when the sequence reaches everything placed so far.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback((float)Math.Max(appendAt, duration), callback);

    public Sequence InsertCallback(float time, Action callback)
    {
        CheckOpen();
        ArgumentNullException.ThrowIfNull(callback);
        if (float.IsNaN(time) || time < 0)
            throw new ArgumentOutOfRangeException(nameof(time), "A place in a sequence is 0 seconds or more.");
        entries.Add(new Entry { callback = callback, start = time });
        Recompute();
        return this;
    }

    private Sequence Place(float time, Tween tween, bool isAppend)
    {
        CheckOpen();
        ArgumentNullException.ThrowIfNull(tween);
        tween.AdoptInto(this);
        entries.Add(new Entry { tween = tween, start = time });
        if (isAppend)
            lastAppendStart = time;
        appendAt = Math.Max(appendAt, time + tween.TotalTime);
        Recompute();
        return this;
    }

    private void CheckOpen()
    {
        if (started || !active)
            throw new InvalidOperationException("A sequence is filled before it starts playing.");
    }

    private void Recompute()
    {
        var end = appendAt;
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            end = Math.Max(end, e.start + (e.tween?.TotalTime ?? 0));
        }

        duration = (float)end;
    }

    protected override void Begin()
    {
        // Stable sort by start time: entries that start together keep the order they were added.
        for (var i = 1; i < entries.Count; i++)
        {
            var e = entries[i];
            var j = i - 1;
            while (j >= 0 && entries[j].start > e.start)
            {
                entries[j + 1] = entries[j];
                j--;
            }

            entries[j + 1] = e;
        }

        position = 0;
        lastLoop = 0;
    }

    protected override void Apply(float t, int loop)
    {
        var target = t == 1f ? duration : t * (double)duration;
        if (loop < lastLoop)
            lastLoop = loop;
        while (lastLoop < loop)
        {
            // Finish the loop that is over in its own direction, then turn round or rewind.
            var backwards = loopType == LoopType.Yoyo && (lastLoop & 1) == 1;
            MoveTo(backwards ? 0 : duration);
            lastLoop++;
            if (loopType != LoopType.Yoyo)
                Rewind();
        }

        MoveTo(target);
    }

    private void MoveTo(double target)
    {
        if (target >= position)
        {
            position = target;
            for (var i = 0; i < entries.Count; i++)
            {
                var e = entries[i];
                if (e.start > target + Epsilon)
                    break;
                if (e.callback != null)
                {
                    if (!e.fired)
                    {
                        e.fired = true;
                        e.callback();
                    }

                    continue;
                }

                var tween = e.tween!;
                if (!Live(tween))
                {
                    if (!active)
                        return;
                    continue;
                }

                if (tween.atEnd && target - e.start >= tween.TotalTime)
                    continue;
                tween.SetTime(target - e.start);
                if (!active)
                    return;
            }
        }
        else
        {
            position = target;
            for (var i = entries.Count - 1; i >= 0; i--)
            {
                var e = entries[i];
                if (e.callback != null)
                {
                    if (e.start > target)
                        e.fired = false;
                    continue;
                }

                var tween = e.tween!;
                if (!tween.started)
                    continue;
                if (!Live(tween))
                {
                    if (!active)
                        return;
                    continue;
                }

                tween.SetTime(Math.Max(0, target - e.start));
                if (!active)
                    return;
            }
        }
    }

    private void Rewind()
    {
        MoveTo(0);
        for (var i = 0; i < entries.Count; i++)
            entries[i].fired = false;
    }

    private bool Live(Tween tween)
    {
        if (!tween.active)
            return false;
        if (!tween.TargetDead)
            return true;
        Deactivate();
        return false;
    }

    /// <summary>True when the sequence, or a tween inside it, targets <paramref name="target"/>.</summary>
    internal bool Involves(object target)
    {
        if (ReferenceEquals(this.target, target))
            return true;
        for (var i = 0; i < entries.Count; i++)
        {
            var t = entries[i].tween;
            if (t != null && t.active && (ReferenceEquals(t.target, target) || (t is Sequence s && s.Involves(target))))
                return true;
        }

        return false;
    }

    internal override void OnDeactivated()
    {
        for (var i = 0; i < entries.Count; i++)
            entries[i].tween?.Deactivate();
    }

    private sealed class Entry
    {
        public Tween? tween;
        public Action? callback;
        public double start;
        public bool fired;
    }
}
