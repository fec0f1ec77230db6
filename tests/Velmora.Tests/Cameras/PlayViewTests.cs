using System.Numerics;
using Velmora.Board;
using Velmora.Cameras;
using Velmora.Core;
using Velmora.Enemies;
using Velmora.Engine;
using Velmora.Engine.Cameras;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Hud;
using Velmora.Hud.Feedback;
using Velmora.Tests.Board;
using Velmora.Tests.Core;
using Xunit.Abstractions;

namespace Velmora.Tests.Cameras;

/// <summary>
/// The play view on the real scene: one enemy sent down every lane a level's waves use, of that
/// wave's kind, walks until it attacks; then every attacker stands in the picture with its life
/// label clear of the HUD's panels, and a fired chain reaches the ones the board could not shoot before.
/// </summary>
[Collection("App")]
public sealed class PlayViewTests
{
    private readonly ITestOutputHelper output;

    public PlayViewTests(ITestOutputHelper output) => this.output = output;

    // Names of the HUD panels that stay up in the play view.
    private static readonly string[] Panels = ["MoneyPanel", "LevelPanel", "DiamondPanel", "ProgressBar", "TimerPill", "SwitchButton", "SettingsButton"];

    /// <summary>Life high enough for the largest look (and a three-digit label).</summary>
    private const int SturdyLife = 120;

    /// <summary>The scene at <paramref name="width"/> × <paramref name="height"/>, in the play view of <paramref name="level"/>, with no enemies of its own.</summary>
    private static BoardScene PlayView(int level, int width, int height)
    {
        var board = new BoardScene(width, height);
        GameManager.Instance!.waitUntilLevelFail = float.MaxValue;
        board.Play(level);
        PressPlay(board);
        board.QuietField();
        return board;
    }

    /// <summary>Taps PLAY and waits for the swing to the play view.</summary>
    private static void PressPlay(BoardScene board)
    {
        var at = UiLayout.GetScreenCenter(CanvasManager.Instance!.playButton!);
        board.Pointer.Press(at);
        board.Host.Step(2);
        board.Pointer.Release();
        board.Host.RunSeconds(CameraController.ThirdPersonDuration + 0.3);
        Assert.True(CameraController.Instance!.inPlayView);
    }

    /// <summary>One enemy per usable point of every side of every wave of the level, set up as the spawner sets one up; both ways for the random choices (the double size's shift, the zigzag's first turn).</summary>
    private static List<(Enemy Enemy, string Lane)> SendDownEveryLane(BoardScene board)
    {
        var spawner = board.Spawner;
        var pool = spawner.spawns!;
        var sent = new List<(Enemy, string)>();
        foreach (var tier in board.Levels.currentSetup.spawnsSetups)
        {
            foreach (var side in tier.whereToSpawn.Distinct())
            {
                var points = pool.ListFor(side);
                if (points == null)
                    continue;
                for (var i = 0; i < points.Count; i++)
                {
                    var point = points[i];
                    if (!point.gameObject.activeSelf)
                        continue;
                    foreach (var variant in (int[])[1, -1])
                    {
                        if (variant < 0 && !tier.is2Tile && !tier.isDiagonal)
                            continue;
                        var enemy = Send(board, tier, SturdyLife, tier.isBoss ? pool.bossSpawn! : point, side, variant);
                        sent.Add((enemy, $"{(tier.isBoss ? "boss" : side.ToString())} {i}{(tier.is2Tile ? " double" : "")}{(tier.isDiagonal ? " zigzag" : "")}{(variant < 0 ? " (other way)" : "")}"));
                    }

                    if (tier.isBoss)
                        break;
                }
            }
        }

        return sent;
    }

