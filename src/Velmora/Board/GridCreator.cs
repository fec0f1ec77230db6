using System.Collections;
using System.Globalization;
using System.Numerics;
using Velmora.Core;
using Velmora.Engine;
using Velmora.Engine.Tweening;
using Velmora.Hud;
using Velmora.Tutorial;

namespace Velmora.Board;

/// <summary>
/// Creates the 36 tiles once and, for every level, plays the board-building routine: the old
/// shape's tiles and pieces shrink away, the board moves to the level's place, and the tiles of
/// the new shape pop in with a fresh piece each, staggered by 0.01 s per cell.
/// </summary>
public sealed class GridCreator : Behaviour
{
    /// <summary>The tile template.</summary>
    public Tile? tileTemplate;

    public GridShape gridShape;

    /// <summary>x: length of the mask's first dimension; y: of its second.</summary>
    public Vector2 gridSize;

    public int[,] gridShapeReference = new int[0, 0];

    /// <summary>The stagger counter of the building routine.</summary>
    public int count;

    /// <summary>The tiles by grid coordinates [a, b].</summary>
    public Tile[,] Tiles = new Tile[0, 0];

    public int tileLives = 3;

    /// <summary>The tiles in creation order: index b × 6 + a.</summary>
    public List<Tile> tileList = new();

    /// <summary>The creator's world position when it was created: the default board origin.</summary>
    public Vector3 initialPos;

    // Each mask lists, for a = 0 to 5, the cells b = 0 to 5 (b is the board's vertical axis on screen).
    public int[,] Level_1 = Mask("000000/000000/001110/001110/001110/000000");
    public int[,] New_4x4 = Mask("000000/011110/011110/011110/011110/000000");
    public int[,] Level_2 = Mask("001110/001110/001110/001110/001110/001110");
    public int[,] Level_4 = Mask("001100/001100/111100/111100/001100/001100");
    public int[,] Level_3 = Mask("001100/001100/111111/111111/001100/001100");
    public int[,] Hexagon = Mask("001100/011110/111111/111111/011110/001100");
    public int[,] Square = Mask("111111/111111/111111/111111/111111/111111");
    public int[,] Moon = Mask("000000/100001/111111/111111/011110/001100");
    public int[,] Heart = Mask("001110/011111/111110/111110/011111/001110");
    public int[,] Arrow = Mask("000000/000100/111110/111111/111110/000100");
    public int[,] RTriangle = Mask("100000/110000/111000/111100/111110/111111");

    /// <summary>True once the first building routine has finished.</summary>
    public bool gridCreated;

    /// <summary>The running building routine, if any.</summary>
    public Routine? updatedGrid;

    protected override void Awake() => initialPos = transform.position;

