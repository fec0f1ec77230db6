using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Hud.Widgets;

/// <summary>A switch: a pill track, green when on, with a knob that slides to the side it points to.</summary>
public sealed class ToggleLook : Behaviour
{
    /// <summary>Seconds the knob takes to cross, about.</summary>
    public const float SlideSeconds = 0.12f;

    public Toggle? toggle;
    public Image? track;
    public RectTransform? knob;

    public Color onColor = UiStyle.GreenColor;
    public Color offColor = UiStyle.OffColor;

    /// <summary>Where the knob's anchor sits along the track: 0 left (off), 1 right (on).</summary>
    private float at = -1f;

    protected override void Awake()
    {
        toggle?.onValueChanged.AddListener(Clicked);
        Apply(snap: true);
    }

    protected override void LateUpdate() => Apply(snap: false);

    public void Apply(bool snap)
    {
        if (toggle == null)
            return;
        var goal = toggle.isOn ? 1f : 0f;
        if (snap || at < 0f)
            at = goal;
        else
            at = MoveTowards(at, goal, Time.unscaledDeltaTime / SlideSeconds);
        if (track != null)
        {
            var c = Color.Lerp(offColor, onColor, at);
            track.color = c with { a = track.color.a };
        }

        if (knob != null)
            knob.anchorMin = knob.anchorMax = new Vector2(at, 0.5f);
    }

    private static float MoveTowards(float from, float to, float step) =>
        from < to ? MathF.Min(to, from + step) : MathF.Max(to, from - step);

    private void Clicked(bool on) => AudioManager.Instance?.PlayClick();
}
