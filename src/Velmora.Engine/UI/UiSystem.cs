using System.Numerics;
using Velmora.Engine.Input;

namespace Velmora.Engine.UI;

/// <summary>
/// The application's UI: the live canvases, the drawing order, the pointer-over-UI test and the
/// pointer's effect on buttons, toggles, sliders and scroll views, run each frame right after
/// input is sampled.
/// <para>Drawing order: canvases by <see cref="Canvas.sortingOrder"/> (equal orders in the order
/// the canvases were created), within a canvas depth first in hierarchy order, a parent before
/// its children and later siblings over earlier ones. Later is on top.</para>
/// <para>The pointer hits the topmost graphic that is enabled, on an active object under an
/// enabled canvas, a <see cref="Graphic.raycastTarget"/>, inside its clip, with every canvas
/// group above it blocking raycasts. A press goes to the nearest <see cref="Selectable"/> at or
/// above the hit; a release over that same element, still interactable, clicks it once.</para>
/// Nothing here allocates in a frame once its lists have grown.
/// </summary>
public sealed class UiSystem
{
    private readonly Application app;
    private readonly List<Canvas> canvases = new();
    private readonly List<Entry> entries = new();
    private readonly List<Graphic> scratch = new();

    private Selectable? pressTarget;
    private ScrollRect? scrollTarget;
    private Vector2 pressOrigin;

    internal UiSystem(Application app) => this.app = app;

    /// <summary>The running application's UI.</summary>
    public static UiSystem Current => Application.RequireCurrent().Ui;

    /// <summary>Screen pixels the pointer must move before a press on a scroll view becomes a drag.</summary>
    public float dragThreshold { get; set; } = 10f;

    /// <summary>Live canvases in creation order.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The element the held press began on, while it is held.</summary>
    public Selectable? PressedElement => pressTarget;

    /// <summary>The scroll view being dragged, if any.</summary>
    public ScrollRect? DraggedScrollRect => scrollTarget is { isDragging: true } ? scrollTarget : null;