    /// <summary>The mask of a shape.</summary>
    public int[,] MaskOf(GridShape shape) => shape switch
    {
        GridShape.Level01 => Level_1,
        GridShape.Level02 => Level_2,
        GridShape.Level03 => Level_3,
        GridShape.Level04 => Level_4,
        GridShape.Level05 => Arrow,
        GridShape.Moon => Moon,
        GridShape.Square => Square,
        GridShape.Hexagon => Hexagon,
        GridShape.Heart => Heart,
        GridShape.RTriangle => RTriangle,
        GridShape.New_4x4 => New_4x4,
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "not a board shape"),
    };

    public void AssignShape()
    {
        gridShapeReference = MaskOf(gridShape);
        gridSize = new Vector2(gridShapeReference.GetLength(0), gridShapeReference.GetLength(1));
    }

    /// <summary>Creates the tiles on the first call, then (re)starts the building routine for <see cref="gridShape"/>.</summary>
    public void CreateGrid()
    {
        AssignShape();
        if (!gridCreated && tileList.Count == 0)
            CreateTiles();
        if (updatedGrid != null)
            StopRoutine(updatedGrid);
        updatedGrid = StartRoutine(UpdateGridFormat(gridCreated));
    }

    private void CreateTiles()
    {
        if (tileTemplate == null)
            throw new InvalidOperationException("The grid creator has no tile template.");
        int sizeA = (int)gridSize.X, sizeB = (int)gridSize.Y;
        Tiles = new Tile[sizeA, sizeB];
        var origin = transform.position;
        for (var b = 0; b < sizeB; b++)
        {
            for (var a = 0; a < sizeA; a++)
            {
                var tile = GameObject.Instantiate(tileTemplate, transform);
                var w = tile.Tile_Width;
                tile.transform.position = new Vector3(origin.X - (a * w), 0f, origin.Z + (b * w));
                tile.index = (b * sizeA) + a;
                tile.name = string.Format(CultureInfo.InvariantCulture, "{0} x {1}_{2}", a, b, tile.index);
                tile.Coordinates = new Vector2(a, b);
                Tiles[a, b] = tile;
                tileList.Add(tile);
                tile.transform.localScale = Vector3.Zero;
                tile.avoidThisTile = true;
                tile.lives = tileLives;
            }
        }
    }

    /// <summary>The board-building routine; <paramref name="hadGrid"/>: whether a board stood before (it is torn down first).</summary>
    private IEnumerator UpdateGridFormat(bool hadGrid)
    {
        AssignShape();
        int sizeA = (int)gridSize.X, sizeB = (int)gridSize.Y;
        var disappear = GridManager.Instance?.timeToDisappearPieces ?? GridManager.DefaultTimeToDisappear;
        // Cells follow each other 0.01 s apart, quicker as the builder is upgraded.
        var cellsPerSecond = 100f / (GridManager.Instance?.BuildStep(1f) ?? 1f);
        if (hadGrid)
        {
            count = 0;
            for (var a = sizeA - 1; a >= 0; a--)
            {
                for (var b = 0; b < sizeB; b++)
                {
                    var tile = Tiles[a, b];
                    tile.tilePiece?.Disappear(false);
                    tile.tilePiece = null;
                    tile.transform.ScaleTo(0f, 0.3f).SetDelay((count / cellsPerSecond) + disappear);
                    tile.avoidThisTile = true;
                    count++;
                }
            }

            yield return Wait.Seconds((count / cellsPerSecond) + disappear);
        }

        var levels = LevelController.Instance;
        var setup = levels?.currentSetup;
        transform.position = setup == null || setup.gridDefaultPosition ? initialPos : setup.gridPosition;

        count = 0;
        AudioManager.Instance?.PlayPlant();
        var manager = GridManager.Instance;
        for (var a = sizeA - 1; a >= 0; a--)
        {
            for (var b = 0; b < sizeB; b++)
            {
                var tile = Tiles[a, b];
                tile.lives = tileLives;
                if (tile.avoidThisTile && gridShapeReference[a, b] == 1)
                {
                    var piece = manager?.SpawnRandomPiece(tile);
                    if (piece != null)
                    {
                        piece.unfocusSprite?.SetActive(false);
                        piece.transform.ScaleTo(1f, 0.3f).SetDelay(count / cellsPerSecond);
                    }

                    // A tile whose shape has no template stays hidden: it could never be filled.
                    if (piece != null || manager == null)
                    {
                        tile.transform.ScaleTo(1f, 0.3f).SetDelay(count / cellsPerSecond);
                        tile.avoidThisTile = false;
                        tile.PrepareEffects(setup?.pieceTypes);
                    }
                }

                count++;
            }
        }

        gridCreated = true;
        updatedGrid = null;
        if (levels != null)
        {
            levels.buildingLevelAnimation = false;
            if (levels.currentLevel == 1)
                TutorialManager.Instance?.AddStep(TutorialStepName.DiagonalConnect);
        }

        // A fresh board can be born without a move as much as a refilled one.
        manager?.ReshuffleIfDead();
    }

    /// <summary>A mask written as six groups of six digits, group a giving the cells b = 0 to 5.</summary>
    public static int[,] Mask(string groups)
    {
        var rows = groups.Split('/');
        var mask = new int[rows.Length, rows[0].Length];
        for (var a = 0; a < rows.Length; a++)
        {
            for (var b = 0; b < rows[a].Length; b++)
                mask[a, b] = rows[a][b] == '1' ? 1 : 0;
        }

        return mask;
    }
}
