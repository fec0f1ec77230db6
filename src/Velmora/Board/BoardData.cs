using System.Numerics;
using Velmora.Data;

namespace Velmora.Board;

/// <summary>data/board.json: the board's tunable numbers and colours.</summary>
public sealed class BoardData
{
    /// <summary>The grid creator's position: tile (0, 0) stands here, a grows toward −x and b toward +z.</summary>
    public Vector3 boardOrigin = new(3f, 0f, -3f);

    public float tileWidth = 1.2f;

    /// <summary>The physics layer of the tiles, named "Tile".</summary>
    public int tileLayer = 8;

    public PieceCountType pieceCountType = PieceCountType.Exponential;
    public int maxBullets = 16;

    /// <summary>Most projectiles one chain may fire, and most particles in one burst: each is an object made on the spot.</summary>
    public const int MaxBulletsLimit = 256;
    public const int MaxBurstCount = 500;
    public float timeToDisappearPieces = 0.2f;

    /// <summary>Reference-pixel height of a count label at scale 1 (links rest at 1.2, the newest at 2).</summary>
    public float countFontSize = 30f;

    /// <summary>How far below the pieces' pivots (one unit over the tiles) the shapes stand.</summary>
    public float shapeDrop = 1f;

    /// <summary>World height of the chain line, just over the shapes.</summary>
    public float lineHeight = 0.75f;

    public float lineWidth = 0.16f;
    public string lineColor = "#FFFFFF";
    public string outlineColor = "#FFFFFF";
    public string countTextColor = "#FFFFFF";
    public string countOutlineColor = "#1E2433";
    public string tileColor = "#6F7C8C";
    public string tileEdgeColor = "#4E5866";
    public string plinthColor = "#8F98A3";
    public string warningColor = "#FF3B30";

    public string squareColor = "#D55E00";
    public string circleColor = "#56B4E9";
    public string triangleColor = "#F0E442";
    public string diamondColor = "#009E73";
    public string hexaColor = "#CC79A7";

    /// <summary>The centre callout while a board without a move reshuffles.</summary>
    public string reshuffleMessage = "SHUFFLE!";

    /// <summary>Seconds each piece takes to hop to its new tile in a reshuffle.</summary>
    public float reshuffleDuration = 0.45f;

    /// <summary>Particles in one vanishing burst.</summary>
    public int burstCount = 14;
    public float burstSpeed = 3.5f;
    public float burstLifetime = 0.45f;
    public float burstSize = 0.16f;
}

public sealed class BoardFile : DataFile<BoardData>
{
    public static readonly BoardFile Instance = new();

    private BoardFile()
        : base("board.json")
    {
    }

    protected override void Validate(BoardData record, DataCheck check)
    {
        check.Require(float.IsFinite(record.tileWidth) && record.tileWidth > 0f, nameof(record.tileWidth), "must be a width above 0");
        check.Require(record.tileLayer is >= 0 and < 32, nameof(record.tileLayer), $"is {record.tileLayer}; a layer is a number from 0 to 31");
        check.Require(Enum.IsDefined(record.pieceCountType), nameof(record.pieceCountType), "is not Exponential or Addition");
        check.InRange(record.maxBullets, 1, BoardData.MaxBulletsLimit, nameof(record.maxBullets));
        check.Require(record.timeToDisappearPieces > 0f, nameof(record.timeToDisappearPieces), "must be above 0 seconds");
        check.Require(record.countFontSize > 0f, nameof(record.countFontSize), "must be above 0");
        check.InRange(record.burstCount, 0, BoardData.MaxBurstCount, nameof(record.burstCount));
        check.NotEmpty(record.reshuffleMessage, nameof(record.reshuffleMessage));
        check.Require(float.IsFinite(record.reshuffleDuration) && record.reshuffleDuration > 0f, nameof(record.reshuffleDuration), "must be above 0 seconds");
        check.Colour(record.lineColor, nameof(record.lineColor));
        check.Colour(record.outlineColor, nameof(record.outlineColor));
        check.Colour(record.countTextColor, nameof(record.countTextColor));
        check.Colour(record.countOutlineColor, nameof(record.countOutlineColor));
        check.Colour(record.tileColor, nameof(record.tileColor));
        check.Colour(record.tileEdgeColor, nameof(record.tileEdgeColor));
        check.Colour(record.plinthColor, nameof(record.plinthColor));
        check.Colour(record.warningColor, nameof(record.warningColor));
        check.Colour(record.squareColor, nameof(record.squareColor));
        check.Colour(record.circleColor, nameof(record.circleColor));
        check.Colour(record.triangleColor, nameof(record.triangleColor));
        check.Colour(record.diamondColor, nameof(record.diamondColor));
        check.Colour(record.hexaColor, nameof(record.hexaColor));
    }
}
