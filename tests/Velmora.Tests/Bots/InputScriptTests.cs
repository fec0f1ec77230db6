/*
 * Replays a recorded pointer script against the real scene, without the bot, and checks that it
 * kills at least one enemy. The script is found on disk, parsed into one action per frame and
 * queued as scripted input before the host takes its first step. The fixed seed and the 540 by 960
 * size belong to the script, whose frames and pixels only fit that run.
 */
using System.Globalization;
using System.Numerics;
using Velmora.Enemies;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Scene;
using Velmora.Tests.Core;

namespace Velmora.Tests.Bots;

[Collection("App")]
public sealed class InputScriptTests
{
    /// <summary>
    /// Climbs from the test's output folder until the script's path exists below a parent, so the
    /// depth of the build folder does not matter.
    /// </summary>
    private static string ScriptPath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tests", "Velmora.Tests", "Bots", "Scripts", "first-kill.input");
            if (File.Exists(candidate))
                return candidate;
        }

        throw new FileNotFoundException("first-kill.input not found above the test folder.");
    }

    [Fact]
    public void TheCommittedFirstKillScriptKillsAnEnemyWithTheBotOff()
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost(540, 960, seed: 3, dataFolder: folder.Path);
        VelmoraScene.Register(host.App, GameScene.Data);
        VelmoraScene.Load(host.App);

        // The script counts frames from 1 and pixels from the top-left, like the window.
        var actions = new SortedDictionary<int, (string kind, Vector2 at)>();
        // Ends up as the frame of the final line read, so the script must list its frames in
        // rising order.
        var last = 0;
        foreach (var raw in File.ReadAllLines(ScriptPath()))
        {
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0)
                continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var frame = int.Parse(parts[0], CultureInfo.InvariantCulture);
            // Input y runs up, so 200 from the top becomes 960 - 200 = 760. Releases need both
            // coordinates too, since they are parsed for every kind.
            var at = new Vector2(float.Parse(parts[2], CultureInfo.InvariantCulture), 960f - float.Parse(parts[3], CultureInfo.InvariantCulture));
            actions[frame] = (parts[1], at);
            last = frame;
        }

        var pointer = new ScriptedInput();
        host.Input = pointer;
        for (var frame = 1; frame <= last; frame++)
        {
            if (!actions.TryGetValue(frame, out var action))
                pointer.Idle(1);
            else if (action.kind == "press")
                pointer.Press(action.at);
            else if (action.kind == "move")
                pointer.MoveTo(action.at);
            else
                pointer.Release();
        }

        host.Step(last + 15);

        Assert.True(EnemySpawn.Instance!.enemysKilled >= 1, "the scripted chain killed nobody");
    }
}
