using System.Collections;
using System.Numerics;
using Velmora.Core;
using Velmora.Engine;
using Velmora.Engine.Tweening;
using Velmora.Hud;

namespace Velmora.Board;

/// <summary>
/// The board's front door: sets up the grid for a level, makes pieces from the five templates
/// with shapes drawn from the level's list, and after a fired chain lets the remaining pieces
/// fall and fills the empty tiles from the far edge, one every 0.05 s.
/// </summary>
public sealed class GridManager : Singleton<GridManager>
{
    public const float DefaultTimeToDisappear = 0.2f;

    public GridCreator? gridCreator;

    /// <summary>One template per shape; the first of a shape is used.</summary>
    public Piece[] pieceTemplates = [];

    public float timeToDisappearPieces = DefaultTimeToDisappear;

    /// <summary>The level's value, kept for designers; no rule reads it.</summary>
    public int MaxTilesDestroyed;

    public Routine? organizeGrid;

    /// <summary>True from the first <see cref="GridSetup"/> on.</summary>
    public bool gridCreated;

    /// <summary>The centre callout while a board without a move reshuffles (designer text).</summary>
    public string reshuffleMessage = "SHUFFLE!";

    /// <summary>Seconds each piece takes to hop to its new tile in a reshuffle.</summary>
    public float reshuffleDuration = 0.45f;

    /// <summary>How fast the build and refill steps follow each other: 2 halves the time between two pieces.</summary>
    public float buildSpeed = 1f;

    /// <summary>Boards without a chain of two reshuffled since the scene started.</summary>
    public int reshuffles;

    // Reused by every reshuffle, so a dead board costs no allocation but the hops' own tweens.
    private readonly List<Tile> shownTiles = new(36);
    private readonly List<Piece> shuffled = new(36);

    // Trees of vanished pieces, inactive under one holder, each with the piece that ended on it;
    // a refill puts a fresh piece on one instead of cloning a template.
    // Enough for a long chain's refill; beyond that a vanished piece is destroyed, so a board that lost tiles keeps no heap of spares.
    private const int SpareLimit = 16;
    private readonly List<(GameObject tree, Piece ended)> spares = new(SpareLimit);
    private GameObject? spareHolder;

    // The steps of gravity and of the fill, kept for the next refills.
    private readonly List<ReorganizeSteps> reorganizing = new(2);
    private readonly List<FillSteps> filling = new(4);

    private static GameRandom Random => Application.RequireCurrent().Random;

    public void GridSetup(int tileLives, int maxTilesDestroyed, GridShape gridShape)
    {
        if (gridCreator == null)
            throw new InvalidOperationException("The grid manager has no grid creator.");
        gridCreator.tileLives = tileLives;
        gridCreator.gridShape = gridShape;
        MaxTilesDestroyed = maxTilesDestroyed;
        gridCreator.CreateGrid();
        gridCreated = true;
    }

    /// <summary>A piece of a random allowed shape on <paramref name="tile"/>, at scale 0 (the building routine grows it); null when the shape has no template.</summary>
    public Piece? SpawnRandomPiece(Tile tile)
    {
        var template = TemplateOf(DrawShape());
        if (template == null)
            return null;
        var piece = TakeSpare(template, tile) ?? GameObject.Instantiate(template, tile.transform);
        piece.transform.localPosition = new Vector3(0f, 1f, 0f);
        piece.transform.localScale = Vector3.Zero;
        tile.tilePiece = piece;
        piece.parentTile = tile;
        return piece;
    }

    /// <summary>A new piece that slides in onto <paramref name="tile"/> from one tile beyond the board's far edge.</summary>
    public void SpawnPiece(PieceType type, Tile tile)
    {
        var template = TemplateOf(type);
        if (template == null)
            return;
        var piece = TakeSpare(template, tile) ?? GameObject.Instantiate(template, tile.transform);
        var at = tile.transform.position;
        piece.transform.position = new Vector3(at.X, 1f, EntryZ(tile));
        tile.AssignPiece(piece);
    }

