namespace Velmora.Meta.Missions;

/// <summary>Which mission kind the manager makes for a mission asset; each is fed by its own game quantity.</summary>
public enum MissionType
{
    /// <summary>Enemies killed in all, as an absolute count.</summary>
    MafiaGuysAmount = 0,

    /// <summary>The run's upgrade levels added up, as an absolute count.</summary>
    UndergroundStorageCapacity = 1,

    /// <summary>Money earned, as increments.</summary>
    MoneyLaunderingAmount = 2,
}

/// <summary>One level of a mission: the progress that reaches it and the XP its claim pays.</summary>
public sealed class MissionLevels
{
    public int target;

    public int xpReward;
}
