/*
 * Checks how the time since the last save is measured and spent: it shortens a saved boost, and
 * the welcome back pays for it up to the vault's limit. Most tests write a record stamped some
 * seconds before a fixed test time, start a scene on it and read what the managers restored. The
 * relaunch test instead carries one record through three scenes under a clock moved by hand. The
 * ledger is attached after the scene starts and before anything is collected, so it sees the
 * payment.
 */
using System.Globalization;
using Velmora.Core;
using Velmora.Economy;
using Velmora.Engine;
using Velmora.Meta.Offline;
using Velmora.Tests.Core;
using Velmora.Tests.Economy;
using Velmora.Tests.Shell;
using static Velmora.Tests.Boosts.BoostScene;

namespace Velmora.Tests.Boosts;

/// <summary>The time away: lastLogin at every save, the restored boost less the time away, and the welcome back that pays for it.</summary>
[Collection("App")]
public sealed class TimeAwayTests
{
    /// <summary>
    /// One fixed instant for the rows and the stored records, so the seconds between them come out
    /// exact.
    /// </summary>
    private static readonly DateTime Now = GameScene.TestNow;

    private static OfflineEarnings Welcome => OfflineEarnings.Instance!;

    /// <summary>
    /// 13:00 at +02:00 is 11:00 UTC, one hour before the test time, hence 3600. A missing,
    /// unreadable or future stamp gives 0 instead of failing, and forty days is cut to 30 * 86400 =
    /// 2,592,000 seconds.
    /// </summary>
    public static TheoryData<string, string?, double> Aways => new()
    {
        { "a new player", "", 0 },
        { "no stamp at all", null, 0 },
        { "ninety seconds ago", Now.AddSeconds(-90).ToString("o", CultureInfo.InvariantCulture), 90 },
        { "an offset is read as the instant it names", "2026-03-01T13:00:00+02:00", 3600 },
        { "the clock went back an hour", Now.AddHours(1).ToString("o", CultureInfo.InvariantCulture), 0 },
        { "forty days is counted as thirty", Now.AddDays(-40).ToString("o", CultureInfo.InvariantCulture), 30 * 86400 },
        { "not a time", "yesterday-ish", 0 },
    };

    [Theory]
    [MemberData(nameof(Aways))]
    public void TheTimeAwayRunsFromTheLastWriteToNow(string why, string? lastLogin, double seconds)
    {
        Assert.True(Math.Abs(seconds - DataManager.SecondsAway(lastLogin, Now)) < 1e-6, why);
    }

    /// <summary>
    /// 300 saved and 120 away leave 180. With 100 saved, being away exactly 100 already ends the
    /// boost, and 250 gives 0, not a negative rest.
    /// </summary>
    public static TheoryData<double, double, double> Restores => new()
    {
        // saved seconds left, seconds away, seconds left after
        { 100, 250, 0 },
        { 100, 100, 0 },
        { 300, 120, 180 },
        { 300, 0, 300 },
    };

    [Theory]
    [MemberData(nameof(Restores))]
    public void TheSavedBoostIsRestoredLessTheTimeAwayAndIsOverWhenThatIsLonger(double saved, double away, double left)
    {
        var stored = StoredAgo(Now, away, "\"boostData\":{\"multiplier\":2,\"duration\":" + saved.ToString(CultureInfo.InvariantCulture) + ",\"originalDuration\":300}");
        using var scene = new ShellScene(stored);

        Assert.True(Manager.finishedSetup);
        // A boost that ran out is still there as an object with 0 left, so HasActiveBoost and not
        // a null check tells whether one runs. The 0.1 covers the frames that starting the scene
        // takes.
        Assert.InRange(Manager.currentActiveBoost!.duration, Math.Max(0, left - 0.1), left);
        Assert.Equal(left > 0, Manager.HasActiveBoost);
        Assert.Equal(left > 0, HudTimer.IsShown);
        Assert.Equal(left > 0 ? 2f : 1f, Manager.CurrentMultiplier);
    }

    [Fact]
    public void TheBoostAndLastLoginSurviveARelaunchAndTheTimeAwayIsTakenOffTheBoost()
    {
        // This clock moves only through Advance, while the boost counts down as the host runs.
        // That is why the first scene runs ten seconds and the clock is advanced by ten as well.
        var clock = new ManualWallClock(Now);
        string stored;
        using (var first = new ShellScene(utcClock: clock.Read))
        {
            Manager.ActiveBoost(Boost(3, 600));
            first.Host.RunSeconds(10);
            clock.Advance(10);
            // Quitting writes the record, so it must follow the advance, or lastLogin would hold
            // the earlier time.
            first.Host.App.SendQuit();
            stored = GameScene.Stored!;
        }

        Assert.Contains("\"lastLogin\":\"" + clock.UtcNow.ToString("o", CultureInfo.InvariantCulture) + "\"", stored);
        using (var record = System.Text.Json.JsonDocument.Parse(stored))
        {
            var boost = record.RootElement.GetProperty("boostData");
            Assert.Equal(3f, boost.GetProperty("multiplier").GetSingle());
            Assert.InRange(boost.GetProperty("duration").GetDouble(), 590 - 0.1, 590);
        }

        // 590 left less 200 away makes 390, which the HUD writes as 6m 30s.
        clock.Advance(200);
        using (var second = new ShellScene(stored, utcClock: clock.Read))
        {
            Assert.Equal(3f, Manager.CurrentMultiplier);
            Assert.InRange(Manager.currentActiveBoost!.duration, 390 - 0.2, 390);
            Assert.Equal("6m 30s", HudTimer.durationTxt!.text);
            Assert.Equal(200, Welcome.secondsAway, 3);
            second.Host.App.SendQuit();
            stored = GameScene.Stored!;
        }

        // The clock set back before the last write: nothing is taken off the boost and nothing is owed.
        clock.Advance(-600);
        using var third = new ShellScene(stored, utcClock: clock.Read);
        Assert.Equal(0, Welcome.secondsAway);
        Assert.False(Welcome.IsShown);
        // The range is wider here because the frames of the second scene have also run off the
        // boost.
        Assert.InRange(Manager.currentActiveBoost!.duration, 390 - 0.5, 390);
    }

