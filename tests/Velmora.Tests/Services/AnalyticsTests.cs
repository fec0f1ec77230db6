/*
 * Runs the analytics manager and its event log inside a started scene and compares what was
 * written, either as raw JSON lines or in the short form made by RecordedEvents.Describe. Starting
 * a scene writes lines of its own, so tests note the count beforehand or look only at the last
 * lines. The file tests use a temporary folder, which is created before the scene that writes into
 * it. The switch is tested both from the settings file at launch and from the settings screen
 * during a run.
 */
using System.Text.Json;
using Velmora.Core;
using Velmora.Enemies;
using Velmora.Engine;
using Velmora.Services;
using Velmora.Shell;
using Velmora.Tests.Core;
using Velmora.Tests.Shell;

namespace Velmora.Tests.Services;

/// <summary>The analytics layer through the real scene: every event in its order, the lines it writes, and the switch that stops it.</summary>
[Collection("App")]
public sealed class AnalyticsTests
{
    /// <summary>
    /// A fixed UTC time, so that whole lines, time included, can be compared as text.
    /// </summary>
    private static readonly DateTime Noon = new(2031, 3, 4, 12, 0, 0, DateTimeKind.Utc);

    private static LevelController Levels => LevelController.Instance!;

    [Fact]
    public void EveryEventReachesTheLogInTheOrderTheGameSendsIt()
    {
        // The stored level counts from 0 and the events from 1, so 3 is reported as Level4. The
        // first kill takes the stored total from 41 to 42.
        using var scene = new ShellScene("""{"currentLevel":3,"totalEnemiesKilled":41}""");
        var events = RecordedEvents.OfScene();
        scene.Play();
        // Skips what the start and the first play have already logged.
        var before = events.Log.Recent.Count;

        ShellScene.Kill(ShellScene.SpawnEnemy());
        GameScene.Save.CompleteTutorial(TutorialStepName.DiagonalConnect);
        // A failure sends its own pair of events; the retry pair follows only once the end screen
        // is left.
        Levels.LevelFailed();
        scene.ContinueAfterTheEndScreen();
        // The kill that reaches the quota is counted before the level is complete.
        EnemySpawn.Instance!.enemysKilled = Levels.currentSetup.AmountToKill() - 1;
        // The counter was set one short of the quota, so this single kill completes the level, and
        // continuing starts Level5.
        ShellScene.Kill(ShellScene.SpawnEnemy());
        scene.ContinueAfterTheEndScreen();

        // The record lists no tutorial step, so the first kill also completes the first-kill step, before it is counted.
        Assert.Equal(
            [
                "custom Tutorial_01:FirstKill 1",
                "custom TotalEnemiesKilled 42",
                "custom Tutorial_02:DiagonalConnect 1",
                "progression failed Level_Fail Level4 \"\"",
                "custom Level_Fail 4",
                "progression started Level_Retry Level4 \"\"",
                "custom Level_Retry 4",
                "custom TotalEnemiesKilled 43",
                "progression completed Level_Complete Level4 \"\"",
                "custom Level_Complete 4",
                "progression started Level_Start Level5 \"\"",
                "custom Level_Start 5",
            ],
            events.Log.Recent.Skip(before).Select(RecordedEvents.Describe));
        Assert.Equal(43, GameScene.Save.Player_Data.totalEnemiesKilled);
    }

    [Fact]
    public void EachEventIsOneJsonLineAppendedToTheFileInTheDataFolder()
    {
        using var folder = new TempFolder();
        // A line from before the run shows that the log appends: it must still be the first line
        // afterwards.
        File.WriteAllText(folder.File(EventLog.FileName), "{\"from\":\"an earlier run\"}\n");
        using var scene = new ShellScene(dataFolder: folder.Path, utcClock: () => Noon);

        AnalyticsManager.Instance!.FireDesignAnalyticsEvent("Level_Complete", 7f);
        // The trailing 3 does not reach the file: the expected line has an empty value field and a
        // null value.
        AnalyticsManager.Instance.FireProgressionAnalyticsEvent(AnalyticType.Complete, "Level_Complete", "Level7", "", 3);

        var lines = File.ReadAllLines(folder.File(EventLog.FileName));
        Assert.Equal("{\"from\":\"an earlier run\"}", lines[0]);
        Assert.Equal(
            [
                "{\"time\":\"2031-03-04T12:00:00.000Z\",\"kind\":\"custom\",\"status\":null,\"fields\":{\"name\":\"Level_Complete\"},\"value\":7}",
                "{\"time\":\"2031-03-04T12:00:00.000Z\",\"kind\":\"progression\",\"status\":\"completed\",\"fields\":{\"environment\":\"Level_Complete\",\"stage\":\"Level7\",\"value\":\"\"},\"value\":null}",
            ],
            lines[^2..]);
        // The lines are on disk as they are written: the file ends with the last of them.
        Assert.EndsWith("\"value\":null}\n", File.ReadAllText(folder.File(EventLog.FileName)), StringComparison.Ordinal);
        // The key order is part of the format. The earlier run's line is left out because it has a
        // different shape.
        Assert.All(lines[1..], l => Assert.Equal(["time", "kind", "status", "fields", "value"], JsonDocument.Parse(l).RootElement.EnumerateObject().Select(p => p.Name)));
    }

