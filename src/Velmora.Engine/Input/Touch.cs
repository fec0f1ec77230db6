using System.Numerics;

namespace Velmora.Engine.Input;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger in one frame. Positions are screen pixels, origin bottom-left, y up.</summary>
public struct Touch
{
    public int fingerId;

    public Vector2 position;

    /// <summary>Movement since the previous frame; zero in the frame the touch begins.</summary>
    public Vector2 deltaPosition;

    public TouchPhase phase;

    public Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase)
    {
        this.fingerId = fingerId;
        this.position = position;
        this.deltaPosition = deltaPosition;
        this.phase = phase;
    }

    public override readonly string ToString() => $"touch {fingerId} {phase} at {position} (moved {deltaPosition})";
}
