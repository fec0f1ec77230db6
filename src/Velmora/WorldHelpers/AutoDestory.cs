using Velmora.Engine;

namespace Velmora.WorldHelpers;

/// <summary>Removes its object <see cref="time"/> seconds after it starts (a ripple, a puff).</summary>
public sealed class AutoDestory : Behaviour
{
    public float time = 1f;

    protected override void Start() => GameObject.Destroy(gameObject, time);
}
