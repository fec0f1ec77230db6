using System.Diagnostics;
using System.Numerics;
using Velmora.Board;
using Velmora.Core;
using Velmora.Data;
using Velmora.Enemies;
using Velmora.Engine;
using Velmora.Engine.Cameras;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;
using Velmora.Engine.UI;
using Velmora.Hud;
using Velmora.Scene.Templates;

namespace Velmora.Bench;

/// <summary>
/// Frames of 250 and 1,000 enemies, half of them attacking a long row of tiles and half walking
/// toward it, with a volley of 16 projectiles leaving every half second (about a hundred in
/// flight), on the headless host. Time per frame for each count, as the mean over every measured
/// frame and as the mean of the fastest block; bytes per frame; and the ratios of the counts.
/// </summary>
public static class EnemiesBench
{
    private const int TileLayer = 8;
    // Past one projectile lifetime plus a volley, so the pool and the trails have their working size;
    // short of the first walker reaching the row, so half the crowd is still walking.
    private const int Warmup = 220;
    private const int Frames = 600;

    /// <summary>Four volley cycles of 30 frames.</summary>
    private const int BlockFrames = 120;

    public static void Run(string[] args)
    {
        var data = DataLoader.FromDefaultFolder().Get(EnemiesFile.Instance);
        // A first pass warms the JIT's optimised code, so neither count pays for it.
        Measure(250, data, quiet: true);
        var small = Measure(250, data);
        var large = Measure(1000, data);
        var ratio = large.ms / small.ms;
        foreach (var (n, m) in (ReadOnlySpan<(int, (double ms, double mean, double bytes, double quiet, int projectiles))>)[(250, small), (1000, large)])
        {
            Console.WriteLine($"enemies: {n} enemies {BenchUtil.F(m.mean, 4)} ms a frame on the mean of all {Frames} measured frames, "
                + $"{BenchUtil.F(m.ms, 4)} ms in the fastest block of {BlockFrames}; {BenchUtil.F(m.bytes, 1)} bytes a frame "
                + $"({m.quiet:F1} on frames that release no projectile), {m.projectiles} projectiles in flight");
        }

        Console.WriteLine($"enemies: frame_ms_250={BenchUtil.F(small.ms, 4)} frame_ms_1000={BenchUtil.F(large.ms, 4)} mean_frame_ms_250={BenchUtil.F(small.mean, 4)} mean_frame_ms_1000={BenchUtil.F(large.mean, 4)} ratio={BenchUtil.F(ratio, 2)} mean_ratio={BenchUtil.F(large.mean / small.mean, 2)} alloc_bytes={BenchUtil.F(large.quiet, 1)} alloc_bytes_with_releases={BenchUtil.F(large.bytes, 1)}");
    }

