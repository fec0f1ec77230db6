using System.Numerics;

namespace Velmora.Engine.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> (0 and 1 unless set),
/// always clamped. <see cref="fillRect"/> is kept anchored over the filled part of its parent.
/// When interactable, pressing or dragging on the slider sets the value from the pointer.
/// </summary>
public class Slider : Selectable
{
    private float raw;

    public float minValue;

    public float maxValue = 1f;

    public SliderDirection direction;

    public RectTransform? fillRect;

    public UiEvent<float> onValueChanged = new();

    public float value
    {
        get => Clamp(raw);
        set => Set(value, true);
    }

    /// <summary>The value as a fraction from <see cref="minValue"/> to <see cref="maxValue"/>.</summary>
    public float normalizedValue
    {
        get => maxValue == minValue ? 0f : (value - minValue) / (maxValue - minValue);
        set => this.value = minValue + ((maxValue - minValue) * (float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f)));
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, false);

    /// <summary>Re-anchors the fill to the value (after the fill or the limits were changed by hand).</summary>
    public void UpdateVisuals()
    {
        if (fillRect == null)
            return;
        var n = normalizedValue;
        (fillRect.anchorMin, fillRect.anchorMax) = direction switch
        {
            SliderDirection.RightToLeft => (new Vector2(1f - n, 0f), Vector2.One),
            SliderDirection.BottomToTop => (Vector2.Zero, new Vector2(1f, n)),
            SliderDirection.TopToBottom => (new Vector2(0f, 1f - n), Vector2.One),
            _ => (Vector2.Zero, new Vector2(n, 1f)),
        };
    }

    protected internal override void Awake() => UpdateVisuals();

    internal override void PointerDown(Vector2 screen) => SetFromPointer(screen);

    internal override void PointerDrag(Vector2 screen) => SetFromPointer(screen);

    protected internal override void OnCloned(Component source, CloneMap map)
    {
        base.OnCloned(source, map);
        onValueChanged = new UiEvent<float>();
    }

    private void SetFromPointer(Vector2 screen)
    {
        UiLayout.Compute(gameObject, out var r, out var m);
        if (!Matrix3x2.Invert(m, out var inv))
            return;
        var p = Vector2.Transform(screen, inv);
        var t = direction switch
        {
            SliderDirection.RightToLeft => (r.xMax - p.X) / r.width,
            SliderDirection.BottomToTop => (p.Y - r.yMin) / r.height,
            SliderDirection.TopToBottom => (r.yMax - p.Y) / r.height,
            _ => (p.X - r.xMin) / r.width,
        };
        if (float.IsFinite(t))
            normalizedValue = t;
    }

    private void Set(float newValue, bool notify)
    {
        if (float.IsNaN(newValue))
            return;
        var before = value;
        raw = newValue;
        var after = value;
        UpdateVisuals();
        if (notify && after != before)
            onValueChanged.Invoke(after);
    }

    private float Clamp(float v) => Math.Clamp(v, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));
}
