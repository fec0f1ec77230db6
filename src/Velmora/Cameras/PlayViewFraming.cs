using System.Numerics;
using Velmora.Board;
using Velmora.Core;
using Velmora.Engine;
using Velmora.Engine.Physics;
using Velmora.Engine.Tweening;
using Velmora.Hud;

namespace Velmora.Cameras;

/// <summary>
/// Frames the play view for the level being played and the screen it is played on: the board,
/// and every place an enemy can stand attacking it (the board's tiles widened by an enemy's
/// reach on every side, the boss's cart at the top edge) with their life labels, all inside the
/// screen and clear of the HUD's panels. It keeps the third-person pose up to date, and moves the
/// rig along while it stands in the play view: at once when the screen changes size, with a short
/// glide when a new level brings another board.
/// </summary>
public sealed class PlayViewFraming : Behaviour
{
    /// <summary>Reference pixels kept free at the top: the top bar, the progress bar and the fail timer's pill below them.</summary>
    public float topReserved = HudLayout.TopBarBottom + 110f;

    /// <summary>Reference pixels kept free at the bottom: the row of the settings and camera switch buttons.</summary>
    public float bottomReserved = 190f;

    /// <summary>Reference pixels kept free at each side.</summary>
    public float sideMargin = 12f;

    /// <summary>Half the size of an enemy's life label (three digits and their outline), reference pixels.</summary>
    public Vector2 labelRoom = new(56f, 30f);

    /// <summary>Room around a standing enemy's feet and body, reference pixels.</summary>
    public Vector2 bodyRoom = new(10f, 10f);

    /// <summary>Height of the life label over an enemy's feet, and of a standing enemy's shoulders.</summary>
    public float labelHeight = 3f;
    public float bodyHeight = 2.4f;

    /// <summary>The largest size factor the life bands give an enemy, and the double-size kind's scale.</summary>
    public float largestBand = 1.45f;
    public float doubleSize = 3f;

    /// <summary>The boss cart's half extents at its attack place, and where its wheels' labels float.</summary>
    public Vector3 bossHalfExtents = new(2.4f, 0f, 1.1f);
    public Vector3 bossWheelLabel = new(1.9f, 1.55f, 0.7f);

    /// <summary>Half the depth of the boss's collider: how far in front of the top row it stops.</summary>
    public float bossReach = 0.6f;

    public float glideDuration = 0.6f;

    public CameraController? controller;

    private readonly List<FramePoint> points = new(48);
    private Vector2 framedScreen;
    private int framedLevel = int.MinValue;
    private Vector3 framedBoard;

    private static Vector2 ScreenSize => Application.RequireCurrent().ScreenSize;

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    /// <summary>Frames again when the screen, the level or the board's place changed since the last time.</summary>
    public void Refresh()
    {
        var pose = controller?.thirdPersonCameraTrans;
        var creator = GridManager.Instance?.gridCreator;
        var levels = LevelController.Instance;
        if (controller == null || pose == null || creator == null || levels == null || levels.levelSetups.Count == 0)
            return;
        var setup = levels.currentSetup;
        var board = setup.gridDefaultPosition ? creator.initialPos : setup.gridPosition;
        var screen = ScreenSize;
        var resized = screen != framedScreen;
        if (!resized && levels.currentLevel == framedLevel && board == framedBoard)
            return;
        framedScreen = screen;
        framedLevel = levels.currentLevel;
        framedBoard = board;

        CollectPoints(setup, creator, board);
        var scale = MathF.Min(screen.X / HudLayout.ReferenceWidth, screen.Y / HudLayout.ReferenceHeight);
        var safe = new Vector4(sideMargin * scale, bottomReserved * scale, screen.X - (sideMargin * scale), screen.Y - (topReserved * scale));
        Scale(points, scale);
        pose.position = ViewFraming.Solve(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points), pose.rotation, controller.thirdCameraZoom, screen, safe);