    /// <summary>The world z new pieces enter from: one tile beyond the top row, wherever the level puts the board.</summary>
    public float EntryZ(Tile tile)
    {
        var w = tile.Tile_Width;
        if (gridCreator is not { } creator || creator.Tiles.Length == 0)
            return tile.transform.position.Z + w;
        var rows = creator.Tiles.GetLength(1);
        return creator.transform.position.Z + (rows * w);
    }

    /// <summary>Gravity, then the fill; a reorganize still waiting is started again.</summary>
    public void ReorganizePieces()
    {
        if (organizeGrid != null)
            StopRoutine(organizeGrid);
        organizeGrid = StartRoutine(Reorganize());
    }

    /// <summary>A step of the build or the refill, <paramref name="seconds"/> long at speed 1, at the board's <see cref="buildSpeed"/>.</summary>
    public float BuildStep(float seconds) => buildSpeed > 0f ? seconds / buildSpeed : seconds;

    /// <summary>The tile at <paramref name="index"/> of the creation order, or null past the end.</summary>
    public Tile? GetTileByIndex(int index)
    {
        var list = gridCreator?.tileList;
        return list != null && (uint)index < (uint)list.Count ? list[index] : null;
    }

    /// <summary>A shape from the current level's list, each entry equally likely (a shape listed twice is drawn twice as often).</summary>
    public PieceType DrawShape()
    {
        var types = LevelController.Instance?.currentSetup.pieceTypes;
        if (types == null || types.Count == 0)
            return PieceType.None;
        return types[Random.Range(0, types.Count)];
    }

    /// <summary>Whether two touching shown pieces (diagonals included) share a shape, so a chain of two can be drawn.</summary>
    public static bool HasChainOfTwo(Tile[,] tiles)
    {
        int sizeA = tiles.GetLength(0), sizeB = tiles.GetLength(1);
        for (var a = 0; a < sizeA; a++)
        {
            for (var b = 0; b < sizeB; b++)
            {
                var type = ShapeAt(tiles, a, b);
                if (type == PieceType.None)
                    continue;
                // Each pair is looked at once: from its left, lower or lower-diagonal end.
                if ((a + 1 < sizeA && ShapeAt(tiles, a + 1, b) == type)
                    || (b + 1 < sizeB && ShapeAt(tiles, a, b + 1) == type)
                    || (a + 1 < sizeA && b + 1 < sizeB && ShapeAt(tiles, a + 1, b + 1) == type)
                    || (a > 0 && b + 1 < sizeB && ShapeAt(tiles, a - 1, b + 1) == type))
                    return true;
            }
        }

        return false;
    }

    private static PieceType ShapeAt(Tile[,] tiles, int a, int b) =>
        tiles[a, b] is { avoidThisTile: false, tilePiece: { } piece } ? piece.Piece_Type : PieceType.None;

    /// <summary>
    /// Keeps a vanished piece's tree for a later refill: its tweens and effects stop, it goes
    /// inactive under the board's holder and the piece component itself is destroyed, so whoever
    /// still holds the piece sees it gone; a refill later puts the same component back in a new
    /// use, which a handle taken before tells apart. False when the tree cannot be kept.
    /// </summary>
    internal bool KeepSpare(Piece piece)
    {
        if (!IsAlive || !piece.IsAlive || spares.Count >= SpareLimit || TemplateOf(piece.Piece_Type) == null)
            return false;
        if (spareHolder is not { IsAlive: true })
        {
            spareHolder = new GameObject("SparePieces", transform);
            spareHolder.SetActive(false);
        }

        var tree = piece.gameObject;
        tree.transform.KillTweens();
        piece.spriteTrans?.KillTweens();
        piece.countText?.transform.KillTweens();
        piece.damageVfx?.Stop(true);
        tree.transform.SetParent(spareHolder.transform);
        GameObject.Destroy(piece);
        spares.Add((tree, piece));
        return true;
    }

    /// <summary>A kept tree of <paramref name="template"/>'s shape put back as the template would make it, its piece in a new use, under <paramref name="tile"/>; null when none is ready.</summary>
    private Piece? TakeSpare(Piece template, Tile tile)
    {
        for (var i = 0; i < spares.Count; i++)
        {
            var (tree, ended) = spares[i];
            // The ended piece is gone only once the frame's destructions have run.
            if (ended.IsAlive || ended.Piece_Type != template.Piece_Type || !tree.IsAlive)
                continue;
            spares[i] = spares[^1];
            spares.RemoveAt(spares.Count - 1);
            return Revive(template, tree, ended, tile);
        }

        return null;
    }

