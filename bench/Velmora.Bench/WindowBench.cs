/*
 * Measures what a frame of the game costs with a chosen number of enemies alive, by running the
 * game in a real window on a hand-driven clock. Run sets up the window and scene, plays two
 * unmeasured warm-up stretches, times the requested frames, then times 60 more without drawing and
 * prints the results. KeepLevelRunning, TopUp and Stats reach the running game through static
 * instances, so they are called only once the scene is loaded and playing. TopUp comes before each
 * measured frame to hold the enemy count, and its cost stays outside the timing.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Velmora.Bots;
using Velmora.Core;
using Velmora.Data;
using Velmora.Desktop;
using Velmora.Desktop.Rendering;
using Velmora.Enemies;
using Velmora.Engine;
using Velmora.Scene;

namespace Velmora.Bench;

/// <summary>
/// The real game in the real window: the desktop host's window (540 × 960, its flags), renderer
/// and scene, the built-in player shooting, and the field topped up to N live enemies through the
/// spawner's restore path. Each frame's work (input, update, draw, present) is timed with no frame cap,
/// on the fixed 1/60 s step, so runs compare. Usage: window [N] [--frames F] [--size WxH] [--screenshot PATH]
/// (a landscape size draws the world across the whole window beside the portrait column).
/// Run it under a display, e.g. xvfb-run.
/// </summary>
public static class WindowBench
{
    /// <summary>
    /// Game time added per frame however long the frame really took: 400 frames are about 6.7
    /// seconds of play on a fast or slow machine.
    /// </summary>
    private const double Step = 1.0 / 60.0;

    public static void Run(string[] args)
    {
        int n = 200, frames = 400;
        string? screenshot = null;
        var size = WindowSize.Default;
        for (int i = 0; i < args.Length; i++)
        {
            // An option given last, without its value, fails this test and reaches the final
            // branch, where int.Parse throws a FormatException.
            if (args[i] == "--frames" && i + 1 < args.Length)
                frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--size" && i + 1 < args.Length)
                size = CommandLine.TryParseSize(args[++i], out var asked, out var problem) ? asked : throw new ArgumentException(problem);
            else if (args[i] == "--screenshot" && i + 1 < args.Length)
                screenshot = Path.GetFullPath(args[++i]);
            else
                n = int.Parse(args[i], CultureInfo.InvariantCulture);
        }

        // The process id in the name keeps benchmarks running side by side out of each other's
        // data.
        var dataDir = Path.Combine(Path.GetTempPath(), $"velmora-window-bench-{Environment.ProcessId}");
        Directory.CreateDirectory(dataDir);
        var options = new DesktopOptions { DataDir = dataDir, Size = size, Frames = frames, Seed = 1, FixedStep = true, Autoplay = true };
        var area = GameViewport.Fit(size.Width, size.Height);
        var clock = new ManualClockSource();
        using var app = new Application(new ApplicationOptions
        {
            Clock = clock,
            Input = new DesktopInput(),
            Seed = 1,
            DataFolder = dataDir,
            ScreenWidth = area.Width,
            ScreenHeight = area.Height,
        });
        VelmoraScene.Register(app, DataLoader.FromDefaultFolder());

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Declared outside the try so that the later finally can dispose it; a failed opening
        // returns before that block is entered.
        DesktopWindow window;
        try
        {
            window = DesktopWindow.Open(options);
        }
        catch (BadInputException e)
        {
            Console.WriteLine($"window: {e.Message} (run it under xvfb-run)");
            return;
        }
        try
        {
            // These two are disposed when the try block ends, before the finally closes the window
            // they draw into.
            using var resources = new RenderResources();
            using var renderer = resources.CreateRenderer();
            // Zero turns off raylib's frame cap; with a cap the times would include waiting.
            Raylib.SetTargetFPS(0);
            app.ScreenSize = new Vector2(window.Viewport.Width, window.Viewport.Height);
            VelmoraScene.Load(app);
            Autoplay.Attach(app);
            // Frames are shown as the desktop host shows them (late on a software driver).
            var presenter = FramePresenter.ForDriver();
            Action draw = () => renderer.Draw(window.Viewport);
            // Drawing goes through the presenter, so app.Frame both updates the game and hands
            // over the draw call.
            app.Render = () => presenter.Draw(draw);

            var watch = new Stopwatch();
            // Times one complete frame in milliseconds. The clock must advance before app.Frame,
            // which otherwise would see no time pass. With shot set, the picture is written before
            // EndFrame, which is then told to show the frame at once.
            double Frame(bool shot = false)
            {
                watch.Restart();
                presenter.BeginFrame();
                window.BeginFrame();
                clock.Advance(Step);
                app.Frame();
                if (shot)
                    DesktopWindow.WriteScreenshot(screenshot!);
                presenter.EndFrame(showNow: shot);
                return watch.Elapsed.TotalMilliseconds;
            }

            // Without drawing: the update, reading input and showing the unchanged window.
            double Bare()
            {
                watch.Restart();
                window.BeginFrame();
                clock.Advance(Step);
                // The presenter is bypassed here, so the raylib pair is called directly;
                // EndDrawing swaps the buffers and polls input.
                Raylib.BeginDrawing();
                app.Frame();
                Raylib.EndDrawing();
                return watch.Elapsed.TotalMilliseconds;
            }

            // The bot taps PLAY and the camera swings to the play view.
            for (int i = 0; i < 90; i++)
                Frame();
            // Waits until the first 90 frames, 1.5 seconds of game time, have brought the level
            // up, because it changes the setup of the current level.
            KeepLevelRunning();
            // A fixed seed gives the same sequence of random positions and lives from run to run.
            var random = new Random(11);
            TopUp(n, random);
            // Two more seconds of game time with the full crowd, left out of the results so that
            // measuring starts from a busy field.
            for (int i = 0; i < 120; i++)
            {
                TopUp(n, random);
                Frame();
            }

            // Counts so far, subtracted after the measured frames so that warm-up paints are not
            // reported. Without a still layer both stay 0.
            int paintsBefore = renderer.StillLayer?.Paints ?? 0, partsBefore = renderer.StillLayer?.PartPaints ?? 0;
            var times = new double[frames];
            int live = 0;
            double updateMs = 0;
            for (int i = 0; i < frames; i++)
            {
                // Refills before Frame restarts the stopwatch, so spawning replacements is not
                // part of the measured time.
                TopUp(n, random);
                // Sums the count of each frame; dividing by the number of frames later gives the
                // average.
                live += EnemySpawn.Instance!.currentEnemys.Count;
                times[i] = Frame(screenshot is not null && i == frames - 1);
            }
            // Setting the variable to any non-empty value turns the extra lines on. They are
            // gathered here, while the state of the last drawn frame is still in place.
            if (Environment.GetEnvironmentVariable("WINDOW_STATS") is not null)
                Stats();
            int meshesDrawn = renderer.MeshesDrawn, drawCalls = renderer.MeshDrawCalls;
            int paints = (renderer.StillLayer?.Paints ?? 0) - paintsBefore, parts = (renderer.StillLayer?.PartPaints ?? 0) - partsBefore;
            // The same frames without drawing give the update's share.
            presenter.EndFrame(showNow: true);
            // With no render callback app.Frame only updates. The presenter was told to show its
            // frame just before, since Bare does not use it.
            app.Render = null;
            for (int i = 0; i < 60; i++)
            {
                TopUp(n, random);
                updateMs += Bare();
            }

            // Sorting in place lets the percentiles be read by index; the order of the frames is
            // lost from here on.
            Array.Sort(times);
            double mean = times.Average();
            // For 400 frames these are the sorted entries 200 and 380; for a single frame both are
            // entry 0.
            double p50 = times[frames / 2], p95 = times[Math.Min(frames - 1, frames * 95 / 100)];
            Console.WriteLine($"window: {frames} frames in a {window.Viewport.WindowWidth}x{window.Viewport.WindowHeight} window (game area {window.Viewport.Width}x{window.Viewport.Height}), {live / (double)frames:F1} live enemies on average, {meshesDrawn} meshes in {drawCalls} mesh draw calls");
            Console.WriteLine($"window: frame mean {BenchUtil.F(mean)} ms, median {BenchUtil.F(p50)} ms, 95th percentile {BenchUtil.F(p95)} ms; update and present without drawing {BenchUtil.F(updateMs / 60)} ms; {BenchUtil.Load()}, driver {SoftwareRaster.RendererName()}");
            Console.WriteLine(renderer.StillLayer is { Usable: true }
                ? $"window: still scenery painted into its cached layer {paints} times in {frames} frames ({parts} of them a changed part only)"
                : "window: no cached still layer (not a software driver, or it cannot copy depth into the window)");
            if (screenshot is not null)
                Console.WriteLine($"window: screenshot {screenshot}");
            // A single line of key=value pairs, with the rate derived from the mean: 8 ms per
            // frame gives 125 fps.
            Console.WriteLine($"window: enemies={n} frame_ms={BenchUtil.F(mean)} fps={BenchUtil.F(1000 / mean, 1)} draw_calls={drawCalls}");
        }
        finally
        {
            window.Dispose();
            // A data folder that cannot be removed because of an IOException must not turn a
            // finished benchmark into a failure.
            try
            {
                Directory.Delete(dataDir, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// Prints what is visible in the scene, by kind, to explain a frame time. It only reads the
    /// registry of renderers and the UI, and skips whatever is not visible or not active.
    /// </summary>
    private static void Stats()
    {
        var r = Engine.Rendering.RenderRegistry.Current;
        int visible = 0, translucent = 0, shadows = 0;
        var kinds = new Dictionary<string, int>();
        foreach (var m in r.MeshRenderers)
        {
            if (!m.isVisible) continue;
            visible++;
            // An alpha just under 1, such as 0.9995, still counts as opaque.
            if (m.sharedMaterial.color.a < 0.999f) translucent++;
            if (m.castShadow) shadows++;
            // Groups meshes by primitive and number of sides, so the output shows how many share a
            // shape.
            var k = m.mesh.primitive + "/" + m.mesh.sides;
            kinds[k] = kinds.GetValueOrDefault(k) + 1;
        }
        int systems = 0, meshParticles = 0, billboards = 0;
        foreach (var p in r.ParticleSystems)
        {
            if (!p.isVisible) continue;
            systems++;
            // Both sums count particles, not systems, so one large system can outweigh many small
            // ones.
            if (p.renderMode == Engine.Rendering.ParticleRenderMode.Mesh) meshParticles += p.particleCount; else billboards += p.particleCount;
        }
        int trails = 0, trailPoints = 0;
        foreach (var t in r.TrailRenderers) { if (!t.isVisible) continue; trails++; trailPoints += t.pointCount; }
        int labels = 0;
        foreach (var l in r.TextLabels) if (l.isVisible) labels++;
        int sprites = 0;
        foreach (var s in r.SpriteRenderers) if (s.isVisible) sprites++;
        var g = new List<Engine.UI.Graphic>();
        // DrawOrder fills the list; inactive graphics are filtered out only when the count is
        // printed.
        Application.RequireCurrent().Ui.DrawOrder(g);
        Console.WriteLine($"stats: meshes {visible} (translucent {translucent}, shadows {shadows}) kinds {string.Join(' ', kinds.Select(kv => kv.Key + ":" + kv.Value))}");
        Console.WriteLine($"stats: particle systems {systems}, mesh particles {meshParticles}, billboards {billboards}, trails {trails} ({trailPoints} points), labels {labels}, sprites {sprites}, ui graphics {g.Count(x => x.isActiveAndEnabled)}");
    }

    /// <summary>No quota, no failure: the level goes on however many enemies die or reach the board.</summary>
    private static void KeepLevelRunning()
    {
        // Raises the quota in every tier, since one left at its normal size could still run out.
        foreach (var tier in LevelController.Instance!.currentSetup.spawnsSetups)
            tier.quantityToSpawn = 1_000_000;
        GameManager.Instance!.waitUntilLevelFail = 1e9f;
    }

    /// <summary>New enemies over the upper field, walking to the board, with lives across the bands.</summary>
    private static void TopUp(int n, Random random)
    {
        var spawner = EnemySpawn.Instance!;
        var tier = LevelController.Instance!.currentSetup.spawnsSetups[0];
        var app = Application.RequireCurrent();
        // With n at 200 and 188 alive, 12 are spawned; at or above n nothing happens, and surplus
        // enemies are left alone.
        int missing = n - spawner.currentEnemys.Count;
        if (missing <= 0)
            return;
        // Groups the spawns into one world batch; the finally closes it even if a spawn throws, so
        // the world is not left in batch mode.
        app.World.BeginBatch();
        try
        {
            for (int i = 0; i < missing; i++)
            {
                // x falls between -4.5 and 4.5 and z between 4 and 16: random values 0.25 and 0.5
                // give x -2.25 and z 10.
                var at = new Vector3((random.NextSingle() - 0.5f) * 9f, 0f, 4f + (random.NextSingle() * 12f));
                // The upper bound of Next is exclusive, so lives run from 2 to 61.
                int life = 2 + random.Next(60);
                spawner.SpawnCustomEnemy(at, life, tier.life, Engine.Color.white, -Vector3.UnitZ, false, false, false);
            }
        }
        finally
        {
            app.World.EndBatch();
        }
    }
}
