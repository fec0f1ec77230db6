/*
 * Parses the command line of the fuzzing tool and hands a target to the in-process Runner, to a
 * replay of saved files, or to SharpFuzz's drivers for afl-fuzz and libFuzzer. Running a single
 * target happens in this process; running "all" starts this program again for each target and
 * gathers the children's output and exit codes. Each command returns the exit code: 0 for success,
 * 1 for faults, 2 for wrong usage, 3 when the designer data does not load. Helpers report wrong
 * usage by throwing UsageException, which the top level turns into the message and the usage text.
 */
using System.Diagnostics;
using System.Globalization;
using SharpFuzz;
using Velmora.Data;
using Velmora.Engine;
using Velmora.Fuzz;

// Fuzzing harnesses for everything the game reads from outside. See tools/Velmora.Fuzz/README.md.
const string Usage = """
    usage: Velmora.Fuzz COMMAND
      list                                  the targets
      run TARGET|all [--seconds S] [--runs N] [--seed N] [--jobs J] [--corpus DIR] [--faults DIR] [--grow]
                                            the in-process loop (coverage-guided once instrumented)
      replay TARGET FILE...                 runs saved inputs and prints what each does
      instrument DIR                        adds SharpFuzz's edge counters to the game's assemblies in DIR
      afl TARGET                            one target under afl-fuzz (instrumented assemblies)
      libfuzzer TARGET                      one target under libfuzzer-dotnet (instrumented assemblies)
    """;

// Instrumented code writes to an edge map from its first branch: ours, until afl-fuzz's or
// libFuzzer's takes its place once SharpFuzz starts.
Coverage.Install();

// The game's log goes nowhere: refusals are expected, and only what escapes a target counts.
Log.Current.Sink = _ => { };
if (args.Length == 0)
{
    Console.Error.WriteLine(Usage);
    return 2;
}

try
{
    // The guards check the number of arguments, so a known command with too few, such as "run"
    // without a target, also ends in the last arm.
    return args[0] switch
    {
        "list" => List(),
        "run" when args.Length > 1 => Run(args[1], args[2..]),
        "replay" when args.Length > 2 => Replay(Find(args[1]), args[2..]),
        "instrument" when args.Length == 2 => Instrument(args[1]),
        "afl" when args.Length == 2 => Afl(Find(args[1])),
        "libfuzzer" when args.Length == 2 => LibFuzzer(Find(args[1])),
        _ => Refuse($"unknown command '{string.Join(' ', args)}'"),
    };
}
catch (UsageException e)
{
    return Refuse(e.Message);
}
catch (DataException e)
{
    Console.Error.WriteLine($"fuzz: the shipped designer data does not load: {e.Message}");
    return 3;
}

static int Refuse(string message)
{
    Console.Error.WriteLine($"fuzz: {message}");
    Console.Error.WriteLine(Usage);
    return 2;
}

static int List()
{
    foreach (var target in Targets.All)
        Console.WriteLine($"{target.Name,-28} {target.What}");
    return 0;
}

// Names must match exactly, including case; a miss ends the command with exit code 2.
static Target Find(string name) =>
    Targets.All.FirstOrDefault(t => t.Name == name) ?? throw new UsageException($"no target '{name}' (see list)");

