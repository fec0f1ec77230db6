using System.Numerics;
using Velmora.Board;
using Velmora.Core;
using Velmora.Enemies;
using Velmora.Engine;
using Velmora.Engine.Rendering;

namespace Velmora.Scene.Templates;

/// <summary>
/// The diorama around the board: a grass island with a sandy shore in the sky-blue water, a
/// stone plinth under the board, dirt paths from every spawn group to the plinth, a small
/// temple, trees and rocks. All of it is static decor under one root "Environment": meshes
/// only, no colliders (the pointer ray sees tiles alone), nothing tall in front of the board
/// or on a path.
/// </summary>
public static class EnvironmentTemplates
{
    public const string RootName = "Environment";

    /// <summary>
    /// The top of the grass: between the top (−0.2) and the foot (−0.8) of a level's plinth
    /// model, so a shown board stands on its stones and a hidden one sinks out of sight.
    /// </summary>
    public const float GroundY = -0.5f;

    /// <summary>The top of the paved court the board's stones stand on, a step over the grass.</summary>
    public const float CourtTop = GroundY + 0.1f;

    public static readonly Color SkyColor = Color.FromHex("#8FD3FF");

    private static readonly Color Grass = Color.FromHex("#7BC96F");
    private static readonly Color GrassDark = Color.FromHex("#5FAE57");
    private static readonly Color Dirt = Color.FromHex("#D9B77E");
    private static readonly Color Stone = Color.FromHex("#B8B2A7");
    private static readonly Color StoneEdge = Color.FromHex("#A19B90");
    private static readonly Color StoneJoint = Color.FromHex("#ABA598");
    private static readonly Color Trunk = Color.FromHex("#8B5A2B");
    private static readonly Color Foliage = Color.FromHex("#3E9B4F");
    private static readonly Color FoliageLight = Color.FromHex("#57B85E");
    private static readonly Color Rock = Color.FromHex("#9C9A94");
    private static readonly Color TempleStone = Color.FromHex("#E8DCC4");
    private static readonly Color TempleShade = Color.FromHex("#D2C4A8");
    private static readonly Color Roof = Color.FromHex("#C0504D");
    private static readonly Color ShadowTint = new(0.05f, 0.12f, 0.05f, 0.32f);

    /// <summary>Builds the decor; the board's centre and size come from data/board.json, the paths from data/spawnpoints.json.</summary>
    public static GameObject AddEnvironment(SceneContext scene)
    {
        var board = scene.Data.Get(BoardFile.Instance);
        var layout = scene.Data.Get(SpawnPointsFile.Instance);
        var w = board.tileWidth;
        var centre = board.boardOrigin + new Vector3(-2.5f * w, 0f, 2.5f * w);
        centre.Y = 0f;
        var half = (3f * w) + 0.5f;

        // The software renderer draws in creation order and skips pixels already covered by
        // something nearer, so what lies on top is made first: props, then the court and the
        // paths, then the lawn, and the shore and surf under it last.
        var root = new GameObject(RootName);
        var kit = new Kit(root.transform);
        Temple(kit, new Vector3(-7.0f, GroundY, 13.0f), 24f, 0.75f);
        Trees(kit);
        Rocks(kit);
        Bushes(kit);
        Plinth(kit, centre, half, w);
        Paths(kit, layout, centre, half + 0.35f);
        Patches(kit);
        Island(kit);
        return root;
    }

    /// <summary>
    /// One low-poly oval of lawn under the whole view; its far rim shows against the water at
    /// the top, and it reaches far to the sides, where a wide window sees on. Flat ground is
    /// drawn unlit (its colour is the same from every side) and in one layer: on the software
    /// renderer every extra screen-sized layer costs more than the props.
    /// </summary>
    private static void Island(Kit kit)
    {
        var parent = kit.Group("Island");
        kit.Flat(parent, "Grass", Mesh.Cylinder(28), Grass, new Vector3(0f, GroundY - 0.6f, 4f), new Vector3(IslandRadius.X * 2f, 1.2f, IslandRadius.Y * 2f));
    }

    /// <summary>Half the island's width and depth, round its middle at (0, 4).</summary>
    public static readonly Vector2 IslandRadius = new(30f, 18.5f);

