using Velmora.Meta;
using Velmora.Tests.Core;

namespace Velmora.Tests.Meta;

[Collection("App")]
public sealed class TempleTests
{
    [Fact]
    public void Probe()
    {
        using var scene = new PrestigeScene($$"""{"currentLevel": 2, {{PrestigeScene.AllTutorials}}, "prestigePoints": 5}""");
        var at = PrestigeScene.TempleOnScreen();
        scene.TapTemple();
        Assert.True(!PrestigeScene.Perks.IsShown, $"at {at}; " + string.Join(" | ", scene.Host.Log.Entries.Select(e => e.Message).TakeLast(10)));
    }
}
