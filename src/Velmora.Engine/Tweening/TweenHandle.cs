using System.Numerics;

namespace Velmora.Engine.Tweening;

/// <summary>
/// A hold on one use of a pooled transform tween (see <see cref="PooledTweens"/>). The runner takes
/// the tween back when it ends and hands it out again; the handle remembers which use it was made
/// for, so once that use is over it is inert: it reads as not active and its calls change nothing,
/// whatever the tween is doing now (it reads as complete, if it completed, until the tween is reused). Set it up in the frame it is made, as any tween.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly Tween? tween;
    private readonly int generation;

    internal TweenHandle(Tween tween)
    {
        this.tween = tween;
        generation = tween.generation;
    }

    // The tween while it is still this handle's use of it.
    private Tween? Use => tween != null && tween.generation == generation ? tween : null;

    // The tween while this use of it runs: only then do the calls below change it (an ended one
    // may be waiting in the pool for its next use).
    private Tween? Live => Use is { active: true } t ? t : null;

    /// <summary>True until this use of the tween completes or is killed.</summary>
    public bool IsActive() => Live != null;

    /// <summary>True once this use has reached its end and completed, until the tween is used again.</summary>
    public bool IsComplete => Use is { complete: true };

    public void Kill(bool complete = false) => Live?.Kill(complete);

    public TweenHandle SetDelay(float delay) => Change(delay, static (t, d) => t.SetDelay(d));

    public TweenHandle SetEase(Ease ease) => Change(ease, static (t, e) => t.SetEase(e));

    public TweenHandle SetEase(AnimationCurve curve) => Change(curve, static (t, c) => t.SetEase(c));

    public TweenHandle SetUpdate(bool realTime) => Change(realTime, static (t, r) => t.SetUpdate(r));

    public TweenHandle OnComplete(Action action) => Change(action, static (t, a) => t.OnComplete(a));

    /// <summary>Runs <paramref name="action"/> with <paramref name="state"/> on completion: with a static
    /// lambda, nothing is made per tween.</summary>
    public TweenHandle OnComplete(Action<object?> action, object? state)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (Live is { } t)
        {
            if (t.onCompleteWith != null)
                throw new InvalidOperationException("A pooled tween takes one completion with state.");
            t.onCompleteWith = action;
            t.onCompleteState = state;
        }

        return this;
    }

    // Every change goes through here: it reaches the tween only while this use of it runs.
    private TweenHandle Change<T>(T value, Action<Tween, T> change)
    {
        if (Live is { } t)
            change(t, value);
        return this;
    }

    public bool Equals(TweenHandle other) => ReferenceEquals(tween, other.tween) && generation == other.generation;

    public override bool Equals(object? obj) => obj is TweenHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(tween, generation);

    public static bool operator ==(TweenHandle left, TweenHandle right) => left.Equals(right);

    public static bool operator !=(TweenHandle left, TweenHandle right) => !left.Equals(right);
}

/// <summary>
/// The moves and scales of <see cref="TransformTweens"/> on tweens the runner reuses, for animations
/// made over and over (a board refill): each returns a <see cref="TweenHandle"/> rather than the
/// tween. They target the transform as the others do, so <c>transform.KillTweens()</c> and
/// destroying the object end them.
/// </summary>
public readonly struct PooledTweens
{
    private readonly Transform transform;

    internal PooledTweens(Transform transform) => this.transform = transform ?? throw new ArgumentNullException(nameof(transform), "A transform tween needs a transform.");

    public TweenHandle MoveTo(Vector3 end, float duration) => Vector(TransformVector.Position, end, duration);

    public TweenHandle MoveXTo(float end, float duration) => Axis(TransformAxis.X, end, duration);

    public TweenHandle MoveYTo(float end, float duration) => Axis(TransformAxis.Y, end, duration);

    public TweenHandle MoveZTo(float end, float duration) => Axis(TransformAxis.Z, end, duration);

    public TweenHandle LocalMoveTo(Vector3 end, float duration) => Vector(TransformVector.LocalPosition, end, duration);

    public TweenHandle LocalMoveXTo(float end, float duration) => Axis(TransformAxis.LocalX, end, duration);

    public TweenHandle LocalMoveYTo(float end, float duration) => Axis(TransformAxis.LocalY, end, duration);

    public TweenHandle LocalMoveZTo(float end, float duration) => Axis(TransformAxis.LocalZ, end, duration);

    /// <summary>Tweens the local scale.</summary>
    public TweenHandle ScaleTo(Vector3 end, float duration) => Vector(TransformVector.LocalScale, end, duration);

    /// <summary>Tweens the local scale to the same value on every axis.</summary>
    public TweenHandle ScaleTo(float end, float duration) => ScaleTo(new Vector3(end), duration);

    private TweenHandle Axis(TransformAxis axis, float end, float duration)
    {
        var t = Application.RequireCurrent().Tweens.RentFloat(transform, axis, end, duration);
        t.SetTargetCore(transform);
        return new TweenHandle(t);
    }

    private TweenHandle Vector(TransformVector vector, Vector3 end, float duration)
    {
        var t = Application.RequireCurrent().Tweens.RentVector(transform, vector, end, duration);
        t.SetTargetCore(transform);
        return new TweenHandle(t);
    }
}
