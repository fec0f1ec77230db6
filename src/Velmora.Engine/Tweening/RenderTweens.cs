/*
 * Builds colour and alpha tweens for materials, sprites and text labels. Each extension method
 * wraps its target's colour in a getter and setter, and On then records that object as the tween's
 * target before returning it. KillTweens passes the same material to Tween.Kill, so the two must
 * keep using the same object as key.
 */
using Velmora.Engine.Rendering;

namespace Velmora.Engine.Tweening;

/// <summary>Tweens of materials and sprites. A material is not a component: its tweens target the
/// material itself and stop only when killed (<c>material.KillTweens()</c>).</summary>
public static class RenderTweens
{
    public static ColorTween ColorTo(this Material material, Color color, float duration) =>
        On(material, new ColorTween(() => material.color, c => material.color = c, default, color, duration));

    /// <summary>
    /// Writes only the alpha, so red, green and blue set elsewhere during the fade are kept; a
    /// ColorTo running on the same material writes alpha too, and the later write wins.
    /// </summary>
    public static FloatTween FadeTo(this Material material, float alpha, float duration) =>
        On(material, new FloatTween(() => material.color.a, a => material.color.a = a, default, alpha, duration));

    public static ColorTween ColorTo(this SpriteRenderer sprite, Color color, float duration) =>
        On(sprite, new ColorTween(() => sprite.color, c => sprite.color = c, default, color, duration));

    public static FloatTween FadeTo(this SpriteRenderer sprite, float alpha, float duration) =>
        On(sprite, new FloatTween(() => sprite.color.a, a => sprite.color.a = a, default, alpha, duration));

    public static ColorTween ColorTo(this TextLabel label, Color color, float duration) =>
        On(label, new ColorTween(() => label.color, c => label.color = c, default, color, duration));

    public static FloatTween FadeTo(this TextLabel label, float alpha, float duration) =>
        On(label, new FloatTween(() => label.color.a, a => label.color.a = a, default, alpha, duration));

    public static int KillTweens(this Material material, bool complete = false) => Tween.Kill(material, complete);

    private static T On<T>(object target, T tween)
        where T : Tween
    {
        if (target is null)
        {
            // The tween was built before this check ran, so it is killed here lest its getter
            // later dereference the null target.
            tween.Kill();
            throw new ArgumentNullException(nameof(target), "A render tween needs its target.");
        }

        tween.SetTargetCore(target);
        return tween;
    }
}
