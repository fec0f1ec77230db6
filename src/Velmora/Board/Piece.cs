using Velmora.Core;
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.Tweening;

namespace Velmora.Board;

/// <summary>
/// The shape token the player chains. It shows an outline and its chain value while it is a
/// link, pulses while it is the newest link, lands on a tile with a small drop, and disappears
/// either on its own or by running into the next link of a fired chain. A refill may bring a
/// vanished piece's component back in a new use; whoever holds a piece across frames holds
/// <c>piece.Handle()</c>, which reads as gone once the use it was taken in is over.
/// </summary>
public class Piece : Behaviour
{
    /// <summary>The shape's model (a 3D form here).</summary>
    public MeshRenderer? pieceSprite;

    /// <summary>Drawn behind the count text.</summary>
    public GameObject? txtOutline;

    /// <summary>The selection outline.</summary>
    public MeshRenderer? outline;

    /// <summary>A dimming overlay; nothing in the game shows it.</summary>
    public GameObject? unfocusSprite;

    public Color outlineColor = Color.white;
    public TextLabel? countText;

    /// <summary>The shape model's transform, animated apart from the piece.</summary>
    public Transform? spriteTrans;

    /// <summary>The tile the piece belongs to (not owned).</summary>
    public Tile? parentTile;

    /// <summary>Played while the piece's tile is attacked.</summary>
    public ParticleSystem? damageVfx;

    /// <summary>Seconds into the newest link's pulse (game time); below 0 while there is none.</summary>
    public float pulseAge = -1f;

    // The pulse is worked out each frame rather than tweened, so a link added allocates nothing:
    // each part goes from where it stood to its peak, then settles, OutQuad both ways.
    private const float PulseHalf = 0.09f;
    private const float SpritePeak = 1.5f, SpriteRest = 1.2f, TextPeak = 2.3f, TextRest = 2f;
    private float spritePulseFrom, textPulseFrom;

    // The landing squash on the shape's scale, which a pulse takes over from.
    private TweenHandle landingSquash;

    public virtual PieceType Piece_Type => PieceType.None;

    /// <summary>
    /// Sets this ended piece's own state as a new piece of <paramref name="template"/>'s shape
    /// starts with, before it is put back into play on its kept tree; its parts stay its tree's.
    /// </summary>
    internal void StartOver(Piece template)
    {
        outlineColor = template.outlineColor;
        pulseAge = template.pulseAge;
        spritePulseFrom = template.spritePulseFrom;
        textPulseFrom = template.textPulseFrom;
        landingSquash = default;
        parentTile = null;
    }

    // One delegate each for every piece: the notification and the tween hand the piece back.
    private static readonly Action<Behaviour, bool> FocusChanged = static (p, on) => ((Piece)p).ScaleLastPiece(on);
    private static readonly Action<object?> VanishPiece = static p => ((Piece)p!).Vanish();

    /// <summary>Sets the outline's colour; the shapes keep the colour their template gives.</summary>
    public virtual void SetupVisual()
    {
        if (outline != null)
            outline.material.color = outlineColor;
    }

    protected override void Awake()
    {
        Listen(TileSelector.FocusOnPieces, FocusChanged);
        SetupVisual();
    }

    private static float TimeToDisappear => GridManager.Instance?.timeToDisappearPieces ?? GridManager.DefaultTimeToDisappear;

    public void ToggleOutline(bool isActive)
    {
        if (outline != null)
        {
            outline.enabled = isActive;
            outline.material.color = outlineColor;
        }

        if (countText != null && countText.gameObject.activeSelf != isActive)
            countText.gameObject.SetActive(isActive);
        if (txtOutline != null && txtOutline.activeSelf != isActive)
            txtOutline.SetActive(isActive);
    }

    /// <summary>Lands on <paramref name="tile"/>: a slide along z to it, then the small drop squash.</summary>
    public void AssignTile(Tile tile)
    {
        if (parentTile != null && parentTile != tile && parentTile.tilePiece == this)
            parentTile.tilePiece = null;
        parentTile = tile;
        transform.SetParent(tile.transform);
        transform.localScale = System.Numerics.Vector3.One;
        // Landings and vanishes come with every refill, so they run on reused tweens.
        transform.Pooled().MoveZTo(tile.transform.position.Z, 0.2f).SetEase(Ease.InSine);

        // The squash starts as the slide ends. Nothing stops a slide but the piece's end, which
        // ends these too, so they are made now rather than when the slide completes: a landing
        // then creates nothing while the player is dragging.
        var sprite = spriteTrans;
        if (sprite == null)
            return;
        var squash = landingSquash = sprite.Pooled().ScaleTo(0.9f, 0.2f).SetDelay(0.2f);
        var drop = sprite.Pooled().LocalMoveYTo(-0.03f, 0.15f).SetDelay(0.2f);
        var curve = AnimationCurves.Instance?.afterDropAnimationCurve;
        if (curve != null && curve.length > 0)
        {
            squash.SetEase(curve);
            drop.SetEase(curve);
        }
    }

