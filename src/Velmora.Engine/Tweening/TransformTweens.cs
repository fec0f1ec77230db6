using System.Numerics;

namespace Velmora.Engine.Tweening;

/// <summary>
/// Tweens of a transform. Each targets the transform, so <c>transform.KillTweens()</c> stops it and
/// destroying the object ends it. Start values are read when the delay is over; per-axis moves
/// write only their axis, so moves of different axes run side by side.
/// </summary>
public static class TransformTweens
{
    public static Vector3Tween MoveTo(this Transform t, Vector3 end, float duration) =>
        On(t, new Vector3Tween(t, TransformVector.Position, end, duration));

    public static FloatTween MoveXTo(this Transform t, float end, float duration) =>
        On(t, new FloatTween(t, TransformAxis.X, end, duration));

    public static FloatTween MoveYTo(this Transform t, float end, float duration) =>
        On(t, new FloatTween(t, TransformAxis.Y, end, duration));

    public static FloatTween MoveZTo(this Transform t, float end, float duration) =>
        On(t, new FloatTween(t, TransformAxis.Z, end, duration));

    public static Vector3Tween LocalMoveTo(this Transform t, Vector3 end, float duration) =>
        On(t, new Vector3Tween(t, TransformVector.LocalPosition, end, duration));

    public static FloatTween LocalMoveXTo(this Transform t, float end, float duration) =>
        On(t, new FloatTween(t, TransformAxis.LocalX, end, duration));

    public static FloatTween LocalMoveYTo(this Transform t, float end, float duration) =>
        On(t, new FloatTween(t, TransformAxis.LocalY, end, duration));

    public static FloatTween LocalMoveZTo(this Transform t, float end, float duration) =>
        On(t, new FloatTween(t, TransformAxis.LocalZ, end, duration));

    /// <summary>Tweens the local scale.</summary>
    public static Vector3Tween ScaleTo(this Transform t, Vector3 end, float duration) =>
        On(t, new Vector3Tween(t, TransformVector.LocalScale, end, duration));

    /// <summary>Tweens the local scale to the same value on every axis.</summary>
    public static Vector3Tween ScaleTo(this Transform t, float end, float duration) => t.ScaleTo(new Vector3(end), duration);

    /// <summary>Turns the world rotation to Euler angles (degrees), each angle the short way round.</summary>
    public static Vector3Tween RotateTo(this Transform t, Vector3 euler, float duration)
    {
        var tween = new Vector3Tween(() => t.eulerAngles, v => t.eulerAngles = v, default, euler, duration) { shortestAngles = true };
        return On(t, tween);
    }

    /// <summary>Turns the local rotation to Euler angles (degrees), each angle the short way round.</summary>
    public static Vector3Tween LocalRotateTo(this Transform t, Vector3 euler, float duration)
    {
        var tween = new Vector3Tween(() => t.localEulerAngles, v => t.localEulerAngles = v, default, euler, duration) { shortestAngles = true };
        return On(t, tween);
    }

    /// <summary>Turns the world rotation to <paramref name="end"/> along the shortest arc.</summary>
    public static QuaternionTween RotateQuaternionTo(this Transform t, Quaternion end, float duration) =>
        On(t, new QuaternionTween(() => t.rotation, q => t.rotation = q, default, end, duration));

    public static QuaternionTween LocalRotateQuaternionTo(this Transform t, Quaternion end, float duration) =>
        On(t, new QuaternionTween(() => t.localRotation, q => t.localRotation = q, default, end, duration));

    /// <summary>Kicks the local scale by <paramref name="punch"/> and lets it swing back to where it was:
    /// <paramref name="vibrato"/> swings, fading out; <paramref name="elasticity"/> 0 to 1 is how far
    /// each swing goes past the start value on the other side.</summary>
    public static PunchTween PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        On(t, new PunchTween(t, TransformChannel.Scale, punch, duration, vibrato, elasticity));

    public static PunchTween PunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        On(t, new PunchTween(t, TransformChannel.Position, punch, duration, vibrato, elasticity));

    /// <summary>Punches the local rotation by Euler angles in degrees.</summary>
    public static PunchTween PunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        On(t, new PunchTween(t, TransformChannel.Rotation, punch, duration, vibrato, elasticity));

    /// <summary>Shakes the local position by up to <paramref name="strength"/> on every axis and ends
    /// where it started. <paramref name="vibrato"/> is the number of shakes over the duration;
    /// <paramref name="randomness"/> (0 to 180 degrees) how far each shake turns from straight back.</summary>
    public static ShakeTween ShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.ShakePosition(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Shakes the local position by up to <paramref name="strength"/> per axis (0 keeps an axis still).</summary>
    public static ShakeTween ShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        On(t, new ShakeTween(t, TransformChannel.Position, duration, strength, vibrato, randomness, fadeOut));

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees.</summary>
    public static ShakeTween ShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.ShakeRotation(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static ShakeTween ShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        On(t, new ShakeTween(t, TransformChannel.Rotation, duration, strength, vibrato, randomness, fadeOut));

    public static ShakeTween ShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.ShakeScale(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static ShakeTween ShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        On(t, new ShakeTween(t, TransformChannel.Scale, duration, strength, vibrato, randomness, fadeOut));

    /// <summary>Moves the world position along a Catmull-Rom curve from where it is through
    /// <paramref name="points"/>, at an even speed. <paramref name="resolution"/> is the number of
    /// pieces per segment used to measure the curve. With <paramref name="lookAhead"/> (a fraction
    /// of the path, such as 0.1) the transform faces the point that far ahead.</summary>
    public static PathTween PathTo(this Transform t, Vector3[] points, float duration, int resolution = 10, float? lookAhead = null) =>
        On(t, new PathTween(t, false, points, duration, resolution, lookAhead));

    /// <summary>As <see cref="PathTo"/>, with the points in the parent's space.</summary>
    public static PathTween LocalPathTo(this Transform t, Vector3[] points, float duration, int resolution = 10, float? lookAhead = null) =>
        On(t, new PathTween(t, true, points, duration, resolution, lookAhead));

    /// <summary>The same moves and scales on reused tweens, through handles that go inert once their use ends.</summary>
    public static PooledTweens Pooled(this Transform t) => new(t);

    private static T On<T>(Transform t, T tween)
        where T : Tween
    {
        if (t is null)
        {
            tween.Kill();
            throw new ArgumentNullException(nameof(t), "A transform tween needs a transform.");
        }

        tween.SetTargetCore(t);
        return tween;
    }
}
