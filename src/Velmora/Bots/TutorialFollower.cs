using System.Numerics;
using Velmora.Board;
using Velmora.Engine;
using Velmora.Engine.Cameras;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.Engine.UI;
using Velmora.Shell;
using Velmora.Tutorial;

namespace Velmora.Bots;

/// <summary>
/// The built-in player's way through the tutorial, as a new player goes: it reads each line for
/// a moment, then taps on where a tap goes on, taps what the point finger points at, and draws
/// the chain the drag finger shows once it has watched it; the rest of the time it plays as
/// usual. Only a line it cannot get past for half a minute (a screen it does not know) makes it
/// skip the tutorial, as a stuck player would.
/// </summary>
public sealed class TutorialFollower : Behaviour
{
    // Real seconds, so the bot's pace is the same whatever it does between its looks.

    /// <summary>How long a line is read before the bot acts on it.</summary>
    public float readingSeconds = 0.7f;

    /// <summary>How long a drag is watched before the bot draws it.</summary>
    public float watchingSeconds = 1.2f;

    /// <summary>Between two taps on a pointed-at target that did not move the tutorial on.</summary>
    public float retrySeconds = 2f;

    /// <summary>Pointer moves from one end of a shown drag to the other.</summary>
    public int dragMoves = 14;

    /// <summary>Time on one sub-step after which the bot gives up and skips.</summary>
    public float stuckSeconds = 30f;

    private bool saidStuck;

    private TutorialStep? seenStep;
    private int seenIndex = -1;
    private double subStepSince;
    private double lastTap = double.NegativeInfinity;
    private DragFinger? drawn;
    private double watchedSince = double.NaN;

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
        if (manager == null)
            return false;
        if (manager.skip is { IsAsking: true } asking)
        {
            // Yes when the bot gave up; no to a question a stray tap opened.
            var answer = Stuck ? asking.confirmButton : asking.cancelButton;
            if (asking.confirmation is { IsOpen: true } && answer != null)
                Tap(input, UiLayout.GetScreenCenter(answer));
            return true;
        }

        // While the shell holds the game (a menu, the home view of the camera switch) the tutorial steps aside and waits.
        if (GamePause.IsPaused)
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
            subStepSince = Now;
            lastTap = double.NegativeInfinity;
        }

        var read = Now - subStepSince >= readingSeconds;
        if (Stuck && manager.skip?.ShownControl() is { } skipControl)
        {
            if (!saidStuck)
                Log.Info($"autoplay: stuck for {stuckSeconds:F0} s on line {step.currentStepIndex} of the {step.stepName} step; skipping the tutorial.");
            saidStuck = true;
            Tap(input, UiLayout.GetScreenCenter(skipControl.gameObject));
            return true;
        }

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
            // What lies under the speech box's skip control is tapped by a player through the box, not on it.
            if (read && Now - lastTap >= retrySeconds && manager.skip?.IsOnControl(new Vector3(pointed, 0f)) != true)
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
            watchedSince = double.NaN;
            return true;
        }

        if (double.IsNaN(watchedSince))
            watchedSince = Now;
        if (Now - watchedSince < watchingSeconds || !Autoplay.BoardAcceptsChain())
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
        lastTap = Now;
    }

    private static double Now => Time.unscaledTimeAsDouble;

    private bool Stuck => Now - subStepSince >= stuckSeconds;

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

        // A screen over the whole view (the perks screen under the temple's step): a tap on its panel, off its buttons.
        foreach (var c in candidates)
        {
            var at = c * screen;
            if (UiSystem.Current.Raycast(at) is { } hit && hit.GetComponentInParent<Selectable>() == null)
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
