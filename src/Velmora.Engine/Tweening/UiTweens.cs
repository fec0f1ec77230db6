/*
 * Builds tweens that drive UI component values through a getter and a setter lambda. The default
 * passed as the start does not shape the motion: ValueTween.Begin overwrites it with the getter's
 * result, so a tween sets off from whatever the component holds at that moment. Each public method
 * passes its new tween through On, which ties it to the component and returns it.
 */
using System.Numerics;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tweening;

/// <summary>Tweens of UI elements; each targets the component it animates.</summary>
public static class UiTweens
{
    /// <summary>Fades the group's alpha.</summary>
    public static FloatTween FadeTo(this CanvasGroup group, float alpha, float duration) =>
        On(group, new FloatTween(() => group.alpha, a => group.alpha = a, default, alpha, duration));

    /// <summary>Fades the alpha of the graphic's colour, leaving its hue alone.</summary>
    public static FloatTween FadeTo(this Graphic graphic, float alpha, float duration) =>
        On(graphic, new FloatTween(() => graphic.color.a, a => graphic.color.a = a, default, alpha, duration));

    public static ColorTween ColorTo(this Graphic graphic, Color color, float duration) =>
        On(graphic, new ColorTween(() => graphic.color, c => graphic.color = c, default, color, duration));

    public static Vector2Tween AnchorPosTo(this RectTransform rect, Vector2 position, float duration) =>
        On(rect, new Vector2Tween(() => rect.anchoredPosition, v => rect.anchoredPosition = v, default, position, duration));

    /// <summary>
    /// Writes X alone, so a tween of Y can run on the same element without either undoing the
    /// other.
    /// </summary>
    public static FloatTween AnchorPosXTo(this RectTransform rect, float x, float duration) =>
        On(rect, new FloatTween(() => rect.anchoredPosition.X, v => rect.anchoredPosition.X = v, default, x, duration));

    public static FloatTween AnchorPosYTo(this RectTransform rect, float y, float duration) =>
        On(rect, new FloatTween(() => rect.anchoredPosition.Y, v => rect.anchoredPosition.Y = v, default, y, duration));

    /// <summary>
    /// Animates sizeDelta, which is added to the anchor box: with anchors 0 to 1 across a 1080 wide
    /// parent, a size.X of -80 ends at 1000 wide.
    /// </summary>
    public static Vector2Tween SizeTo(this RectTransform rect, Vector2 size, float duration) =>
        On(rect, new Vector2Tween(() => rect.sizeDelta, v => rect.sizeDelta = v, default, size, duration));

    /// <summary>Tweens the slider's value (clamped by the slider as it is written).</summary>
    public static FloatTween ValueTo(this Slider slider, float value, float duration) =>
        On(slider, new FloatTween(() => slider.value, v => slider.value = v, default, value, duration));

    private static T On<T>(Component target, T tween)
        where T : Tween
    {
        // The tween argument is built before this check runs, so a null target has to kill it
        // before throwing.
        if (target is null)
        {
            tween.Kill();
            throw new ArgumentNullException(nameof(target), "A UI tween needs its component.");
        }

        tween.SetTargetCore(target);
        return tween;
    }
}
