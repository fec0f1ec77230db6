using System.Diagnostics;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Cameras;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;

namespace Velmora.Bench;

/// <summary>
/// Physics cost: 36 static tiles on a 6 × 6 board plus 1,000 and then 4,000 boxes on a random walk
/// (a third of them triggers, half of them turned), at the same density both times so the count of
/// true contacts per box stays alike. Measures the physics step alone (moves are made between
/// steps, outside the timing, though the step pays for the moved transforms' matrices), the bytes
/// allocated per steady-state step, and pointer rays from a camera over the board against the tile
/// layer, cast over the tiles alone and again with the 1,000 boxes present.
/// </summary>
public static class PhysicsBench
{
    private const int TileLayer = 8;
    private const int BoxLayer = 9;

    private sealed class EnterCounter : Behaviour
    {
        public int enters;

        protected internal override void OnTriggerEnter(Collider other) => enters++;

        protected internal override void OnCollisionEnter(Collider other) => enters++;
    }

    private sealed class Walker
    {
        public Transform transform = null!;
        public Vector3 velocity;
    }

    private readonly record struct StepFigures(double StepUs, double AllocBytesPerStep, double ContactsPerStep, double EntersPerStep, double RayNs, int RayHits);

    public static void Run(string[] args)
    {
        var steps = 2000;
        foreach (var a in args)
        {
            if (a.StartsWith("--steps=", StringComparison.Ordinal) && int.TryParse(a.AsSpan(8), out var s) && s > 0)
                steps = s;
        }

        var small = Measure(1000, steps, measureRays: true);
        var big = Measure(4000, Math.Max(steps / 4, 50), measureRays: false);
        var tilesOnly = Measure(0, 50, measureRays: true);
        var ratio = big.StepUs / small.StepUs;

        Console.WriteLine($"1000 boxes: {BenchUtil.F(small.StepUs, 1)} us/step, {BenchUtil.F(small.ContactsPerStep, 0)} contacts, {BenchUtil.F(small.EntersPerStep, 1)} enters/step, {BenchUtil.F(small.AllocBytesPerStep, 1)} B/step");
        Console.WriteLine($"4000 boxes: {BenchUtil.F(big.StepUs, 1)} us/step, {BenchUtil.F(big.ContactsPerStep, 0)} contacts, {BenchUtil.F(big.EntersPerStep, 1)} enters/step, {BenchUtil.F(big.AllocBytesPerStep, 1)} B/step");
        Console.WriteLine($"pointer ray on the tile layer: {BenchUtil.F(small.RayNs, 0)} ns with 1000 boxes present, {BenchUtil.F(tilesOnly.RayNs, 0)} ns with the tiles alone ({small.RayHits} of 1024 rays hit a tile)");
        Console.WriteLine($"targets: step_1000 <= 1000 us, ratio <= 5, ray <= 2000 ns, 0 B/step");
        var alloc = Math.Max(small.AllocBytesPerStep, big.AllocBytesPerStep);
        // ray_ns is the cast against the 36 tiles alone; ray_1000_ns the same cast with the 1,000 boxes on other layers present.
        Console.WriteLine($"physics: step_1000_us={BenchUtil.F(small.StepUs, 1)} step_4000_us={BenchUtil.F(big.StepUs, 1)} ratio={BenchUtil.F(ratio, 2)} ray_ns={BenchUtil.F(tilesOnly.RayNs, 0)} ray_1000_ns={BenchUtil.F(small.RayNs, 0)} alloc_bytes_per_step={BenchUtil.F(alloc, 0)}");
    }

