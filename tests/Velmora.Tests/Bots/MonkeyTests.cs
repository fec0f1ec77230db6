using Velmora.Endurance;
using Velmora.Tests.Core;
using Xunit.Abstractions;

namespace Velmora.Tests.Bots;

/// <summary>
/// A seeded slice of the monkey run: random presses, drags, taps, releases outside the window
/// and focus lost mid-drag over the real scene, with the soak's invariants checked as it goes.
/// The full million frames run as a tool: tools/Velmora.Endurance monkey.
/// </summary>
[Collection("App")]
public sealed class MonkeyTests
{
    private readonly ITestOutputHelper output;

    public MonkeyTests(ITestOutputHelper output) => this.output = output;

    [Theory]
    [Trait("Category", "Soak")]
    [InlineData(1)]
    [InlineData(2)]
    public void RandomPointerInputKeepsEveryInvariant(int seed)
    {
        var result = Monkey.Run(50_000, seed, GameScene.Data);

        output.WriteLine(result.ToString());
        // The slice did what it is for: chains pressed and broken off every way, and the game went on.
        Assert.True(result.Presses > 1000 && result.ReleasesOutside > 50 && result.FocusLosses > 100, result.ToString());
        Assert.True(result.Kills > 0, result.ToString());
    }
}