    private static (double ms, double mean, double bytes, double quiet, int projectiles) Measure(int count, EnemiesData data, bool quiet = false)
    {
        using var host = new HeadlessHost();
        ProjectileManager manager = null!;
        EnemySpawn spawner = null!;
        host.Build(() =>
        {
            var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
            cam.transform.position = new Vector3(0f, 60f, -40f);
            cam.transform.LookAt(Vector3.Zero);
            cam.AddComponent<Camera>();
            // The managers the enemies ask for every frame, as in the game scene.
            new GameObject("Library").AddComponent<Library>();
            new GameObject("LevelController").AddComponent<LevelController>(l => l.levelSetups = [new LevelSetup { spawnsSetups = [new EnemyTier(1) { quantityToSpawn = 1_000_000, whereToSpawn = [Side.Up] }] }]);
            var hud = new GameObject("HUD");
            hud.AddComponent<Canvas>();
            var timer = new GameObject("Timer", hud.transform);
            timer.AddComponent<RectTransform>();
            var timerText = timer.AddComponent<Text>();
            hud.AddComponent<CanvasManager>(c => c.timerTxt = timerText);
            new GameObject("GameManager").AddComponent<GameManager>(g => g.waitUntilLevelFail = 1e9f);
            // Every hit and defeat is heard.
            AudioTemplates.BuildAudio();
            spawner = new GameObject("EnemySpawn").AddComponent<EnemySpawn>(s => s.spawnTime = 1e9f);
            manager = new GameObject("ProjectileManager").AddComponent<ProjectileManager>(p => p.projectileTemplate = EnemyTemplates.Projectile(data));

            var tiles = count / 2;
            for (var i = 0; i < tiles; i++)
            {
                var tile = new GameObject("Tile") { tag = EnemyTileDetection.TileTag, layer = TileLayer };
                tile.transform.position = new Vector3((i - (tiles / 2)) * 1.5f, 0f, 0f);
                tile.AddComponent<BoxCollider>(c => c.size = new Vector3(1.5f, 1f, 1.5f));
                tile.AddComponent<Tile>(t => t.lives = int.MaxValue / 2);
            }
        });

        GameObject template = null!;
        host.Build(() =>
        {
            var burst = EnemyTemplates.Burst("Burst", 4, 0.2f, 2f, 0.3f, Color.white);
            template = EnemyTemplates.Enemy(data, 1 << TileLayer, burst, burst, burst, burst);
        });

        var random = new Random(7);
        host.Build(() =>
        {
            for (var i = 0; i < count; i++)
            {
                var attacking = i % 2 == 0;
                // The row grows with the count, so the crowd at each tile stays the same.
                var x = (random.NextSingle() - 0.5f) * 0.98f * (count / 2) * 1.5f;
                var at = attacking ? new Vector3(x, 0f, 1.3f) : new Vector3(x, 0f, 45f + (30f * random.NextSingle()));
                var enemy = GameObject.Instantiate(template, at, Quaternion.Identity).GetComponent<Enemy>()!;
                var tier = new EnemyTier(1 + (i % 40)) { quantityToSpawn = 1 };
                enemy.SetupTypes(tier);
                enemy.enemyLife!.SetupLife(tier, false, tier.life, false);
                enemy.enemyMovement!.MoveToDirection(-Vector3.UnitZ, Side.Up);
                spawner.currentEnemys.Add(enemy);
            }
        });

        var frame = 0;
        var releasedBefore = 0;
        void Step()
        {
            // A volley of 16 straight up every half second: they fly their 3 s without touching anyone.
            if (frame % 30 == 0)
                manager.InstantiateProjectiles(16f, new Vector3(0f, 2f, -5f), Vector3.UnitY, 1f, 16f);
            frame++;
            host.Step();
        }

        for (var i = 0; i < Warmup; i++)
            Step();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // The time per frame is the mean of the fastest block of frames: each block spans whole volley
        // cycles, and the fastest is the one the machine's other work disturbed least.
        var clock = new Stopwatch();
        var best = double.MaxValue;
        var all = 0.0;
        long total = 0;
        long quietBytes = 0;
        var quietFrames = 0;
        var inFlight = 0;
        for (var i = 0; i < Frames; i++)
        {
            releasedBefore = manager.released;
            var before = GC.GetAllocatedBytesForCurrentThread();
            clock.Start();
            Step();
            clock.Stop();
            if ((i + 1) % BlockFrames == 0)
            {
                best = Math.Min(best, clock.Elapsed.TotalMilliseconds / BlockFrames);
                all += clock.Elapsed.TotalMilliseconds;
                clock.Reset();
            }
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += bytes;
            if (manager.released == releasedBefore)
            {
                quietBytes += bytes;
                quietFrames++;
            }

            if (i == Frames / 2)
                inFlight = GameObject.FindObjectsOfType<Projectile>().Count;
        }

        var attackers = 0;
        foreach (var enemy in spawner.currentEnemys)
        {
            if (enemy.enemyDamage!.isAttacking)
                attackers++;
        }

        if (!quiet)
            Console.WriteLine($"  {count} enemies: {attackers} attacking at the end, {spawner.currentEnemys.Count} alive, {manager.released} projectiles released");
        return (best, all / Frames, (double)total / Frames, quietFrames == 0 ? 0 : (double)quietBytes / quietFrames, inFlight);
    }
}
