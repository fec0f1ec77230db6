/*
 * Follows tutorial steps from the queue to their completion through the Manager. AddStep only puts
 * a name in line, and a later frame picks the step to run. From then on, taps or outside calls
 * move its sub-steps until it completes, which restores the time scale and stores the step. The
 * tests lean on two clocks: the guard against early taps counts real time, while a step's own
 * length counts game time. Steps passed to NewPlayer replace the game's own, and leaving them out
 * keeps those.
 */
using Velmora.Core;
using Velmora.Engine;
using Velmora.Hud;
using Velmora.Tests.Core;
using Velmora.Tests.Services;
using Velmora.Tutorial;
using static Velmora.Tests.Tutorial.TutorialScene;

namespace Velmora.Tests.Tutorial;

/// <summary>Which step runs when, how a step is completed, and what a completion leaves behind.</summary>
[Collection("App")]
public sealed class StepQueueTests
{
    /// <summary>
    /// The lower index starts first, whichever was queued first. With equal indices the queue order
    /// decides, as the last two rows show by swapping the names.
    /// </summary>
    public static TheoryData<TutorialStepName, int, TutorialStepName, int, TutorialStepName> QueueCases => new()
    {
        // first queued and its index, second queued and its index, the one that starts
        { TutorialStepName.DiagonalConnect, 1, TutorialStepName.Removed, 0, TutorialStepName.Removed },
        { TutorialStepName.DiagonalConnect, 0, TutorialStepName.Removed, 1, TutorialStepName.DiagonalConnect },
        { TutorialStepName.Removed, 1, TutorialStepName.DiagonalConnect, 1, TutorialStepName.Removed },
        { TutorialStepName.DiagonalConnect, 1, TutorialStepName.Removed, 1, TutorialStepName.DiagonalConnect },
    };

    [Theory]
    [MemberData(nameof(QueueCases))]
    public void TwoStepsQueuedInOneFrameStartByIndexThenInQueueOrderAndTheOtherFollows(TutorialStepName first, int firstIndex, TutorialStepName second, int secondIndex,
        TutorialStepName starts)
    {
        // The new player's FirstKill has no step object here, so it leaves the queue and nothing runs.
        using var host = NewPlayer(out var pointer, [Step(first, firstIndex, Line()), Step(second, secondIndex, Line())]);
        host.RunSeconds(Activation);
        Assert.Null(Current);
        Assert.DoesNotContain("FirstKill", Manager.nextSteps);

        Manager.AddStep(first);
        Manager.AddStep(second);
        // Adding a step that is already waiting must not give it a second place, so the queue
        // still holds two names.
        Manager.AddStep(first);
        Assert.Equal([first.ToString(), second.ToString()], Manager.nextSteps);
        host.Step();

        Assert.Equal(starts, Manager.currentStepName);
        Manager.CompleteCurrentStep();
        host.Step();
        // Completing the running step frees the way, and the one passed over starts on the next
        // frame without being added again.
        Assert.Equal(starts == first ? second : first, Manager.currentStepName);
    }

    public static TheoryData<bool> Paused => new() { false, true };

    [Theory]
    [MemberData(nameof(Paused))]
    public void ATapInTheFirstSecondOfAStepIsIgnoredOnRealTimeAlsoWhilePaused(bool pause)
    {
        using var host = NewPlayer(out var pointer, [Step(TutorialStepName.FirstKill, 0, Line(pause: pause), Line())]);
        host.RunSeconds(Activation);
        Assert.Equal(0, SubStep);
        Assert.Equal(pause ? 0f : 1f, Time.timeScale);
        var gameTime = Time.time;

        // This tap comes 0.85 s into the step, inside the guarded second. After 0.2 s more, at
        // 1.05 s, the same tap counts.
        host.RunSeconds(0.85);
        host.TapField(pointer);
        Assert.Equal(0, SubStep);

        host.RunSeconds(0.2);
        // Paused, no game time has passed.
        Assert.Equal(pause, Time.time - gameTime < 1e-4f);
        host.TapField(pointer);
        Assert.Equal(1, SubStep);
    }

    public static TheoryData<string, bool> IgnoredTapCases => new()
    {
        // what holds when the tap comes, whether the tap moves the step on
        { "nothing", true },
        { "end screen open", false },
        { "character entering", false },
        { "tap not allowed", false },
        { "press on the skip control", false },
    };

