using System.Numerics;

namespace Velmora.Engine.UI;

/// <summary>
/// The layout of a UI element, beside its object's <see cref="Transform"/>. All values are
/// reference pixels. The parent rectangle is the nearest ancestor's RectTransform (an ancestor
/// without one passes its parent's rectangle through) or, at the top, the canvas area.
/// The anchors mark fractions of the parent rectangle; the element's size is the anchor box
/// plus <see cref="sizeDelta"/>; its pivot sits at the anchor box point chosen by the pivot,
/// moved by <see cref="anchoredPosition"/>. The object's Transform adds on top, about the pivot:
/// local position (x, y) as a further offset, local scale (x, y) and the rotation about z, so
/// scale punches, shakes and tilts work on UI elements as on any object.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);

    public Vector2 anchorMax = new(0.5f, 0.5f);

    public Vector2 pivot = new(0.5f, 0.5f);

    public Vector2 anchoredPosition;

    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>The element's rectangle in its own space (pivot at the origin), reference pixels.</summary>
    public Rect rect
    {
        get
        {
            UiLayout.Compute(gameObject, out var r, out _);
            return r;
        }
    }

    /// <summary>Maps the element's own space (reference pixels about its pivot) to screen pixels.</summary>
    public Matrix3x2 localToScreenMatrix
    {
        get
        {
            UiLayout.Compute(gameObject, out _, out var m);
            return m;
        }
    }

    /// <summary>
    /// Where the pivot stands on the screen, in screen pixels (origin bottom-left). Setting it
    /// moves <see cref="anchoredPosition"/> so the pivot lands there, whatever the anchors.
    /// </summary>
    public Vector2 screenPosition
    {
        get
        {
            UiLayout.Compute(gameObject, out _, out var m);
            return Vector2.Transform(Vector2.Zero, m);
        }
        set
        {
            UiLayout.ParentSpace(gameObject, out _, out var parentToScreen);
            if (!Matrix3x2.Invert(parentToScreen, out var screenToParent))
                return;
            anchoredPosition += Vector2.Transform(value, screenToParent) - Vector2.Transform(screenPosition, screenToParent);
        }
    }

    /// <summary>Writes the four corners in screen pixels (origin bottom-left, z 0): bottom-left,
    /// top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners) => UiLayout.GetScreenCorners(gameObject, corners);

    /// <summary>The axis-aligned screen rectangle around the element's corners.</summary>
    public Rect GetScreenRect() => UiLayout.GetScreenRect(gameObject);

    /// <summary>Stretches to fill the parent rectangle exactly.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
    }

    public void SetSizeWithCurrentAnchors(Vector2 size)
    {
        UiLayout.ParentSpace(gameObject, out var parentRect, out _);
        sizeDelta = size - ((anchorMax - anchorMin) * parentRect.size);
    }

    internal void Layout(Rect parentRect, out Rect own, out Vector2 pivotPosition)
    {
        var aMin = parentRect.min + (anchorMin * parentRect.size);
        var aMax = parentRect.min + (anchorMax * parentRect.size);
        var size = aMax - aMin + sizeDelta;
        own = new Rect(-pivot * size, size);
        pivotPosition = Vector2.Lerp(aMin, aMax, pivot) + anchoredPosition;
    }
}
