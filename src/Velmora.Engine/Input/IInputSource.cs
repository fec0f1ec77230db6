namespace Velmora.Engine.Input;

/// <summary>Where pointer and touch input come from; sampled once at the start of every frame.</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's pointer, touches and wheel into <paramref name="state"/>.</summary>
    void Sample(InputState state);
}

/// <summary>A source with no input at all.</summary>
public sealed class NoInput : IInputSource
{
    public void Sample(InputState state)
    {
        state.BeginFrame();
        state.SetPrimaryPointer(false, state.pointerPosition);
    }
}