    /// <summary>Fills <paramref name="result"/> (cleared first) with the graphics to draw, back to front.</summary>
    public void DrawOrder(List<Graphic> result)
    {
        ArgumentNullException.ThrowIfNull(result);
        entries.Clear();
        var seq = 0;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.isActiveAndEnabled && c.isRootCanvas)
                Visit(c.gameObject, c, c.sortingOrder, ref seq);
        }

        SortEntries();
        result.Clear();
        for (var i = 0; i < entries.Count; i++)
            result.Add(entries[i].graphic);
    }

    /// <summary>The topmost graphic that catches the pointer at a screen point, if any.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        DrawOrder(scratch);
        for (var i = scratch.Count - 1; i >= 0; i--)
        {
            var g = scratch[i];
            if (!g.raycastTarget || !g.ContainsScreenPoint(screen))
                continue;
            CanvasGroup.GetEffective(g.gameObject, out _, out _, out var blocks);
            if (blocks)
                return g;
        }

        return null;
    }

    /// <summary>True when a UI element catches the pointer at this screen point.</summary>
    public bool IsPointerOverUI(Vector2 screen) => Raycast(screen) != null;

    /// <summary>True when a UI element catches the primary pointer where it is now.</summary>
    public bool IsPointerOverGameObject() => IsPointerOverUI(app.InputState.pointerPosition);

    /// <summary>True when a UI element catches the finger <paramref name="fingerId"/> this frame.</summary>
    public bool IsPointerOverGameObject(int fingerId)
    {
        var state = app.InputState;
        for (var i = 0; i < state.touchCount; i++)
        {
            var t = state.GetTouch(i);
            if (t.fingerId == fingerId)
                return IsPointerOverUI(t.position);
        }

        return false;
    }

    /// <summary>Applies this frame's primary pointer and wheel to the UI: presses, clicks, slider and scroll drags.</summary>
    public void ProcessInput(InputState state)
    {
        var pos = state.pointerPosition;
        if (state.pointerDown)
            BeginPress(pos);
        else if (state.pointerHeld)
            HoldPress(pos, state.pointerDelta);

        if (state.pointerUp)
            EndPress(pos);

        var wheel = state.mouseScrollDelta;
        if (wheel != Vector2.Zero && scrollTarget is not { isDragging: true })
        {
            var hit = Raycast(pos);
            var scroll = hit != null ? FindScrollRect(hit.gameObject) : null;
            scroll?.Scroll(wheel);
        }
    }

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
            canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    private void BeginPress(Vector2 pos)
    {
        CancelPress();
        var hit = Raycast(pos);
        if (hit == null)
            return;
        pressOrigin = pos;
        scrollTarget = FindScrollRect(hit.gameObject);
        var target = FindSelectable(hit.gameObject);
        if (target == null || !target.IsInteractable())
            return;
        pressTarget = target;
        target.isPressed = true;
        target.PointerDown(pos);
    }

    private void HoldPress(Vector2 pos, Vector2 delta)
    {
        if (scrollTarget != null)
        {
            if (!scrollTarget.isActiveAndEnabled)
            {
                scrollTarget.isDragging = false;
                scrollTarget = null;
            }
            else if (scrollTarget.isDragging)
            {
                scrollTarget.DragBy(delta);
            }
            else if (pressTarget is not Slider && Vector2.Distance(pos, pressOrigin) >= dragThreshold)
            {
                // The press becomes a drag of the scroll view, and clicks nothing.
                if (pressTarget != null)
                    pressTarget.isPressed = false;
                pressTarget = null;
                scrollTarget.isDragging = true;
                scrollTarget.DragBy(pos - pressOrigin);
            }
        }

        if (pressTarget == null)
            return;
        if (!pressTarget.IsInteractable())
        {
            pressTarget.isPressed = false;
            return;
        }

        if (pressTarget is Slider)
        {
            pressTarget.PointerDrag(pos);
            return;
        }

        var over = Raycast(pos);
        pressTarget.isPressed = over != null && FindSelectable(over.gameObject) == pressTarget;
    }

    private void EndPress(Vector2 pos)
    {
        var target = pressTarget;
        CancelPress();
        if (target == null || !target.IsInteractable())
            return;
        var hit = Raycast(pos);
        if (hit != null && FindSelectable(hit.gameObject) == target)
            target.Click();
    }

    private void CancelPress()
    {
        if (pressTarget != null)
            pressTarget.isPressed = false;
        pressTarget = null;
        if (scrollTarget != null)
            scrollTarget.isDragging = false;
        scrollTarget = null;
    }

    private static Selectable? FindSelectable(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Selectable s && s.isActiveAndEnabled)
                    return s;
            }
        }

        return null;
    }

    private static ScrollRect? FindScrollRect(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is ScrollRect s && s.isActiveAndEnabled)
                    return s;
            }
        }

        return null;
    }

    private void Visit(GameObject go, Canvas root, int order, ref int seq)
    {
        if (!go.activeInHierarchy)
            return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Canvas nested || nested == root || nested.destroyed)
                continue;
            if (!nested.enabled)
                return;
            if (nested.overrideSorting)
                order = nested.sortingOrder;
        }

        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.enabled && !g.destroyed)
                entries.Add(new Entry(g, order, seq++));
        }

        var t = go.transform;
        for (var i = 0; i < t.childCount; i++)
            Visit(t.GetChild(i).gameObject, root, order, ref seq);
    }

    // Insertion sort: stable, allocation-free and linear on the usual, already ordered list.
    private void SortEntries()
    {
        for (var i = 1; i < entries.Count; i++)
        {
            var e = entries[i];
            var j = i - 1;
            while (j >= 0 && entries[j].order > e.order)
            {
                entries[j + 1] = entries[j];
                j--;
            }

            entries[j + 1] = e;
        }
    }

    private readonly record struct Entry(Graphic graphic, int order, int seq);
}
