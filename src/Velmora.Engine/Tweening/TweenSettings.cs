namespace Velmora.Engine.Tweening;

/// <summary>Fluent modifiers of a tween. Set them in the frame the tween is created; each returns the tween.</summary>
public static class TweenSettings
{
    /// <summary>Seconds to wait, from creation, before the tween reads its start value and begins.</summary>
    public static T SetDelay<T>(this T tween, float delay)
        where T : Tween
    {
        if (float.IsNaN(delay) || delay < 0)
            throw new ArgumentOutOfRangeException(nameof(delay), "A delay is 0 seconds or more.");
        tween.delay = delay;
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease)
        where T : Tween
    {
        tween.ease = ease;
        tween.curve = null;
        return tween;
    }

    /// <summary>Eases by a curve read over 0..1: value 0 is the start value, 1 the end value, so a
    /// curve that ends at 1 lands exactly on the end and one that ends at 0 comes back to the start.</summary>
    public static T SetEase<T>(this T tween, AnimationCurve curve)
        where T : Tween
    {
        tween.curve = curve ?? throw new ArgumentNullException(nameof(curve));
        return tween;
    }

    /// <summary>Plays the tween <paramref name="loops"/> times (-1: without end; 0 counts as 1).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart)
        where T : Tween
    {
        if (tween.sequence != null && loops < 0)
            throw new InvalidOperationException("A tween in a sequence cannot loop without end.");
        tween.loops = loops < 0 ? -1 : Math.Max(loops, 1);
        tween.loopType = loopType;
        return tween;
    }

    /// <summary>True: the tween runs on real time, unaffected by the time scale (it advances at 0).</summary>
    public static T SetUpdate<T>(this T tween, bool realTime)
        where T : Tween
    {
        tween.realTime = realTime;
        return tween;
    }

    /// <summary>The end value is read as a change from the start value.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true)
        where T : Tween
    {
        tween.relative = relative;
        return tween;
    }

    /// <summary>Sets what the tween animates, for kills by target; a component or game object
    /// also stops the tween when it is destroyed.</summary>
    public static T SetTarget<T>(this T tween, object? target)
        where T : Tween
    {
        tween.SetTargetCore(target);
        return tween;
    }

    public static T SetId<T>(this T tween, object? id)
        where T : Tween
    {
        tween.id = id;
        return tween;
    }

    /// <summary>Runs once, when the delay is over, after the start value was read.</summary>
    public static T OnStart<T>(this T tween, Action action)
        where T : Tween
    {
        tween.onStart += action;
        return tween;
    }

    /// <summary>Runs after every write of the value.</summary>
    public static T OnUpdate<T>(this T tween, Action action)
        where T : Tween
    {
        tween.onUpdate += action;
        return tween;
    }

    /// <summary>Runs at the end of every loop.</summary>
    public static T OnStepComplete<T>(this T tween, Action action)
        where T : Tween
    {
        tween.onStepComplete += action;
        return tween;
    }

    /// <summary>Runs once, when the end value has been written (never for a tween killed without completing).</summary>
    public static T OnComplete<T>(this T tween, Action action)
        where T : Tween
    {
        tween.onComplete += action;
        return tween;
    }

    /// <summary>Runs once when the tween ends for any reason: completed, killed, or its target destroyed.</summary>
    public static T OnKill<T>(this T tween, Action action)
        where T : Tween
    {
        tween.onKill += action;
        return tween;
    }

    /// <summary>Kills the tweens that target this component (transform, canvas group, camera…).</summary>
    public static int KillTweens(this Component target, bool complete = false) => Tween.Kill(target, complete);

    /// <summary>Kills the tweens that target the object itself or any of its components (its
    /// transform's moves and scales included).</summary>
    public static int KillTweens(this GameObject target, bool complete = false)
    {
        var killed = Tween.Kill(target, complete);
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
            killed += Tween.Kill(components[i], complete);
        return killed;
    }

    public static bool IsTweening(this Component target) => Tween.IsTweening(target);
}
