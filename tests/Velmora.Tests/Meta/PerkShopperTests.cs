using Velmora.Bots;
using Velmora.Core;
using Velmora.Meta;
using Velmora.Tests.Core;

namespace Velmora.Tests.Meta;

/// <summary>The built-in player at the temple, through the interface, on the real scene.</summary>
[Collection("App")]
public sealed class PerkShopperTests
{
    // Three points buy the two levels of 1 (Sharp Shots, then Golden Touch); the 4-point payout is
    // taken when the bot's threshold allows it, and the scene loads again with the points paid.
    [Theory]
    [InlineData(3f, true)]
    [InlineData(5f, false)]
    public void TheBotBuysTheAffordablePerksThenPrestigesPastItsThreshold(float threshold, bool prestiges)
    {
        using var host = GameScene.StartWithStored(PrestigeScene.Stored(points: 3f, earned: 9_000_000f));
        var bot = Autoplay.Attach(host.App);
        bot.gameObject.AddComponent<PerkShopper>().prestigeAt = threshold;
        var firstScene = PrestigeSystem.Instance;

        Assert.True(host.StepUntil(() => GameManager.Instance is { buttonPlayHit: true } || PrestigeSystem.Instance != firstScene, 60 * 60), "the bot never left the temple");

        var record = DataManager.Instance!.Player_Data;
        Assert.Equal(1, record.tapBoostLevel);
        Assert.Equal(1, record.gainsBonusLevel);
        Assert.Equal(0, record.ascencionBonusLevel);
        Assert.Equal(prestiges ? 5f : 1f, record.prestigePoints);
        Assert.Equal(prestiges ? 4f : 0f, record.prestigePointsInPreviousRun);
        Assert.Equal(prestiges, PrestigeSystem.Instance != firstScene);
        Assert.False(PerksManager.Instance!.IsShown);
    }
}
