using System.Numerics;
using Velmora.Cameras;
using Velmora.Engine;

namespace Velmora.WorldHelpers;

/// <summary>
/// Scales a button that stands in the world with the camera's zoom, as the camera controller
/// announces it (<see cref="CameraController.ChangingOrthoSize"/>): at <see cref="maxOrthoSize"/>
/// it shows <see cref="maxSize"/>, and its size follows the zoom in proportion, never below
/// <see cref="minSize"/> nor above <see cref="maxSize"/>. A world object scaled so keeps its size
/// on the screen while the player zooms, until a bound holds it. Put it on the button's own object.
/// </summary>
public sealed class ResizeUIWorld : Behaviour
{
    public float maxSize = 1f;
    public float minSize = 0.5f;
    public float maxOrthoSize = 30f;

    /// <summary>The size at <see cref="maxOrthoSize"/>; set from <see cref="maxSize"/> when made.</summary>
    public float myScale;

    protected override void Awake()
    {
        Listen(CameraController.ChangingOrthoSize, Resize);
        myScale = maxSize;
    }

    public void Resize(float orthoSize)
    {
        var s = Math.Clamp(myScale * orthoSize / maxOrthoSize, minSize, maxSize);
        transform.localScale = new Vector3(s, s, s);
    }
}
