namespace Velmora.Board;

/// <summary>The shape of a piece; saved and authored by name.</summary>
public enum PieceType
{
    None = 0,
    Square = 1,
    Circle = 2,
    Triangle = 3,
    Diamond = 4,
    Hexa = 5,
}

/// <summary>The eleven board shapes; each selects one of the grid creator's masks.</summary>
public enum GridShape
{
    Level01 = 0,
    Level02 = 1,
    Level03 = 2,
    Level04 = 3,
    Level05 = 4,
    Moon = 5,
    Square = 6,
    Hexagon = 7,
    Heart = 8,
    RTriangle = 9,
    New_4x4 = 10,
}

/// <summary>How a chain's length becomes its value.</summary>
public enum PieceCountType
{
    Exponential = 0,
    Addition = 1,
}
