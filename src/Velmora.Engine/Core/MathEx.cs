/*
 * Converts between Euler angles and quaternions and moves numbers, points and rotations toward
 * targets. All the methods are pure functions; the one value that lasts between calls is the
 * velocity of SmoothDamp, which its caller stores. Angles go in and out in degrees and become
 * radians only around trigonometric calls. ToEuler and DeltaAngle rely on Wrap360 for their
 * ranges, and RotateTowards takes its step from Angle.
 */
using System.Numerics;

namespace Velmora.Engine;

/// <summary>Angle and vector helpers in the engine's conventions (degrees, left-handed, y up).</summary>
public static class MathEx
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>A rotation of z degrees about z, then x about x, then y about y.</summary>
    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    public static Quaternion Euler(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);
        // A quaternion product applies its right-hand factor first, so this order must match the
        // matrix terms ToEuler reads.
        return Quaternion.Normalize(qy * qx * qz);
    }

    /// <summary>Euler angles in degrees, each in [0, 360), that <see cref="Euler(Vector3)"/> turns back into q.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        var m12 = 2 * (y * z - w * x);
        // Rounding can carry the sine just past 1, where Asin would give NaN.
        var sinX = Math.Clamp(-m12, -1f, 1f);
        float ax, ay, az;
        // Within about 0.26 degrees of straight up or down, y and z turn about the same axis and
        // can't be told apart, so z becomes 0 and y takes the whole turn.
        if (MathF.Abs(sinX) > 0.99999f)
        {
            ax = MathF.Asin(sinX);
            var m20 = 2 * (x * z - w * y);
            var m00 = 1 - 2 * (y * y + z * z);
            ay = MathF.Atan2(-m20, m00);
            az = 0;
        }
        else
        {
            // Asin gives only −90 to 90, so other pitches return as an equivalent triple: (100, 0,
            // 0) comes back as (80, 180, 180).
            ax = MathF.Asin(sinX);
            var m02 = 2 * (x * z + w * y);
            var m22 = 1 - 2 * (x * x + y * y);
            var m10 = 2 * (x * y + w * z);
            var m11 = 1 - 2 * (x * x + z * z);
            ay = MathF.Atan2(m02, m22);
            az = MathF.Atan2(m10, m11);
        }

        return new Vector3(Wrap360(ax * Rad2Deg), Wrap360(ay * Rad2Deg), Wrap360(az * Rad2Deg));
    }

    /// <summary>The rotation whose forward (+z) is <paramref name="forward"/> and whose up leans to <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
            return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        // An up that is zero or parallel to forward gives no right vector; the substitute axis is
        // chosen to be well away from forward.
        if (r.LengthSquared() < 1e-12f)
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static float Wrap360(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0)
            d += 360f;
        // A tiny negative such as −1e-9 rounds to exactly 360 when 360 is added, which would break
        // the [0, 360) range.
        return d >= 360f ? 0 : d;
    }

    /// <summary>The signed difference b − a in degrees, the short way round, in (−180, 180].</summary>
    public static float DeltaAngle(float a, float b)
    {
        // From 350 to 10 the difference −340 wraps to 20; from 10 to 350 it wraps to 340 and
        // becomes −20.
        var d = Wrap360(b - a);
        return d > 180f ? d - 360f : d;
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// Works for descending ranges too: from 10 to 0, the value 2.5 gives 0.75. Equal ends give 0
    /// instead of dividing by zero.
    /// </summary>
    public static float InverseLerp(float a, float b, float value) => a == b ? 0 : Math.Clamp((value - a) / (b - a), 0f, 1f);

    public static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        var len = d.Length();
        return len <= maxDistance || len == 0 ? target : current + d / len * maxDistance;
    }

    /// <summary>Rotation from a to b along the shortest arc, at most <paramref name="maxDegrees"/>.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = Angle(from, to);
        if (angle <= maxDegrees || angle == 0)
            return to;
        return Quaternion.Slerp(from, to, maxDegrees / angle);
    }

    public static float Angle(Quaternion a, Quaternion b)
    {
        // q and −q are the same rotation, so the sign of the dot is dropped and the result stays
        // within 0 to 180.
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        // Angles below roughly 0.16 degrees read as 0, which makes RotateTowards land exactly on
        // its target.
        return dot > 0.999999f ? 0 : MathF.Acos(dot) * 2f * Rad2Deg;
    }

    /// <summary>
    /// Steps a critically damped spring; pass the same velocity variable on each call, since it is
    /// both read and updated.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var originalTo = target;
        var maxChange = maxSpeed * smoothTime;
        // Capping the gap limits speed: from 0 to 10 with smoothTime 0.5 and maxSpeed 10, this
        // step aims at 5.
        change = Math.Clamp(change, -maxChange, maxChange);
        target = current - change;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // True when the step rose past the real target, or fell to or below it; the result then
        // lands on the target and the velocity becomes 0.
        if (originalTo - current > 0.0f == output > originalTo)
        {
            output = originalTo;
            velocity = deltaTime > 0 ? (output - originalTo) / deltaTime : 0;
        }

        return output;
    }
}
