namespace Velmora.Engine.Input;

/// <summary>The keyboard keys the game reads, each one bit of a frame's pressed keys.</summary>
public enum Key
{
    Escape = 0,
    P = 1,
}
