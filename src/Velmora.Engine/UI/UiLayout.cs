using System.Numerics;

namespace Velmora.Engine.UI;

/// <summary>Layout of UI objects: each object's rectangle in its own space and the map from that space to the screen.</summary>
public static class UiLayout
{
    /// <summary>The rectangle of <paramref name="go"/> in its own space and its own-space-to-screen map.
    /// A top canvas gives the canvas area; an object without a RectTransform takes its parent's
    /// rectangle; an object under no canvas lays out in a default canvas area.</summary>
    public static void Compute(GameObject go, out Rect rect, out Matrix3x2 toScreen)
    {
        var top = TopCanvasObject(go);
        ComputeBelow(go, top, out rect, out toScreen);
    }

    /// <summary>The rectangle and map that <paramref name="go"/> lays out in (its parent's).</summary>
    public static void ParentSpace(GameObject go, out Rect rect, out Matrix3x2 toScreen)
    {
        var top = TopCanvasObject(go);
        if (go == top || go.transform.parent == null)
        {
            CanvasSpace(top?.GetComponent<Canvas>(), out rect, out toScreen);
            return;
        }

        ComputeBelow(go.transform.parent.gameObject, top, out rect, out toScreen);
    }

    public static void GetScreenCorners(GameObject go, Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length < 4)
            throw new ArgumentException("Corners need an array of four.", nameof(corners));
        Compute(go, out var r, out var m);
        corners[0] = To3(Vector2.Transform(new Vector2(r.xMin, r.yMin), m));
        corners[1] = To3(Vector2.Transform(new Vector2(r.xMin, r.yMax), m));
        corners[2] = To3(Vector2.Transform(new Vector2(r.xMax, r.yMax), m));
        corners[3] = To3(Vector2.Transform(new Vector2(r.xMax, r.yMin), m));
    }

    public static Rect GetScreenRect(GameObject go)
    {
        Compute(go, out var r, out var m);
        return Bounds(r, m);
    }

    /// <summary>The centre of the object's rectangle in screen pixels (where a bot taps a button).</summary>
    public static Vector2 GetScreenCenter(GameObject go)
    {
        Compute(go, out var r, out var m);
        return Vector2.Transform(r.center, m);
    }

    /// <summary>True when the screen point lies inside the object's rectangle (rotation and scale included).</summary>
    public static bool Contains(GameObject go, Vector2 screen)
    {
        Compute(go, out var r, out var m);
        return Matrix3x2.Invert(m, out var inv) && r.Contains(Vector2.Transform(screen, inv));
    }

    /// <summary>Screen pixels per own-space pixel along the element's x and y: the canvas scale
    /// times every transform scale above (what a backend multiplies font sizes and outlines by).</summary>
    public static Vector2 ScaleOf(in Matrix3x2 toScreen) =>
        new(new Vector2(toScreen.M11, toScreen.M12).Length(), new Vector2(toScreen.M21, toScreen.M22).Length());

    /// <summary>The element's turn on screen, radians counter-clockwise; a mirrored element turns by its own y axis,
    /// so a negative x scale mirrors it rather than turning it upside down.</summary>
    public static float RotationOf(in Matrix3x2 toScreen) =>
        IsMirrored(toScreen) ? MathF.Atan2(-toScreen.M21, toScreen.M22) : MathF.Atan2(toScreen.M12, toScreen.M11);

    /// <summary>True when the element is drawn mirrored (an odd number of negative scales above it).</summary>
    public static bool IsMirrored(in Matrix3x2 toScreen) => toScreen.GetDeterminant() < 0f;

    internal static Rect Bounds(Rect r, Matrix3x2 m)
    {
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        var b = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        var c = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        var d = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        return Rect.MinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    private static void ComputeBelow(GameObject go, GameObject? top, out Rect rect, out Matrix3x2 toScreen)
    {
        if (go == top)
        {
            CanvasSpace(go.GetComponent<Canvas>(), out rect, out toScreen);
            return;
        }

        var parent = go.transform.parent;
        Rect parentRect;
        Matrix3x2 parentToScreen;
        if (parent == null)
            CanvasSpace(null, out parentRect, out parentToScreen);
        else
            ComputeBelow(parent.gameObject, top, out parentRect, out parentToScreen);

        var rt = go.GetComponent<RectTransform>();
        var t = go.transform;
        Vector2 pivotPosition;
        if (rt != null)
        {
            rt.Layout(parentRect, out rect, out pivotPosition);
        }
        else
        {
            rect = parentRect;
            pivotPosition = Vector2.Zero;
        }

        var lp = t.localPosition;
        var ls = t.localScale;
        var local = Matrix3x2.CreateTranslation(pivotPosition + new Vector2(lp.X, lp.Y));
        var rotation = t.localRotation;
        if (rotation != Quaternion.Identity)
        {
            var x = Vector3.Transform(Vector3.UnitX, rotation);
            local = Matrix3x2.CreateRotation(MathF.Atan2(x.Y, x.X)) * local;
        }

        if (ls.X != 1f || ls.Y != 1f)
            local = Matrix3x2.CreateScale(ls.X, ls.Y) * local;
        toScreen = local * parentToScreen;
    }

    private static void CanvasSpace(Canvas? canvas, out Rect rect, out Matrix3x2 toScreen)
    {
        var screen = Application.RequireCurrent().ScreenSize;
        var scale = Canvas.ScaleFor(screen, canvas?.referenceResolution ?? Canvas.DefaultReferenceResolution);
        rect = new Rect(Vector2.Zero, screen / scale);
        toScreen = Matrix3x2.CreateScale(scale);
    }

    /// <summary>The object of the topmost canvas at or above <paramref name="go"/>, if any.</summary>
    internal static GameObject? TopCanvasObject(GameObject go)
    {
        GameObject? top = null;
        for (var t = go.transform; t != null; t = t.parent)
        {
            if (t.gameObject.GetComponent<Canvas>() != null)
                top = t.gameObject;
        }

        return top;
    }

    private static Vector3 To3(Vector2 v) => new(v.X, v.Y, 0f);
}