    /// <summary>Darker patches break up the lawn, clear of the paths.</summary>
    private static void Patches(Kit kit)
    {
        var parent = kit.Group("Patches");
        (Vector2 at, float rx, float rz, float turn)[] patches =
        [
            (new Vector2(5.6f, 6.8f), 1.7f, 1.1f, 20f),
            (new Vector2(-16.5f, 1.5f), 2.4f, 1.4f, 25f),
            (new Vector2(19.5f, 1.0f), 2.2f, 1.3f, -20f),
            (new Vector2(7.5f, 16.5f), 2.2f, 1.3f, 35f),
            (new Vector2(-4.6f, 18.2f), 1.8f, 1.0f, -10f),
            (new Vector2(-5.2f, -6.5f), 1.4f, 0.8f, 10f),
            (new Vector2(4.8f, -6.2f), 1.2f, 0.9f, -30f),
            (new Vector2(12.5f, 5.5f), 2.0f, 1.2f, 60f),
            (new Vector2(-12.8f, 5.0f), 1.9f, 1.2f, -50f),
        ];
        foreach (var (at, rx, rz, turn) in patches)
        {
            var patch = kit.Flat(parent, "Patch", Mesh.Cylinder(10), GrassDark, new Vector3(at.X, GroundY + 0.005f, at.Y), new Vector3(rx * 2f, 0.01f, rz * 2f));
            patch.transform.localRotation = MathEx.Euler(0f, turn, 0f);
        }
    }

    /// <summary>
    /// A square stone court in two low steps under the board's largest shape; each level's own
    /// plinth stones rise out of it under the tiles.
    /// </summary>
    private static void Plinth(Kit kit, Vector3 centre, float half, float cell)
    {
        var parent = kit.Group("Plinth");
        var stepTop = GroundY + 0.05f;

        // Faint joints between large flagstones, two cells wide, so the court reads as paving
        // and not as empty board cells.
        for (var i = -1; i <= 1; i++)
        {
            var offset = i * 2f * cell;
            kit.Mesh(parent, "Joint", Mesh.Box, StoneJoint, new Vector3(centre.X + offset, CourtTop + 0.002f, centre.Z), new Vector3(0.07f, 0.004f, 6f * cell));
            kit.Mesh(parent, "Joint", Mesh.Box, StoneJoint, new Vector3(centre.X, CourtTop + 0.002f, centre.Z + offset), new Vector3(6f * cell, 0.004f, 0.07f));
        }

        kit.Mesh(parent, "Court", Mesh.Box, Stone, new Vector3(centre.X, CourtTop - 0.15f, centre.Z), new Vector3(half * 2f, 0.3f, half * 2f));
        kit.Mesh(parent, "Step", Mesh.Box, StoneEdge, new Vector3(centre.X, stepTop - 0.15f, centre.Z), new Vector3((half + 0.4f) * 2f, 0.3f, (half + 0.4f) * 2f));
    }

    /// <summary>
    /// One dirt path per spawn group: from a little behind the group, along the way it walks,
    /// to the plinth's edge, as wide as the group plus room for the figures. A round end marks
    /// where they appear.
    /// </summary>
    private static void Paths(Kit kit, SpawnPointsData layout, Vector3 centre, float half)
    {
        var parent = kit.Group("Paths");
        Path(kit, parent, "Top", layout.topSpawns, layout.topParent, centre, half, 1.8f);
        Path(kit, parent, "Bottom", layout.bottomSpawns, layout.bottomParent, centre, half, 1.8f);
        Path(kit, parent, "Left", layout.leftSpawns, Vector3.Zero, centre, half, 1.8f);
        Path(kit, parent, "Right", layout.rigthSpawns, Vector3.Zero, centre, half, 1.8f);
        Path(kit, parent, "UpLeft", layout.upLeft, Vector3.Zero, centre, half, 1.8f);
        Path(kit, parent, "UpRight", layout.upRight, Vector3.Zero, centre, half, 1.8f);
        Path(kit, parent, "DownLeft", layout.downLeft, Vector3.Zero, centre, half, 1.8f);
        Path(kit, parent, "DownRight", layout.downRight, Vector3.Zero, centre, half, 1.8f);
        Path(kit, parent, "Boss", [layout.bossSpawn], Vector3.Zero, centre, half, 2.6f);
    }

