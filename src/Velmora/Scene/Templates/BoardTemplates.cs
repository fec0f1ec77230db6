using System.Numerics;
using Velmora.Board;
using Velmora.Core;
using Velmora.Engine;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;

namespace Velmora.Scene.Templates;

/// <summary>
/// The board's templates and models: the tile and the five pieces with their particle bursts,
/// the chain line and one plinth model per level. Numbers and colours come from data/board.json
/// and the level list from data/levels.json; the board's step puts them in the scene.
/// </summary>
public static class BoardTemplates
{
    public const string TileLayerName = "Tile";
    public const string TileTag = "Tile";

    /// <summary>The layer named "Tile": the one data names, unless the name is already given to a layer.</summary>
    public static int EnsureTileLayer(int wanted)
    {
        var named = LayerMask.NameToLayer(TileLayerName);
        if (named >= 0)
            return named;
        LayerMask.SetLayerName(wanted, TileLayerName);
        return wanted;
    }

    /// <summary>The tile: a light slab with a darker rim, a box collider on the tile layer, one burst per piece shape.</summary>
    public static Tile Tile(BoardData board, int tileLayer)
    {
        var w = board.tileWidth;
        var root = GameObject.CreateTemplate("Tile");
        root.tag = TileTag;
        root.layer = tileLayer;
        root.AddComponent<BoxCollider>(c => c.size = new Vector3(w, 0.4f, w));

        // The background is 10 units wide at scale 1, so its scale carries the tile's width.
        var bg = new GameObject("TileBg", root.transform);
        bg.transform.localScale = new Vector3(w / 10f, 1f, w / 10f);
        Block(bg.transform, "Rim", Mesh.Box, Color.FromHex(board.tileEdgeColor), new Vector3(0f, -0.12f, 0f), new Vector3(9.8f, 0.16f, 9.8f));
        Block(bg.transform, "Slab", Mesh.Box, Color.FromHex(board.tileColor), new Vector3(0f, -0.08f, 0f), new Vector3(9.2f, 0.16f, 9.2f));

        var tile = root.AddComponent<Tile>(t => t.tileBg = bg.transform);
        tile.squareParticle = Burst(root.transform, "SquareBurst", Color.FromHex(board.squareColor), board);
        tile.circleParticle = Burst(root.transform, "CircleBurst", Color.FromHex(board.circleColor), board);
        tile.triangleParticle = Burst(root.transform, "TriangleBurst", Color.FromHex(board.triangleColor), board);
        tile.diamondParticle = Burst(root.transform, "DiamondBurst", Color.FromHex(board.diamondColor), board);
        tile.hexaParticle = Burst(root.transform, "HexaBurst", Color.FromHex(board.hexaColor), board);
        return tile;
    }

    /// <summary>A chunky cube with darker bevel-like edges.</summary>
    public static Piece SquarePiece(BoardData board) =>
        PieceTemplate<SquarePiece>(board, "SquarePiece", Mesh.Box, Color.FromHex(board.squareColor), new Vector3(0.7f, 0.5f, 0.7f), Quaternion.Identity, bevel: true);

    /// <summary>A thick disc.</summary>
    public static Piece CirclePiece(BoardData board) =>
        PieceTemplate<CirclePiece>(board, "CirclePiece", Mesh.Cylinder(32), Color.FromHex(board.circleColor), new Vector3(0.82f, 0.34f, 0.82f), Quaternion.Identity);

    /// <summary>A triangular prism, its point up the board.</summary>
    public static Piece TrianglePiece(BoardData board) =>
        PieceTemplate<TrianglePiece>(board, "TrianglePiece", Mesh.TriangularPrism, Color.FromHex(board.triangleColor), new Vector3(0.95f, 0.42f, 0.95f), Quaternion.Identity);

    /// <summary>An octahedron standing on a corner.</summary>
    public static Piece DiamondPiece(BoardData board) =>
        PieceTemplate<DiamondPiece>(board, "DiamondPiece", Mesh.Octahedron, Color.FromHex(board.diamondColor), new Vector3(0.78f, 0.86f, 0.78f), Quaternion.Identity);

    /// <summary>A hexagonal prism.</summary>
    public static Piece HexaPiece(BoardData board) =>
        PieceTemplate<HexaPiece>(board, "HexaPiece", Mesh.HexagonalPrism, Color.FromHex(board.hexaColor), new Vector3(0.86f, 0.4f, 0.86f), Quaternion.Identity);

