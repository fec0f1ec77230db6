using System.Collections;
using System.Numerics;
using Velmora.Cameras;
using Velmora.Core;
using Velmora.Engine;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;
using Velmora.Hud;
using Velmora.Shell;

namespace Velmora.Tutorial;

/// <summary>
/// The tutorial's step queue. A new player gets the first-kill step when the save owner's first
/// frame comes; other parts of the game queue steps by name when their moment comes and complete
/// them when the player has done what they teach. Queued steps start one at a time, the smallest
/// <see cref="TutorialStep.index"/> first (equal ones in the order they were queued), once the
/// manager has been activated. A completed step is recorded in the save record, reported, and
/// never queued again. A returning player with steps still to come is activated once they have
/// pressed PLAY and the camera has reached the play view, so steps queued before or later (the
/// second level, the money threshold) still start, never over the home view.
/// </summary>
public sealed class TutorialManager : Singleton<TutorialManager>
{
    /// <summary>Game seconds after which the diagonal step completes by itself.</summary>
    public const float DiagonalConnectSeconds = 3f;

    // Designer fields.
    public Finger? finger;
    public DragFinger? dragFingerTemplate;
    public float timeToWaitBeforeSkip = 1f;

    /// <summary>Faded out when a step completes.</summary>
    public Image? fadeForTutorial;

    /// <summary>The parent of the step objects.</summary>
    public Transform? steps;

    /// <summary>The skip control's confirmation.</summary>
    public TutorialSkip? skip;

    /// <summary>Everything the tutorial shows; it steps aside while the shell holds the game (a menu, the camera switch's home view).</summary>
    public CanvasGroup? presentation;

    public const float StepAsideSeconds = 0.15f;

    // Run-time fields.
    public DragFinger? dragFinger;

    /// <summary>Queued step names, in the order they were queued.</summary>
    public List<string> nextSteps = new();

    public TutorialStep? currentStep;

    /// <summary>Activation waits while this is false.</summary>
    public bool canShowTutorial = true;

    /// <summary>True once activation finished: steps start only then.</summary>
    public bool loaded;

    /// <summary>True from the start of a step until it completes or is removed.</summary>
    public bool doingStep;

    public List<TutorialStep> tutorialSteps = new();

    // A returning player's activation waits for the play button.
    private bool activateOnPlay;

    // True while a beat of the tutorial holds the time scale at 0.
    private bool pausing;

    private bool steppedAside;

    public bool IsDuringTutorial => currentStep != null;

    /// <summary>The running step's name, or None.</summary>
    public TutorialStepName currentStepName => currentStep?.stepName ?? TutorialStepName.None;

    /// <summary>False while the running step's current sub-step keeps the play button shut.</summary>
    public bool CanHitPlayButton => currentStep?.currentSubStep?.canHitPlayButton ?? true;

    /// <summary>True while the running step's current sub-step holds game time at 0.</summary>
    public bool IsPausingGame => currentStep?.currentSubStep is { pauseGame: true };

    protected override void Awake()
    {
        tutorialSteps.Clear();
        if (steps != null)
        {
            for (var i = 0; i < steps.childCount; i++)
            {
                if (steps.GetChild(i).gameObject.GetComponent<TutorialStep>() is { } step)
                    tutorialSteps.Add(step);
            }
        }

        Listen(DataManager.TutorialStart, StartTutorial);
    }

    protected override void Update()
    {
        StepAsideWhileTheShellHoldsTheGame();

        // A returning player's steps wait for PLAY and for the camera to settle on the play view.
        if (activateOnPlay && GameManager.Instance is { buttonPlayHit: true } && CameraSettled())
        {
            activateOnPlay = false;
            ToggleTutorialTrigger(true);
        }

        // A step never starts under the level end screen: it waits for the next level's board.
        if (nextSteps.Count > 0 && !doingStep && loaded && !CanvasManager.levelEndScreenOpen)
            CheckStepToStart();
    }

