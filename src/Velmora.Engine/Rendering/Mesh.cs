using System.Numerics;

namespace Velmora.Engine.Rendering;

/// <summary>
/// The primitive shapes the backend builds. Sizes are in local units before the transform's
/// scale, centred on the origin:
/// <list type="bullet">
/// <item><see cref="Box"/>: 1 × 1 × 1.</item>
/// <item><see cref="Sphere"/>, <see cref="Octahedron"/>: diameter 1 (the octahedron's corners on the axes at ±0.5).</item>
/// <item><see cref="Cylinder"/>, <see cref="TriangularPrism"/>, <see cref="HexagonalPrism"/>: axis along y,
/// height 1, corners on a circle of diameter 1; the first corner points to +z, so the triangle
/// points up the board and the hexagon stands on an edge seen from above.</item>
/// <item><see cref="Cone"/>: base of diameter 1 at y = −0.5, apex at y = +0.5.</item>
/// <item><see cref="Capsule"/>: diameter 1, height 2 along y.</item>
/// <item><see cref="Plane"/>: 1 × 1 in the XZ plane, facing +y.</item>
/// <item><see cref="Quad"/>: 1 × 1 in the XY plane, facing −z (toward the home camera).</item>
/// </list>
/// </summary>
public enum PrimitiveType
{
    Box,
    Cube = Box,
    Cylinder,
    Sphere,
    Cone,
    Plane,
    Capsule,
    Quad,
    Octahedron,
    TriangularPrism,
    HexagonalPrism,
}

/// <summary>
/// Which mesh to draw: a primitive and, for round ones, the number of sides. Two equal
/// descriptors are the same mesh, so the backend builds one GPU mesh per descriptor and draws
/// every renderer that uses it with its own transform.
/// </summary>
public readonly struct Mesh : IEquatable<Mesh>
{
    /// <summary>Sides of cylinders and cones when none are given.</summary>
    public const int DefaultSides = 24;

    public Mesh(PrimitiveType primitive, int sides = 0)
    {
        this.primitive = primitive;
        this.sides = primitive switch
        {
            PrimitiveType.Cylinder or PrimitiveType.Cone => sides >= 3 ? sides : DefaultSides,
            PrimitiveType.TriangularPrism => 3,
            PrimitiveType.HexagonalPrism => 6,
            _ => 0,
        };
    }

    public readonly PrimitiveType primitive;

    /// <summary>Sides around the y axis: 3 or more for cylinders and cones, 3 and 6 for the prisms, 0 otherwise.</summary>
    public readonly int sides;

    public static Mesh Box => new(PrimitiveType.Box);
    public static Mesh Sphere => new(PrimitiveType.Sphere);
    public static Mesh Plane => new(PrimitiveType.Plane);
    public static Mesh Quad => new(PrimitiveType.Quad);
    public static Mesh Capsule => new(PrimitiveType.Capsule);
    public static Mesh Octahedron => new(PrimitiveType.Octahedron);
    public static Mesh TriangularPrism => new(PrimitiveType.TriangularPrism);
    public static Mesh HexagonalPrism => new(PrimitiveType.HexagonalPrism);

    public static Mesh Cylinder(int sides = DefaultSides) => new(PrimitiveType.Cylinder, sides);

    public static Mesh Cone(int sides = DefaultSides) => new(PrimitiveType.Cone, sides);

    /// <summary>Half the size of the box around the primitive, in local units.</summary>
    public Vector3 localExtents => primitive switch
    {
        PrimitiveType.Capsule => new Vector3(0.5f, 1f, 0.5f),
        PrimitiveType.Plane => new Vector3(0.5f, 0f, 0.5f),
        PrimitiveType.Quad => new Vector3(0.5f, 0.5f, 0f),
        _ => new Vector3(0.5f),
    };

    public bool Equals(Mesh other) => primitive == other.primitive && sides == other.sides;

    public override bool Equals(object? obj) => obj is Mesh other && Equals(other);

    public override int GetHashCode() => HashCode.Combine((int)primitive, sides);

    public static bool operator ==(Mesh left, Mesh right) => left.Equals(right);

    public static bool operator !=(Mesh left, Mesh right) => !left.Equals(right);

    public override string ToString() => sides > 0 ? $"{primitive}({sides})" : primitive.ToString();
}

/// <summary>An axis-aligned box in world units.</summary>
public readonly struct Bounds : IEquatable<Bounds>
{
    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        this.size = size;
    }

    public readonly Vector3 center;
    public readonly Vector3 size;

    public Vector3 extents => size * 0.5f;

    public Vector3 min => center - extents;

    public Vector3 max => center + extents;

    public bool Contains(Vector3 point)
    {
        var lo = min;
        var hi = max;
        return point.X >= lo.X && point.X <= hi.X && point.Y >= lo.Y && point.Y <= hi.Y && point.Z >= lo.Z && point.Z <= hi.Z;
    }

    /// <summary>The box around a local box of half-size <paramref name="localExtents"/> carried by <paramref name="localToWorld"/>.</summary>
    public static Bounds Transform(Vector3 localExtents, Matrix4x4 localToWorld)
    {
        // Each world half-size is the sum of the absolute matrix terms times the local half-sizes.
        var e = new Vector3(
            (MathF.Abs(localToWorld.M11) * localExtents.X) + (MathF.Abs(localToWorld.M21) * localExtents.Y) + (MathF.Abs(localToWorld.M31) * localExtents.Z),
            (MathF.Abs(localToWorld.M12) * localExtents.X) + (MathF.Abs(localToWorld.M22) * localExtents.Y) + (MathF.Abs(localToWorld.M32) * localExtents.Z),
            (MathF.Abs(localToWorld.M13) * localExtents.X) + (MathF.Abs(localToWorld.M23) * localExtents.Y) + (MathF.Abs(localToWorld.M33) * localExtents.Z));
        return new Bounds(localToWorld.Translation, e * 2f);
    }

    public bool Equals(Bounds other) => center == other.center && size == other.size;

    public override bool Equals(object? obj) => obj is Bounds other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(center, size);

    public static bool operator ==(Bounds left, Bounds right) => left.Equals(right);

    public static bool operator !=(Bounds left, Bounds right) => !left.Equals(right);

    public override string ToString() => $"Bounds(center {center}, size {size})";
}
