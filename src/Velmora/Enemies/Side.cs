namespace Velmora.Enemies;

/// <summary>Spawn groups around the board (the tutorial also places its dialogue box by it). Saved as its number.</summary>
public enum Side
{
    Left = 0,
    Right = 1,
    Down = 2,
    UpRight = 3,
    UpLeft = 4,
    Up = 5,
    Back = 6,
    DownRight = 7,
    DownLeft = 8,
    None = 9,
}
