using Velmora.Cameras;
using Velmora.Core;
using Velmora.Economy.Upgrades;
using Velmora.Engine;
using Velmora.Engine.Tweening;
using Velmora.Tutorial;

namespace Velmora.Meta;

/// <summary>
/// The temple in the world: a tap on it (a ray on its collider, or on its marker's) on the home
/// view opens the perks screen once the temple is active, gliding the camera to it first. It becomes active when
/// the tutorial reaches its step or has completed it, and its marker shows from then on; during
/// that step a tap on the temple is what moves the step on.
/// </summary>
public sealed class Temple : Singleton<Temple>, ITouchable
{
    /// <summary>The glide to the temple, seconds.</summary>
    public const float GlideSeconds = 0.5f;

    /// <summary>The marker above the temple.</summary>
    public GameObject? button;

    public TutorialManager? tutorialManager;

    public bool active;

    // Where the camera stood before it glided here.
    private System.Numerics.Vector3? cameraBefore;

    protected override void Awake()
    {
        tutorialManager = TutorialManager.Instance;
        ToggleActive(active);
    }

    // Every frame rather than every physics step: the tutorial's step holds the time scale at 0,
    // under which no physics step runs, and the temple must wake while it does.
    protected override void Update()
    {
        if (active)
            return;
        var tutorial = tutorialManager ?? TutorialManager.Instance;
        if (tutorial?.currentStepName == TutorialStepName.Removed || DataManager.Instance?.HasCompletedTutorial(TutorialStepName.Removed) == true)
            ToggleActive(true);
    }

    public void ToggleActive(bool isActive)
    {
        active = isActive;
        button?.SetActive(isActive);
    }

    public void TouchBegan()
    {
        if (!active)
            return;
        var tutorial = tutorialManager ?? TutorialManager.Instance;
        var perks = PerksManager.Instance;
        if (tutorial is { IsDuringTutorial: true } && tutorial.currentStepName == TutorialStepName.Removed)
        {
            tutorial.currentStep?.ChangeStep();
            if (perks is not { IsShown: true })
                OpenPerksManager();
        }

        // Out of its step, the temple belongs to the home view: in the play view the board has the pointer.
        if (tutorial is not { IsDuringTutorial: true } && perks is not { IsShown: true } && UpgradesManager.IsHomeView)
            OpenPerksManager();
    }

    /// <summary>The camera glides to the temple (on real time: the home view may hold game time still), then the screen opens.</summary>
    public void OpenPerksManager()
    {
        if (CameraController.Instance is { } rig)
        {
            // During its tutorial step the camera is the step's, which hands it back when it ends.
            var tutorial = tutorialManager ?? TutorialManager.Instance;
            cameraBefore = tutorial is { IsDuringTutorial: true, currentStepName: TutorialStepName.Removed } ? null : rig.transform.position;
            rig.CenterAt(transform.position, false, 0f, GlideSeconds, realTime: true);
        }

        PerksManager.Instance?.Show();
    }

    /// <summary>As the screen closes, the camera glides back to where the player had it.</summary>
    public void ReturnCamera()
    {
        if (cameraBefore is not { } before || CameraController.Instance is not { } rig)
            return;
        cameraBefore = null;
        rig.transform.KillTweens();
        rig.transform.MoveTo(before, GlideSeconds).SetUpdate(true);
    }

}

/// <summary>The temple's marker passes its taps on to the temple.</summary>
public sealed class TempleMarkerTouch : Behaviour, ITouchable
{
    public void TouchBegan() => Temple.Instance?.TouchBegan();
}