    private static void Path(Kit kit, Transform parent, string name, SpawnPointData[] points, Vector3 offset, Vector3 centre, float half, float margin)
    {
        if (points.Length == 0)
            return;
        var start = Vector3.Zero;
        var heading = 0f;
        foreach (var p in points)
        {
            start += p.position;
            heading += p.heading;
        }

        start = (start / points.Length) + offset;
        heading /= points.Length;
        var radians = heading * MathF.PI / 180f;
        var dir = new Vector3(MathF.Sin(radians), 0f, MathF.Cos(radians));

        // The group's spread across its way sets the width.
        var across = new Vector3(dir.Z, 0f, -dir.X);
        float lo = 0f, hi = 0f;
        foreach (var p in points)
        {
            var side = Vector3.Dot(p.position + offset - start, across);
            lo = MathF.Min(lo, side);
            hi = MathF.Max(hi, side);
        }

        var width = hi - lo + margin;
        start += across * ((lo + hi) / 2f);
        var tail = start - (dir * 1.2f);

        // Walk along the way until the plinth's square is reached (or give up far away).
        var length = 0f;
        while (length < 40f)
        {
            var at = tail + (dir * length) - centre;
            if (MathF.Abs(at.X) <= half && MathF.Abs(at.Z) <= half)
                break;
            length += 0.1f;
        }

        if (length < 0.5f)
            return;
        var mid = tail + (dir * (length / 2f));
        var strip = kit.Flat(parent, name + " path", Mesh.Box, Dirt, new Vector3(mid.X, GroundY + 0.01f, mid.Z), new Vector3(width, 0.02f, length));
        strip.transform.localRotation = MathEx.Euler(0f, heading, 0f);
        kit.Flat(parent, name + " end", Mesh.Cylinder(14), Dirt, new Vector3(tail.X, GroundY + 0.01f, tail.Z), new Vector3(width, 0.02f, width));
    }

    /// <summary>A small open temple: a stepped base, six columns, a lintel and a red gabled roof.</summary>
    private static void Temple(Kit kit, Vector3 at, float turn, float size)
    {
        var temple = kit.Group("Temple");
        temple.localPosition = at;
        temple.localRotation = MathEx.Euler(0f, turn, 0f);
        temple.localScale = new Vector3(size);
        kit.Shadow(temple, Vector3.Zero, new Vector2(6.2f, 5.2f));
        kit.Mesh(temple, "Base", Mesh.Box, TempleShade, new Vector3(0f, 0.15f, 0f), new Vector3(4.4f, 0.3f, 3.6f));
        kit.Mesh(temple, "Floor", Mesh.Box, TempleStone, new Vector3(0f, 0.42f, 0f), new Vector3(3.8f, 0.25f, 3.0f));
        kit.Mesh(temple, "Stair", Mesh.Box, TempleShade, new Vector3(0f, 0.1f, -2.05f), new Vector3(1.6f, 0.2f, 0.6f));
        foreach (var x in new[] { -1.5f, 0f, 1.5f })
        {
            foreach (var z in new[] { -1.1f, 1.1f })
                kit.Mesh(temple, "Column", Mesh.Cylinder(8), TempleStone, new Vector3(x, 1.45f, z), new Vector3(0.42f, 1.8f, 0.42f));
        }

        kit.Mesh(temple, "Lintel", Mesh.Box, TempleShade, new Vector3(0f, 2.5f, 0f), new Vector3(4.0f, 0.3f, 3.2f));

        // The prism lies on its side: its axis runs front to back and its point faces up.
        var roof = kit.Mesh(temple, "Roof", Mesh.TriangularPrism, Roof, new Vector3(0f, 3.05f, 0f), new Vector3(4.9f, 3.5f, 1.4f));
        roof.transform.localRotation = MathEx.Euler(-90f, 0f, 0f);
    }

