using System.Numerics;

namespace Velmora.Engine.UI;

/// <summary>
/// A UI element the pointer acts on (button, toggle, slider). It takes a press when the topmost
/// graphic under the pointer is on its object or below it. It responds only while
/// <see cref="IsInteractable"/>: enabled, active, <see cref="interactable"/>, and every canvas
/// group above interactable.
/// </summary>
public abstract class Selectable : Behaviour
{
    public bool interactable = true;

    /// <summary>The graphic that shows the element's state (the backend tints it while pressed).</summary>
    public Graphic? targetGraphic;

    /// <summary>True while a press that began on this element is held over it.</summary>
    public bool isPressed { get; internal set; }

    public bool IsInteractable()
    {
        if (!interactable || !isActiveAndEnabled)
            return false;
        CanvasGroup.GetEffective(gameObject, out _, out var groupsInteractable, out _);
        return groupsInteractable;
    }

    /// <summary>A press began on this element (and it is interactable).</summary>
    internal virtual void PointerDown(Vector2 screen)
    {
    }

    /// <summary>The press that began here moved while held.</summary>
    internal virtual void PointerDrag(Vector2 screen)
    {
    }

    /// <summary>The press began and ended on this element.</summary>
    internal virtual void Click()
    {
    }

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        isPressed = false;
    }
}

/// <summary>Calls <see cref="onClick"/> once for a press that begins and ends on it.</summary>
public class Button : Selectable
{
    public UiEvent onClick = new();

    internal override void Click() => onClick.Invoke();

    protected internal override void OnCloned(Component source, CloneMap map)
    {
        base.OnCloned(source, map);
        onClick = new UiEvent();
    }
}

/// <summary>A switch: a click flips <see cref="isOn"/>; <see cref="graphic"/> (the check mark) is shown only while on.</summary>
public class Toggle : Selectable
{
    private bool on = true;

    public Graphic? graphic;

    public UiEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => on;
        set
        {
            if (value == on)
                return;
            on = value;
            UpdateGraphic();
            onValueChanged.Invoke(on);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        on = value;
        UpdateGraphic();
    }

    internal override void Click() => isOn = !isOn;

    protected internal override void Awake() => UpdateGraphic();

    protected internal override void OnCloned(Component source, CloneMap map)
    {
        base.OnCloned(source, map);
        onValueChanged = new UiEvent<bool>();
    }

    private void UpdateGraphic()
    {
        if (graphic != null)
            graphic.enabled = on;
    }
}
