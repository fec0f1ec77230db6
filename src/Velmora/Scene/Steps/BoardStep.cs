/*
 * Builds the board's objects in the order their references require. The creator gets the tile
 * template first, because the grid manager and the plinths take that creator. Manager, selector
 * and level controller go into the scene context for later steps, while the creator and chain line
 * are not stored there. The level controller comes last, since it takes the finished list of
 * setups.
 */
using Velmora.Board;
using Velmora.Core;
using Velmora.Engine;
using Velmora.Hud;
using Velmora.Scene.Templates;

namespace Velmora.Scene.Steps;

/// <summary>
/// The board: the grid creator and manager with the tile
/// and piece templates, the chain line and selector, one plinth per level, and the level
/// controller, which loads the stored level when the record has loaded.
/// </summary>
public static class BoardStep
{
    public static void Build(SceneContext scene)
    {
        var board = scene.Data.Get(BoardFile.Instance);
        var levels = scene.Data.Get(LevelsFile.Instance);
        var tileLayer = BoardTemplates.EnsureTileLayer(board.tileLayer);

        var creatorGo = new GameObject("GridCreator");
        creatorGo.transform.position = board.boardOrigin;
        var tileTemplate = BoardTemplates.Tile(board, tileLayer);
        var creator = creatorGo.AddComponent<GridCreator>(c => c.tileTemplate = tileTemplate);

        var pieces = new Piece[]
        {
            BoardTemplates.SquarePiece(board),
            BoardTemplates.CirclePiece(board),
            BoardTemplates.TrianglePiece(board),
            BoardTemplates.DiamondPiece(board),
            BoardTemplates.HexaPiece(board),
        };
        scene.GridManager = new GameObject("GridManager").AddComponent<GridManager>(m =>
        {
            m.gridCreator = creator;
            m.pieceTemplates = pieces;
            m.timeToDisappearPieces = board.timeToDisappearPieces;
            m.reshuffleMessage = board.reshuffleMessage;
            m.reshuffleDuration = board.reshuffleDuration;
        });

        BoardTemplates.ChainLine(board);
        scene.TileSelector = new GameObject("TileSelector").AddComponent<TileSelector>(s =>
        {
            // A layer index becomes a one-bit mask here: index 3 would give 1 << 3 = 8. Passing
            // the bare index would select other layers.
            s.tileLayer = 1 << tileLayer;
            s.pieceCountType = board.pieceCountType;
            s.maxBullets = board.maxBullets;
        });

        var setups = new List<LevelSetup>(levels.levels.Count);
        foreach (var entry in levels.levels)
        {
            var setup = entry.ToSetup();
            // Entries without a model get no plinth but still add their setup, so the list keeps
            // the data's length and order.
            if (entry.hasModel)
                setup.gridShape3D = BoardTemplates.Plinth(board, entry, creator);
            setups.Add(setup);
        }

        scene.LevelController = new GameObject("LevelController").AddComponent<LevelController>(l => l.levelSetups = setups);
    }
}
