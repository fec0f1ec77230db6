using System.Numerics;

namespace Velmora.Engine.Physics;

/// <summary>
/// An oriented box in world space: centre, three unit axes, half extents along them, and the
/// axis-aligned bounds around it. Skew (a non-uniform parent scale under a rotated child) is not
/// represented: the axes are the normalised images of the local axes.
/// </summary>
internal struct WorldBox
{
    public Vector3 Center;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 Half;
    public Vector3 Min;
    public Vector3 Max;

    /// <summary>The axes are the world axes (in some order), so the bounds are the box itself.</summary>
    public bool Aligned;

    private const float AlignedCos = 1f - 1e-6f;

    /// <summary>Builds the box of local centre <paramref name="center"/> and size <paramref name="size"/> under
    /// the row-vector matrix <paramref name="m"/>; false when an axis is scaled to nothing.</summary>
    public static bool FromLocal(in Matrix4x4 m, Vector3 center, Vector3 size, out WorldBox box)
    {
        var r0 = new Vector3(m.M11, m.M12, m.M13);
        var r1 = new Vector3(m.M21, m.M22, m.M23);
        var r2 = new Vector3(m.M31, m.M32, m.M33);
        var l0 = r0.Length();
        var l1 = r1.Length();
        var l2 = r2.Length();
        if (!(l0 > 1e-12f && l1 > 1e-12f && l2 > 1e-12f))
        {
            box = default;
            return false;
        }

        box.Center = (center.X * r0) + (center.Y * r1) + (center.Z * r2) + new Vector3(m.M41, m.M42, m.M43);
        box.AxisX = r0 / l0;
        box.AxisY = r1 / l1;
        box.AxisZ = r2 / l2;
        box.Half = Vector3.Abs(size) * 0.5f * new Vector3(l0, l1, l2);
        var e = (Vector3.Abs(box.AxisX) * box.Half.X) + (Vector3.Abs(box.AxisY) * box.Half.Y) + (Vector3.Abs(box.AxisZ) * box.Half.Z);
        box.Min = box.Center - e;
        box.Max = box.Center + e;
        box.Aligned = MaxAbs(box.AxisX) > AlignedCos && MaxAbs(box.AxisY) > AlignedCos && MaxAbs(box.AxisZ) > AlignedCos;
        return true;
    }

    /// <summary>
    /// Only the axis-aligned bounds of the box, and whether it is aligned with the world axes, straight
    /// from the matrix rows (no square roots): the contact search needs the full box for few pairs.
    /// </summary>
    public static bool BoundsFromLocal(in Matrix4x4 m, Vector3 center, Vector3 size, out Vector3 min, out Vector3 max, out bool aligned)
    {
        var r0 = new Vector3(m.M11, m.M12, m.M13);
        var r1 = new Vector3(m.M21, m.M22, m.M23);
        var r2 = new Vector3(m.M31, m.M32, m.M33);
        var half = Vector3.Abs(size) * 0.5f;
        var a0 = Vector3.Abs(r0);
        var a1 = Vector3.Abs(r1);
        var a2 = Vector3.Abs(r2);
        var e = (a0 * half.X) + (a1 * half.Y) + (a2 * half.Z);
        var c = (center.X * r0) + (center.Y * r1) + (center.Z * r2) + new Vector3(m.M41, m.M42, m.M43);
        min = c - e;
        max = c + e;
        aligned = OneComponent(a0) && OneComponent(a1) && OneComponent(a2);
        return a0 != Vector3.Zero && a1 != Vector3.Zero && a2 != Vector3.Zero;
    }

