/*
 * Checks what the save owner does when the game calls it directly: completing tutorial steps,
 * asking for a review and flipping the sound and haptics switches. Each test starts the real scene
 * and reads the outcome from the record, the recorded analytics events, the audio mixer or the
 * log. For the review tests CountingReviewService takes the place of the scene's review service
 * after the start and notes the game time of each request. Changes stay in memory until a save,
 * which is why some tests expect the store to be empty.
 */
using Velmora.Core;
using Velmora.Engine;
using Velmora.Engine.Audio;
using Velmora.Scene;
using Velmora.Services;
using Velmora.Tests.Services;

namespace Velmora.Tests.Core;

/// <summary>Tutorial bookkeeping, the review prompt timing and the two switches.</summary>
[Collection("App")]
public sealed class SaveOwnerTests
{
    [Theory]
    [InlineData(TutorialStepName.FirstKill, "Tutorial_01:FirstKill")]
    [InlineData(TutorialStepName.DiagonalConnect, "Tutorial_02:DiagonalConnect")]
    [InlineData(TutorialStepName.Removed, "Tutorial_03:Removed")]
    public void CompletingAStepRecordsItsNameAndSendsItsEvent(TutorialStepName step, string eventName)
    {
        using var host = GameScene.Start();
        host.Step();

        GameScene.Save.CompleteTutorial(step);

        Assert.Equal([step.ToString()], GameScene.Save.Player_Data.completedTutorials);
        // The whole list is compared, so a second or differently numbered event would fail as
        // well.
        Assert.Equal([$"custom {eventName} 1"], RecordedEvents.OfScene().CustomEvents);
        Assert.True(GameScene.Save.HasCompletedTutorial(step));
        // Completing does not write the record; the tutorial saves right after.
        Assert.Null(GameScene.Stored);
    }

    [Fact]
    public void WithoutAnAnalyticsManagerCompletingAStepSendsNothing()
    {
        using var host = GameScene.Start();
        host.Step();
        // An analytics manager that is gone no longer counts as the analytics manager.
        var recorder = RecordedEvents.OfScene();
        // This first completion reaches the recorder, which proves that it listens; otherwise its
        // silence after the manager is gone would mean nothing.
        GameScene.Save.CompleteTutorial(TutorialStepName.FirstKill);
        GameObject.Destroy(AnalyticsManager.Instance!.gameObject);
        // The step lets the destruction take effect before the next completion.
        host.Step();

        GameScene.Save.CompleteTutorial(TutorialStepName.DiagonalConnect);

        Assert.Equal(["FirstKill", "DiagonalConnect"], GameScene.Save.Player_Data.completedTutorials);
        Assert.Equal(["custom Tutorial_01:FirstKill 1"], recorder.CustomEvents);
    }

    /// <summary>
    /// Case and trailing spaces count, and another step's entry does not stand in for this one.
    /// </summary>
    [Theory]
    [InlineData("FirstKill", true)]
    [InlineData("firstkill", false)]
    [InlineData("FIRSTKILL", false)]
    [InlineData("Firstkill", false)]
    [InlineData("FirstKill ", false)]
    [InlineData("DiagonalConnect", false)]
    public void HasCompletedTutorialMatchesTheNameExactly(string entry, bool expected)
    {
        using var host = GameScene.StartWithStored($$"""{"completedTutorials":["{{entry}}"]}""");

        Assert.Equal(expected, GameScene.Save.HasCompletedTutorial(TutorialStepName.FirstKill));
    }

    [Fact]
    public void TwoReviewRequestsWithinFiveSecondsAskTwiceAndAStoredFlagOnlyLogs()
    {
        using var host = GameScene.Start();
        host.Step();
        var prompt = CountingReviewService.OnScene();
        var save = GameScene.Save;

        // Each call starts a wait of its own, five seconds long. With calls at 0 s and 2 s nothing
        // may be asked by 4.9 s, the first request has come by 5.4 s, and the second by 7.4 s.
        save.ShowReviewPrompt();
        host.RunSeconds(2);
        save.ShowReviewPrompt();
        host.RunSeconds(2.9);
        Assert.Empty(prompt.RequestTimes);
        // The flag is still unset while the first call waits, and so the second call is not turned
        // away.
        Assert.False(save.Player_Data.reviewPromptShown);

        host.RunSeconds(0.5);
        Assert.Single(prompt.RequestTimes);
        Assert.True(save.Player_Data.reviewPromptShown);
        host.RunSeconds(2);
        Assert.Equal(2, prompt.RequestTimes.Count);
        // The gap between the requests equals the gap between the calls, give or take a few
        // frames.
        Assert.InRange(prompt.RequestTimes[1] - prompt.RequestTimes[0], 1.9, 2.1);

        save.SaveData();
        Assert.Contains("\"reviewPromptShown\":true", GameScene.Stored);
        // The flag is set by now, so this call adds a third log line but no request, even after 10
        // s.
        save.ShowReviewPrompt();
        host.RunSeconds(10);

        Assert.Equal(2, prompt.RequestTimes.Count);
        Assert.Equal(3, host.LogCount("Show Review Prompt"));
    }

