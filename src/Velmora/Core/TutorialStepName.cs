namespace Velmora.Core;

/// <summary>The tutorial steps; the save record holds completed steps by name ("FirstKill").</summary>
public enum TutorialStepName
{
    None = 0,
    FirstKill = 1,
    DiagonalConnect = 2,
    Removed = 3,
}