        if (!controller.inPlayView)
            return;
        var rig = controller.transform;
        rig.KillTweens();
        // A view the player panned or zoomed comes back whole to the new framing.
        var cam = controller.cam;
        if (resized)
        {
            rig.position = pose.position;
            if (cam != null)
                cam.fieldOfView = controller.thirdCameraZoom;
            controller.KeepUiCameraInStep();
        }
        else
        {
            rig.MoveTo(pose.position, glideDuration).SetEase(Ease.InOutSine);
            if (cam != null && MathF.Abs(cam.fieldOfView - controller.thirdCameraZoom) > 0.01f)
                cam.FieldOfViewTo(controller.thirdCameraZoom, glideDuration).SetEase(Ease.InOutSine).OnUpdate(controller.KeepUiCameraInStep);
        }
    }

    /// <summary>The points the play view of <paramref name="setup"/> shows, its board's first tile at <paramref name="board"/>; rooms in reference pixels.</summary>
    private void CollectPoints(LevelSetup setup, GridCreator creator, Vector3 board)
    {
        points.Clear();
        var mask = creator.MaskOf(setup.gridShape);
        var w = creator.tileTemplate?.Tile_Width is > 0f and var width ? width : 1.2f;
        var half = TileHalf(creator, w);
        float minX = float.PositiveInfinity, maxX = float.NegativeInfinity, minZ = float.PositiveInfinity, maxZ = float.NegativeInfinity;
        for (var a = 0; a < mask.GetLength(0); a++)
        {
            for (var b = 0; b < mask.GetLength(1); b++)
            {
                if (mask[a, b] != 1)
                    continue;
                // Tiles run toward −x with a and toward +z with b from the first one.
                var x = board.X - (a * w);
                var z = board.Z + (b * w);
                minX = MathF.Min(minX, x - half);
                maxX = MathF.Max(maxX, x + half);
                minZ = MathF.Min(minZ, z - half);
                maxZ = MathF.Max(maxZ, z + half);
            }
        }

        if (float.IsInfinity(minX))
            return;

        // An enemy touching a tile stands within its own half width of it: a ring around the board,
        // as wide as the largest enemy of the level (a shielded one takes its band's size twice).
        var largest = 1f;
        var boss = false;
        foreach (var tier in setup.spawnsSetups)
        {
            var size = (tier.is2Tile ? doubleSize : 1f) * largestBand * (tier.isShield ? largestBand : 1f);
            largest = MathF.Max(largest, size);
            boss |= tier.isBoss;
        }

        var reach = EnemyHalfWidth() * largest;
        foreach (var x in (ReadOnlySpan<float>)[minX - reach, maxX + reach])
        {
            foreach (var z in (ReadOnlySpan<float>)[minZ - reach, maxZ + reach])
            {
                points.Add(new FramePoint(new Vector3(x, 0f, z), bodyRoom));
                points.Add(new FramePoint(new Vector3(x, bodyHeight, z), bodyRoom));
                points.Add(new FramePoint(new Vector3(x, labelHeight, z), labelRoom));
            }
        }

        if (!boss)
            return;
        // The boss walks down the middle and stops at the top edge; its cart and wheel labels show.
        var at = new Vector3(BossLaneX(), 0f, maxZ + bossReach);
        foreach (var sx in (ReadOnlySpan<float>)[-1f, 1f])
        {
            foreach (var sz in (ReadOnlySpan<float>)[-1f, 1f])
            {
                points.Add(new FramePoint(at + new Vector3(sx * bossHalfExtents.X, 0f, sz * bossHalfExtents.Z), bodyRoom));
                points.Add(new FramePoint(at + new Vector3(sx * bossWheelLabel.X, bossWheelLabel.Y, sz * bossWheelLabel.Z), labelRoom));
            }
        }

        points.Add(new FramePoint(at + new Vector3(0f, labelHeight, 0f), labelRoom));
    }

    private static float TileHalf(GridCreator creator, float width) =>
        creator.tileTemplate?.GetComponent<BoxCollider>() is { } box ? MathF.Max(box.size.X, box.size.Z) * 0.5f : width * 0.5f;

    private static float EnemyHalfWidth()
    {
        var box = Enemies.EnemySpawn.Instance?.enemyTemplate?.GetComponent<BoxCollider>();
        return box != null ? MathF.Max(box.size.X, box.size.Z) * 0.5f : 0.6f;
    }

    private static float BossLaneX() => Enemies.EnemySpawn.Instance?.spawns?.bossSpawn?.position.X ?? 0f;

    private static void Scale(List<FramePoint> list, float scale)
    {
        for (var i = 0; i < list.Count; i++)
            list[i] = list[i] with { Room = list[i].Room * scale };
    }
}
