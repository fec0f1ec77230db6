using System.Numerics;

namespace Velmora.Engine.Input;

/// <summary>
/// The running application's input of this frame, read the way game code is written:
/// button 0 is the primary pointer (left mouse button or first finger).
/// </summary>
public static class Input
{
    private static InputState State => Application.RequireCurrent().InputState;

    /// <summary>Button 0 is the primary pointer, 1 the right mouse button, 2 the middle one.</summary>
    public static bool GetMouseButtonDown(int button) => State.ButtonDown(button);

    public static bool GetMouseButton(int button) => State.ButtonHeld(button);

    public static bool GetMouseButtonUp(int button) => State.ButtonUp(button);

    /// <summary>Screen pixels, origin bottom-left, y up; z is 0.</summary>
    public static Vector3 mousePosition
    {
        get
        {
            var p = State.pointerPosition;
            return new Vector3(p.X, p.Y, 0f);
        }
    }

    public static Vector2 mouseScrollDelta => State.mouseScrollDelta;

    public static int touchCount => State.touchCount;

    public static Touch GetTouch(int index) => State.GetTouch(index);

    /// <summary>True in the frame <paramref name="key"/> went down.</summary>
    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);
}
