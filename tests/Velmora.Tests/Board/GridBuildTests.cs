/*
 * Checks the 6 × 6 tile grid against a real BoardScene: numbering, which cells a level shows, the
 * timed change from one shape to another, the adjacency rule and the weighted draw of shapes. Each
 * test makes its own scene and disposes it. The "App" collection keeps xUnit from running these
 * classes in parallel with each other. Time moves only when a test steps the host, one sixtieth of
 * a second per frame, so the timing checks count frames.
 */
using System.Numerics;
using Velmora.Board;

namespace Velmora.Tests.Board;

[Collection("App")]
public sealed class GridBuildTests
{
    [Fact]
    public void Level01ShowsItsNineCellsAndHidesTheOthers()
    {
        using var board = new BoardScene();
        var tiles = board.Creator.tileList;
        Assert.Equal(36, tiles.Count);
        for (var i = 0; i < 36; i++)
        {
            var tile = tiles[i];
            int a = (int)tile.Coordinates.X, b = (int)tile.Coordinates.Y;
            // The index runs along a first, so it equals a + 6 * b: (4, 2) gives 4 + 12 = 16 and
            // (2, 2) gives 14.
            Assert.Equal(i, tile.index);
            Assert.Equal($"{a} x {b}_{i}", tile.name);
            Assert.Same(tile, board[a, b]);
            var shown = a is >= 2 and <= 4 && b is >= 2 and <= 4;
            Assert.Equal(!shown, tile.avoidThisTile);
            Assert.Equal(shown ? Vector3.One : Vector3.Zero, tile.transform.localScale);
            Assert.Equal(shown, tile.tilePiece != null);
        }

        Assert.Equal("0 x 0_0", tiles[0].name);
        Assert.Equal("5 x 5_35", tiles[35].name);
        Assert.Equal(new Vector2(4, 2), tiles[16].Coordinates);
        Assert.Equal(new Vector2(2, 2), tiles[14].Coordinates);
        Assert.Same(tiles[16], board.Grid.GetTileByIndex(16));
        // Index 36 is one past the last tile, and the lookup answers null instead of throwing.
        Assert.Null(board.Grid.GetTileByIndex(36));
        Assert.False(board.Levels.buildingLevelAnimation);
    }

    [Fact]
    public void SquareToLevel01TearsDownEveryTileBeforeShowingTheNewShape()
    {
        using var board = new BoardScene();
        board.Play(BoardScene.SquareShape);
        Assert.All(board.Creator.tileList, t => Assert.False(t.avoidThisTile));

        board.Levels.currentLevel = BoardScene.Level01;
        // The flag is raised by hand before LoadLevel, and its fall is what marks the end of the
        // teardown below.
        board.Levels.buildingLevelAnimation = true;
        board.Levels.LoadLevel(BoardScene.Level01);
        var lastVisited = board[0, 5];
        var firstVisited = board[5, 0];

        // 36 cells at 0.01 s each after the 0.2 s piece vanish: the last tile starts shrinking at 0.55 s.
        board.Host.RunSeconds(0.53); // 32 frames: 0.533 s
        Assert.Equal(1f, lastVisited.transform.localScale.X, 5);
        Assert.True(firstVisited.transform.localScale.X < 1f);
        Assert.True(board.Levels.buildingLevelAnimation);
        // Every tile is already marked hidden while the last one still has its full size, so the
        // mark runs ahead of the shrinking.
        Assert.All(board.Creator.tileList, t => Assert.True(t.avoidThisTile));

        board.Host.Step(); // 0.55 s: the wait (0.56 s) has not ended
        Assert.True(board.Levels.buildingLevelAnimation);
        board.Host.Step(); // 0.5667 s
        Assert.False(board.Levels.buildingLevelAnimation);
        Assert.True(lastVisited.transform.localScale.X is > 0f and < 1f);
        Assert.Equal(9, board.Creator.tileList.Count(t => !t.avoidThisTile));

        // The flag fell with the last tile still shrinking, so the scales are compared only after
        // the remaining tweens have had time to end.
        board.Host.RunSeconds(0.7);
        Assert.All(board.Creator.tileList, t => Assert.Equal(t.avoidThisTile ? 0f : 1f, t.transform.localScale.X, 5));
        Assert.All(board.Creator.tileList, t => Assert.Equal(!t.avoidThisTile, t.tilePiece != null));
    }

    [Theory]
    [InlineData(2, 2, 3, 3, true)]
    [InlineData(2, 2, 4, 2, false)]
    [InlineData(2, 2, 2, 2, true)]
    [InlineData(0, 0, 1, 1, true)]
    [InlineData(0, 5, 1, 4, true)]
    [InlineData(0, 0, 0, 2, false)]
    [InlineData(5, 5, 3, 4, false)]
    public void TilesTouchTheirEightNeighboursAndThemselves(int a, int b, int otherA, int otherB, bool adjacent)
    {
        // Tiles touch when neither coordinate differs by more than 1: (0, 5) and (1, 4) do, while
        // (5, 5) and (3, 4) are 2 apart in a. A tile also touches itself, so a caller that wants
        // two different tiles must rule that out.
        using var board = new BoardScene();
        Assert.Equal(adjacent, board[a, b].IsAdjacentTo(board[otherA, otherB]));
        Assert.Equal(adjacent, board[otherA, otherB].IsAdjacentTo(board[a, b]));
    }

    [Fact]
    public void AShapeListedTwiceIsDrawnTwiceAsOften()
    {
        using var board = new BoardScene();
        board.Levels.currentSetup.pieceTypes = [PieceType.Square, PieceType.Square, PieceType.Circle];
        const int draws = 6000;
        var squares = 0;
        for (var i = 0; i < draws; i++)
        {
            var shape = board.Grid.DrawShape();
            Assert.True(shape is PieceType.Square or PieceType.Circle);
            if (shape == PieceType.Square)
                squares++;
        }

        // The bounds allow about 3850 to 4150 squares around the expected 4000. One standard
        // deviation is near 0.006, so 0.025 is about four of them and a chance failure is rare.
        Assert.InRange(squares / (double)draws, 2.0 / 3 - 0.025, 2.0 / 3 + 0.025);
    }
}
