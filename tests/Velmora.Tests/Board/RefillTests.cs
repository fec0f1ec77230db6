/*
 * Fires chains in the real scene and follows what refills the board: pieces above the gap drop in
 * order, new ones enter from beyond the top row, and fired pieces return in new uses. A test lays
 * its shapes with Play and Place, selects with Hold, fires with Release, then steps the host until
 * the board settles. A tile owns its piece before that piece has slid into place, so ownership and
 * position are checked at different times. Pieces are compared by reference, which is why they are
 * captured before the release.
 */
using System.Numerics;
using Velmora.Board;
using Velmora.Engine;

namespace Velmora.Tests.Board;

[Collection("App")]
public sealed class RefillTests
{
    [Fact]
    public void FiringTheBottomHalfOfAFullColumnDropsTheRestAndFillsTheTop()
    {
        using var board = new BoardScene();
        board.Play(BoardScene.SquareShape, PieceType.Circle);
        const int a = 2;
        for (var b = 0; b < 3; b++)
            board.Place(a, b, PieceType.Square);
        // These three are captured now so that, after the drop, the same objects can be looked for
        // at b = 0, 1 and 2.
        var upper = new[] { board[a, 3].tilePiece!, board[a, 4].tilePiece!, board[a, 5].tilePiece! };

        board.Hold((a, 0), (a, 1), (a, 2));
        board.Release();

        // Record when each top cell receives its new piece.
        var filledAt = new double[3];
        // Minus one means not filled yet; the clock is above zero once a frame has run, so no real
        // time can match it.
        Array.Fill(filledAt, -1);
        // The cap of 240 frames is four seconds; if a cell is never filled, the loop ends and its
        // -1 fails the check below.
        for (var frame = 0; frame < 240 && filledAt.Any(t => t < 0); frame++)
        {
            board.Host.Step();
            for (var k = 0; k < 3; k++)
            {
                var piece = board[a, 3 + k].tilePiece;
                // The upper pieces stand in these same cells until they drop, so only a piece that
                // is not one of them counts, and only its first frame is kept.
                if (filledAt[k] < 0 && piece != null && !upper.Contains(piece))
                    filledAt[k] = board.Host.App.Clock.time;
            }
        }

        Assert.Same(upper[0], board[a, 0].tilePiece);
        Assert.Same(upper[1], board[a, 1].tilePiece);
        Assert.Same(upper[2], board[a, 2].tilePiece);
        Assert.All(filledAt, t => Assert.True(t > 0));
        // The gap is filled from the bottom up, one cell every 0.05 s, which is three frames.
        Assert.Equal(0.05, filledAt[1] - filledAt[0], 2);
        Assert.Equal(0.05, filledAt[2] - filledAt[1], 2);

        // The dropped pieces slide onto their new tiles.
        board.Host.RunSeconds(0.6);
        for (var b = 0; b < 6; b++)
            Assert.Equal(board[a, b].transform.position.Z, board[a, b].tilePiece!.transform.position.Z, 3);
        Assert.False(board.Selector.animatingSelectedTiles);
    }

    [Fact]
    public void APieceFallsAcrossTheHiddenMiddleOfTheMoonColumn()
    {
        using var board = new BoardScene();
        board.Play(BoardScene.Moon, PieceType.Circle);
        // Column a = 1 of the Moon shows only b = 0 and b = 5.
        for (var b = 1; b < 5; b++)
            Assert.True(board[1, b].avoidThisTile);
        board.Place(1, 0, PieceType.Square);
        board.Place(2, 0, PieceType.Square);
        // The only other shown cell of this column holds this piece, so it is the one that must
        // cross the four hidden cells.
        var top = board[1, 5].tilePiece!;

        board.Hold((1, 0), (2, 0));
        board.Release();
        // The selector's flag falls when the fired chain is done, but pieces may still be sliding,
        // hence the further second before the checks.
        Assert.True(board.Host.StepUntil(() => !board.Selector.animatingSelectedTiles, 300));
        board.Host.RunSeconds(1.0);

        Assert.Same(top, board[1, 0].tilePiece);
        Assert.NotNull(board[1, 5].tilePiece);
        Assert.NotSame(top, board[1, 5].tilePiece);
        for (var b = 1; b < 5; b++)
            Assert.Null(board[1, b].tilePiece);
        Assert.All(board.Creator.tileList, t => Assert.Equal(!t.avoidThisTile, t.tilePiece != null));
    }

