using Velmora.Engine;

namespace Velmora.Hud;

/// <summary>Copies another transform's scale every frame: a backing panel that grows and shrinks with its text.</summary>
public sealed class ScaleFollower : Behaviour
{
    public Transform? source;

    protected override void LateUpdate()
    {
        if (source != null)
            transform.localScale = source.localScale;
    }
}
