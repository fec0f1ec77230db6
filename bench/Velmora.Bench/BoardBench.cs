using System.Diagnostics;
using System.Numerics;
using Velmora.Board;
using Velmora.Core;
using Velmora.Data;
using Velmora.Engine;
using Velmora.Engine.Cameras;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Hud;
using Velmora.Scene;
using Velmora.Scene.Steps;
using Velmora.Scene.Templates;

namespace Velmora.Bench;

/// <summary>
/// The board under a scripted pointer that drags chains without pause for 10,000 frames on
/// the real scene (all 36 tiles shown, one shape, so every drag is a chain): press, four links
/// down a column, a hold over the newest link, release, the firing and the refill, then the
/// next column. Leads with the bytes allocated by every frame, then splits them by kind of
/// frame (refill, link, hold, the save owner's periodic check), and ends with the chain
/// selector's own share of a hold frame, named as such.
/// </summary>
public static class BoardBench
{
    /// <summary>
    /// The board's part of the game scene, built by the same steps: the main camera in its home
    /// pose, the shared curves, the services the board calls on every link (sound, vibration,
    /// the pointer-over-UI check), the board, then the save owner that loads the level. Without
    /// the HUD and the other subsystems the figures are the board's own.
    /// </summary>
    private static void BuildBoardOnly(SceneContext scene)
    {
        var cameraGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraGo.transform.position = new Vector3(0f, 14f, -11f);
        cameraGo.transform.rotation = MathEx.Euler(52f, 0f, 0f);
        cameraGo.AddComponent<Camera>(c => c.fieldOfView = 60f);
        var curves = scene.Data.Get(AnimationCurvesFile.Instance);
        new GameObject("AnimationCurves").AddComponent<AnimationCurves>(c => c.Apply(curves));
        AudioTemplates.BuildAudio();
        new GameObject("Haptics").AddComponent<Haptics>();
        new GameObject("UIChecker").AddComponent<UIChecker>();
        BoardStep.Build(scene);
        SaveOwnerStep.Build(scene);
    }

    private static bool BoardFull(GridCreator creator)
    {
        foreach (var tile in creator.tileList)
        {
            if (!tile.avoidThisTile && tile.tilePiece == null)
                return false;
        }

        return true;
    }

    public static void Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 10_000;
        var pointer = new ScriptedInput();
        using var host = new HeadlessHost(input: pointer);
        var data = DataLoader.FromDefaultFolder();
        if (args.Contains("--scene"))
        {
            VelmoraScene.Register(host.App, data);
            VelmoraScene.Load(host.App);
        }
        else
        {
            host.LoadScene("Board", scene => BuildBoardOnly(new SceneContext(scene, data)));
        }

        var levels = LevelController.Instance!;
        var selector = TileSelector.Instance!;
        var creator = GridManager.Instance!.gridCreator!;
        const int squareLevel = 3;
        levels.levelSetups[squareLevel].pieceTypes = [PieceType.Square];
        levels.currentLevel = squareLevel;
        levels.buildingLevelAnimation = true;
        levels.LoadLevel(squareLevel);
        host.StepUntil(() => !levels.buildingLevelAnimation);
        host.RunSeconds(1.0);

        var camera = Camera.main!;
        Vector2 At(int a, int b)
        {
            var p = camera.WorldToScreenPoint(creator.Tiles[a, b].transform.position);
            return new Vector2(p.X, p.Y);
        }

        // Every frame falls in one kind: a frame of the save owner's 30 s check (it writes the
        // record out into a kept buffer to compare it), a frame that adds a link (the press included), a frame
        // that holds the chain unchanged, or any other (release, the firing, the refill).
        var save = new Kind();
        var saveUnchanged = new Kind();
        var link = new Kind();
        var hold = new Kind();
        var refill = new Kind();
        var every = new Kind();
        var chains = 0;
        var column = 0;
        var clock = new Stopwatch();

        // Warm-up: one chain so every path has been run once.
        void QueueChain(int a)
        {
            var b0 = (column / 6) % 3;
            pointer.Press(At(a, b0));
            for (var k = 1; k < 4; k++)
            {
                for (var f = 0; f < 4; f++)
                    pointer.MoveTo(At(a, b0 + k));
            }

            pointer.Idle(20);
            pointer.Release();
        }

        QueueChain(0);
        while (!pointer.IsIdle || selector.animatingSelectedTiles || !BoardFull(creator))
            host.Step();
        selector.StopAllRoutines();

        // The save owner's check once each way too (a write of the changed record, then a check
        // that finds it unchanged): the first of each in a run builds the serializer's tables,
        // about half a megabyte once. The measured frames still hold the checks of its own clock.
        var saveOwner = DataManager.Instance;
        saveOwner?.SaveIfChanged();
        saveOwner?.SaveIfChanged();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // The scene with nothing touched: what a frame costs without the board doing anything.
        var settled0 = GC.GetAllocatedBytesForCurrentThread();
        host.Step(600);
        var settledBytes = (GC.GetAllocatedBytesForCurrentThread() - settled0) / 600.0;

