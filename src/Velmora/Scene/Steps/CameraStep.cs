using Velmora.Cameras;

namespace Velmora.Scene.Steps;

/// <summary>The camera rig on the main camera: the controller, the world-interface camera and the play view's pose.</summary>
public static class CameraStep
{
    public static void Build(SceneContext scene) => scene.CameraController = CameraRig.AddCameraController(scene);
}