    /// <summary>
    /// A piece: its pivot floats one unit over the tile (where the rules move it); the shape
    /// stands on the tile below it, inside the "Sprite" transform that pulses and squashes.
    /// </summary>
    private static Piece PieceTemplate<T>(BoardData board, string name, Mesh mesh, Color color, Vector3 size, Quaternion rotation, bool bevel = false)
        where T : Piece, new()
    {
        var root = GameObject.CreateTemplate(name);
        var visual = new GameObject("Visual", root.transform);
        visual.transform.localPosition = new Vector3(0f, -board.shapeDrop, 0f);
        var sprite = new GameObject("Sprite", visual.transform);
        var form = Block(sprite.transform, "Form", mesh, color, new Vector3(0f, (size.Y / 2f) + 0.04f, 0f), size);
        form.castShadow = true;
        form.transform.localRotation = rotation;
        if (bevel)
            Block(sprite.transform, "Bevel", mesh, Darker(color, 0.7f), new Vector3(0f, (size.Y / 2f) + 0.04f, 0f), new Vector3(size.X + 0.06f, size.Y * 0.7f, size.Z + 0.06f));

        // The selection outline: the same form, wider and flat, in unlit white just under the shape.
        var outline = Block(visual.transform, "Outline", mesh, Color.FromHex(board.outlineColor), new Vector3(0f, 0.04f, 0f), new Vector3(size.X + 0.34f, 0.06f, size.Z + 0.34f));
        outline.material.unlit = true;
        outline.enabled = false;

        var unfocus = new GameObject("Unfocus", root.transform);
        unfocus.AddComponent<SpriteRenderer>(s =>
        {
            s.color = new Color(0f, 0f, 0f, 0.45f);
            s.billboard = true;
        });
        unfocus.SetActive(false);

        // The count and its badge sit just over the shape's top, so the count reads on its own
        // piece rather than hanging over the tile behind it.
        var labelAt = new Vector3(0f, 0.62f - board.shapeDrop, 0f);
        var txtOutline = new GameObject("TxtOutline", root.transform);
        txtOutline.transform.localPosition = labelAt;
        // A rounded dark badge behind the count, wide enough for three digits.
        txtOutline.AddComponent<SpriteRenderer>(s =>
        {
            s.sprite = Sprites.RoundedPanel;
            s.color = Color.FromHex(board.countOutlineColor) with { a = 0.6f };
            s.billboard = true;
            s.size = new Vector2(0.78f, 0.5f);
            s.sortingOrder = 5;
        });
        txtOutline.SetActive(false);

        var count = new GameObject("Count", root.transform);
        count.transform.localPosition = labelAt;
        count.transform.localScale = new Vector3(1.2f);
        var label = count.AddComponent<TextLabel>(t =>
        {
            t.fontSize = board.countFontSize * 1.2f;
            t.color = Color.FromHex(board.countTextColor);
            t.outlineColor = Color.FromHex(board.countOutlineColor);
            t.outlineWidth = 5f;
        });
        count.AddComponent<LabelScale>(s =>
        {
            s.label = label;
            s.baseSize = board.countFontSize;
        });
        count.SetActive(false);

        var damage = new GameObject("DamageVfx", root.transform);
        var damageVfx = damage.AddComponent<ParticleSystem>(p =>
        {
            p.playOnAwake = false;
            p.loop = true;
            p.emissionRate = 12f;
            p.burstCount = 0;
            p.startLifetime = new FloatRange(0.2f, 0.4f);
            p.startSpeed = new FloatRange(1f, 2.5f);
            p.startSize = 0.08f;
            p.startColor = Color.FromHex(board.warningColor);
            p.simulationSpace = ParticleSimulationSpace.World;
            p.shape = ParticleShape.Hemisphere(0.3f);
        });

        return root.AddComponent<T>(piece =>
        {
            piece.pieceSprite = form;
            piece.spriteTrans = sprite.transform;
            piece.outline = outline;
            piece.outlineColor = Color.FromHex(board.outlineColor);
            piece.unfocusSprite = unfocus;
            piece.txtOutline = txtOutline;
            piece.countText = label;
            piece.damageVfx = damageVfx;
        });
    }

