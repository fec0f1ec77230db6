using System.Numerics;

namespace Velmora.Engine.Tweening;

/// <summary>
/// A tween of one value through a setter. With a getter, the start value is read when the delay
/// is over; without, it is the value given. The end value is written exactly.
/// </summary>
public abstract class ValueTween<T> : Tween
    where T : struct
{
    private readonly Func<T>? getter;
    private readonly Action<T>? setter;
    private T start;
    private T end;

    // The end value as asked for: written at the very end even when the tween travels to an
    // equivalent one (an angle reached the short way round, 360 for 0).
    private T exactEnd;

    internal ValueTween(Func<T>? getter, Action<T> setter, T start, T end, float duration)
        : base(duration)
    {
        this.getter = getter;
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.start = start;
        this.end = end;
    }

    /// <summary>A tween that reads its start from and writes to a transform itself (<see cref="ReadBound"/>, <see cref="WriteBound"/>), with no delegates to make.</summary>
    private protected ValueTween(T end, float duration)
        : base(duration)
    {
        this.end = end;
    }

    /// <summary>A pooled bound tween's next use: only the end is known until it begins.</summary>
    private protected void ReuseBound(T end, float duration)
    {
        Reuse(duration);
        start = default;
        exactEnd = default;
        this.end = end;
    }

    /// <summary>The start value (read from the getter once the tween has begun).</summary>
    public T StartValue => start;

    /// <summary>The end value (with <c>SetRelative</c>, resolved once the tween has begun).</summary>
    public T EndValue => end;

    protected override void Begin()
    {
        if (getter != null)
            start = getter();
        else if (setter == null)
            start = ReadBound();
        if (relative)
            end = Add(start, end);
        exactEnd = end;
        end = AdjustEnd(start, end);
    }

    protected sealed override void Apply(float t, int loop)
    {
        if (t == 1f && (loop == 0 || loopType != LoopType.Incremental))
        {
            Write(exactEnd);
            return;
        }

        var a = start;
        var b = end;
        if (loopType == LoopType.Incremental && loop > 0)
        {
            var shift = Scale(Subtract(b, a), loop);
            a = Add(a, shift);
            b = Add(b, shift);
        }

        Write(t == 1f ? b : t == 0f ? a : Lerp(a, b, t));
    }

    private void Write(T value)
    {
        if (setter != null)
            setter(value);
        else
            WriteBound(value);
    }

    private protected virtual T ReadBound() => default;

    private protected virtual void WriteBound(T value)
    {
    }

    /// <summary>A last say over the end value once the start is known (the short way for angles).</summary>
    protected virtual T AdjustEnd(T start, T end) => end;

    protected abstract T Lerp(T a, T b, float t);

    protected abstract T Add(T a, T b);

    protected abstract T Subtract(T a, T b);

    protected abstract T Scale(T a, int times);
}

public sealed class FloatTween : ValueTween<float>
{
    private Transform? bound;
    private TransformAxis axis;

    internal FloatTween(Func<float>? getter, Action<float> setter, float start, float end, float duration)
        : base(getter, setter, start, end, duration)
    {
    }

    /// <summary>One axis of a transform's world or local position.</summary>
    internal FloatTween(Transform bound, TransformAxis axis, float end, float duration)
        : base(end, duration)
    {
        this.bound = bound;
        this.axis = axis;
    }

    internal void Rebind(Transform bound, TransformAxis axis, float end, float duration)
    {
        ReuseBound(end, duration);
        this.bound = bound;
        this.axis = axis;
    }

    internal override void OnRetired() => bound = null;

    private protected override float ReadBound() => axis switch
    {
        TransformAxis.X => bound!.position.X,
        TransformAxis.Y => bound!.position.Y,
        TransformAxis.Z => bound!.position.Z,
        TransformAxis.LocalX => bound!.localPosition.X,
        TransformAxis.LocalY => bound!.localPosition.Y,
        _ => bound!.localPosition.Z,
    };

    private protected override void WriteBound(float value)
    {
        var t = bound!;
        switch (axis)
        {
            case TransformAxis.X:
                t.position = t.position with { X = value };
                break;
            case TransformAxis.Y:
                t.position = t.position with { Y = value };
                break;
            case TransformAxis.Z:
                t.position = t.position with { Z = value };
                break;
            case TransformAxis.LocalX:
                t.localPosition = t.localPosition with { X = value };
                break;
            case TransformAxis.LocalY:
                t.localPosition = t.localPosition with { Y = value };
                break;
            default:
                t.localPosition = t.localPosition with { Z = value };
                break;
        }
    }

