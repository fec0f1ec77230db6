/*
 * Covers what happens to tiles and levels around play: hits on a tile, a level change in the
 * middle of a chain, the model shown under each level, and the checks on the two board data files.
 * The scene tests drive a BoardScene and raise the game's own events, then read the state left on
 * tiles, selector and level setups. The data tests need no scene, since they call the parsers
 * directly and compare the whole error line.
 */
using Velmora.Board;
using Velmora.Core;
using Velmora.Data;
using Velmora.Engine;

namespace Velmora.Tests.Board;

[Collection("App")]
public sealed class TileAndLevelTests
{
    [Theory]
    [InlineData(false, 2, true)]
    [InlineData(true, 3, false)]
    public void AHitCountsOnlyWhileTheBoardStands(bool building, int livesAfter, bool effectPlays)
    {
        using var board = new BoardScene();
        var tile = board[3, 3];
        Assert.Equal(3, tile.lives);
        // The flag alone decides the outcome: the tile and its piece stand in both cases, but
        // while it is set a hit costs no life and starts neither effect nor shake.
        board.Levels.buildingLevelAnimation = building;
        tile.TakeDamage(1);
        Assert.Equal(livesAfter, tile.lives);
        Assert.Equal(effectPlays, tile.tilePiece!.damageVfx!.isPlaying);
        Assert.Equal(effectPlays, tile.damageTween != null);
    }

    [Fact]
    public void TwoHitsWithinATenthOfASecondPlayTheEffectTwiceAndShakeOnce()
    {
        using var board = new BoardScene();
        var tile = board[3, 3];
        tile.TakeDamage(1);
        var shake = tile.damageTween;
        Assert.NotNull(shake);
        Assert.True(tile.tilePiece!.damageVfx!.isPlaying);
        // Three frames are 0.05 s, so the second hit lands while the first shake is still the
        // current one.
        board.Host.Step(3);
        tile.TakeDamage(1);
        // The same tween object shows that the shake was not started again, yet the hit still
        // counts: 3 lives become 1.
        Assert.Same(shake, tile.damageTween);
        Assert.Equal(1, tile.lives);

        TileSelector.HideDamageVfx.Raise();
        Assert.False(tile.tilePiece.damageVfx.isPlaying);
    }

    [Fact]
    public void ALevelChangeAbandonsTheChainAndTheFadeLeavesItWhole()
    {
        using var board = new BoardScene();
        board.Play(BoardScene.SquareShape, PieceType.Square);
        board.Hold((0, 0), (1, 1), (2, 2));
        GameManager.OnFade.Raise(true);
        Assert.Equal([(0, 0), (1, 1), (2, 2)], board.CoordinatesOfChain());
        Assert.Equal(PieceType.Square, board.Selector.currentType);
        Assert.Same(board[2, 2], board.Selector.lastTile);

        // The chain must still be usable after the fade, so two more tiles are added to the three
        // already held.
        board.MoveOn((3, 3), (3, 4));
        Assert.Equal(5, board.Chain.Count);
        board.Release();
        Assert.True(board.Selector.animatingSelectedTiles);
        // Called while the fired chain is still animating, the level change must clear all the
        // selector's state at once: the flag, the chain, the last tile, the type and the drawn
        // line.
        board.Selector.OnLevelChange();
        Assert.False(board.Selector.animatingSelectedTiles);
        Assert.Empty(board.Chain);
        Assert.Null(board.Selector.lastTile);
        Assert.Equal(PieceType.None, board.Selector.currentType);
        Assert.Equal(0, LineRendererController.Instance!.lineRenderer!.positionCount);
    }

    [Fact]
    public void EachLevelShowsItsOwnPlinthAndHidesTheOthers()
    {
        using var board = new BoardScene();
        var setups = board.Levels.levelSetups;
        Assert.All(setups, s => Assert.NotNull(s.gridShape3D));
        Assert.True(setups[BoardScene.Level01].gridShape3D!.isShowing);
        var warning = setups[BoardScene.Level01].gridShape3D!.warningSprite!;
        // The warning is switched on and made partly visible first, so that the level change has
        // something to clear.
        warning.gameObject.SetActive(true);
        warning.color = warning.color with { a = 0.4f };

        board.Play(BoardScene.Moon);
        var moon = setups[BoardScene.Moon].gridShape3D;
        // Setups are compared by their model, not by index, so another setup that shares the
        // Moon's model would rightly count as showing.
        Assert.Equal(setups.Select(s => s.gridShape3D == moon), setups.Select(s => s.gridShape3D!.isShowing));
        Assert.False(warning.gameObject.activeSelf);
        Assert.Equal(0f, warning.color.a);

        // The models rise and sink with their animators' triggers.
        board.Host.RunSeconds(1.0);
        // The first child is what the animator moves: it rests at height 0 when risen and below -1
        // when sunk.
        Assert.Equal(0f, setups[BoardScene.Moon].gridShape3D!.transform.GetChild(0).localPosition.Y, 3);
        Assert.True(setups[BoardScene.Level01].gridShape3D!.transform.GetChild(0).localPosition.Y < -1f);
    }

