using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Velmora.Desktop;

namespace Velmora.Bench;

/// <summary>
/// Start of the real game in its window against a bare Raylib-cs window, in one run: each round
/// starts the game's executable on a fresh data folder for one frame, then a bare window (this
/// program again: one TrueType face, one sphere mesh, one frame drawn), and takes the wall time
/// from starting the process to its first presented frame and the process's peak resident memory
/// at that moment, as each child reports them. Rounds alternate so a busy machine hits both alike.
/// The game's own marks (<see cref="StartupMarks"/>) show where its time goes.
/// Usage: startup --window [--runs N] [--size WxH] [--game PATH]. Run it under a display, e.g. xvfb-run.
/// </summary>
public static class StartupWindowBench
{
    private const string FirstFrame = "startup-first-frame ";
    private const string MarkLine = "startup-mark ";

    private readonly record struct Start(double WallMs, double PeakMib, List<(string Stage, double Ms, double Mib)> Marks);

    public static void Run(string[] args)
    {
        int runs = 5;
        string size = "540x960";
        string? game = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Length)
                runs = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--size" && i + 1 < args.Length)
                size = args[++i];
            else if (args[i] == "--game" && i + 1 < args.Length)
                game = Path.GetFullPath(args[++i]);
        }
        game ??= GameExecutable();
        if (!File.Exists(game))
        {
            Console.WriteLine($"startup: no game executable at {game} (build it: dotnet build Velmora.sln -c Release)");
            return;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
        {
            Console.WriteLine("startup: needs a display (run it under xvfb-run)");
            return;
        }
        string? font = GameFonts.FindFontFile("sans:bold");
        if (font is null)
        {
            Console.WriteLine("startup: no TrueType font found through fontconfig for the bare window");
            return;
        }
        string self = Environment.ProcessPath!;
        string selfDll = typeof(StartupWindowBench).Assembly.Location;
        bool selfIsHost = !Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase);

        var games = new List<Start>();
        var bares = new List<Start>();
        // One start of each first, unmeasured: the disk caches (the files, the driver's shader cache) are warm for every round alike.
        // A game that never reports its first frame (a build without the start's marks) ends the run with one line.
        try
        {
            Launch(game, ["--frames", "1", "--fixed-step", "--size", size], fresh: true);
        }
        catch (InvalidOperationException e)
        {
            Console.WriteLine($"startup: {e.Message}");
            return;
        }
        Launch(self, selfIsHost ? ["startup", "--bare-window", font, size] : [selfDll, "startup", "--bare-window", font, size], fresh: false);
        double load0 = BenchUtil.LoadAverage();
        for (int r = 0; r < runs; r++)
        {
            var g = Launch(game, ["--frames", "1", "--fixed-step", "--size", size], fresh: true);
            var b = Launch(self, selfIsHost ? ["startup", "--bare-window", font, size] : [selfDll, "startup", "--bare-window", font, size], fresh: false);
            games.Add(g);
            bares.Add(b);
            Console.WriteLine($"startup: round {r + 1}: game {S(g.WallMs)} s {M(g.PeakMib)} MiB, bare window {S(b.WallMs)} s {M(b.PeakMib)} MiB");
        }
        double load1 = BenchUtil.LoadAverage();

        // Where the game's time goes: each stage's median share, from the marks.
        var stages = games[0].Marks.Select(m => m.Stage).ToList();
        var breakdown = new List<string>();
        double previous = 0;
        foreach (string stage in stages)
        {
            double at = Median(games.Select(g => g.Marks.FirstOrDefault(m => m.Stage == stage).Ms));
            double mib = Median(games.Select(g => g.Marks.FirstOrDefault(m => m.Stage == stage).Mib));
            breakdown.Add($"{stage} {BenchUtil.F(at - previous, 0)} ms ({BenchUtil.F(mib, 0)} MiB)");
            previous = at;
        }
        breakdown.Add($"first frame {BenchUtil.F(Median(games.Select(g => g.WallMs)) - previous, 0)} ms");
        Console.WriteLine($"startup: the game's stages, the median time each took up to its end and the resident memory there: {string.Join(", ", breakdown)}");
        Console.WriteLine($"startup: the game is {game}");
        Console.WriteLine($"startup: {runs} rounds at {size}, load average {BenchUtil.F(load0, 1)} before and {BenchUtil.F(load1, 1)} after, {Environment.ProcessorCount} processors");
        Console.WriteLine($"startup: game first frame {Range(games.Select(g => g.WallMs / 1000), 3)} s, peak {Range(games.Select(g => g.PeakMib), 0)} MiB; "
            + $"bare window {Range(bares.Select(b => b.WallMs / 1000), 3)} s, peak {Range(bares.Select(b => b.PeakMib), 0)} MiB");
        double gameMs = Median(games.Select(g => g.WallMs)), bareMs = Median(bares.Select(b => b.WallMs));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"startup: window first_frame_s={S(gameMs)} peak_mib={M(Median(games.Select(g => g.PeakMib)))} bare_first_frame_s={S(bareMs)} bare_peak_mib={M(Median(bares.Select(b => b.PeakMib)))} ratio={BenchUtil.F(gameMs / bareMs, 2)}"));
    }

    /// <summary>
    /// The game as <c>dotnet run</c> starts it: the desktop project's own build of this configuration, found
    /// from the source tree this benchmark was built in (its copy beside the benchmark lacks the
    /// project's ahead-of-time compiled assemblies); else the copy beside the benchmark.
    /// </summary>
    private static string GameExecutable()
    {
        string name = OperatingSystem.IsWindows() ? "Velmora.Desktop.exe" : "Velmora.Desktop";
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = here.Name, configuration = here.Parent?.Name ?? "Release";
        for (var dir = here; dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Velmora.sln")))
            {
                string built = Path.Combine(dir.FullName, "src", "Velmora.Desktop", "bin", configuration, framework, name);
                if (File.Exists(built))
                    return built;
                break;
            }
        }
        return Path.Combine(AppContext.BaseDirectory, name);
    }

    private static Start Launch(string file, string[] arguments, bool fresh)
    {
        string? dataDir = fresh ? Directory.CreateTempSubdirectory("velmora-startup-").FullName : null;
        var start = new ProcessStartInfo(file)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (string a in arguments)
            start.ArgumentList.Add(a);
        if (dataDir is not null)
        {
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(dataDir);
        }
        start.Environment[StartupMarks.Variable] = "1";
        try
        {
            var watch = Stopwatch.StartNew();
            using var process = Process.Start(start) ?? throw new InvalidOperationException($"cannot start {file}");
            process.StandardOutput.ReadToEndAsync();
            var marks = new List<(string, double, double)>();
            double wall = double.NaN, peak = double.NaN;
            var tail = new List<string>();
            while (process.StandardError.ReadLine() is { } line)
            {
                if (line.StartsWith(FirstFrame, StringComparison.Ordinal))
                {
                    wall = watch.Elapsed.TotalMilliseconds;
                    peak = long.Parse(line.Split(' ')[2], CultureInfo.InvariantCulture) / 1024.0;
                    break;
                }
                if (line.StartsWith(MarkLine, StringComparison.Ordinal))
                {
                    var parts = line.Split(' ');
                    marks.Add((parts[1], double.Parse(parts[2], CultureInfo.InvariantCulture), long.Parse(parts[3], CultureInfo.InvariantCulture) / 1024.0));
                }
                else
                    tail.Add(line);
            }
            process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(20_000))
                process.Kill(entireProcessTree: true);
            if (double.IsNaN(wall))
                throw new InvalidOperationException($"{Path.GetFileName(file)} ended without a first frame: {string.Join(" | ", tail.TakeLast(3))}");
            return new Start(wall, peak, marks);
        }
        finally
        {
            if (dataDir is not null)
                Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>The anchor: a window, one TrueType face, one sphere mesh, one frame, then its report.</summary>
    public static void BareWindow(string[] args)
    {
        int at = Array.IndexOf(args, "--bare-window");
        string font = args[at + 1];
        var size = args[at + 2].Split('x');
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(int.Parse(size[0], CultureInfo.InvariantCulture), int.Parse(size[1], CultureInfo.InvariantCulture), "bare window");
        var face = Raylib.LoadFontEx(font, GameFonts.BaseSize, null, 0);
        var sphere = Raylib.GenMeshSphere(0.5f, 16, 16);
        var material = Raylib.LoadMaterialDefault();
        var camera = new Camera3D(new Vector3(0, 1, 3), Vector3.Zero, Vector3.UnitY, 45, CameraProjection.Perspective);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.BeginMode3D(camera);
        Raylib.DrawMesh(sphere, material, Matrix4x4.Identity);
        Raylib.EndMode3D();
        Raylib.DrawTextEx(face, "Velmora 123", new Vector2(20, 20), 48, 0, Color.White);
        Raylib.EndDrawing();
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{FirstFrame}0 {StartupMarks.PeakKib()}"));
        Raylib.UnloadFont(face);
        Raylib.UnloadMesh(sphere);
        Raylib.CloseWindow();
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted.Length == 0 ? double.NaN : sorted[sorted.Length / 2];
    }

    private static string Range(IEnumerable<double> values, int digits)
    {
        var list = values.ToList();
        return $"{BenchUtil.F(list.Min(), digits)}-{BenchUtil.F(list.Max(), digits)} (median {BenchUtil.F(Median(list), digits)})";
    }

    private static string S(double ms) => BenchUtil.F(ms / 1000, 3);

    private static string M(double mib) => BenchUtil.F(mib, 0);
}
