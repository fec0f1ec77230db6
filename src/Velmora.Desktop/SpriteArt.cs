using System.Numerics;
using Velmora.Core;

namespace Velmora.Desktop;

/// <summary>The sprite sheet as pixels: RGBA bytes (not premultiplied), row 0 at the top, followed by its
/// smaller mipmap levels (<see cref="Mipmaps"/>), and each sprite's cell.</summary>
public sealed class SpriteAtlasImage(int width, int height, byte[] levels, int levelCount, IReadOnlyDictionary<string, PixelRect> cells)
{
    public int Width => width;

    public int Height => height;

    /// <summary>The sheet itself: the first <c>Width × Height × 4</c> bytes of <see cref="Levels"/>.</summary>
    public ReadOnlySpan<byte> Rgba => levels.AsSpan(0, width * height * 4);

    public byte[] Levels => levels;

    public int LevelCount => levelCount;

    public IReadOnlyDictionary<string, PixelRect> Cells => cells;
}

/// <summary>
/// Paints the game's sprites in code: every sprite is a few shapes given by signed distance
/// functions, filled with analytic anti-aliasing, so the sheet needs no image files and its edges
/// stay smooth at any size once mipmapped.
/// <para>
/// Colour: things keep their own colours (coin, diamond, star, heart, warning); glyph-like icons
/// (arrows, check, cross, padlock, gear, play, circle, finger, panels) are white with a soft dark
/// outline so a tint recolours them.
/// </para>
/// </summary>
public static class SpriteArt
{
    public const int CellSize = 128;
    public const int Columns = 8;

    /// <summary>Every sprite in sheet order: the game's list, so a sheet cell's number is its <c>&lt;sprite=N&gt;</c> index.</summary>
    public static IReadOnlyList<string> Names => Sprites.Names;

    /// <summary>Corner radius of the panel sprites in sheet pixels; their 9-slice border is this wide.</summary>
    public const int PanelCorner = 40;

    /// <summary>How far the outline sprite's ring (and its soft edge) reaches in from the cell's edge, in cell
    /// pixels; inside it the sprite is clear.</summary>
    public const int OutlineReach = 12;

    private static readonly Vector4 Outline = Rgb(0x1E2433, 0.85f);
    private static readonly Vector4 White = Rgb(0xFFFFFF);

    /// <summary>Cell side of the sprites drawn large on screen (the guide's portraits, the hand), sheet pixels.</summary>
    public const int LargeCellSize = 256;

    /// <summary>The sprites that get a large cell: the icons stay at <see cref="CellSize"/>.</summary>
    public static bool IsLarge(string name) => name is Sprites.GuideWave or Sprites.GuidePresent or Sprites.GuidePoint or Sprites.HandPoint;

    public static SpriteAtlasImage Render()
    {
        // The icons fill rows of small cells in catalogue order; the large cells follow in rows of their own.
        var small = Names.Where(n => !IsLarge(n)).ToList();
        var large = Names.Where(IsLarge).ToList();
        int width = Columns * CellSize;
        int largeColumns = width / LargeCellSize;
        int smallRows = (small.Count + Columns - 1) / Columns;
        int largeRows = (large.Count + largeColumns - 1) / largeColumns;
        int height = smallRows * CellSize + largeRows * LargeCellSize;
        var rgba = new byte[Mipmaps.ChainLength(width, height, 4)];
        var cells = new Dictionary<string, PixelRect>();
        for (int i = 0; i < small.Count; i++)
            cells[small[i]] = new PixelRect(i % Columns * CellSize, i / Columns * CellSize, CellSize, CellSize);
        for (int i = 0; i < large.Count; i++)
            cells[large[i]] = new PixelRect(i % largeColumns * LargeCellSize, smallRows * CellSize + i / largeColumns * LargeCellSize, LargeCellSize, LargeCellSize);
        // Each cell is painted on a worker in buffers of its own and written once, so cells never share a pixel.
        Parallel.For(0, Names.Count, Mipmaps.Workers, () => new CellBuffers(), (i, _, buffers) =>
        {
            var cell = cells[Names[i]];
            Paint(Names[i], new Canvas(buffers.Reset(cell), buffers.Bleed, cell.Width, cell with { X = 0, Y = 0 }));
            buffers.WriteTo(rgba, width, cell);
            return buffers;
        }, _ => { });
        int levelCount = Mipmaps.FillLevels(rgba, width, height, 4);
        return new SpriteAtlasImage(width, height, rgba, levelCount, cells);
    }

