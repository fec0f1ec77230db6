using System.Numerics;

namespace Velmora.Engine.UI;

/// <summary>
/// Something the backend draws on a canvas: a colour and a rectangle (its object's layout).
/// A disabled graphic is neither drawn nor hit. <see cref="raycastTarget"/> makes it catch the
/// pointer (blocking what lies below, unless a canvas group above turns raycasts off).
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;

    public bool raycastTarget = true;

    public RectTransform? rectTransform => GetComponent<RectTransform>();

    /// <summary>The nearest canvas at or above this graphic.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>(includeInactive: true);

    /// <summary>The colour to draw: <see cref="color"/> with its alpha multiplied by the canvas groups above.</summary>
    public Color drawColor
    {
        get
        {
            var c = color;
            c.a *= CanvasGroup.EffectiveAlpha(gameObject);
            return c;
        }
    }

    /// <summary>Own-space rectangle (reference pixels about the pivot) and the map to screen pixels.</summary>
    public void GetLayout(out Rect rect, out Matrix3x2 localToScreen) => UiLayout.Compute(gameObject, out rect, out localToScreen);

    /// <summary>Corners in screen pixels: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetScreenCorners(Vector3[] corners) => UiLayout.GetScreenCorners(gameObject, corners);

    public Rect GetScreenRect() => UiLayout.GetScreenRect(gameObject);

    /// <summary>The screen rectangle that masks above clip this graphic to; false when nothing clips it.</summary>
    public bool TryGetClipRect(out Rect screenClip) => RectMask2D.TryGetClip(gameObject, out screenClip);

    /// <summary>True when the screen point falls on this graphic's rectangle and inside its clip.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        if (!UiLayout.Contains(gameObject, screen))
            return false;
        return !TryGetClipRect(out var clip) || clip.Contains(screen);
    }
}