    /// <summary>Trees in small groups at the edges of the view and on past them, clear of the paths, the temple and the water.</summary>
    private static void Trees(Kit kit)
    {
        var parent = kit.Group("Trees");
        (float x, float z, float size, bool tall)[] trees =
        [
            (5.3f, 10.4f, 1.0f, true),
            (6.7f, 12.1f, 1.15f, true),
            (4.6f, 13.3f, 0.9f, false),
            (8.9f, 12.6f, 1.05f, false),
            (7.6f, 15.6f, 1.2f, true),
            (5.4f, 17.4f, 1.0f, true),
            (10.9f, 15.4f, 1.1f, false),
            (-10.6f, 11.0f, 1.1f, true),
            (-9.4f, 16.0f, 1.0f, false),
            (-4.9f, 16.6f, 0.95f, true),
            (-6.6f, 18.4f, 1.1f, true),
            (-6.9f, 4.2f, 0.8f, true),
            (12.8f, 8.2f, 1.1f, false),
            (-12.6f, 8.6f, 1.15f, false),

            // Beyond the side ways, where a wide window sees the island go on.
            (-14.6f, -3.4f, 1.15f, false),
            (-17.4f, 7.4f, 1.25f, false),
            (-20.6f, 1.6f, 1.1f, false),
            (-15.6f, -8.4f, 1.05f, false),
            (14.6f, -0.8f, 1.1f, false),
            (18.6f, 5.2f, 1.2f, false),
            (21.8f, -2.2f, 1.15f, false),
            (13.8f, -9.2f, 1.0f, false),
        ];
        foreach (var (x, z, size, tall) in trees)
            Tree(kit, parent, new Vector3(x, GroundY, z), size, tall);
    }

    private static void Tree(Kit kit, Transform parent, Vector3 at, float s, bool tall)
    {
        var tree = kit.Group("Tree", parent);
        tree.localPosition = at;
        tree.localRotation = MathEx.Euler(0f, at.X * 37f, 0f);
        kit.Shadow(tree, Vector3.Zero, new Vector2(2.1f * s, 2.1f * s));
        kit.Mesh(tree, "Trunk", Mesh.Cylinder(6), Trunk, new Vector3(0f, 0.45f * s, 0f), new Vector3(0.34f * s, 0.9f * s, 0.34f * s));
        if (tall)
        {
            kit.Mesh(tree, "Crown", Mesh.Cone(7), Foliage, new Vector3(0f, 1.55f * s, 0f), new Vector3(1.8f * s, 1.7f * s, 1.8f * s));
            kit.Mesh(tree, "Tip", Mesh.Cone(7), FoliageLight, new Vector3(0f, 2.45f * s, 0f), new Vector3(1.25f * s, 1.3f * s, 1.25f * s));
        }
        else
        {
            kit.Mesh(tree, "Crown", Mesh.Cone(7), FoliageLight, new Vector3(0f, 1.45f * s, 0f), new Vector3(2.0f * s, 1.6f * s, 2.0f * s));
        }
    }

    /// <summary>Squashed grey spheres, alone or in pairs, each with its contact shadow.</summary>
    private static void Rocks(Kit kit)
    {
        var parent = kit.Group("Rocks");
        (float x, float z, float sx, float sy, float sz, float turn)[] rocks =
        [
            (4.9f, 9.6f, 1.1f, 0.55f, 0.8f, 20f),
            (5.6f, 9.2f, 0.6f, 0.35f, 0.5f, 0f),
            (-5.4f, 16.5f, 0.9f, 0.5f, 0.7f, -25f),
            (-3.9f, -8.4f, 0.7f, 0.35f, 0.5f, 0f),
            (10.2f, 18.8f, 1.3f, 0.6f, 0.9f, 15f),
            (-11.8f, 15.2f, 1.2f, 0.55f, 0.9f, -35f),
            (2.9f, 20.6f, 1.0f, 0.5f, 0.7f, 5f),
            (13.6f, 11.4f, 0.9f, 0.45f, 0.7f, 50f),
            (3.3f, -8.7f, 0.8f, 0.4f, 0.6f, 30f),
            (-17.8f, -3.6f, 1.3f, 0.6f, 0.9f, 10f),
            (16.4f, -3.0f, 1.1f, 0.55f, 0.8f, 35f),
        ];
        foreach (var (x, z, sx, sy, sz, turn) in rocks)
        {
            var rock = kit.Mesh(parent, "Rock", Mesh.Sphere, Rock, new Vector3(x, GroundY + (sy * 0.4f), z), new Vector3(sx, sy, sz));
            rock.transform.localRotation = MathEx.Euler(0f, turn, 0f);
            rock.castShadow = true;
        }
    }

