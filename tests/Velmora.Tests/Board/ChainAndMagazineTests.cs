using System.Numerics;
using Velmora.Board;
using Velmora.Core;
using Velmora.Engine;

namespace Velmora.Tests.Board;

/// <summary>Fired chains waiting for a target, and the chain the player drags meanwhile, on the real scene.</summary>
[Collection("App")]
public sealed class ChainAndMagazineTests
{
    private static readonly Vector3 Ahead = new(0.6f, 0f, 12f);

    private static BoardScene SquaresWithNoEnemies()
    {
        var board = new BoardScene();
        board.Play(BoardScene.SquareShape, PieceType.Square);
        board.QuietField();
        return board;
    }

    private static (int, int)[] Column(int a, int links) => [.. Enumerable.Range(0, links).Select(b => (a, b))];

    /// <summary>Drags and releases a chain, then waits until the board has refilled and accepts the next one.</summary>
    private static void FireAndSettle(BoardScene board, params (int a, int b)[] path)
    {
        board.Hold(path);
        board.Release();
        Assert.True(board.Host.StepUntil(() => !board.Selector.animatingSelectedTiles, 600));
        board.Host.RunSeconds(0.8);
    }

    // A waiting magazine reaches its target while the player drags: a plain shot that kills its
    // target, and a shot at an enemy of 32 that starts the big hit-stop and dims the scene.
    [Theory]
    [InlineData(2, 1)]
    [InlineData(6, 32)]
    public void AChainDraggedWhileAWaitingMagazineFiresStaysWhole(int waitingLinks, int targetLife)
    {
        using var board = SquaresWithNoEnemies();
        FireAndSettle(board, Column(0, waitingLinks));
        Assert.Equal(0, ProjectileManager.Instance!.released);

        board.Hold((3, 0), (3, 1), (3, 2));
        var held = board.Chain.ToArray();
        var target = board.AddEnemy(targetLife, Ahead, -Vector3.UnitZ);
        board.Host.Step(3);

        Assert.True(ProjectileManager.Instance.released > 0, "the waiting magazine never fired");
        if (targetLife >= 32)
            Assert.True(GameManager.Instance!.bigHitAnimation);
        Assert.Equal(held, board.Chain);
        Assert.Equal(["1", "2", "4"], held.Select(p => p.countText!.text));
        Assert.All(held, p => Assert.True(p.outline!.enabled && p.countText!.gameObject.activeSelf));
        Assert.Equal(3, LineRendererController.Instance!.lineRenderer!.positionCount);
        Assert.Same(board[3, 2], board.Selector.lastTile);

        // Through the dip and after it, the chain goes on from where it was and fires whole.
        board.Host.RunSeconds(1.5);
        board.MoveOn((3, 3));
        Assert.Equal([(3, 0), (3, 1), (3, 2), (3, 3)], board.CoordinatesOfChain());
        Assert.Equal("8", board.Chain[^1].countText!.text);
        board.Release();
        Assert.Equal(8f, board.Selector.countValue);
        Assert.True(board.Host.StepUntil(() => !board.Selector.animatingSelectedTiles, 600));
        Assert.All(held, p => Assert.False(p.IsAlive));
        Assert.Empty(board.MarkedPieces());
        Assert.False(target.IsAlive);
    }

    [Fact]
    public void TwoChainsFiredBackToBackKeepTheirOwnCountAndDamage()
    {
        using var board = SquaresWithNoEnemies();
        // 64 (sixteen projectiles of 4), then 2 (two of 1), both fired with nobody to aim at.
        FireAndSettle(board, (0, 0), (0, 1), (0, 2), (0, 3), (0, 4), (0, 5), (1, 5));
        FireAndSettle(board, (4, 0), (4, 1));
        var projectiles = ProjectileManager.Instance!;
        Assert.Equal(0, projectiles.released);

        var target = board.AddEnemy(1000, Ahead, -Vector3.UnitZ);
        board.Host.RunSeconds(4);

        Assert.Equal(18, projectiles.released);
        Assert.Equal(1000 - 64 - 2, target.enemyLife!.currentLife);
    }

    [Fact]
    public void ALevelChangeMidDragUnselectsEveryLink()
    {
        using var board = SquaresWithNoEnemies();
        board.Hold((1, 1), (2, 2), (3, 3));
        var held = board.Chain.ToArray();

        board.Levels.LevelFailed();
        board.Host.Step();

        Assert.Empty(board.Chain);
        Assert.Null(board.Selector.lastTile);
        Assert.Equal(PieceType.None, board.Selector.currentType);
        Assert.Equal(0, LineRendererController.Instance!.lineRenderer!.positionCount);
        Assert.All(held, p => Assert.False(p.outline!.enabled || p.countText!.gameObject.activeSelf));
    }
}
