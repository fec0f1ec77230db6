namespace Velmora.Engine.Rendering;

/// <summary>
/// How a surface is shaded: a base colour lit by the scene's light (alpha below 1 draws it
/// translucent), an emission colour added on top (glowing projectiles), or unlit (flat colour,
/// for shadows, outlines and effects). Renderers own one each unless they share one on purpose,
/// see <see cref="MeshRenderer.material"/>.
/// </summary>
public sealed class Material
{
    public string name;
    public Color color;
    public Color emission;
    public bool unlit;

    public Material(string name = "Material")
        : this(name, Color.white)
    {
    }

    public Material(string name, Color color, bool unlit = false)
    {
        this.name = name;
        this.color = color;
        emission = Color.black;
        this.unlit = unlit;
    }

    /// <summary>A copy with the same values; changing one never changes the other.</summary>
    public Material Clone() => new(name, color, unlit) { emission = emission };

    public override string ToString() => $"{name} {color}";
}
