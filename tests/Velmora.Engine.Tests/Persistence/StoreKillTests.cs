using Velmora.StoreWriter;
using Xunit.Abstractions;

namespace Velmora.Engine.Tests.Persistence;

/// <summary>
/// A writer process saves numbered generations as fast as it can and is killed at random
/// moments; after every kill the store must read as the last generation the writer reported
/// or the one it was writing, never an older one and never a broken file (the checks are the
/// kill run's, which the endurance tool runs ten thousand times).
/// </summary>
public sealed class StoreKillTests
{
    private readonly ITestOutputHelper output;

    public StoreKillTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void AWriterKilledWhileSavingLeavesTheLastOrTheNextGeneration()
    {
        var result = KillRun.Run(WriterPath(), kills: 330, lanes: 6, seed: 1000);

        output.WriteLine($"kills={result.Kills} landed_in_flight={result.InFlightLanded} save_ms={result.SaveMs:F2} "
            + string.Join(", ", KillRun.Phases.Select(p => $"{p}: {result.ByPhase.GetValueOrDefault(p)}")));
        Assert.True(result.Faults.Count == 0, string.Join("\n", result.Faults.Take(10)));
        Assert.Equal(330, result.Kills);
    }

    /// <summary>The writer is built with the tests and started from its own build folder, which
    /// holds its runtime settings: …/tests/Velmora.StoreWriter/bin/&lt;configuration&gt;/&lt;framework&gt;/.</summary>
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
}
