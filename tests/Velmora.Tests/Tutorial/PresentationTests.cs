/*
 * Runs tutorial steps in a player scene and checks what is on screen: positions, scales, alphas
 * and arrows. A test builds its lines with the TutorialScene helpers, opens the host with
 * NewPlayer, runs past Activation and then reads the live objects through Manager and Character.
 * Most waits are tied to an animation's length, so a changed duration in the tutorial can break a
 * check here without any fault in placement. Several tests freeze or hold the game to tell what
 * runs on real time from what stops with it.
 */
using System.Numerics;
using Velmora.Board;
using Velmora.Core;
using Velmora.Enemies;
using Velmora.Engine;
using Velmora.Engine.Cameras;
using Velmora.Engine.UI;
using Velmora.Shell;
using Velmora.Tests.Core;
using Velmora.Tutorial;
using static Velmora.Tests.Tutorial.TutorialScene;

namespace Velmora.Tests.Tutorial;

/// <summary>The characters, their boxes and highlighters, and the two fingers, as the player sees them.</summary>
[Collection("App")]
public sealed class PresentationTests
{
    /// <summary>
    /// The arrow points back from the box to its anchor, opposite to the side. None gets the same
    /// layout as Down.
    /// </summary>
    public static TheoryData<Side, int, Side> BoxSides => new()
    {
        // side, which way from the anchor (-1 left, +1 right), the arrow shown
        { Side.Left, -1, Side.Right },
        { Side.Right, 1, Side.Left },
        { Side.UpRight, 1, Side.Down },
        { Side.UpLeft, 1, Side.Down },
        { Side.Down, 1, Side.Up },
        { Side.DownLeft, 1, Side.Up },
        { Side.None, 1, Side.Up },
    };

    [Theory]
    [MemberData(nameof(BoxSides))]
    public void TheBoxStandsBesideItsAnchorAShareOfItsWidthAwayAndLittleBelowWithOneArrowBack(Side side, int way, Side arrow)
    {
        // Half the reference size: every distance on screen is half.
        using var host = NewPlayer(out _, [], width: 540, height: 960);
        var box = Character(CharacterEmphasis.Bottom).dialogueBox!;
        var anchor = new Vector2(270f, 480f);

        box.Setup("Where am I?", anchor, side, 0f);
        host.RunSeconds(0.6);

        var at = box.rect!.screenPosition;
        // At half size the offset is 600 * 0.5 / 1.4, about 214.3, so the box stands near x 55.7
        // on the left of the anchor at 270 or 484.3 on the right.
        Assert.Equal(anchor.X + (way * 600f * 0.5f / 1.4f), at.X, 2);
        // Half of 70 is 35, which puts the box at 445 for an anchor at 480. Screen y grows upward,
        // so the smaller value is lower.
        Assert.Equal(anchor.Y - (70f * 0.5f), at.Y, 2);
        // All four arrows are filtered by visibility, so a second one left on from another side
        // fails the comparison too.
        var shown = new[] { (Side.Left, box.leftArrow!), (Side.Right, box.rightArrow!), (Side.Down, box.downArrow!), (Side.Up, box.upArrow!) }
            .Where(a => a.Item2.gameObject.activeSelf).Select(a => a.Item1);
        Assert.Equal([arrow], shown);
        Assert.Equal(1f, box.rect.transform.localScale.X, 3);
        Assert.Equal("Where am I?", box.dialogueText!.text);
    }

    [Fact]
    public void ASecondLineFromACharacterStillShowingChangesTheBoxWithoutPoppingItInAgain()
    {
        using var host = NewPlayer(out var pointer, [Step(TutorialStepName.FirstKill, 0, Line("One.", box: Side.Right), Line("Two.", box: Side.UpRight))]);
        // Goes past the first second of the step, in which a tap would be ignored.
        host.RunSeconds(Activation + 1.1);
        var box = Character(CharacterEmphasis.Bottom).dialogueBox!;
        var first = box.rect!.screenPosition;
        Assert.Equal("One.", box.dialogueText!.text);

        host.TapField(pointer);
        // The character fades to 1 again (0.1 s) and then re-targets the open box.
        var scales = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            host.Step();
            // Sampled each frame, because a box that shrank and popped in again could be back at 1
            // by the time of a single late check.
            scales.Add(box.rect.transform.localScale.X);
        }

