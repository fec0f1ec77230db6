namespace Velmora.Desktop.Rendering;

/// <summary>
/// What the renderer draws with, loaded once per window: the fonts, the sprite sheet, the tiling textures, the lit
/// shader, the mesh library and, where the driver takes it, the instanced shader. Needs the
/// window's graphics context; dispose before the window closes.
/// </summary>
public sealed class RenderResources : IDisposable
{
    /// <summary>The fonts and the sprite sheet being painted on workers, for <see cref="RenderResources(Pending, bool)"/>,
    /// which takes them (waiting where they are not done) and lets go of the pixels once they are uploaded.</summary>
    public sealed class Pending
    {
        private Task<GameFonts.Prepared>? fonts = Task.Run(GameFonts.Prepare);
        private Task<SpriteAtlasImage>? sprites = Task.Run(SpriteSheet.Prepare);

        /// <summary>Waits until both are painted.</summary>
        public void Wait()
        {
            fonts?.Wait();
            sprites?.Wait();
        }

        internal GameFonts.Prepared TakeFonts() => Take(ref fonts);

        internal SpriteAtlasImage TakeSprites() => Take(ref sprites);

        private static T Take<T>(ref Task<T>? task)
        {
            var result = (task ?? throw new InvalidOperationException("Prepared resources are taken once.")).GetAwaiter().GetResult();
            task = null;
            return result;
        }
    }

    /// <summary>Starts painting what needs no graphics context; call as early as the start allows.</summary>
    public static Pending Prepare() => new();

    /// <param name="instancing">False leaves the instanced shader out, so every mesh is drawn on its own.</param>
    public RenderResources(bool instancing = true)
        : this(null, instancing)
    {
    }

    /// <summary>Uploads what <paramref name="pending"/> painted (waiting for it where it is not done), or paints it now when null.</summary>
    public RenderResources(Pending? pending, bool instancing = true)
    {
        Fonts = GameFonts.Upload(pending is null ? GameFonts.Prepare() : pending.TakeFonts());
        Sprites = SpriteSheet.Upload(pending is null ? SpriteSheet.Prepare() : pending.TakeSprites());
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

    /// <summary>A renderer over these resources; <paramref name="instanced"/> false draws one mesh at a time,
    /// <paramref name="stillLayer"/> false paints the still scenery every frame too.</summary>
    public SceneRenderer CreateRenderer(bool instanced = true, bool stillLayer = true) =>
        new(Fonts, Sprites, Lit, Meshes, instanced ? Instanced : null, Tiling, stillLayer);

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
