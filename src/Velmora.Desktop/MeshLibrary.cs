using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using PrimitiveType = Velmora.Engine.Rendering.PrimitiveType;

namespace Velmora.Desktop;

/// <summary>
/// One GPU mesh per engine primitive (<see cref="PrimitiveType"/>, and per side count for cylinders and cones), built on first use
/// and kept: shapes are then drawn with their transforms only. Sizes follow the engine's
/// primitives, centred on the origin: box 1 × 1 × 1; sphere and octahedron 1 across; cylinder,
/// prisms and cone 1 high with their corners on a circle 1 across, the first corner toward the
/// game's +z (the cone's apex up); capsule 1 across and 2 high; plane 1 × 1 in x-z facing up;
/// quad 1 × 1 in x-y facing the home camera. Meshes are in Raylib space (see
/// <see cref="WorldSpace"/>). Round shapes of up to <see cref="FacetedUpTo"/> sides are
/// faceted (flat faces, as the low-poly look wants), rounder ones smooth. Spheres and capsules
/// come in four levels of detail (<see cref="DetailFor"/>), so a small or far one costs a few
/// dozen triangles instead of hundreds: the software renderers of CI machines pay per triangle.
/// Needs the window's graphics context.
/// </summary>
public sealed unsafe class MeshLibrary : IDisposable
{
    public const int DefaultSides = 24;
    public const int FacetedUpTo = 12;

    /// <summary>Levels of detail: 0 is the full mesh, <see cref="CoarsestDetail"/> the coarsest.</summary>
    public const int CoarsestDetail = 3;

    private readonly Dictionary<(PrimitiveType Kind, int Sides, int Detail), Mesh> meshes = new();

    public int Count => meshes.Count;

    /// <summary>The mesh for a primitive; <paramref name="sides"/> counts for cylinders and cones
    /// (3 or more; 0 means <see cref="DefaultSides"/>) and is ignored otherwise; <paramref name="detail"/>
    /// counts for spheres and capsules only.</summary>
    public Mesh Get(PrimitiveType kind, int sides = 0, int detail = 0)
    {
        sides = kind switch
        {
            PrimitiveType.Cylinder or PrimitiveType.Cone => sides >= 3 ? sides : DefaultSides,
            PrimitiveType.TriangularPrism => 3,
            PrimitiveType.HexagonalPrism => 6,
            _ => 0,
        };
        detail = kind is PrimitiveType.Sphere or PrimitiveType.Capsule ? Math.Clamp(detail, 0, CoarsestDetail) : 0;
        if (!meshes.TryGetValue((kind, sides, detail), out var mesh))
        {
            mesh = Build(kind, sides, detail);
            meshes[(kind, sides, detail)] = mesh;
        }
        return mesh;
    }

    /// <summary>The level of detail for a round shape about <paramref name="pixels"/> across on screen.</summary>
    public static int DetailFor(float pixels) => pixels < 12f ? 3 : pixels < 80f ? 2 : pixels < 160f ? 1 : 0;