    /// <summary>
    /// In the levels.json cases after the first, level 0 is valid and level 1 is broken, so the
    /// message must carry the zero-based path levels[1]. The expected text is the full line,
    /// including the data/ prefix that the file argument lacks.
    /// </summary>
    [Theory]
    [InlineData("levels.json", """{ "levels": [ { "gridShape": "Moon", "pieceTypes": ["Square"], "spawnsSetups": [ { "quantityToSpawn": 1, "life": 1, "whereToSpawn": ["Up"] } ] } ] }""", "data/levels.json: levels: holds 1 levels; the list needs at least two")]
    [InlineData("levels.json", """{ "levels": [ { "pieceTypes": ["Square"], "spawnsSetups": [ { "quantityToSpawn": 1, "life": 1, "whereToSpawn": ["Up"] } ] }, { "pieceTypes": [], "spawnsSetups": [ { "quantityToSpawn": 1, "life": 1, "whereToSpawn": ["Up"] } ] } ] }""", "data/levels.json: levels[1].pieceTypes: is empty; a level needs at least one shape to draw")]
    [InlineData("levels.json", """{ "levels": [ { "pieceTypes": ["Square"], "spawnsSetups": [ { "quantityToSpawn": 1, "life": 1, "whereToSpawn": ["Up"] } ] }, { "pieceTypes": ["None"], "spawnsSetups": [ { "quantityToSpawn": 1, "life": 1, "whereToSpawn": ["Up"] } ] } ] }""", "data/levels.json: levels[1].pieceTypes[0]: \"None\" is not a piece shape (Square, Circle, Triangle, Diamond or Hexa)")]
    [InlineData("levels.json", """{ "levels": [ { "pieceTypes": ["Square"], "spawnsSetups": [ { "quantityToSpawn": 1, "life": 1, "whereToSpawn": ["Up"] } ] }, { "gridShape": 11, "pieceTypes": ["Square"], "spawnsSetups": [ { "quantityToSpawn": 1, "life": 1, "whereToSpawn": ["Up"] } ] } ] }""", "data/levels.json: levels[1].gridShape: 11 is not a board shape")]
    [InlineData("board.json", """{ "tileWidth": 0 }""", "data/board.json: tileWidth: must be a width above 0")]
    [InlineData("board.json", """{ "squareColor": "orange" }""", "data/board.json: squareColor: \"orange\" is not a colour; expected \"#RRGGBB\" or \"#RRGGBBAA\"")]
    public void ABrokenBoardFileGivesOneLineNamingFileEntryAndProblem(string file, string text, string message)
    {
        DataError? error;
        // Any name other than levels.json goes to the board parser, so a case for a third file
        // needs its own branch.
        if (file == "levels.json")
            _ = LevelsFile.Instance.TryParse(text, out _, out error);
        else
            _ = BoardFile.Instance.TryParse(text, out _, out error);
        Assert.NotNull(error);
        Assert.Equal(message, error.ToString());
        Assert.DoesNotContain('\n', error.ToString());
    }

    [Fact]
    public void TheShippedBoardFilesAreValid()
    {
        var folder = DataPaths.Resolve();
        // The parser's own error is passed as the assertion message, so a broken data file is
        // named in the test output.
        Assert.True(LevelsFile.Instance.TryLoad(folder, out var levels, out var levelsError), levelsError?.ToString());
        // Tests that open a scene without calling Play expect this shape on the board, so a
        // different first level would break them too.
        Assert.Equal(GridShape.Level01, levels.levels[0].gridShape);
        Assert.True(BoardFile.Instance.TryLoad(folder, out _, out var boardError), boardError?.ToString());
    }
}
