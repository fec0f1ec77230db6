namespace Velmora.Engine.Rendering;

/// <summary>
/// Draws a primitive mesh with the object's transform and a material. Each renderer owns its
/// material, and a clone made by Instantiate gets its own copy, so tinting one enemy never tints
/// the others. To share one material between renderers on purpose (the palette's stone, the
/// grass), set <see cref="sharedMaterial"/>; clones then keep sharing it.
/// </summary>
public sealed class MeshRenderer : Component
{
    public Mesh mesh = Mesh.Box;
    public bool enabled = true;

    /// <summary>Draws a faint contact shadow disc on the ground under the object.</summary>
    public bool castShadow;

    private Material drawn = new("Default");
    private bool ownsMaterial = true;
    internal int registrySlot = -1;

    /// <summary>
    /// This renderer's own material. Reading it while a shared material is in use first copies
    /// that one (the renderer owns the copy from then on). Setting it hands the material to this
    /// renderer: clones copy it.
    /// </summary>
    public Material material
    {
        get
        {
            if (!ownsMaterial)
            {
                drawn = drawn.Clone();
                ownsMaterial = true;
            }

            return drawn;
        }
        set
        {
            drawn = value ?? throw new ArgumentNullException(nameof(value));
            ownsMaterial = true;
        }
    }

    /// <summary>The material drawn, read without copying (the backend reads this). Setting it
    /// shares the material: clones made by Instantiate draw the same instance.</summary>
    public Material sharedMaterial
    {
        get => drawn;
        set
        {
            drawn = value ?? throw new ArgumentNullException(nameof(value));
            ownsMaterial = false;
        }
    }

    /// <summary>True when the material drawn belongs to this renderer alone.</summary>
    public bool hasOwnMaterial => ownsMaterial;

    /// <summary>Whether the backend draws it this frame.</summary>
    public bool isVisible => enabled && IsAlive && gameObject.activeInHierarchy;

    /// <summary>The world box around the mesh, from the transform's current matrix.</summary>
    public Bounds bounds => Bounds.Transform(mesh.localExtents, transform.localToWorldMatrix);

    protected internal override void OnCloned(Component source, CloneMap map)
    {
        if (ownsMaterial)
            drawn = drawn.Clone();
    }

    internal override void ResetEngineState() => registrySlot = -1;

    internal override void OnAddedToWorld() => RenderRegistry.Current.MeshRenderers.Add(this);

    internal override void OnRemovedFromWorld() => RenderRegistry.Current.MeshRenderers.Remove(this);
}
