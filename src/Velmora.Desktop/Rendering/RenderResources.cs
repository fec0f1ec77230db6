namespace Velmora.Desktop.Rendering;

/// <summary>
/// What the renderer draws with, loaded once per window: the fonts, the sprite sheet, the tiling textures, the lit
/// shader, the mesh library and, where the driver takes it, the instanced shader. Needs the
/// window's graphics context; dispose before the window closes.
/// </summary>
public sealed class RenderResources : IDisposable
{
    /// <param name="instancing">False leaves the instanced shader out, so every mesh is drawn on its own.</param>
    public RenderResources(bool instancing = true)
    {
        Fonts = GameFonts.Load();
        Sprites = SpriteSheet.Create();
        Tiling = new TilingTextures();
        Lit = LitShader.Load();
        Meshes = new MeshLibrary();
        Instanced = instancing ? InstancedLit.Load() : null;
    }

    public GameFonts Fonts { get; }

    public SpriteSheet Sprites { get; }

    /// <summary>The repeating textures of surfaces that scroll.</summary>
    public TilingTextures Tiling { get; }

    public LitShader Lit { get; }

    public MeshLibrary Meshes { get; }

    /// <summary>Null where instancing was left out or the driver refuses the shader.</summary>
    public InstancedLit? Instanced { get; }

    /// <summary>A renderer over these resources; <paramref name="instanced"/> false draws one mesh at a time.</summary>
    public SceneRenderer CreateRenderer(bool instanced = true) =>
        new(Fonts, Sprites, Lit, Meshes, instanced ? Instanced : null, Tiling);

    public void Dispose()
    {
        Instanced?.Dispose();
        Meshes.Dispose();
        Lit.Dispose();
        Tiling.Dispose();
        Sprites.Dispose();
        Fonts.Dispose();
    }
}
