using System.Numerics;
using Velmora.Board;
using Velmora.Cameras;
using Velmora.Core;
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Hud;
using Velmora.Tests.Board;

namespace Velmora.Tests.Cameras;

/// <summary>Pan and zoom beside chain selection, in the real scene.</summary>
[Collection("App")]
public sealed class CameraInSceneTests
{
    /// <summary>Left of the board, clear of the interface, on a 1080 × 1920 screen.</summary>
    private static readonly Vector2 OffBoard = new(110f, 1000f);

    private static Transform Rig => CameraController.Instance!.transform;

    private static PinchAndZoomPerspective Pan => PinchAndZoomPerspective.Instance!;

    private static void EnterPlay(BoardScene scene)
    {
        CanvasManager.Instance!.PlayButton();
        scene.Host.RunSeconds(CameraController.ThirdPersonDuration + 0.2);
        Assert.True(CameraController.Instance!.inPlayView);
    }

    private static void Drag(BoardScene scene, Vector2 from, Vector2 to, int frames, int button = 0)
    {
        scene.Pointer.Press(from, button);
        for (var i = 1; i <= frames; i++)
            scene.Pointer.MoveTo(Vector2.Lerp(from, to, i / (float)frames));
        scene.Host.Step(frames + 1);
    }

    [Fact]
    public void OnTheHomeViewALeftDragOffTheBoardPansAndGlides_WhileOneBegunOnTheBoardIsAChain()
    {
        using var scene = new BoardScene();
        scene.Play(BoardScene.SquareShape, PieceType.Circle);
        Assert.False(Pan.IsOnBoard(OffBoard));
        Assert.False(UiSystem.Current.IsPointerOverUI(OffBoard));

        // Off the board: a quick sweep to the right drags the world with it and leaves a glide.
        var home = Rig.position;
        Drag(scene, OffBoard, OffBoard + new Vector2(300f, 0f), 6);
        Assert.True(Rig.position.X < home.X - 0.5f, $"the rig went from {home} to {Rig.position}");
        Assert.Empty(scene.Chain);
        scene.Pointer.Release();
        scene.Host.Step();
        var released = Rig.position;
        scene.Host.Step(10);
        Assert.True(Rig.position.X < released.X - 0.01f, "no glide after the release");
        scene.Host.RunSeconds(2);

        // On the board: the same kind of drag is a chain, and the view stays.
        var still = Rig.position;
        scene.Hold((0, 0), (1, 0), (2, 0));
        scene.MoveOn((3, 0));
        Assert.Equal(4, scene.Chain.Count);
        Assert.Equal(still, Rig.position);
        scene.Release();
    }

    [Fact]
    public void InPlayAChainDragNeverPans_NorDoesAnyLeftDrag_ButARightDragDoes()
    {
        using var scene = new BoardScene();
        scene.Play(BoardScene.SquareShape, PieceType.Circle);
        EnterPlay(scene);
        var framed = Rig.position;

        // A chain dragged fast across the board and on far past its edge.
        scene.Hold((0, 0), (1, 0), (2, 0));
        var last = scene.ScreenPoint(scene[2, 0]);
        for (var i = 1; i <= 8; i++)
            scene.Pointer.MoveTo(last + new Vector2(60f * i, 40f * i));
        scene.Host.Step(8);
        Assert.True(scene.Chain.Count >= 3, $"the chain has {scene.Chain.Count} links");
        Assert.Equal(framed, Rig.position);
        scene.Release();
        scene.Host.RunSeconds(1.5);
        Assert.Equal(framed, Rig.position);

        // A left drag begun off the board: nothing moves either.
        Drag(scene, OffBoard, OffBoard + new Vector2(300f, 200f), 6);
        scene.Pointer.Release();
        scene.Host.Step(10);
        Assert.Equal(framed, Rig.position);

        // The right button pans the play view.
        Drag(scene, OffBoard, OffBoard + new Vector2(300f, 0f), 6, button: 1);
        Assert.True(Rig.position.X < framed.X - 0.5f, $"the rig went from {framed} to {Rig.position}");
        scene.Pointer.Release(1);
        scene.Host.Step();
    }

