using System.Numerics;
using Velmora.Board;
using Velmora.Core;
using Velmora.Enemies;
using Velmora.Engine;
using Velmora.Engine.Cameras;
using Velmora.Engine.Input;

namespace Velmora.Bots;

/// <summary>
/// A player made of code: whenever the board accepts a chain it drags the longest one it can
/// find (on a tie, the one nearest the enemies) with a scripted pointer that the game reads
/// like the mouse, one tile per step.
/// </summary>
public sealed class Autoplay : Behaviour
{
    /// <summary>The pointer the application samples; the bot only queues moves on it.</summary>
    public ScriptedInput? input;

    /// <summary>Frames the pointer rests on each tile of the chain.</summary>
    public int framesPerLink = 2;

    /// <summary>Frames to wait after a chain before looking at the board again.</summary>
    public int framesBetweenChains = 6;

    /// <summary>Longest chain to look for; the search stops there.</summary>
    public int maxLinks = 16;

    /// <summary>Chains dragged so far.</summary>
    public int chainsDrawn;

    /// <summary>When the player shops, claims, takes boosts, buys perks and prestiges.</summary>
    public AutoplayPolicy policy = AutoplayPolicy.Default;

    private int wait;
    private readonly LevelEndPlayer levelEnd = new();
    private readonly UpgradeShopper shopper = new();
    private readonly MissionClaimer claimer = new();
    private readonly BoostTaker boosts = new();
    private readonly List<Tile> best = new();
    private readonly List<Tile> path = new();
    private readonly List<Tile> tiles = new();
    private readonly HashSet<Tile> used = new();
    private Vector3 enemySide;
    private int budget;

    /// <summary>A player leaves the home view first: tap the play button while it is up.</summary>
    private bool PressPlayIfShown()
    {
        var play = Hud.CanvasManager.Instance?.playButton;
        if (play == null || !play.activeInHierarchy)
            return false;
        var at = Engine.UI.UiLayout.GetScreenCenter(play);
        input!.Press(at).Idle(2).Release();
        // Chains wait until the camera has swung to the play view, so the drag follows the picture.
        wait = (int)MathF.Ceiling(Cameras.CameraController.ThirdPersonDuration * 60f) + 6;
        return true;
    }

    /// <summary>Puts a scripted pointer in the application's input and a bot that drives it into the scene, with a tally of its failures.</summary>
    public static Autoplay Attach(Application app)
    {
        var input = new ScriptedInput();
        app.Input = input;
        var go = new GameObject("Autoplay");
        // The player plays on through the reloads at each level's end.
        GameObject.DontDestroyOnLoad(go);
        go.AddComponent<FailureTally>();
        return go.AddComponent<Autoplay>(bot => bot.input = input);
    }

    protected override void Update()
    {
        if (input == null || !input.IsIdle)
            return;
        if (wait > 0)
        {
            wait--;
            return;
        }

        if (levelEnd.Play(input) || boosts.Step(input, policy))
            return;

        if (PerkShopper.Act(this, input) || (policy.claimMissions && claimer.Step(input)) || shopper.Step(input, policy) || claimer.Leave(input) || TutorialFollower.Act(this, input) || PressPlayIfShown())
            return;

        if (!BoardAcceptsChain())
            return;
        if (!FindChain())
            return;
        var camera = Camera.main;
        if (camera == null)
            return;

        var first = Screen(camera, best[0]);
        input.Press(first);
        input.Idle(framesPerLink);
        for (var i = 1; i < best.Count; i++)
        {
            var at = Screen(camera, best[i]);
            for (var f = 0; f < framesPerLink; f++)
                input.MoveTo(at);
        }

        input.Release();
        chainsDrawn++;
        wait = framesBetweenChains;
    }

    private static Vector2 Screen(Camera camera, Tile tile)
    {
        var p = camera.WorldToScreenPoint(tile.transform.position);
        return new Vector2(p.X, p.Y);
    }

    internal static bool BoardAcceptsChain()
    {
        var selector = TileSelector.Instance;
        return selector != null
            && !selector.animatingSelectedTiles
            && selector.selectedPieces_List.Count == 0
            && GridManager.Instance is { gridCreated: true, organizeGrid: null or { IsRunning: false } }
            && LevelController.Instance is { buildingLevelAnimation: false };
    }

    /// <summary>Fills <see cref="best"/> with the longest chain of one shape; false when none of two links exists.</summary>
    public bool FindChain()
    {
        tiles.Clear();
        best.Clear();
        var creator = GameObject.FindObjectOfType<GridCreator>();
        if (creator == null)
            return false;
        foreach (var tile in creator.tileList)
        {
            if (tile.IsAlive && !tile.avoidThisTile && tile.tilePiece is { IsAlive: true } piece && piece.parentTile == tile)
                tiles.Add(tile);
        }

        enemySide = EnemySide(creator.transform.position);
        budget = 40_000;
        foreach (var start in tiles)
        {
            path.Clear();
            used.Clear();
            path.Add(start);
            used.Add(start);
            Extend(start, start.tilePiece!.Piece_Type);
            if (best.Count >= maxLinks)
                break;
        }

        return best.Count >= 2;
    }

    private void Extend(Tile from, PieceType type)
    {
        Consider();
        if (path.Count >= maxLinks || --budget <= 0)
            return;
        foreach (var next in tiles)
        {
            if (used.Contains(next) || next.tilePiece!.Piece_Type != type || !next.IsAdjacentTo(from))
                continue;
            path.Add(next);
            used.Add(next);
            Extend(next, type);
            path.RemoveAt(path.Count - 1);
            used.Remove(next);
            if (best.Count >= maxLinks)
                return;
        }
    }

    private void Consider()
    {
        if (path.Count < best.Count)
            return;
        if (path.Count == best.Count && Nearness(path) >= Nearness(best))
            return;
        best.Clear();
        best.AddRange(path);
    }

    /// <summary>How far the chain's nearest tile stands from where the enemies are.</summary>
    private float Nearness(List<Tile> chain)
    {
        var nearest = float.PositiveInfinity;
        foreach (var tile in chain)
            nearest = MathF.Min(nearest, Vector3.DistanceSquared(tile.transform.position, enemySide));
        return nearest;
    }

    /// <summary>The middle of the live enemies, or a point far up the board when there are none.</summary>
    private static Vector3 EnemySide(Vector3 board)
    {
        var sum = Vector3.Zero;
        var count = 0;
        if (EnemySpawn.Instance is { } spawner)
        {
            foreach (var enemy in spawner.currentEnemys)
            {
                if (enemy != null && enemy.IsAlive)
                {
                    sum += enemy.transform.position;
                    count++;
                }
            }
        }

        return count > 0 ? sum / count : board + new Vector3(0f, 0f, 100f);
    }
}
