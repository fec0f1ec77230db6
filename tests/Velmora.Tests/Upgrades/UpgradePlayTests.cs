using System.Numerics;
using Velmora.Board;
using Velmora.Core;
using Velmora.Economy;
using Velmora.Economy.Upgrades;
using Velmora.Engine;
using Velmora.Tests.Board;

namespace Velmora.Tests.Upgrades;

/// <summary>Each upgrade bought with money changes what the game computes, on the real scene.</summary>
[Collection("App")]
public sealed class UpgradePlayTests
{
    private static readonly Vector3 Ahead = new(0.6f, 0f, 12f);

    internal static Upgradable Upgrade(string key) => UpgradesManager.Instance!.upgradables.Single(u => u.saveKey == key);

    /// <summary>The real scene on a board of squares with no waves of its own.</summary>
    private static BoardScene Squares()
    {
        var board = new BoardScene();
        board.Play(BoardScene.SquareShape, PieceType.Square);
        board.QuietField();
        return board;
    }

    public static TheoryData<string?, int, int, int> Volleys => new()
    {
        // Upgrade and its level, then what a chain of six squares (value 32) sends at a sturdy
        // enemy: projectiles, and the damage they deal between them.
        { null, 0, 16, 32 },
        { "Volley", 1, 18, 32 },
        { "Volley", 8, 32, 32 },
        { "Power", 1, 16, 40 },
        { "Power", 4, 16, 64 },
        { "Power", 14, 16, 144 },
    };

    [Theory]
    [MemberData(nameof(Volleys))]
    public void VolleyRaisesTheMagazineAndPowerTheDamageOfAChain(string? key, int level, int projectiles, int damage)
    {
        using var board = Squares();
        if (key != null)
            Upgrade(key).Load(level);
        var target = board.AddEnemy(1000, Ahead, -Vector3.UnitZ);
        board.Host.Step();

        board.Hold([.. Enumerable.Range(0, 6).Select(b => (0, b))]);
        board.Release();
        board.Host.RunSeconds(4.0);

        Assert.Equal(projectiles, ProjectileManager.Instance!.released);
        Assert.Equal(1000 - damage, target.enemyLife!.currentLife);
    }

    [Theory]
    [InlineData(0, 5.0)]
    [InlineData(2, 6.0)]
    [InlineData(14, 12.0)]
    public void NerveLengthensTheFailCountdown(int level, double seconds)
    {
        using var board = Squares();
        Upgrade("Nerve").Load(level);
        var tile = board[2, 0];
        board.AddEnemy(1000, tile.transform.position + new Vector3(0f, 0f, -2f), Vector3.UnitZ, speed: null);
        var game = GameManager.Instance!;
        // The countdown runs only once the player has left the home view.
        game.buttonPlayHit = true;

        Assert.True(board.Host.StepUntil(() => game.levelFailAnimationStart, 600), "the enemy never hit the board");
        var started = Time.timeAsDouble;
        board.Host.Step(2);
        Assert.Equal(Math.Ceiling(seconds).ToString("00", System.Globalization.CultureInfo.InvariantCulture), Velmora.Hud.CanvasManager.Instance!.timerTxt!.text[3..]);
        Assert.True(board.Host.StepUntil(() => board.Levels.buildingLevelAnimation, 60 * 20));

        Assert.Equal(seconds, Time.timeAsDouble - started, 1);
    }

    [Theory]
    [InlineData(0, 300f)]
    [InlineData(2, 420f)]
    [InlineData(14, 1140f)]
    public void BountyMultipliesTheKillPaymentThroughTheGainsPath(int level, float paid)
    {
        using var board = Squares();
        Upgrade("Bounty").Load(level);
        var money = ConsumableManager.Instance!.money;
        var before = money.value;
        var heard = new List<(GainSource Source, float Amount)>();
        Gains.OnGained.Add((source, amount) => heard.Add((source, amount)));
        var enemy = board.AddEnemy(3, Ahead, -Vector3.UnitZ);
        board.Host.Step();

        enemy.enemyLife!.TakeDamage(3);
        board.Host.Step(2);

        Assert.Equal([(GainSource.Kill, paid)], heard);
        Assert.Equal(before + paid, money.value, 2);
        Assert.Equal(paid, board.Spawner.moneyPaidForKills, 2);
    }

    [Theory]
    [InlineData(0, 0.05, 240)]
    [InlineData(1, 0.04545, 240)]
    [InlineData(10, 0.025, 240)]
    // At 60 frames a second a step of 0.036 s is no whole number of frames; the pace holds all the same.
    [InlineData(4, 0.03571, 60)]
    public void BuilderQuickensTheRefill(int level, double step, int framesPerSecond)
    {
        using var board = Squares();
        Upgrade("Builder").Load(level);
        const int a = 2;
        var top = board[a, 5].tilePiece!;
        // Held as handles: a refill may bring a fired piece's component back in a new use.
        var before = Enumerable.Range(0, 6).Select(b => board[a, b].tilePiece!.Handle()).ToHashSet();
        board.Host.FrameTime = 1.0 / framesPerSecond;

        board.Hold([.. Enumerable.Range(0, 5).Select(b => (a, b))]);
        board.Release();
        var filledAt = new double[5];
        Array.Fill(filledAt, -1);
        for (var f = 0; f < 1200 && filledAt.Any(t => t < 0); f++)
        {
            board.Host.Step();
            for (var k = 0; k < 5; k++)
            {
                if (filledAt[k] < 0 && board[a, 1 + k].tilePiece is { } piece && !before.Contains(piece.Handle()))
                    filledAt[k] = Time.timeAsDouble;
            }
        }

        Assert.Same(top, board[a, 0].tilePiece);
        Assert.All(filledAt, t => Assert.True(t > 0));
        // A piece comes on the first frame after its time: within a frame over four steps.
        var frame = 1.0 / framesPerSecond / 4;
        Assert.InRange((filledAt[4] - filledAt[0]) / 4, step - frame, step + frame);
    }
}