    private static Piece Revive(Piece template, GameObject tree, Piece ended, Tile tile)
    {
        var root = tree.transform;
        root.localRotation = template.transform.localRotation;
        root.localScale = template.transform.localScale;
        if (ended.spriteTrans is { } sprite && template.spriteTrans is { } spriteFrom)
        {
            sprite.localPosition = spriteFrom.localPosition;
            sprite.localRotation = spriteFrom.localRotation;
            sprite.localScale = spriteFrom.localScale;
        }

        if (ended.countText is { } count && template.countText is { } countFrom)
        {
            count.text = countFrom.text;
            count.transform.localScale = countFrom.transform.localScale;
            count.gameObject.SetActive(countFrom.gameObject.activeSelf);
        }

        if (ended.outline is { } outline && template.outline is { } outlineFrom)
        {
            outline.enabled = outlineFrom.enabled;
            outline.material.color = outlineFrom.material.color;
        }

        if (ended.txtOutline is { } badge && template.txtOutline is { } badgeFrom)
            badge.SetActive(badgeFrom.activeSelf);
        if (ended.unfocusSprite is { } unfocus && template.unfocusSprite is { } unfocusFrom)
            unfocus.SetActive(unfocusFrom.activeSelf);

        // The ended piece itself starts a new use: whoever still holds it from before through a
        // handle sees that use gone.
        ended.StartOver(template);
        root.SetParent(tile.transform, false);
        var piece = tree.AddAgain(ended);
        return piece;
    }

    private Piece? TemplateOf(PieceType type)
    {
        foreach (var template in pieceTemplates)
        {
            if (template != null && template.Piece_Type == type)
                return template;
        }

        return null;
    }

    private ReorganizeSteps Reorganize() => Take(reorganizing, static m => new ReorganizeSteps(m)).Begin();

    private FillSteps Fill() => Take(filling, static m => new FillSteps(m)).Begin();

    // A free set of steps of one kind, or a new one kept for later (a refill may still run when the next chain's starts).
    private T Take<T>(List<T> kept, Func<GridManager, T> make)
        where T : RoutineSteps
    {
        foreach (var steps in kept)
        {
            if (!steps.InUse)
                return steps;
        }

        var made = make(this);
        if (kept.Count < kept.Capacity)
            kept.Add(made);
        return made;
    }

    /// <summary>A short wait, then gravity: each piece falls to the lowest empty tile below it in its column; then the fill starts.</summary>
    private sealed class ReorganizeSteps(GridManager manager) : RoutineSteps
    {
        private bool waited;

        public ReorganizeSteps Begin()
        {
            waited = false;
            return this;
        }

        public override bool MoveNext()
        {
            if (!waited)
            {
                waited = true;
                Current = Wait.Seconds(0.05f);
                return true;
            }

            manager.organizeGrid = null;
            var creator = manager.gridCreator;
            if (creator == null)
                return false;
            var tiles = creator.Tiles;
            int sizeA = tiles.GetLength(0), sizeB = tiles.GetLength(1);
            for (var a = 0; a < sizeA; a++)
            {
                for (var b = 0; b < sizeB; b++)
                {
                    var tile = tiles[a, b];
                    if (tile.tilePiece != null || tile.avoidThisTile)
                        continue;
                    for (var k = b; k < sizeB; k++)
                    {
                        var above = tiles[a, k].tilePiece;
                        if (above == null)
                            continue;
                        var p = above.transform.position;
                        above.transform.position = p with { Y = 1f };
                        tile.AssignPiece(above);
                        break;
                    }
                }
            }

            manager.StartRoutine(manager.Fill());
            return false;
        }
    }

    /// <summary>Fills the empty tiles column by column from the far edge, one new piece a build step.</summary>
    private sealed class FillSteps(GridManager manager) : RoutineSteps
    {
        private Tile[,]? tiles;
        private int a, b;
        private double due;
        private bool waiting;

        public FillSteps Begin()
        {
            tiles = null;
            waiting = false;
            return this;
        }