    /// <summary>Low round bushes between the ways, and a few flowers on the lawn.</summary>
    private static void Bushes(Kit kit)
    {
        var parent = kit.Group("Bushes");
        (float x, float z, float size)[] bushes =
        [
            (4.4f, 8.6f, 0.75f),
            (-5.2f, 10.4f, 0.7f),
            (9.5f, 6.0f, 0.8f),
            (-9.5f, 5.5f, 0.8f),
            (-9.0f, -4.6f, 0.7f),
            (-4.6f, -7.2f, 0.7f),
        ];
        foreach (var (x, z, size) in bushes)
        {
            var bush = kit.Mesh(parent, "Bush", Mesh.Sphere, Foliage, new Vector3(x, GroundY + (size * 0.3f), z), new Vector3(size, size * 0.8f, size));
            bush.castShadow = true;
            kit.Mesh(parent, "Bush", Mesh.Sphere, FoliageLight, new Vector3(x + (size * 0.4f), GroundY + (size * 0.2f), z - (size * 0.25f)), new Vector3(size * 0.65f, size * 0.55f, size * 0.65f));
        }

        (float x, float z, string colour)[] flowers =
        [
            (-4.9f, -6.3f, "#FFE066"),
            (5.1f, -6.0f, "#FF9EC4"),
            (7.4f, 16.8f, "#FFFFFF"),
            (-4.4f, 18.0f, "#FFE066"),
        ];
        foreach (var (x, z, colour) in flowers)
            kit.Mesh(parent, "Flower", Mesh.Sphere, Color.FromHex(colour), new Vector3(x, GroundY + 0.12f, z), new Vector3(0.22f));
    }

    /// <summary>Makes the decor's objects, one shared material per colour.</summary>
    private sealed class Kit
    {
        private readonly Transform root;
        private readonly Dictionary<(Color, bool), Material> materials = new();

        public Kit(Transform root) => this.root = root;

        public Transform Group(string name, Transform? parent = null) => new GameObject(name, parent ?? root).transform;

        public MeshRenderer Mesh(Transform parent, string name, Mesh mesh, Color color, Vector3 localPosition, Vector3 localScale) =>
            Make(parent, name, mesh, MaterialOf(name, color, false), localPosition, localScale);

        /// <summary>Ground seen only from above: unlit, the colour as given.</summary>
        public MeshRenderer Flat(Transform parent, string name, Mesh mesh, Color color, Vector3 localPosition, Vector3 localScale) =>
            Make(parent, name, mesh, MaterialOf(name, color, true), localPosition, localScale);

        private static MeshRenderer Make(Transform parent, string name, Mesh mesh, Material material, Vector3 localPosition, Vector3 localScale)
        {
            var go = new GameObject(name, parent);
            go.transform.localPosition = localPosition;
            go.transform.localScale = localScale;
            return go.AddComponent<MeshRenderer>(r =>
            {
                r.mesh = mesh;
                r.sharedMaterial = material;
            });
        }

        /// <summary>A soft dark spot lying on the grass under a prop too wide for its own renderer's shadow.</summary>
        public void Shadow(Transform parent, Vector3 localPosition, Vector2 size)
        {
            var go = new GameObject("Shadow", parent);
            go.transform.localPosition = localPosition + new Vector3(0f, 0.02f, 0f);
            go.transform.localRotation = MathEx.Euler(90f, 0f, 0f);
            go.AddComponent<SpriteRenderer>(s =>
            {
                s.sprite = Sprites.Dot;
                s.color = ShadowTint;
                s.size = size;
                s.sortingOrder = -10;
            });
        }

        private Material MaterialOf(string name, Color color, bool unlit)
        {
            if (!materials.TryGetValue((color, unlit), out var material))
            {
                material = new Material(name, color, unlit);
                materials[(color, unlit)] = material;
            }

            return material;
        }
    }
}