    /// <summary>A burst of small cubes in a piece's colour, played when a piece of that shape vanishes.</summary>
    public static ParticleSystem Burst(Transform parent, string name, Color color, BoardData board)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = new Vector3(0f, 0.4f, 0f);
        return go.AddComponent<ParticleSystem>(p =>
        {
            p.playOnAwake = false;
            p.loop = false;
            p.duration = board.burstLifetime;
            p.burstCount = board.burstCount;
            p.startLifetime = new FloatRange(board.burstLifetime * 0.6f, board.burstLifetime);
            p.startSpeed = new FloatRange(board.burstSpeed * 0.5f, board.burstSpeed);
            p.startSize = new FloatRange(board.burstSize * 0.6f, board.burstSize);
            p.startColor = color;
            p.sizeOverLifetime = 0f;
            p.gravity = 6f;
            p.startRotationSpeed = new FloatRange(-360f, 360f);
            p.renderMode = ParticleRenderMode.Mesh;
            p.mesh = Mesh.Box;
            p.lit = true;
            p.simulationSpace = ParticleSimulationSpace.World;
            p.shape = ParticleShape.Hemisphere(0.25f);
        });
    }

    /// <summary>The chain line, drawn just over the shapes.</summary>
    public static LineRendererController ChainLine(BoardData board)
    {
        var go = new GameObject("LineRendererController");
        var lineGo = new GameObject("ChainLine", go.transform);
        var color = Color.FromHex(board.lineColor);
        var line = lineGo.AddComponent<LineRenderer>(l =>
        {
            l.startWidth = board.lineWidth;
            l.endWidth = board.lineWidth;
            l.startColor = color;
            l.endColor = color;
            l.useWorldSpace = true;
        });
        var arrow = new GameObject("Arrow", go.transform);
        arrow.SetActive(false);
        return go.AddComponent<LineRendererController>(c =>
        {
            c.lineRenderer = line;
            c.arrow = arrow;
            c.pointOffset = new Vector3(0f, board.lineHeight - 1f, 0f);
        });
    }

    /// <summary>
    /// A level's plinth: one low stone block under each cell of its shape, with a red warning
    /// frame lying under the board (hidden until the fail timer flashes it). It starts sunk and
    /// rises on "Show".
    /// </summary>
    public static GridShape3D Plinth(BoardData board, LevelEntry level, GridCreator creator)
    {
        var w = board.tileWidth;
        var root = new GameObject("Plinth " + (level.name.Length > 0 ? level.name : level.gridShape.ToString()));
        var at = level.gridDefaultPosition ? board.boardOrigin : level.gridPosition;
        root.transform.position = at;
        var body = new GameObject("Body", root.transform);
        var motion = body.AddComponent<PlinthMotion>();
        var animator = body.AddComponent<Animator>();
        motion.animator = animator;
        motion.shownY = 0f;
        motion.hiddenY = -1.5f;
        body.transform.localPosition = new Vector3(0f, motion.hiddenY, 0f);

        var mask = creator.MaskOf(level.gridShape);
        var stone = Color.FromHex(board.plinthColor);
        for (var a = 0; a < mask.GetLength(0); a++)
        {
            for (var b = 0; b < mask.GetLength(1); b++)
            {
                if (mask[a, b] == 1)
                    Block(body.transform, $"Stone {a} x {b}", Mesh.Box, stone, new Vector3(-a * w, -0.5f, b * w), new Vector3(w * 1.04f, 0.6f, w * 1.04f));
            }
        }

        // The warning frame lies flat over the whole 6 × 6 area, under the tiles.
        var warning = new GameObject("Warning", body.transform);
        warning.transform.localPosition = new Vector3(-2.5f * w, -0.19f, 2.5f * w);
        warning.transform.localRotation = MathEx.Euler(90f, 0f, 0f);
        warning.AddComponent<SpriteRenderer>(s =>
        {
            s.color = Color.FromHex(board.warningColor) with { a = 0f };
            s.size = new Vector2(6.6f * w, 6.6f * w);
        });
        warning.SetActive(false);

        return root.AddComponent<GridShape3D>();
    }

    /// <summary>A mesh of its own material under <paramref name="parent"/> (the other templates' props use it too).</summary>
    internal static MeshRenderer Block(Transform parent, string name, Mesh mesh, Color color, Vector3 localPosition, Vector3 localScale)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = localPosition;
        go.transform.localScale = localScale;
        return go.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = mesh;
            r.material = new Material(name, color);
        });
    }

    private static Color Darker(Color c, float factor) => new(c.r * factor, c.g * factor, c.b * factor, c.a);
}