        public override bool MoveNext()
        {
            if (tiles == null)
            {
                if (manager.gridCreator is not { } creator)
                    return false;
                tiles = creator.Tiles;
                b = 0;
                a = tiles.GetLength(0) - 1;
                // Pieces come on a schedule rather than a wait after each, so at any build speed and frame
                // rate they keep the builder's pace on average (two may come in one frame).
                due = Time.timeAsDouble;
            }
            else if (waiting)
            {
                if (Time.timeAsDouble + 1e-7 < due)
                {
                    Current = null;
                    return true;
                }

                waiting = false;
                a--;
            }

            int sizeA = tiles.GetLength(0), sizeB = tiles.GetLength(1);
            for (; b < sizeB; b++, a = sizeA - 1)
            {
                for (; a >= 0; a--)
                {
                    var tile = tiles[a, b];
                    if (tile.tilePiece != null || tile.avoidThisTile)
                        continue;
                    manager.SpawnPiece(manager.DrawShape(), tile);
                    AudioManager.Instance?.PlayNewSeed();
                    due += manager.BuildStep(0.05f);
                    if (Time.timeAsDouble + 1e-7 < due)
                    {
                        waiting = true;
                        Current = null;
                        return true;
                    }
                }
            }

            tiles = null;
            manager.ReshuffleIfDead();
            return false;
        }
    }

    /// <summary>
    /// Checked when a fill or a board build ends: a full board on which no two touching pieces
    /// share a shape would leave the player without a move, so its pieces hop to new places
    /// (a layout with a chain of two) under a short callout. A board still filling, firing or
    /// being rebuilt is left to the check at the end of that work.
    /// </summary>
    /// <returns>True when the board was reshuffled.</returns>
    public bool ReshuffleIfDead()
    {
        var creator = gridCreator;
        if (creator == null || LevelController.Instance is { buildingLevelAnimation: true } || TileSelector.Instance is { animatingSelectedTiles: true })
            return false;
        var tiles = creator.Tiles;
        shownTiles.Clear();
        foreach (var tile in tiles)
        {
            if (tile.avoidThisTile)
                continue;
            if (tile.tilePiece is not { IsAlive: true })
                return false;
            shownTiles.Add(tile);
        }

        if (shownTiles.Count < 2 || HasChainOfTwo(tiles))
            return false;
        Reshuffle(tiles);
        return true;
    }

    private void Reshuffle(Tile[,] tiles)
    {
        // A single link held on a dead board goes, whole, before its piece moves away.
        TileSelector.Instance?.DropSelection();
        shuffled.Clear();
        foreach (var tile in shownTiles)
            shuffled.Add(tile.tilePiece!);
        var random = Random;
        for (var i = shuffled.Count - 1; i > 0; i--)
        {
            var j = random.Range(0, i + 1);
            (shuffled[i], shuffled[j]) = (shuffled[j], shuffled[i]);
        }

        for (var i = 0; i < shownTiles.Count; i++)
            shownTiles[i].tilePiece = shuffled[i];
        if (!HasChainOfTwo(tiles))
            PairUp();

        for (var i = 0; i < shownTiles.Count; i++)
        {
            var tile = shownTiles[i];
            tile.tilePiece!.HopTo(tile, reshuffleDuration, i * 0.012f);
        }

        reshuffles++;
        CanvasManager.Instance?.ShowMessage(reshuffleMessage);
    }

    /// <summary>Puts two pieces of one shape on two touching tiles (a board of more tiles than shapes always has two alike).</summary>
    private void PairUp()
    {
        for (var i = 0; i < shownTiles.Count; i++)
        {
            for (var j = i + 1; j < shownTiles.Count; j++)
            {
                if (!shownTiles[i].IsAdjacentTo(shownTiles[j]))
                    continue;
                var first = shownTiles[i].tilePiece!;
                for (var k = 0; k < shownTiles.Count; k++)
                {
                    var other = shownTiles[k];
                    if (k == i || other.tilePiece!.Piece_Type != first.Piece_Type)
                        continue;
                    (shownTiles[j].tilePiece, other.tilePiece) = (other.tilePiece, shownTiles[j].tilePiece);
                    return;
                }
            }
        }
    }
}