    private static Enemy Send(BoardScene board, EnemyTier kind, int life, Transform point, Side side, int variant)
    {
        Enemy enemy = null!;
        board.Host.Build(() =>
        {
            var tier = new EnemyTier(life)
            {
                quantityToSpawn = 1,
                isBoss = kind.isBoss,
                is2Tile = kind.is2Tile,
                isShield = kind.isShield,
                isOffScreen = kind.isOffScreen,
                isDiagonal = kind.isDiagonal,
            };
            enemy = GameObject.Instantiate(board.Spawner.enemyTemplate!, point.position, Quaternion.Identity).GetComponent<Enemy>()!;
            enemy.SetupTypes(tier);
            if (tier.isBoss)
            {
                enemy.enemyBoss!.EnableBossSkin();
                var box = enemy.GetComponent<BoxCollider>()!;
                box.size = box.size with { X = 5.5f };
            }

            if (tier.isShield)
            {
                enemy.enemyLife!.SetupLife(tier, false, tier.life, true);
                enemy.enemyMovement!.SetupShieldMoveSpeed();
            }

            enemy.enemyLife!.SetupLife(tier, false, 2, false);
            board.Spawner.currentEnemys.Add(enemy);
            var movement = enemy.enemyMovement!;
            if (tier.isDiagonal)
            {
                movement.MoveToDirectionDiagonal(point.forward, side);
            }
            else
            {
                movement.MoveToDirection(point.forward, side);
            }

            if (tier.is2Tile)
            {
                enemy.transform.localScale = new Vector3(3f);
                var recorded = SpawnPointsPool.RecordedSide(side, Side.None);
                var shift = 1.5f * variant;
                enemy.transform.position += recorded is Side.Left or Side.Right ? new Vector3(0f, 0f, shift) : new Vector3(shift, 0f, 0f);
            }
        });
        // The zigzag's first leg, either way round.
        if (kind.isDiagonal && Math.Sign(enemy.enemyMovement!.angle) != variant)
            enemy.enemyMovement.ChangeDiagonal();
        return enemy;
    }

    private static IEnumerable<TextLabel> LabelsOf(Enemy enemy)
    {
        var life = enemy.enemyLife!;
        if (enemy.isBoss && life.wheels.Count > 0)
            return life.wheels.Select(w => w.lifeText!);
        return [life.lifeText!];
    }

    /// <summary>What a player would not see of an attacker: off the picture, or its label (or a part of it) under a HUD panel or past an edge.</summary>
    private static IEnumerable<string> Hidden(Enemy enemy, Vector2 screen, List<(string Name, Rect Rect)> panels)
    {
        var camera = Camera.main!;
        var feet = camera.WorldToScreenPoint(enemy.transform.position);
        if (feet.Z <= 0f || feet.X < 0f || feet.X > screen.X || feet.Y < 0f || feet.Y > screen.Y)
            yield return $"stands off the picture at ({feet.X:0}, {feet.Y:0})";
        var px = screen.X / HudLayout.ReferenceWidth;
        foreach (var label in LabelsOf(enemy))
        {
            var at = camera.WorldToScreenPoint(label.worldPosition);
            var size = label.fontSize * px;
            var halfW = (FeedbackTextLayout.Width(label.text) * size * 0.5f) + (label.outlineWidth * px);
            var halfH = (size * 0.5f) + (label.outlineWidth * px);
            var box = new Rect(at.X - halfW, at.Y - halfH, halfW * 2f, halfH * 2f);
            if (box.xMin < 0f || box.yMin < 0f || box.xMax > screen.X || box.yMax > screen.Y)
                yield return $"label \"{label.text}\" crosses the screen's edge at ({at.X:0}, {at.Y:0})";
            foreach (var (name, rect) in panels)
            {
                if (box.xMin < rect.xMax && rect.xMin < box.xMax && box.yMin < rect.yMax && rect.yMin < box.yMax)
                    yield return $"label \"{label.text}\" at ({at.X:0}, {at.Y:0}) is under the {name}";
            }
        }
    }

