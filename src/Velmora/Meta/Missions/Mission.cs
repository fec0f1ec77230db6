using Velmora.Core;
using Velmora.Economy;

namespace Velmora.Meta.Missions;

/// <summary>
/// A run-time mission: its asset, its level on the asset's ladder and its progress. Progress
/// reaching the current level's target makes the level's XP claimable; a claim moves to the next
/// level with the same progress, and the claim of the last level completes the mission. The kinds
/// differ only in how progress arrives (<see cref="OnProgress"/>).
/// </summary>
public class Mission
{
    public MissionSO? missionSO;

    public int missionLevel;

    public float currentValueToTarget;

    public bool missionComplete;

    /// <summary>The popup button showing this mission; set by the button.</summary>
    public MissionButton? myMissionButton;

    /// <summary>Set when a new setup has replaced this mission: what it still hears changes nothing.</summary>
    internal bool retired;

    private MissionLevels Level => missionSO!.missionLevels[missionLevel];

    public float Target => Level.target;

    public int Reward => Level.xpReward;

    public float CompletionRate => currentValueToTarget / Target;

    /// <summary>At the last level with its target reached: progress no longer counts.</summary>
    public bool StopProgress => CompletionRate >= 1f && missionLevel >= GetMaxLevel;

    public bool RewardAvailable => CompletionRate >= 1f;

    public int GetMaxLevel => missionSO!.missionLevels.Length - 1;

    /// <summary>True when a claim would pay: the target is reached and the mission is not complete.</summary>
    public bool Claimable => RewardAvailable && !missionComplete;

    /// <summary>Takes the asset and the state it carries; a saved level past the ladder completes the mission at its last level.</summary>
    public virtual void InitialSetup(MissionSO mission)
    {
        missionSO = mission;
        missionLevel = mission.missionLevel;
        currentValueToTarget = mission.currentValueToTarget;
        missionComplete = mission.missionComplete;
        if (missionLevel > GetMaxLevel)
        {
            missionComplete = true;
            missionLevel = GetMaxLevel;
        }
    }

    public virtual void UpdateInfos() => myMissionButton?.UpdateUI();

    /// <summary>Adds <paramref name="value"/> to the progress, unless progress has stopped.</summary>
    public virtual void OnProgress(float value)
    {
        if (StopProgress || retired)
            return;
        currentValueToTarget += value;
        Progressed();
    }

    public virtual void CheckProgress() => UpdateInfos();

    /// <summary>Pays the current level's XP and moves up a level (the last one completes the mission); the progress carries over.</summary>
    public virtual void ReceiveReward()
    {
        if (missionComplete)
            return;
        GameManager.Instance?.GainPlayerXP(Reward);
        missionLevel++;
        if (missionLevel > GetMaxLevel)
        {
            missionComplete = true;
            missionLevel = GetMaxLevel;
        }

        myMissionButton?.Animate();
    }

    /// <summary>The progress is set to <paramref name="value"/>, which may be lower than before, unless progress has stopped.</summary>
    protected void SetProgress(float value)
    {
        if (StopProgress || retired)
            return;
        currentValueToTarget = value;
        Progressed();
    }

    private void Progressed()
    {
        CheckProgress();
        MissionManager.Instance?.HasRewardAvailable();
    }
}

/// <summary>Enemies killed in all (the record's count), reported whole.</summary>
public sealed class MafiaGuysAmount : Mission
{
    public override void OnProgress(float value) => SetProgress(value);
}

/// <summary>The run's upgrade levels added up, reported whole; it falls when a prestige clears them.</summary>
public sealed class UndergroundStorageCapacity : Mission
{
    public override void OnProgress(float value) => SetProgress(value);
}

/// <summary>Money earned, reported gain by gain; it counts only once the tutorial's last step is done.</summary>
public sealed class MoneyLaunderingAmount : Mission
{
    public override void InitialSetup(MissionSO mission)
    {
        base.InitialSetup(mission);
        MissionManager.Instance?.HearMoneyCleaned(OnProgress);
    }

    /// <summary>Before the tutorial's last step is completed the amount is dropped, not kept for later.</summary>
    public override void OnProgress(float value)
    {
        if (DataManager.Instance?.HasCompletedTutorial(TutorialStepName.Removed) != true)
            return;
        base.OnProgress(value);
    }
}
