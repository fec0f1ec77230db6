/*
 * Drives the real game scene with a scripted pointer to check how dragged pieces are linked,
 * undone, refused and fired. The scene tests start from SquaresOnly, whose one-shape board lets
 * neighbouring tiles match; Hold and MoveOn then step one frame per tile, and Release lifts the
 * pointer and steps one more. The results are read back from the selector's chain, the pieces'
 * outlines and labels, and the line renderer. LabelTexts needs no scene and calls the text
 * formatter directly.
 */
using Velmora.Board;
using Velmora.Hud;

namespace Velmora.Tests.Board;

/// <summary>
/// The scene is reached through static instances, so these tests share the "App" collection, whose
/// tests xUnit does not run in parallel with each other.
/// </summary>
[Collection("App")]
public sealed class ChainSelectionTests
{
    /// <summary>
    /// Play returns only once the board stands, so a test can drag at once. The caller owns the
    /// scene and disposes it.
    /// </summary>
    private static BoardScene SquaresOnly(PieceCountType mode = PieceCountType.Exponential)
    {
        var board = new BoardScene();
        board.Selector.pieceCountType = mode;
        board.Play(BoardScene.SquareShape, PieceType.Square);
        return board;
    }

    /// <summary>
    /// Exponential doubles per link, so the fifth shows 2^4 = 16; Addition counts links, so the
    /// fifth shows 5.
    /// </summary>
    public static TheoryData<PieceCountType, string[]> LabelCases => new()
    {
        { PieceCountType.Exponential, ["1", "2", "4", "8", "16"] },
        { PieceCountType.Addition, ["1", "2", "3", "4", "5"] },
    };

    [Theory]
    [MemberData(nameof(LabelCases))]
    public void EachLinkShowsTheValueTheChainWouldHaveEndingThere(PieceCountType mode, string[] labels)
    {
        using var board = SquaresOnly(mode);
        // The path mixes diagonal steps, such as (0, 0) to (1, 1), with straight ones, so both
        // must count as touching.
        board.Hold((0, 0), (1, 1), (2, 1), (3, 2), (3, 3));
        Assert.Equal(5, board.Chain.Count);
        for (var i = 0; i < labels.Length; i++)
        {
            var piece = board.Chain[i];
            Assert.Equal(labels[i], piece.countText!.text);
            Assert.True(piece.countText.gameObject.activeSelf);
            Assert.True(piece.outline!.enabled);
        }

        // The line has one point per link.
        Assert.Equal(5, LineRendererController.Instance!.lineRenderer!.positionCount);
    }

    /// <summary>
    /// The index counts links from 1, so Exponential gives 2^(index - 1): 24 links make 8388608,
    /// still written in full. The shortened texts are cut, not rounded: 2^24 = 16777216 reads
    /// 16.7M, where rounding would give 16.8M.
    /// </summary>
    [Theory]
    [InlineData(1, PieceCountType.Exponential, "1")]
    [InlineData(1, PieceCountType.Addition, "1")]
    [InlineData(5, PieceCountType.Exponential, "16")]
    [InlineData(5, PieceCountType.Addition, "5")]
    [InlineData(24, PieceCountType.Exponential, "8388608")]
    [InlineData(25, PieceCountType.Exponential, "16.7M")]
    [InlineData(31, PieceCountType.Exponential, "1.07B")]
    [InlineData(36, PieceCountType.Addition, "36")]
    public void LabelTexts(int index, PieceCountType mode, string text) => Assert.Equal(text, ChainValueText.For(index, mode));

    // The newest link pulses: its shape up to 1.5 and down to 1.2, its label up to 2.3 and down
    // to 2, within two frames of a tenth of a second; the link it took over from is put down.
    [Fact]
    public void TheNewestLinkPulsesAndSettlesAndTheOneBeforeItIsPutDown()
    {
        using var board = SquaresOnly();
        board.Hold((2, 0), (2, 1));
        var newest = board.Chain[^1];
        var before = board.Chain[0];
        Assert.Equal(1f, before.spriteTrans!.localScale.X, 4);
        Assert.Equal(1.2f, before.countText!.transform.localScale.X, 4);

        float peakShape = 0f, peakLabel = 0f;
        for (var frame = 0; frame < 15; frame++)
        {
            // Sampling before the step includes the state Hold left behind. A frame can miss the
            // exact top of the pulse, so the checks below accept peaks up to 0.1 short of it but
            // none above.
            peakShape = MathF.Max(peakShape, newest.spriteTrans!.localScale.X);
            peakLabel = MathF.Max(peakLabel, newest.countText!.transform.localScale.X);
            board.Host.Step();
        }

        Assert.InRange(peakShape, 1.4f, 1.5f);
        Assert.InRange(peakLabel, 2.2f, 2.3f);
        Assert.Equal(1.2f, newest.spriteTrans!.localScale.X, 4);
        Assert.Equal(2f, newest.countText!.transform.localScale.X, 4);
        Assert.Equal(1f, before.spriteTrans.localScale.X, 4);
    }