    private static void Paint(string name, Canvas c)
    {
        switch (name)
        {
            case "coin":
                c.Fill(p => Circle(p, 0.9f), Rgb(0xB7780A));
                c.Fill(p => Circle(p, 0.8f), Rgb(0xFFC83D));
                c.Fill(p => Ring(p, 0.6f, 0.045f), Rgb(0xE0A21E));
                c.Fill(p => Box(p - new Vector2(0, 0.02f), new Vector2(0.11f, 0.36f), 0.1f), Rgb(0xE0A21E));
                c.Fill(p => Intersect(Ring(p, 0.69f, 0.05f), -(p.X + p.Y) - 0.4f), Rgb(0xFFF1B8, 0.9f));
                break;
            case "diamond":
                {
                    Vector2[] gem = [new(-0.86f, 0.28f), new(-0.48f, 0.72f), new(0.48f, 0.72f), new(0.86f, 0.28f), new(0, -0.86f)];
                    Vector2[] crown = [new(-0.86f, 0.28f), new(-0.48f, 0.72f), new(0.48f, 0.72f), new(0.86f, 0.28f)];
                    Vector2[] rightFacet = [new(0.86f, 0.28f), new(0, -0.86f), new(0.3f, 0.28f)];
                    Vector2[] table = [new(-0.3f, 0.28f), new(-0.2f, 0.72f), new(0.2f, 0.72f), new(0.3f, 0.28f)];
                    c.Fill(p => Polygon(p, gem) - 0.08f, Rgb(0x127E86));
                    c.Fill(p => Polygon(p, gem), Rgb(0x5CE1E6));
                    c.Fill(p => Polygon(p, rightFacet), Rgb(0x38B8C2));
                    c.Fill(p => Polygon(p, crown), Rgb(0x8BEEF1));
                    c.Fill(p => Polygon(p, table), Rgb(0xC9FAFB));
                    break;
                }
            case "star":
                {
                    var star = StarPoints(5, 0.92f, 0.42f);
                    c.Fill(p => Polygon(p - new Vector2(0, 0.05f), star) - 0.07f, Rgb(0xA8650A));
                    c.Fill(p => Polygon(p - new Vector2(0, 0.05f), star), Rgb(0xFFD23F));
                    c.Fill(p => Polygon((p - new Vector2(-0.1f, 0.13f)) / 0.45f, star) * 0.45f, Rgb(0xFFE68A));
                    break;
                }
            case "heart":
                c.Fill(p => Heart(p) - 0.07f, Rgb(0x7A1020));
                c.Fill(Heart, Rgb(0xFF4D5E));
                c.Fill(p => Circle(p - new Vector2(-0.36f, 0.32f), 0.13f), Rgb(0xFFB3BB, 0.9f));
                break;
            case "check":
                Glyph(c, p => Min(Segment(p, new(-0.62f, 0.02f), new(-0.2f, -0.46f)), Segment(p, new(-0.2f, -0.46f), new(0.66f, 0.58f))) - 0.15f);
                break;
            case "cross":
                Glyph(c, p => Min(Segment(p, new(-0.55f, -0.55f), new(0.55f, 0.55f)), Segment(p, new(-0.55f, 0.55f), new(0.55f, -0.55f))) - 0.15f);
                break;
            case "warning":
                {
                    Vector2[] tri = [new(0, 0.78f), new(-0.8f, -0.62f), new(0.8f, -0.62f)];
                    c.Fill(p => Polygon(p, tri) - 0.17f, Rgb(0x5A3A00));
                    c.Fill(p => Polygon(p, tri) - 0.1f, Rgb(0xFFC21A));
                    c.Fill(p => Segment(p, new(0, 0.36f), new(0, -0.12f)) - 0.085f, Rgb(0x2A1C00));
                    c.Fill(p => Circle(p - new Vector2(0, -0.4f), 0.1f), Rgb(0x2A1C00));
                    break;
                }
            case "padlock":
                {
                    static float Shackle(Vector2 p) => Min(
                        Intersect(Ring(p - new Vector2(0, 0.22f), 0.36f, 0.09f), -(p.Y - 0.22f)),
                        Min(Segment(p, new(-0.36f, 0.22f), new(-0.36f, -0.05f)), Segment(p, new(0.36f, 0.22f), new(0.36f, -0.05f))) - 0.09f);
                    static float Body(Vector2 p) => Box(p - new Vector2(0, -0.4f), new Vector2(0.6f, 0.44f), 0.14f);
                    static float Keyhole(Vector2 p) => Min(Circle(p - new Vector2(0, -0.32f), 0.11f), Segment(p, new(0, -0.32f), new(0, -0.56f)) - 0.05f);
                    Glyph(c, p => Min(Shackle(p), Body(p)));
                    c.Fill(Keyhole, Rgb(0x1E2433, 0.8f));
                    break;
                }
            case "arrow_up":
                Glyph(c, Arrow);
                break;
            case "arrow_down":
                Glyph(c, p => Arrow(new Vector2(p.X, -p.Y)));
                break;
            case "arrow_left":
                Glyph(c, p => Arrow(new Vector2(p.Y, -p.X)));
                break;
            case "arrow_right":
                Glyph(c, p => Arrow(new Vector2(p.Y, p.X)));
                break;
            case "finger":
                // Each part has its own outline, so the folded fingers and the thumb read as separate shapes.
                Glyph(c, p => Box(p - new Vector2(0.06f, -0.84f), new Vector2(0.36f, 0.12f), 0.05f));
                Glyph(c, p => Box(p - new Vector2(0.06f, -0.38f), new Vector2(0.4f, 0.38f), 0.2f));
                Glyph(c, p => Segment(p, new(0.0f, -0.5f), new(0.36f, -0.5f)) - 0.13f);
                Glyph(c, p => Segment(p, new(0.0f, -0.25f), new(0.4f, -0.25f)) - 0.13f);
                Glyph(c, p => Segment(p, new(0.0f, 0.0f), new(0.38f, 0.0f)) - 0.13f);
                Glyph(c, p => Segment(p, new(-0.58f, -0.08f), new(-0.3f, -0.44f)) - 0.13f);
                Glyph(c, p => Segment(p, new(-0.2f, 0.8f), new(-0.2f, -0.2f)) - 0.16f);
                break;
            case "gear":
                Glyph(c, p => Subtract(Gear(p), Circle(p, 0.24f)));
                break;
            case "play":
                {
                    Vector2[] tri = [new(-0.48f, 0.7f), new(-0.48f, -0.7f), new(0.72f, 0)];
                    Glyph(c, p => Polygon(p, tri) - 0.1f);
                    break;
                }
            case "circle":
                Glyph(c, p => Circle(p, 0.84f));
                break;
            case "rounded_panel":
                c.FillPixels(p => PanelShape(p), White);
                break;
            case "rounded_outline":
                // A ring 8 pixels wide inside the panel's edge: within OutlineReach of the cell's edge.
                c.FillPixels(p => MathF.Abs(PanelShape(p) + 4f) - 4f, White);
                break;
            case "sound_on":
                Glyph(c, p => Min(Speaker(p), SoundWaves(p)));
                break;
            case "sound_off":
                Glyph(c, p => Min(Speaker(p), Min(Segment(p, new(0.3f, 0.3f), new(0.8f, -0.3f)), Segment(p, new(0.3f, -0.3f), new(0.8f, 0.3f))) - 0.09f));
                break;
            case "vibration_on":
                Glyph(c, p => Min(Phone(p), Min(Waves(p), Waves(new Vector2(-p.X, p.Y)))));
                break;
            case "vibration_off":
                Glyph(c, p => Min(Phone(p), Segment(p, new(-0.72f, 0.72f), new(0.72f, -0.72f)) - 0.09f));
                break;
            case "dot":
                // Plain white, no outline: particles and shadows tint it.
                c.Fill(p => Circle(p, 0.9f), White);
                break;
            case "button_green":
                ButtonFace(c, Rgb(0x2FA95A), Rgb(0x46CF74));
                break;
            case "button_grey":
                ButtonFace(c, Rgb(0x7B818B), Rgb(0x959AA3));
                break;
            case "upgrades":
                Glyph(c, p => Min(Chevron(p - new Vector2(0, 0.3f)), Chevron(p - new Vector2(0, -0.22f))));
                break;
            case "fewer_shapes":
                {
                    Vector2[] tri = [new(0.02f, -0.2f), new(-0.36f, -0.78f), new(0.4f, -0.78f)];
                    c.Fill(p => Box(p - new Vector2(-0.42f, 0.2f), new Vector2(0.3f, 0.3f), 0.06f) - 0.06f, Outline);
                    c.Fill(p => Box(p - new Vector2(-0.42f, 0.2f), new Vector2(0.3f, 0.3f), 0.06f), Rgb(0xD55E00));
                    c.Fill(p => Circle(p - new Vector2(0.36f, 0.2f), 0.32f) - 0.06f, Outline);
                    c.Fill(p => Circle(p - new Vector2(0.36f, 0.2f), 0.32f), Rgb(0x56B4E9));
                    // The shape that goes: faded, and struck out.
                    c.Fill(p => Polygon(p, tri) - 0.02f, Rgb(0xF0E442, 0.45f));
                    c.Fill(p => Segment(p, new(-0.45f, -0.1f), new(0.5f, -0.86f)) - 0.1f, Outline);
                    c.Fill(p => Segment(p, new(-0.45f, -0.1f), new(0.5f, -0.86f)) - 0.065f, Rgb(0xF0444A));
                    break;
                }
            case "clock":
                Glyph(c, p => Min(Ring(p, 0.66f, 0.1f), Min(Segment(p, Vector2.Zero, new(0, 0.4f)), Segment(p, Vector2.Zero, new(0.3f, -0.12f))) - 0.085f));
                break;
            case "glow":
                // Rings of faint white, each inside the last: a light that fades to nothing at its edge. No outline, so a tint colours it.
                for (int i = 0; i < 16; i++)
                {
                    float r = 0.96f - i * 0.055f;
                    c.Fill(p => Circle(p, r), Rgb(0xFFFFFF, 0.075f));
                }
                break;
            case "sparkle":
                {
                    var twinkle = StarPoints(4, 0.92f, 0.2f);
                    c.Fill(p => Polygon(p, twinkle), White);
                    c.Fill(p => Circle(p, 0.16f), Rgb(0xFFFFFF));
                    break;
                }
            case var emblem when emblem.StartsWith("upgrade_", StringComparison.Ordinal) || emblem.StartsWith("perk_", StringComparison.Ordinal):
                Emblem(c, emblem);
                break;
            case "prestige_point":
                {
                    // A violet gem cut as a hexagon, a lighter facet at the top and a white glint.
                    var gem = RegularPolygon(6, 0.86f, MathF.PI / 6f);
                    c.Fill(p => Polygon(p, gem) - 0.07f, Outline);
                    c.Fill(p => Polygon(p, gem), Rgb(0x8E44AD));
                    var facet = RegularPolygon(6, 0.5f, MathF.PI / 6f);
                    c.Fill(p => Polygon(p - new Vector2(0f, 0.1f), facet), Rgb(0xC38BE6));
                    c.Fill(p => Intersect(Polygon(p, gem) + 0.12f, -p.Y - 0.25f), Rgb(0x6A2C8A));
                    var glint = StarPoints(4, 0.22f, 0.06f);
                    c.Fill(p => Polygon(Rotate(p - new Vector2(-0.25f, 0.35f), 0.4f), glint), White);
                    break;
                }
            case "guide_wave":
                Guide(c, GuidePose.Wave);
                break;
            case "guide_present":
                Guide(c, GuidePose.Present);
                break;
            case "guide_point":
                Guide(c, GuidePose.Point);
                break;
            case "hand_point":
                PointingHand(c);
                break;
            case "ring":
                // White with a dark edge on both sides, so it reads on sky, grass and panels alike.
                c.Fill(p => Ring(p, 0.8f, 0.16f), Outline);
                c.Fill(p => Ring(p, 0.8f, 0.1f), White);
                break;
            case "highlight_frame":
                // A thick rounded frame with dark edges, sliced like the panels so it fits any button.
                c.FillPixels(p => MathF.Abs(PanelShape(p) + 11f) - 10f, Outline);
                c.FillPixels(p => MathF.Abs(PanelShape(p) + 11f) - 6.5f, White);
                break;
            case "speech_tail":
                {
                    // The base runs past the cell, so only the two slanted edges carry the outline
                    // and the tail merges into the white box it is laid over.
                    Vector2[] tail = [new(-0.7f, -1.3f), new(0.7f, -1.3f), new(0f, 0.78f)];
                    c.Fill(p => Polygon(p, tail) - 0.09f, Outline);
                    c.Fill(p => Polygon(p, tail), White);
                    break;
                }
            case "missions":
                // A clipboard with two ticked lines.
                Glyph(c, p => Min(Subtract(Box(p - new Vector2(0, -0.1f), new Vector2(0.56f, 0.72f), 0.12f), Box(p - new Vector2(0, -0.16f), new Vector2(0.4f, 0.5f), 0.05f)),
                    Box(p - new Vector2(0, 0.62f), new Vector2(0.26f, 0.13f), 0.06f)));
                c.Fill(p => Tick(p - new Vector2(0, 0.1f)), Rgb(0x3DCB6C));
                c.Fill(p => Tick(p - new Vector2(0, -0.34f)), Rgb(0x3DCB6C));
                break;
            case "mission_hunter":
                MissionEmblem(c, Rgb(0xD9432F), p => Min(Ring(p, 0.36f, 0.07f), Min(Circle(p, 0.1f),
                    Min(Min(Segment(p, new(0, 0.18f), new(0, 0.56f)), Segment(p, new(0, -0.18f), new(0, -0.56f))),
                        Min(Segment(p, new(0.18f, 0), new(0.56f, 0)), Segment(p, new(-0.18f, 0), new(-0.56f, 0)))) - 0.06f)));
                break;
            case "mission_builder":
                MissionEmblem(c, Rgb(0xC27A2C), p => Min(Chevron((p - new Vector2(0, 0.18f)) / 0.8f), Chevron((p - new Vector2(0, -0.22f)) / 0.8f)) * 0.8f);
                break;
            case "mission_banker":
                MissionEmblem(c, Rgb(0x2E9E5B), p => Min(Circle(p - new Vector2(0, -0.14f), 0.4f),
                    Min(Box(p - new Vector2(0, 0.34f), new Vector2(0.14f, 0.1f), 0.04f), Box(p - new Vector2(0, 0.48f), new Vector2(0.26f, 0.06f), 0.04f))));
                break;
            default:
                throw new InvalidOperationException($"no painting for sprite '{name}'");
        }
    }

