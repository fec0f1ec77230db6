/*
 * Creates the input manager on its own object and the pan and zoom component on the main camera's
 * object, then stores both in the scene context. The step that sets MainCamera has to run before
 * this one.
 */
using Velmora.Cameras;
using Velmora.Engine;

namespace Velmora.Scene.Steps;

/// <summary>The player's hands on the world: touches handed to what they begin on, and pan and zoom on the camera rig.</summary>
public static class CameraInputStep
{
    public static void Build(SceneContext scene)
    {
        scene.InputManager = new GameObject("InputManager").AddComponent<InputManager>(m => m.mainCamera = scene.MainCamera);
        var main = scene.MainCamera;
        // With no camera, the input manager above still exists, holding a null camera, and
        // PinchAndZoom stays null.
        if (main == null)
            return;
        var data = scene.Data.Get(CameraInputFile.Instance);
        scene.PinchAndZoom = main.gameObject.AddComponent<PinchAndZoomPerspective>(p =>
        {
            p.cam = main;
            p.speed = data.speed;
            p.disaccelSpeed = data.disaccelSpeed;
            p.camMaxAccel = data.camMaxAccel;
            p.minPixelsToAccel = data.minPixelsToAccel;
            p.zoomSpeed = data.zoomSpeed;
            p.wheelZoomSpeed = data.wheelZoomSpeed;
            p.minX = data.minX;
            p.maxX = data.maxX;
            p.minZ = data.minZ;
            p.maxZ = data.maxZ;
            p.minFOV = data.minFOV;
            p.maxFOV = data.maxFOV;
        });
    }
}