    [Fact]
    public void AnotherShapeIsRefused()
    {
        using var board = SquaresOnly();
        board.Place(3, 3, PieceType.Circle);
        // (3, 3) touches (3, 2), so only its shape can keep the circle out.
        board.Hold((2, 2), (3, 2), (3, 3));
        Assert.Equal([(2, 2), (3, 2)], board.CoordinatesOfChain());
        Assert.Equal(PieceType.Square, board.Selector.currentType);
        Assert.False(board[3, 3].tilePiece!.outline!.enabled);
    }

    [Fact]
    public void MovingBackUndoesLinksAndTheUndoneTileCanJoinAgain()
    {
        using var board = SquaresOnly();
        board.Hold((2, 2), (3, 2), (3, 3));
        var c = board[3, 3].tilePiece!;
        var b = board[3, 2].tilePiece!;

        // Moving onto the link before the newest removes the newest.
        board.MoveOn((3, 2));
        Assert.Equal([(2, 2), (3, 2)], board.CoordinatesOfChain());
        Assert.False(c.outline!.enabled);
        Assert.Equal("2", b.countText!.text);

        board.MoveOn((2, 2));
        Assert.Equal([(2, 2)], board.CoordinatesOfChain());
        Assert.False(b.outline!.enabled);
        Assert.Same(board[2, 2], board.Selector.lastTile);

        // C touches A diagonally, so it joins again.
        board.MoveOn((3, 3));
        Assert.Equal([(2, 2), (3, 3)], board.CoordinatesOfChain());
    }

    [Fact]
    public void HoveringTheNewestOrAnOlderLinkChangesNothing()
    {
        using var board = SquaresOnly();
        board.Hold((1, 1), (2, 1), (2, 2), (2, 3));
        // (1, 1) and (2, 1) are the first and second of four links. Only (2, 2), just before the
        // newest, would undo one, so the pointer jumps past it.
        board.MoveOn((2, 3), (1, 1), (2, 1));
        Assert.Equal([(1, 1), (2, 1), (2, 2), (2, 3)], board.CoordinatesOfChain());
    }

    /// <summary>
    /// Reach is measured from the newest link, not from the last tile hovered: after two refused
    /// tiles, (3, 3) still joins because it touches (2, 2).
    /// </summary>
    [Fact]
    public void AGapInThePathKeepsTheChainWhenTheNextTileTouchesTheNewest()
    {
        using var board = SquaresOnly();
        board.Play(BoardScene.Level01, PieceType.Square);
        board.Hold((2, 2));
        // Off the shape (a hidden tile), then a tile that does not touch the newest link, then one that does.
        board.MoveOn((1, 1), (4, 4), (3, 3));
        Assert.Equal([(2, 2), (3, 3)], board.CoordinatesOfChain());
    }

    [Fact]
    public void ReleasingOneLinkFiresNothing()
    {
        using var board = SquaresOnly();
        board.Hold((2, 2));
        var piece = board[2, 2].tilePiece!;
        board.Release();
        // The wait gives a delayed firing or refill time to show before the checks.
        board.Host.RunSeconds(0.5);
        Assert.Empty(board.Chain);
        Assert.Equal(PieceType.None, board.Selector.currentType);
        Assert.Null(board.Selector.lastTile);
        Assert.False(board.Selector.animatingSelectedTiles);
        Assert.True(piece.IsAlive);
        Assert.Same(piece, board[2, 2].tilePiece);
        Assert.False(piece.outline!.enabled);
        Assert.False(piece.countText!.gameObject.activeSelf);
        Assert.Equal(0, LineRendererController.Instance!.lineRenderer!.positionCount);
    }