    private static Mesh Build(PrimitiveType kind, int sides, int detail) => kind switch
    {
        PrimitiveType.Box => Raylib.GenMeshCube(1, 1, 1),
        // A capsule as high as it is wide is an indexed sphere: each vertex is shaded once, where
        // Raylib's own sphere repeats it for every triangle.
        PrimitiveType.Sphere => detail switch
        {
            0 => Capsule(0.5f, 1f, 16, 5),
            1 => Capsule(0.5f, 1f, 10, 3),
            2 => Capsule(0.5f, 1f, 7, 2),
            _ => Capsule(0.5f, 1f, 5, 1),
        },
        PrimitiveType.Plane => Raylib.GenMeshPlane(1, 1, 1, 1),
        PrimitiveType.Cylinder or PrimitiveType.TriangularPrism or PrimitiveType.HexagonalPrism => Prism(sides),
        PrimitiveType.Cone => Cone(sides),
        PrimitiveType.Capsule => detail switch
        {
            0 => Capsule(0.5f, 2f, 16, 4),
            1 => Capsule(0.5f, 2f, 10, 3),
            2 => Capsule(0.5f, 2f, 7, 2),
            _ => Capsule(0.5f, 2f, 6, 1),
        },
        PrimitiveType.Quad => Quad(),
        PrimitiveType.Octahedron => Octahedron(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    /// <summary>Corner <paramref name="k"/> of <paramref name="sides"/> on the circle of radius 0.5;
    /// corner 0 lies toward the game's +z, which is Raylib's -z.</summary>
    private static Vector3 Corner(int k, int sides, float y)
    {
        float angle = 2 * MathF.PI * k / sides;
        return new Vector3(0.5f * MathF.Sin(angle), y, -0.5f * MathF.Cos(angle));
    }

    // Indexed: a flat face's two triangles share their edge, the caps are fans around one centre
    // and a smooth wall shares each corner with its neighbour, so each vertex is shaded once.
    private static Mesh Prism(int sides)
    {
        var b = new IndexedBuilder();
        bool faceted = sides <= FacetedUpTo;
        int topCentre = b.Vertex(new Vector3(0, 0.5f, 0), Vector3.UnitY);
        int bottomCentre = b.Vertex(new Vector3(0, -0.5f, 0), -Vector3.UnitY);
        var topRing = new int[sides];
        var bottomRing = new int[sides];
        for (int k = 0; k < sides; k++)
        {
            topRing[k] = b.Vertex(Corner(k, sides, 0.5f), Vector3.UnitY);
            bottomRing[k] = b.Vertex(Corner(k, sides, -0.5f), -Vector3.UnitY);
        }
        int[]? wallTop = null, wallBottom = null;
        if (!faceted)
        {
            wallTop = new int[sides];
            wallBottom = new int[sides];
            for (int k = 0; k < sides; k++)
            {
                var n = Vector3.Normalize(Flat(Corner(k, sides, 0)));
                wallTop[k] = b.Vertex(Corner(k, sides, 0.5f), n);
                wallBottom[k] = b.Vertex(Corner(k, sides, -0.5f), n);
            }
        }
        for (int k = 0; k < sides; k++)
        {
            int next = (k + 1) % sides;
            var t0 = Corner(k, sides, 0.5f);
            var t1 = Corner(k + 1, sides, 0.5f);
            var faceNormal = Vector3.Normalize(Flat(t0 + t1));
            int it0, it1, ib0, ib1;
            if (faceted)
            {
                it0 = b.Vertex(t0, faceNormal);
                it1 = b.Vertex(t1, faceNormal);
                ib0 = b.Vertex(Corner(k, sides, -0.5f), faceNormal);
                ib1 = b.Vertex(Corner(k + 1, sides, -0.5f), faceNormal);
            }
            else
            {
                it0 = wallTop![k];
                it1 = wallTop[next];
                ib0 = wallBottom![k];
                ib1 = wallBottom[next];
            }
            b.Triangle(it0, it1, ib0, faceNormal);
            b.Triangle(it1, ib1, ib0, faceNormal);
            b.Triangle(topCentre, topRing[k], topRing[next], Vector3.UnitY);
            b.Triangle(bottomCentre, bottomRing[k], bottomRing[next], -Vector3.UnitY);
        }
        return b.Upload();
    }

    private static Mesh Cone(int sides)
    {
        var b = new IndexedBuilder();
        bool faceted = sides <= FacetedUpTo;
        var apex = new Vector3(0, 0.5f, 0);
        int centre = b.Vertex(new Vector3(0, -0.5f, 0), -Vector3.UnitY);
        // The side's normal leans up by the slope: radius 0.5 over height 1.
        static Vector3 Slope(Vector3 radial) => Vector3.Normalize(Vector3.Normalize(radial) + new Vector3(0, 0.5f, 0));
        var baseRing = new int[sides];
        var wallRing = new int[sides];
        for (int k = 0; k < sides; k++)
        {
            var c = Corner(k, sides, -0.5f);
            baseRing[k] = b.Vertex(c, -Vector3.UnitY);
            if (!faceted)
                wallRing[k] = b.Vertex(c, Slope(Flat(c)));
        }
        for (int k = 0; k < sides; k++)
        {
            int next = (k + 1) % sides;
            var c0 = Corner(k, sides, -0.5f);
            var c1 = Corner(k + 1, sides, -0.5f);
            var faceNormal = Slope(Flat(c0 + c1));
            int ia = b.Vertex(apex, faceNormal);
            int i0 = faceted ? b.Vertex(c0, faceNormal) : wallRing[k];
            int i1 = faceted ? b.Vertex(c1, faceNormal) : wallRing[next];
            b.Triangle(ia, i0, i1, faceNormal);
            b.Triangle(centre, baseRing[k], baseRing[next], -Vector3.UnitY);
        }
        return b.Upload();
    }

    private static Mesh Octahedron()
    {
        var b = new TriangleBuilder();
        Vector3[] ring = [new(0.5f, 0, 0), new(0, 0, 0.5f), new(-0.5f, 0, 0), new(0, 0, -0.5f)];
        foreach (float y in new[] { 0.5f, -0.5f })
        {
            var pole = new Vector3(0, y, 0);
            for (int k = 0; k < 4; k++)
            {
                var a = ring[k];
                var c = ring[(k + 1) % 4];
                var normal = Vector3.Normalize(pole + a + c);
                b.Add(pole, normal, a, normal, c, normal, normal);
            }
        }
        return b.Upload();
    }

    private static Mesh Quad()
    {
        var b = new TriangleBuilder();
        var n = Vector3.UnitZ;
        var tl = new Vector3(-0.5f, 0.5f, 0);
        var tr = new Vector3(0.5f, 0.5f, 0);
        var bl = new Vector3(-0.5f, -0.5f, 0);
        var br = new Vector3(0.5f, -0.5f, 0);
        b.Add(tl, n, bl, n, br, n, n, new(0, 0), new(0, 1), new(1, 1));
        b.Add(tl, n, br, n, tr, n, n, new(0, 0), new(1, 1), new(1, 0));
        return b.Upload();
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>A capsule along y: a tube between two half spheres, smooth normals, indexed. A sphere
    /// (no tube) shares its equator ring, and the bands at the poles are fans, so no triangle is
    /// degenerate: the software rasteriser pays for every one it sets up.</summary>
    private static Mesh Capsule(float radius, float height, int slices, int capRings)
    {
        float half = MathF.Max(0, height / 2 - radius);
        bool tube = half > 0;
        // Rings from the top pole to the bottom pole; with a tube the two middle rings bound it.
        int rings = capRings * 2 + (tube ? 2 : 1);
        int columns = slices + 1;
        var mesh = new Mesh(rings * columns, (rings - 1) * slices * 2 - slices * 2);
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
            int capIndex = top || !tube ? ring : ring - 1;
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
                // Counter-clockwise seen from outside, as Raylib's culling expects. The top band's
                // first triangle and the bottom band's second would have two corners on the pole.
                if (ring > 0)
                {
                    indices[t++] = a;
                    indices[t++] = (ushort)(a + 1);
                    indices[t++] = b;
                }
                if (ring < rings - 2)
                {
                    indices[t++] = (ushort)(a + 1);
                    indices[t++] = (ushort)(b + 1);
                    indices[t++] = b;
                }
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

    /// <summary>Collects vertices and indexed triangles, each turned to face its outward hint
    /// (counter-clockwise seen from outside), and uploads them as one mesh.</summary>
    private sealed class IndexedBuilder
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<ushort> indices = new();

        public int Vertex(Vector3 position, Vector3 normal)
        {
            positions.Add(position);
            normals.Add(normal);
            return positions.Count - 1;
        }

        public void Triangle(int a, int b, int c, Vector3 outward)
        {
            if (Vector3.Dot(Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]), outward) < 0)
                (b, c) = (c, b);
            indices.Add((ushort)a);
            indices.Add((ushort)b);
            indices.Add((ushort)c);
        }

        public Mesh Upload()
        {
            var mesh = new Mesh(positions.Count, indices.Count / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            mesh.AllocIndices();
            CollectionsMarshal.AsSpan(positions).CopyTo(mesh.VerticesAs<Vector3>());
            CollectionsMarshal.AsSpan(normals).CopyTo(mesh.NormalsAs<Vector3>());
            mesh.TexCoordsAs<Vector2>().Clear();
            CollectionsMarshal.AsSpan(indices).CopyTo(mesh.IndicesAs<ushort>());
            Raylib.UploadMesh(ref mesh, false);
            return mesh;
        }
    }

    /// <summary>Collects unindexed triangles, each turned to face its outward hint (counter-clockwise
    /// seen from outside, as Raylib's culling expects), and uploads them as one mesh.</summary>
    private sealed class TriangleBuilder
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Vector2> uvs = new();

        public void Add(Vector3 a, Vector3 na, Vector3 b, Vector3 nb, Vector3 c, Vector3 nc, Vector3 outward,
            Vector2 uvA = default, Vector2 uvB = default, Vector2 uvC = default)
        {
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0)
            {
                (b, c) = (c, b);
                (nb, nc) = (nc, nb);
                (uvB, uvC) = (uvC, uvB);
            }
            positions.Add(a);
            positions.Add(b);
            positions.Add(c);
            normals.Add(na);
            normals.Add(nb);
            normals.Add(nc);
            uvs.Add(uvA);
            uvs.Add(uvB);
            uvs.Add(uvC);
        }

        public Mesh Upload()
        {
            var mesh = new Mesh(positions.Count, positions.Count / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            CollectionsMarshal.AsSpan(positions).CopyTo(mesh.VerticesAs<Vector3>());
            CollectionsMarshal.AsSpan(normals).CopyTo(mesh.NormalsAs<Vector3>());
            CollectionsMarshal.AsSpan(uvs).CopyTo(mesh.TexCoordsAs<Vector2>());
            Raylib.UploadMesh(ref mesh, false);
            return mesh;
        }
    }
}

/// <summary>
/// Conversions between the game world (left-handed, y up, +z away from the home camera) and
/// Raylib's space (right-handed, y up, +z toward the viewer): z changes sign. Matrices are in
/// System.Numerics convention (row vectors).
/// </summary>
public static class WorldSpace
{
    public static Vector3 ToRaylib(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>A game-world model matrix as a Raylib-space one, for meshes built in Raylib space: the
    /// z flip on both sides, which changes the sign of the terms that mix z with another axis.
    /// Flipping on both sides keeps the winding, so culling still sees the outside.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 worldModel)
    {
        var m = worldModel;
        m.M13 = -m.M13;
        m.M23 = -m.M23;
        m.M43 = -m.M43;
        m.M31 = -m.M31;
        m.M32 = -m.M32;
        m.M34 = -m.M34;
        return m;
    }
}
