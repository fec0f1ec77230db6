using System.Numerics;

namespace Velmora.Engine.Physics;

/// <summary>A half line from <see cref="origin"/> along <see cref="direction"/>, which is kept normalised.</summary>
public struct Ray : IEquatable<Ray>
{
    private Vector3 dir;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        dir = Normalise(direction);
    }

    public Vector3 origin { get; set; }

    /// <summary>Unit length; a zero vector stays zero (such a ray hits nothing).</summary>
    public Vector3 direction
    {
        readonly get => dir;
        set => dir = Normalise(value);
    }

    /// <summary>The point <paramref name="distance"/> world units along the ray.</summary>
    public readonly Vector3 GetPoint(float distance) => origin + (dir * distance);

    private static Vector3 Normalise(Vector3 v)
    {
        var l = v.Length();
        return l > 0 ? v / l : Vector3.Zero;
    }

    public readonly bool Equals(Ray other) => origin == other.origin && dir == other.dir;

    public override readonly bool Equals(object? obj) => obj is Ray r && Equals(r);

    public override readonly int GetHashCode() => HashCode.Combine(origin, dir);

    public static bool operator ==(Ray a, Ray b) => a.Equals(b);

    public static bool operator !=(Ray a, Ray b) => !a.Equals(b);

    public override readonly string ToString() => $"Ray(origin {origin}, direction {dir})";
}
