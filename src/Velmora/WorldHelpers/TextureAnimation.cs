using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.WorldHelpers;

/// <summary>
/// Scrolls the repeating texture of its object by (<see cref="speedX"/>, <see cref="speedY"/>)
/// repeats a second, on the physics step, keeping its width and height: water that flows. It
/// moves the texture rectangle of the object's interface <see cref="RawImage"/>, or of its
/// <see cref="TiledSurface"/> when it lies in the world.
/// </summary>
public sealed class TextureAnimation : Behaviour
{
    public RawImage? image;

    /// <summary>The world surface on the object, when it has one instead of an interface image.</summary>
    public TiledSurface? surface;

    public float speedX;
    public float speedY;

    protected override void Awake()
    {
        image = GetComponent<RawImage>();
        surface = GetComponent<TiledSurface>();
    }

    protected override void FixedUpdate()
    {
        var step = Time.deltaTime;
        if (image != null)
            image.uvRect = Moved(image.uvRect, step);
        if (surface != null)
            surface.uvRect = Moved(surface.uvRect, step);
    }

    // Whole repeats look the same, so the offset stays small and keeps its precision.
    private Rect Moved(Rect r, float step)
    {
        r.x = Wrap(r.x + (speedX * step));
        r.y = Wrap(r.y + (speedY * step));
        return r;
    }

    private static float Wrap(float value) => value - MathF.Floor(value);
}
