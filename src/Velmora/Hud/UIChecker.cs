using Velmora.Core;
using Velmora.Engine;
using Velmora.Engine.UI;
using PointerInput = Velmora.Engine.Input.Input;

namespace Velmora.Hud;

/// <summary>
/// Whether the pointer is over the interface, for input handlers that must leave such touches
/// alone. Without touch support it follows the mouse; on a touch screen it follows the first
/// touch, and keeps its last answer while no finger is down.
/// </summary>
public sealed class UIChecker : Singleton<UIChecker>
{
    /// <summary>The device reports touches (a phone); a desktop has a mouse.</summary>
    public bool touchSupported;

    public bool IsOverUI { get; set; }

    protected override void Update()
    {
        var ui = UiSystem.Current;
        if (!touchSupported)
            IsOverUI = ui.IsPointerOverGameObject();
        else if (PointerInput.touchCount > 0)
            IsOverUI = ui.IsPointerOverGameObject(PointerInput.GetTouch(0).fingerId);
    }
}
