using System.Numerics;

namespace Velmora.Engine.Tweening;

/// <summary>
/// Advances the running tweens once per frame, after LateUpdate, in the order they were created,
/// so of two tweens on one property the later one writes last. Tweens live in an array walked by
/// index; ended ones leave holes that are closed after the walk, so a steady frame allocates nothing.
/// Pooled tweens (reached only through a <see cref="TweenHandle"/>) are taken back as they leave the
/// walk and handed out again, so transform tweens made every refill allocate nothing either.
/// </summary>
public sealed class TweenRunner
{
    // More ended tweens than this are left to the collector: a burst does not pin its peak for ever.
    private const int PoolLimit = 1024;

    private Tween?[] items = new Tween?[64];
    private int count;
    private FrameClock? clock;
    private bool updating;
    private readonly Stack<FloatTween> spareFloats = new();
    private readonly Stack<Vector3Tween> spareVectors = new();

    /// <summary>Ended pooled tweens waiting for their next use.</summary>
    internal int SpareCount => spareFloats.Count + spareVectors.Count;

    internal FloatTween RentFloat(Transform bound, TransformAxis axis, float end, float duration)
    {
        if (spareFloats.TryPop(out var t))
        {
            t.Rebind(bound, axis, end, duration);
            return t;
        }

        return new FloatTween(bound, axis, end, duration) { pooled = true };
    }

    internal Vector3Tween RentVector(Transform bound, TransformVector vector, Vector3 end, float duration)
    {
        if (spareVectors.TryPop(out var t))
        {
            t.Rebind(bound, vector, end, duration);
            return t;
        }

        return new Vector3Tween(bound, vector, end, duration) { pooled = true };
    }

    // The walk's slot was the pooled tween's last reference but its handles', which the new generation turns inert.
    private void Leave(int i, Tween t)
    {
        items[i] = null;
        if (!t.pooled)
            return;
        t.Retire();
        if (SpareCount >= PoolLimit)
            return;
        if (t is FloatTween f)
            spareFloats.Push(f);
        else if (t is Vector3Tween v)
            spareVectors.Push(v);
    }

    internal TweenRunner()
    {
    }

    /// <summary>Tweens that are active and not part of a sequence.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            for (var i = 0; i < count; i++)
            {
                var t = items[i];
                if (t != null && t.active && t.sequence == null)
                    n++;
            }

            return n;
        }
    }

    internal void Add(Tween tween, FrameClock frameClock)
    {
        clock ??= frameClock;
        if (count == items.Length)
            Array.Resize(ref items, items.Length * 2);
        items[count++] = tween;
    }

    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
        var frame = clock?.frameCount ?? 0;
        var holes = false;
        updating = true;
        try
        {
            // Tweens created by callbacks during this walk join it: count is read each time round.
            for (var i = 0; i < count; i++)
            {
                var t = items[i]!;
                if (!t.active || t.sequence != null)
                {
                    if (t.sequence != null)
                        items[i] = null;
                    else
                        Leave(i, t);
                    holes = true;
                    continue;
                }

                if (t.TargetDead)
                {
                    t.Deactivate();
                    Leave(i, t);
                    holes = true;
                    continue;
                }

                if (t.paused)
                    continue;

                // A tween made this frame has had no time yet: its clock starts at its creation.
                var dt = t.bornFrame == frame ? 0 : t.realTime ? unscaledDeltaTime : deltaTime;
                t.SetTime(t.elapsed + dt);
                if (t.complete && t.active)
                    t.Deactivate();
                if (!t.active)
                {
                    Leave(i, t);
                    holes = true;
                }
            }
        }
        finally
        {
            updating = false;
            if (holes)
                Compact();
        }
    }

    /// <summary>Kills every tween (for example before a scene is rebuilt).</summary>
    public void KillAll(bool complete = false)
    {
        for (var i = 0; i < count; i++)
        {
            var t = items[i];
            if (t != null && t.sequence == null)
                t.Kill(complete);
        }
    }

    internal int KillTarget(object target, bool complete)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        for (var i = 0; i < count; i++)
        {
            var t = items[i];
            if (t != null && t.active && t.sequence == null && Targets(t, target))
            {
                t.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    internal bool IsTweening(object target)
    {
        for (var i = 0; i < count; i++)
        {
            var t = items[i];
            if (t != null && t.active && t.sequence == null && Targets(t, target) && !t.TargetDead)
                return true;
        }

        return false;
    }

    // A sequence belongs to every target its tweens animate: killing one of them stops the whole timeline.
    private static bool Targets(Tween t, object target) =>
        ReferenceEquals(t.target, target) || (t is Sequence s && s.Involves(target));

    private void Compact()
    {
        if (updating)
            return;
        var write = 0;
        for (var i = 0; i < count; i++)
        {
            var t = items[i];
            if (t != null)
                items[write++] = t;
        }

        Array.Clear(items, write, count - write);
        count = write;
    }
}
