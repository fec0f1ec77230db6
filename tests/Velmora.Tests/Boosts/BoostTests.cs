/*
 * Checks the boost from offer to expiry: how a taken offer starts or lengthens it, what it does to
 * a kill's payment, what the HUD shows, and how offers fly, open the popup and lead to the video.
 * Small tests call the manager or the video directly, while the longer ones go through the screens
 * by clicks. The manager, popup, video and HUD timer are reached through static members of
 * BoostScene, so a ShellScene must be created first in each test. Time moves only as the host
 * steps frames.
 */
using System.Numerics;
using Velmora.Core;
using Velmora.Economy;
using Velmora.Engine;
using Velmora.Meta.Boosts;
using Velmora.Scene.Templates;
using Velmora.Shell;
using Velmora.Tests.Economy;
using Velmora.Tests.Shell;
using static Velmora.Tests.Boosts.BoostScene;

namespace Velmora.Tests.Boosts;

/// <summary>The running boost, the flying offer, the boost popup and the simulated video.</summary>
[Collection("App")]
public sealed class BoostTests
{
    /// <summary>
    /// A null running boost means that none runs. Taking 2x for 600 seconds while 3x has 100 left
    /// gives 3x for 100 + 600 = 700, with originalDuration still 300. A boost at exactly 0 counts
    /// as over, so the offer replaces it. The 5 in the last row is ignored, because the grant comes
    /// from originalDuration.
    /// </summary>
    public static TheoryData<string, FlyingBoostData?, FlyingBoostData, FlyingBoostData> Takes => new()
    {
        // what runs, the offer taken, what runs after
        { "nothing runs: the offer starts", null, Boost(2, 300), new(2, 300, 300) },
        { "2x taken while 3x runs: 3x stays and the time adds up", new(3, 100, 300), Boost(2, 600), new(3, 700, 300) },
        { "exactly 0 left: the offer starts anew", new(3, 0, 300), Boost(2, 600), new(2, 600, 600) },
        { "an offer whose own duration is stale still grants its whole time", null, new(2, 5, 300), new(2, 300, 300) },
    };

    [Theory]
    [MemberData(nameof(Takes))]
    public void TakingAnOfferStartsOrLengthensTheBoostAndNeverChangesTheOffer(string why, FlyingBoostData? running, FlyingBoostData offer, FlyingBoostData after)
    {
        using var scene = new ShellScene();
        Manager.currentActiveBoost = running;
        // Copied out as values, because a second reference to the offer would change along with it
        // and hide the difference.
        var offerBefore = (offer.multiplier, offer.duration, offer.originalDuration);

        Manager.ActiveBoost(offer);

        var now = Manager.currentActiveBoost!;
        Assert.True((after.multiplier, after.duration, after.originalDuration) == (now.multiplier, now.duration, now.originalDuration), why);
        // If the two were one object, the countdown of the running boost would also run down the
        // offer.
        Assert.NotSame(offer, now);
        Assert.Equal(offerBefore, (offer.multiplier, offer.duration, offer.originalDuration));
        Assert.True(Manager.HasActiveBoost);
    }

    [Fact]
    public void TheBoostDoublesAKillsPaymentWhileItRunsAndNotAfter()
    {
        using var scene = new ShellScene("{" + PastTheTutorial + "}");
        scene.Play();
        var ledger = GainsLedger.Attach();
        // Kills one fresh enemy and divides the payment by its maximum life, so that enemies of
        // different life can be compared. The ledger must grow by exactly one entry of kind Kill,
        // which keeps a level payout or a double payment out of the ratio.
        float PaidPerLife()
        {
            var enemy = ShellScene.SpawnEnemy();
            var life = enemy.enemyLife!.maxLife;
            var before = ledger.gains.Count;
            ShellScene.Kill(enemy);
            scene.Host.Step();
            Assert.Equal(before + 1, ledger.gains.Count);
            Assert.Equal(GainSource.Kill, ledger.gains[^1].Source);
            return ledger.gains[^1].Paid / life;
        }

        var plain = PaidPerLife();
        // The boost lasts two seconds: the next kill falls inside it, and the 2.1 seconds after
        // that carry it past its end.
        Manager.ActiveBoost(Boost(2, 2));
        var boosted = PaidPerLife();
        scene.Host.RunSeconds(2.1);
        var after = PaidPerLife();

        Assert.Equal(plain * 2f, boosted, 3);
        Assert.Equal(plain, after, 3);
        Assert.False(Manager.HasActiveBoost);
    }