        using var ticks = args.Contains("--ticks") ? new AllocTicks() : null;
        ticks?.Start();
        for (var frame = 0; frame < frames; frame++)
        {
            if (pointer.IsIdle && !selector.animatingSelectedTiles && BoardFull(creator))
            {
                column++;
                QueueChain(column % 6);
                chains++;
            }

            var firingBefore = selector.animatingSelectedTiles;
            var linksBefore = selector.selectedPieces_List.Count;
            var heldBefore = Velmora.Engine.Input.Input.GetMouseButton(0);
            var saveCheck = Math.Floor(Time.unscaledTimeAsDouble / DataManager.AutoSaveSeconds);
            var login = DataManager.Instance?.Player_Data.lastLogin;
            var alloc0 = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            host.Step();
            clock.Stop();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - alloc0;
            var ms = clock.Elapsed.TotalMilliseconds;
            var linksAfter = selector.selectedPieces_List.Count;

            // With no enemy on the field a fired chain's magazine would wait for a target for
            // ever; once the chain has been fired and the refill handed over, drop it.
            if (firingBefore && !selector.animatingSelectedTiles && !args.Contains("--scene"))
                selector.StopAllRoutines();
            var held = Velmora.Engine.Input.Input.GetMouseButton(0);
            var kind = Math.Floor(Time.unscaledTimeAsDouble / DataManager.AutoSaveSeconds) != saveCheck ? save
                : held && linksAfter != linksBefore ? link
                : held && heldBefore && linksAfter > 0 ? hold
                : refill;
            kind.Add(bytes, ms);
            every.Add(bytes, ms);

            // A write stamps the record with a new login time; a check that found it unchanged does not.
            if (kind == save && ReferenceEquals(login, DataManager.Instance?.Player_Data.lastLogin))
                saveUnchanged.Add(bytes, ms);
        }

        ticks?.Stop();

        // A check that finds the record changed writes it (its text and the store; the headless
        // store here has no folder, so no file): the board changes nothing the record holds, so
        // this is measured once, warm, after the frames.
        var changedWrite = 0L;
        if (saveOwner != null)
        {
            saveOwner.Player_Data.prestigePointsInPreviousRun += 1f;
            var write0 = GC.GetAllocatedBytesForCurrentThread();
            saveOwner.SaveIfChanged();
            changedWrite = GC.GetAllocatedBytesForCurrentThread() - write0;
            saveOwner.Player_Data.prestigePointsInPreviousRun -= 1f;
            saveOwner.SaveIfChanged();
        }

        // The selection path alone: the same held chain with the selector running and stopped;
        // the difference is what the selector's own frame allocates.
        while (!pointer.IsIdle || selector.animatingSelectedTiles)
            host.Step();
        host.RunSeconds(1.0);
        pointer.Press(At(1, 0));
        pointer.MoveTo(At(1, 1));
        host.Step(2);
        double HeldFrames(bool running)
        {
            selector.enabled = running;
            host.Step(60);
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(600);
            return (GC.GetAllocatedBytesForCurrentThread() - before) / 600.0;
        }

        var withSelector = HeldFrames(true);
        var withoutSelector = HeldFrames(false);
        selector.enabled = true;
        var selectionBytes = Math.Max(0, withSelector - withoutSelector);

        Console.WriteLine($"board: {frames} frames, {chains} chains of four dragged, fired and refilled (the next drag starts when the board is full again)");
        Console.WriteLine($"  every frame:       {every}");
        Console.WriteLine($"  refill frames:     {refill} (release, the firing and the refill)");
        Console.WriteLine($"  link frames:       {link} (the press and each link added)");
        Console.WriteLine($"  hold frames:       {hold} (the chain held, unchanged)");
        Console.WriteLine($"  autosave frames:   {save} (the save owner's {DataManager.AutoSaveSeconds:F0} s check: the record written out into a kept buffer and compared, and stored when it changed)");
        Console.WriteLine($"    of which unchanged: {saveUnchanged} (checks that found the record as last stored and wrote nothing)");
        Console.WriteLine($"  changed write:     {changedWrite} bytes (one check that found the record changed and stored it, measured warm after the frames; the store is in memory here, so no file is written)");
        Console.WriteLine($"  settled scene:     {BenchUtil.F(settledBytes, 1)} bytes a frame (no pointer, no board activity)");
        Console.WriteLine($"  selector only:     {BenchUtil.F(selectionBytes, 1)} bytes a frame: the chain selector's own part of a hold frame ({BenchUtil.F(withSelector, 1)} with it running, {BenchUtil.F(withoutSelector, 1)} with it stopped, same held chain)");
        Console.WriteLine($"board: frame_alloc_bytes={BenchUtil.F(every.MeanBytes, 1)} refill_frame_alloc_bytes={BenchUtil.F(refill.MeanBytes, 1)} link_frame_alloc_bytes={BenchUtil.F(link.MeanBytes, 1)} hold_frame_alloc_bytes={BenchUtil.F(hold.MeanBytes, 1)} autosave_frame_alloc_bytes={BenchUtil.F(save.MeanBytes, 1)} autosave_unchanged_frame_alloc_bytes={BenchUtil.F(saveUnchanged.MeanBytes, 1)} autosave_changed_write_bytes={changedWrite} selector_only_alloc_bytes={BenchUtil.F(selectionBytes, 1)} frame_ms={BenchUtil.F(every.MeanMs, 4)} hold_frame_ms={BenchUtil.F(hold.MeanMs, 4)}");
        if (ticks != null)
        {
            Console.WriteLine("  allocation ticks over the measured frames, by type (one about every 100 KB):");
            ticks.Print(30);
        }
    }

    /// <summary>The frames of one kind: how many, their time and their bytes.</summary>
    private sealed class Kind
    {
        private long bytes;
        private long most;
        private double ms;

        public int Frames { get; private set; }

        public double MeanBytes => Frames == 0 ? 0 : (double)bytes / Frames;

        public double MeanMs => Frames == 0 ? 0 : ms / Frames;

        public void Add(long frameBytes, double frameMs)
        {
            Frames++;
            bytes += frameBytes;
            most = Math.Max(most, frameBytes);
            ms += frameMs;
        }

        public override string ToString() =>
            $"{Frames,5} frames, {BenchUtil.F(MeanBytes, 1)} bytes a frame (most {most}), {BenchUtil.F(MeanMs, 4)} ms";
    }
}
