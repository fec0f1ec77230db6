using Velmora.Board;
using Velmora.Bots;
using Velmora.Core;
using Velmora.Economy;
using Velmora.Enemies;
using Velmora.Engine;
using Velmora.Scene;
using Velmora.Tests.Core;
using Velmora.Tests.Economy;
using Xunit.Abstractions;

namespace Velmora.Tests.Bots;

[Collection("App")]
public sealed class SoakTests
{
    private readonly ITestOutputHelper output;

    public SoakTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    [Trait("Category", "Soak")]
    public void TheBotPlaysHalfAnHourWithEveryInvariantKept()
    {
        using var folder = new TempFolder();
        using var host = GameScene.Prepare(dataFolder: folder.Path);
        VelmoraScene.Load(host.App);
        var bot = Autoplay.Attach(host.App);
        var ledger = GainsLedger.Attach();
        var completions = 0;
        var highest = 0;
        var lastLevel = LevelController.Instance!.currentLevel;
        var peakObjects = 0;
        var owners = new Dictionary<Piece, Tile>();
        // What the scene holds standing still; the run's own objects (enemies, shots, effects) come and go above it.
        host.Step();
        var standing = host.World.CountObjects();

        // Every level end reloads the scene, so the managers are looked up afresh each frame.
        const int frames = 60 * 60 * 30;
        for (var frame = 0; frame < frames; frame++)
        {
            host.Step();
            var levels = LevelController.Instance!;
            if (levels.currentLevel != lastLevel)
            {
                completions++;
                lastLevel = levels.currentLevel;
            }

            highest = Math.Max(highest, levels.CurrentLevelAfterLoop());
            foreach (var enemy in EnemySpawn.Instance!.currentEnemys)
                Assert.True(enemy.IsAlive, $"a destroyed enemy is still listed at frame {frame}");
            if (frame % 30 != 0)
                continue;

            owners.Clear();
            foreach (var tile in GameObject.FindObjectOfType<GridCreator>()!.tileList)
            {
                if (tile.tilePiece is not { IsAlive: true } piece)
                    continue;
                Assert.True(owners.TryAdd(piece, tile), $"{piece.name} is on {owners.GetValueOrDefault(piece)?.name} and {tile.name} at frame {frame}");
                Assert.True(piece.parentTile == tile, $"{piece.name} on {tile.name} names {piece.parentTile?.name} at frame {frame}");
            }

            // Kills and level payouts are the only income while the bot plays, its purchases the only
            // spending, and none of either is lost to a reload; a prestige takes the run's money.
            if (ConsumableManager.Instance is { } currencies)
            {
                var expected = ledger.InPocket;
                // The money is a float: allow its rounding, never a lost or doubled amount.
                Assert.True(Math.Abs(expected - currencies.money.value) <= 1e-5 * Math.Max(1.0, ledger.total),
                    $"money {currencies.money.value} against {expected} paid less spent at frame {frame}");
            }
            var objects = host.World.CountObjects();
            peakObjects = Math.Max(peakObjects, objects);
            Assert.True(objects - standing < 800, $"{objects} live objects at frame {frame}, {standing} when the scene stood still");
        }

        output.WriteLine($"30 minutes: {completions} levels completed, running level reached {highest + 1}, "
            + $"{DataManager.Instance!.Player_Data.totalEnemiesKilled} kills, {bot.chainsDrawn} chains, {ledger.Count(GainSource.LevelEnd)} level end payouts, money paid {ledger.total}, spent {ledger.spent}, peak objects {peakObjects}");
        Assert.True(completions >= 3);
        Assert.True(ledger.Count(GainSource.LevelEnd) >= completions, "a level ended without its payout");
    }
}
