using Velmora.Core;
using Velmora.Economy;
using Velmora.Engine;
using Velmora.Hud;

namespace Velmora.Bots;

/// <summary>What one run of the built-in player went through: every cleared level, the prestiges, the player levels, and the state sampled over time.</summary>
public sealed class BalanceTrace
{
    public int seed;
    public double seconds;
    public List<LevelRow> levels = new();
    public List<PrestigeRow> prestiges = new();
    public List<PlayerLevelRow> playerLevels = new();
    public List<MetaSample> samples = new();
}

/// <summary>One level as it was cleared: its play time over every try, the tries lost, and the money around it.</summary>
public sealed class LevelRow
{
    /// <summary>The running number the player sees, from 1.</summary>
    public int number;

    /// <summary>The pass through the list, from 1.</summary>
    public int pass;

    /// <summary>The index in the level list.</summary>
    public int index;

    public string name = "";
    public bool boss;

    /// <summary>Seconds of play (the board up, the game not held) from the first try until the clear.</summary>
    public double timeToClear;

    public int failures;
    public int kills;

    /// <summary>Every gain from the first try until the next level begins, the level end payouts included.</summary>
    public double moneyEarned;

    /// <summary>Money held at the clear.</summary>
    public double moneyHeld;

    /// <summary>Game time of the clear.</summary>
    public double clearedAt;
}

public sealed class PrestigeRow
{
    public double time;
    public double points;
}

public sealed class PlayerLevelRow
{
    public int level;
    public double time;
}

/// <summary>The state at one moment: money, prestige points, the player level, and each upgrade's and perk's level.</summary>
public sealed class MetaSample
{
    public double time;
    public double money;

    /// <summary>Everything gained since the run began, across prestiges.</summary>
    public double earned;

    public double prestigePoints;
    public int playerLevel;
    public int levelNumber;
    public SortedDictionary<string, int> upgrades = new(StringComparer.Ordinal);
    public SortedDictionary<string, int> perks = new(StringComparer.Ordinal);
}

/// <summary>
/// Watches a built-in player's run for the balance report: it times every level while its board
/// is in play, counts the tries lost and the money around it, notes each prestige and player
/// level, and samples the money, points and levels every <see cref="sampleEvery"/> seconds.
/// </summary>
public sealed class BalanceRecorder : Behaviour
{
    /// <summary>Seconds of game time between two samples.</summary>
    public double sampleEvery = 30;

    public readonly BalanceTrace trace = new();

    private LevelRow? current;
    private (int Pass, int Index) currentKey = (-1, -1);
    private int killsAtStart;
    private double earned;
    private double nextSample;
    private double lastPoints = double.NaN;
    private int lastPlayerLevel;

    /// <summary>Puts a recorder that lasts through every reload into the running scene.</summary>
    public static BalanceRecorder Attach(int seed)
    {
        var go = new GameObject("BalanceRecorder");
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<BalanceRecorder>(r => r.trace.seed = seed);
    }

    protected override void Awake()
    {
        Listen(Gains.OnGained, (_, paid) =>
        {
            earned += paid;
            if (current != null)
                current.moneyEarned += paid;
        });
        Listen(LevelController.OnLevelCompleted, Cleared);
        Listen(LevelController.OnLevelFailed, _ =>
        {
            if (current != null)
                current.failures++;
        });
    }

    protected override void LateUpdate()
    {
        var record = DataManager.Instance?.Player_Data;
        var levels = LevelController.Instance;
        if (record == null || levels == null)
            return;
        var now = Time.unscaledTimeAsDouble;
        trace.seconds = now;

        if (!levels.buildingLevelAnimation && !CanvasManager.levelEndScreenOpen)
        {
            var key = (record.gameFinishedCounter, levels.currentLevel);
            if (current == null || key != currentKey)
                Begin(key, levels, record);
            current!.timeToClear += Time.deltaTime;
        }

        WatchPrestige(record, now);
        WatchPlayerLevel(now);
        if (now >= nextSample)
        {
            trace.samples.Add(Sample(record, levels, now));
            nextSample = now + sampleEvery;
        }
    }

    private void Begin((int Pass, int Index) key, LevelController levels, PlayerData record)
    {
        currentKey = key;
        var setup = levels.currentSetup;
        current = new LevelRow
        {
            pass = key.Pass,
            index = key.Index,
            number = levels.CurrentLevelAfterLoop() + 1,
            name = setup.name,
            boss = setup.spawnsSetups.Exists(t => t.isBoss),
        };
        killsAtStart = record.totalEnemiesKilled;
    }

    private void Cleared(int number)
    {
        var record = DataManager.Instance?.Player_Data;
        if (current == null || record == null)
            return;
        current.number = number;
        current.kills = record.totalEnemiesKilled - killsAtStart;
        current.moneyHeld = ConsumableManager.Instance?.money.value ?? 0;
        current.clearedAt = Time.unscaledTimeAsDouble;
        trace.levels.Add(current);
    }

    // Only a prestige adds points to the balance; perks spend them.
    private void WatchPrestige(PlayerData record, double now)
    {
        double points = record.prestigePoints;
        if (!double.IsNaN(lastPoints) && points > lastPoints)
            trace.prestiges.Add(new PrestigeRow { time = now, points = points - lastPoints });
        lastPoints = points;
    }

    private void WatchPlayerLevel(double now)
    {
        var level = PlayerLevelNow();
        for (var l = lastPlayerLevel + 1; l <= level; l++)
            trace.playerLevels.Add(new PlayerLevelRow { level = l, time = now });
        lastPlayerLevel = Math.Max(lastPlayerLevel, level);
    }

    private MetaSample Sample(PlayerData record, LevelController levels, double now)
    {
        var sample = new MetaSample
        {
            time = now,
            money = ConsumableManager.Instance?.money.value ?? record.cleanMoney,
            earned = earned,
            prestigePoints = record.prestigePoints,
            playerLevel = lastPlayerLevel,
            levelNumber = levels.CurrentLevelAfterLoop() + 1,
        };
        // The scene's upgradables know their own levels, the vault's included, which is kept apart in the record.
        if (Economy.Upgrades.UpgradesManager.Instance is { } upgrades)
        {
            foreach (var upgradable in upgrades.upgradables)
                sample.upgrades[upgradable.saveKey] = upgradable.currentLevel;
        }
        else
        {
            foreach (var (name, level) in record.upgradeLevels)
                sample.upgrades[name] = level;
        }
        sample.perks["tapBoost"] = record.tapBoostLevel;
        sample.perks["gainsBonus"] = record.gainsBonusLevel;
        sample.perks["ascencionBonus"] = record.ascencionBonusLevel;
        return sample;
    }

    private static int PlayerLevelNow() => GameManager.Instance?.Player_Level ?? 0;
}
