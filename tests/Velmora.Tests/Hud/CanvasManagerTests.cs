/*
 * Runs the HUD inside the full game scene and checks its money and level texts, countdown and
 * callouts, play button, fades, tutorial panel and layout. A test starts a HeadlessHost, often
 * from stored JSON, and steps once so the HUD has started before it is read. It then calls the HUD
 * or raises a game event and advances time to chosen moments of an animation. The callouts share
 * one text, timeCountText, so a test lets an earlier callout run out before timing the next.
 */
using System.Numerics;
using Velmora.Cameras;
using Velmora.Economy;
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.UI;
using Velmora.Hud;
using Velmora.Scene.Templates;
using Velmora.Tests.Core;
using Velmora.Tests.Tutorial;

namespace Velmora.Tests.Hud;

[Collection("App")]
public sealed class CanvasManagerTests
{
    /// <summary>
    /// Looked up afresh on each use, so it follows the scene's current HUD, and a missing one fails
    /// with a clear message.
    /// </summary>
    private static CanvasManager Hud => CanvasManager.Instance ?? throw new InvalidOperationException("The scene has no HUD.");

    /// <summary>The game scene with the stored money.</summary>
    private static HeadlessHost StartWithMoney(float money, Action<Scene.SceneContext>? listeners = null)
    {
        // The invariant culture keeps a decimal point in the JSON; a local comma would make it
        // unreadable.
        var stored = $$"""{"cleanMoney": {{money.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}""";
        var host = GameScene.StartWithStored(stored, listeners);
        host.Step();
        return host;
    }

    /// <summary>
    /// At most two decimals are shown and trailing zeros are dropped: 1000 gives 1, 1500 gives 1.5
    /// and 1234567 gives 1.23.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(999f, "999")]
    [InlineData(1000f, "1<size=40>K</size>")]
    [InlineData(1500f, "1.5<size=40>K</size>")]
    [InlineData(1234567f, "1.23<size=40>M</size>")]
    public void TheMoneyHeldShowsAtStartWithItsSuffixAtSize40(float money, string expected)
    {
        using var host = StartWithMoney(money);

        Assert.Equal(expected, Hud.cleanMoneyText!.text);
    }

    [Fact]
    public void TheMoneyTextFollowsEveryChangeAcrossTheThousand()
    {
        using var host = StartWithMoney(999f);
        var money = ConsumableManager.Instance!.money;

        // 999 + 1 crosses into the K form, and spending 1 must bring the plain form back.
        money.Increment(1f);
        Assert.Equal("1<size=40>K</size>", Hud.cleanMoneyText!.text);
        money.Consume(1f);
        Assert.Equal("999", Hud.cleanMoneyText.text);
        // A refused spend changes nothing on screen either.
        money.Consume(5000f);
        Assert.Equal("999", Hud.cleanMoneyText.text);
    }