    // A row along one world axis: the other two components vanish next to the largest.
    private static bool OneComponent(Vector3 a)
    {
        var largest = MathF.Max(a.X, MathF.Max(a.Y, a.Z));
        return a.X + a.Y + a.Z - largest <= largest * 1e-6f;
    }

    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    /// <summary>Bounds that overlap with some depth on every axis; boxes that only touch do not.</summary>
    public static bool BoundsOverlap(in WorldBox a, in WorldBox b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X &&
        a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y &&
        a.Min.Z < b.Max.Z && b.Min.Z < a.Max.Z;

    /// <summary>True when the boxes overlap with some depth (separating-axis test over the 15 axes).</summary>
    public static bool Overlap(in WorldBox a, in WorldBox b)
    {
        if (!BoundsOverlap(a, b))
            return false;
        if (a.Aligned && b.Aligned)
            return true;
        return Sat(a, b);
    }

    /// <summary>The separating-axis test: the three face axes of each box, then the nine edge crosses.</summary>
    public static bool Sat(in WorldBox a, in WorldBox b)
    {
        // Nearly parallel edges give near-zero cross axes; the epsilon keeps them from separating by noise.
        const float eps = 1e-6f;
        float r00 = Vector3.Dot(a.AxisX, b.AxisX), r01 = Vector3.Dot(a.AxisX, b.AxisY), r02 = Vector3.Dot(a.AxisX, b.AxisZ);
        float r10 = Vector3.Dot(a.AxisY, b.AxisX), r11 = Vector3.Dot(a.AxisY, b.AxisY), r12 = Vector3.Dot(a.AxisY, b.AxisZ);
        float r20 = Vector3.Dot(a.AxisZ, b.AxisX), r21 = Vector3.Dot(a.AxisZ, b.AxisY), r22 = Vector3.Dot(a.AxisZ, b.AxisZ);
        float q00 = MathF.Abs(r00) + eps, q01 = MathF.Abs(r01) + eps, q02 = MathF.Abs(r02) + eps;
        float q10 = MathF.Abs(r10) + eps, q11 = MathF.Abs(r11) + eps, q12 = MathF.Abs(r12) + eps;
        float q20 = MathF.Abs(r20) + eps, q21 = MathF.Abs(r21) + eps, q22 = MathF.Abs(r22) + eps;
        var d = b.Center - a.Center;
        float t0 = Vector3.Dot(d, a.AxisX), t1 = Vector3.Dot(d, a.AxisY), t2 = Vector3.Dot(d, a.AxisZ);
        float ax = a.Half.X, ay = a.Half.Y, az = a.Half.Z;
        float bx = b.Half.X, by = b.Half.Y, bz = b.Half.Z;

        // Faces of a.
        if (MathF.Abs(t0) >= ax + (bx * q00) + (by * q01) + (bz * q02))
            return false;
        if (MathF.Abs(t1) >= ay + (bx * q10) + (by * q11) + (bz * q12))
            return false;
        if (MathF.Abs(t2) >= az + (bx * q20) + (by * q21) + (bz * q22))
            return false;

        // Faces of b.
        if (MathF.Abs((t0 * r00) + (t1 * r10) + (t2 * r20)) >= (ax * q00) + (ay * q10) + (az * q20) + bx)
            return false;
        if (MathF.Abs((t0 * r01) + (t1 * r11) + (t2 * r21)) >= (ax * q01) + (ay * q11) + (az * q21) + by)
            return false;
        if (MathF.Abs((t0 * r02) + (t1 * r12) + (t2 * r22)) >= (ax * q02) + (ay * q12) + (az * q22) + bz)
            return false;

        // Edge crosses a_i × b_j.
        if (MathF.Abs((t2 * r10) - (t1 * r20)) > (ay * q20) + (az * q10) + (by * q02) + (bz * q01))
            return false;
        if (MathF.Abs((t2 * r11) - (t1 * r21)) > (ay * q21) + (az * q11) + (bx * q02) + (bz * q00))
            return false;
        if (MathF.Abs((t2 * r12) - (t1 * r22)) > (ay * q22) + (az * q12) + (bx * q01) + (by * q00))
            return false;
        if (MathF.Abs((t0 * r20) - (t2 * r00)) > (ax * q20) + (az * q00) + (by * q12) + (bz * q11))
            return false;
        if (MathF.Abs((t0 * r21) - (t2 * r01)) > (ax * q21) + (az * q01) + (bx * q12) + (bz * q10))
            return false;
        if (MathF.Abs((t0 * r22) - (t2 * r02)) > (ax * q22) + (az * q02) + (bx * q11) + (by * q10))
            return false;
        if (MathF.Abs((t1 * r00) - (t0 * r10)) > (ax * q10) + (ay * q00) + (by * q22) + (bz * q21))
            return false;
        if (MathF.Abs((t1 * r01) - (t0 * r11)) > (ax * q11) + (ay * q01) + (bx * q22) + (bz * q20))
            return false;
        if (MathF.Abs((t1 * r02) - (t0 * r12)) > (ax * q12) + (ay * q02) + (bx * q21) + (by * q20))
            return false;
        return true;
    }

    /// <summary>
    /// Slab test of a ray (unit direction) against the box of local <paramref name="center"/> and
    /// <paramref name="size"/> under <paramref name="m"/>, straight from the matrix (no square roots):
    /// in the box's local units the slab along axis i is |s| ≤ size/2, and s along the ray is linear in
    /// the world distance. Gives the entry distance and the axis (0..2, sign in the high bit) entered
    /// through. A ray that starts inside does not hit; one starting on the surface hits at 0.
    /// </summary>
    public static bool RaycastLocal(in Matrix4x4 m, Vector3 center, Vector3 size, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out int face)
    {
        var r0 = new Vector3(m.M11, m.M12, m.M13);
        var r1 = new Vector3(m.M21, m.M22, m.M23);
        var r2 = new Vector3(m.M31, m.M32, m.M33);
        var c = (center.X * r0) + (center.Y * r1) + (center.Z * r2) + new Vector3(m.M41, m.M42, m.M43) - origin;
        var tNear = float.NegativeInfinity;
        var tFar = maxDistance;
        face = -1;
        var half = Vector3.Abs(size) * 0.5f;
        if (!LocalSlab(r0, half.X, c, direction, 0, ref tNear, ref tFar, ref face) ||
            !LocalSlab(r1, half.Y, c, direction, 1, ref tNear, ref tFar, ref face) ||
            !LocalSlab(r2, half.Z, c, direction, 2, ref tNear, ref tFar, ref face) ||
            tNear < 0)
        {
            distance = 0;
            return false;
        }

        distance = tNear;
        return true;
    }

    private static bool LocalSlab(Vector3 row, float half, Vector3 toCenter, Vector3 direction, int axis, ref float tNear, ref float tFar, ref int face)
    {
        var lengthSq = row.LengthSquared();
        if (!(lengthSq > 1e-24f))
            return false;
        var e = Vector3.Dot(row, toCenter);
        var f = Vector3.Dot(row, direction);
        var reach = half * lengthSq;
        if (MathF.Abs(f) < 1e-12f * lengthSq)
            return MathF.Abs(e) <= reach;
        var inv = 1f / f;
        float t1, t2;
        if (f > 0)
        {
            t1 = (e - reach) * inv;
            t2 = (e + reach) * inv;
        }
        else
        {
            t1 = (e + reach) * inv;
            t2 = (e - reach) * inv;
        }

        if (t1 > tNear)
        {
            tNear = t1;
            // The ray enters through the face whose normal points against it.
            face = f > 0 ? axis | int.MinValue : axis;
        }

        if (t2 < tFar)
            tFar = t2;
        return tNear <= tFar;
    }

    /// <summary>The world normal of a face that <see cref="RaycastLocal"/> reported.</summary>
    public static Vector3 FaceNormal(in Matrix4x4 m, int face)
    {
        var row = (face & 3) switch
        {
            0 => new Vector3(m.M11, m.M12, m.M13),
            1 => new Vector3(m.M21, m.M22, m.M23),
            _ => new Vector3(m.M31, m.M32, m.M33),
        };
        var n = Vector3.Normalize(row);
        return face < 0 ? -n : n;
    }
}
