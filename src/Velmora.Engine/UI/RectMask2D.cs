namespace Velmora.Engine.UI;

/// <summary>Clips everything below it to its rectangle, for drawing and for the pointer (a scroll view's viewport).</summary>
public class RectMask2D : Behaviour
{
    /// <summary>The screen rectangle every enabled mask above <paramref name="go"/> allows; false when none does.</summary>
    public static bool TryGetClip(GameObject go, out Rect screenClip)
    {
        screenClip = default;
        var any = false;
        for (var t = go.transform.parent; t != null; t = t.parent)
        {
            var mask = t.gameObject.GetComponent<RectMask2D>();
            if (mask == null || !mask.enabled)
                continue;
            var r = UiLayout.GetScreenRect(t.gameObject);
            screenClip = any ? Rect.Intersect(screenClip, r) : r;
            any = true;
        }

        return any;
    }
}
