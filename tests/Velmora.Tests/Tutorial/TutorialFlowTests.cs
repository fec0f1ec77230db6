/*
 * Runs the tutorial headless in the real game scene and checks the step on show, the time scale
 * and the save record. Tests get a host from GameScene or NewPlayer, run Activation seconds so the
 * first step can start, then let the autoplay bot or a scripted pointer act. State is read through
 * the TutorialScene helpers, which look up the scene's static instances, so a scene must be loaded
 * before they are used. Those instances and the save are shared, and the "App" collection keeps
 * its tests from running in parallel with each other.
 */
using Velmora.Bots;
using Velmora.Core;
using Velmora.Enemies;
using Velmora.Engine;
using Velmora.Engine.Input;
using Velmora.Scene;
using Velmora.Tests.Core;
using Velmora.Tests.Services;
using Velmora.Tutorial;
using static Velmora.Tests.Tutorial.TutorialScene;

namespace Velmora.Tests.Tutorial;

/// <summary>The tutorial as players meet it: a new player's first kill, a returning player, skipping, and the big hit-stop.</summary>
[Collection("App")]
public sealed class TutorialFlowTests
{
    [Fact]
    public void AFreshSaveIsGreetedShownPlayAndTheDragAndTheFirstKillEndsTheStep()
    {
        // Declared before the host so that it is disposed after it: the folder outlives the app
        // that uses it for its data.
        using var folder = new TempFolder();
        using var host = GameScene.Prepare(dataFolder: folder.Path);
        VelmoraScene.Load(host.App);
        var bot = Autoplay.Attach(host.App);
        var game = GameManager.Instance!;

        // The home view: the guide greets with the play button ringed and pointed at; the bot waits to be greeted.
        host.RunSeconds(Activation + 0.3);
        Assert.Equal(TutorialStepName.FirstKill, Manager.currentStepName);
        Assert.Equal(0, SubStep);
        var guide = Character(CharacterEmphasis.Bottom);
        Assert.True(guide.isShowing);
        Assert.StartsWith("Hi, I'm Sprout!", guide.dialogueBox!.dialogueText!.text);
        Assert.True(guide.highlighter!.gameObject.activeSelf);
        Assert.Equal(HudCanvas.playButton!.transform, Manager.finger!.targetRect!.transform);
        Assert.False(game.buttonPlayHit);

        // The bot taps what the finger points at: PLAY; the second line shows the drag after its lead-in, before any chain is drawn.
        Assert.True(host.StepUntil(() => SubStep == 1, 600));
        Assert.True(game.buttonPlayHit);
        Assert.True(host.StepUntil(() => Manager.dragFinger is { isDemonstrating: true }, 600));
        // Zero chains at this moment proves the order: the drag is demonstrated before the bot has
        // drawn anything itself.
        Assert.Equal(0, bot.chainsDrawn);
        Assert.Equal(TutorialStepName.FirstKill, Manager.currentStepName);

        // The first kill completes the step in its own frame, and the record reaches the store.
        var spawner = EnemySpawn.Instance!;
        // The limit is 7200 frames, two minutes at 60 a second. StepUntil stops on the frame of
        // the kill, and no frame is stepped before the checks below, so a completion that came one
        // frame late would fail them.
        Assert.True(host.StepUntil(() => spawner.enemysKilled > 0, 60 * 120), "no enemy was killed in two minutes");
        Assert.Equal(TutorialStepName.None, Manager.currentStepName);
        Assert.True(GameScene.Save.HasCompletedTutorial(TutorialStepName.FirstKill));
        // Checks the written text as well as the save object above, since a step marked done in
        // memory alone would be lost on the next start.
        Assert.Contains("\"completedTutorials\":[\"FirstKill\"]", GameScene.Stored);
        Assert.Null(Manager.dragFinger);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void TheBuiltInPlayerSkipsOnlyALineItCannotGetPastForHalfAMinute()
    {
        // A step of screens the bot does not know: a line that waits for an outside change.
        using var host = NewPlayer(out _, [Step(TutorialStepName.Removed, 0, Line("Wait for something that never comes.", tap: false))]);
        // The scene's own steps have been replaced by the one above, so nothing is running after
        // this wait until AddStep starts that step by hand.
        host.RunSeconds(Activation);
        Manager.AddStep(TutorialStepName.Removed);
        Autoplay.Attach(host.App);

        // The two waits bracket the skip: at 25 seconds the line must still stand, and by 35 it
        // must be gone. A change to the bot's patience has to stay between those bounds or move
        // them.
        host.RunSeconds(25.0);
        Assert.Equal(TutorialStepName.Removed, Manager.currentStepName);
        Assert.Empty(GameScene.Save.Player_Data.completedTutorials);

        host.RunSeconds(10.0);
        Assert.False(Manager.IsDuringTutorial);
        // Skipping records all three step names although this scene holds a step for just one. The
        // list is sorted first, so the order of completion is not tested here.
        Assert.Equal(["DiagonalConnect", "FirstKill", "Removed"], GameScene.Save.Player_Data.completedTutorials.Order());
    }

    /// <summary>
    /// The rows vary one thing each. At level 1 with FirstKill done, DiagonalConnect is due; with
    /// all three done nothing is; at level 2 DiagonalConnect no longer starts even though it was
    /// not done.
    /// </summary>
    public static TheoryData<string, TutorialStepName> ReturningPlayers => new()
    {
        // the stored record, the step that starts once PLAY is pressed
        { """{"currentLevel": 1, "completedTutorials": ["FirstKill"]}""", TutorialStepName.DiagonalConnect },
        { """{"currentLevel": 1, "completedTutorials": ["FirstKill", "DiagonalConnect", "Removed"]}""", TutorialStepName.None },
        { """{"currentLevel": 2, "completedTutorials": ["FirstKill"]}""", TutorialStepName.None },
    };

    [Theory]
    [MemberData(nameof(ReturningPlayers))]
    public void AReturningPlayerGetsTheStepsStillToComeInThePlayViewAndNeverADoneOne(string stored, TutorialStepName starts)
    {
        using var host = GameScene.StartWithStored(stored);
        var pointer = new ScriptedInput();
        host.Input = pointer;

        // The home view stays the player's own until they press PLAY.
        host.RunSeconds(3.0);
        Assert.False(Manager.IsDuringTutorial);
        Assert.True(HudCanvas.playButton!.activeSelf);
        Assert.DoesNotContain("FirstKill", Manager.nextSteps);

        // Nothing starts while the camera swings to the play view; then the step still to come does.
        host.Click(pointer, HudCanvas.playButton);
        var rig = Velmora.Cameras.CameraController.Instance!;
        while (rig.isAnimating)
        {
            // Checked before each frame of the swing, so a step that started early and ended again
            // would still be caught.
            Assert.False(Manager.IsDuringTutorial);
            host.Step();
        }

        host.RunSeconds(Activation);
        Assert.Equal(starts, Manager.currentStepName);

        // FirstKill is already done in all the records, so asking for it must queue nothing.
        // Completing the current step then clears DiagonalConnect where it runs, and must do no
        // harm where no step is current. The half second gives a wrongly queued step time to
        // appear.
        Manager.AddStep(TutorialStepName.FirstKill);
        Manager.CompleteCurrentStep();
        host.RunSeconds(0.5);
        Assert.False(Manager.IsDuringTutorial);
    }

    /// <summary>
    /// These are the names of the two answer buttons, looked up in the scene with GameObject.Find.
    /// </summary>
    public static TheoryData<string> Answers => new() { "SkipConfirm", "SkipCancel" };

    [Theory]
    [MemberData(nameof(Answers))]
    public void SkipAsksFirstThenCompletesEveryStepToComeOrGoesBackWhereItWas(string answer)
    {
        var shut = Line("One.");
        // Hides the play button during this beat, which gives the end of the test something to see
        // restored after a confirmed skip.
        shut.canHitPlayButton = false;
        using var host = NewPlayer(out var pointer, [Step(TutorialStepName.FirstKill, 0, shut, Line("Two."))]);
        var events = RecordedEvents.OfScene();
        host.RunSeconds(Activation + 1.2);
        Assert.False(HudCanvas.playButton!.activeSelf);

        host.Click(pointer, Character(CharacterEmphasis.Bottom).dialogueBox!.transform.Find("SkipTutorial")!.gameObject);
        host.RunSeconds(0.3);
        Assert.True(Manager.skip!.IsAsking);
        // The line under the question accepts taps, so this tap would move on to beat 1 if the
        // question did not hold it back.
        host.TapField(pointer);
        Assert.Equal(0, SubStep);

        host.Click(pointer, GameObject.Find(answer)!);
        host.RunSeconds(0.3);
        Assert.False(Manager.skip.IsAsking);
        if (answer == "SkipCancel")
        {
            Assert.Equal(TutorialStepName.FirstKill, Manager.currentStepName);
            Assert.Empty(GameScene.Save.Player_Data.completedTutorials);
            // The same tap that did nothing during the question now moves from beat 0 to beat 1,
            // which shows that cancelling hands input back to the tutorial.
            host.TapField(pointer);
            Assert.Equal(1, SubStep);
            return;
        }

        Assert.False(Manager.IsDuringTutorial);
        // Compared unsorted: the steps must be completed in this order, and the events below are
        // numbered to match.
        Assert.Equal(["FirstKill", "DiagonalConnect", "Removed"], GameScene.Save.Player_Data.completedTutorials);
        Assert.Equal(["custom Tutorial_01:FirstKill 1", "custom Tutorial_02:DiagonalConnect 1", "custom Tutorial_03:Removed 1"],
            events.CustomEvents.Where(e => e.Contains("Tutorial_", StringComparison.Ordinal)));
        Assert.Contains("\"completedTutorials\":[\"FirstKill\",\"DiagonalConnect\",\"Removed\"]", GameScene.Stored);
        // The home view gets its play button back, and nothing is queued again.
        Assert.True(HudCanvas.playButton.activeSelf);
        Manager.AddStep(TutorialStepName.DiagonalConnect);
        Assert.Empty(Manager.nextSteps);
    }

    [Fact]
    public void AHitStopAskedForDuringAPausingBeatIsRefusedAndTimeStaysStill()
    {
        using var host = NewPlayer(out _, [Step(TutorialStepName.FirstKill, 0, Line(pause: true))]);
        host.RunSeconds(Activation);
        var game = GameManager.Instance!;

        // Time is already held at 0 by the pausing beat. A hit-stop that was accepted would run
        // its own time curve, and could leave the scale at 1 when it finished.
        game.BigHitStopEffect(true, null);
        host.RunSeconds(1.5);

        Assert.False(game.bigHitAnimation);
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void APausingBeatThatBeginsDuringAHitStopHoldsTimeStillUntilItPassesThenTheDipEnds()
    {
        // Collects each value OnFade sends, in order, so that the fade's whole course can be
        // checked at the end.
        var fades = new List<bool>();
        // Three beats: a silent one that taps cannot pass, during which the dip starts; the
        // pausing one; and a plain one to land on.
        using var host = NewPlayer(out var pointer, [Step(TutorialStepName.FirstKill, 0, Silent(tap: false), Line(pause: true), Line())]);
        host.RunSeconds(Activation);
        var game = GameManager.Instance!;
        GameManager.OnFade.Add(fades.Add);

        game.BigHitStopEffect(true, null);
        host.Step(10);
        // Both bounds matter: below 1 shows the dip has begun, above 0 shows that it is the dip
        // and not a pause that slows time.
        Assert.InRange(Time.timeScale, 0.01f, 0.99f);
        // Advances by hand because the silent beat does not accept taps.
        Current!.ChangeStep();
        // Two seconds of frames, far longer than the 0.6 in which the dip ends further down.
        // Checking each frame catches a dip that writes the time scale over the pause.
        for (var i = 0; i < 120; i++)
        {
            host.Step();
            Assert.Equal(0f, Time.timeScale);
        }

        Assert.True(game.bigHitAnimation);
        host.TapField(pointer);
        Assert.Equal(2, SubStep);
        Assert.Equal(1f, Time.timeScale);
        host.RunSeconds(0.6);
        Assert.False(game.bigHitAnimation);
        // Together these three checks mean one fade in and then nothing but fade out. A list
        // holding just the first true would fail the last check, so the closing false must really
        // arrive.
        Assert.True(fades[0]);
        Assert.DoesNotContain(true, fades.Skip(1));
        Assert.False(fades[^1]);
        Assert.Equal(1f, Time.timeScale);
    }
}