    [Fact]
    public void TheLogRotatesAtItsSizeLimitKeepingThePreviousFile()
    {
        using var folder = new TempFolder();
        using var host = new Velmora.Engine.Hosting.HeadlessHost(dataFolder: folder.Path);
        // A line here takes about 100 bytes, so twenty make roughly 2000 and a 600-byte limit
        // forces more than one rotation.
        var log = new EventLog(folder.Path) { maxBytes = 600 };
        var written = new List<string>();
        for (var i = 0; i < 20; i++)
            written.Add(log.Write(Noon, "custom", null, [new EventField("name", "E" + i)], i));

        var current = File.ReadAllLines(folder.File(EventLog.FileName));
        var previous = File.ReadAllLines(folder.File(EventLog.RotatedFileName));
        Assert.True(new FileInfo(folder.File(EventLog.FileName)).Length <= 600);
        Assert.True(new FileInfo(folder.File(EventLog.RotatedFileName)).Length <= 600);
        // Counted from the end: the current file holds the newest lines and the rotated file those
        // just before them, with no gap or overlap. Lines older than that are gone, since only one
        // previous file is kept.
        Assert.Equal(written[^current.Length..], current);
        Assert.Equal(written[^(current.Length + previous.Length)..^current.Length], previous);
    }

    [Fact]
    public void WithTheSwitchOffNothingIsWrittenAtAll()
    {
        using var folder = new TempFolder();
        // Written before the scene starts, so that the switch is already off when the services
        // would log their start.
        File.WriteAllText(folder.File(Settings.FileName), "{\"analytics\": false}");
        using var scene = new ShellScene(dataFolder: folder.Path);
        scene.Play();

        ShellScene.Kill(ShellScene.SpawnEnemy());
        GameScene.Save.CompleteTutorial(TutorialStepName.FirstKill);
        Levels.LevelComplete();
        scene.ContinueAfterTheEndScreen();

        Assert.False(File.Exists(folder.File(EventLog.FileName)));
        // The log's recent lines in memory must be empty too, not just the file absent.
        Assert.Empty(RecordedEvents.OfScene().All);
    }

    [Fact]
    public void TurningTheSwitchOffInTheSettingsStopsTheLinesAndOnAgainStartsThem()
    {
        using var scene = new ShellScene();
        var events = RecordedEvents.OfScene();
        scene.Click("SettingsButton");

        scene.Click("AnalyticsToggle");
        // Counted after the click, so a line sent by the switch itself would not disturb the
        // comparison.
        var off = events.All.Count;
        GameScene.Save.CompleteTutorial(TutorialStepName.FirstKill);
        Assert.Equal(off, events.All.Count);

        scene.Click("AnalyticsToggle");
        // A different step from the one completed while the switch was off, so the last line can
        // only come from this call.
        GameScene.Save.CompleteTutorial(TutorialStepName.Removed);
        Assert.Equal("custom Tutorial_03:Removed 1", events.All[^1]);
    }

    /// <summary>
    /// Start and retry share the status "started"; the event name tells them apart. The casts 4 and
    /// -1 match none of the four types and must add no line, rather than one with an empty status.
    /// </summary>
    [Theory]
    [InlineData(AnalyticType.Start, "started")]
    [InlineData(AnalyticType.Complete, "completed")]
    [InlineData(AnalyticType.Fail, "failed")]
    [InlineData(AnalyticType.Retry, "started")]
    [InlineData((AnalyticType)4, null)]
    [InlineData((AnalyticType)(-1), null)]
    public void EachTypeIsSentWithItsStatusAndATypeOutsideTheFourSendsNothing(AnalyticType type, string? status)
    {
        using var scene = new ShellScene();
        var events = RecordedEvents.OfScene();
        var before = events.All.Count;

        AnalyticsManager.Instance!.FireProgressionAnalyticsEvent(type, "Level_Retry", "Level2", "", 9);

        Assert.Equal(status is null ? [] : [$"progression {status} Level_Retry Level2 \"\""], events.All.Skip(before));
    }

    /// <summary>
    /// Pairs are written as key=value; with a semicolon after the last one too. A null leaves
    /// nothing after the equals sign, and true is written as True.
    /// </summary>
    [Fact]
    public void AParameterMapBecomesKeyValuePairsInItsOrderInPlainTextAndItsValueIsNotSent()
    {
        using var scene = new ShellScene();

        Assert.Equal("a=1;b=x;", AnalyticsManager.ParameterText([new("a", 1), new("b", "x")]));
        Assert.Equal("z=1.5;a=True;n=;", AnalyticsManager.ParameterText([new("z", 1.5f), new("a", true), new("n", null)]));
        // The 99 must not be sent: the line carries the pairs in its text field, and its value is
        // null.
        AnalyticsManager.Instance!.FireDesignAnalyticsEvent("Shop", new Dictionary<string, object?> { ["a"] = 1, ["b"] = "x" }, 99);

        var line = JsonDocument.Parse(RecordedEvents.OfScene().Log.Recent.Last()).RootElement;
        Assert.Equal("a=1;b=x;", line.GetProperty("fields").GetProperty("text").GetString());
        Assert.Equal(JsonValueKind.Null, line.GetProperty("value").ValueKind);
    }
}
