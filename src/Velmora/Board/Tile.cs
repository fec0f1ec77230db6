using System.Numerics;
using Velmora.Core;
using Velmora.Enemies;
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.Tweening;

namespace Velmora.Board;

/// <summary>
/// One cell of the board: grid coordinates, lives that enemies wear down, at most one piece,
/// and one particle burst per piece shape. Hidden tiles (<see cref="avoidThisTile"/>) are never
/// selected, filled or fallen into.
/// </summary>
public sealed class Tile : Behaviour, I_Damageable
{
    /// <summary>The background; its mesh is 10 units wide at scale 1, so its scale gives the tile's width.</summary>
    public Transform? tileBg;

    /// <summary>The piece on the tile (not owned).</summary>
    public Piece? tilePiece;

    public Vector2 Coordinates;
    public bool avoidThisTile;
    public int lives;

    /// <summary>The enemy attacking this tile, set by that enemy.</summary>
    public Enemy? enemy;

    public int index;
    public ParticleSystem? squareParticle;
    public ParticleSystem? circleParticle;
    public ParticleSystem? triangleParticle;
    public ParticleSystem? diamondParticle;
    public ParticleSystem? hexaParticle;

    /// <summary>The running damage shake of the piece, if any.</summary>
    public Tween? damageTween;

    public float Tile_Width => (tileBg?.localScale.X ?? 0f) * 10f;

    protected override void Awake() => Listen(TileSelector.HideDamageVfx, HideDamageParticle);

    /// <summary>The eight surrounding tiles, diagonals included, and the tile itself.</summary>
    public bool IsAdjacentTo(Tile other)
    {
        var x = Coordinates.X;
        var y = Coordinates.Y;
        var ox = other.Coordinates.X;
        var oy = other.Coordinates.Y;
        return (x == ox - 1 || x == ox + 1 || x == ox) && (y == oy - 1 || y == oy + 1 || y == oy);
    }

    public void AssignPiece(Piece p)
    {
        tilePiece = p;
        p.AssignTile(this);
    }

    /// <summary>Outline and count on; the piece, or null on an empty tile.</summary>
    public Piece? SelectTile()
    {
        if (tilePiece == null)
            return null;
        tilePiece.ToggleOutline(true);
        return tilePiece;
    }

    /// <summary>Outline and count off; the piece, or null on an empty tile.</summary>
    public Piece? UnselectTile()
    {
        if (tilePiece == null)
            return null;
        tilePiece.ToggleOutline(false);
        return tilePiece;
    }

    public void TakeDamage(int damage)
    {
        if (LevelController.Instance is { buildingLevelAnimation: true })
            return;
        lives -= damage;
        GameManager.Instance?.LevelFailTimer(true);
        var piece = tilePiece;
        if (piece == null)
            return;
        piece.damageVfx?.Play();
        if (damageTween != null && damageTween.IsActive())
            return;
        if (piece.spriteTrans != null)
            damageTween = Shake(piece.spriteTrans);
    }

    // Its own method, so the closure is made only when a shake starts, not on every hit.
    private static ShakeTween Shake(Transform sprite) =>
        sprite.ShakePosition(0.1f, 0.4f, 1, 1f, true)
            .OnComplete(() =>
            {
                if (sprite.IsAlive)
                    sprite.ShakePosition(0.1f, 0.4f, 1, 1f, true);
            });

    /// <summary>Stops the damage effect of the piece on the tile.</summary>
    public void HideDamageParticle() => tilePiece?.damageVfx?.Stop();

    public void PlayParticle(PieceType type) => EffectOf(type)?.Play();

    /// <summary>Makes room in the effects of <paramref name="shapes"/> (a level's shapes) for a burst each,
    /// while the board is built, so the first piece to vanish here during play allocates nothing.</summary>
    public void PrepareEffects(IReadOnlyList<PieceType>? shapes)
    {
        if (shapes == null)
            return;
        for (var i = 0; i < shapes.Count; i++)
        {
            if (EffectOf(shapes[i]) is { } effect)
                effect.Reserve(effect.burstCount);
        }
    }

    private ParticleSystem? EffectOf(PieceType type) => type switch
    {
        PieceType.Square => squareParticle,
        PieceType.Circle => circleParticle,
        PieceType.Triangle => triangleParticle,
        PieceType.Diamond => diamondParticle,
        PieceType.Hexa => hexaParticle,
        _ => null,
    };
}
