using System.Globalization;
using System.Text;
using Velmora.Board;
using Velmora.Core;
using Velmora.Enemies;
using Velmora.Engine;
using Velmora.Engine.Cameras;

namespace Velmora.Bots;

/// <summary>Why a level was lost, as the built-in player's tally tells them apart.</summary>
public enum FailureCause
{
    /// <summary>An enemy stood attacking where no shot could reach it: outside the picture, or with no target tile.</summary>
    UntargetableAttacker,

    /// <summary>The board held no chain of two.</summary>
    DeadBoard,

    /// <summary>No chain was fired while the fail timer ran, though the board had one.</summary>
    Stalled,

    /// <summary>The attackers were simply too many or too strong for the chains drawn.</summary>
    Overrun,
}

/// <summary>
/// Watches a built-in player's run: every level failure with its cause and the level it happened
/// on, the highest level reached, and every dead board left standing on the screen. It writes one
/// summary to the log when the application quits.
/// </summary>
public sealed class FailureTally : Behaviour
{
    /// <summary>Frames a settled dead board may stand before it counts as left standing.</summary>
    public const int DeadBoardFrames = 90;

    /// <summary>Failures by the level number the player sees, then by cause.</summary>
    public readonly SortedDictionary<int, int[]> failures = new();

    /// <summary>Completed levels.</summary>
    public int completions;

    /// <summary>The highest level number the player saw.</summary>
    public int levelReached;

    /// <summary>Dead boards that stood settled for <see cref="DeadBoardFrames"/> frames or more.</summary>
    public int deadBoardsLeftStanding;

    private int failCounter;
    private int levelIndex = -1;
    private int shownLevel;
    private bool timerWasRunning;
    private bool chainFiredDuringTimer;
    private bool sawUntargetable;
    private bool sawDeadBoard;
    private int deadFrames;
    private bool firingBefore;

    public int Failures(FailureCause cause)
    {
        var total = 0;
        foreach (var counts in failures.Values)
            total += counts[(int)cause];
        return total;
    }

    protected override void LateUpdate()
    {
        var levels = LevelController.Instance;
        var record = DataManager.Instance?.Player_Data;
        if (levels == null || record == null)
            return;

        if (record.currentLevelFailCounter > failCounter)
            Count(shownLevel, Cause());
        failCounter = record.currentLevelFailCounter;
        if (levelIndex >= 0 && levels.currentLevel != levelIndex && !levels.buildingLevelAnimation)
            completions++;
        if (!levels.buildingLevelAnimation)
        {
            levelIndex = levels.currentLevel;
            shownLevel = levels.CurrentLevelAfterLoop() + 1;
            levelReached = Math.Max(levelReached, shownLevel);
        }

        WatchBoard(levels);
        WatchFailTimer(levels);
    }

    private FailureCause Cause()
    {
        if (sawUntargetable)
            return FailureCause.UntargetableAttacker;
        if (sawDeadBoard)
            return FailureCause.DeadBoard;
        return chainFiredDuringTimer ? FailureCause.Overrun : FailureCause.Stalled;
    }

    private void Count(int level, FailureCause cause)
    {
        if (!failures.TryGetValue(level, out var counts))
            failures[level] = counts = new int[Enum.GetValues<FailureCause>().Length];
        counts[(int)cause]++;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "autoplay: level {0} failed at {1:0.0} s: {2}", level, Time.time, cause));
    }

    private void WatchFailTimer(LevelController levels)
    {
        var running = GameManager.Instance is { levelFailAnimationStart: true } && !levels.buildingLevelAnimation;
        if (running && !timerWasRunning)
        {
            chainFiredDuringTimer = false;
            sawUntargetable = false;
            sawDeadBoard = false;
        }

        timerWasRunning = running;
        var firing = TileSelector.Instance is { animatingSelectedTiles: true };
        if (running && firing && !firingBefore)
            chainFiredDuringTimer = true;
        firingBefore = firing;
        if (!running)
            return;

        // The last look before the timer runs out decides: the rush that follows moves everyone.
        sawUntargetable = AnyUntargetableAttacker();
        sawDeadBoard = deadFrames > 0;
    }

    private static bool AnyUntargetableAttacker()
    {
        var spawner = EnemySpawn.Instance;
        var camera = Camera.main;
        if (spawner == null || camera == null)
            return false;
        var screen = Application.RequireCurrent().ScreenSize;
        foreach (var enemy in spawner.currentEnemys)
        {
            if (enemy is not { IsAlive: true, enemyDamage.isAttacking: true, enemyMovement: { } movement })
                continue;
            var p = camera.WorldToScreenPoint(enemy.transform.position);
            var outside = p.Z <= 0f || p.X < 0f || p.X > screen.X || p.Y < 0f || p.Y > screen.Y;
            if (outside || movement.IsEnemyOffTheScreen() || float.IsPositiveInfinity(movement.DistanceFromTargetTile()))
                return true;
        }

        return false;
    }

    private void WatchBoard(LevelController levels)
    {
        var creator = GridManager.Instance?.gridCreator;
        var selector = TileSelector.Instance;
        var settled = creator != null && selector != null
            && !levels.buildingLevelAnimation
            && !selector.animatingSelectedTiles
            && selector.selectedPieces_List.Count == 0
            && GridManager.Instance is { organizeGrid: null or { IsRunning: false } }
            && IsFull(creator.Tiles);
        if (!settled || GridManager.HasChainOfTwo(creator!.Tiles))
        {
            deadFrames = 0;
            return;
        }

        deadFrames++;
        if (deadFrames == DeadBoardFrames)
        {
            deadBoardsLeftStanding++;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "autoplay: a dead board stands on level {0} at {1:0.0} s", shownLevel, Time.time));
        }
    }

    private static bool IsFull(Tile[,] tiles)
    {
        foreach (var tile in tiles)
        {
            if (!tile.avoidThisTile && tile.tilePiece == null)
                return false;
        }

        return true;
    }

    protected override void OnApplicationQuit() => Log.Info(Summary());

    /// <summary>One line: levels reached and completed, failures per level by cause, dead boards left standing.</summary>
    public string Summary()
    {
        var text = new StringBuilder();
        var reshuffles = GridManager.Instance?.reshuffles ?? 0;
        text.Append(CultureInfo.InvariantCulture, $"autoplay: {Time.time:0} s, level reached {levelReached}, {completions} completed, dead boards left standing {deadBoardsLeftStanding}, reshuffled {reshuffles}; failures");
        var causes = Enum.GetValues<FailureCause>();
        foreach (var cause in causes)
            text.Append(CultureInfo.InvariantCulture, $" {cause} {Failures(cause)}");
        text.Append("; by level:");
        if (failures.Count == 0)
            text.Append(" none");
        foreach (var (level, counts) in failures)
        {
            text.Append(CultureInfo.InvariantCulture, $" {level} [");
            var first = true;
            foreach (var cause in causes)
            {
                if (counts[(int)cause] == 0)
                    continue;
                text.Append(first ? "" : ", ").Append(CultureInfo.InvariantCulture, $"{cause} {counts[(int)cause]}");
                first = false;
            }

            text.Append(']');
        }

        return text.ToString();
    }
}