    /// <summary>The save owner's first frame: a new player starts with the first kill; a returning one waits for PLAY.</summary>
    public void StartTutorial()
    {
        var data = DataManager.Instance;
        if (data != null && data.Player_Data.completedTutorials.Count > 0)
        {
            if (!HasStepsToCome(data))
                return;
            activateOnPlay = GameManager.Instance is not { buttonPlayHit: true };
            if (activateOnPlay)
                ToggleTutorialTrigger(false);
            ActivateTutorial();
            return;
        }

        AddStep(TutorialStepName.FirstKill);
        ActivateTutorial();
    }

    public void ActivateTutorial() => StartRoutine(Activation());

    private IEnumerator Activation()
    {
        yield return Wait.Seconds(0.1f);
        while (!canShowTutorial)
            yield return null;
        yield return Wait.Seconds(0.1f);
        loaded = true;
    }

    public void ToggleTutorialTrigger(bool isActive) => canShowTutorial = isActive;

    /// <summary>Queues a step, unless it is completed or already queued.</summary>
    public void AddStep(TutorialStepName step)
    {
        var name = step.ToString();
        if (DataManager.Instance?.HasCompletedTutorial(step) == true || nextSteps.Contains(name))
            return;
        nextSteps.Add(name);
    }

    /// <summary>Starts the queued step with the smallest index (the first queued among equals).</summary>
    public void CheckStepToStart()
    {
        if (currentStep != null)
            return;
        TutorialStep? chosen = null;
        foreach (var name in nextSteps)
        {
            var step = tutorialSteps.Find(s => string.Equals(s.stepName.ToString(), name, StringComparison.Ordinal));
            if (step == null)
            {
                nextSteps.Remove(name);
                return;
            }

            if (chosen == null || step.index < chosen.index)
                chosen = step;
        }

        if (chosen == null)
            return;
        doingStep = true;
        currentStep = chosen;
        chosen.gameObject.SetActive(true);
        chosen.StartStep();
        if (chosen.stepName == TutorialStepName.DiagonalConnect)
            StartRoutine(CompleteDiagonalLater());
    }

    private IEnumerator CompleteDiagonalLater()
    {
        yield return Wait.Seconds(DiagonalConnectSeconds);
        CompleteStep(TutorialStepName.DiagonalConnect);
    }

    /// <summary>Completes the running step; any other step is left alone (the spawner asks on every kill).</summary>
    public void CompleteStep(TutorialStepName step)
    {
        var running = currentStep;
        if (running == null || running.stepName != step)
            return;
        var data = DataManager.Instance;
        if (data != null && !data.HasCompletedTutorial(step))
            data.CompleteTutorial(step);
        RemoveStep(step);
        running.FinishStep2();
        currentStep = null;
        doingStep = false;

        HidePointFinger();
        HideDragFinger();
        CanvasManager.Instance?.ShowTutorialText(false, string.Empty);
        MainCharacterManager.Instance?.Hide();
        PauseGame(false);
        fadeForTutorial?.FadeTo(0f, 0.2f);
        data?.SaveData();
        // A step that ends on the home view gives it its play button back.
        ToggleInteraction(true);
    }

    public void CompleteCurrentStep()
    {
        if (currentStep != null)
            CompleteStep(currentStep.stepName);
    }

    /// <summary>Takes a step out of the queue; the running step stays current, but no longer blocks the queue.</summary>
    public void RemoveStep(TutorialStepName step)
    {
        if (currentStep != null && currentStep.stepName == step)
        {
            doingStep = false;
            MainCharacterManager.Instance?.Hide();
        }

        nextSteps.Remove(step.ToString());
    }

    /// <summary>
    /// Completes every step still to come, the running one first: each is recorded and reported
    /// as completed (unlocking what it gates), the queue is emptied and the record is written.
    /// </summary>
    public void SkipTutorial()
    {
        CompleteCurrentStep();
        var data = DataManager.Instance;
        if (data != null)
        {
            foreach (var step in Enum.GetValues<TutorialStepName>())
            {
                if (step != TutorialStepName.None && !data.HasCompletedTutorial(step))
                    data.CompleteTutorial(step);
            }
        }

        nextSteps.Clear();
        data?.SaveData();
    }

