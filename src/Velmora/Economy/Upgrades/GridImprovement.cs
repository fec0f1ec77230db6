using System.Collections;
using Velmora.Board;
using Velmora.Core;
using Velmora.Engine;
using Velmora.Hud;

namespace Velmora.Economy.Upgrades;

/// <summary>
/// What the grid button sells: one shape fewer on the board for the level about to be played.
/// The shape with the fewest pieces on the board leaves the level's list, its pieces vanish and
/// the board refills from the shapes that remain, so chains come longer. The level's list is
/// whole again when that level ends (completed or failed). A level keeps at least
/// <see cref="minimumShapes"/> shapes, and is improved once.
/// </summary>
public sealed class GridImprovement : Behaviour
{
    /// <summary>The fewest shapes a board is left with.</summary>
    public int minimumShapes = 2;

    /// <summary>The callout when the board loses a shape (designer text); "{shape}" is replaced by the shape's name ("triangles").</summary>
    public string message = "No more {shape}!";

    /// <summary>The shape taken out of the level being played, or <see cref="PieceType.None"/>.</summary>
    public PieceType removedShape = PieceType.None;

    private LevelSetup? improved;
    private List<PieceType>? originalShapes;
    private bool levelWasEnding;

    /// <summary>True when the board stands still and its level can lose a shape.</summary>
    public bool CanApply
    {
        get
        {
            var levels = LevelController.Instance;
            var grid = GridManager.Instance;
            if (levels == null || grid is not { gridCreated: true, gridCreator: { } creator } || levels.buildingLevelAnimation || creator.updatedGrid is { IsRunning: true })
                return false;
            if (TileSelector.Instance is { animatingSelectedTiles: true })
                return false;
            var setup = levels.currentSetup;
            return !ReferenceEquals(setup, improved) && ShapeCount(setup.pieceTypes) > minimumShapes;
        }
    }

    /// <summary>Takes a shape out of the level being played and re-deals its pieces; false (and nothing changed) when it cannot.</summary>
    public bool Apply()
    {
        if (!CanApply)
            return false;
        var levels = LevelController.Instance!;
        var creator = GridManager.Instance!.gridCreator!;
        var setup = levels.currentSetup;
        var shape = FewestOnBoard(setup.pieceTypes, creator.tileList);
        improved = setup;
        originalShapes = new List<PieceType>(setup.pieceTypes);
        setup.pieceTypes.RemoveAll(type => type == shape);
        removedShape = shape;

        TileSelector.Instance?.DropSelection();
        foreach (var tile in creator.tileList)
        {
            if (!tile.avoidThisTile && tile.tilePiece is { IsAlive: true } piece && piece.Piece_Type == shape)
                piece.Disappear(true);
        }

        CanvasManager.Instance?.ShowMessage(message.Replace("{shape}", ShapeName(shape), StringComparison.Ordinal));
        StartRoutine(RefillWhenGone());
        return true;
    }

    protected override void Update()
    {
        // A level end (complete or failed) starts with the level being rebuilt: the list is whole again.
        var ending = LevelController.Instance is { buildingLevelAnimation: true };
        if (ending && !levelWasEnding)
            Restore();
        levelWasEnding = ending;
    }

    /// <summary>Puts the shape back into the level it was taken from.</summary>
    public void Restore()
    {
        if (improved != null && originalShapes != null)
        {
            improved.pieceTypes.Clear();
            improved.pieceTypes.AddRange(originalShapes);
        }

        improved = null;
        originalShapes = null;
        removedShape = PieceType.None;
    }

    /// <summary>What a player calls the pieces of a shape, in the plural.</summary>
    public static string ShapeName(PieceType shape) => shape switch
    {
        PieceType.Square => "squares",
        PieceType.Circle => "circles",
        PieceType.Triangle => "triangles",
        PieceType.Diamond => "diamonds",
        PieceType.Hexa => "hexagons",
        _ => "shapes",
    };

    /// <summary>How many different shapes a list holds.</summary>
    public static int ShapeCount(List<PieceType> shapes)
    {
        var seen = 0u;
        var count = 0;
        foreach (var type in shapes)
        {
            var bit = 1u << ((int)type & 31);
            if ((seen & bit) != 0)
                continue;
            seen |= bit;
            count++;
        }

        return count;
    }

    /// <summary>The allowed shape with the fewest pieces on the board (the first listed on a tie): the fewest pieces change.</summary>
    public static PieceType FewestOnBoard(List<PieceType> allowed, List<Tile> tiles)
    {
        var best = PieceType.None;
        var fewest = int.MaxValue;
        foreach (var type in allowed)
        {
            var count = 0;
            foreach (var tile in tiles)
            {
                if (!tile.avoidThisTile && tile.tilePiece is { IsAlive: true } piece && piece.Piece_Type == type)
                    count++;
            }

            if (count < fewest)
            {
                fewest = count;
                best = type;
            }
        }

        return best;
    }

    private IEnumerator RefillWhenGone()
    {
        var grid = GridManager.Instance;
        yield return Wait.Seconds((grid?.timeToDisappearPieces ?? GridManager.DefaultTimeToDisappear) + 0.02f);
        GridManager.Instance?.ReorganizePieces();
    }
}
