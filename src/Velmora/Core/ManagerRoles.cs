namespace Velmora.Core;

// The parts of later subsystems' managers that the save owner calls. Each manager implements
// its role and is found with Singletons.Find; while no object plays a role the call is skipped.

/// <summary>The analytics manager's custom and progression events.</summary>
public interface IAnalyticsManager
{
    void FireDesignAnalyticsEvent(string eventName, float value);

    /// <summary>
    /// A progression event: <paramref name="eventType"/> gives its status, and the SDK's
    /// environment, stage and value fields get <paramref name="eventName"/>,
    /// <paramref name="environment"/> and <paramref name="stage"/>; <paramref name="value"/> is not sent.
    /// A manager that sends only custom events ignores it.
    /// </summary>
    void FireProgressionAnalyticsEvent(AnalyticType eventType, string eventName, string environment, string stage, int value)
    {
    }
}

/// <summary>Kinds of progression event; <see cref="Retry"/> is sent as a started progression.</summary>
public enum AnalyticType
{
    Start = 0,
    Complete = 1,
    Fail = 2,
    Retry = 3,
}

/// <summary>The store review prompt.</summary>
public interface IReviewPrompt
{
    void RequestReviewPrompt();
}

/// <summary>The audio manager's master mute.</summary>
public interface IAudioManager
{
    void MuteAudio(bool mute);
}

/// <summary>The live currency amounts the save step copies into the record.</summary>
public interface IConsumableManager
{
    float MoneyValue { get; }

    float DiamondValue { get; }
}

/// <summary>The level controller's current level index.</summary>
public interface ILevelController
{
    int CurrentLevel { get; set; }
}

/// <summary>The player-XP owner (the game manager).</summary>
public interface IPlayerXPOwner
{
    int CurrentPlayerXP { get; }
}

/// <summary>The mission manager's saved progress.</summary>
public interface IMissionManager
{
    MissionsInfo Save();
}