    /// <summary>
    /// On the first pass the index alone counts, so index 1 shows 2. For the row (3, 3), a list of
    /// ten levels would give 3 + 9 x 2 + 1 = 22.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(1, 2)]
    [InlineData(3, 3)]
    public void TheLevelNumberIsTheRunningNumberPlusOne(int index, int passes)
    {
        using var host = GameScene.StartWithStored($$"""{"currentLevel": {{index}}, "gameFinishedCounter": {{passes}}}""");
        host.Step();
        var levels = Velmora.Core.LevelController.Instance!;
        // Later passes skip the first level, so each adds one level fewer than the list holds.
        var expected = index + ((levels.levelSetups.Count - 1) * (passes - 1)) + 1;

        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), Hud.currentLevelTxt!.text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheCountdownShowsAllFourCalloutsAndRunsItsActionAsTwoComesUp(bool withAction)
    {
        using var host = GameScene.Start();
        host.Step();
        var callout = Hud.timeCountText!;
        var start = Time.timeAsDouble;
        double? actionAt = null;
        var actionCalls = 0;
        string? textWhenActionRan = null;

        // The row without an action passes null, which the countdown has to accept.
        Hud.TimeCount(withAction ? () =>
        {
            actionCalls++;
            actionAt = Time.timeAsDouble - start;
            textWhenActionRan = callout.text;
        }
        : null);

        // Each distinct callout, with the most it was seen of it.
        var seen = new List<(string Text, double At, float Alpha, float Scale)>();
        while (Time.timeAsDouble - start < 4.0)
        {
            var at = Time.timeAsDouble - start;
            // A new entry starts when the text changes. The first sample is taken before any step,
            // so "3" has to be set within the TimeCount call.
            if (seen.Count == 0 || seen[^1].Text != callout.text)
                seen.Add((callout.text, at, 0f, 0f));
            var last = seen[^1];
            // Alpha and scale rise and fall again within a callout, so the peak is kept and
            // compared with 1 afterwards.
            seen[^1] = last with { Alpha = MathF.Max(last.Alpha, callout.color.a), Scale = MathF.Max(last.Scale, callout.transform.localScale.X) };
            host.Step();
        }

        Assert.Equal(["3", "2", "1", "GO!"], seen.Select(s => s.Text));
        Assert.All(seen, s => Assert.Equal(1f, s.Alpha, 3));
        Assert.All(seen, s => Assert.Equal(1f, s.Scale, 3));
        // Callout number i starts at 0.8 x i seconds and may be seen up to one and a half frames
        // late at 60 frames a second: for "1", between 1.6 s and 1.625 s.
        for (var i = 1; i < seen.Count; i++)
            Assert.InRange(seen[i].At, (0.8 * i) - 1e-6, (0.8 * i) + (1.5 / 60.0));
        // The finished callout is hidden by alpha and scale alone; its object stays active.
        Assert.True(callout.gameObject.activeSelf);
        Assert.Equal(0f, callout.color.a, 3);
        Assert.Equal(0f, callout.transform.localScale.X, 3);

        if (withAction)
        {
            Assert.Equal(1, actionCalls);
            Assert.InRange(actionAt!.Value, 0.8 - 1e-6, 0.8 + (1.5 / 60.0));
            // The action runs before "2" replaces "3".
            Assert.Equal("3", textWhenActionRan);
        }
    }

    [Fact]
    public void ACalloutTiltsWithinTenDegreesScalesInAndFadesInAfterADelay()
    {
        using var host = GameScene.Start();
        host.Step();
        var callout = Hud.timeCountText!;
        var tilts = new HashSet<int>();
        // With 21 equally likely tilts, the chance that 200 draws miss one of them is about 0.1 %.
        for (var i = 0; i < 200; i++)
        {
            Hud.TimeCountSetup("x");
            // Euler angles may read as 350 for a tilt of -10, so the signed difference from 0 is
            // taken before rounding.
            var z = (int)MathF.Round(MathEx.DeltaAngle(0f, callout.transform.localEulerAngles.Z));
            Assert.InRange(z, -10, 10);
            tilts.Add(z);
        }

        // Every whole tilt from -10 to 10 is drawn.
        Assert.Equal(21, tilts.Count);

        // Lets the last of the 200 callouts run out, so the timings below start from rest.
        host.RunSeconds(1.0);
        Hud.TimeCountSetup("3");
        host.RunSeconds(0.15);
        // At 0.15 s the callout is already past half size but still transparent: scaling starts
        // before the fade.
        Assert.Equal(0f, callout.color.a, 3);
        Assert.True(callout.transform.localScale.X > 0.5f);
        host.RunSeconds(0.35);
        Assert.Equal(1f, callout.color.a, 3);
        // This brings the total to 0.85 s, by which the callout has shrunk and faded away.
        host.RunSeconds(0.35);
        Assert.Equal(0f, callout.color.a, 3);
        Assert.Equal(0f, callout.transform.localScale.X, 3);
    }

