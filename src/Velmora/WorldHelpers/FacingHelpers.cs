using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Cameras;

namespace Velmora.WorldHelpers;

/// <summary>Keeps its object lined up with the camera's view direction, every frame: a flat label or marker then faces the screen squarely.</summary>
public sealed class LookAtCam : Behaviour
{
    /// <summary>The camera to line up with; the main camera when none is set.</summary>
    public Camera? cam;

    protected override void Update()
    {
        var camera = cam != null && cam.IsAlive ? cam : Camera.main;
        if (camera != null)
            transform.LookAt(camera.transform.forward * 100f);
    }
}

/// <summary>Turns its object to look at the main camera, every physics step: a marker that faces the eye wherever it stands.</summary>
public sealed class LookAtCamera : Behaviour
{
    protected override void FixedUpdate()
    {
        var camera = Camera.main;
        if (camera != null)
            transform.LookAt(camera.transform.position);
    }
}