    // Square: the board at its default place; Heartbreaker: moved down the field by the level.
    [Theory]
    [InlineData(BoardScene.SquareShape)]
    [InlineData(8)]
    public void EveryNewPieceEntersFromOneTileBeyondTheTopRow(int level)
    {
        using var board = new BoardScene();
        board.Play(level, PieceType.Circle);
        // Level shapes differ, so the test looks for a column with both top cells shown; First
        // throws if a shape has none.
        var a = Enumerable.Range(0, 6).First(x => !board[x, 5].avoidThisTile && !board[x, 4].avoidThisTile);
        board.Place(a, 5, PieceType.Square);
        board.Place(a, 4, PieceType.Square);
        var w = board[a, 5].Tile_Width;
        // The entry line is worked out from where the top tile really stands, so it holds for a
        // board that the level has moved.
        var entry = board[a, 5].transform.position.Z + w;

        board.Hold((a, 5), (a, 4));
        board.Release();
        var firstSeen = new Dictionary<Piece, float>();
        for (var frame = 0; frame < 120; frame++)
        {
            board.Host.Step();
            foreach (var b in new[] { 4, 5 })
            {
                // The fired pieces were squares and nothing stands above these two cells, so a
                // circle here is a new piece. TryAdd keeps the depth of the first frame it is
                // seen, before it slides further.
                if (board[a, b].tilePiece is { Piece_Type: PieceType.Circle } fresh)
                    firstSeen.TryAdd(fresh, fresh.transform.position.Z);
            }
        }

        Assert.Equal(2, firstSeen.Count);
        // The piece bound for b = 4 starts from the same line as the one for b = 5, not from one
        // width above its own tile.
        Assert.All(firstSeen.Values, z => Assert.Equal(entry, z, 2));
        Assert.Equal(board[a, 5].transform.position.Z, board[a, 5].tilePiece!.transform.position.Z, 3);
    }

    [Fact]
    public void RefilledPiecesLookAndChainAsFreshOnesThoughTheyReuseTheFiredPiecesTrees()
    {
        using var board = new BoardScene();
        board.Play(BoardScene.SquareShape, PieceType.Square);
        var template = board.Grid.pieceTemplates.First(t => t.Piece_Type == PieceType.Square);
        (int, int)[] column = [(0, 0), (0, 1), (0, 2), (0, 3)];

        // Twice: the second chain is made of pieces the first refill brought back.
        for (var round = 0; round < 2; round++)
        {
            // In the second round this chain takes the two pieces that fell from b = 4 and 5, and
            // the refills at b = 2 and 3.
            board.Hold(column);
            var fired = board.Chain.ToArray();
            // A handle stands for one use of a piece, while the Piece reference outlives that use,
            // so both are kept to tell the two apart later.
            var held = fired.Select(p => p.Handle()).ToArray();
            var trees = fired.Select(p => p.gameObject).ToArray();
            board.Release();
            Assert.True(board.Host.StepUntil(() => !board.Selector.animatingSelectedTiles, 300));
            // This has to be checked before the extra second, because the same components read as
            // alive again once the refill reuses them.
            Assert.All(fired, p => Assert.False(p.IsAlive));
            board.Host.RunSeconds(1.0);

            // The fired pieces' components came back in new uses: held from before, each reads as gone.
            var column0 = Enumerable.Range(0, 6).Select(b => board[0, b].tilePiece!).ToArray();
            Assert.All(column0, p => Assert.True(p.IsAlive && p.Handle().IsAlive));
            Assert.Contains(column0, p => fired.Contains(p));
            Assert.All(held, h => Assert.False(h.IsAlive));
            Assert.All(held, h => Assert.Null(h.Target));
            // A reused piece gives out a new handle that does not equal its old one, so code still
            // holding the old handle cannot take the new use for it.
            Assert.DoesNotContain(column0, p => held.Contains(p.Handle()));
            Assert.Contains(column0, p => trees.Contains(p.gameObject));
            // The two that fell and the four brought in all landed: each ends as the landing leaves a piece.
            var landed = column0[0].spriteTrans!;
            foreach (var piece in column0)
            {
                Assert.Same(piece, piece.gameObject.GetComponent<Piece>());
                Assert.False(piece.outline!.enabled);
                Assert.Equal(template.outline!.material.color, piece.outline.material.color);
                Assert.False(piece.countText!.gameObject.activeSelf);
                Assert.False(piece.txtOutline!.activeSelf);
                Assert.Equal(Vector3.One, piece.transform.localScale);
                // The reference is the lowest piece, which fell from b = 4, so fallen and
                // brought-in pieces must come to rest alike.
                Assert.Equal(landed.localScale, piece.spriteTrans!.localScale);
                Assert.Equal(landed.localPosition, piece.spriteTrans.localPosition);
                Assert.Equal(template.spriteTrans!.localRotation, piece.spriteTrans.localRotation);
                var tile = board[0, Array.IndexOf(column0, piece)];
                Assert.Same(tile, piece.parentTile);
                Assert.Equal(tile.transform.position.Z, piece.transform.position.Z, 3);
            }
        }

        // A brought-back piece shows its count from 1 again.
        board.Hold((0, 0), (0, 1));
        Assert.Equal(["1", "2"], board.Chain.Select(p => p.countText!.text));
        Assert.All(board.Chain, p => Assert.True(p.outline!.enabled && p.countText!.gameObject.activeSelf));
    }