    [Fact]
    public void TheLevelCompleteMessageIsNeverTheFirstEntryAndHoldsForASecond()
    {
        using var host = GameScene.Start();
        host.Step();
        // The mixed case shows that messages are put in capitals, and the first entry must not
        // turn up among those drawn.
        Hud.levelCompleteMessages = ["first", "Great", "super job"];
        var callout = Hud.timeCountText!;
        var shown = new HashSet<string>();
        for (var i = 0; i < 100; i++)
        {
            Hud.ShowLevelCompleteMessage();
            shown.Add(callout.text);
            Assert.InRange((int)MathF.Round(MathEx.DeltaAngle(0f, callout.transform.localEulerAngles.Z)), -5, 5);
        }

        // A set has no order of its own, so the messages are sorted before comparing.
        Assert.Equal(["GREAT", "SUPER JOB"], shown.Order());

        host.RunSeconds(2.0);
        Hud.ShowLevelCompleteMessage();
        host.RunSeconds(0.55);
        Assert.Equal(1f, callout.color.a, 3);
        // Shown at 0.5 s, held one more second, then gone by 1.8 s.
        host.RunSeconds(0.9);
        Assert.Equal(1f, callout.color.a, 3);
        Assert.Equal(1f, callout.transform.localScale.X, 3);
        // Now 1.85 s after the call (0.55 + 0.9 + 0.4), just past the end.
        host.RunSeconds(0.4);
        Assert.Equal(0f, callout.color.a, 3);
        Assert.Equal(0f, callout.transform.localScale.X, 3);
    }

    public static TheoryData<bool, bool, bool> PlayCases => new()
    {
        // during a tutorial, sub-step allows the button, press goes through
        { true, false, false },
        { true, true, true },
        { false, false, true },
    };

    [Theory]
    [MemberData(nameof(PlayCases))]
    public void ThePlayButtonIsRefusedOnlyDuringATutorialSubStepThatDoesNotAllowIt(bool during, bool allows, bool goesThrough)
    {
        // A returning player with every step done sees none; a new one gets a first step whose only sub-step allows the button or not.
        var stored = during ? """{"cleanMoney": 0}""" : TutorialScene.AllStepsDone;
        using var host = GameScene.StartWithStored(stored);
        // The steps are replaced before time runs, so the tutorial takes up this single sub-step.
        if (during)
            TutorialScene.UseSteps(TutorialScene.Step(Velmora.Core.TutorialStepName.FirstKill, 0, new Velmora.Tutorial.TutorialSubStep { canHitPlayButton = allows }));
        host.RunSeconds(0.5);
        Assert.Equal(during, Velmora.Tutorial.TutorialManager.Instance!.IsDuringTutorial);
        var game = Velmora.Core.GameManager.Instance!;
        var rig = CameraController.Instance!;
        var home = rig.transform.position;
        // The tutorial itself may hide the button, so its state is noted first: a refused press
        // has to leave it as it was.
        var shown = Hud.playButton!.activeSelf;

        Hud.PlayButton();
        // Gives the camera time to finish its swing, or to show that it stays at home.
        host.RunSeconds(1.0);

        Assert.Equal(goesThrough, game.buttonPlayHit);
        Assert.Equal(!goesThrough && shown, Hud.playButton!.activeSelf);
        var expected = goesThrough ? rig.thirdPersonCameraTrans!.position : home;
        Assert.True(Vector3.Distance(expected, rig.transform.position) < 1e-3f, $"the rig is at {rig.transform.position}, expected {expected}");
    }

