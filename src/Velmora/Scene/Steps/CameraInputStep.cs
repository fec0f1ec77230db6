using Velmora.Cameras;
using Velmora.Engine;

namespace Velmora.Scene.Steps;

/// <summary>The player's hands on the world: touches handed to what they begin on.</summary>
public static class CameraInputStep
{
    public static void Build(SceneContext scene) =>
        scene.InputManager = new GameObject("InputManager").AddComponent<InputManager>(m => m.mainCamera = scene.MainCamera);
}
