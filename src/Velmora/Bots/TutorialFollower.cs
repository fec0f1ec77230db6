using System.Numerics;
using Velmora.Board;
using Velmora.Engine;
using Velmora.Engine.Cameras;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.Engine.UI;
using Velmora.Tutorial;

namespace Velmora.Bots;

/// <summary>
/// The built-in player's way through the tutorial, as a new player goes: it reads each line for
/// a moment, then taps on where a tap goes on, taps what the point finger points at, and draws
/// the chain the drag finger shows once it has watched it; the rest of the time it plays as
/// usual. It never skips.
/// </summary>
public sealed class TutorialFollower : Behaviour
{
    /// <summary>Frames a line is read before the bot acts on it.</summary>
    public int readingFrames = 40;

    /// <summary>Frames a drag is watched before the bot draws it.</summary>
    public int watchingFrames = 70;

    /// <summary>Frames between two taps on a pointed-at target that did not move the tutorial on.</summary>
    public int retryFrames = 120;

    /// <summary>Pointer moves from one end of a shown drag to the other.</summary>
    public int dragMoves = 14;

    private TutorialStep? seenStep;
    private int seenIndex = -1;
    private int framesOnSubStep;
    private int framesSinceTap;
    private DragFinger? drawn;
    private int framesWatched;

    /// <summary>The tutorial's turn for <paramref name="bot"/>: true when it used the pointer or waits for the
    /// tutorial, so the bot does nothing else this frame.</summary>
    public static bool Act(Autoplay bot, ScriptedInput input)
    {
        var follower = bot.GetComponent<TutorialFollower>() ?? bot.gameObject.AddComponent<TutorialFollower>();
        return follower.Step(input);
    }

    private bool Step(ScriptedInput input)
    {
        var manager = TutorialManager.Instance;
        if (manager == null || manager.skip is { IsAsking: true })
            return false;
        // A step is about to start: a new player waits to be greeted before pressing anything.
        if (manager.currentStep == null && manager.nextSteps.Count > 0 && manager.canShowTutorial && !manager.loaded)
            return true;
        var step = manager.currentStep;
        if (step?.currentSubStep is not { } sub)
            return false;
        if (step != seenStep || step.currentStepIndex != seenIndex)
        {
            seenStep = step;
            seenIndex = step.currentStepIndex;
            framesOnSubStep = 0;
            framesSinceTap = retryFrames;
        }

        framesOnSubStep++;
        framesSinceTap++;
        var read = framesOnSubStep >= readingFrames;

        if (step.CanTapNow)
        {
            if (read && FreePoint() is { } free)
                Tap(input, free);
            return true;
        }

        if (manager.dragFinger is { IsAlive: true } drag && sub.fingerSetup.showFingerDrag)
            return FollowDrag(input, drag);

        var finger = manager.finger;
        if (finger != null && sub.fingerSetup is { showFinger: true, showFingerPoint: true }
            && TutorialTargets.ScreenPoint(finger.targetRect != null ? finger.targetRect.transform : finger.targetWorld) is { } pointed)
        {
            if (read && framesSinceTap >= retryFrames)
                Tap(input, pointed);
            return true;
        }

        return false;
    }

    // Waits while the hint is still to come, watches it, then draws the same chain once.
    private bool FollowDrag(ScriptedInput input, DragFinger drag)
    {
        if (drag == drawn)
            return false;
        if (!drag.isDemonstrating)
        {
            framesWatched = 0;
            return true;
        }

        if (++framesWatched < watchingFrames || !Autoplay.BoardAcceptsChain())
            return true;
        var camera = Camera.main;
        if (camera == null || drag.targetWorldFrom == null || drag.targetWorldTo == null)
            return false;
        var from = ScreenOf(camera, drag.targetWorldFrom.position);
        var to = ScreenOf(camera, drag.targetWorldTo.position);
        input.Press(from).Idle(2);
        for (var i = 1; i <= dragMoves; i++)
            input.MoveTo(Vector2.Lerp(from, to, i / (float)dragMoves));
        input.Idle(2).Release();
        drawn = drag;
        return true;
    }

    private void Tap(ScriptedInput input, Vector2 at)
    {
        input.Press(at).Idle(2).Release();
        framesSinceTap = 0;
    }

    // Where a tap touches neither the interface nor a tile: the open field above the board.
    private static Vector2? FreePoint()
    {
        var screen = Application.RequireCurrent().ScreenSize;
        var camera = Camera.main;
        var mask = TileSelector.Instance?.tileLayer ?? default;
        ReadOnlySpan<Vector2> candidates = [new(0.5f, 0.62f), new(0.5f, 0.74f), new(0.2f, 0.62f), new(0.8f, 0.62f), new(0.5f, 0.5f)];
        foreach (var c in candidates)
        {
            var at = c * screen;
            if (UiSystem.Current.IsPointerOverUI(at))
                continue;
            if (camera != null && Physics.Raycast(camera.ScreenPointToRay(new Vector3(at, 0f)), out _, TileSelector.RayLength, mask))
                continue;
            return at;
        }

        return null;
    }

    private static Vector2 ScreenOf(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
