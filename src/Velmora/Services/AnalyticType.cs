namespace Velmora.Services;

/// <summary>Kinds of progression event; <see cref="Retry"/> is sent as a started progression.</summary>
public enum AnalyticType
{
    Start = 0,
    Complete = 1,
    Fail = 2,
    Retry = 3,
}
