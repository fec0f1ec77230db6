using System.Numerics;

namespace Velmora.Engine.Input;

/// <summary>
/// The input of the current frame, as game code reads it. A source fills it once per frame:
/// <see cref="BeginFrame"/>, then <see cref="SetPrimaryPointer"/> and <see cref="SetFinger"/>
/// (which work out the pressed / released edges and the touch phases from the previous frame),
/// or the raw setters and <see cref="AddTouch"/> for a source that already knows them.
/// The primary pointer is also touch 0: a press begins touch 0, a release ends it.
/// Nothing here allocates once the touch array has grown to the most fingers seen.
/// </summary>
public sealed class InputState
{
    /// <summary>Fingers tracked by <see cref="SetFinger"/> (ids 0 to 9).</summary>
    public const int MaxFingers = 10;

    private Touch[] touches = new Touch[MaxFingers];
    private readonly bool[] fingerDown = new bool[MaxFingers];
    private readonly Vector2[] fingerPosition = new Vector2[MaxFingers];
    private bool previousHeld;
    private int previousButtons;
    private int buttons;

    /// <summary>The primary pointer went down this frame.</summary>
    public bool pointerDown { get; set; }

    /// <summary>The primary pointer is down (false in the frame it is released).</summary>
    public bool pointerHeld { get; set; }

    /// <summary>The primary pointer was released this frame.</summary>
    public bool pointerUp { get; set; }

    /// <summary>Screen pixels, origin bottom-left, y up; the last known position when nothing is pressed.</summary>
    public Vector2 pointerPosition { get; set; }

    /// <summary>Pointer movement since the previous frame.</summary>
    public Vector2 pointerDelta { get; set; }

    /// <summary>Wheel movement this frame; y is the usual wheel (positive away from the player).</summary>
    public Vector2 mouseScrollDelta { get; set; }

    public int touchCount { get; private set; }

    /// <summary>Whether mouse button <paramref name="button"/> is down: 0 the primary pointer, 1 the right button, 2 the middle one.</summary>
    public bool ButtonHeld(int button) => button == 0 ? pointerHeld : (uint)button < 32 && (buttons & (1 << button)) != 0;

    /// <summary>Whether mouse button <paramref name="button"/> went down this frame.</summary>
    public bool ButtonDown(int button) => button == 0 ? pointerDown : ButtonHeld(button) && (previousButtons & (1 << button)) == 0;

    /// <summary>Whether mouse button <paramref name="button"/> was released this frame.</summary>
    public bool ButtonUp(int button) => button == 0 ? pointerUp : (uint)button < 32 && !ButtonHeld(button) && (previousButtons & (1 << button)) != 0;

    /// <summary>Sets the buttons other than the primary one (1 right, 2 middle) from whether each is down now; they share the pointer's position.</summary>
    public void SetOtherButtons(bool right, bool middle) => buttons = (right ? 1 << 1 : 0) | (middle ? 1 << 2 : 0);
    /// <summary>Keys pressed this frame, one bit per <see cref="Key"/>.</summary>
    private uint keysPressed;

    /// <summary>True when <paramref name="key"/> went down this frame.</summary>
    public bool GetKeyDown(Key key) => (keysPressed & Bit(key)) != 0;

    /// <summary>Reports <paramref name="key"/> pressed this frame.</summary>
    public void PressKey(Key key) => keysPressed |= Bit(key);

    private static uint Bit(Key key) => 1u << (int)key;

    /// <summary>Counts the frames sampled, so a source or a test can tell frames apart.</summary>
    public int frame { get; private set; }

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)touchCount)
            throw new ArgumentOutOfRangeException(nameof(index), $"Touch {index} does not exist: {touchCount} touches this frame.");
        return touches[index];
    }

    /// <summary>Clears this frame's edges, touches, keys and wheel; positions and held fingers carry over.</summary>
    public void BeginFrame()
    {
        frame++;
        previousHeld = pointerHeld;
        previousButtons = buttons;
        pointerDown = false;
        pointerUp = false;
        pointerDelta = Vector2.Zero;
        mouseScrollDelta = Vector2.Zero;
        touchCount = 0;
        keysPressed = 0;
    }

    /// <summary>
    /// Sets the primary pointer from whether it is down now and where; the edges come from the
    /// previous frame, and touch 0 follows it. A press and release seen within one frame should
    /// be reported held for that frame and released in the next, so neither edge is lost.
    /// </summary>
    public void SetPrimaryPointer(bool held, Vector2 position)
    {
        pointerDelta = position - pointerPosition;
        pointerPosition = position;
        pointerHeld = held;
        pointerDown = held && !previousHeld;
        pointerUp = !held && previousHeld;
        SetFinger(0, held, position);
    }

    /// <summary>Reports finger <paramref name="fingerId"/> (0 to 9) down or up at a position; adds the
    /// touch with its phase and movement: Began, Moved or Stationary while down, Ended in the first frame up.</summary>
    public void SetFinger(int fingerId, bool down, Vector2 position)
    {
        if ((uint)fingerId >= MaxFingers)
            throw new ArgumentOutOfRangeException(nameof(fingerId), $"Finger ids run from 0 to {MaxFingers - 1}.");
        var was = fingerDown[fingerId];
        var last = fingerPosition[fingerId];
        fingerDown[fingerId] = down;
        fingerPosition[fingerId] = position;
        if (!down && !was)
            return;
        TouchPhase phase;
        var delta = position - last;
        if (down && !was)
        {
            phase = TouchPhase.Began;
            delta = Vector2.Zero;
        }
        else if (!down)
        {
            phase = TouchPhase.Ended;
        }
        else
        {
            phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        }

        AddTouch(new Touch(fingerId, position, delta, phase));
    }

    /// <summary>Adds a touch as the source saw it (for sources that track phases themselves).</summary>
    public void AddTouch(in Touch touch)
    {
        if (touchCount == touches.Length)
            Array.Resize(ref touches, touches.Length * 2);
        touches[touchCount++] = touch;
    }

    /// <summary>Forgets every held finger and the pointer, as after a focus loss.</summary>
    public void Reset()
    {
        Array.Clear(fingerDown);
        previousHeld = false;
        previousButtons = 0;
        buttons = 0;
        pointerHeld = false;
        pointerDown = false;
        pointerUp = false;
        pointerDelta = Vector2.Zero;
        mouseScrollDelta = Vector2.Zero;
        touchCount = 0;
        keysPressed = 0;
    }
}
