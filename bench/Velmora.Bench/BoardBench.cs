using System.Diagnostics;
using System.Numerics;
using Velmora.Board;
using Velmora.Core;
using Velmora.Data;
using Velmora.Engine.Cameras;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Scene;

namespace Velmora.Bench;

/// <summary>
/// The board under a scripted pointer that drags chains without pause for 10,000 frames on
/// the real scene (all 36 tiles shown, one shape, so every drag is a chain): press, four links
/// down a column, a hold over the newest link, release, the firing and the refill, then the
/// next column. Reports the time of a frame and the bytes allocated per frame, split into
/// frames that hold a chain without changing it (the selection path), frames that add a link,
/// and all frames.
/// </summary>
public static class BoardBench
{
    public static void Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 10_000;
        var pointer = new ScriptedInput();
        using var host = new HeadlessHost(input: pointer);
        VelmoraScene.Register(host.App, DataLoader.FromDefaultFolder());
        VelmoraScene.Load(host.App);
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

        long idleBytes = 0;
        var idleFrames = 0;
        long holdBytes = 0, linkBytes = 0, allBytes = 0;
        int holdFrames = 0, linkFrames = 0, chains = 0;
        double holdMs = 0, allMs = 0;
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
            pointer.Idle(45);
        }

        QueueChain(0);
        while (!pointer.IsIdle)
            host.Step();
        host.RunSeconds(0.5);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        for (var frame = 0; frame < frames; frame++)
        {
            if (pointer.IsIdle)
            {
                column++;
                QueueChain(column % 6);
                chains++;
            }

            var linksBefore = selector.selectedPieces_List.Count;
            var heldBefore = Velmora.Engine.Input.Input.GetMouseButton(0);
            var alloc0 = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            host.Step();
            clock.Stop();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - alloc0;
            var ms = clock.Elapsed.TotalMilliseconds;
            allBytes += bytes;
            allMs += ms;
            var linksAfter = selector.selectedPieces_List.Count;
            var held = Velmora.Engine.Input.Input.GetMouseButton(0);
            if (held && heldBefore && linksAfter == linksBefore && linksAfter > 0)
            {
                holdFrames++;
                holdBytes += bytes;
                holdMs += ms;
            }
            else if (!held && !heldBefore && !selector.animatingSelectedTiles && linksAfter == 0)
            {
                idleFrames++;
                idleBytes += bytes;
            }
            else if (held && linksAfter != linksBefore)
            {
                linkFrames++;
                linkBytes += bytes;
            }
        }

        double Per(long total, int count) => count == 0 ? 0 : (double)total / count;
        Console.WriteLine($"board: {frames} frames, {chains} chains of four dragged, fired and refilled");
        Console.WriteLine($"  selection hold frames: {holdFrames}, {BenchUtil.F(holdMs / Math.Max(holdFrames, 1), 4)} ms, {BenchUtil.F(Per(holdBytes, holdFrames), 1)} bytes per frame");
        Console.WriteLine($"  link frames:           {linkFrames}, {BenchUtil.F(Per(linkBytes, linkFrames), 1)} bytes per frame (pulse tweens)");
        Console.WriteLine($"  idle frames:           {idleFrames}, {BenchUtil.F(Per(idleBytes, idleFrames), 1)} bytes per frame (nothing held, board settled or refilling)");
        Console.WriteLine($"  all frames:            {BenchUtil.F(allMs / frames, 4)} ms, {BenchUtil.F(Per(allBytes, frames), 1)} bytes per frame (firing and refill included)");
        Console.WriteLine($"board: frame_ms={BenchUtil.F(allMs / frames, 4)} alloc_bytes={BenchUtil.F(Per(holdBytes, holdFrames), 1)} select_ms={BenchUtil.F(holdMs / Math.Max(holdFrames, 1), 4)} link_alloc_bytes={BenchUtil.F(Per(linkBytes, linkFrames), 1)} all_alloc_bytes={BenchUtil.F(Per(allBytes, frames), 1)}");
    }
}
