/*
 * Starts the real game scene and checks that the decor leaves play undisturbed: it adds no
 * colliders or behaviours, lets pointer rays reach the tiles, and keeps clear of the enemies' ways
 * and the board. The geometric tests work on the ground plane, where Flat turns world X and Z into
 * a Vector2. BoardSquare, Spawns and WayEnd supply the board, the starting points and the straight
 * ways between them, and DistanceToSegment measures how near a piece of decor comes. The App
 * collection keeps xUnit from running these tests in parallel with other classes of that
 * collection, which matters because the scene is reached through static state.
 */
using System.Numerics;
using Velmora.Board;
using Velmora.Cameras;
using Velmora.Enemies;
using Velmora.Engine;
using Velmora.Engine.Cameras;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Scene.Templates;
using Velmora.Tests.Core;

namespace Velmora.Tests.Decor;

/// <summary>The decor around the board stays out of the game's way.</summary>
[Collection("App")]
public sealed class EnvironmentTests
{
    /// <summary>Half the width of a walking figure at its spawned size, with a little room.</summary>
    private const float FigureHalfWidth = 1.3f;

    /// <summary>Decor reaching this far over the grass could hide a figure; flowers and flat things stay under their feet.</summary>
    private const float TallOverGround = 0.3f;

    [Fact]
    public void TheDecorIsOneStaticRootWithoutCollidersWithinTheRendererBudget()
    {
        using var host = GameScene.Start();
        var roots = GameObject.FindObjectsOfType<Transform>(true).Where(t => t.gameObject.name == EnvironmentTemplates.RootName).ToList();

        var root = Assert.Single(roots).gameObject;
        Assert.Null(root.transform.parent);
        Assert.Empty(root.GetComponentsInChildren<Collider>(true));
        Assert.Empty(root.GetComponentsInChildren<Behaviour>(true));
        var drawn = root.GetComponentsInChildren<MeshRenderer>(true).Count + root.GetComponentsInChildren<SpriteRenderer>(true).Count;
        // Both ends are inclusive; the lower one stops an empty root from passing.
        Assert.InRange(drawn, 1, 149);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ThePointerRayStillFindsEveryTile(bool playView)
    {
        using var host = GameScene.Start();
        host.RunSeconds(0.7);
        var camera = Camera.main!;
        // The false case keeps the camera where the started scene has it after 0.7 seconds; the
        // true case puts it in the third-person pose by hand.
        if (playView)
        {
            camera.transform.position = CameraController.Instance!.thirdPersonCameraTrans!.position;
            camera.transform.rotation = MathEx.Euler(CameraRig.ThirdPersonEuler);
            camera.fieldOfView = CameraRig.ThirdPersonFieldOfView;
        }

        var tileMask = 1 << LayerMask.NameToLayer(BoardTemplates.TileLayerName);
        var tiles = GameObject.FindObjectsOfType<Tile>().Where(t => t.gameObject.activeInHierarchy).ToList();
        Assert.NotEmpty(tiles);

        // Every tile the tile layer alone would find is also what a ray through all layers finds first.
        var found = 0;
        foreach (var tile in tiles)
        {
            var screen = camera.WorldToScreenPoint(tile.transform.position);
            var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            // A tile its own layer's ray misses cannot be judged, so it is skipped. The count of
            // found tiles keeps the test from passing when all are skipped.
            if (!Physics.Raycast(ray, out var tileHit, 1000f, tileMask))
                continue;
            found++;
            Assert.True(Physics.Raycast(ray, out var hit, 1000f, Physics.DefaultRaycastLayers));
            Assert.True(ReferenceEquals(hit.collider, tileHit.collider), $"{hit.collider.gameObject.name} catches the ray meant for {tile.gameObject.name}");
        }

        Assert.True(found > 0, "no tile under the pointer at all");
    }

    [Fact]
    public void NothingTallStandsOnAnEnemysWayToTheBoard()
    {
        using var host = GameScene.Start();
        var (centre, half) = BoardSquare();
        var pool = GameObject.FindObjectOfType<SpawnPointsPool>()!;
        var ways = Spawns(pool).Select(s => (s.gameObject.name, From: Flat(s.position), To: WayEnd(Flat(s.position), Flat(s.forward), centre, half))).ToList();
        Assert.NotEmpty(ways);

        // Problems are collected rather than asserted one by one, so a single failed run names
        // each offending piece.
        var problems = new List<string>();
        foreach (var renderer in Decor().GetComponentsInChildren<MeshRenderer>(true))
        {
            var box = renderer.bounds;
            if (box.max.Y <= EnvironmentTemplates.GroundY + TallOverGround)
                continue;
            var at = Flat(box.center);
            // The box is treated as a circle with its larger half side as radius, so turning a
            // long piece does not matter. A 4 by 1 footprint counts as radius 2, and must stay 2 +
            // 1.3 = 3.3 from a way.
            var radius = MathF.Max(box.extents.X, box.extents.Z);
            foreach (var (name, from, to) in ways)
            {
                if (DistanceToSegment(at, from, to) < FigureHalfWidth + radius)
                    problems.Add($"{renderer.gameObject.name} at {at} stands on the way from {name}");
            }

            // The square is widened by the radius on each side, and a piece is over it only when
            // both axes fall inside.
            if (MathF.Abs(at.X - centre.X) < half + radius && MathF.Abs(at.Y - centre.Y) < half + radius)
                problems.Add($"{renderer.gameObject.name} at {at} stands on the board");
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void EverySpawnPointStandsOnTheIsland()
    {
        using var host = GameScene.Start();
        var lawn = Decor().GetComponentsInChildren<MeshRenderer>(true).Where(r => r.gameObject.name == "Grass").ToList();
        Assert.NotEmpty(lawn);

        // A regular polygon's edges come as near its centre as radius × cos(π / sides). With six
        // sides and a scale of 10 that is 5 × 0.866 = 4.33, so a spawn 4.5 from the centre is not
        // counted as on that disc.
        foreach (var spawn in Spawns(GameObject.FindObjectOfType<SpawnPointsPool>()!))
        {
            var at = Flat(spawn.position);

            // The lawn's discs are polygons: only the circle inside their corners counts.
            var onGrass = lawn.Any(g => Vector2.Distance(at, Flat(g.transform.position)) < g.transform.lossyScale.X * 0.5f * MathF.Cos(MathF.PI / g.mesh.sides));
            Assert.True(onGrass, $"{spawn.gameObject.name} at {at} is off the island");
        }
    }

    private static GameObject Decor() =>
        GameObject.FindObjectsOfType<Transform>(true).First(t => t.gameObject.name == EnvironmentTemplates.RootName).gameObject;

    /// <summary>
    /// The square is six tile widths across and reaches half a tile past the origin on two sides.
    /// With a width of 2 and the origin at 0, 0, the centre is -5, 5 and the half side 6, so X runs
    /// from -11 to 1 and Z from -1 to 11.
    /// </summary>
    private static (Vector2 Centre, float Half) BoardSquare()
    {
        var board = GameScene.Data.Get(BoardFile.Instance);
        var w = board.tileWidth;
        return (new Vector2(board.boardOrigin.X - (2.5f * w), board.boardOrigin.Z + (2.5f * w)), 3f * w);
    }

    /// <summary>
    /// Joins the eight direction lists and the boss point, so both spawn tests cover the same set.
    /// A new list in the pool has to be added here to be checked.
    /// </summary>
    private static IEnumerable<Transform> Spawns(SpawnPointsPool pool) =>
        pool.topSpawns.Concat(pool.bottomSpawns).Concat(pool.leftSpawns).Concat(pool.rigthSpawns)
            .Concat(pool.upLeft).Concat(pool.upRight).Concat(pool.downLeft).Concat(pool.downRight)
            .Append(pool.bossSpawn!);

    /// <summary>Where a figure walking straight ahead from <paramref name="from"/> reaches the board's square.</summary>
    private static Vector2 WayEnd(Vector2 from, Vector2 forward, Vector2 centre, float half)
    {
        var dir = Vector2.Normalize(forward);
        // Walks in steps of 0.05 up to 60 units and returns the first sample inside the square,
        // which is the starting point itself if it already lies there. A way that never enters
        // ends at the centre instead, so there is still a segment to test.
        for (var t = 0f; t < 60f; t += 0.05f)
        {
            var p = from + (dir * t);
            if (MathF.Abs(p.X - centre.X) <= half && MathF.Abs(p.Y - centre.Y) <= half)
                return p;
        }

        return centre;
    }

    /// <summary>
    /// The result's Y holds the world Z, so comparisons with centre.Y are along the ground and not
    /// in height.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Clamping keeps the nearest point on the segment: for a way from 0, 0 to 10, 0 and a
        // point at 13, 4, t is 1.3, becomes 1, and the distance is 5. The length check avoids 0 /
        // 0, whose NaN would fail the caller's comparison and hide a problem.
        var t = ab.LengthSquared() < 1e-8f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }
}
