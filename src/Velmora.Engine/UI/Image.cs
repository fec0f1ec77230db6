namespace Velmora.Engine.UI;

public enum ImageType
{
    Simple,
    /// <summary>Nine-slice: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,
    /// <summary>Only <see cref="Image.fillAmount"/> of the image is drawn (bars, radial timers).</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>A sprite (a named entry of the sprite sheet) tinted by <see cref="Graphic.color"/>;
/// no sprite draws a plain rectangle in the colour.</summary>
public class Image : Graphic
{
    private float fill = 1f;

    public string? sprite;

    public ImageType type;

    public FillMethod fillMethod;

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial360: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;

    public bool fillClockwise = true;

    public bool preserveAspect;

    /// <summary>Part drawn when <see cref="type"/> is Filled, 0 to 1 (clamped).</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}

/// <summary>A rectangle of a texture (by name), in texture coordinates 0 to 1.</summary>
public class RawImage : Graphic
{
    public string? texture;

    public Rect uvRect = new(0f, 0f, 1f, 1f);
}
