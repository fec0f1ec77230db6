using System.Collections;
using Velmora.Cameras;
using Velmora.Core;
using Velmora.Engine;
using Velmora.Hud;
using Velmora.Shell;
using PointerInput = Velmora.Engine.Input.Input;

namespace Velmora.Tutorial;

/// <summary>
/// One tutorial step, a child of the manager's steps object, inactive until it starts. It walks
/// its sub-steps one by one: a tap (where the sub-step allows it), the end of a camera move, the
/// play button (where the sub-step waits for it) or another part of the game calling
/// <see cref="ChangeStep"/> moves it on; passing the last sub-step completes the step.
/// </summary>
public sealed class TutorialStep : Behaviour
{
    // Designer fields.
    public int index;
    public bool showMessage;
    public string message = "";
    public TutorialStepName stepName;
    public TutorialSubStep[] tutorialSubSteps = [];

    // Run-time fields.
    public TutorialManager? manager;
    public CameraController? cameraController;

    /// <summary>The character of the current sub-step.</summary>
    public MainCharacter? mainCharacter;

    public bool started;

    /// <summary>-1 before the first sub-step.</summary>
    public int currentStepIndex = -1;

    public TutorialSubStep? currentSubStep;

    /// <summary>True while the sub-step's camera move or character entrance runs; taps wait meanwhile.</summary>
    public bool doingAnimation;

    private bool movedCamera;

    /// <summary>Real seconds before a tap may advance the first sub-step.</summary>
    public float currentTimeToWait;

    /// <summary>True when a press now would advance the sub-step: not while the level end screen is open, nor while the shell's pause (a menu, a dialog) holds the game.</summary>
    public bool CanTapNow =>
        started && currentSubStep is { canTapToGoNextStep: true } && currentTimeToWait <= 0f && !doingAnimation && !CanvasManager.levelEndScreenOpen
        && !GamePause.IsPaused;

    public void StartStep()
    {
        manager = TutorialManager.Instance;
        cameraController = CameraController.Instance;
        currentStepIndex = -1;
        if (tutorialSubSteps.Length > 0 && tutorialSubSteps[0].canTapToGoNextStep)
        {
            currentTimeToWait = manager?.timeToWaitBeforeSkip ?? 1f;
            StartRoutine(CountTapDelay());
        }
        else
        {
            currentTimeToWait = 0f;
        }

        if (showMessage)
            CanvasManager.Instance?.ShowTutorialText(true, message);
        ChangeStep();
        started = true;
    }

    // Real time, so the wait runs out while the game is paused too.
    private IEnumerator CountTapDelay()
    {
        while (currentTimeToWait >= 0f)
        {
            yield return Wait.EndOfFrame;
            currentTimeToWait -= Time.unscaledDeltaTime;
        }
    }

    protected override void Update()
    {
        if (!started || currentSubStep == null)
            return;
        if (currentSubStep.nextOnPlayButton && GameManager.Instance is { buttonPlayHit: true })
        {
            ChangeStep();
            return;
        }

        mainCharacter?.dialogueBox?.ShowTapHint(CanTapNow && mainCharacter.isShowing);
        if (PointerInput.GetMouseButtonDown(0) && CanTapNow && manager?.IsPointerOnOwnControls() != true)
            ChangeStep();
    }

    /// <summary>Advances one sub-step; past the last one the step is finished.</summary>
    public void ChangeStep()
    {
        if (currentStepIndex >= tutorialSubSteps.Length - 1)
        {
            FinishStep1();
            return;
        }

        if (currentSubStep is { dialogueBoxSetup.hideBeforeNextStep: true })
            MainCharacterManager.Instance?.Hide();
        currentStepIndex++;
        currentSubStep = tutorialSubSteps[currentStepIndex];
        NextStep();
    }

