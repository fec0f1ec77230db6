namespace Velmora.Cameras;

/// <summary>
/// Something in the world the player can touch: put a component that implements this on the
/// object with the collider (or on one of its ancestors) and <see cref="InputManager"/> calls
/// <see cref="TouchBegan"/> when a press starts on it. Only the beginning of a touch is
/// dispatched, so the other three have empty defaults.
/// </summary>
public interface ITouchable
{
    /// <summary>A press (a finger down, or the mouse's left button) began on this object.</summary>
    void TouchBegan();

    void TouchMoved()
    {
    }

    void TouchEnded()
    {
    }

    void TouchEntered()
    {
    }
}
