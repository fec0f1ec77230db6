using Velmora.Core;
using Velmora.Economy;
using Velmora.Economy.Upgrades;
using Velmora.Enemies;
using Velmora.Engine;

namespace Velmora.Meta.Missions;

/// <summary>
/// The missions: built from the designer's assets when the save record has loaded (with the
/// state the record keeps for them, or fresh for a new player), fed by the game's quantities
/// (kills, the run's upgrade levels, money earned), and written back into the record on every
/// save. A record with more entries than there are missions keeps the extra entries as they
/// were, after the missions' own.
/// </summary>
public sealed class MissionManager : Singleton<MissionManager>
{
    public MissionSO[] missionSos = [];

    public List<Mission> missions = new();

    /// <summary>The notification icon and the claim-all button it refreshes.</summary>
    public MissionNotification? notification;

    public MissionPopup? missionPopup;

    /// <summary>Saved entries beyond the missions there are: kept, so a record is not cut short by a game that knows fewer missions.</summary>
    private MissionsInfosToSave[] keptAside = [];

    protected override void Awake()
    {
        Listen(DataManager.OnLoaded, LoadFromRecord);
        Listen(EnemySpawn.EnemyKilled, _ => ReportKills());
        Listen(Upgradable.OnUpgraded, _ => ReportUpgradeLevels());
    }

    /// <summary>Lets a money-laundering mission hear every money gain for as long as this manager lives.</summary>
    public void HearMoneyCleaned(Action<float> progress) => Listen(ConsumableManager.OnMoneyCleaned, progress);

    private void LoadFromRecord()
    {
        Load(DataManager.Instance?.Player_Data.missionsInfo);
        // The absolute kinds take what they count as it stands now: a prestige has cleared the upgrades.
        ReportKills();
        ReportUpgradeLevels();
    }

    /// <summary>Gives the assets the saved state (or a new player's, without a record) and builds the missions.</summary>
    public void Load(MissionsInfo? missionsInfo)
    {
        var saved = missionsInfo?.missionsInfosToSaves ?? [];
        for (var i = 0; i < missionSos.Length; i++)
        {
            var asset = missionSos[i];
            if (i < saved.Length && saved[i] is { } entry)
            {
                asset.missionLevel = entry.missionLevel;
                asset.currentValueToTarget = entry.currentValueToTarget;
                asset.missionComplete = entry.missionComplete;
            }
            else
            {
                // Nothing of a run is kept in the designer's file: a mission the record does not know starts fresh.
                asset.ResetValues();
            }
        }

        keptAside = saved.Length > missionSos.Length ? saved[missionSos.Length..] : [];
        Setup();
    }

    /// <summary>One mission per asset, of the asset's kind, each shown on its popup button; then the notification.</summary>
    public void Setup()
    {
        // Missions built before (a load run again) hear nothing more and leave their buttons.
        foreach (var old in missions)
        {
            old.retired = true;
            if (old.myMissionButton is { } button)
                button.myMission = null;
        }

        missions.Clear();
        for (var i = 0; i < missionSos.Length; i++)
        {
            var mission = Create(missionSos[i].missionType);
            missions.Add(mission);
            mission.InitialSetup(missionSos[i]);
            Popup?.CreateButtons(i, mission);
        }

        HasRewardAvailable();
    }

    /// <summary>Lights the notification while any mission has a claimable reward, then refreshes claim-all.</summary>
    public void HasRewardAvailable()
    {
        var any = FirstClaimable() != null;
        (notification ?? MissionNotification.Instance)?.ToggleNotification(any);
        Popup?.ToggleClaimAll();
    }

    /// <summary>The first mission in list order whose reward is claimable, or none.</summary>
    public Mission? FirstClaimable() => missions.Find(m => m.Claimable);

    /// <summary>How many missions have a claimable reward.</summary>
    public int ClaimableCount() => missions.Count(m => m.Claimable);

    // The last record made by Save, which SaveInto may fill again in place.
    private MissionsInfo? lastSaved;

    /// <summary>As <see cref="Save"/>, filling <paramref name="into"/> in place when it is the record
    /// this manager made last and still has the room: the periodic save then allocates nothing.</summary>
    public MissionsInfo SaveInto(MissionsInfo? into)
    {
        if (into == null || !ReferenceEquals(into, lastSaved) || into.missionsInfosToSaves.Length != missions.Count + keptAside.Length)
            return Save();
        var entries = into.missionsInfosToSaves;
        for (var i = 0; i < missions.Count; i++)
        {
            var mission = missions[i];
            var entry = entries[i];
            entry.missionLevel = mission.missionLevel;
            entry.currentValueToTarget = mission.currentValueToTarget;
            entry.missionComplete = mission.missionComplete;
        }

        keptAside.CopyTo(entries, missions.Count);
        return into;
    }

    /// <summary>The missions' state for the save record, in list order, then the entries kept aside.</summary>
    public MissionsInfo Save()
    {
        var entries = new MissionsInfosToSave[missions.Count + keptAside.Length];
        for (var i = 0; i < missions.Count; i++)
        {
            var mission = missions[i];
            entries[i] = new MissionsInfosToSave
            {
                missionLevel = mission.missionLevel,
                currentValueToTarget = mission.currentValueToTarget,
                missionComplete = mission.missionComplete,
            };
        }

        keptAside.CopyTo(entries, missions.Count);
        return lastSaved = new MissionsInfo { missionsInfosToSaves = entries };
    }

    private MissionPopup? Popup => missionPopup ?? MissionPopup.Instance;

    private static Mission Create(MissionType type) => type switch
    {
        MissionType.MoneyLaunderingAmount => new MoneyLaunderingAmount(),
        MissionType.UndergroundStorageCapacity => new UndergroundStorageCapacity(),
        MissionType.MafiaGuysAmount => new MafiaGuysAmount(),
        _ => new Mission(),
    };

    private void ReportKills()
    {
        if (DataManager.Instance is not { } save)
            return;
        foreach (var mission in missions)
        {
            if (mission is MafiaGuysAmount)
                mission.OnProgress(save.Player_Data.totalEnemiesKilled);
        }
    }

    private void ReportUpgradeLevels()
    {
        if (UpgradesManager.Instance is not { } upgrades)
            return;
        var levels = upgrades.SumOfLevels();
        foreach (var mission in missions)
        {
            if (mission is UndergroundStorageCapacity)
                mission.OnProgress(levels);
        }
    }
}
