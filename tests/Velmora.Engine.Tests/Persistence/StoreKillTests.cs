using System.Diagnostics;
using System.Globalization;
using Velmora.Engine.Persistence;
using Xunit.Abstractions;

namespace Velmora.Engine.Tests.Persistence;

/// <summary>
/// A writer process saves numbered generations as fast as it can and is killed at random
/// moments; after every kill the store must read as the last generation the writer reported
/// or the one it was writing, never an older one and never a broken file.
/// </summary>
public sealed class StoreKillTests
{
    private const int Lanes = 6;
    private const int KillsPerLane = 55;
    private const int PayloadCount = 64;

    private readonly ITestOutputHelper output;

    public StoreKillTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public async Task AWriterKilledWhileSavingLeavesTheLastOrTheNextGeneration()
    {
        var writer = WriterPath();
        var root = Path.Combine(Path.GetTempPath(), "velmora-kill-" + Guid.NewGuid().ToString("N"));
        try
        {
            var lanes = Enumerable.Range(0, Lanes)
                .Select(lane => Task.Run(() => RunLane(writer, Path.Combine(root, lane.ToString(CultureInfo.InvariantCulture)), seed: 1000 + lane)))
                .ToArray();
            var results = await Task.WhenAll(lanes);

            output.WriteLine($"kills={results.Sum(r => r.Kills)} landed_in_flight={results.Sum(r => r.InFlightLanded)} " +
                             $"before_first_report={results.Sum(r => r.BeforeFirstReport)} generations={results.Sum(r => r.Generation)}");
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
    }

    private static LaneResult RunLane(string writer, string folder, int seed)
    {
        Directory.CreateDirectory(folder);
        var random = new Random(seed);
        var stored = 0;
        var result = new LaneResult();
        for (var kill = 0; kill < KillsPerLane; kill++)
        {
            var printed = RunAndKill(writer, folder, random);
            var last = Math.Max(stored, printed);

            var log = new LogBuffer();
            var store = PreferenceStore.Open(folder, () => StoreFixture.Now, log);
            Assert.True(log.Entries.Count == 0, $"kill {kill}: {string.Join(" | ", log.Entries.Select(e => e.Message))}");
            Assert.Empty(store.KeptAside);
            var generation = store.GetInt("generation");
            Assert.True(generation == last || generation == last + 1,
                $"kill {kill} in {folder}: read generation {generation}, the writer had reported {last}");
            Assert.Equal(generation == 0 ? StoreLoad.Empty : StoreLoad.Loaded, store.LoadResult);
            // Every entry belongs to the same generation: no mix of two saves.
            for (var k = 0; k < PayloadCount && generation > 0; k++)
            {
                var value = store.GetString(string.Create(CultureInfo.InvariantCulture, $"payload{k:00}"));
                Assert.StartsWith(string.Create(CultureInfo.InvariantCulture, $"{generation}:{k}:"), value, StringComparison.Ordinal);
            }

            CheckBackup(folder, generation);
            if (generation == last + 1)
                result.InFlightLanded++;
            if (printed == 0)
                result.BeforeFirstReport++;
            stored = generation;
            result.Kills++;
        }

        // The next good save clears what the kills left behind.
        var final = PreferenceStore.Open(folder);
        Assert.True(final.Save());
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        result.Generation = stored;
        return result;
    }

    /// <summary>The backup, when there is one, is always a whole generation, never a newer one
    /// (it equals the store when the kill fell between writing the backup and the store).</summary>
    private static void CheckBackup(string folder, int generation)
    {
        var backup = Path.Combine(folder, PreferenceStore.BackupFileName);
        if (!File.Exists(backup))
            return;
        Assert.True(PreferenceFile.TryParse(File.ReadAllBytes(backup), out var entries, out var problem), problem);
        var older = int.Parse(entries["generation"], CultureInfo.InvariantCulture);
        Assert.True(older <= generation, $"backup generation {older}, store generation {generation}");
    }

    /// <summary>Starts the writer, kills it at a random moment and returns the last generation
    /// it reported as saved (0 for none).</summary>
    private static int RunAndKill(string writer, string folder, Random random)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(folder);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the writer did not start");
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
        var errors = new List<string>();
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (errors)
                    errors.Add(e.Data);
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            // Most kills land in the save loop; some during start-up and the first save.
            if (random.Next(8) == 0)
                Thread.Sleep(random.Next(0, 120));
            else if (firstSave.Wait(TimeSpan.FromSeconds(30)))
                Thread.Sleep(random.Next(0, 12));
            else
                Assert.Fail($"the writer saved nothing in 30 s: {string.Join(" | ", errors)}");
        }
        finally
        {
            process.Kill();
            process.WaitForExit();
        }

        lock (errors)
            Assert.True(errors.Count == 0, string.Join(" | ", errors));
        return Volatile.Read(ref last);
    }

    /// <summary>The writer is built with the tests (a project reference that copies nothing), so
    /// its output sits beside ours: …/tests/Velmora.StoreWriter/bin/&lt;configuration&gt;/&lt;framework&gt;/.</summary>
    private static string WriterPath()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = here.Name;
        var configuration = here.Parent!.Name;
        var testsFolder = here.Parent.Parent!.Parent!.Parent!.FullName;
        var path = Path.Combine(testsFolder, "Velmora.StoreWriter", "bin", configuration, framework, "Velmora.StoreWriter.dll");
        Assert.True(File.Exists(path), $"the store writer is not built at {path}; build the test project (it references the writer)");
        return path;
    }

    private sealed class LaneResult
    {
        public int Kills;
        public int InFlightLanded;
        public int BeforeFirstReport;
        public int Generation;
    }
}