    [Fact]
    public void ClickingThePlayButtonOnScreenSwingsTheCameraToThePlayView()
    {
        var pointer = new ScriptedInput();
        using var host = GameScene.Start();
        host.Input = pointer;
        host.Step();
        var rig = CameraController.Instance!;
        // The click point comes from the layout, so the test keeps working if the button is moved.
        var centre = UiLayout.GetScreenCenter(Hud.playButton!);

        pointer.Press(centre).Release();
        // The press and the release are separate input events, so two frames are run for them.
        host.Step(2);
        Assert.False(Hud.playButton!.activeSelf);
        Assert.True(rig.isAnimating);

        host.RunSeconds(CameraController.ThirdPersonDuration + 0.05);
        Assert.False(rig.isAnimating);
        Assert.True(Vector3.Distance(rig.thirdPersonCameraTrans!.position, rig.transform.position) < 1e-3f);
        Assert.Equal(CameraRig.ThirdPersonFieldOfView, rig.cam!.fieldOfView, 3);
        // The UI camera has to end at the same field of view as the main one, or the two views
        // would no longer line up.
        Assert.Equal(CameraRig.ThirdPersonFieldOfView, rig.uiCam!.fieldOfView, 3);
    }

    [Fact]
    public void TheTutorialPanelFadesToNinetyPercentWithItsMessageAndOutKeepingIt()
    {
        using var host = GameScene.Start();
        host.Step();

        Hud.ShowTutorialText(true, "Drag through three shapes");
        host.RunSeconds(0.12);
        Assert.Equal(0.9f, Hud.tutorialMessageCanvas!.alpha, 3);
        Assert.Equal("Drag through three shapes", Hud.tutorialMessageTxt!.text);

        // The text passed while hiding is dropped, so the message does not change as the panel
        // fades out.
        Hud.ShowTutorialText(false, "ignored");
        host.RunSeconds(0.12);
        Assert.Equal(0f, Hud.tutorialMessageCanvas.alpha, 3);
        Assert.Equal("Drag through three shapes", Hud.tutorialMessageTxt.text);
    }

    [Fact]
    public void TheFadeDimsAndClearsTheScreenInATenthOfASecond()
    {
        using var host = GameScene.Start();
        host.Step();

        Hud.Fade(true);
        host.RunSeconds(0.05);
        // Halfway through, the alpha must lie between the ends, which rules out an instant switch.
        Assert.InRange(Hud.topFade!.color.a, 0.1f, 0.99f);
        host.RunSeconds(0.06);
        // The colour's alpha measures the progress of the fade and reaches 1; drawColor is what
        // reaches the screen and stays partly see-through.
        Assert.Equal(1f, Hud.topFade.color.a, 3);
        // The fade dims the game; it never blacks it out.
        Assert.InRange(Hud.topFade.drawColor.a, 0.3f, 0.8f);

        Hud.Fade(false);
        host.RunSeconds(0.11);
        Assert.Equal(0f, Hud.topFade.color.a, 3);
    }

    [Fact]
    public void TheHitStopFadeReachesTheHudUntilItIsDestroyed()
    {
        using var host = GameScene.Start();
        host.Step();
        var fade = Hud.topFade!;

        // Raised through the game's event and not by calling Fade, to show that the HUD is
        // subscribed.
        Velmora.Core.GameManager.OnFade.Raise(true);
        host.RunSeconds(0.11);
        Assert.Equal(1f, fade.color.a, 3);

        var listening = Velmora.Core.GameManager.OnFade.Count;
        GameObject.Destroy(Hud.gameObject);
        // The step lets the destruction run, and with it the removal of the listener.
        host.Step();
        Assert.Equal(listening - 1, Velmora.Core.GameManager.OnFade.Count);
        // Must not throw now that the HUD is gone.
        Velmora.Core.GameManager.OnFade.Raise(false);
    }

