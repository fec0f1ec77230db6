using System.Numerics;
using Raylib_cs;
using Velmora.Core;

namespace Velmora.Desktop;

/// <summary>
/// The game's sprites on one mipmapped texture, painted in code at start (<see cref="SpriteArt"/>):
/// on the CPU first (<see cref="Prepare"/>, any thread, so it can run while the window opens), then
/// uploaded (<see cref="Upload"/>, the window's graphics context).
/// <para>
/// <c>&lt;sprite=N&gt;</c> in rich text picks the game's sprite number N (the numbers are listed
/// once, in <see cref="Sprites"/>).
/// </para>
/// </summary>
public sealed class SpriteSheet : IDisposable
{
    private readonly Dictionary<string, Rectangle> sources;
    private readonly Rectangle[] byIndex;

    private SpriteSheet(Texture2D texture, Dictionary<string, Rectangle> sources, Rectangle[] byIndex)
    {
        Texture = texture;
        this.sources = sources;
        this.byIndex = byIndex;
        flat = LoadFlat();
    }

    // Colour alone, no texture read: a software rasteriser paints a plain fill several times faster
    // than a textured one, and the panels' middles and the interface's plain rectangles are most of
    // what the interface covers.
    private readonly Shader flat;

    private static Shader LoadFlat()
    {
        // The lit shapes' fragment stage paints the interpolated colour alone, which is all a plain fill needs.
        var shader = Raylib.LoadShaderFromMemory(null, LitShader.Fragment330);
        return Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault() ? shader : default;
    }

    /// <summary>A plain rectangle (window pixels, top-left origin) in one colour.</summary>
    public void Fill(Rectangle dest, Color tint)
    {
        if (flat.Id == 0)
        {
            Raylib.DrawRectangleRec(dest, tint);
            return;
        }
        Raylib.BeginShaderMode(flat);
        Raylib.DrawRectangleRec(dest, tint);
        Raylib.EndShaderMode();
    }

    public Texture2D Texture { get; }

    public int Count => byIndex.Length;

    /// <summary>Paints the sheet and its mipmaps on the CPU; no graphics context needed.</summary>
    public static SpriteAtlasImage Prepare() => SpriteArt.Render();

    /// <summary>The painted sheet on the GPU.</summary>
    public static SpriteSheet Upload(SpriteAtlasImage art)
    {
        var texture = Mipmaps.Upload(art.Levels, art.Width, art.Height, art.LevelCount, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);

        var sources = new Dictionary<string, Rectangle>();
        var byIndex = new Rectangle[Sprites.Names.Count];
        for (int i = 0; i < Sprites.Names.Count; i++)
        {
            var cell = art.Cells[Sprites.Names[i]];
            byIndex[i] = new Rectangle(cell.X, cell.Y, cell.Width, cell.Height);
            sources[Sprites.Names[i]] = byIndex[i];
        }
        return new SpriteSheet(texture, sources, byIndex);
    }

    /// <summary>Paints and uploads the sheet in one go.</summary>
    public static SpriteSheet Create() => Upload(Prepare());

    public bool Has(string name) => sources.ContainsKey(name);

    /// <summary>The sprite's rectangle on the texture, in texture pixels.</summary>
    public bool TryGetSource(string name, out Rectangle source) => sources.TryGetValue(name, out source);

    /// <summary>Draws a sprite stretched over <paramref name="dest"/> (window pixels, top-left origin).
    /// An unknown name draws nothing.</summary>
    public void Draw(string name, Rectangle dest, Color tint)
    {
        if (sources.TryGetValue(name, out var source))
            Raylib.DrawTexturePro(Texture, source, dest, Vector2.Zero, 0, tint);
    }