    /// <summary>A nine-sliced button face: the panel's rounded shape, lighter in its upper half.</summary>
    private static void ButtonFace(Canvas c, Vector4 body, Vector4 light)
    {
        c.FillPixels(PanelShape, body);
        c.FillPixels(p => Intersect(PanelShape(p) + 7f, p.Y - CellSize * 0.5f), light);
    }

    private static float Chevron(Vector2 p) =>
        Min(Segment(p, new(-0.58f, -0.26f), new(0, 0.3f)), Segment(p, new(0, 0.3f), new(0.58f, -0.26f))) - 0.13f;

    /// <summary>
    /// An upgrade's emblem, "upgrade_{what}_{frame}": its symbol on a disc of its colour inside a
    /// frame that grows richer by band of levels (bronze, silver with four studs, gold with eight).
    /// </summary>
    private static void Emblem(Canvas c, string name)
    {
        var parts = name.Split('_');
        var frame = int.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture);
        var (ring, shine) = frame switch
        {
            1 => (Rgb(0xB0703A), Rgb(0xE3A56B)),
            2 => (Rgb(0x9AA6B4), Rgb(0xEEF3F8)),
            _ => (Rgb(0xE0A21E), Rgb(0xFFE48A)),
        };
        var (disc, symbol) = parts[1] switch
        {
            "tapboost" => (Rgb(0xD9542F), (Func<Vector2, float>)TapBoostSymbol),
            "gains" => (Rgb(0x1F9C8A), GainsSymbol),
            "ascension" => (Rgb(0x8E44AD), AscensionSymbol),
            "volley" => (Rgb(0x2F6FDB), VolleySymbol),
            "power" => (Rgb(0xD9432F), PowerSymbol),
            "nerve" => (Rgb(0x7A4FD0), NerveSymbol),
            "bounty" => (Rgb(0x2E9E5B), BountySymbol),
            "builder" => (Rgb(0xC27A2C), BuilderSymbol),
            "vault" => (Rgb(0x3C7F8C), VaultSymbol),
            _ => throw new InvalidOperationException($"no emblem for '{name}'"),
        };

