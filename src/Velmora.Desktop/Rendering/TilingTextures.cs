using Raylib_cs;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// Textures that repeat across a surface (<see cref="Engine.Rendering.RawImage"/>), painted in
/// code at start, each with wrapping on so a texture rectangle can scroll for ever. Needs the
/// window's graphics context.
/// </summary>
public sealed class TilingTextures : IDisposable
{
    private const int Size = 64;

    private readonly Dictionary<string, Texture2D> textures = new();

    public TilingTextures() => textures[Core.Textures.Water] = Load(PaintWater());

    public bool TryGet(string name, out Texture2D texture) => textures.TryGetValue(name, out texture);

    /// <summary>Blue deepening to one side of each ripple, light crests that wander; every wave's period divides the tile, so it repeats seamlessly.</summary>
    public static byte[] PaintWater()
    {
        var rgba = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float u = x / (float)Size, v = y / (float)Size;
                float wave = MathF.Sin(MathF.Tau * ((2f * v) + (0.12f * MathF.Sin(MathF.Tau * u))));
                float ripple = MathF.Sin(MathF.Tau * ((3f * u) + (4f * v) + (0.2f * MathF.Sin(MathF.Tau * 2f * v))));
                float light = Math.Clamp((wave * 0.55f) + (ripple * 0.45f), -1f, 1f);
                float crest = light > 0.82f ? (light - 0.82f) / 0.18f : 0f;
                float r = 64 + (light * 10f) + (crest * 150f);
                float g = 164 + (light * 12f) + (crest * 80f);
                float b = 222 + (light * 8f) + (crest * 30f);
                int i = ((y * Size) + x) * 4;
                rgba[i] = (byte)Math.Clamp(r, 0f, 255f);
                rgba[i + 1] = (byte)Math.Clamp(g, 0f, 255f);
                rgba[i + 2] = (byte)Math.Clamp(b, 0f, 255f);
                rgba[i + 3] = 255;
            }
        }

        return rgba;
    }

    private static Texture2D Load(byte[] rgba)
    {
        var levels = Mipmaps.Build(rgba, Size, Size, 4, out int count);
        var texture = Mipmaps.Upload(levels, Size, Size, count, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }

    public void Dispose()
    {
        foreach (var texture in textures.Values)
            Raylib.UnloadTexture(texture);
        textures.Clear();
    }
}
