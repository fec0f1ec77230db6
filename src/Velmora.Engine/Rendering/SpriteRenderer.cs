using System.Numerics;

namespace Velmora.Engine.Rendering;

/// <summary>
/// Draws a named sprite of the sprite sheet as a rectangle in the world: facing the camera when
/// <see cref="billboard"/> is set, else lying in its transform's XY plane (seen from −z).
/// </summary>
public sealed class SpriteRenderer : Component
{
    /// <summary>A sprite-sheet entry; empty draws a plain rectangle of <see cref="color"/>.</summary>
    public string sprite = "";
    public Color color = Color.white;

    /// <summary>Width and height in world units, before the transform's scale.</summary>
    public Vector2 size = Vector2.One;
    public bool billboard;
    public bool flipX;

    /// <summary>Sprites with a higher order draw later (on top) when they overlap.</summary>
    public int sortingOrder;
    public bool enabled = true;
    internal int registrySlot = -1;

    public bool isVisible => enabled && IsAlive && gameObject.activeInHierarchy;

    internal override void ResetEngineState() => registrySlot = -1;

    internal override void OnAddedToWorld() => RenderRegistry.Current.SpriteRenderers.Add(this);

    internal override void OnRemovedFromWorld() => RenderRegistry.Current.SpriteRenderers.Remove(this);
}
