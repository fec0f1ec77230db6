using System.Globalization;
using Velmora.Core;
using Velmora.Engine;
using Velmora.Meta.Boosts;
using Velmora.Tests.Shell;

namespace Velmora.Tests.Boosts;

/// <summary>The boosts' screens in the real scene, as the player meets them.</summary>
internal static class BoostScene
{
    /// <summary>A record on the second level with the tutorial done, whose steps would hold the offers back.</summary>
    public const string PastTheTutorial = "\"currentLevel\":1,\"completedTutorials\":[\"FirstKill\",\"DiagonalConnect\",\"Removed\"]";

    public static BoostManager Manager => BoostManager.Instance ?? throw new InvalidOperationException("The scene has no boost manager.");

    public static FlyingBoostPopup Offer => FlyingBoostPopup.Instance ?? throw new InvalidOperationException("The scene has no boost popup.");

    public static FakeRvPopup Video => FakeRvPopup.Instance ?? throw new InvalidOperationException("The scene has no video.");

    public static BoostFeedback HudTimer => BoostFeedback.Instance ?? throw new InvalidOperationException("The scene has no boost timer.");

    /// <summary>A stored record last written <paramref name="secondsAgo"/> before <paramref name="now"/>, with more fields after it.</summary>
    public static string StoredAgo(DateTime now, double secondsAgo, string more = "") =>
        "{\"lastLogin\":\"" + now.AddSeconds(-secondsAgo).ToString("o", CultureInfo.InvariantCulture) + "\"" + (more.Length > 0 ? "," + more : "") + "}";

    /// <summary>Sends a flying offer at once and taps it in the middle, as a player does.</summary>
    public static void TapAFlyingOffer(ShellScene scene)
    {
        var flying = Manager.Spawn()!;
        scene.Host.Step();
        scene.Click(flying.gameObject);
        Assert.True(Offer.IsShown, "the tap opened no boost popup");
    }

    /// <summary>Watches the video through: its countdown, then its skip.</summary>
    public static void WatchTheVideo(ShellScene scene)
    {
        Assert.True(scene.Host.StepUntil(() => Video.CanSkip, 60 * 8), "the video never offered its skip");
        scene.Click(Video.skipButton!.gameObject);
        Assert.False(Video.IsShown);
    }

    public static FlyingBoostData Boost(float multiplier, double seconds) => new(multiplier, seconds, seconds);

}
