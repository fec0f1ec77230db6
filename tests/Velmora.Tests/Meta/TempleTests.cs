using Velmora.Cameras;
using Velmora.Core;
using Velmora.Economy.Upgrades;
using Velmora.Engine;
using Velmora.Hud;
using Velmora.Meta;
using Velmora.Meta.Missions;
using Velmora.Scene.Templates;
using Velmora.Shell;
using Velmora.Tests.Core;
using Velmora.Tutorial;

namespace Velmora.Tests.Meta;

/// <summary>The temple in the world: shut until its tutorial step, then opened by a tap, on the real scene.</summary>
[Collection("App")]
public sealed class TempleTests
{
    private static GameObject Marker => Temple.Instance!.button!;

    // In the play view, the run's earnings reach the threshold and the temple step comes up.
    private static TutorialManager StartTempleStep(PrestigeScene scene)
    {
        var tutorial = TutorialManager.Instance!;
        CanvasManager.Instance!.PlayButton();
        scene.Host.RunSeconds(1);
        PrestigeScene.System.AddMoney(PrestigeScene.System.moneyAmountToTriggerTapToSpeed);
        Assert.True(scene.Host.StepUntil(() => tutorial.currentStepName == TutorialStepName.Removed && tutorial.currentStep is { doingAnimation: false }, 600));
        return tutorial;
    }

    [Fact]
    public void BeforeItsStepTheTempleShowsNoMarkerAndATapOpensNothing()
    {
        using var scene = new PrestigeScene("{\"currentLevel\": 2, \"completedTutorials\": [\"FirstKill\", \"DiagonalConnect\"]}");

        Assert.False(Temple.Instance!.active);
        Assert.False(Marker.activeSelf);
        scene.TapTemple();

        Assert.False(PrestigeScene.Perks.IsShown);
    }

    [Fact]
    public void OnTheHomeViewATapGlidesToTheTempleAndOpensTheScreenWhichGivesTheViewBackAsItCloses()
    {
        using var scene = new PrestigeScene(PrestigeScene.Stored(points: 1f));
        var rig = CameraController.Instance!.transform;
        var home = rig.position;
        var panel = UpgradesManager.Instance!.canvasGroup!;
        Assert.True(Temple.Instance!.active);
        Assert.True(Marker.activeInHierarchy);
        Assert.Equal(SceneryTemplates.TempleMarkerButton, Marker.name);

        scene.TapTemple();

        Assert.True(PrestigeScene.Perks.popup!.IsOpen);
        Assert.True(System.Numerics.Vector3.Distance(home, rig.position) > 1f, "the camera stayed where it was");
        Assert.Equal(0f, panel.alpha, 2);
        // The screen holds the game while it is open.
        Assert.True(GamePause.IsHeld(PauseReason.Perks));

        scene.Click(PrestigeScene.Perks.closeButton!);
        scene.Host.RunSeconds(0.6);

        Assert.False(PrestigeScene.Perks.IsShown);
        Assert.Equal(home, rig.position);
        Assert.Equal(1f, panel.alpha, 2);
        Assert.False(GamePause.IsPaused);
    }

    [Fact]
    public void TheMarkerTakesTapsForTheTemple()
    {
        using var scene = new PrestigeScene(PrestigeScene.Stored());
        var at = Velmora.Engine.Cameras.Camera.main!.WorldToScreenPoint(Marker.transform.position);

        scene.Pointer.MoveTo(new(at.X, at.Y)).Press(new(at.X, at.Y)).Idle(1).Release();
        scene.Host.Step(3);
        scene.Host.RunSeconds(0.6);

        Assert.True(PrestigeScene.Perks.popup!.IsOpen);
        // The touch went to the marker, which stands in front of the temple.
        Assert.Equal(1, scene.Host.LogCount("TempleMarker"));
    }

    [Fact]
    public void InThePlayViewATouchOnTheTempleLeavesTheBoardAlone()
    {
        using var scene = new PrestigeScene(PrestigeScene.Stored());
        CanvasManager.Instance!.PlayButton();
        scene.Host.RunSeconds(1);

        Temple.Instance!.TouchBegan();
        scene.Host.RunSeconds(0.5);

        Assert.False(PrestigeScene.Perks.IsShown);
    }

