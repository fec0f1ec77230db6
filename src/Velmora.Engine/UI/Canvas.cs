using System.Numerics;

namespace Velmora.Engine.UI;

/// <summary>
/// A screen-space canvas. Its content is laid out in reference pixels (1080 × 1920 by default)
/// and scaled to the screen by <see cref="scaleFactor"/> = min(screen width / reference width,
/// screen height / reference height): the reference area always fits, and the canvas itself
/// covers the whole screen (it is screen ÷ scale reference pixels, at least the reference size
/// in both directions), so elements anchored to an edge stay on that edge whatever the window.
/// A canvas below another canvas lays out as an ordinary element of its parent; it only changes
/// the drawing order when <see cref="overrideSorting"/> is set. Disabling a canvas hides its tree.
/// </summary>
public class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    public Vector2 referenceResolution = DefaultReferenceResolution;

    /// <summary>Canvases draw in rising order (equal orders in the order they were created); later is on top.</summary>
    public int sortingOrder;

    /// <summary>For a canvas below another canvas: draw its tree at its own <see cref="sortingOrder"/>.</summary>
    public bool overrideSorting;

    /// <summary>Screen pixels per reference pixel (of the top canvas when this one is nested).</summary>
    public float scaleFactor
    {
        get
        {
            var top = rootCanvas;
            return ScaleFor(Application.RequireCurrent().ScreenSize, top.referenceResolution);
        }
    }

    /// <summary>True when no ancestor holds a canvas.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
            {
                if (t.gameObject.GetComponent<Canvas>() != null)
                    return false;
            }

            return true;
        }
    }

    /// <summary>The topmost canvas above (or this one).</summary>
    public Canvas rootCanvas
    {
        get
        {
            var top = this;
            for (var t = transform.parent; t != null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c != null)
                    top = c;
            }

            return top;
        }
    }

    /// <summary>The canvas area in reference pixels, origin bottom-left of the screen.</summary>
    public Rect referenceRect
    {
        get
        {
            var screen = Application.RequireCurrent().ScreenSize;
            var top = rootCanvas;
            return new Rect(Vector2.Zero, screen / ScaleFor(screen, top.referenceResolution));
        }
    }

    public static float ScaleFor(Vector2 screen, Vector2 reference)
    {
        if (reference.X <= 0 || reference.Y <= 0)
            return 1f;
        var s = MathF.Min(screen.X / reference.X, screen.Y / reference.Y);
        return s > 0 ? s : 1f;
    }

    internal override void OnAddedToWorld() => Application.Current?.Ui.Register(this);

    internal override void OnRemovedFromWorld() => Application.Current?.Ui.Unregister(this);
}
