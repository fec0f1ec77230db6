/*
 * Lets the built-in player loose in a headless scene and checks how it handles boosts and time
 * away. Each test starts from a stored record, attaches the bot and then only steps frames until
 * the outcome appears, so the taps come from the bot itself. Step limits are written as 60 frames
 * times seconds.
 */
using Velmora.Bots;
using Velmora.Economy;
using Velmora.Tests.Core;
using Velmora.Tests.Economy;
using static Velmora.Tests.Boosts.BoostScene;

namespace Velmora.Tests.Boosts;

/// <summary>The built-in player with boosts and time away, through the screens as a player goes.</summary>
[Collection("App")]
public sealed class BoostTakerTests
{
    [Fact]
    public void TheBotTapsAFlyingOfferWatchesTheVideoAndPlaysOnWithTheBoost()
    {
        using var host = GameScene.StartWithStored("{" + PastTheTutorial + "}");
        var bot = Autoplay.Attach(host.App);
        Manager.delayBetweenSpawns = 5f;

        Assert.True(host.StepUntil(() => Manager.HasActiveBoost, 60 * 40), "the bot took no boost");
        host.RunSeconds(0.5);
        Assert.False(Offer.IsShown);
        Assert.False(Video.IsShown);
        // Counted once the boost is running, so the wait below needs a fresh chain, not an earlier
        // one.
        var chains = bot.chainsDrawn;
        Assert.True(host.StepUntil(() => bot.chainsDrawn > chains, 60 * 20), "the bot stopped playing after the boost");
    }

    [Fact]
    public void TheBotCollectsTheWelcomeBackDoubledThroughTheVideo()
    {
        using var host = GameScene.StartWithStored(StoredAgo(GameScene.TestNow, 7200, "\"currentLevel\":2"));
        var ledger = GainsLedger.Attach();
        Autoplay.Attach(host.App);

        Assert.True(host.StepUntil(() => ledger.Count(GainSource.Offline) == 1, 60 * 20), "the bot left the welcome back unpaid");
        var owed = Velmora.Meta.Offline.OfflineEarnings.Instance!.amount;
        // The video's factor of 2 and the offline multiplier both apply to the amount owed.
        Assert.Equal(owed * 2f * Gains.MultiplierFor(GainSource.Offline), ledger.gains.Single(g => g.Source == GainSource.Offline).Paid, 3);
    }
}
