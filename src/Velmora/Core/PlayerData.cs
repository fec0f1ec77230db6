using System.Numerics;
using Velmora.Engine;

namespace Velmora.Core;

/// <summary>
/// The whole persistent state of the game, stored as JSON under "SaveData". The fields are
/// the stored keys, in this order; the initialisers are a new player's values. Other
/// subsystems read and write these fields in place on <see cref="DataManager.Player_Data"/>.
/// </summary>
public sealed class PlayerData
{
    public int playerXP;
    public float cleanMoney;
    public float dirtyMoney;
    public float diamond;
    public bool reviewPromptShown;
    public bool hapticsOn = true;
    public bool soundsOn = true;
    public string? lastLogin;
    public FlyingBoostData? boostData;
    public float totalMoneyEarned;
    public float prestigePoints;
    public float prestigePointsInPreviousRun;
    public int L2_UpgradeCount;
    public int L3_UpgradeCount;
    public int currentLevel;
    public int lastLevelPlayed;
    public List<SavedEnemyInfos> savedEnemies = new();
    public int totalEnemiesKilled;
    public int enemiesKilledOnCurrentLevel;
    public int gameFinishedCounter = 1;
    public int currentLevelFailCounter;
    public int tapBoostLevel;
    public int gainsBonusLevel;
    public int ascencionBonusLevel;
    public MissionsInfo? missionsInfo;
    public int offlineTimeLevel;
    public List<string> completedTutorials = new();

    /// <summary>Upgrade levels by upgradable (its save key); appended after the record's first 27 keys, so an older record reads with every level at 0.</summary>
    public Dictionary<string, int> upgradeLevels = new();
}

/// <summary>A money boost: an offer (its multiplier and the seconds it grants) or the running boost (with the seconds left of it).</summary>
public sealed class FlyingBoostData
{
    public float multiplier;
    public double duration;
    public double originalDuration;

    public FlyingBoostData()
    {
    }

    public FlyingBoostData(float multiplier, double duration, double originalDuration)
    {
        this.multiplier = multiplier;
        this.duration = duration;
        this.originalDuration = originalDuration;
    }
}

/// <summary>An enemy as it stood when the game was saved.</summary>
public sealed class SavedEnemyInfos
{
    public int maxLife;
    public int currentLife;
    public Vector3 position;
    public Vector3 forwardVector;
    public Color color;
    public bool isDiagonal;
    public bool is2Tile;
    public bool isBoss;
}

/// <summary>Mission progress, one entry per mission in the mission manager's order.</summary>
public sealed class MissionsInfo
{
    public MissionsInfosToSave[] missionsInfosToSaves = [];
}

public sealed class MissionsInfosToSave
{
    public int missionLevel;
    public float currentValueToTarget;
    public bool missionComplete;
}
