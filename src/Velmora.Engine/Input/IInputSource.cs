namespace Velmora.Engine.Input;

/// <summary>Where pointer and touch input come from; sampled once at the start of every frame.</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's pointer, touches and wheel into <paramref name="state"/>.</summary>
    void Sample(InputState state);
}

/// <summary>The input of the current frame, as game code reads it.</summary>
public sealed partial class InputState
{
}

/// <summary>A source with no input at all.</summary>
public sealed class NoInput : IInputSource
{
    public void Sample(InputState state)
    {
    }
}
