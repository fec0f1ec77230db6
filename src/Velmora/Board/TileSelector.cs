using System.Collections;
using System.Numerics;
using Velmora.Core;
using Velmora.Engine;
using Velmora.Engine.Cameras;
using Velmora.Engine.Physics;
using Velmora.Hud;
using PointerInput = Velmora.Engine.Input.Input;

namespace Velmora.Board;

/// <summary>
/// Turns the pointer into a chain. While the pointer is held a ray from the main camera through
/// it is cast against the tile layer; a new piece of the chain's shape that touches the newest
/// link (diagonals included) joins, and moving back onto the second-newest link undoes the
/// newest. Releasing fires a chain of two or more links; a single link is cancelled.
/// </summary>
public sealed class TileSelector : Singleton<TileSelector>
{
    /// <summary>How far the selection ray reaches.</summary>
    public const float RayLength = 200f;

    /// <summary>Raised with false to put every piece's pulse down (the newest link is then pulsed again).</summary>
    public static readonly Notification<bool> FocusOnPieces = new();

    /// <summary>Raised when the level ends or the fail timer stops: every tile stops its damage effect.</summary>
    public static readonly Notification HideDamageVfx = new();

    /// <summary>A chain is fired, with its number of links.</summary>
    public static readonly Notification<int> ChainFired = new();

    /// <summary>The layers the selection ray tests.</summary>
    public LayerMask tileLayer;

    /// <summary>The chain, oldest link first (not owned).</summary>
    public List<Piece> selectedPieces_List = new(ChainValueText.MaxLinks);

    public PieceType currentType;

    /// <summary>The tile of the newest link, or null.</summary>
    public Tile? lastTile;

    /// <summary>True from a firing release until the board has been reorganized; input waits meanwhile.</summary>
    public bool animatingSelectedTiles;

    public PieceCountType pieceCountType;

    /// <summary>The value of the chain fired last; its shooting routine keeps a magazine of its own.</summary>
    public float countValue;

    public int maxBullets = 16;

    /// <summary>Multiplies the damage of every projectile of the chains fired from now on.</summary>
    public float damageMultiplier = 1f;

    /// <summary>The delay between two links of the chain being fired.</summary>
    public float stepDelay;

    private Routine? firing;
    private FireSteps? fireSteps;

    // Magazines kept for the chains to come; one whose shooting is over is loaded again.
    private readonly List<Shooting> magazines = new(4);

    /// <summary>The value of a chain of <paramref name="links"/> links in <paramref name="mode"/>.</summary>
    public static float ChainValue(int links, PieceCountType mode) =>
        mode == PieceCountType.Addition ? links : MathF.Pow(2f, links - 1);

    /// <summary>The delay between fired links for a chain value: 0.12 s falling by 1/300 s per unit, never below 0.05 s.</summary>
    public static float StepDelay(float value) => Math.Clamp((value / -300f) + 0.12f, 0.05f, 0.12f);

    protected override void Update()
    {
        // A pause drops the chain being dragged whole: nothing fires from under a menu, and no
        // release is missed while the game stands.
        if (Time.paused)
        {
            if (!animatingSelectedTiles && selectedPieces_List.Count > 0)
                DropSelection();
            return;
        }

        if (animatingSelectedTiles || GridManager.Instance is not { gridCreated: true } || LevelController.Instance is not { buildingLevelAnimation: false })
            return;

        if (PointerInput.GetMouseButtonUp(0))
            Release();

        // A drag the camera took (a pan begun off the board, a pinch) is no chain.
        if (PointerInput.GetMouseButton(0) && UIChecker.Instance is not { IsOverUI: true } && Cameras.PinchAndZoomPerspective.Instance is not { claimsPrimaryPointer: true })
            Hold(PointerInput.mousePosition);
    }

    private void Release()
    {
        var links = selectedPieces_List.Count;
        if (links >= 2)
        {
            ChainFired.Raise(links);
            AudioManager.Instance?.PlayPlantWater();
            LineRendererController.Instance?.ResetLine();
            animatingSelectedTiles = true;
            firing = StartRoutine(Fire());
            return;
        }

        // One link is cancelled; none leaves nothing behind either (no stale end to start from).
        if (links == 1)
            AudioManager.Instance?.PlayWrongMove();
        DropSelection();
    }

    /// <summary>
    /// Lets go of the chain being dragged, whole: every living link loses its outline and count,
    /// the line goes, the pulse goes, and the next chain may start anywhere with any shape.
    /// </summary>
    public void DropSelection()
    {
        LineRendererController.Instance?.ResetLine();
        var hadLinks = selectedPieces_List.Count > 0;
        foreach (var link in selectedPieces_List)
        {
            if (link != null && link.IsAlive)
                link.ToggleOutline(false);
        }

        selectedPieces_List.Clear();
        // Only links pulse, so a release over nothing leaves every other piece's animation alone.
        if (hadLinks)
            FocusOnPieces.Raise(false);
        lastTile = null;
        currentType = PieceType.None;
    }