    /// <summary>Draws a sprite rotated by <paramref name="degrees"/> (clockwise on screen) about the centre of
    /// <paramref name="dest"/>; <paramref name="mirrored"/> flips it left to right first.</summary>
    public void Draw(string name, Rectangle dest, float degrees, Color tint, bool mirrored = false)
    {
        if (!sources.TryGetValue(name, out var source))
            return;
        if (mirrored)
            source.Width = -source.Width;
        var centre = new Vector2(dest.Width / 2, dest.Height / 2);
        var moved = new Rectangle(dest.X + centre.X, dest.Y + centre.Y, dest.Width, dest.Height);
        Raylib.DrawTexturePro(Texture, source, moved, centre, degrees, tint);
    }

    /// <summary>Draws sprite number <paramref name="index"/> of the <c>&lt;sprite=N&gt;</c> table; out of range draws nothing.</summary>
    public void Draw(int index, Rectangle dest, Color tint)
    {
        if ((uint)index < (uint)byIndex.Length)
            Raylib.DrawTexturePro(Texture, byIndex[index], dest, Vector2.Zero, 0, tint);
    }

    /// <summary>
    /// Draws a panel sprite as nine slices: the corners keep their shape at
    /// <paramref name="corner"/> pixels, the edges and the middle stretch. The panel's middle is
    /// plain white, so it is filled without the texture; the outline's middle is clear and its
    /// edges are drawn only as far in as its ring reaches.
    /// </summary>
    public void DrawPanel(Rectangle dest, float corner, Color tint, string name = "rounded_panel")
    {
        if (!sources.TryGetValue(name, out var s))
            return;
        corner = MathF.Min(corner, MathF.Min(dest.Width, dest.Height) / 2);
        float b = SpriteArt.PanelCorner + 2;
        bool solid = name == "rounded_panel", hollow = name == "rounded_outline";
        Span<float> sx = [s.X, s.X + b, s.X + s.Width - b, s.X + s.Width];
        Span<float> sy = [s.Y, s.Y + b, s.Y + s.Height - b, s.Y + s.Height];
        Span<float> dx = [dest.X, dest.X + corner, dest.X + dest.Width - corner, dest.X + dest.Width];
        Span<float> dy = [dest.Y, dest.Y + corner, dest.Y + dest.Height - corner, dest.Y + dest.Height];
        // The part of an edge slice, from the outside in, that the outline's ring covers.
        float reach = MathF.Min(1f, SpriteArt.OutlineReach / b);
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                var source = new Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                var target = new Rectangle(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                if (target.Width <= 0 || target.Height <= 0)
                    continue;
                if (row == 1 && col == 1)
                {
                    if (solid)
                        Fill(target, tint);
                    if (solid || hollow)
                        continue;
                }
                else if (hollow && (row == 1 || col == 1))
                {
                    Trim(ref source, ref target, row, col, reach);
                }
                Raylib.DrawTexturePro(Texture, source, target, Vector2.Zero, 0, tint);
            }
        }
    }

    /// <summary>Keeps the outer <paramref name="reach"/> of an edge slice (row or column 1 of the nine).</summary>
    private static void Trim(ref Rectangle source, ref Rectangle target, int row, int col, float reach)
    {
        // The top and bottom edges keep rows, the sides keep columns; the bottom and right ones from their far end.
        if (col == 1)
        {
            KeepOuter(ref source.Y, ref source.Height, reach, row == 2);
            KeepOuter(ref target.Y, ref target.Height, reach, row == 2);
        }
        else
        {
            KeepOuter(ref source.X, ref source.Width, reach, col == 2);
            KeepOuter(ref target.X, ref target.Width, reach, col == 2);
        }
    }

    private static void KeepOuter(ref float start, ref float length, float reach, bool fromFarEnd)
    {
        float kept = length * reach;
        if (fromFarEnd)
            start += length - kept;
        length = kept;
    }

    public void Dispose()
    {
        if (flat.Id != 0)
            Raylib.UnloadShader(flat);
        Raylib.UnloadTexture(Texture);
    }
}