    // The earnings queue the step in the play view: the temple wakes with it, a tap on the temple
    // moves the step on and opens the screen, which stays until the step is done.
    [Fact]
    public void DuringItsStepATapOnTheTempleMovesTheStepOnAndTheScreenStaysUntilTheStepEnds()
    {
        using var scene = new PrestigeScene("{\"currentLevel\": 2, \"completedTutorials\": [\"FirstKill\", \"DiagonalConnect\"]}");
        var tutorial = StartTempleStep(scene);
        Assert.True(Temple.Instance!.active);
        Assert.True(Marker.activeSelf);
        Assert.Equal(0, tutorial.currentStep!.currentStepIndex);

        scene.TapTemple();

        Assert.Equal(1, tutorial.currentStep!.currentStepIndex);
        Assert.True(PrestigeScene.Perks.popup!.IsOpen);
        // The step holds the game itself and takes taps meanwhile; the screen neither holds it nor closes.
        Assert.False(GamePause.IsPaused);
        PrestigeScene.Perks.Hide();
        scene.Host.RunSeconds(0.3);
        Assert.True(PrestigeScene.Perks.popup.IsOpen);

        tutorial.CompleteCurrentStep();
        scene.Host.Step(2);
        Assert.True(DataManager.Instance!.HasCompletedTutorial(TutorialStepName.Removed));
        Assert.True(GamePause.IsHeld(PauseReason.Perks));
        scene.Click(PrestigeScene.Perks.closeButton!);
        scene.Host.RunSeconds(0.3);
        Assert.False(PrestigeScene.Perks.IsShown);
        Assert.False(GamePause.IsPaused);
    }

    // The step's line about the missions points at their button, which the screen covers: the
    // screen makes way, and a player can press the button the finger shows.
    [Fact]
    public void TheTempleStepsLineAboutTheMissionsClosesTheScreenAndItsButtonOpensThem()
    {
        using var scene = new PrestigeScene("{\"currentLevel\": 2, \"completedTutorials\": [\"FirstKill\", \"DiagonalConnect\"]}");
        var tutorial = StartTempleStep(scene);
        scene.TapTemple();
        var step = tutorial.currentStep!;
        Assert.True(PrestigeScene.Perks.IsShown);

        // Past the tap delay, a tap on the screen's title moves the line on.
        Assert.True(scene.Host.StepUntil(() => step.CanTapNow, 300));
        var title = Application.RequireCurrent().ScreenSize * new System.Numerics.Vector2(0.5f, 0.12f);
        scene.Pointer.MoveTo(title).Press(title).Idle(1).Release();
        scene.Host.Step(3);
        Assert.Equal(2, step.currentStepIndex);
        scene.Host.RunSeconds(0.8);

        Assert.False(PrestigeScene.Perks.IsShown);
        var button = OpenMissionPopupButton.Instance!;
        Assert.True(button.IsShown);
        scene.Click(button.canvasGroup!);
        scene.Host.RunSeconds(0.5);

        Assert.Equal(3, step.currentStepIndex);
        Assert.True(MissionPopup.Instance!.popup!.IsOpen);
    }

    // The step took the camera to the temple while a level was running: once it ends the camera
    // is back on the board, or the level would play on out of sight.
    [Fact]
    public void WhenTheTempleStepEndsDuringALevelTheCameraGoesBackToThePlayView()
    {
        using var scene = new PrestigeScene("{\"currentLevel\": 2, \"completedTutorials\": [\"FirstKill\", \"DiagonalConnect\"]}");
        var tutorial = StartTempleStep(scene);
        var rig = CameraController.Instance!;
        scene.TapTemple();
        Assert.False(rig.inPlayView);

        tutorial.CompleteCurrentStep();
        PrestigeScene.Perks.Hide();
        scene.Host.RunSeconds(1.5);

        Assert.True(rig.inPlayView);
        Assert.False(PrestigeScene.Perks.IsShown);
    }
}