    [Theory]
    [MemberData(nameof(IgnoredTapCases))]
    public void ATapMovesALineOnOnlyWhenNothingHoldsItBack(string what, bool movesOn)
    {
        var second = Line("Second.", tap: what != "tap not allowed");
        using var host = NewPlayer(out var pointer, [Step(TutorialStepName.FirstKill, 0, Line("First."), second, Line("Third."))]);
        host.RunSeconds(Activation + 1.1);
        // Moves to the second line first, so each case is tried on the same line. The guard runs
        // from the start of the step, not of the line, so the next tap may follow soon.
        host.TapField(pointer);
        Assert.Equal(1, SubStep);
        var speaker = Character(CharacterEmphasis.Bottom);
        // Without this wait the speaker is still fading in, which is the state that the entering
        // case needs. The other cases let it finish.
        if (what != "character entering")
            host.RunSeconds(0.2);
        Assert.Equal(what == "character entering", Current!.doingAnimation);

        if (what == "end screen open")
            CanvasManager.levelEndScreenOpen = true;
        if (what == "press on the skip control")
            host.Click(pointer, speaker.dialogueBox!.transform.Find("SkipTutorial")!.gameObject);
        else
            host.TapField(pointer);

        Assert.Equal(movesOn ? 2 : 1, SubStep);
    }

    [Fact]
    public void ABeatWithNoCameraAndNoLineLeavesOnlyByAnOutsideChange()
    {
        using var host = NewPlayer(out var pointer, [Step(TutorialStepName.FirstKill, 0, Silent(), Line())]);
        host.RunSeconds(Activation + 1.5);
        host.TapField(pointer);
        host.RunSeconds(1.0);
        host.TapField(pointer);
        Assert.Equal(0, SubStep);
        // A silent beat counts as animating for as long as it lasts, and taps are refused in that
        // state, even well past the first second.
        Assert.True(Current!.doingAnimation);

        // A direct call does not go through the tap checks, so it can leave the beat.
        Current.ChangeStep();
        Assert.Equal(1, SubStep);
    }

    [Fact]
    public void APausingBeatStopsTheDiagonalStepsThreeSecondsAndItEndsThreeGameSecondsInAll()
    {
        // The game's own diagonal step: a paused line that a tap moves on, then a drag shown until it ends by itself.
        using var host = NewPlayer(out var pointer);
        host.RunSeconds(Activation);
        // Ends the new player's first step, so that the queued diagonal step can start.
        Manager.CompleteCurrentStep();
        Manager.AddStep(TutorialStepName.DiagonalConnect);
        host.Step();
        Assert.Equal(TutorialStepName.DiagonalConnect, Manager.currentStepName);
        Assert.Equal(0f, Time.timeScale);

        // Five real seconds exceed the step's three, but at time scale 0 they do not count towards
        // them.
        host.RunSeconds(5.0);
        Assert.Equal(TutorialStepName.DiagonalConnect, Manager.currentStepName);
        host.TapField(pointer);
        Assert.Equal(1, SubStep);
        Assert.Equal(1f, Time.timeScale);

        // With time running again, 2.9 s leaves the step active and 0.2 s more ends it, which
        // places its end at three game seconds.
        host.RunSeconds(2.9);
        Assert.Equal(TutorialStepName.DiagonalConnect, Manager.currentStepName);
        host.RunSeconds(0.2);
        Assert.Equal(TutorialStepName.None, Manager.currentStepName);
        Assert.True(GameScene.Save.HasCompletedTutorial(TutorialStepName.DiagonalConnect));
    }

    [Fact]
    public void CompletingAPausedStepRestoresTimeRecordsReportsAndSavesItAndItNeverComesBack()
    {
        using var host = NewPlayer(out var pointer, [Step(TutorialStepName.FirstKill, 0, Line(pause: true), Line(pause: true))]);
        // Hooked up before the step starts, so that its events are recorded from the beginning.
        var events = RecordedEvents.OfScene();
        host.RunSeconds(Activation);
        Assert.Equal(0f, Time.timeScale);

        // Another step's completion, such as every kill asks for, changes nothing.
        Manager.CompleteStep(TutorialStepName.DiagonalConnect);
        Assert.Equal(TutorialStepName.FirstKill, Manager.currentStepName);
        // Nothing is stored yet, so the text checked further down can only come from the real
        // completion.
        Assert.Null(GameScene.Stored);

        // Ends the whole step from its first line, although a second paused line is waiting, and
        // time must be back at 1 without a frame in between.
        Manager.CompleteStep(TutorialStepName.FirstKill);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Manager.IsDuringTutorial);
        Assert.Contains("\"completedTutorials\":[\"FirstKill\"]", GameScene.Stored);
        // Compares the complete filtered list, so a step reported twice would fail as well.
        Assert.Equal(["custom Tutorial_01:FirstKill 1"], events.CustomEvents.Where(e => e.Contains("Tutorial_", StringComparison.Ordinal)));

        host.RunSeconds(0.5);
        Assert.False(Character(CharacterEmphasis.Bottom).isShowing);
        // A completed step is turned away when added again: it neither starts nor stays behind in
        // the queue.
        Manager.AddStep(TutorialStepName.FirstKill);
        host.RunSeconds(0.5);
        Assert.False(Manager.IsDuringTutorial);
        Assert.Empty(Manager.nextSteps);
    }
}
