using System.Numerics;

namespace Velmora.Engine.Tweening;

/// <summary>Which local value of a transform a punch or shake moves.</summary>
public enum TransformChannel
{
    Position,
    Rotation,
    Scale,
}

/// <summary>Common ground of punches and shakes: an offset from the start value, zero at both ends.</summary>
public abstract class OffsetTween : Tween
{
    private readonly Transform transform;
    private readonly TransformChannel channel;
    private Vector3 startValue;
    private Quaternion startRotation;

    internal OffsetTween(Transform transform, TransformChannel channel, float duration)
        : base(duration)
    {
        this.transform = transform;
        this.channel = channel;
    }

    protected override void Begin()
    {
        switch (channel)
        {
            case TransformChannel.Position:
                startValue = transform.localPosition;
                break;
            case TransformChannel.Rotation:
                startRotation = transform.localRotation;
                break;
            default:
                startValue = transform.localScale;
                break;
        }
    }

    protected sealed override void Apply(float t, int loop)
    {
        // Overshooting eases would run the offset off its ends; the shape is defined on 0..1.
        var offset = t <= 0f || t >= 1f ? Vector3.Zero : Offset(t);
        switch (channel)
        {
            case TransformChannel.Position:
                transform.localPosition = startValue + offset;
                break;
            case TransformChannel.Rotation:
                transform.localRotation = offset == Vector3.Zero ? startRotation : startRotation * MathEx.Euler(offset);
                break;
            default:
                transform.localScale = startValue + offset;
                break;
        }
    }

    /// <summary>The offset at progress 0 &lt; t &lt; 1 (in degrees for rotations).</summary>
    protected abstract Vector3 Offset(float t);
}

/// <summary>A kick that swings back and forth around the start value, fading to nothing at the end.</summary>
public sealed class PunchTween : OffsetTween
{
    private readonly Vector3 punch;
    private readonly int vibrato;
    private readonly float elasticity;

    internal PunchTween(Transform transform, TransformChannel channel, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(transform, channel, duration)
    {
        this.punch = punch;
        this.vibrato = Math.Max(1, vibrato);
        this.elasticity = Math.Clamp(elasticity, 0f, 1f);
    }

    protected override Vector3 Offset(float t)
    {
        var wave = MathF.Sin(t * vibrato * MathF.PI * 2f);
        if (wave < 0)
            wave *= elasticity;
        return punch * (wave * (1f - t));
    }
}

/// <summary>Random jolts around the start value: each shake heads roughly back the way the last came,
/// turned by up to the randomness; with fade-out, later shakes are smaller.</summary>
public sealed class ShakeTween : OffsetTween
{
    private readonly Vector3 strength;
    private readonly int shakes;
    private readonly float randomness;
    private readonly bool fadeOut;

    // Offsets at evenly spaced times: zero, one per shake, zero.
    private Vector3[] points = [];

    internal ShakeTween(Transform transform, TransformChannel channel, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
        : base(transform, channel, duration)
    {
        this.strength = strength;
        shakes = Math.Max(1, vibrato);
        this.randomness = Math.Clamp(randomness, 0f, 180f);
        this.fadeOut = fadeOut;
    }

    protected override void Begin()
    {
        base.Begin();
        var random = Application.RequireCurrent().Random;
        points = new Vector3[shakes + 2];
        var direction = random.OnUnitSphere;
        for (var i = 1; i <= shakes; i++)
        {
            if (i > 1)
                direction = Turn(-direction, random.Range(-randomness, randomness) * MathEx.Deg2Rad, random.OnUnitSphere);
            var size = fadeOut ? 1f - (i - 1f) / shakes : 1f;
            points[i] = direction * strength * size;
        }
    }

    protected override Vector3 Offset(float t)
    {
        var f = t * (points.Length - 1);
        var i = Math.Min((int)f, points.Length - 2);
        return Vector3.Lerp(points[i], points[i + 1], f - i);
    }

    /// <summary>Turns <paramref name="direction"/> by <paramref name="angle"/> about an axis across it.</summary>
    private static Vector3 Turn(Vector3 direction, float angle, Vector3 randomAxis)
    {
        var axis = Vector3.Cross(direction, randomAxis);
        if (axis.LengthSquared() < 1e-8f)
            axis = Vector3.Cross(direction, MathF.Abs(direction.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        return Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle));
    }
}