    /// <summary>
    /// The step delay follows the chain's value rather than its length: six links wait 0.05 at
    /// value 32 but 0.10 at value 6.
    /// </summary>
    [Theory]
    [InlineData(2, PieceCountType.Exponential, 2f, 0.11333f)]
    [InlineData(6, PieceCountType.Exponential, 32f, 0.05f)]
    [InlineData(6, PieceCountType.Addition, 6f, 0.10f)]
    public void AFiredChainRunsIntoItselfAtItsStepDelay(int links, PieceCountType mode, float value, float delay)
    {
        using var board = SquaresOnly(mode);
        (int, int)[] path = [(0, 0), (0, 1), (0, 2), (0, 3), (0, 4), (0, 5)];
        path = path[..links];
        board.Hold(path);
        // A copy is needed because Chain is the selector's live list and the pieces are checked
        // after it has changed.
        var pieces = board.Chain.ToArray();
        board.Release();
        Assert.True(board.Selector.animatingSelectedTiles);
        Assert.Equal(value, board.Selector.countValue);
        Assert.Equal(delay, board.Selector.stepDelay, 4);

        // Link i starts running at i × delay; the newest starts vanishing at (n − 1) × delay.
        var started = new double[links];
        // Zero is a valid start time, for a link already running at the first look, so -1 marks
        // one that has not started.
        Array.Fill(started, -1);
        var t0 = board.Host.App.Clock.time;
        var frameTime = board.Host.FrameTime;
        for (var frame = 0; frame < 120 && started.Any(s => s < 0); frame++)
        {
            for (var i = 0; i < links; i++)
            {
                // A link counts as started once it is destroyed, shrunk, raised or shifted
                // sideways. IsAlive comes first so that a destroyed piece's transform is not read.
                if (started[i] < 0 && (!pieces[i].IsAlive || pieces[i].transform.localScale.X < 1f || pieces[i].transform.position.Y > 1.0001f || HasMoved(pieces[i], path[i], board)))
                    started[i] = board.Host.App.Clock.time - t0;
            }

            board.Host.Step();
        }

        for (var i = 1; i < links; i++)
        {
            var gap = started[i] - started[i - 1];
            // Starts are seen only at frame boundaries, so a gap can be off by up to one frame
            // either way; 1e-6 absorbs rounding. Comparing gaps also cancels the frame Release
            // stepped before t0.
            Assert.InRange(gap, delay - frameTime - 1e-6, delay + frameTime + 1e-6);
        }

        Assert.True(board.Host.StepUntil(() => !board.Selector.animatingSelectedTiles, 300));
        Assert.All(pieces, p => Assert.False(p.IsAlive));
    }

    /// <summary>
    /// Compares only X and Z with the piece's own tile, as the caller tests height itself; 1e-4
    /// ignores float noise.
    /// </summary>
    private static bool HasMoved(Velmora.Board.Piece piece, (int a, int b) at, BoardScene board)
    {
        var home = board[at.a, at.b].transform.position;
        var p = piece.transform.position;
        return Math.Abs(p.X - home.X) > 1e-4 || Math.Abs(p.Z - home.Z) > 1e-4;
    }

    [Fact]
    public void AfterAFiredChainTheNextChainStartsAnywhere()
    {
        using var board = SquaresOnly();
        board.Hold((0, 0), (0, 1));
        board.Release();
        Assert.True(board.Host.StepUntil(() => !board.Selector.animatingSelectedTiles, 300));
        board.Host.RunSeconds(0.5);

        // (5, 5) is far from the fired chain's last tile (0, 1), so a leftover last tile would
        // block this start.
        board.Hold((5, 5), (4, 5));
        Assert.Equal([(5, 5), (4, 5)], board.CoordinatesOfChain());
    }

    [Fact]
    public void InputWaitsWhileTheBoardIsBuiltAndIsPickedUpWhenItEnds()
    {
        using var board = SquaresOnly();
        // The level change is started by hand because Play would step until the build had ended,
        // leaving no frames to observe. The cap of 200 frames ends the loop if the flag never
        // clears.
        board.Levels.currentLevel = BoardScene.Level01;
        board.Levels.buildingLevelAnimation = true;
        board.Levels.LoadLevel(BoardScene.Level01);
        // (3, 3) is shown in both shapes; the finger stays on it through the whole build.
        board.Pointer.Press(board.ScreenPoint(board[3, 3]));
        var framesBuilding = 0;
        while (board.Levels.buildingLevelAnimation && framesBuilding < 200)
        {
            board.Host.Step();
            framesBuilding++;
            // The flag is read again after the step, since the frame that ends the build may
            // already pick up the piece.
            if (board.Levels.buildingLevelAnimation)
                Assert.Empty(board.Chain);
        }

        Assert.InRange(framesBuilding, 30, 40);
        // No new pointer event is queued here, so the press held since the build began must start
        // the chain.
        Assert.True(board.Host.StepUntil(() => board.Chain.Count == 1, 60));
        Assert.Same(board[3, 3].tilePiece, board.Chain[0]);
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 0)]
    public void EveryAddedLinkPlaysOneSoftVibration(bool hapticsOn, int expected)
    {
        using var board = SquaresOnly();
        Velmora.Core.DataManager.Instance!.Player_Data.hapticsOn = hapticsOn;
        // Clearing drops anything played during set-up. The first press counts as a link too, so
        // three tiles give three vibrations.
        board.Vibrations.Played.Clear();
        board.Hold((2, 2), (3, 2), (3, 3));
        // Hovering the newest link and undoing one add nothing.
        board.MoveOn((3, 3), (3, 2));
        Assert.Equal(Enumerable.Repeat(HapticKind.SoftImpact, expected), board.Vibrations.Played);
    }
}