        Assert.Equal("Two.", box.dialogueText.text);
        Assert.All(scales, s => Assert.Equal(1f, s, 3));
        Assert.NotEqual(first, box.rect.screenPosition);
        Assert.True(box.downArrow!.gameObject.activeSelf);
    }

    [Fact]
    public void WhilePausedTheCharacterItsBoxAndTheHighlighterStillComeInButTheDragFingerHoldsStill()
    {
        var highlighted = Line("Look here.", pause: true);
        highlighted.canHitPlayButton = true;
        highlighted.dialogueBoxSetup.highlighterSetup = new HighlighterSetup { showHighlight = true, objectToHighlight = "PlayButton" };
        // Only the finger part of the Drag line is borrowed, so one paused line has a character, a
        // box, a highlighter and a finger to compare.
        highlighted.fingerSetup = Drag("tile:14", "tile:16", pause: true).fingerSetup;
        using var host = NewPlayer(out _, [Step(TutorialStepName.DiagonalConnect, 0, highlighted)]);
        host.RunSeconds(Activation);
        // FirstKill is queued for a new player without help, but this step has to be added, and it
        // begins on the next frame.
        Manager.AddStep(TutorialStepName.DiagonalConnect);
        host.Step();
        Assert.Equal(0f, Time.timeScale);

        // Game time stands still here, so whatever finishes within these 0.6 s must be animated on
        // real time.
        host.RunSeconds(0.6);
        var character = Character(CharacterEmphasis.Bottom);
        Assert.True(character.isShowing);
        Assert.Equal(1f, character.canvasGroup!.alpha, 3);
        Assert.True(character.dialogueBox!.isOpen);
        Assert.Equal(1f, character.dialogueBox.rect!.transform.localScale.X, 3);
        Assert.Equal(1f, character.highlighter!.canvasGroup!.alpha, 3);
        // The ring stands on the play button.
        var button = UiLayout.GetScreenCenter(HudCanvas.playButton!);
        Assert.True(Vector2.Distance(button, character.highlighter.GetComponent<RectTransform>()!.screenPosition) < 0.5f);

        // Unpaused, this step's drag would begin 0.1 s after its start. More than three seconds
        // without it shows that the finger waits on game time.
        host.RunSeconds(3.0);
        Assert.False(Manager.dragFinger!.isDemonstrating);
        Assert.Equal(0f, Manager.dragFinger.canvasGroup!.alpha);
    }

    public static TheoryData<PauseReason> ShellPauses => new() { PauseReason.Menu, PauseReason.HomeView, PauseReason.Dialog };

    [Theory]
    [MemberData(nameof(ShellPauses))]
    public void WhileTheShellHoldsTheGameTheTutorialStepsAsideAndTakesNoPressThenComesBack(PauseReason reason)
    {
        using var host = NewPlayer(out var pointer, [Step(TutorialStepName.FirstKill, 0, Line("Still here."), Line())]);
        host.RunSeconds(Activation + 1.2);
        // The control and its place are noted while it is visible, since ShownControl gives null
        // during the hold and the press area must be tested at the same spot.
        var skipControl = Manager.skip!.ShownControl()!;
        var at = UiLayout.GetScreenCenter(skipControl.gameObject);

        GamePause.Hold(reason);
        host.RunSeconds(0.3);
        Assert.Equal(0f, CanvasGroup.EffectiveAlpha(Character(CharacterEmphasis.Bottom).gameObject), 3);
        Assert.Null(Manager.skip.ShownControl());
        // Something else may be hit at that point, but nothing below the tutorial's own root.
        Assert.False(UiSystem.Current.Raycast(at) is { } hit && hit.transform.IsChildOf(Manager.transform.parent!));
        host.TapField(pointer);
        Assert.Equal(0, SubStep);

        GamePause.Release(reason);
        host.RunSeconds(0.3);
        Assert.Equal(1f, CanvasGroup.EffectiveAlpha(Character(CharacterEmphasis.Bottom).gameObject), 3);
        Assert.Equal(skipControl, Manager.skip.ShownControl());
        // The same tap that did nothing during the hold now moves the line on, which shows that
        // the hold was what blocked it.
        host.TapField(pointer);
        Assert.Equal(1, SubStep);
    }

    [Fact]
    public void ALineCutShortWhileItsCharacterEntersNeverComesUp()
    {
        using var host = NewPlayer(out _, [Step(TutorialStepName.FirstKill, 0, Line("Soon gone."))]);
        host.RunSeconds(Activation);
        var character = Character(CharacterEmphasis.Bottom);
        // Makes sure that the completion below really falls in the middle of the entrance,
        // otherwise the test would prove nothing.
        Assert.True(character.isEntering);

        Manager.CompleteStep(TutorialStepName.FirstKill);
        // Longer than a full entrance, so a leftover animation would have had time to bring up the
        // character or its box.
        host.RunSeconds(1.0);

        Assert.False(character.isShowing);
        Assert.Equal(0f, character.canvasGroup!.alpha, 3);
        Assert.False(character.dialogueBox!.isOpen);
        Assert.Equal(0f, character.dialogueBox.rect!.transform.localScale.X, 3);
    }

    [Fact]
    public void ANonLeftCharacterSideMirrorsTheCharacterAndItsAnchorsButNotItsBox()
    {
        var mirrored = Line("Over here.", box: Side.Left);
        mirrored.dialogueBoxSetup.characterEmphasis = CharacterEmphasis.Up;
        mirrored.dialogueBoxSetup.characterSide = Side.Right;
        using var host = NewPlayer(out _, [Step(TutorialStepName.FirstKill, 0, mirrored)]);
        host.RunSeconds(Activation + 0.6);

        var character = Character(CharacterEmphasis.Up);
        Assert.Equal(-1f, character.transform.localScale.X);
        var body = character.GetComponent<RectTransform>()!.screenPosition;
        // The anchor is a child position, so the character's scale of -1 carries it over to the
        // other side of the body.
        Assert.True(character.dialoguePositionSide!.screenPosition.X < body.X, "the side anchor stands on the character's left once mirrored");
        var box = character.dialogueBox!;
        Assert.True(box.rect!.screenPosition.X < character.dialoguePositionSide.screenPosition.X);
        // The box keeps a positive scale while its character has -1, so its text does not read
        // backwards.
        Assert.Equal(1f, box.rect.transform.localScale.X, 3);
        var inside = box.rect.GetScreenRect();
        Assert.True(inside.xMin >= 0f && inside.xMax <= 1080f, $"the box runs off the screen: {inside}");
    }

    /// <summary>
    /// FirstKill ignores the tiles it is given, 0 and 1, and shows 16 to 14 after a wait.
    /// DiagonalConnect shows the tiles named, with no extra wait.
    /// </summary>
    public static TheoryData<TutorialStepName, int, int, double> DragCases => new()
    {
        // the step, the tiles its data names, the tiles shown and the wait before the first showing (after the 0.1 s start)
        { TutorialStepName.FirstKill, 0, 16, 2.3 },
        { TutorialStepName.DiagonalConnect, 0, 0, 0.0 },
    };

    [Theory]
    [MemberData(nameof(DragCases))]
    public void TheDragFingerRunsBetweenItsTilesAndDuringTheFirstKillFrom16To14AfterWaiting2Point3Seconds(TutorialStepName step, int named, int from, double leadIn)
    {
        using var host = NewPlayer(out _, [Step(step, 0, Drag($"tile:{named}", $"tile:{named + 1}"))]);
        host.RunSeconds(Activation);
        Manager.AddStep(step);
        host.Step();
        var drag = Manager.dragFinger!;
        var to = step == TutorialStepName.FirstKill ? 14 : from + 1;

        // Stops 0.05 s before the expected start, and the next run ends 0.05 s after it. For
        // FirstKill that means 2.35 s and 2.45 s around a start at 2.4 s.
        host.RunSeconds(0.1 + leadIn - 0.05);
        Assert.False(drag.isDemonstrating);
        host.RunSeconds(0.1);
        Assert.True(drag.isDemonstrating);
        Assert.Equal(GridManager.Instance!.GetTileByIndex(from)!.transform, drag.targetWorldFrom);
        Assert.Equal(GridManager.Instance.GetTileByIndex(to)!.transform, drag.targetWorldTo);

        // One cycle: in while pressing (0.5 s), across (1 s), up (0.3 s), out (0.2 s); the fingertip ends on the far tile.
        var rect = drag.myRect!;
        // The cycle is about 0.05 s old here, so this reaches 1.75 s: the finger arrived at 1.5 s
        // and is still lifting until 1.8 s.
        host.RunSeconds(1.7);
        Assert.True(Vector2.Distance(TileOnScreen(to), rect.screenPosition) < 1f, $"the finger is at {rect.screenPosition}, the tile at {TileOnScreen(to)}");
        // Now at 2.25 s, which is 0.25 s into the second 2 s cycle, while the finger is still
        // pressing in on the first tile.
        host.RunSeconds(0.5);
        Assert.True(Vector2.Distance(TileOnScreen(from), rect.screenPosition) < 1f, "the next cycle starts again on the first tile");
    }

    [Fact]
    public void ThePointFingerKeepsItsTipOnASceneObjectAsTheCameraMoves()
    {
        var point = Line("This one.");
        point.fingerSetup = new FingerSetup { showFinger = true, showFingerPoint = true, fingerPoint = new FingerPoint { transformToPoint = "tile:15" } };
        using var host = NewPlayer(out _, [Step(TutorialStepName.FirstKill, 0, point)]);
        host.RunSeconds(Activation + 0.2);
        var finger = Manager.finger!;
        Assert.Equal(1f, finger.transform.localScale.X);
        Assert.True(Vector2.Distance(TileOnScreen(15), finger.myRect!.screenPosition) < 0.5f);

        Camera.main!.transform.position += new Vector3(2f, 0f, 1f);
        host.Step();
        // TileOnScreen projects through the camera where it is now, so the finger has to have
        // followed within that single frame.
        Assert.True(Vector2.Distance(TileOnScreen(15), finger.myRect.screenPosition) < 0.5f);

        Manager.CompleteCurrentStep();
        // The point finger is hidden by scale, not by alpha, and lets go of its target at the same
        // moment.
        Assert.Equal(0f, finger.transform.localScale.X);
        Assert.Null(finger.targetWorld);
    }

    /// <summary>
    /// Gives the tile's centre in screen pixels with the depth dropped. It uses the camera at the
    /// time of the call, so call it after moving the camera or stepping.
    /// </summary>
    private static Vector2 TileOnScreen(int index)
    {
        var p = Camera.main!.WorldToScreenPoint(GridManager.Instance!.GetTileByIndex(index)!.transform.position);
        return new Vector2(p.X, p.Y);
    }
}
