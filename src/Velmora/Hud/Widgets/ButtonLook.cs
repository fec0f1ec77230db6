using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Hud.Widgets;

/// <summary>
/// A kit button's four looks, kept each frame: normal; pressed (the face darkens and sinks a
/// little while the press is held); disabled (not interactable: the face and its label dim); and
/// "can't afford" (grey, still pressable, so a tap can be answered with a refusal). Every click
/// is heard.
/// </summary>
public sealed class ButtonLook : Behaviour
{
    /// <summary>How far the face shrinks while pressed.</summary>
    public const float PressedScale = 0.93f;

    /// <summary>Colour factors of the pressed and the disabled face, and the disabled face's opacity.</summary>
    public const float PressedShade = 0.82f;
    public const float DisabledShade = 0.7f;
    public const float DisabledAlpha = 0.6f;

    public Button? button;

    /// <summary>The face: the graphic that carries the colour and sinks when pressed.</summary>
    public Image? face;

    public Text? label;

    public Image? icon;

    public Color normalColor = UiStyle.GreenColor;

    public Color cantAffordColor = UiStyle.GreyColor;

    /// <summary>False shows the grey "not enough" look; the button still takes clicks.</summary>
    public bool canAfford = true;

    /// <summary>Keeps the pressed look without a press (a hint of where to press).</summary>
    public bool showPressed;

    /// <summary>Plays the interface click on every click.</summary>
    public bool clickSound = true;

    private Action? onClick;
    private float labelAlpha = -1f;

    /// <summary>True while the face shows the pressed look.</summary>
    public bool LooksPressed => showPressed || (button != null && button.isPressed && button.IsInteractable());

    protected override void Awake()
    {
        onClick = Clicked;
        button?.onClick.AddListener(onClick);
        Apply();
    }

    protected override void OnDestroy()
    {
        if (onClick != null)
            button?.onClick.RemoveListener(onClick);
    }

    protected override void LateUpdate() => Apply();

    /// <summary>Puts the look in step with the button's state now.</summary>
    public void Apply()
    {
        if (face == null)
            return;
        var colour = canAfford ? normalColor : cantAffordColor;
        var pressed = LooksPressed;
        var disabled = button != null && !button.IsInteractable();
        var shade = disabled ? DisabledShade : pressed ? PressedShade : 1f;
        face.color = new Color(colour.r * shade, colour.g * shade, colour.b * shade, colour.a * (disabled ? DisabledAlpha : 1f));
        var s = pressed && !disabled ? PressedScale : 1f;
        face.transform.localScale = new Vector3(s, s, 1f);
        if (label != null)
        {
            if (labelAlpha < 0f)
                labelAlpha = label.color.a;
            label.color.a = labelAlpha * (disabled ? DisabledAlpha : 1f);
        }
    }

    private void Clicked()
    {
        if (clickSound)
            AudioManager.Instance?.PlayClick();
    }
}