    [Fact]
    public void AReviewFlagLoadedFromTheStoreOnlyLogs()
    {
        using var host = GameScene.StartWithStored("""{"reviewPromptShown":true}""");
        host.Step();
        var prompt = CountingReviewService.OnScene();

        GameScene.Save.ShowReviewPrompt();
        // Six seconds is longer than the wait, so a request started in spite of the flag would
        // have shown up.
        host.RunSeconds(6);

        Assert.Empty(prompt.RequestTimes);
        Assert.Equal(1, host.LogCount("Show Review Prompt"));
    }

    [Fact]
    public void TheReviewWaitRunsOnGameTime()
    {
        using var host = GameScene.Start();
        host.Step();
        var prompt = CountingReviewService.OnScene();
        GameScene.Save.ShowReviewPrompt();

        Time.timeScale = 0;
        // Eight real seconds pass with game time standing still. A wait on real time would have
        // asked already; this one still needs its full five seconds once the scale is back at 1.
        host.RunSeconds(8);
        Assert.Empty(prompt.RequestTimes);
        Time.timeScale = 1;
        host.RunSeconds(5.1);

        Assert.Single(prompt.RequestTimes);
    }

    [Fact]
    public void TheSwitchesFlipTheRecordAndTheSoundSwitchMutesTheAudio()
    {
        using var host = GameScene.Start();
        host.Step();
        var save = GameScene.Save;
        var volumes = new List<float>();
        // Gives NaN when the mixer does not know the parameter, so a missing one cannot pass for
        // either expected volume.
        float Volume() => AudioMixer.Master.GetFloat(AudioMixer.VolumeParameter, out var db) ? db : float.NaN;

        save.ToggleSounds();
        // Read after each flip, because the two flips cancel out and the end state alone would not
        // show that the sound was ever muted.
        volumes.Add(Volume());
        save.ToggleSounds();
        volumes.Add(Volume());
        save.ToggleHaptics();

        Assert.Equal([AudioMixer.SilenceDecibels, 0f], volumes);
        Assert.True(save.Player_Data.soundsOn);
        Assert.False(save.Player_Data.hapticsOn);
        // The switches change the record in memory but do not write it.
        Assert.Null(GameScene.Stored);
    }

    [Fact]
    public void TheSoundSwitchWorksWithoutAnAudioManager()
    {
        using var host = GameScene.Start();
        host.Step();

        GameScene.Save.ToggleSounds();

        Assert.False(GameScene.Save.Player_Data.soundsOn);
    }
}

/// <summary>Stands in for the store's review service on the scene's review prompt, noting when a flow is asked for.</summary>
internal sealed class CountingReviewService : IReviewService
{
    /// <summary>
    /// Game time in seconds at each request, in the order they came.
    /// </summary>
    public readonly List<double> RequestTimes = new();

    /// <summary>
    /// Needs a started scene, since it replaces the service on the scene's ReviewPrompt; requests
    /// made before this call are not counted.
    /// </summary>
    public static CountingReviewService OnScene()
    {
        var service = new CountingReviewService();
        ReviewPrompt.Instance!.reviewManager = service;
        return service;
    }

    public ReviewOperation<ReviewInfo> RequestReviewFlow()
    {
        RequestTimes.Add(Time.timeAsDouble);
        var request = new ReviewOperation<ReviewInfo>();
        // The request fails at once, so the flow stops here and no review is launched.
        request.Fail("counted only");
        return request;
    }

    public ReviewOperation<object> LaunchReviewFlow(ReviewInfo info) => throw new InvalidOperationException("A failed request launches nothing.");
}
