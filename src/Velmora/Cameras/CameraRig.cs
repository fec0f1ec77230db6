using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Cameras;
using Velmora.Scene;

namespace Velmora.Cameras;

/// <summary>
/// The camera rig of the game scene: the controller on the main camera's object, the camera
/// that draws the world-space interface as its child (so it moves and turns with it), and the
/// pose of the third-person play view.
/// </summary>
public static class CameraRig
{
    /// <summary>The layer of world-space interface elements: the UI camera draws it, the main camera does not.</summary>
    public const int WorldUiLayer = 5;

    /// <summary>
    /// The play view: looking down the field at 55 degrees, a little narrower than the home view.
    /// This position is where it starts; the play view's framing moves it for each level and
    /// screen, so every attacker and its label is in the picture.
    /// </summary>
    public static readonly Vector3 ThirdPersonPosition = new(0f, 15f, -7.5f);
    public static readonly Vector3 ThirdPersonEuler = new(55f, 0f, 0f);
    public const float ThirdPersonFieldOfView = 52f;

    /// <summary>Adds the controller to the scene's main camera; none when the scene has no main camera.</summary>
    public static CameraController? AddCameraController(SceneContext scene)
    {
        var main = scene.MainCamera;
        if (main == null)
            return null;
        var rig = main.gameObject;
        main.cullingMask &= ~(1 << WorldUiLayer);

        var uiGo = new GameObject("UI Camera", rig.transform);
        var uiCam = uiGo.AddComponent<Camera>(c =>
        {
            c.fieldOfView = main.fieldOfView;
            c.orthographic = main.orthographic;
            c.orthographicSize = main.orthographicSize;
            c.nearClipPlane = main.nearClipPlane;
            c.farClipPlane = main.farClipPlane;
            c.cullingMask = 1 << WorldUiLayer;
            c.clearFlags = CameraClearFlags.Depth;
            c.depth = main.depth + 1f;
        });

        var pose = new GameObject("ThirdPersonCameraPose");
        pose.transform.position = ThirdPersonPosition;
        pose.transform.rotation = MathEx.Euler(ThirdPersonEuler);

        var controller = rig.AddComponent<CameraController>(c =>
        {
            c.cam = main;
            c.uiCam = uiCam;
            c.thirdPersonCameraTrans = pose.transform;
            c.thirdCameraZoom = ThirdPersonFieldOfView;
            c.initialPos = rig.transform.position;
            c.smoothFollowSpeed = 0.3f;
            c.maxFOV = main.fieldOfView;
            c.maxSize = main.orthographicSize;
        });
        rig.AddComponent<PlayViewFraming>(f => f.controller = controller);
        return controller;
    }
}