    private static StepFigures Measure(int boxCount, int steps, bool measureRays)
    {
        using var host = new HeadlessHost(540, 960);
        var app = host.App;
        var random = new GameRandom(2024);
        LayerMask.SetLayerName(TileLayer, "Tile");
        LayerMask.SetLayerName(BoxLayer, "Enemy");

        // The board: 6 × 6 tiles of 1 × 0.2 × 1 on a 1.2 pitch around the origin.
        for (var row = 0; row < 6; row++)
        {
            for (var col = 0; col < 6; col++)
            {
                var tile = new GameObject($"tile{row}{col}") { layer = TileLayer };
                tile.transform.position = new Vector3((col - 2.5f) * 1.2f, 0, (row - 2.5f) * 1.2f);
                tile.AddComponent<BoxCollider>(c => c.size = new Vector3(1, 0.2f, 1));
            }
        }

        // About one box per 2.5 square units, so the count of contacts grows with the count of boxes.
        var half = MathF.Sqrt(boxCount * 2.5f) / 2f;
        var walkers = new Walker[boxCount];
        for (var i = 0; i < boxCount; i++)
        {
            var go = new GameObject($"box{i}") { layer = BoxLayer };
            go.transform.position = new Vector3(random.Range(-half, half), random.Range(0f, 1f), random.Range(-half, half));
            if (i % 2 == 1)
                go.transform.eulerAngles = new Vector3(0, random.Range(0f, 360f), 0);
            var side = random.Range(0.3f, 0.8f);
            var trigger = i % 3 == 0;
            go.AddComponent<BoxCollider>(c =>
            {
                c.size = new Vector3(side, side, side);
                c.isTrigger = trigger;
            });
            go.AddComponent<EnterCounter>();
            walkers[i] = new Walker { transform = go.transform, velocity = random.OnUnitSphere * 0.5f };
        }

        host.Step();
        var physics = app.Physics;
        const float dt = 0.02f;
        // Warm up for a while, not for a count of steps: the JIT's optimised tier arrives after some time.
        var warmUntil = Stopwatch.GetTimestamp() + Stopwatch.Frequency;
        for (var i = 0; i < 200 || Stopwatch.GetTimestamp() < warmUntil; i++)
        {
            Walk(walkers, random, half, dt);
            physics.Step(dt);
        }

        long ticks = 0, bytes = 0, contacts = 0;
        var enters0 = CountEnters(walkers);
        for (var i = 0; i < steps; i++)
        {
            Walk(walkers, random, half, dt);
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            physics.Step(dt);
            var t1 = Stopwatch.GetTimestamp();
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            ticks += t1 - t0;
            contacts += physics.ContactCount;
        }

        var enters = CountEnters(walkers) - enters0;
        double rayNs = 0;
        var rayHits = 0;
        if (measureRays)
            (rayNs, rayHits) = MeasureRays(random);
        return new StepFigures(
            ticks * 1e6 / Stopwatch.Frequency / steps,
            (double)bytes / steps,
            (double)contacts / steps,
            (double)enters / steps,
            rayNs,
            rayHits);
    }

    private static (double ns, int hits) MeasureRays(GameRandom random)
    {
        // A camera above and behind the board, like the game's, and pointer positions over the board.
        var cameraObject = new GameObject("camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = new Vector3(0, 9, -6);
        cameraObject.transform.eulerAngles = new Vector3(55, 0, 0);
        var camera = cameraObject.AddComponent<Camera>();
        var rays = new Ray[1024];
        for (var i = 0; i < rays.Length; i++)
            rays[i] = camera.ScreenPointToRay(new Vector2(random.Range(0f, camera.pixelWidth), random.Range(camera.pixelHeight * 0.2f, camera.pixelHeight * 0.8f)));

        var mask = LayerMask.GetMask("Tile");
        var hits = 0;
        for (var i = 0; i < rays.Length; i++)
        {
            if (Physics.Raycast(rays[i], out _, 100f, mask))
                hits++;
        }

        const int casts = 200_000;
        var t0 = Stopwatch.GetTimestamp();
        var sink = 0f;
        for (var i = 0; i < casts; i++)
        {
            if (Physics.Raycast(rays[i & 1023], out var hit, 100f, mask))
                sink += hit.distance;
        }

        var t1 = Stopwatch.GetTimestamp();
        GC.KeepAlive(sink);
        return ((t1 - t0) * 1e9 / Stopwatch.Frequency / casts, hits);
    }

    private static void Walk(Walker[] walkers, GameRandom random, float half, float dt)
    {
        for (var i = 0; i < walkers.Length; i++)
        {
            var w = walkers[i];
            var v = w.velocity + (new Vector3(random.Range(-1f, 1f), random.Range(-0.2f, 0.2f), random.Range(-1f, 1f)) * 0.3f);
            if (v.LengthSquared() > 4f)
                v = Vector3.Normalize(v) * 2f;
            var p = w.transform.position + (v * dt);
            if (p.X < -half || p.X > half)
                v.X = -v.X;
            if (p.Z < -half || p.Z > half)
                v.Z = -v.Z;
            if (p.Y < 0 || p.Y > 1)
                v.Y = -v.Y;
            w.velocity = v;
            w.transform.position = Vector3.Clamp(p, new Vector3(-half, 0, -half), new Vector3(half, 1, half));
        }
    }

    private static long CountEnters(Walker[] walkers)
    {
        long n = 0;
        foreach (var w in walkers)
            n += w.transform.gameObject.GetComponent<EnterCounter>()!.enters;
        return n;
    }
}
