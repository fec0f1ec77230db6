using System.Numerics;
using Raylib_cs;

namespace Velmora.Desktop;

public enum PrimitiveKind
{
    Box,
    Cylinder,
    Sphere,
    Cone,
    Plane,
    Capsule,
}

/// <summary>
/// One GPU mesh per primitive (and per side count for cylinders and cones), built on first use
/// and kept: shapes are then drawn with their transforms only. Every primitive is centred on
/// the origin and fits the unit cube: box 1 × 1 × 1; cylinder and cone 1 across and 1 high
/// (the cone's point up); sphere 1 across; plane 1 × 1 in x-z facing +y; capsule 0.5 across
/// and 1 high. Needs the window's graphics context.
/// </summary>
public sealed unsafe class MeshLibrary : IDisposable
{
    public const int DefaultSides = 24;

    private readonly Dictionary<(PrimitiveKind Kind, int Sides), Mesh> meshes = new();

    public int Count => meshes.Count;

    /// <summary>The mesh for a primitive; <paramref name="sides"/> counts for cylinders and cones
    /// (3 or more; 0 means <see cref="DefaultSides"/>) and is ignored otherwise.</summary>
    public Mesh Get(PrimitiveKind kind, int sides = 0)
    {
        sides = kind is PrimitiveKind.Cylinder or PrimitiveKind.Cone ? (sides <= 0 ? DefaultSides : Math.Max(3, sides)) : 0;
        if (!meshes.TryGetValue((kind, sides), out var mesh))
        {
            mesh = Build(kind, sides);
            meshes[(kind, sides)] = mesh;
        }
        return mesh;
    }

    private static Mesh Build(PrimitiveKind kind, int sides)
    {
        switch (kind)
        {
            case PrimitiveKind.Box:
                return Raylib.GenMeshCube(1, 1, 1);
            case PrimitiveKind.Sphere:
                return Raylib.GenMeshSphere(0.5f, 16, 24);
            case PrimitiveKind.Plane:
                return Raylib.GenMeshPlane(1, 1, 1, 1);
            case PrimitiveKind.Cylinder:
            {
                // Raylib's cylinder and cone stand on the origin; move them down to centre them.
                var mesh = Raylib.GenMeshCylinder(0.5f, 1, sides);
                Recentre(ref mesh, -0.5f);
                return mesh;
            }
            case PrimitiveKind.Cone:
            {
                var mesh = Raylib.GenMeshCone(0.5f, 1, sides);
                Recentre(ref mesh, -0.5f);
                return mesh;
            }
            case PrimitiveKind.Capsule:
                return BuildCapsule(0.25f, 1f, 24, 8);
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    private static void Recentre(ref Mesh mesh, float dy)
    {
        var vertices = mesh.VerticesAs<Vector3>();
        for (int i = 0; i < vertices.Length; i++)
            vertices[i].Y += dy;
        Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, mesh.VertexCount * 3 * sizeof(float), 0);
    }

    /// <summary>A capsule along y: a tube between two half spheres, smooth normals, indexed.</summary>
    private static Mesh BuildCapsule(float radius, float height, int slices, int capRings)
    {
        float half = MathF.Max(0, height / 2 - radius);
        // Rings from the top pole to the bottom pole; the two middle rings bound the tube.
        int rings = capRings * 2 + 2;
        int columns = slices + 1;
        var mesh = new Mesh(rings * columns, (rings - 1) * slices * 2);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var vertices = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var uvs = mesh.TexCoordsAs<Vector2>();
        var indices = mesh.IndicesAs<ushort>();
        int v = 0;
        for (int ring = 0; ring < rings; ring++)
        {
            bool top = ring <= capRings;
            int capIndex = top ? ring : ring - 1;
            float polar = MathF.PI * capIndex / (capRings * 2); // 0 at the top pole, π at the bottom
            float y = MathF.Cos(polar) * radius + (top ? half : -half);
            float r = MathF.Sin(polar) * radius;
            for (int col = 0; col < columns; col++)
            {
                float azimuth = 2 * MathF.PI * col / slices;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
                vertices[v] = new Vector3(r * MathF.Cos(azimuth), y, r * MathF.Sin(azimuth));
                normals[v] = n;
                uvs[v] = new Vector2((float)col / slices, (float)ring / (rings - 1));
                v++;
            }
        }
        int t = 0;
        for (int ring = 0; ring < rings - 1; ring++)
        {
            for (int col = 0; col < slices; col++)
            {
                ushort a = (ushort)(ring * columns + col);
                ushort b = (ushort)(a + columns);
                // Counter-clockwise seen from outside, as Raylib's culling expects.
                indices[t++] = a;
                indices[t++] = (ushort)(a + 1);
                indices[t++] = b;
                indices[t++] = (ushort)(a + 1);
                indices[t++] = (ushort)(b + 1);
                indices[t++] = b;
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var mesh in meshes.Values)
            Raylib.UnloadMesh(mesh);
        meshes.Clear();
    }
}

/// <summary>
/// Conversions between the game world (left-handed, y up, +z away from the home camera) and
/// Raylib's space (right-handed, y up, +z toward the viewer): z changes sign. Matrices are in
/// System.Numerics convention (row vectors).
/// </summary>
public static class WorldSpace
{
    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 ToRaylib(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>A game-world model matrix as a Raylib-space one, for meshes built in Raylib space.
    /// Flipping on both sides keeps the winding, so culling still sees the outside.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 worldModel) => FlipZ * worldModel * FlipZ;
}
