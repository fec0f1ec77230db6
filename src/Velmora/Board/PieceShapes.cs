namespace Velmora.Board;

// The five shapes. Each keeps the outline colour its template gives, so SetupVisual does nothing.

public sealed class SquarePiece : Piece
{
    public override PieceType Piece_Type => PieceType.Square;

    internal override Piece NewOfSameShape() => new SquarePiece();

    public override void SetupVisual()
    {
    }
}

public sealed class CirclePiece : Piece
{
    public override PieceType Piece_Type => PieceType.Circle;

    internal override Piece NewOfSameShape() => new CirclePiece();

    public override void SetupVisual()
    {
    }
}

public sealed class TrianglePiece : Piece
{
    public override PieceType Piece_Type => PieceType.Triangle;

    internal override Piece NewOfSameShape() => new TrianglePiece();

    public override void SetupVisual()
    {
    }
}

public sealed class DiamondPiece : Piece
{
    public override PieceType Piece_Type => PieceType.Diamond;

    internal override Piece NewOfSameShape() => new DiamondPiece();

    public override void SetupVisual()
    {
    }
}

public sealed class HexaPiece : Piece
{
    public override PieceType Piece_Type => PieceType.Hexa;

    internal override Piece NewOfSameShape() => new HexaPiece();

    public override void SetupVisual()
    {
    }
}
