using Velmora.Board;
using Velmora.Hud;

namespace Velmora.Tests.Board;

/// <summary>A board left without a chain of two after a fill, on the real scene's 4 × 4 level.</summary>
[Collection("App")]
public sealed class DeadBoardTests
{
    private const int FourByFour = 10;

    // Shown cells a = 1..4, b = 1..4. Blocks of two by two shapes repeat, so no two touching
    // pieces (diagonals included) share a shape.
    private static PieceType DeadShape(int a, int b) => ((a - 1) % 2, (b - 1) % 2) switch
    {
        (0, 0) => PieceType.Circle,
        (1, 0) => PieceType.Triangle,
        (0, 1) => PieceType.Diamond,
        _ => PieceType.Hexa,
    };

    private static IEnumerable<(int a, int b)> Cells()
    {
        for (var a = 1; a <= 4; a++)
        {
            for (var b = 1; b <= 4; b++)
                yield return (a, b);
        }
    }

    /// <summary>
    /// Lays the dead pattern with two squares in the top row, drags and fires them, and lets the
    /// fill bring back the pattern's own shapes there (the last one swapped for a circle when the
    /// fill should leave a move). Returns the pieces on the board just after the fill.
    /// </summary>
    private static HashSet<Piece> FireIntoLayout(BoardScene board, bool leaveAMove)
    {
        board.Play(FourByFour, PieceType.Circle);
        board.QuietField();
        foreach (var (a, b) in Cells())
            board.Place(a, b, b == 4 && a <= 2 ? PieceType.Square : DeadShape(a, b));
        var setup = board.Levels.currentSetup;

        // The fill works the top row from a = 4 down: (2, 4) first, then (1, 4).
        setup.pieceTypes = [DeadShape(2, 4)];
        board.Hold((1, 4), (2, 4));
        board.Release();
        Assert.True(board.Host.StepUntil(() => board[2, 4].tilePiece is { Piece_Type: not PieceType.Square }, 300));
        setup.pieceTypes = [leaveAMove ? DeadShape(2, 4) : DeadShape(1, 4)];
        Assert.True(board.Host.StepUntil(() => board[1, 4].tilePiece is { Piece_Type: not PieceType.Square }, 60));
        return [.. Cells().Select(c => board[c.a, c.b].tilePiece!)];
    }

    [Fact]
    public void AFixedDeadLayoutReshufflesIntoAPlayableOneWithAHopAndACallout()
    {
        using var board = new BoardScene();
        var grid = board.Grid;
        var before = FireIntoLayout(board, leaveAMove: false);
        var callout = CanvasManager.Instance!.timeCountText!;
        Assert.False(GridManager.HasChainOfTwo(board.Creator.Tiles), "the fill should have left the dead layout");
        Assert.Equal(0, grid.reshuffles);

        // The reshuffle follows the fill's last piece as the fill ends.
        Assert.True(board.Host.StepUntil(() => grid.reshuffles > 0, 10));
        Assert.Equal(1, grid.reshuffles);
        Assert.True(GridManager.HasChainOfTwo(board.Creator.Tiles));
        var after = Cells().Select(c => board[c.a, c.b].tilePiece!).ToHashSet();
        Assert.True(before.SetEquals(after), "a reshuffle moves the pieces there are; it makes no new ones");
        Assert.All(Cells(), c => Assert.Same(board[c.a, c.b], board[c.a, c.b].tilePiece!.parentTile));
        Assert.Equal("SHUFFLE!", callout.text);

        // Midway the pieces are up in the air between tiles, and the callout shows.
        board.Host.RunSeconds(grid.reshuffleDuration * 0.5);
        Assert.Contains(after, p => p.spriteTrans!.localPosition.Y > Piece.HopHeight * 0.5f);
        Assert.Contains(after, p => !OnItsTile(p));
        board.Host.RunSeconds(0.5);
        Assert.True(callout.color.a > 0.9f);

        // Then everything stands on its tile again, and a chain of two can be drawn there.
        board.Host.RunSeconds(1.0);
        Assert.All(after, p => Assert.True(OnItsTile(p) && Math.Abs(p.spriteTrans!.localPosition.Y) < 0.05f, $"{p.name} is off its tile"));
        var pair = Cells().SelectMany(c => Cells().Select(d => (c, d)))
            .First(p => p.c != p.d && board[p.c.a, p.c.b].IsAdjacentTo(board[p.d.a, p.d.b])
                && board[p.c.a, p.c.b].tilePiece!.Piece_Type == board[p.d.a, p.d.b].tilePiece!.Piece_Type);
        board.Hold(pair.c, pair.d);
        Assert.Equal(2, board.Chain.Count);
    }

    [Fact]
    public void AFillThatLeavesAMoveLeavesTheBoardAlone()
    {
        using var board = new BoardScene();
        FireIntoLayout(board, leaveAMove: true);
        var layout = Cells().ToDictionary(c => c, c => board[c.a, c.b].tilePiece);

        board.Host.RunSeconds(1.0);

        Assert.Equal(0, board.Grid.reshuffles);
        Assert.All(Cells(), c => Assert.Same(layout[c], board[c.a, c.b].tilePiece));
        Assert.NotEqual("SHUFFLE!", CanvasManager.Instance!.timeCountText!.text);
    }

    // The dead pattern with one piece changed to its neighbour's shape, in each of the eight directions (or none).
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 0, true)]
    [InlineData(-1, 0, true)]
    [InlineData(0, 1, true)]
    [InlineData(0, -1, true)]
    [InlineData(1, 1, true)]
    [InlineData(-1, -1, true)]
    [InlineData(1, -1, true)]
    [InlineData(-1, 1, true)]
    public void AChainOfTwoIsFoundInEveryDirectionAndOnlyThere(int da, int db, bool found)
    {
        using var board = new BoardScene();
        board.Play(FourByFour, PieceType.Circle);
        foreach (var (a, b) in Cells())
            board.Place(a, b, DeadShape(a, b));
        if (da != 0 || db != 0)
            board.Place(2 + da, 2 + db, DeadShape(2, 2));

        Assert.Equal(found, GridManager.HasChainOfTwo(board.Creator.Tiles));
    }

    private static bool OnItsTile(Piece piece)
    {
        var p = piece.transform.position;
        var t = piece.parentTile!.transform.position;
        return Math.Abs(p.X - t.X) < 1e-3f && Math.Abs(p.Z - t.Z) < 1e-3f;
    }
}