    public static TheoryData<int, int, int> LevelsAndScreens()
    {
        var data = new TheoryData<int, int, int>();
        // 540 × 960 and every game area as wide as the window allows (9:16) share one shape;
        // 180 × 1000 is the tallest a window of the smallest width gives on a usual monitor.
        foreach (var (w, h) in new[] { (540, 960), (300, 1000), (180, 1000) })
        {
            for (var level = 0; level < GameScene.Data.Get(LevelsFile.Instance).levels.Count; level++)
                data.Add(level, w, h);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsAndScreens))]
    public void EveryLaneEndsAttackingInThePictureWithItsLabelClearOfTheHud(int level, int width, int height)
    {
        using var board = PlayView(level, width, height);
        var sent = SendDownEveryLane(board);
        board.Host.RunSeconds(14);

        var screen = new Vector2(width, height);
        var panels = Panels.Select(n => (n, UiLayout.GetScreenRect(GameObject.Find(n)!))).ToList();
        // The fail timer's pill counts at its full size: attackers bring it up.
        var problems = new List<string>();
        foreach (var (enemy, lane) in sent)
        {
            if (!enemy.enemyDamage!.isAttacking)
                problems.Add($"{lane}: never reached the board (stands at {enemy.transform.position})");
            problems.AddRange(Hidden(enemy, screen, panels).Select(p => $"{lane}: {p}"));
        }

        foreach (var p in problems)
            output.WriteLine(p);
        Assert.Empty(problems);
    }

    [Fact]
    public void TheRigFollowsTheFramingOnlyInThePlayViewAtOnceOnAResizeAndWithAGlideToANewBoard()
    {
        using var board = new BoardScene(540, 960);
        var controller = CameraController.Instance!;
        var rig = controller.transform;
        var pose = controller.thirdPersonCameraTrans!;
        var home = rig.position;

        // In the home view a new level frames the pose again but leaves the rig where it is.
        var first = pose.position;
        board.Play(BoardScene.SquareShape);
        Assert.NotEqual(first, pose.position);
        Assert.Equal(home, rig.position);

        PressPlay(board);
        Assert.Equal(pose.position, rig.position);

        // A new board: a glide over a little more than half a second.
        var from = rig.position;
        board.Levels.LoadLevel(BoardScene.Moon);
        board.Levels.currentLevel = BoardScene.Moon;
        board.Host.RunSeconds(0.3);
        var to = pose.position;
        Assert.NotEqual(from, to);
        Assert.InRange(Vector3.Distance(rig.position, from), 0.05f, Vector3.Distance(from, to) - 0.05f);
        board.Host.RunSeconds(0.5);
        Assert.Equal(to, rig.position);

        // A resize: at once.
        board.Host.App.ScreenSize = new Vector2(300, 1000);
        board.Host.Step();
        Assert.NotEqual(to, pose.position);
        Assert.Equal(pose.position, rig.position);
    }

    // Crown of Thorns: a zigzag walker from a top corner (its body turned 45 degrees off its
    // walk), either way round, and the shielded off-screen kind of the later passes (life and
    // shield make it bigger, so it stops further out) at the board's outer columns.
    [Theory]
    [InlineData(Side.UpLeft, 1, 1)]
    [InlineData(Side.UpLeft, -1, 1)]
    [InlineData(Side.UpRight, 1, 1)]
    [InlineData(Side.UpRight, -1, 1)]
    [InlineData(Side.UpLeft, 1, 40)]
    [InlineData(Side.UpLeft, -1, 40)]
    [InlineData(Side.UpRight, 1, 40)]
    [InlineData(Side.UpRight, -1, 40)]
    [InlineData(Side.Right, 1, 40)]
    [InlineData(Side.Left, 1, 40)]
    public void AnAttackerAtACornerOrOnTheOuterColumnIsShot(Side side, int firstTurn, int life)
    {
        const int crownOfThorns = 11;
        using var board = PlayView(crownOfThorns, 540, 960);
        var corner = side is Side.UpLeft or Side.UpRight;
        var kind = new EnemyTier(life) { isDiagonal = corner, isOffScreen = !corner, isShield = !corner };
        var points = board.Spawner.spawns!.ListFor(side)!;
        var attacker = Send(board, kind, life, points[0], side, firstTurn);
        Assert.True(board.Host.StepUntil(() => attacker.enemyDamage!.isAttacking, 60 * 20), $"the {side} walker never reached the board");
        if (!corner)
            Assert.Contains(attacker.enemyDamage!.AttackedTile!.Coordinates.X, new[] { 0f, 5f });
        var before = attacker.enemyLife!.currentLife;

        board.Place(2, 2, PieceType.Square);
        board.Place(3, 3, PieceType.Square);
        board.Hold((2, 2), (3, 3));
        board.Release();

        Assert.True(
            board.Host.StepUntil(() => !attacker.IsAlive || attacker.enemyLife.currentLife < before, 60 * 4),
            $"the {side} attacker was never shot ({ProjectileManager.Instance!.released} projectiles released)");
    }
}