    protected override float Lerp(float a, float b, float t) => a + (b - a) * t;

    protected override float Add(float a, float b) => a + b;

    protected override float Subtract(float a, float b) => a - b;

    protected override float Scale(float a, int times) => a * times;
}

public sealed class Vector2Tween : ValueTween<Vector2>
{
    internal Vector2Tween(Func<Vector2>? getter, Action<Vector2> setter, Vector2 start, Vector2 end, float duration)
        : base(getter, setter, start, end, duration)
    {
    }

    protected override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;

    protected override Vector2 Add(Vector2 a, Vector2 b) => a + b;

    protected override Vector2 Subtract(Vector2 a, Vector2 b) => a - b;

    protected override Vector2 Scale(Vector2 a, int times) => a * times;
}

public sealed class Vector3Tween : ValueTween<Vector3>
{
    private Transform? bound;
    private TransformVector vector;

    internal Vector3Tween(Func<Vector3>? getter, Action<Vector3> setter, Vector3 start, Vector3 end, float duration)
        : base(getter, setter, start, end, duration)
    {
    }

    /// <summary>A transform's world position, local position or local scale.</summary>
    internal Vector3Tween(Transform bound, TransformVector vector, Vector3 end, float duration)
        : base(end, duration)
    {
        this.bound = bound;
        this.vector = vector;
    }

    internal void Rebind(Transform bound, TransformVector vector, Vector3 end, float duration)
    {
        ReuseBound(end, duration);
        this.bound = bound;
        this.vector = vector;
        shortestAngles = false;
    }

    internal override void OnRetired() => bound = null;

    private protected override Vector3 ReadBound() => vector switch
    {
        TransformVector.Position => bound!.position,
        TransformVector.LocalPosition => bound!.localPosition,
        _ => bound!.localScale,
    };

    private protected override void WriteBound(Vector3 value)
    {
        switch (vector)
        {
            case TransformVector.Position:
                bound!.position = value;
                break;
            case TransformVector.LocalPosition:
                bound!.localPosition = value;
                break;
            default:
                bound!.localScale = value;
                break;
        }
    }

    /// <summary>Each component is an angle in degrees, turned the short way round.</summary>
    internal bool shortestAngles;

    protected override Vector3 AdjustEnd(Vector3 start, Vector3 end) =>
        !shortestAngles || relative
            ? end
            : new Vector3(
                start.X + MathEx.DeltaAngle(start.X, end.X),
                start.Y + MathEx.DeltaAngle(start.Y, end.Y),
                start.Z + MathEx.DeltaAngle(start.Z, end.Z));

    protected override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    protected override Vector3 Add(Vector3 a, Vector3 b) => a + b;

    protected override Vector3 Subtract(Vector3 a, Vector3 b) => a - b;

    protected override Vector3 Scale(Vector3 a, int times) => a * times;
}

public sealed class ColorTween : ValueTween<Color>
{
    internal ColorTween(Func<Color>? getter, Action<Color> setter, Color start, Color end, float duration)
        : base(getter, setter, start, end, duration)
    {
    }

    protected override Color Lerp(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    protected override Color Add(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);

    protected override Color Subtract(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);

    protected override Color Scale(Color a, int times) => new(a.r * times, a.g * times, a.b * times, a.a * times);
}

/// <summary>A rotation tween along the shortest arc.</summary>
public sealed class QuaternionTween : ValueTween<Quaternion>
{
    internal QuaternionTween(Func<Quaternion>? getter, Action<Quaternion> setter, Quaternion start, Quaternion end, float duration)
        : base(getter, setter, start, end, duration)
    {
    }

    protected override Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, t);

    // A relative end turns the start by that rotation, in the start's own frame.
    protected override Quaternion Add(Quaternion a, Quaternion b) => Quaternion.Normalize(a * b);

    protected override Quaternion Subtract(Quaternion a, Quaternion b) => Quaternion.Normalize(Quaternion.Inverse(b) * a);

    protected override Quaternion Scale(Quaternion a, int times)
    {
        var r = Quaternion.Identity;
        for (var i = 0; i < times; i++)
            r *= a;
        return r;
    }
}

/// <summary>The position axis a transform's float tween moves, world or local.</summary>
internal enum TransformAxis
{
    X,
    Y,
    Z,
    LocalX,
    LocalY,
    LocalZ,
}

/// <summary>The vector of a transform a vector tween moves.</summary>
internal enum TransformVector
{
    Position,
    LocalPosition,
    LocalScale,
}