    /// <summary>False asks the HUD to hide its home group; true gives the home view back, only while no step runs and PLAY was not pressed.</summary>
    public void ToggleInteraction(bool isActive)
    {
        var hud = CanvasManager.Instance;
        if (!isActive)
        {
            hud?.ToggleHomeInfos(false);
            return;
        }

        if (GameManager.Instance is { buttonPlayHit: true } || IsDuringTutorial || hud == null)
            return;
        hud.ToggleHomeInfos(true);
        hud.playButton?.SetActive(true);
        hud.tutorialMessageCanvas?.FadeTo(0f, 0.1f);
    }

    /// <summary>
    /// Holds game time at 0, or gives it back at 1. The tutorial owns the time scale only while
    /// it pauses: a beat that does not pause leaves the time scale to whoever set it (the big
    /// hit-stop's dip runs on), and giving it back writes 1 only when the tutorial had taken it.
    /// A pause wins over the big hit-stop: the hit-stop's time-scale tweens stop here (its dim
    /// lifts when its own wait ends, after the pause), and it does not start while a sub-step
    /// pauses. The shell's pause holds the clock, not the time scale, so the two never meet.
    /// </summary>
    public void PauseGame(bool pause)
    {
        if (pause)
        {
            Tween.Kill(Application.RequireCurrent().Clock);
            Time.timeScale = 0f;
            pausing = true;
        }
        else if (pausing)
        {
            Time.timeScale = 1f;
            pausing = false;
        }
    }

    public void ShowPointFinger(Transform target, Vector2 offset, bool animate) => finger?.PassTransform(target, offset);

    public void ShowPointFinger(bool showTapText, RectTransform rect, bool animate, Vector2 offset)
    {
        if (finger == null)
            return;
        finger.SetActive(true, showTapText, animate);
        finger.PassRectTransform(rect, new Vector3(offset, 0f));
    }

    public void HidePointFinger()
    {
        if (finger == null)
            return;
        finger.Hide();
        finger.SetActive(false, false, false);
    }

    /// <summary>A new drag finger beside the manager, showing the drag.</summary>
    public void ShowDragFinger(Transform? from, Transform? to, Vector2 offset)
    {
        HideDragFinger();
        if (dragFingerTemplate == null)
            return;
        dragFinger = GameObject.Instantiate(dragFingerTemplate, transform.parent);
        dragFinger.Show(from, to, offset);
    }

    public void HideDragFinger()
    {
        if (dragFinger != null)
            GameObject.Destroy(dragFinger.gameObject);
        dragFinger = null;
    }

    /// <summary>True when the press lands on the tutorial's own controls (the skip control or its question), which a tap never passes.</summary>
    public bool IsPointerOnOwnControls() =>
        skip != null && (skip.IsAsking || skip.IsOnControl(Engine.Input.Input.mousePosition));

    // A menu or the home view of the camera switch draws under the tutorial's canvas: the
    // characters, boxes and fingers fade out of its way, and take no press, until it lets go.
    private void StepAsideWhileTheShellHoldsTheGame()
    {
        var held = GamePause.IsPaused;
        if (presentation == null || held == steppedAside)
            return;
        steppedAside = held;
        presentation.blocksRaycasts = !held;
        presentation.interactable = !held;
        presentation.KillTweens();
        presentation.FadeTo(held ? 0f : 1f, StepAsideSeconds).SetUpdate(true);
    }

    /// <summary>True once the camera has ended its swing and caught up with the board it follows, so what a step points at stays put.</summary>
    private static bool CameraSettled()
    {
        var rig = CameraController.Instance;
        if (rig == null)
            return true;
        if (rig.isAnimating)
            return false;
        return !rig.cameraShouldFollow || rig.target == null || Vector3.Distance(rig.transform.position, rig.target.position + rig.offset) < 0.05f;
    }

    private static bool HasStepsToCome(DataManager data)
    {
        foreach (var step in Enum.GetValues<TutorialStepName>())
        {
            if (step != TutorialStepName.None && !data.HasCompletedTutorial(step))
                return true;
        }

        return false;
    }
}
