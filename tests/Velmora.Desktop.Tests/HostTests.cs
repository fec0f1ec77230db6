/*
 * Runs the game through CommandLine.Run into a fresh data folder and compares the prefs.json text
 * that different runs leave behind. Play does one run and returns that text, and the tests vary
 * only the arguments and the folder name. Each test instance has its own root under the temp
 * directory, which Dispose removes afterwards.
 */
namespace Velmora.Desktop.Tests;

/// <summary>The executable's own loop, headless, through its command line: the real game scene and bot.</summary>
[Collection("App")]
public sealed class HostTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "velmora-host-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A run that fails early may leave no folder, and Directory.Delete throws on a missing
        // one.
        if (Directory.Exists(root))
            Directory.Delete(root, true);
    }

    private string Play(string name, params string[] arguments)
    {
        string folder = Path.Combine(root, name);
        var error = new StringWriter();
        int code = CommandLine.Run([.. arguments, "--data-dir", folder], DesktopHost.Run, new StringWriter(), error);
        Assert.True(code == 0, $"exit code {code}: {error}");
        string store = Path.Combine(folder, "prefs.json");
        Assert.True(File.Exists(store), "the game left no save in the data folder it was given");
        return File.ReadAllText(store);
    }

    [Fact]
    public void A_seeded_headless_run_replays_exactly()
    {
        // Separate folders keep the second run from starting on the first one's save.
        string first = Play("a", "--headless", "--autoplay", "--seconds", "20", "--seed", "7");
        string again = Play("b", "--headless", "--autoplay", "--seconds", "20", "--seed", "7");

        Assert.Contains("SaveData", first);
        Assert.Equal(first, again);
    }

    [Fact]
    public void The_built_in_player_makes_moves_that_reach_the_save()
    {
        string idle = Play("idle", "--headless", "--seconds", "20", "--seed", "7");
        // Seed and length match the idle run, so autoplay is the only difference.
        string played = Play("played", "--headless", "--autoplay", "--seconds", "20", "--seed", "7");
        Assert.NotEqual(idle, played);
    }
}
