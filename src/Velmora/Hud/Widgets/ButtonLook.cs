using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Hud.Widgets;

/// <summary>
/// A kit button's four looks, kept each frame: normal; pressed (the face sinks a little while the
/// press is held); disabled (not interactable: the renderer dims the face); and "can't afford"
/// (grey, still pressable, so a tap can be answered with a refusal). Every click is heard.
/// </summary>
public sealed class ButtonLook : Behaviour
{
    /// <summary>How far the face shrinks while pressed.</summary>
    public const float PressedScale = 0.93f;

    public Button? button;

    /// <summary>The face: the graphic that carries the colour and sinks when pressed.</summary>
    public Image? face;

    public Text? label;

    public Image? icon;

    public Color normalColor = UiStyle.GreenColor;

    public Color cantAffordColor = UiStyle.GreyColor;

    /// <summary>False shows the grey "not enough" look; the button still takes clicks.</summary>
    public bool canAfford = true;

    /// <summary>Plays the interface click on every click.</summary>
    public bool clickSound = true;

    private Action? onClick;

    protected override void Awake()
    {
        onClick = Clicked;
        button?.onClick.AddListener(onClick);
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
        face.color = colour with { a = face.color.a };
        var pressed = button != null && button.isPressed && button.IsInteractable();
        var s = pressed ? PressedScale : 1f;
        face.transform.localScale = new Vector3(s, s, 1f);
    }

    private void Clicked()
    {
        if (clickSound)
            AudioManager.Instance?.PlayClick();
    }
}
