/*
 * Gives Piece its five concrete shapes, whose code differs only in the Piece_Type each reports.
 */
namespace Velmora.Board;

// The five shapes. Each keeps the outline colour its template gives, so SetupVisual does nothing.

public sealed class SquarePiece : Piece
{
    public override PieceType Piece_Type => PieceType.Square;

    /// <summary>
    /// Awake calls this, so the base's write of outlineColor is skipped there; ToggleOutline still
    /// applies that colour.
    /// </summary>
    public override void SetupVisual()
    {
    }
}

public sealed class CirclePiece : Piece
{
    public override PieceType Piece_Type => PieceType.Circle;

    public override void SetupVisual()
    {
    }
}

public sealed class TrianglePiece : Piece
{
    public override PieceType Piece_Type => PieceType.Triangle;

    public override void SetupVisual()
    {
    }
}

public sealed class DiamondPiece : Piece
{
    public override PieceType Piece_Type => PieceType.Diamond;

    public override void SetupVisual()
    {
    }
}

public sealed class HexaPiece : Piece
{
    /// <summary>
    /// Disappear and FollowAndDisappear pass this to the tile's PlayParticle; without the override
    /// it would be PieceType.None.
    /// </summary>
    public override PieceType Piece_Type => PieceType.Hexa;

    public override void SetupVisual()
    {
    }
}
