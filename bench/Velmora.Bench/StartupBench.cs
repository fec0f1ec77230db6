using System.Diagnostics;
using System.Globalization;
using Velmora.Core;
using Velmora.Data;
using Velmora.Engine.Hosting;
using Velmora.Scene;

namespace Velmora.Bench;

/// <summary>
/// Start-up of the game. Headless (the default): from process start (runtime start and JIT
/// included) to the end of the first frame of the scene, with the data read from data/ and the
/// store opened in a fresh data folder, as on a first run; also the in-process share and a reload.
/// With <c>--window</c>: see <see cref="StartupWindowBench"/>.
/// </summary>
public static class StartupBench
{
    public static void Run(string[] args)
    {
        if (args.Contains("--bare-window"))
        {
            StartupWindowBench.BareWindow(args);
            return;
        }
        if (args.Contains("--window"))
        {
            StartupWindowBench.Run(args);
            return;
        }
        var processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        var inProcess = Stopwatch.StartNew();
        var dataFolder = Path.Combine(Path.GetTempPath(), "velmora-startup-" + Guid.NewGuid().ToString("N"));
        try
        {
            var data = DataLoader.FromDefaultFolder();
            using var host = new HeadlessHost(dataFolder: dataFolder);
            VelmoraScene.Register(host.App, data);
            var dataMs = inProcess.Elapsed.TotalMilliseconds;
            VelmoraScene.Load(host.App);
            var buildMs = inProcess.Elapsed.TotalMilliseconds - dataMs;
            host.Step();
            var firstFrameMs = (DateTime.UtcNow - processStart).TotalMilliseconds;
            var inProcessMs = inProcess.Elapsed.TotalMilliseconds;
            if (DataManager.Instance == null)
                throw new InvalidOperationException("The scene came up without its save owner.");

            // A reload after warm-up: what the restart routine costs.
            const int reloads = 50;
            var reload = Stopwatch.StartNew();
            for (var i = 0; i < reloads; i++)
            {
                host.App.SceneManager.LoadScene(VelmoraScene.Name);
                host.Step();
            }

            var reloadMs = reload.Elapsed.TotalMilliseconds / reloads;
            Console.WriteLine($"data read and checked: {F(dataMs)} ms; scene built: {F(buildMs)} ms; objects: {host.World.CountObjects()}");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"startup: first_frame_ms={F(firstFrameMs)} in_process_ms={F(inProcessMs)} data_ms={F(dataMs)} build_ms={F(buildMs)} reload_ms={F(reloadMs)}"));
        }
        finally
        {
            if (Directory.Exists(dataFolder))
                Directory.Delete(dataFolder, recursive: true);
        }
    }

    private static string F(double v) => BenchUtil.F(v, 2);
}
