using Velmora.Endurance;
using Velmora.Tests.Core;
using Xunit.Abstractions;

namespace Velmora.Tests.Bots;

/// <summary>
/// A million frames of the monkey (about 20 s): random presses, drags, taps, releases outside
/// the window and focus lost mid-drag over the real scene, with the soak's invariants checked as
/// it goes. Other seeds and lengths: tools/Velmora.Endurance monkey FRAMES --seed N.
/// </summary>
[Collection("App")]
public sealed class MonkeyTests
{
    private readonly ITestOutputHelper output;

    public MonkeyTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    [Trait("Category", "Soak")]
    public void AMillionFramesOfRandomPointerInputKeepEveryInvariant()
    {
        var result = Monkey.Run(1_000_000, seed: 1, GameScene.Data);

        output.WriteLine(result.ToString());
        // The slice did what it is for: chains pressed and broken off every way, and the game went on.
        Assert.True(result.Presses > 10_000 && result.ReleasesOutside > 1000 && result.FocusLosses > 1000, result.ToString());
        Assert.True(result.Kills > 0, result.ToString());
    }
}
