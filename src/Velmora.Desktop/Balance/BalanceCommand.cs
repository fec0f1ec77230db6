/*
 * Simulates the game once per seed in child processes and turns their traces into a balance
 * report. Run checks the level data and the report folder first, then PlayAll starts the seeds
 * with a limit on how many play at once. Each SeedRun launches this same program headless, follows
 * its standard output for progress and leaves either a trace file or a Problem text. Run reads the
 * traces only after all seeds have ended, and a single failed seed means no report is written.
 */
using System.Diagnostics;
using Spectre.Console;
using Velmora.Bots;
using Velmora.Core;
using Velmora.Data;

namespace Velmora.Desktop.Balance;

/// <summary>
/// The balance command: plays the built-in player headless on several seeds at once, each in a
/// process of its own (the engine runs one game per process), with a progress bar per seed, then
/// writes the report folder from what the runs went through.
/// </summary>
public static class BalanceCommand
{
    /// <summary>
    /// Returns the exit code: 0 when the report is written, 1 when a seed failed, and separate
    /// codes for bad game data and an unusable report folder.
    /// </summary>
    public static int Run(BalanceSettings settings, TextWriter output, TextWriter error)
    {
        List<LevelEntry> levelList;
        try
        {
            levelList = DataLoader.FromDefaultFolder().Get(LevelsFile.Instance).levels;
        }
        catch (DataException e)
        {
            error.WriteLine($"velmora: {e.Message}");
            return DataException.ExitCode;
        }

        try
        {
            Directory.CreateDirectory(settings.OutDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"velmora: balance cannot make the report folder {settings.OutDir}: {e.Message}");
            return CommandLine.UsageExitCode;
        }

        // Holds the traces and game data of this call only; the random name keeps parallel calls
        // apart, and the finally removes it after the traces have been read.
        var work = Path.Combine(Path.GetTempPath(), "velmora-balance-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            var clock = Stopwatch.StartNew();
            // ToList matters: a lazy query would build new SeedRun objects on each pass, and the
            // Problem recorded while playing would be lost.
            var runs = settings.SeedList.Select(seed => new SeedRun(seed, settings.Seconds, Path.Combine(work, $"seed-{seed}"))).ToList();
            PlayAll(runs, settings, output);
            // Reports the first failure in seed order, not the one that happened first.
            var failed = runs.FirstOrDefault(r => r.Problem is not null);
            if (failed is not null)
            {
                error.WriteLine($"velmora: balance: seed {failed.Seed} failed: {failed.Problem}");
                return 1;
            }

            var traces = runs.Select(r => BalanceTraceFile.Read(r.TracePath)).ToList();
            var report = new BalanceReport(traces, levelList, settings.Seconds, clock.Elapsed);
            report.WriteFolder(settings.OutDir);
            output.WriteLine(report.Summary(settings.OutDir));
            return 0;
        }
        finally
        {
            try
            {
                Directory.Delete(work, true);
            }
            catch (IOException)
            {
                // A leftover temp folder is harmless.
            }
        }
    }

    /// <summary>
    /// Blocks until every seed has finished. Failures that Play detects are kept in each run's
    /// Problem, for Run to check.
    /// </summary>
    private static void PlayAll(List<SeedRun> runs, BalanceSettings settings, TextWriter output)
    {
        var console = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(output) });
        console.Progress()
            .AutoClear(false)
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn())
            .Start(context =>
            {
                // Bars are measured in game seconds, so with 600 seconds asked, progress at 150
                // shows 25%. The dictionary is complete before the tasks start and is only read by
                // them.
                var tasks = runs.ToDictionary(r => r, r => context.AddTask($"seed {r.Seed}", maxValue: settings.Seconds));
                // With 8 seeds and 4 jobs, four processes play while the other tasks wait here.
                // WaitAll below keeps the gate from being disposed while in use.
                using var gate = new SemaphoreSlim(settings.Jobs);
                var all = runs.Select(run => Task.Run(() =>
                {
                    gate.Wait();
                    try
                    {
                        run.Play(seconds => tasks[run].Value = Math.Min(seconds, settings.Seconds));
                    }
                    finally
                    {
                        // Fills the bar even when the run failed or ended early; releasing the
                        // gate in the same finally lets a waiting seed start.
                        tasks[run].Value = settings.Seconds;
                        gate.Release();
                    }
                })).ToArray();
                Task.WaitAll(all);
            });
    }

    /// <summary>One seed's headless run of the built-in player, in a process of its own.</summary>
    private sealed class SeedRun(int seed, double seconds, string folder)
    {
        public int Seed => seed;
        public string TracePath => Path.Combine(folder, "trace.json");
        /// <summary>
        /// Null means the seed succeeded, so it may be read only after Play has returned.
        /// </summary>
        public string? Problem { get; private set; }

        public void Play(Action<double> progress)
        {
            Directory.CreateDirectory(folder);
            var start = Launcher();
            start.RedirectStandardOutput = true;
            start.RedirectStandardError = true;
            // Redirecting the streams requires starting the process without the shell.
            start.UseShellExecute = false;
            foreach (var argument in new[]
            {
                "--headless", "--autoplay", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--data-dir", Path.Combine(folder, "data"), "--balance-trace", TracePath,
            })
                start.ArgumentList.Add(argument);

            // Keeps the last three non-empty error lines, enough for a short failure message
            // without storing a long log.
            var lastErrors = new Queue<string>();
            using var process = Process.Start(start);
            if (process is null)
            {
                Problem = "the game did not start";
                return;
            }

            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is not { Length: > 0 } line)
                    return;
                // The handler runs on another thread than Play, so both take this lock around the
                // queue.
                lock (lastErrors)
                {
                    lastErrors.Enqueue(line);
                    if (lastErrors.Count > 3)
                        lastErrors.Dequeue();
                }
            };
            // Errors are read in the background while this thread reads standard output; if they
            // were left unread, a full pipe could stall the child.
            process.BeginErrorReadLine();
            // Ends when the child closes its output; lines that carry no progress are read and
            // dropped.
            while (process.StandardOutput.ReadLine() is { } line)
            {
                if (BalanceTraceFile.ReadProgress(line) is { } at)
                    progress(at);
            }

            // Without a timeout this also waits for the remaining error lines to be delivered, so
            // the message below has them.
            process.WaitForExit();
            // An exit code of 0 without a trace file is a failure too, since the report needs
            // every trace.
            if (process.ExitCode != 0 || !File.Exists(TracePath))
            {
                lock (lastErrors)
                    Problem = $"exit code {process.ExitCode}: {string.Join(" | ", lastErrors)}";
            }
        }

        /// <summary>This very executable: the app host itself, or the runtime with this assembly when run through it.</summary>
        private static ProcessStartInfo Launcher()
        {
            var assembly = typeof(BalanceCommand).Assembly.Location;
            var host = Environment.ProcessPath;
            // Names are compared without extension, so an app host with .exe matches its .dll
            // assembly.
            if (host is not null && Path.GetFileNameWithoutExtension(host) == Path.GetFileNameWithoutExtension(assembly))
                return new ProcessStartInfo(host);
            var runtime = host is not null && Path.GetFileNameWithoutExtension(host) == "dotnet" ? host : "dotnet";
            var start = new ProcessStartInfo(runtime);
            // The runtime expects the assembly path first; Play appends the game's own arguments
            // after it.
            start.ArgumentList.Add(assembly);
            return start;
        }
    }
}