    [Fact]
    public void TheSoftLandingCalloutPopsFromNothingAndFadesOutOverASecond()
    {
        using var host = GameScene.Start();
        host.Step();
        var text = Hud.softLandingText!;
        Assert.False(text.gameObject.activeSelf);

        Hud.ShowSoftLandingText();
        Assert.True(text.gameObject.activeSelf);
        Assert.Equal(1f, text.color.a);
        // The callout starts opaque but at zero size, so it is the growing scale that makes it
        // appear.
        Assert.Equal(Vector3.Zero, text.transform.localScale);

        var biggest = 0f;
        // Half a second at 60 frames. The punch swings back towards zero, so the largest scale on
        // the way is kept.
        for (var i = 0; i < 30; i++)
        {
            host.Step();
            biggest = MathF.Max(biggest, text.transform.localScale.X);
        }

        Assert.True(biggest > 0.5f, $"the punch reached only {biggest}");
        Assert.InRange(text.color.a, 0.05f, 0.95f);
        // About 1.05 s in total, just past the one-second fade.
        host.RunSeconds(0.55);
        Assert.Equal(0f, text.color.a, 3);
        Assert.Equal(0f, text.transform.localScale.X, 3);
    }

    [Fact]
    public void TheHudFitsAPortraitScreenWithItsPartsWhereTheyBelong()
    {
        using var host = GameScene.Start(width: 540, height: 960);
        host.Step();
        var screen = new Rect(0f, 0f, 540f, 960f);
        Rect Of(Component c) => UiLayout.GetScreenRect(c.gameObject);

        var money = Of(Hud.cleanMoneyText!);
        var level = Of(Hud.currentLevelTxt!);
        var progress = Of(Hud.progressBar!);
        var callout = UiLayout.GetScreenCenter(Hud.timeCountText!.gameObject);
        var play = UiLayout.GetScreenRect(Hud.playButton!);
        // If both the lowest and the highest corner are inside, the whole rectangle is.
        foreach (var r in new[] { money, level, progress, play, Of(Hud.diamondIcon!), Of(Hud.switchButtonIcon!) })
            Assert.True(screen.Contains(r.min) && screen.Contains(r.max), $"{r} leaves the screen");

        // Y grows upwards here, so a large yMin means near the top of the 960 high screen.
        Assert.True(money.yMin > 800f && level.yMin > 800f, "money and level sit at the top");
        Assert.True(progress.yMax < MathF.Min(money.yMin, level.yMin) && progress.yMin > 700f, "progress sits under them");
        // The middle of a 540 wide screen is 270, with 10 allowed on either side.
        Assert.InRange(callout.X, 260f, 280f);
        Assert.InRange(callout.Y, 400f, 620f);
        Assert.True(play.yMax < 300f, "the play button is in thumb reach");
        Assert.Equal(64f, Hud.cleanMoneyText!.fontSize);
        Assert.Equal(96f, Hud.timeCountText.fontSize);
        Assert.True(Hud.cleanMoneyText.bold && Hud.cleanMoneyText.outlineWidth > 0f);
    }

    [Fact]
    public void TheProgressBarStartsEmptyAndShowsAValueSet()
    {
        using var host = GameScene.Start();
        host.Step();

        Assert.Equal(0f, Hud.progressBar!.value);
        Hud.progressBar.value = 0.25f;
        // The fill is drawn by moving its right anchor to the value: 0.25 covers a quarter of the
        // width.
        Assert.Equal(new Vector2(0.25f, 1f), Hud.progressBar.fillRect!.anchorMax);
        // The bar only displays progress, so it must not react to a player's touch.
        Assert.False(Hud.progressBar.IsInteractable());
    }

    [Fact]
    public void TheEndScreenFlagSurvivesAReloadButNotANewApplication()
    {
        // The flag is static. This host is closed before the next is made, so the two parts cover
        // a reload within one application and then a new application.
        using (var host = GameScene.Start())
        {
            CanvasManager.levelEndScreenOpen = true;
            host.App.SceneManager.LoadSceneImmediate(Scene.VelmoraScene.Name);
            host.Step();
            Assert.True(CanvasManager.levelEndScreenOpen);
        }

        // Creating the host is enough to reset the flag; no scene is loaded here.
        using var fresh = new HeadlessHost();
        Assert.False(CanvasManager.levelEndScreenOpen);
    }
}