        c.Fill(p => Circle(p, 0.94f), Outline);
        c.Fill(p => Circle(p, 0.88f), ring);
        c.Fill(p => Intersect(Ring(p, 0.8f, 0.05f), -(p.X + p.Y) - 0.3f), shine);
        var studs = frame switch { 1 => 0, 2 => 4, _ => 8 };
        for (int i = 0; i < studs; i++)
        {
            float angle = MathF.PI / 4f + i * 2f * MathF.PI / studs;
            var at = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 0.8f;
            c.Fill(p => Circle(p - at, 0.075f), shine);
        }
        c.Fill(p => Circle(p, 0.7f), Outline);
        c.Fill(p => Circle(p, 0.66f), disc);
        Glyph(c, symbol);
    }

    /// <summary>A small tick and the line of text beside it, on a clipboard.</summary>
    private static float Tick(Vector2 p) => Min(
        Min(Segment(p, new(-0.34f, 0.02f), new(-0.24f, -0.08f)), Segment(p, new(-0.24f, -0.08f), new(-0.06f, 0.14f))) - 0.055f,
        Segment(p, new(0.06f, 0.02f), new(0.26f, 0.02f)) - 0.05f);

    /// <summary>A mission's icon: its symbol on a disc of its colour in a gold ring.</summary>
    private static void MissionEmblem(Canvas c, Vector4 disc, Func<Vector2, float> symbol)
    {
        c.Fill(p => Circle(p, 0.94f), Outline);
        c.Fill(p => Circle(p, 0.88f), Rgb(0xE0A21E));
        c.Fill(p => Intersect(Ring(p, 0.8f, 0.05f), -(p.X + p.Y) - 0.3f), Rgb(0xFFE48A));
        c.Fill(p => Circle(p, 0.7f), Outline);
        c.Fill(p => Circle(p, 0.66f), disc);
        Glyph(c, symbol);
    }

    /// <summary>A projectile bursting on its mark: a dot in a ring, four sparks round it.</summary>
    private static float TapBoostSymbol(Vector2 p)
    {
        var sparks = float.PositiveInfinity;
        for (int i = 0; i < 4; i++)
        {
            float angle = MathF.PI / 4f + i * MathF.PI / 2f;
            var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            sparks = Min(sparks, Segment(p, d * 0.36f, d * 0.52f) - 0.06f);
        }

        return Min(Min(Circle(p, 0.12f), Ring(p, 0.26f, 0.05f)), sparks);
    }

    /// <summary>A coin with a plus at its upper right: more from every gain.</summary>
    private static float GainsSymbol(Vector2 p)
    {
        var coin = p - new Vector2(-0.12f, -0.12f);
        var plus = p - new Vector2(0.3f, 0.3f);
        return Min(Subtract(Circle(coin, 0.36f), Circle(coin, 0.22f)), Min(Circle(coin, 0.12f),
            Min(Box(plus, new Vector2(0.2f, 0.065f), 0.03f), Box(plus, new Vector2(0.065f, 0.2f), 0.03f))));
    }

    /// <summary>A stepped pyramid with a star over its top: rising above the runs.</summary>
    private static float AscensionSymbol(Vector2 p) => Min(
        Min(Box(p - new Vector2(0, -0.4f), new Vector2(0.42f, 0.08f), 0.02f), Box(p - new Vector2(0, -0.2f), new Vector2(0.29f, 0.08f), 0.02f)),
        Min(Box(p - new Vector2(0, 0f), new Vector2(0.16f, 0.08f), 0.02f), Polygon(p - new Vector2(0, 0.32f), AscensionStar)));

    private static readonly Vector2[] AscensionStar = StarPoints(5, 0.2f, 0.09f);

    /// <summary>Three projectiles side by side, the middle one ahead.</summary>
    private static float VolleySymbol(Vector2 p) => Min(
        Segment(p, new(-0.26f, -0.34f), new(-0.26f, 0.12f)) - 0.11f,
        Min(Segment(p, new(0, -0.24f), new(0, 0.26f)) - 0.11f, Segment(p, new(0.26f, -0.34f), new(0.26f, 0.12f)) - 0.11f));

    private static float PowerSymbol(Vector2 p) => Polygon(p, Bolt) - 0.02f;

    private static readonly Vector2[] Bolt = [new(0.12f, 0.52f), new(-0.3f, -0.02f), new(-0.03f, -0.02f), new(-0.14f, -0.52f), new(0.3f, 0.06f), new(0.03f, 0.06f)];

    /// <summary>An hourglass: time to hold on.</summary>
    private static float NerveSymbol(Vector2 p) =>
        Min(Polygon(p, Hourglass), Min(Box(p - new Vector2(0, 0.48f), new Vector2(0.38f, 0.06f), 0.03f), Box(p - new Vector2(0, -0.48f), new Vector2(0.38f, 0.06f), 0.03f)));

    private static readonly Vector2[] Hourglass = [new(-0.3f, 0.42f), new(0.3f, 0.42f), new(0.05f, 0), new(0.3f, -0.42f), new(-0.3f, -0.42f), new(-0.05f, 0)];

    /// <summary>A stack of coins.</summary>
    private static float BountySymbol(Vector2 p) => Min(
        Min(Box(p - new Vector2(-0.06f, -0.38f), new Vector2(0.34f, 0.09f), 0.08f), Box(p - new Vector2(0.04f, -0.15f), new Vector2(0.34f, 0.09f), 0.08f)),
        Min(Box(p - new Vector2(-0.04f, 0.08f), new Vector2(0.34f, 0.09f), 0.08f), Circle(p - new Vector2(0.1f, 0.4f), 0.16f)));

    /// <summary>A hammer, tilted as it swings.</summary>
    private static float BuilderSymbol(Vector2 p)
    {
        var q = Rotate(p, 0.6f);
        return Min(Box(q - new Vector2(0, 0.3f), new Vector2(0.34f, 0.12f), 0.04f), Segment(q, new(0, 0.2f), new(0, -0.52f)) - 0.085f);
    }

    /// <summary>A vault's door: a thick square frame around its round dial.</summary>
    private static float VaultSymbol(Vector2 p) => Min(
        Subtract(Box(p, new Vector2(0.44f, 0.42f), 0.1f), Box(p, new Vector2(0.3f, 0.28f), 0.05f)),
        Min(Ring(p, 0.13f, 0.05f), Segment(p, new(0.13f, 0), new(0.22f, 0)) - 0.04f));

    private enum GuidePose
    {
        Wave,
        Present,
        Point,
    }

    /// <summary>
    /// The tutorial's guide: a round-headed figure in the enemies' low-poly style (a faceted
    /// head, a flat-shaded body lit from the upper left) but friendly, with a smile, rosy cheeks
    /// and a sprout on its head; it faces the viewer's right, where the game is. Each pose is
    /// one emphasis of the tutorial: waving hello, presenting with open arms, pointing.
    /// </summary>
    private static void Guide(Canvas c, GuidePose pose)
    {
        var head = new Vector2(0f, 0.3f);
        var headShape = RegularPolygon(10, 0.44f, MathF.PI / 10f);
        Vector2 shoulderL = new(-0.27f, -0.22f), shoulderR = new(0.27f, -0.22f);
        (Vector2 Elbow, Vector2 Hand) left, right;
        switch (pose)
        {
            case GuidePose.Wave:
                left = (new(-0.4f, -0.5f), new(-0.44f, -0.78f));
                right = (new(0.6f, -0.12f), new(0.7f, 0.26f));
                break;
            case GuidePose.Present:
                left = (new(-0.58f, -0.36f), new(-0.8f, -0.12f));
                right = (new(0.58f, -0.36f), new(0.8f, -0.12f));
                break;
            default:
                left = (new(-0.4f, -0.5f), new(-0.44f, -0.78f));
                right = (new(0.56f, -0.2f), new(0.8f, -0.16f));
                break;
        }

        Vector2[] trunk = [new(-0.3f, -0.12f), new(0.3f, -0.12f), new(0.5f, -1.2f), new(-0.5f, -1.2f)];
        float Body(Vector2 p) => Polygon(p, trunk) - 0.1f;

        float Arm((Vector2 Elbow, Vector2 Hand) arm, Vector2 shoulder, Vector2 p) =>
            Min(Segment(p, shoulder, arm.Elbow), Segment(p, arm.Elbow, arm.Hand)) - 0.085f;

        float Hand((Vector2 Elbow, Vector2 Hand) arm, Vector2 p) => Circle(p - arm.Hand, 0.11f);

        float Index(Vector2 p) => pose == GuidePose.Point ? Segment(p, right.Hand, right.Hand + new Vector2(0.17f, 0.02f)) - 0.045f : 1f;

        float Sprout(Vector2 p)
        {
            var stem = Segment(p, head + new Vector2(0f, 0.4f), head + new Vector2(0.03f, 0.56f)) - 0.03f;
            var leaf = Intersect(Circle(p - (head + new Vector2(0.18f, 0.5f)), 0.16f), Circle(p - (head + new Vector2(0.05f, 0.68f)), 0.16f));
            var leaf2 = Intersect(Circle(p - (head + new Vector2(-0.13f, 0.5f)), 0.12f), Circle(p - (head + new Vector2(-0.02f, 0.64f)), 0.12f));
            return Min(stem, Min(leaf, leaf2));
        }

        float Arms(Vector2 p) => Min(Min(Arm(left, shoulderL, p), Arm(right, shoulderR, p)), Min(Min(Hand(left, p), Hand(right, p)), Index(p)));

        float Silhouette(Vector2 p) => Min(Min(Body(p), Polygon(p - head, headShape) - 0.03f), Min(Arms(p), Sprout(p)));

        var skin = Rgb(0xF7E2C2);
        var body = Rgb(0x33B58C);
        c.Fill(p => Silhouette(p) - 0.05f, Outline);

        // Body: flat facets, the left one lit, the right one shaded, a darker hem.
        c.Fill(Body, body);
        c.Fill(p => Intersect(Body(p), -p.X - 0.16f), Rgb(0x4CCB9F));
        c.Fill(p => Intersect(Body(p), p.X - 0.16f), Rgb(0x27997A));
        c.Fill(p => Intersect(Body(p), p.Y + 0.9f), Rgb(0x1F7E5E));
        // A gold scarf at the neck.
        c.Fill(p => Box(p - new Vector2(0f, -0.13f), new Vector2(0.34f, 0.06f), 0.06f), Rgb(0xFFC83D));
        c.Fill(p => Intersect(Box(p - new Vector2(0f, -0.13f), new Vector2(0.34f, 0.06f), 0.06f), p.X - 0.1f), Rgb(0xE0A21E));

        // Arms in the body's colour, hands in the skin's.
        foreach (var (arm, shoulder) in new[] { (left, shoulderL), (right, shoulderR) })
        {
            c.Fill(p => Arm(arm, shoulder, p), Outline);
            c.Fill(p => Arm(arm, shoulder, p) + 0.035f, Rgb(0x3ABF94));
            c.Fill(p => Hand(arm, p), skin);
        }

        if (pose == GuidePose.Point)
            c.Fill(Index, skin);
        if (pose == GuidePose.Wave)
        {
            // Two strokes of motion beside the waving hand.
            c.Fill(p => Intersect(Ring(p - right.Hand, 0.24f, 0.022f), Max(p.X - right.Hand.X - 0.05f, -(p.Y - right.Hand.Y))), Outline);
            c.Fill(p => Intersect(Ring(p - right.Hand, 0.33f, 0.022f), Max(p.X - right.Hand.X - 0.09f, -(p.Y - right.Hand.Y - 0.04f))), Outline);
        }

        // The faceted head: flat facets around the centre, each lit by how much it faces the upper left.
        var light = Vector2.Normalize(new Vector2(-0.6f, 0.8f));
        c.Fill(p => Polygon(p - head, headShape), Rgb(0xF4D9B4));
        for (int i = 0; i < headShape.Length; i++)
        {
            var a = headShape[i];
            var b = headShape[(i + 1) % headShape.Length];
            Vector2[] facet = [Vector2.Zero, a * 1.02f, b * 1.02f];
            float facing = Vector2.Dot(Vector2.Normalize(a + b), light);
            var tint = Vector4.Lerp(Rgb(0xE8C39A), Rgb(0xFFF1DC), 0.5f + 0.5f * facing);
            c.Fill(p => Intersect(Polygon(p - head, facet), Polygon(p - head, headShape)), tint);
        }

        // The face, turned a little toward the viewer's right.
        var face = head + new Vector2(0.06f, -0.04f);
        c.Fill(p => Circle(p - (face + new Vector2(-0.25f, -0.06f)), 0.075f), Rgb(0xFF8E8E, 0.75f));
        c.Fill(p => Circle(p - (face + new Vector2(0.25f, -0.06f)), 0.075f), Rgb(0xFF8E8E, 0.75f));
        if (pose == GuidePose.Present)
        {
            // Happy, closed eyes: two small arcs.
            foreach (var x in new[] { -0.14f, 0.14f })
                c.Fill(p => Intersect(Ring(p - (face + new Vector2(x, 0.04f)), 0.07f, 0.022f), -(p.Y - face.Y - 0.04f)), Outline with { W = 1f });
        }
        else
        {
            foreach (var x in new[] { -0.14f, 0.14f })
            {
                c.Fill(p => Box(p - (face + new Vector2(x, 0.07f)), new Vector2(0.045f, 0.065f), 0.045f), Rgb(0x1E2433));
                c.Fill(p => Circle(p - (face + new Vector2(x + 0.015f, 0.1f)), 0.018f), White);
            }
        }

        if (pose == GuidePose.Point)
        {
            // A closed smile.
            c.Fill(p => Intersect(Ring(p - (face + new Vector2(0f, -0.02f)), 0.12f, 0.024f), p.Y - face.Y + 0.06f), Rgb(0x6B2430));
        }
        else
        {
            // An open smile with a tongue.
            float Mouth(Vector2 p) => Intersect(Circle(p - (face + new Vector2(0f, -0.05f)), 0.13f), p.Y - face.Y + 0.05f);
            c.Fill(Mouth, Rgb(0x6B2430));
            c.Fill(p => Intersect(Mouth(p), Circle(p - (face + new Vector2(0f, -0.2f)), 0.08f)), Rgb(0xF07080));
        }

        // The sprout.
        c.Fill(Sprout, Rgb(0x6CCB4F));
        c.Fill(p => Intersect(Sprout(p), p.X - head.X - 0.1f), Rgb(0x4FA53A));
    }

    /// <summary>A white hand pointing up with its index finger, a dark outline around it and between the folded fingers.</summary>
    private static void PointingHand(Canvas c)
    {
        static float Index(Vector2 p) => Segment(p, new(-0.08f, 0.78f), new(-0.08f, -0.1f)) - 0.14f;
        static float Palm(Vector2 p) => Box(p - new Vector2(0.06f, -0.36f), new Vector2(0.36f, 0.36f), 0.2f);
        static float Thumb(Vector2 p) => Segment(p, new(-0.46f, -0.02f), new(-0.24f, -0.36f)) - 0.12f;
        static float Cuff(Vector2 p) => Box(p - new Vector2(0.06f, -0.86f), new Vector2(0.34f, 0.1f), 0.05f);
        static float Hand(Vector2 p) => Min(Min(Index(p), Palm(p)), Min(Thumb(p), Cuff(p)));
        c.Fill(p => Hand(p) - 0.08f, Outline);
        c.Fill(Hand, White);
        // The three folded fingers, each outlined so they read as fingers.
        foreach (var y in new[] { -0.08f, -0.32f, -0.56f })
        {
            c.Fill(p => Segment(p, new(0.1f, y), new(0.34f, y)) - 0.13f, Outline);
            c.Fill(p => Segment(p, new(0.1f, y), new(0.34f, y)) - 0.09f, White);
        }

        c.Fill(p => Intersect(Index(p), Box(p - new Vector2(-0.08f, 0.7f), new Vector2(0.08f, 0.06f), 0.05f)), Rgb(0xE4E8F0));
        c.Fill(p => Subtract(Cuff(p) + 0.02f, Cuff(p) + 0.06f), Rgb(0xC9D0DC));
    }

    /// <summary>The corners of a regular polygon about the origin, the first at <paramref name="turn"/> radians.</summary>
    private static Vector2[] RegularPolygon(int sides, float radius, float turn)
    {
        var result = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float angle = turn + i * 2f * MathF.PI / sides;
            result[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }
        return result;
    }

    /// <summary>A white icon with a soft dark outline.</summary>
    private static void Glyph(Canvas c, Func<Vector2, float> shape)
    {
        c.Fill(p => shape(p) - 0.07f, Outline);
        c.Fill(shape, White);
    }

    /// <summary>The panel's rounded rectangle in cell pixels, inset so its edge is anti-aliased inside the cell.</summary>
    private static float PanelShape(Vector2 pixel)
    {
        const float half = CellSize / 2f;
        return Box(pixel - new Vector2(half, half), new Vector2(half - 1.5f, half - 1.5f), PanelCorner);
    }

    /// <summary>A loudspeaker facing right: a small box and its cone.</summary>
    private static float Speaker(Vector2 p) => Polygon(p, SpeakerShape) - 0.04f;

    private static readonly Vector2[] SpeakerShape = [new(-0.78f, -0.24f), new(-0.78f, 0.24f), new(-0.45f, 0.24f), new(-0.05f, 0.6f), new(-0.05f, -0.6f), new(-0.45f, -0.24f)];

    /// <summary>Two arcs of sound in front of the speaker, within a cone of about 40 degrees either side.</summary>
    private static float SoundWaves(Vector2 p)
    {
        var centre = p - new Vector2(-0.1f, 0);
        float arcs = Min(Ring(centre, 0.42f, 0.07f), Ring(centre, 0.74f, 0.07f));
        return Intersect(arcs, MathF.Abs(centre.Y) - 0.85f * centre.X);
    }

    /// <summary>A phone standing upright with a dark screen.</summary>
    private static float Phone(Vector2 p) =>
        Subtract(Box(p, new Vector2(0.32f, 0.58f), 0.12f), Box(p - new Vector2(0, 0.04f), new Vector2(0.2f, 0.4f), 0.04f));

    /// <summary>Two short zigzags at the phone's right side.</summary>
    private static float Waves(Vector2 p) => Min(
        Min(Segment(p, new(0.48f, 0.3f), new(0.58f, 0.12f)), Segment(p, new(0.58f, 0.12f), new(0.48f, -0.06f))),
        Min(Segment(p, new(0.48f, -0.06f), new(0.58f, -0.24f)), Segment(p, new(0.68f, 0.36f), new(0.82f, 0.02f)))) - 0.055f;

    private static float Arrow(Vector2 p) => Min(Polygon(p, ArrowHead) - 0.06f, Box(p - new Vector2(0, -0.32f), new Vector2(0.2f, 0.5f), 0.08f));

    private static readonly Vector2[] ArrowHead = [new(0, 0.86f), new(-0.66f, 0.12f), new(0.66f, 0.12f)];

    private static float Gear(Vector2 p)
    {
        float d = Circle(p, 0.6f);
        for (int i = 0; i < 8; i++)
        {
            float angle = i * MathF.PI / 4f;
            var q = Rotate(p, -angle);
            d = Min(d, Box(q - new Vector2(0, 0.66f), new Vector2(0.13f, 0.2f), 0.05f));
        }
        return d;
    }

    private static float Heart(Vector2 p)
    {
        // A square on its corner with a circle on each upper edge.
        var q = Rotate(p - new Vector2(0, -0.2f), MathF.PI / 4f);
        float square = Box(q, new Vector2(0.5f, 0.5f), 0.04f);
        float left = Circle(p - new Vector2(-0.354f, 0.154f), 0.5f);
        float right = Circle(p - new Vector2(0.354f, 0.154f), 0.5f);
        return Min(square, Min(left, right)) * 1.02f;
    }

    private static Vector2[] StarPoints(int points, float outer, float inner)
    {
        var result = new Vector2[points * 2];
        for (int i = 0; i < result.Length; i++)
        {
            float angle = MathF.PI / 2f + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            result[i] = new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
        }
        return result;
    }

    private static float Min(float a, float b) => MathF.Min(a, b);

    private static float Intersect(float a, float b) => MathF.Max(a, b);

    private static float Max(float a, float b) => MathF.Max(a, b);

    private static float Subtract(float a, float b) => MathF.Max(a, -b);

    private static float Circle(Vector2 p, float r) => p.Length() - r;

    private static float Ring(Vector2 p, float r, float halfWidth) => MathF.Abs(p.Length() - r) - halfWidth;

    private static float Box(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0, 1);
        return (pa - ba * h).Length();
    }

    /// <summary>Signed distance to a simple polygon (convex or not), negative inside.</summary>
    private static float Polygon(Vector2 p, Vector2[] v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float sign = 1;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
                sign = -sign;
        }
        return sign * MathF.Sqrt(d);
    }

    private static Vector2 Rotate(Vector2 p, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new Vector2(c * p.X - s * p.Y, s * p.X + c * p.Y);
    }

    private static Vector4 Rgb(int rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    /// <summary>One worker's scratch for a cell of any size: premultiplied colour and the bleed colour of clear pixels.</summary>
    private sealed class CellBuffers
    {
        public readonly Vector4[] Pixels = new Vector4[LargeCellSize * LargeCellSize];
        public readonly Vector3[] Bleed = new Vector3[LargeCellSize * LargeCellSize];

        public Vector4[] Reset(PixelRect cell)
        {
            Array.Clear(Pixels, 0, cell.Width * cell.Height);
            Array.Clear(Bleed, 0, cell.Width * cell.Height);
            return Pixels;
        }

        /// <summary>The cell as straight RGBA bytes at its place in the sheet.</summary>
        public void WriteTo(byte[] rgba, int stride, PixelRect cell)
        {
            for (int y = 0; y < cell.Height; y++)
            {
                for (int x = 0; x < cell.Width; x++)
                {
                    int i = (y * cell.Width) + x;
                    var c = Pixels[i];
                    // Fully clear pixels carry the colour of the shape's edge, so filtering never pulls in black fringes.
                    var rgb = c.W > 1e-4f ? new Vector3(c.X, c.Y, c.Z) / c.W : Bleed[i];
                    int o = (((cell.Y + y) * stride) + cell.X + x) * 4;
                    rgba[o] = ToByte(rgb.X);
                    rgba[o + 1] = ToByte(rgb.Y);
                    rgba[o + 2] = ToByte(rgb.Z);
                    rgba[o + 3] = ToByte(c.W);
                }
            }
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>One cell of the sheet being painted: shapes are layered over what is there.</summary>
    private sealed class Canvas(Vector4[] pixels, Vector3[] bleed, int stride, PixelRect cell)
    {
        private const float Margin = 4f;
        private bool painted;

        /// <summary>Fills a shape given in cell units (-1..1, y up, with a small margin) over the cell.</summary>
        public void Fill(Func<Vector2, float> shape, Vector4 colour)
        {
            float half = cell.Width / 2f;
            float scale = (cell.Width - 2 * Margin) / 2f;
            FillPixels(pixel =>
            {
                var p = new Vector2((pixel.X - half) / scale, (half - pixel.Y) / scale);
                return shape(p) * scale;
            }, colour);
        }

        /// <summary>Fills a shape given in cell pixels (distance in pixels, y down).</summary>
        public void FillPixels(Func<Vector2, float> shape, Vector4 colour)
        {
            // The shapes are distances that grow no faster than the distance itself, so one look at a
            // block's middle tells when the whole block lies outside (nothing to paint) or inside (no
            // edge to anti-alias): a portrait of many layers is painted in a fraction of the looks.
            const int block = 8;
            const float reach = (block * 0.7072f + 0.5f) * 1.05f;
            for (int by = 0; by < cell.Height; by += block)
            {
                for (int bx = 0; bx < cell.Width; bx += block)
                {
                    float middle = shape(new Vector2(bx + block / 2f, by + block / 2f));
                    if (middle >= reach)
                    {
                        if (!painted)
                            Bleed(bx, by, block, colour);
                        continue;
                    }

                    bool inside = middle <= -reach;
                    for (int y = by; y < by + block && y < cell.Height; y++)
                    {
                        for (int x = bx; x < bx + block && x < cell.Width; x++)
                        {
                            int index = (cell.Y + y) * stride + cell.X + x;
                            float coverage = inside ? 1f : Math.Clamp(0.5f - shape(new Vector2(x + 0.5f, y + 0.5f)), 0, 1);
                            float a = coverage * colour.W;
                            if (!painted)
                                bleed[index] = new Vector3(colour.X, colour.Y, colour.Z);
                            if (a <= 0)
                                continue;
                            var source = new Vector4(colour.X * a, colour.Y * a, colour.Z * a, a);
                            pixels[index] = source + pixels[index] * (1 - a);
                        }
                    }
                }
            }
            painted = true;
        }

        private void Bleed(int bx, int by, int block, Vector4 colour)
        {
            for (int y = by; y < by + block && y < cell.Height; y++)
            {
                for (int x = bx; x < bx + block && x < cell.Width; x++)
                    bleed[(cell.Y + y) * stride + cell.X + x] = new Vector3(colour.X, colour.Y, colour.Z);
            }
        }
    }
}