static int Run(string name, string[] options)
{
    // Mutation stops at whichever limit comes first, and by default only the time counts. Runner
    // executes the seeds and the corpus before it checks either limit, so "--runs 0" still runs
    // those.
    double seconds = 10;
    long runs = long.MaxValue;
    var seed = 1;
    var jobs = Math.Max(1, Environment.ProcessorCount / 2);
    var corpus = DefaultCorpus();
    var faults = Path.Combine(Path.GetTempPath(), "velmora-fuzz-faults");
    var grow = false;
    for (var i = 0; i < options.Length; i++)
    {
        // Steps i onto the value, so the loop's own i++ then moves past it: in "--seed 7 --grow"
        // the next option read is "--grow". When the value is missing, i has not moved and the
        // message names the option itself.
        string Next() => i + 1 < options.Length ? options[++i] : throw new UsageException($"{options[i]} needs a value");
        switch (options[i])
        {
            case "--seconds":
                seconds = double.Parse(Next(), CultureInfo.InvariantCulture);
                break;
            case "--runs":
                runs = long.Parse(Next(), CultureInfo.InvariantCulture);
                break;
            case "--seed":
                seed = int.Parse(Next(), CultureInfo.InvariantCulture);
                break;
            case "--jobs":
                jobs = int.Parse(Next(), CultureInfo.InvariantCulture);
                break;
            case "--corpus":
                // Made absolute here, so the path handed to child processes does not depend on
                // their working folder.
                corpus = Path.GetFullPath(Next());
                break;
            case "--faults":
                faults = Path.GetFullPath(Next());
                break;
            case "--grow":
                grow = true;
                break;
            default:
                throw new UsageException($"unknown option '{options[i]}'");
        }
    }

    if (name != "all")
    {
        var target = Find(name);
        var folder = Path.Combine(corpus, target.Name);
        // With --grow, new inputs go into the same folder the corpus is read from, so the next run
        // of this target starts with them.
        var runner = new Runner(target, folder, faults, seed) { GrowInto = grow ? folder : null };
        return runner.Run(seconds, runs);
    }

    // One process per target, so no target's state reaches another's, a few at a time.
    var self = Environment.ProcessPath!;
    var entry = typeof(Runner).Assembly.Location;
    var failed = 0;
    var clock = Stopwatch.StartNew();
    Parallel.ForEach(Targets.All, new ParallelOptions { MaxDegreeOfParallelism = jobs }, target =>
    {
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // When the program was started through a host such as dotnet, the process path is the
        // host's, and it needs the assembly as its first argument. The tool's own executable does
        // not.
        if (!string.Equals(Path.GetFileNameWithoutExtension(self), "Velmora.Fuzz", StringComparison.Ordinal))
            start.ArgumentList.Add(entry);
        // The numbers are written with the invariant culture because the child parses them that
        // way: half a second must arrive as 0.5, not 0,5.
        foreach (var a in (string[])["run", target.Name, "--corpus", corpus, "--faults", faults, "--seed", seed.ToString(CultureInfo.InvariantCulture),
                     "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--runs", runs.ToString(CultureInfo.InvariantCulture)])
            start.ArgumentList.Add(a);
        if (grow)
            start.ArgumentList.Add("--grow");
        using var child = Process.Start(start)!;
        // Standard error is drained in the background while standard output is read to its end.
        // Reading one after the other could hang both processes once the child fills the pipe
        // nobody is reading.
        var stderr = child.StandardError.ReadToEndAsync();
        var stdout = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        // The lock keeps each child's output in one block and guards the failed counter, which the
        // parallel bodies share.
        lock (Targets.All)
        {
            Console.Write(stdout);
            Console.Error.Write(stderr.Result);
            // Any nonzero code counts, whether from a fault, from the watchdog stopping a hang, or
            // from a child that could not start its target.
            if (child.ExitCode != 0)
                failed++;
        }
    });

    // The seconds shown are per target, not for the whole run: 12 targets at 10 seconds each with
    // 4 jobs take about 30 seconds.
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"fuzz: {Targets.All.Count} targets, {failed} with faults, {clock.Elapsed.TotalSeconds:F1} s (seconds={seconds} each, jobs={jobs}, seed={seed})"));
    return failed == 0 ? 0 : 1;
}

static int Replay(Target target, string[] files)
{
    var bad = 0;
    foreach (var file in files)
    {
        // The try is inside the loop, so one failing input does not keep the rest from running. A
        // file that cannot be read lands in the same catch and counts as bad too.
        try
        {
            target.Run(File.ReadAllBytes(file));
            Console.WriteLine($"{file}: taken or refused as meant");
        }
#pragma warning disable CA1031 // Replaying shows whatever a saved input does.
        catch (Exception e)
#pragma warning restore CA1031
        {
            bad++;
            Console.WriteLine($"{file}: {e.GetType().Name} at {Runner.Where(e)}: {e.Message.ReplaceLineEndings(" ")}");
            Console.WriteLine(e.StackTrace);
        }
    }

    return bad == 0 ? 0 : 1;
}

static int Instrument(string folder)
{
    foreach (var name in (string[])["Velmora.Engine.dll", "Velmora.dll", "Velmora.Desktop.dll"])
    {
        var path = Path.Combine(folder, name);
        // Stops at the first missing assembly; those earlier in the list have already been
        // instrumented by then.
        if (!File.Exists(path))
            throw new UsageException($"{path} is missing");
        var types = Fuzzer.Instrument(path, type => type.StartsWith("Velmora.", StringComparison.Ordinal), Options.Value).Count();
        Console.WriteLine($"fuzz: instrumented {types} types of {name}");
    }

    return 0;
}

static int Afl(Target target)
{
    // Nothing is caught here, because an exception has to leave the callback for SharpFuzz to
    // report it as a crash.
    Fuzzer.OutOfProcess.Run(stream =>
    {
        using var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        target.Run(buffer.ToArray());
    });
    return 0;
}

static int LibFuzzer(Target target)
{
    // The span is only valid during the callback, and targets take an array, so the bytes are
    // copied.
    Fuzzer.LibFuzzer.Run(span => target.Run(span.ToArray()));
    return 0;
}

static string DefaultCorpus()
{
    // The working folder is searched before the program's own, so starting the tool inside a
    // source tree uses that tree's corpus. Outside any tree it falls back to a "corpus" folder
    // under the working folder, which need not exist, as Runner then reads no files.
    var root = SourceTree.FindRoot(Environment.CurrentDirectory) ?? SourceTree.FindRoot(AppContext.BaseDirectory);
    return root is null ? Path.Combine(Environment.CurrentDirectory, "corpus") : Path.Combine(root, "tools", "Velmora.Fuzz", "corpus");
}

/// <summary>A wrong command or option of this tool.</summary>
internal sealed class UsageException(string message) : Exception(message);