    [Fact]
    public void TheHudTimerShowsTheTimeLeftOnRealTimeThroughAPauseAndHidesAtZero()
    {
        // In the home view, where no level can end and reload the scene meanwhile.
        using var scene = new ShellScene("{" + PastTheTutorial + "}");
        Manager.ActiveBoost(Boost(3, 65));
        scene.Host.Step();
        Assert.True(HudTimer.IsShown);
        Assert.Equal("3x", HudTimer.multiplierTxt!.text);
        Assert.Equal("1m 5s", HudTimer.durationTxt!.text);

        // The pause menu holds the game, not the boost.
        scene.Press(Velmora.Engine.Input.Key.Escape);
        Assert.True(Time.paused);
        scene.Host.RunSeconds(10);
        Assert.Equal("55s", HudTimer.durationTxt.text);

        ShellScene.Menu.Resume();
        // About 55 seconds are left after the ten spent under pause, so 55.2 takes the timer just
        // past zero.
        scene.Host.RunSeconds(55.2);
        Assert.False(Manager.HasActiveBoost);
        Assert.False(HudTimer.IsShown);
    }

    /// <summary>
    /// A single waypoint is the edge case: there is nowhere to travel, yet the offer still lives
    /// for 1 + 1 = 2 seconds.
    /// </summary>
    public static TheoryData<int, float> Paths => new()
    {
        { 3, 4f },
        { 6, 7f },
        { 1, 2f },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void AFlyingOfferTravelsItsWaypointsInOneSecondMoreThanItHasAndGoesAtTheEnd(int count, float seconds)
    {
        using var scene = new ShellScene();
        // The points step 200 to the right from x -300 and alternate between y 400 and 520, so
        // with three of them the last is (100, 400).
        var points = Enumerable.Range(0, count).Select(i => new Vector3(-300f + (i * 200f), 400f + (i % 2 * 120f), 0f)).ToArray();
        var template = BoostTemplates.FlyingBoostTemplate(points);
        var flying = GameObject.Instantiate(template, Manager.transform);
        flying.gameObject.SetActive(true);
        flying.Setup(Boost(1.5f, 60));
        flying.StartAnim();
        Assert.Equal("1.5x", flying.multiplier!.text);
        Assert.Equal(points[0], flying.transform.localPosition);

        // Looks 0.1 seconds before the expected end, when the offer must be alive and near its
        // last point, and then 0.05 seconds after it, when it must be gone.
        scene.Host.RunSeconds(seconds - 0.1);
        Assert.True(flying.IsAlive, "the offer went before its path ended");
        Assert.True(Vector3.Distance(points[^1], flying.transform.localPosition) < 60f, $"it stood at {flying.transform.localPosition}, short of the last point");
        scene.Host.RunSeconds(0.15);
        Assert.False(flying.IsAlive, "the offer outlived its path");
    }

    [Fact]
    public void OffersFlyOnlyInThePlayViewEveryDelayOfPlayAndOneAtATime()
    {
        using var scene = new ShellScene("{" + PastTheTutorial + "}");
        Manager.delayBetweenSpawns = 3f;
        // Twice the delay passes in the home view without an offer, so time spent there does not
        // count towards the next one.
        scene.Host.RunSeconds(6);
        Assert.Null(Manager.flyingBoost);

        // No enemies come, so no level ends and leaves the play view meanwhile.
        Velmora.Enemies.EnemySpawn.Instance!.enabled = false;
        scene.Play();
        Assert.True(scene.Host.StepUntil(() => Manager.flyingBoost != null, 60 * 4), "no offer came after the delay of play");
        var first = Manager.flyingBoost!;
        Assert.True(first.gameObject.activeInHierarchy);
        Assert.Contains(first.flyingBoostData, Manager.flyingBoostDatas);
        // Over the play view, clear of the board: the path keeps to the top of the screen (screen y runs up).
        var at = Engine.UI.UiLayout.GetScreenCenter(first.gameObject);
        // 0.6 of 1920 is 1152, so the centre must lie in the top 40 percent of the screen.
        Assert.InRange(at.Y, 1920f * 0.6f, 1920f);

        // None comes while it flies; the next comes a delay after it went.
        scene.Host.RunSeconds(first.PathSeconds - 0.5);
        Assert.Same(first, Manager.flyingBoost);
        Assert.True(scene.Host.StepUntil(() => !first.IsAlive, 60));
        // The delay starts again when the flight ends: 2.5 of its 3 seconds bring nothing, and the
        // second allowed below reaches past the third.
        scene.Host.RunSeconds(2.5);
        Assert.True(Manager.flyingBoost is null || !Manager.flyingBoost.IsAlive);
        Assert.True(scene.Host.StepUntil(() => Manager.flyingBoost is { IsAlive: true }, 60));
    }

    [Fact]
    public void TappingAnOfferOpensThePopupWhoseWatchPlaysTheVideoWhoseSkipGrantsTheBoost()
    {
        using var scene = new ShellScene("{" + PastTheTutorial + "}");
        scene.Play();
        TapAFlyingOffer(scene);
        var offer = Offer.flyingBoostData!;
        // Durations are held in seconds, so 300 reads as 5 minutes in the text.
        var minutes = offer.originalDuration / 60d;
        Assert.Equal($"Multiply your gains by {offer.multiplier}x for {minutes} minutes", Offer.description!.text);
        Assert.True(Manager.flyingBoost is not { IsAlive: true }, "the tapped offer flies on");
        Assert.True(Time.paused, "the level ran on behind the offer");

        scene.Click(ShellScene.Named<Engine.UI.Button>("WatchButton").gameObject);
        Assert.True(Offer.loadingButton!.activeSelf);
        // The click first shows the loading state; within this second the popup gives way to the
        // video, and the pause must hold across the change.
        scene.Host.RunSeconds(1);
        Assert.False(Offer.IsShown);
        Assert.True(Video.IsShown);
        Assert.False(Manager.HasActiveBoost);
        Assert.True(Time.paused, "play resumed between the popup and its video");

        WatchTheVideo(scene);
        Assert.True(Manager.HasActiveBoost);
        Assert.Equal(offer.multiplier, Manager.CurrentMultiplier);
        // The boost already counts down before this check, so up to 8 seconds may be gone from the
        // full duration.
        Assert.InRange(Manager.currentActiveBoost!.duration, offer.originalDuration - 8, offer.originalDuration);
        Assert.True(HudTimer.IsShown);

        // Play resumes after the "3, 2, 1".
        Assert.True(GamePause.IsHeld(PauseReason.Countdown));
        scene.Host.RunSeconds(3);
        Assert.False(Time.paused);
    }

    /// <summary>
    /// Pairs the diamonds held with whether the boost is granted. The price is asserted to be above
    /// zero, so 0 diamonds can never reach it.
    /// </summary>
    public static TheoryData<int, bool> Wallets => new()
    {
        { 100, true },
        { 0, false },
    };

    [Theory]
    [MemberData(nameof(Wallets))]
    public void TheDiamondButtonGrantsTheBoostAtOnceWhenTheDiamondsReachAndIsGreyWhenShort(int diamonds, bool granted)
    {
        using var scene = new ShellScene("{" + PastTheTutorial + ",\"diamond\":" + diamonds + "}");
        scene.Play();
        var wallet = ConsumableManager.Instance!.diamond;
        // Set again once play has begun, so the wallet holds exactly the row's amount when the
        // popup opens.
        wallet.value = diamonds;
        TapAFlyingOffer(scene);
        // Read while the popup is still open, since a successful purchase closes it.
        var price = Offer.Price;
        Assert.True(price > 0);
        Assert.Equal(granted, Offer.diamondButton!.canAfford);

        scene.Click(ShellScene.Named<Engine.UI.Button>("DiamondButton").gameObject);

        Assert.Equal(granted, Manager.HasActiveBoost);
        Assert.Equal(granted ? diamonds - price : diamonds, wallet.value);
        // A refused purchase leaves the popup open and the wallet untouched.
        Assert.Equal(!granted, Offer.IsShown);
        Assert.False(Video.IsShown);
    }

    [Fact]
    public void TheVideoCountsFiveToOneASecondEachAndOnlyThenItsSkipRunsTheActionOnce()
    {
        using var scene = new ShellScene();
        var ran = 0;
        Video.StartRv(() => ran++);
        var shown = new List<(string Text, double At)>();
        var start = Time.unscaledTimeAsDouble;
        // Six seconds of frames: five for the countdown and one with SKIP showing.
        for (var frame = 0; frame < 60 * 6; frame++)
        {
            var text = Video.timerTxt!.text;
            // Notes a text only when it changes, with the moment it appeared, so the gap between
            // two entries is how long the earlier one stood.
            if (shown.Count == 0 || shown[^1].Text != text)
                shown.Add((text, Time.unscaledTimeAsDouble - start));
            // Presses come every half second and stop 0.1 seconds before the count ends, so none
            // can land once the button works and run the action early.
            if (frame % 30 == 0 && Time.unscaledTimeAsDouble - start < FakeRvPopup.CountFrom - 0.1)
            {
                // A press during the countdown does nothing.
                scene.Pointer.Press(Engine.UI.UiLayout.GetScreenCenter(Video.skipButton!.gameObject)).Release();
            }

            scene.Host.Step();
        }

        Assert.Equal(["5", "4", "3", "2", "1", "SKIP"], shown.Select(s => s.Text));
        // The tolerance of 0.02 seconds is a little more than one frame at 60 a second, as a text
        // can only change on a frame.
        for (var i = 1; i < shown.Count; i++)
            Assert.InRange(shown[i].At - shown[i - 1].At, 1 - 0.02, 1 + 0.02);
        Assert.Equal(0, ran);
        Assert.True(Video.IsShown);

        scene.Click(Video.skipButton!.gameObject);
        // Hiding after the skip must not run the action a second time, which the count of 1 below
        // proves.
        Video.Hide();
        Assert.Equal(1, ran);
        Assert.False(Video.IsShown);
    }

    [Fact]
    public void ClosingThePopupLetsTheOfferGoAndPlayResumes()
    {
        using var scene = new ShellScene("{" + PastTheTutorial + "}");
        scene.Play();
        TapAFlyingOffer(scene);
        scene.Click(CloseButtonOf("FlyingBoostPopup"));
        Assert.False(Offer.IsShown);
        Assert.False(Manager.HasActiveBoost);
        // Play is checked three seconds after the close, which leaves room for the 3, 2, 1 before
        // it resumes.
        scene.Host.RunSeconds(3);
        Assert.False(Time.paused);
    }

    /// <summary>
    /// The name CloseButton alone does not say which popup it belongs to, so the button is also
    /// matched by its ancestors. First throws if none fits, which fails the test at the lookup.
    /// </summary>
    private static GameObject CloseButtonOf(string popup) =>
        GameObject.FindObjectsOfType<Engine.UI.Button>(true).First(b => b.gameObject.name == "CloseButton" && IsUnder(b.transform, popup)).gameObject;

    /// <summary>
    /// Starts at the transform itself and climbs to the root, so an object that bears the name
    /// counts as under it.
    /// </summary>
    private static bool IsUnder(Transform t, string name)
    {
        for (var p = t; p != null; p = p.parent)
        {
            if (p.gameObject.name == name)
                return true;
        }

        return false;
    }
}