    [Fact]
    public void ANewLevelBringsAPannedAndZoomedPlayViewBackToItsFraming()
    {
        using var scene = new BoardScene();
        scene.Play(BoardScene.SquareShape, PieceType.Circle);
        EnterPlay(scene);
        Drag(scene, OffBoard, OffBoard + new Vector2(300f, 100f), 6, button: 2);
        scene.Pointer.Release(2).MoveTo(OffBoard).Scroll(4f);
        scene.Host.Step(3);
        var controller = CameraController.Instance!;
        Assert.NotEqual(controller.thirdCameraZoom, controller.cam!.fieldOfView);
        Assert.NotEqual(controller.thirdPersonCameraTrans!.position, Rig.position);

        scene.Play(BoardScene.Moon);
        scene.Host.RunSeconds(0.8);

        Assert.Equal(controller.thirdPersonCameraTrans.position, Rig.position);
        Assert.Equal(controller.thirdCameraZoom, controller.cam.fieldOfView, 3);
        Assert.Equal(controller.cam.fieldOfView, controller.uiCam!.fieldOfView, 3);
        Assert.True(Pan.isEnabled);
    }

    [Fact]
    public void TheSwingToThePlayViewTakesTheCameraFromThePlayerAndGivesItBackWhenItArrives()
    {
        using var scene = new BoardScene();
        // A glide under way when the play button is pressed.
        Drag(scene, OffBoard, OffBoard + new Vector2(300f, 0f), 4);
        scene.Pointer.Release();
        scene.Host.Step();
        Assert.NotEqual(0f, Pan.accelX);

        CanvasManager.Instance!.PlayButton();
        scene.Host.Step(2);
        Assert.False(Pan.isEnabled);
        Assert.Equal(0f, Pan.accelX);
        scene.Host.RunSeconds(CameraController.ThirdPersonDuration);
        Assert.True(Pan.isEnabled);
        Assert.Equal(CameraController.Instance!.thirdPersonCameraTrans!.position, Rig.position);

        // A centring glide does the same, and so does the tutorial's, on real time while the game is paused.
        CameraController.Instance.CenterAt(new Vector3(-7f, 0f, 13f), false, 0f, 0.5f);
        scene.Host.Step(2);
        Assert.False(Pan.isEnabled);
        scene.Host.RunSeconds(0.6);
        Assert.True(Pan.isEnabled);
        Time.timeScale = 0f;
        CameraController.Instance.CenterAtTutorial(Vector3.Zero, false, 0f, 0f, 0.4f);
        scene.Host.Step(2);
        Assert.False(Pan.isEnabled);
        scene.Host.RunSeconds(0.5);
        Assert.True(Pan.isEnabled);
        Time.timeScale = 1f;
    }

    [Fact]
    public void ControlSwitchedOffBeforeAScriptedMoveStaysOffAfterIt()
    {
        using var scene = new BoardScene();
        Pan.ToggleCameraControl(false);
        CanvasManager.Instance!.PlayButton();
        scene.Host.RunSeconds(CameraController.ThirdPersonDuration + 0.2);
        Assert.False(Pan.isEnabled);
    }

    // Screens the rig's home pose and every level's play view must fit the pan rectangle on: a pose
    // outside it would jump to its edge at the first pan.
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(1080, 2400)]
    [InlineData(720, 1280)]
    public void EveryPoseOfTheRigLiesInsideThePanRectangle(int width, int height)
    {
        using var scene = new BoardScene(width, height);
        void Inside(string what)
        {
            var p = Rig.position;
            Assert.True(p.X >= Pan.minX && p.X <= Pan.maxX && p.Z >= Pan.minZ && p.Z <= Pan.maxZ, $"{what} at {p} is outside x {Pan.minX}..{Pan.maxX}, z {Pan.minZ}..{Pan.maxZ}");
        }

        Inside("the home view");
        EnterPlay(scene);
        for (var level = 0; level < scene.Levels.levelSetups.Count; level++)
        {
            scene.Play(level);
            scene.Host.RunSeconds(0.7);
            Inside($"the play view of level {level}");
        }
    }
}
