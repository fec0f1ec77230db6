using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Hud.Widgets;

/// <summary>Fades a whole control (a switch, a slider) while it cannot be used.</summary>
public sealed class DimWhenDisabled : Behaviour
{
    public const float DimmedAlpha = 0.5f;

    public Selectable? target;
    public CanvasGroup? group;

    protected override void Awake() => Apply();

    protected override void LateUpdate() => Apply();

    public void Apply()
    {
        if (target != null && group != null)
            group.alpha = target.interactable ? 1f : DimmedAlpha;
    }
}
