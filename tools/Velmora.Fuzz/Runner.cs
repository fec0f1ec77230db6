using System.Diagnostics;
using System.Globalization;

namespace Velmora.Fuzz;

/// <summary>
/// The in-process fuzzing loop: the target's seeds and committed corpus first, then mutations of
/// the corpus for a time or a number of runs, keeping each input that reaches new edges (when the
/// assemblies are instrumented). Every fault is saved as a file and reported in one line; an input
/// that runs longer than <see cref="HangSeconds"/> stops the run as a hang.
/// </summary>
internal sealed class Runner(Target target, string corpusFolder, string faultsFolder, int seed)
{
    public const double HangSeconds = 5;

    private readonly List<byte[]> corpus = [];
    private readonly Dictionary<string, string> faults = new(StringComparer.Ordinal);
    private long started = -1;

    public int Runs { get; private set; }

    public int Faults => faults.Count;

    /// <summary>Where new inputs that reached new edges are written; none keeps them in memory only.</summary>
    public string? GrowInto { get; init; }

    public int Run(double seconds, long maxRuns)
    {
        var coverage = new Coverage();
        using var watchdog = StartWatchdog();
        var clock = Stopwatch.StartNew();
        foreach (var seedInput in target.Seeds().Concat(ReadCorpus()))
        {
            Execute(seedInput, coverage);
            corpus.Add(seedInput);
        }

        if (corpus.Count == 0)
            corpus.Add([]);
        var seedCount = Runs;
        var random = new Random(seed);
        var mutator = new Mutator(random, target.Tokens);
        while (clock.Elapsed.TotalSeconds < seconds && Runs < maxRuns)
        {
            var parent = corpus[random.Next(corpus.Count)];
            var input = mutator.Mutate(parent, corpus);
            if (Execute(input, coverage))
            {
                corpus.Add(input);
                if (GrowInto != null)
                {
                    Directory.CreateDirectory(GrowInto);
                    File.WriteAllBytes(Path.Combine(GrowInto, Mutator.Hash(input)), input);
                }
            }
        }

        var rate = Runs / Math.Max(clock.Elapsed.TotalSeconds, 1e-9);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"fuzz {target.Name}: runs={Runs} seeds={seedCount} seconds={clock.Elapsed.TotalSeconds:F1} runs_per_s={rate:F0} corpus={corpus.Count} edges={coverage.Edges} faults={faults.Count}"));
        return faults.Count == 0 ? 0 : 1;
    }

    /// <summary>Runs one input; true when it reached new edges.</summary>
    private bool Execute(byte[] input, Coverage coverage)
    {
        coverage.Reset();
        Volatile.Write(ref started, Stopwatch.GetTimestamp());
        current = input;
        try
        {
            target.Run(input);
        }
#pragma warning disable CA1031 // Every exception that escapes a target is what the fuzzer looks for.
        catch (Exception e)
#pragma warning restore CA1031
        {
            Report(input, e);
        }
        finally
        {
            Volatile.Write(ref started, -1);
            Runs++;
        }

        return coverage.TakeNew();
    }

    private byte[] current = [];

    private void Report(byte[] input, Exception e)
    {
        var key = e.GetType().Name + " at " + Where(e);
        if (faults.ContainsKey(key))
            return;
        Directory.CreateDirectory(faultsFolder);
        var file = Path.Combine(faultsFolder, $"{target.Name.Replace('/', '_')}-{Mutator.Hash(input)}");
        File.WriteAllBytes(file, input);
        faults[key] = file;
        var kind = e is FuzzFault ? "check failed" : e.GetType().Name;
        Console.WriteLine($"fuzz {target.Name}: FAULT {kind} at {Where(e)}: {e.Message.ReplaceLineEndings(" ")} (input saved as {file})");
    }

    /// <summary>The first frame of the game's own code, else the first frame.</summary>
    public static string Where(Exception e)
    {
        var frames = (e.StackTrace ?? "").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var own = frames.FirstOrDefault(f => f.Contains(" Velmora.", StringComparison.Ordinal) && !f.Contains("Velmora.Fuzz", StringComparison.Ordinal));
        return (own ?? frames.FirstOrDefault() ?? "(no stack)").Replace("at ", "", StringComparison.Ordinal);
    }

    private IEnumerable<byte[]> ReadCorpus()
    {
        if (!Directory.Exists(corpusFolder))
            yield break;
        foreach (var file in Directory.EnumerateFiles(corpusFolder).Order(StringComparer.Ordinal))
            yield return File.ReadAllBytes(file);
    }

    /// <summary>Stops the process when one input runs too long: a loop that never ends is a fault too.</summary>
    private Timer StartWatchdog() => new(_ =>
    {
        var at = Volatile.Read(ref started);
        if (at < 0 || Stopwatch.GetElapsedTime(at).TotalSeconds < HangSeconds)
            return;
        var input = current;
        Directory.CreateDirectory(faultsFolder);
        var file = Path.Combine(faultsFolder, $"{target.Name.Replace('/', '_')}-hang-{Mutator.Hash(input)}");
        File.WriteAllBytes(file, input);
        Console.WriteLine($"fuzz {target.Name}: FAULT hang: one input ran more than {HangSeconds} s (input saved as {file})");
        Environment.Exit(1);
    }, null, 1000, 1000);
}
