namespace Velmora.Tutorial;

/// <summary>Which of the main characters speaks in a sub-step.</summary>
public enum CharacterEmphasis
{
    Bottom = 0,
    Center = 1,
    Up = 2,
}
