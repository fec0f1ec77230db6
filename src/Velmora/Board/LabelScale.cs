using Velmora.Engine;
using Velmora.Engine.Rendering;

namespace Velmora.Board;

/// <summary>
/// Keeps a world label's type size in step with its transform's scale in the world, so the count
/// pulses with its link and shrinks away with a vanishing piece instead of hanging in the air.
/// </summary>
public sealed class LabelScale : Behaviour
{
    public TextLabel? label;
    public float baseSize = 30f;

    protected override void LateUpdate()
    {
        if (label != null)
            label.fontSize = baseSize * transform.lossyScale.X;
    }
}