    /// <summary>
    /// The vault's level sets the longest time paid: at level 3, ten hours away pay 4 * 3600 =
    /// 14400 seconds.
    /// </summary>
    public static TheoryData<string, double, int, double> Vaults => new()
    {
        // seconds away, the vault's level, seconds paid
        { "half an hour: all of it", 1800, 0, 1800 },
        { "ten hours with the first vault: its one hour", 10 * 3600, 0, 3600 },
        { "ten hours with the vault at level 3: its four hours", 10 * 3600, 3, 4 * 3600 },
        { "thirty days with the last vault: its day", 30 * 86400, 11, 24 * 3600 },
    };

    [Theory]
    [MemberData(nameof(Vaults))]
    public void TheWelcomeBackPaysTheTimeAwayCappedByTheVault(string why, double away, int vault, double paid)
    {
        using var scene = new ShellScene(StoredAgo(Now, away, "\"currentLevel\":2,\"offlineTimeLevel\":" + vault));
        var ledger = GainsLedger.Attach();
        scene.Host.RunSeconds(ShellScene.PopupSeconds);

        Assert.True(Welcome.IsShown, why);
        Assert.Equal(paid, Welcome.secondsPaid);
        var perMinute = OfflineEarnings.RatePerMinute(LevelController.Instance!.currentSetup, Welcome.levelSharePerMinute);
        Assert.True(perMinute > 0);
        // The rate is per minute and only the final amount is rounded down: at 2.5 a minute, 1800
        // seconds pay 30 * 2.5 = 75.
        Assert.Equal(Math.Floor(paid / 60 * perMinute), Welcome.amount);
        var awayText = ShellScene.Named<Engine.UI.Text>("AwayTxt").text;
        Assert.Equal("You were away for " + NumberFormatter.Format(away, NumberFormat.Time, true, false, 0f), awayText);
        // The vault line appears only when the limit cut the time short, so it stays hidden for
        // the half hour that is paid in full.
        Assert.Equal(paid < away, ShellScene.Named<Engine.UI.Text>("VaultTxt").gameObject.activeSelf);

        // Read just before the click, so the difference afterwards is this payment alone.
        var money = ConsumableManager.Instance!.money.value;
        scene.Click("CollectButton");
        Assert.False(Welcome.IsShown);
        Assert.Equal(GainSource.Offline, ledger.gains.Single().Source);
        Assert.Equal(Welcome.amount * Gains.MultiplierFor(GainSource.Offline), ledger.gains.Single().Paid, 3);
        Assert.Equal(money + ledger.gains.Single().Paid, ConsumableManager.Instance.money.value, 1);
        Assert.False(Time.paused);
    }

    [Fact]
    public void TheDoubleButtonPaysTwiceAfterTheVideoAndARunningBoostMultipliesIt()
    {
        // 4000 seconds saved less 1800 away leave 2200, so the 2x boost still runs when the
        // welcome pays.
        var stored = StoredAgo(Now, 1800, "\"currentLevel\":2,\"boostData\":{\"multiplier\":2,\"duration\":4000,\"originalDuration\":300}");
        using var scene = new ShellScene(stored);
        var ledger = GainsLedger.Attach();
        scene.Host.RunSeconds(ShellScene.PopupSeconds);
        var owed = Welcome.amount;

        scene.Click("DoubleButton");
        Assert.False(Welcome.IsShown);
        Assert.True(Video.IsShown);
        // The click alone pays nothing; the payment comes once the video has been watched.
        Assert.Empty(ledger.gains);
        WatchTheVideo(scene);

        // One factor of 2 comes from the video and the other from the running boost, so 50 owed
        // would pay 200.
        Assert.Equal(owed * 2f * 2f, ledger.gains.Single().Paid, 3);
        // Nothing more is owed: the next start of the scene does not welcome again.
        scene.Click("DoubleButton");
        Assert.Single(ledger.gains);
    }

    /// <summary>
    /// 59 is one second short of the minute that brings a welcome. The -1 is no real time: the test
    /// turns it into a start without any stored record.
    /// </summary>
    public static TheoryData<string, double> NoWelcome => new()
    {
        { "under a minute away", 59 },
        { "a new player", -1 },
    };

    [Theory]
    [MemberData(nameof(NoWelcome))]
    public void ShortOrNoTimeAwayBringsNoWelcome(string why, double away)
    {
        using var scene = new ShellScene(away < 0 ? null : StoredAgo(Now, away, "\"currentLevel\":2"));
        scene.Host.RunSeconds(1);
        Assert.False(Welcome.IsShown, why);
        Assert.False(Time.paused);
    }
}
