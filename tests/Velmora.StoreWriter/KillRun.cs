using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Velmora.Engine;
using Velmora.Engine.Persistence;

namespace Velmora.StoreWriter;

/// <summary>
/// The store writer (tests/Velmora.StoreWriter) saves numbered generations as fast as it can and
/// is killed at random moments, in parallel lanes: some kills in its start-up, most after its
/// first save at a delay drawn uniformly over a few saves' length, so they fall in every phase of
/// a save (writing and flushing the backup's temporary file, renaming it, writing and flushing the
/// store's, renaming it, syncing the folder, filling in the next generation). After each kill the
/// store must open with no complaint and read as the last generation the writer reported or the
/// one it was writing, every entry of one generation, and the backup never newer. The phase a
/// kill fell in is told from the files it left. The kill test runs a few hundred kills; the
/// endurance tool (tools/Velmora.Endurance kill) ten thousand.
/// </summary>
public static class KillRun
{
    private const int PayloadCount = StoreWriterKeys.PayloadCount;

    public static readonly string[] Phases =
    [
        "in start-up, before the run's first save",
        "writing the backup",
        "between the backup and the store",
        "writing the store",
        "between two saves",
    ];

    public sealed record Result(int Kills, int InFlightLanded, IReadOnlyDictionary<string, int> ByPhase, IReadOnlyList<string> Faults, double SaveMs);

