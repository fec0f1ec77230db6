using Velmora.Core;
using Velmora.Engine;
using Velmora.Engine.Cameras;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.Engine.UI;
using PointerInput = Velmora.Engine.Input.Input;

namespace Velmora.Cameras;

/// <summary>
/// Hands the start of every touch to the touchable object under it: a ray from the main camera
/// through the touch, against every layer, and the first <see cref="ITouchable"/> on the hit
/// collider's object or above it gets <see cref="ITouchable.TouchBegan"/>. The mouse's left
/// press is touch 0 beginning, so the desktop dispatches the same way. A touch that begins over
/// the interface belongs to the interface and reaches nothing behind it. The platform's touches
/// go on making pointer events, with several fingers at once: the board's chains and the camera's
/// pan read the pointer, and a pinch needs two fingers.
/// </summary>
public sealed class InputManager : Singleton<InputManager>
{
    public Camera? mainCamera;

    protected override void Update()
    {
        var camera = mainCamera != null && mainCamera.IsAlive ? mainCamera : Camera.main;
        if (camera == null)
            return;
        for (var i = 0; i < PointerInput.touchCount; i++)
        {
            var touch = PointerInput.GetTouch(i);
            if (touch.phase != TouchPhase.Began || UiSystem.Current.IsPointerOverGameObject(touch.fingerId))
                continue;
            TouchAt(camera, touch.position);
        }
    }

    /// <summary>Casts from <paramref name="camera"/> through a screen point and starts a touch on what it meets; false when nothing touchable is there.</summary>
    public static bool TouchAt(Camera camera, System.Numerics.Vector2 screen)
    {
        if (!Physics.Raycast(camera.ScreenPointToRay(screen), out var hit, float.PositiveInfinity, Physics.AllLayers))
            return false;
        var touchable = hit.collider.GetComponentInParent<ITouchable>();
        if (touchable == null)
            return false;
        touchable.TouchBegan();
        Log.Info(hit.collider.transform.parent?.gameObject.name ?? hit.collider.gameObject.name);
        return true;
    }
}