    /// <summary>Begins the current sub-step: its speaker, the pause, the play button, the camera, the fingers and the locks.</summary>
    public void NextStep()
    {
        var sub = currentSubStep;
        if (sub == null)
            return;
        var dialogue = sub.dialogueBoxSetup;
        var at = currentStepIndex;
        mainCharacter = MainCharacterManager.Instance?.GetCharacter(dialogue.characterEmphasis);
        mainCharacter?.dialogueBox?.ShowTapHint(false);
        doingAnimation = true;
        manager?.PauseGame(sub.pauseGame);

        // The play button belongs to the home view: once pressed it stays gone.
        if (CanvasManager.Instance?.playButton is { } play)
            play.SetActive(sub.canHitPlayButton && GameManager.Instance is not { buttonPlayHit: true });

        var camera = sub.cameraSetup;
        var target = TutorialTargets.Find(camera.objectTransform);
        var rig = cameraController;
        movedCamera |= rig != null && (target != null || camera.zoom > 0f);
        if (rig != null && target != null && camera.zoom > 0f)
        {
            rig.CenterAtTutorial(target.position, camera.centerAtTop, camera.offsetY, camera.delay, camera.duration, () => AfterCamera(at));
            rig.Zoom(camera.zoom, camera.duration, camera.delay);
        }
        else if (rig != null && target != null && camera.zoom == 0f)
        {
            rig.CenterAtTutorial(target.position, camera.centerAtTop, camera.offsetY, camera.delay, camera.duration, () => AfterCamera(at));
        }
        else if (rig != null && target == null && camera.zoom > 0f)
        {
            rig.Zoom(camera.zoom, camera.duration, camera.delay, () => AfterCamera(at));
        }
        else if (dialogue.showDialogueBox)
        {
            Enter(at);
        }

        ShowFingers(sub.fingerSetup);
        manager?.ToggleInteraction(sub.uIObjects.showUpgrades);
    }

    /// <summary>Past the last sub-step: the step completes and its object goes inactive.</summary>
    public void FinishStep1()
    {
        manager?.CompleteStep(stepName);
        FinishStep2();
    }

    public void FinishStep2()
    {
        mainCharacter?.dialogueBox?.ShowTapHint(false);
        currentSubStep = null;
        GiveCameraBack();
        gameObject.SetActive(false);
    }

    // A step that took the camera somewhere hands it back to the view the player is in: the play
    // view while a level runs (else the level plays on out of sight), the home view before PLAY.
    private void GiveCameraBack()
    {
        if (!movedCamera || cameraController is not { } rig)
            return;
        movedCamera = false;
        if (Economy.Upgrades.UpgradesManager.IsHomeView)
            rig.HomeCamera();
        else if (GameManager.Instance is { buttonPlayHit: true })
            rig.ThirdPersonCamera(realTime: true);
    }

    // A camera move ends: the character enters (or the sub-step waits no more), and the step may move on.
    // A move that ends after the step has moved on by other means changes nothing.
    private void AfterCamera(int at)
    {
        if (currentStepIndex != at || currentSubStep == null)
            return;
        if (currentSubStep.dialogueBoxSetup.showDialogueBox)
            Enter(at);
        else
            doingAnimation = false;
        if (currentSubStep.cameraSetup.callNextStepAfterAnimation)
            ChangeStep();
    }

    private void Enter(int at)
    {
        var sub = currentSubStep!;
        var dialogue = sub.dialogueBoxSetup;
        if (mainCharacter == null)
        {
            doingAnimation = false;
            return;
        }

        mainCharacter.Show(dialogue, dialogue.highlighterSetup, dialogue.concierge, 0f, () =>
        {
            if (currentStepIndex == at)
                doingAnimation = false;
        });
    }

    private void ShowFingers(FingerSetup finger)
    {
        var tutorial = manager;
        if (tutorial == null)
            return;
        if (!finger.showFinger)
        {
            tutorial.HidePointFinger();
            tutorial.HideDragFinger();
            return;
        }

        if (finger.showFingerPoint)
        {
            tutorial.HideDragFinger();
            var point = finger.fingerPoint;
            if (TutorialTargets.Find(point.transformToPoint) is { } world)
                tutorial.ShowPointFinger(world, point.offset, false);
            else if (TutorialTargets.FindRect(point.rectToPoint) is { } rect)
                tutorial.ShowPointFinger(point.showTapText, rect, finger.animateFinger, point.offset);
        }
        else if (finger.showFingerDrag)
        {
            // One hint at a time: a drag shown takes the point finger away.
            tutorial.HidePointFinger();
            var drag = finger.fingerDrag;
            tutorial.ShowDragFinger(TutorialTargets.Find(drag.transformFrom), TutorialTargets.Find(drag.transformTo), drag.offset);
        }
    }
}