    /// <summary>
    /// A reshuffle's move: the piece belongs to <paramref name="tile"/> at once (the tile already
    /// names it) and hops there in an arc over <paramref name="duration"/>, after <paramref name="delay"/>.
    /// </summary>
    public void HopTo(Tile tile, float duration, float delay)
    {
        parentTile = tile;
        transform.SetParent(tile.transform);
        var at = tile.transform.position;
        transform.Pooled().MoveTo(new System.Numerics.Vector3(at.X, 1f, at.Z), duration).SetDelay(delay).SetEase(Ease.InOutSine);
        var sprite = spriteTrans;
        if (sprite == null)
            return;
        var half = duration * 0.5f;
        sprite.Pooled().LocalMoveYTo(HopHeight, half).SetDelay(delay).SetEase(Ease.OutQuad);
        sprite.Pooled().LocalMoveYTo(0f, half).SetDelay(delay + half).SetEase(Ease.InQuad);
    }

    /// <summary>How high a reshuffled piece's shape rises on its way, world units.</summary>
    public const float HopHeight = 1.1f;

    /// <summary>Shrinks and rises over the disappear time, then is destroyed.</summary>
    public void Disappear(bool playVfx)
    {
        if (playVfx)
            parentTile?.PlayParticle(Piece_Type);
        var duration = TimeToDisappear;
        transform.Pooled().ScaleTo(0f, duration);
        transform.Pooled().MoveYTo(transform.position.Y + 0.5f, duration).OnComplete(VanishPiece, this);
    }

    /// <summary>Runs into <paramref name="next"/> and vanishes on the way (a fired chain).</summary>
    public void FollowAndDisappear(Piece next)
    {
        parentTile?.PlayParticle(Piece_Type);
        transform.Pooled().MoveTo(next.transform.position, 0.08f).SetEase(Ease.InSine);
        transform.Pooled().ScaleTo(0f, 0.08f).SetDelay(0.03f).OnComplete(VanishPiece, this);
    }

    /// <summary>The label for link <paramref name="index"/> (from 1) in the selector's counting mode.</summary>
    public void ShowValue(int index)
    {
        if (countText == null)
            return;
        var mode = TileSelector.Instance?.pieceCountType ?? PieceCountType.Exponential;
        countText.text = ChainValueText.For(index, mode);
    }

    /// <summary>Pulses the newest link (true) or puts the pulse down (false).</summary>
    public void ScaleLastPiece(bool changeScale)
    {
        if (!changeScale)
        {
            pulseAge = -1f;
            if (spriteTrans != null)
                spriteTrans.localScale = System.Numerics.Vector3.One;
            if (countText != null)
                countText.transform.localScale = new System.Numerics.Vector3(1.2f);
            return;
        }

        landingSquash.Kill();
        landingSquash = default;
        pulseAge = 0f;
        spritePulseFrom = spriteTrans?.localScale.X ?? 1f;
        textPulseFrom = countText?.transform.localScale.X ?? 1f;
    }

    protected override void Update()
    {
        if (pulseAge < 0f)
            return;
        pulseAge = MathF.Min(pulseAge + Time.deltaTime, 2f * PulseHalf);
        if (spriteTrans != null)
            spriteTrans.localScale = new System.Numerics.Vector3(Pulse(spritePulseFrom, SpritePeak, SpriteRest, pulseAge));
        if (countText != null)
            countText.transform.localScale = new System.Numerics.Vector3(Pulse(textPulseFrom, TextPeak, TextRest, pulseAge));
        if (pulseAge >= 2f * PulseHalf)
            pulseAge = -1f;
    }

    private static float Pulse(float from, float peak, float rest, float age) =>
        age < PulseHalf
            ? from + ((peak - from) * Easing.Evaluate(Ease.OutQuad, age / PulseHalf))
            : peak + ((rest - peak) * Easing.Evaluate(Ease.OutQuad, (age - PulseHalf) / PulseHalf));

    private void Vanish()
    {
        if (parentTile != null && parentTile.tilePiece == this)
            parentTile.tilePiece = null;
        // The board keeps the piece's tree for the next refill; this piece itself ends.
        if (GridManager.Instance is not { } manager || !manager.KeepSpare(this))
            GameObject.Destroy(gameObject);
    }
}
