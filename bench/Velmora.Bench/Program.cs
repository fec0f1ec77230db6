using Velmora.Bench;

// Runs one benchmark by name; each prints its figures and ends with one line "NAME: key=value ...".
var benchmarks = new Dictionary<string, Action<string[]>>(StringComparer.Ordinal)
{
    ["engine"] = EngineBench.Run,
    ["startup"] = StartupBench.Run,
    ["render"] = RenderBench.Run,
    ["physics"] = PhysicsBench.Run,
    ["board"] = BoardBench.Run,
    ["enemies"] = EnemiesBench.Run,
    ["window"] = WindowBench.Run,
};

if (args.Length == 0 || !benchmarks.TryGetValue(args[0], out var run))
{
    Console.Error.WriteLine($"usage: Velmora.Bench NAME [options]; NAME is one of: {string.Join(", ", benchmarks.Keys)}");
    return 2;
}

run(args[1..]);
return 0;
