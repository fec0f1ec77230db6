using Velmora.Board;
using Velmora.Core;
using Velmora.Economy;
using Velmora.Enemies;
using Velmora.Engine;

namespace Velmora.Shell;

/// <summary>
/// Keeps the player's statistics up to date: kills from the spawner's kill notification, money
/// from the gains path, chains from the selector's, level ends from the level controller's, time
/// played while the game runs unpaused, and the best level from what the HUD shows. The record
/// belongs to the run (a scene reload keeps it) and is written when the window loses focus, at
/// quit, at a scene reload and every <see cref="SaveEverySeconds"/> of real time while it changed.
/// </summary>
public sealed class Statistics : Singleton<Statistics>
{
    public const string FileName = "statistics.json";

    public const float SaveEverySeconds = 30f;

    private static readonly AppStatic<Holder> held = new(Open);

    private double nextSave;

    /// <summary>The statistics of this player, as they stand.</summary>
    public static PlayerStatistics Current => held.Value.Record;

    protected override void Awake()
    {
        Listen(EnemySpawn.EnemyKilled, OnKill);
        Listen(Gains.OnGained, OnGained);
        Listen(TileSelector.ChainFired, OnChainFired);
        Listen(LevelController.OnLevelCompleted, _ => Change(s => s.levelsCompleted++));
        Listen(LevelController.OnLevelFailed, _ => Change(s => s.levelsFailed++));
        nextSave = Time.unscaledTimeAsDouble + SaveEverySeconds;
    }

    protected override void Update()
    {
        if (!Time.paused)
            Change(s => s.timePlayed += Time.unscaledDeltaTime);
        if (LevelController.Instance is { } levels && levels.levelSetups.Count > 0)
        {
            var shown = levels.CurrentLevelAfterLoop() + 1;
            if (shown > Current.bestLevel)
                Change(s => s.bestLevel = shown);
        }

        var now = Time.unscaledTimeAsDouble;
        if (now < nextSave)
            return;
        nextSave = now + SaveEverySeconds;
        SaveIfChanged();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
            SaveIfChanged();
    }

    protected override void OnApplicationQuit() => SaveIfChanged();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Application.Current != null)
            SaveIfChanged();
    }

    /// <summary>Writes the statistics when they changed since they were last written; true when it wrote.</summary>
    public static bool SaveIfChanged()
    {
        var holder = held.Value;
        if (!holder.Changed)
            return false;
        holder.Record.KeepInRange();
        holder.Changed = !holder.File.Save(holder.Record);
        return !holder.Changed;
    }

    /// <summary>Changes the statistics (a feature that counts something of its own, such as a prestige) so that the change is written.</summary>
    public static void Change(Action<PlayerStatistics> change)
    {
        var holder = held.Value;
        change(holder.Record);
        holder.Changed = true;
    }

    private static void OnKill(EnemyKill kill) => Change(s =>
    {
        s.enemiesKilled++;
        s.killsByKind.Count(kill.Enemy);
        if (kill.Enemy.isBoss)
            s.bossesBeaten++;
    });

    private static void OnGained(GainSource source, float paid)
    {
        if (paid > 0f && float.IsFinite(paid))
            Change(s => s.totalMoneyEarned += paid);
    }

    private static void OnChainFired(int links) => Change(s =>
    {
        s.chainsFired++;
        s.longestChain = Math.Max(s.longestChain, links);
    });

    private static Holder Open()
    {
        var file = new ShellFile<PlayerStatistics>(FileName);
        var record = file.Load(out var problem);
        record.KeepInRange();
        if (problem != null)
            Log.Warning($"The statistics could not be read: {problem}. They start again from zero.");
        return new Holder(file, record);
    }

    private sealed class Holder(ShellFile<PlayerStatistics> file, PlayerStatistics record)
    {
        public ShellFile<PlayerStatistics> File { get; } = file;

        public PlayerStatistics Record { get; } = record;

        public bool Changed { get; set; }
    }
}