    private void Hold(Vector3 pointer)
    {
        var camera = Camera.main;
        if (camera == null)
            return;
        var ray = camera.ScreenPointToRay(pointer);
        if (!Physics.Raycast(ray, out var hit, RayLength, tileLayer))
            return;
        var tile = hit.collider.GetComponent<Tile>();
        if (tile == null || tile.avoidThisTile)
            return;
        var piece = tile.tilePiece;
        if (piece == null)
            return;

        var chain = selectedPieces_List;
        var at = chain.IndexOf(piece);
        if (at >= 0)
        {
            // Only the second-newest link undoes the newest; any other link already chained is ignored.
            if (chain.Count < 2 || at != chain.Count - 2)
                return;
            var line = LineRendererController.Instance;
            line?.ResetLine();
            var newest = chain[^1];
            if (newest.IsAlive)
                newest.ToggleOutline(false);
            chain.RemoveAt(chain.Count - 1);
            FocusOnPieces.Raise(false);
            piece.ScaleLastPiece(true);
            tile.SelectTile();
            piece.ShowValue(chain.Count);
            line?.UpdateLinePosition(chain);
            lastTile = tile;
            return;
        }

        if ((currentType != PieceType.None && piece.Piece_Type != currentType) || (lastTile != null && !tile.IsAdjacentTo(lastTile)))
        {
            AudioManager.Instance?.PlayWrongMoveOnce(tile);
            return;
        }

        tile.SelectTile();
        Haptics.Instance?.PlayVibration(HapticKind.SoftImpact);
        AudioManager.Instance?.PlaySelect();
        chain.Add(piece);
        piece.ShowValue(chain.Count);
        LineRendererController.Instance?.UpdateLinePosition(chain);
        if (chain.Count == 1)
            currentType = piece.Piece_Type;
        FocusOnPieces.Raise(false);
        piece.ScaleLastPiece(true);
        lastTile = tile;
    }

    /// <summary>
    /// The fired chain running into itself, link by link, then the shooting and the refill. One
    /// set of steps serves every chain (a chain fires only once the last has finished).
    /// </summary>
    private sealed class FireSteps(TileSelector selector) : RoutineSteps
    {
        private List<Piece> chain = null!;
        private Piece? newestLink;
        private float d;
        private int step;

        public FireSteps Begin()
        {
            chain = selector.selectedPieces_List;
            newestLink = null;
            step = 0;
            return this;
        }

        public override bool MoveNext()
        {
            var s = selector;
            switch (step)
            {
                case 0:
                    s.countValue = ChainValue(chain.Count, s.pieceCountType);
                    d = s.stepDelay = StepDelay(s.countValue);
                    step = 1;
                    goto case 1;
                case 1:
                    if (chain.Count > 1)
                    {
                        var link = chain[0];
                        var next = chain[1];
                        if (link.IsAlive && next.IsAlive)
                            link.FollowAndDisappear(next);
                        chain.RemoveAt(0);
                        Current = Wait.Seconds(d);
                        return true;
                    }

                    newestLink = chain.Count == 1 ? chain[0] : null;
                    if (newestLink != null && newestLink.IsAlive)
                        newestLink.Disappear(true);
                    chain.Clear();
                    Current = Wait.Seconds(d);
                    step = 2;
                    return true;
                case 2:
                    s.currentType = PieceType.None;
                    if (newestLink != null)
                        s.StartShooting(newestLink, s.countValue);
                    newestLink = null;

                    // The shooting takes over from the newest link: the next chain may start anywhere.
                    s.lastTile = null;
                    if (LevelController.Instance is { buildingLevelAnimation: true })
                    {
                        s.animatingSelectedTiles = false;
                        s.firing = null;
                        step = 4;
                        return false;
                    }

                    Current = Wait.Seconds(0.2f);
                    step = 3;
                    return true;
                case 3:
                    GridManager.Instance?.ReorganizePieces();
                    s.animatingSelectedTiles = false;
                    s.firing = null;
                    step = 4;
                    return false;
                default:
                    return false;
            }
        }
    }

    private FireSteps Fire()
    {
        fireSteps ??= new FireSteps(this);
        return fireSteps.InUse ? new FireSteps(this).Begin() : fireSteps.Begin();
    }

    /// <summary>
    /// Where the fired chain's value becomes its own magazine of projectiles, spent from
    /// <paramref name="newestLink"/>'s position (it is still rising as it vanishes). The routine
    /// runs with this selector's routines, so a level change stops what is left of the magazine.
    /// </summary>
    private void StartShooting(Piece newestLink, float value)
    {
        // The tap boost perk adds its percent to every projectile's damage.
        var damage = damageMultiplier * Meta.GlobalValues.TapBoostMultiplier;
        Shooting? magazine = null;
        foreach (var spare in magazines)
        {
            if (!spare.InUse)
            {
                magazine = spare.Load(value, maxBullets, damage);
                break;
            }
        }

        if (magazine == null)
        {
            magazine = new Shooting(value, maxBullets, damage);
            if (magazines.Count < magazines.Capacity)
                magazines.Add(magazine);
        }

        StartRoutine(magazine.Run(newestLink.transform.position));
    }

    /// <summary>Abandons any chain and any running selector routine (level complete or failed).</summary>
    public void OnLevelChange()
    {
        StopAllRoutines();
        firing = null;
        DropSelection();
        animatingSelectedTiles = false;
    }

    /// <summary>True while a fired chain is still running into itself.</summary>
    public bool IsFiring => firing is { IsRunning: true };
}