    /// <param name="writer">The store writer's built assembly (Velmora.StoreWriter.dll).</param>
    /// <param name="progress">Told every thousand kills.</param>
    public static Result Run(string writer, int kills, int lanes, int seed, Action<string>? progress = null)
    {
        var root = Path.Combine(Path.GetTempPath(), "velmora-killrun-" + Guid.NewGuid().ToString("N"));
        var byPhase = new ConcurrentDictionary<string, int>(StringComparer.Ordinal);
        var faults = new ConcurrentBag<string>();
        var inFlight = 0;
        var done = 0;
        var saveMs = MeasureSave(writer, Path.Combine(root, "timing"));
        try
        {
            Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane =>
            {
                var folder = Path.Combine(root, lane.ToString(CultureInfo.InvariantCulture));
                Directory.CreateDirectory(folder);
                var random = new Random(seed + lane);
                var stored = 0;
                var share = (kills / lanes) + (lane < kills % lanes ? 1 : 0);
                for (var kill = 0; kill < share; kill++)
                {
                    var printed = RunAndKill(writer, folder, random, saveMs, out var writerErrors);
                    if (writerErrors.Length > 0)
                        faults.Add($"lane {lane} kill {kill}: the writer said: {writerErrors}");
                    byPhase.AddOrUpdate(PhaseLeft(folder, printed), 1, (_, n) => n + 1);
                    var last = Math.Max(stored, printed);
                    if (Check(folder, last, out var generation) is { } fault)
                        faults.Add($"lane {lane} kill {kill}: {fault}");
                    if (generation == last + 1)
                        Interlocked.Increment(ref inFlight);
                    stored = generation;
                    var n = Interlocked.Increment(ref done);
                    if (n % 1000 == 0)
                        progress?.Invoke($"kill: {n} kills, {faults.Count} faults");
                }

                // The next good save clears what the kills left behind.
                if (!PreferenceStore.Open(folder).Save() || Directory.GetFiles(folder, "*.tmp").Length > 0)
                    faults.Add($"lane {lane}: the save after the last kill left temporary files or failed");
            });
        }
        finally
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temp folder is harmless.
            }
        }

        return new Result(done, inFlight, byPhase, [.. faults], saveMs);
    }

    /// <summary>The mean time of one of the writer's saves, from a short run left to finish.</summary>
    private static double MeasureSave(string writer, string folder)
    {
        Directory.CreateDirectory(folder);
        const int generations = 400;
        var lines = new List<long>();
        var start = Writer(writer, folder, generations);
        using var process = Process.Start(start)!;
        string? line;
        while ((line = process.StandardOutput.ReadLine()) != null)
            lines.Add(Stopwatch.GetTimestamp());
        process.WaitForExit();
        return lines.Count < 2 ? 1 : Stopwatch.GetElapsedTime(lines[0], lines[^1]).TotalMilliseconds / (lines.Count - 1);
    }

    private static ProcessStartInfo Writer(string writer, string folder, int? generations = null)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(folder);
        if (generations is { } g)
            start.ArgumentList.Add(g.ToString(CultureInfo.InvariantCulture));
        return start;
    }

    /// <summary>Starts the writer, kills it at a random moment and returns the last generation it
    /// reported as saved (0 for none).</summary>
    private static int RunAndKill(string writer, string folder, Random random, double saveMs, out string errors)
    {
        using var process = Process.Start(Writer(writer, folder)) ?? throw new InvalidOperationException("the writer did not start");
        var last = 0;
        using var firstSave = new ManualResetEventSlim();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { Length: > 0 } line && int.TryParse(line, NumberStyles.Integer, CultureInfo.InvariantCulture, out var generation))
            {
                Volatile.Write(ref last, generation);
                firstSave.Set();
            }
        };
        var said = new List<string>();
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (said)
                    said.Add(e.Data);
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            if (random.Next(10) == 0)
            {
                // In the start-up, the first save included.
                Thread.Sleep(random.Next(0, 150));
            }
            else if (firstSave.Wait(TimeSpan.FromSeconds(30)))
            {
                // Uniform over three saves' length, to the tick: every phase is met as often as it is long.
                var wait = Stopwatch.GetTimestamp() + (long)(random.NextDouble() * 3 * saveMs * Stopwatch.Frequency / 1000);
                while (Stopwatch.GetTimestamp() < wait)
                    Thread.SpinWait(20);
            }
        }
        finally
        {
            process.Kill();
            process.WaitForExit();
        }

        lock (said)
            errors = string.Join(" | ", said);
        return Volatile.Read(ref last);
    }

    /// <summary>Which part of a save the kill fell in, from the files left in the folder.</summary>
    private static string PhaseLeft(string folder, int printed)
    {
        var store = Path.Combine(folder, PreferenceStore.FileName);
        var backup = Path.Combine(folder, PreferenceStore.BackupFileName);
        if (File.Exists(backup + ".tmp"))
            return Phases[1];
        if (File.Exists(store + ".tmp"))
            return Phases[3];
        if (printed == 0 || !File.Exists(store))
            return Phases[0];
        if (File.Exists(backup) && Generation(File.ReadAllBytes(backup)) == Generation(File.ReadAllBytes(store)))
            return Phases[2];
        return Phases[4];
    }

    private static int Generation(byte[] bytes) =>
        PreferenceFile.TryParse(bytes, out var entries, out _) && entries.TryGetValue(StoreWriterKeys.Generation, out var text)
            ? int.Parse(text, CultureInfo.InvariantCulture)
            : -1;

    /// <summary>What is wrong with the folder after a kill, or null.</summary>
    private static string? Check(string folder, int last, out int generation)
    {
        var log = new LogBuffer();
        var store = PreferenceStore.Open(folder, static () => new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc), log);
        generation = store.GetInt(StoreWriterKeys.Generation);
        if (log.Entries.Count > 0)
            return "opening the store said: " + string.Join(" | ", log.Entries.Select(e => e.Message));
        if (store.KeptAside.Count > 0)
            return "the store was kept aside as unreadable";
        if (generation != last && generation != last + 1)
            return $"the store reads generation {generation}, the writer had reported {last}";
        if (store.LoadResult != (generation == 0 ? StoreLoad.Empty : StoreLoad.Loaded))
            return $"the store opened as {store.LoadResult} at generation {generation}";
        for (var k = 0; k < PayloadCount && generation > 0; k++)
        {
            var value = store.GetString(StoreWriterKeys.Payload(k));
            if (!value.StartsWith(string.Create(CultureInfo.InvariantCulture, $"{generation}:{k}:"), StringComparison.Ordinal))
                return $"entry payload{k:00} is not of generation {generation}: a mix of two saves";
        }

        var backup = Path.Combine(folder, PreferenceStore.BackupFileName);
        if (File.Exists(backup))
        {
            var older = Generation(File.ReadAllBytes(backup));
            if (older < 0)
                return "the backup does not read";
            if (older > generation)
                return $"the backup holds generation {older}, newer than the store's {generation}";
        }

        return null;
    }
}
