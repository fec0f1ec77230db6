using Velmora.Engine;
using Velmora.Engine.Rendering;

namespace Velmora.Board;

/// <summary>Keeps a world label's type size in step with its transform's scale, so the count pulses with its link.</summary>
public sealed class LabelScale : Behaviour
{
    public TextLabel? label;
    public float baseSize = 30f;

    protected override void LateUpdate()
    {
        if (label != null)
            label.fontSize = baseSize * transform.localScale.X;
    }
}
