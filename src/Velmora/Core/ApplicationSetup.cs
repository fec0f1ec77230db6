using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Cameras;
using Velmora.Engine.UI;

namespace Velmora.Core;

/// <summary>
/// Start-up settings and the screen fit: on screens taller than 16:9 the main camera moves
/// back along its view axis so the board still fits the width.
/// </summary>
public sealed class ApplicationSetup : Singleton<ApplicationSetup>
{
    /// <summary>The height-to-width ratio of a 16:9 portrait screen, as authored (not 16/9).</summary>
    public const float baseRate = 1.77777f;

    /// <summary>The main UI canvas.</summary>
    public Canvas? canvas;

    public Camera? mainCamera;

    /// <summary>How far the camera moves back per unit of extra height ratio.</summary>
    public float camPosMultiplier = 2.5f;

    public float thisScreenRate;

    /// <summary>The signed distance the camera was moved along its forward axis.</summary>
    public float additionalHeight;

    /// <summary>The camera's world position as authored.</summary>
    public Vector3 originalPos;

    protected override void Awake()
    {
        Time.timeScale = 1f;
        Time.targetFrameRate = 60;
        if (mainCamera != null)
            originalPos = mainCamera.transform.position;
        AdjustCameraSizeAndPosition();
    }

    protected override void Start() => AdjustCameraSizeAndPosition();

    /// <summary>Places the camera for this screen's ratio, always starting from <see cref="originalPos"/>.</summary>
    public void AdjustCameraSizeAndPosition()
    {
        var screen = Application.RequireCurrent().ScreenSize;
        thisScreenRate = (float)(int)screen.Y / (int)screen.X;
        if (thisScreenRate <= baseRate || mainCamera == null)
            return;
        additionalHeight = (baseRate - thisScreenRate) * camPosMultiplier;
        var cameraTransform = mainCamera.transform;
        cameraTransform.position = originalPos + (cameraTransform.forward * additionalHeight);
    }
}
