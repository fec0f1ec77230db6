using System.Numerics;
using Velmora.Engine.UI;

namespace Velmora.Engine.Rendering;

/// <summary>
/// A repeating texture shown on a rectangle in the world, lying in its transform's XY plane
/// (seen from −z), through <see cref="uvRect"/>: the part of the texture it shows, in repeats of
/// the texture (width 3 shows it three times across). Moving the rectangle scrolls the picture;
/// water and the like do that. The world's counterpart of the interface's <see cref="UI.RawImage"/>.
/// </summary>
public sealed class TiledSurface : Component
{
    /// <summary>A tiling texture's name, as the backend paints them; empty draws plain <see cref="color"/>.</summary>
    public string texture = "";
    public Color color = Color.white;

    /// <summary>Width and height in world units, before the transform's scale.</summary>
    public Vector2 size = Vector2.One;

    /// <summary>The part of the texture shown, in repeats of it, from its bottom-left.</summary>
    public Rect uvRect = new(0f, 0f, 1f, 1f);

    /// <summary>Drawn with the sprites, in this order among them (higher on top).</summary>
    public int sortingOrder;
    public bool enabled = true;
    internal int registrySlot = -1;

    public bool isVisible => enabled && IsAlive && gameObject.activeInHierarchy;

    internal override void ResetEngineState() => registrySlot = -1;

    internal override void OnAddedToWorld() => RenderRegistry.Current.TiledSurfaces.Add(this);

    internal override void OnRemovedFromWorld() => RenderRegistry.Current.TiledSurfaces.Remove(this);
}