    /// <summary>Every field a piece type declares, the engine's own left out.</summary>
    private static System.Reflection.FieldInfo[] PieceFields(Type type) =>
        [.. Enumerable.Range(0, 4).Aggregate(new List<Type> { type }, (types, _) => types[^1].BaseType is { } b && b != typeof(Behaviour) ? [.. types, b] : types)
            .SelectMany(t => t.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))];

    [Fact]
    public void APieceBroughtBackInANewUseHoldsNothingOfItsLastUse()
    {
        using var board = new BoardScene();
        board.Play(BoardScene.SquareShape, PieceType.Square);
        // Column 5 is never part of a chain here, so this piece is still in its first use and
        // serves as the pattern for a clean one.
        var neverFired = board[5, 5].tilePiece!;
        (int, int)[] column = [(0, 0), (0, 1), (0, 2), (0, 3)];

        // Fired twice over, so the second chain's pieces end a use that pulsed, counted and landed.
        Piece[] fired = [];
        for (var round = 0; round < 2; round++)
        {
            board.Hold(column);
            // The array is replaced each round, so after the loop it holds the second chain only.
            fired = board.Chain.ToArray();
            // Three frames pass with the chain held, so its effects have begun to run before the
            // release.
            board.Host.Step(3);
            board.Release();
            Assert.True(board.Host.StepUntil(() => !board.Selector.animatingSelectedTiles, 300));
            board.Host.RunSeconds(1.0);
        }

        // Reuse is a precondition of the comparison: First throws if no piece of the second chain
        // came back to this column.
        var reused = Enumerable.Range(0, 6).Select(b => board[0, b].tilePiece!).First(p => fired.Contains(p));
        // PieceFields goes up the base types and stops below Behaviour, reading each type's own
        // fields so that private ones of a base are included. A field added to a piece later is
        // compared here without any change to the test.
        foreach (var field in PieceFields(reused.GetType()))
        {
            var mine = field.GetValue(reused);
            var fresh = field.GetValue(neverFired);
            // Two pieces cannot share parts, so references are judged by ownership and name, and
            // the rest by value. A null matches none of the type cases and falls to the default,
            // where the unfired piece must hold null too.
            switch (mine)
            {
                // The tile is not part of the piece's own tree, so it is checked against the cell
                // where the piece now stands.
                case Tile tile:
                    Assert.Same(board[0, Array.IndexOf(Enumerable.Range(0, 6).Select(b => board[0, b].tilePiece).ToArray(), reused)], tile);
                    break;
                case Component part:
                    // The piece's parts are its own tree's, the same parts a piece never fired has.
                    Assert.True(part.transform.IsChildOf(reused.transform), field.Name);
                    Assert.Equal(((Component)fresh!).name, part.name);
                    break;
                case GameObject part:
                    Assert.True(part.transform.IsChildOf(reused.transform), field.Name);
                    Assert.Equal(((GameObject)fresh!).name, part.name);
                    break;
                case Velmora.Engine.Tweening.TweenHandle tween:
                    // Each piece has its own tweens, so only whether they are running is compared;
                    // one left active from the last use would fail here.
                    Assert.Equal(((Velmora.Engine.Tweening.TweenHandle)fresh!).IsActive(), tween.IsActive());
                    break;
                default:
                    Assert.True(Equals(fresh, mine), $"{field.Name}: {mine} after reuse, {fresh} on a piece never fired");
                    break;
            }
        }
    }
}
