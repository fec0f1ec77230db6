/*
 * Runs one of two long tests, picked by the first argument, and turns the outcome into an exit
 * code: 0 for no fault, 1 for a fault, 2 when the command is missing or unknown or the store
 * writer is not built. Both tests take a count from the second argument and a seed from an option,
 * with defaults given at the call. One stopwatch, started before the switch, times either test.
 */
using System.Diagnostics;
using System.Globalization;
using Velmora.Data;
using Velmora.Endurance;
using Velmora.Engine;
using Velmora.StoreWriter;

// Long runs that do not belong in CI: the kill run and the monkey's million frames.
const string Usage = """
    usage: Velmora.Endurance COMMAND
      kill [KILLS] [--lanes N] [--seed N]     the store writer killed KILLS times mid-save (default 10000)
      monkey [FRAMES] [--seed N]              random pointer input over the real scene (default 1000000 frames)
    """;

if (args.Length == 0)
{
    Console.Error.WriteLine(Usage);
    return 2;
}

int Option(string name, int fallback)
{
    var at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
}

// The count is looked for only right after the command: "kill 500 --seed 7" gives 500, while "kill
// --seed 7" has an option in that place and gives the fallback.
int Count(int fallback) =>
    args.Length > 1 && !args[1].StartsWith("--", StringComparison.Ordinal) ? int.Parse(args[1], CultureInfo.InvariantCulture) : fallback;

var clock = Stopwatch.StartNew();
switch (args[0])
{
    case "kill":
        {
            // Five steps up from tools/Velmora.Endurance/bin/CONFIG/net10.0 lead to the root of
            // the tree. The parent folder's name is CONFIG, so a Release build of this tool runs
            // the Release store writer.
            var writer = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "tests", "Velmora.StoreWriter", "bin",
                new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name, "net10.0", "Velmora.StoreWriter.dll");
            writer = Path.GetFullPath(writer);
            if (!File.Exists(writer))
            {
                Console.Error.WriteLine($"kill: the store writer is not built at {writer} (build Velmora.sln)");
                return 2;
            }

            // Two processors are left free, but there are at least two lanes: 16 processors give
            // 14, and 3 give 2.
            var result = KillRun.Run(writer, Count(10_000), Option("--lanes", Math.Max(2, Environment.ProcessorCount - 2)), Option("--seed", 1), Console.WriteLine);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"kill: one save takes {result.SaveMs:F2} ms; kills by the phase they fell in:"));
            foreach (var phase in KillRun.Phases)
                Console.WriteLine($"  {phase,-34} {result.ByPhase.GetValueOrDefault(phase)}");
            // At most 20 faults are listed; the summary line and the exit code still count them
            // all.
            foreach (var fault in result.Faults.Take(20))
                Console.WriteLine("  FAULT " + fault);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"kill: kills={result.Kills} in_flight_landed={result.InFlightLanded} faults={result.Faults.Count} seconds={clock.Elapsed.TotalSeconds:F0}"));
            return result.Faults.Count == 0 ? 0 : 1;
        }

    case "monkey":
        {
            Log.Current.Sink = _ => { };
            var frames = Count(1_000_000);
            var seed = Option("--seed", 1);
            try
            {
                var r = Monkey.Run(frames, seed, DataLoader.FromDefaultFolder());
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"monkey: frames={r.Frames} seed={seed} presses={r.Presses} releases_outside={r.ReleasesOutside} focus_losses={r.FocusLosses} kills={r.Kills} level_changes={r.LevelChanges} peak_objects={r.PeakObjects} money_paid={r.MoneyPaid:F0} seconds={clock.Elapsed.TotalSeconds:F0}"));
                return 0;
            }
            catch (InvariantBrokenException e)
            {
                // The seed is printed with the fault because starting the same run again needs it.
                Console.WriteLine($"monkey: FAULT {e.Message} (seed {seed}, {clock.Elapsed.TotalSeconds:F0} s)");
                return 1;
            }
        }

    default:
        Console.Error.WriteLine(Usage);
        return 2;
}
