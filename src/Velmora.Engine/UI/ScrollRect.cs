using System.Numerics;

namespace Velmora.Engine.UI;

/// <summary>
/// A scroll view: <see cref="content"/> moves inside <see cref="viewport"/> (this object's
/// rectangle when unset), dragged by the pointer or moved by the wheel, and is held so that it
/// never leaves a gap: content taller than the viewport stays between its top and bottom
/// positions, content that fits stays at the top. It catches the pointer through the graphics
/// below it, so give the viewport (or this object) a raycast-target image.
/// A drag starts once the pointer has moved <see cref="UiSystem.dragThreshold"/> pixels, and
/// then the press no longer clicks the button it began on. There is no glide after release.
/// </summary>
public class ScrollRect : Behaviour
{
    public RectTransform? content;

    public RectTransform? viewport;

    public bool horizontal;

    public bool vertical = true;

    /// <summary>Reference pixels the content moves per unit of wheel.</summary>
    public float scrollSensitivity = 60f;

    public UiEvent<Vector2> onValueChanged = new();

    public bool isDragging { get; internal set; }

    /// <summary>0 at the bottom, 1 at the top; 1 when the content fits in the viewport.</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            if (!TryBounds(out var v, out var c))
                return 1f;
            var hidden = c.height - v.height;
            return hidden > 1e-3f ? (v.yMin - c.yMin) / hidden : 1f;
        }
        set
        {
            if (!TryBounds(out var v, out var c))
                return;
            var hidden = c.height - v.height;
            if (hidden <= 1e-3f)
                return;
            var n = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            MoveContent(new Vector2(0f, v.yMin - (n * hidden) - c.yMin));
        }
    }

    /// <summary>0 at the left, 1 at the right; 0 when the content fits in the viewport.</summary>
    public float horizontalNormalizedPosition
    {
        get
        {
            if (!TryBounds(out var v, out var c))
                return 0f;
            var hidden = c.width - v.width;
            return hidden > 1e-3f ? (v.xMin - c.xMin) / hidden : 0f;
        }
        set
        {
            if (!TryBounds(out var v, out var c))
                return;
            var hidden = c.width - v.width;
            if (hidden <= 1e-3f)
                return;
            var n = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            MoveContent(new Vector2(v.xMin + (n * hidden) - c.xMin, 0f));
        }
    }

    /// <summary>Moves the content by a wheel amount (positive brings the top into view).</summary>
    public void Scroll(Vector2 wheel)
    {
        if (content == null)
            return;
        var scale = content.gameObject.GetComponentInParent<Canvas>(includeInactive: true)?.scaleFactor ?? 1f;
        var delta = new Vector2(horizontal ? wheel.X : 0f, vertical ? -wheel.Y : 0f) * scrollSensitivity * scale;
        DragBy(delta);
    }

    /// <summary>Moves the content by a pointer movement in screen pixels, on the axes that scroll, then holds it in range.</summary>
    public void DragBy(Vector2 screenDelta)
    {
        var d = new Vector2(horizontal ? screenDelta.X : 0f, vertical ? screenDelta.Y : 0f);
        if (d != Vector2.Zero)
            MoveContent(d);
        Hold();
        onValueChanged.Invoke(new Vector2(horizontalNormalizedPosition, verticalNormalizedPosition));
    }

    protected internal override void OnCloned(Component source, CloneMap map)
    {
        base.OnCloned(source, map);
        onValueChanged = new UiEvent<Vector2>();
    }

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        isDragging = false;
    }

    private void Hold()
    {
        if (!TryBounds(out var v, out var c))
            return;
        var fix = Vector2.Zero;
        if (vertical)
            fix.Y = c.height <= v.height ? v.yMax - c.yMax : Math.Clamp(c.yMin, v.yMax - c.height, v.yMin) - c.yMin;
        if (horizontal)
            fix.X = c.width <= v.width ? v.xMin - c.xMin : Math.Clamp(c.xMin, v.xMax - c.width, v.xMin) - c.xMin;
        if (fix != Vector2.Zero)
            MoveContent(fix);
    }

    private bool TryBounds(out Rect view, out Rect contentRect)
    {
        view = default;
        contentRect = default;
        if (content == null || !content.IsAlive)
            return false;
        view = UiLayout.GetScreenRect(viewport != null ? viewport.gameObject : gameObject);
        contentRect = UiLayout.GetScreenRect(content.gameObject);
        return true;
    }

    private void MoveContent(Vector2 screenDelta)
    {
        UiLayout.ParentSpace(content!.gameObject, out _, out var parentToScreen);
        if (!Matrix3x2.Invert(parentToScreen, out var inv))
            return;
        content.anchoredPosition += Vector2.TransformNormal(screenDelta, inv);
    }
}
