/*
 * Paints one animated frame in two steps: Update adds to a running clock and stores the pointer,
 * then Draw turns that clock into positions, sizes and angles, so the motion follows elapsed
 * seconds and not the number of frames. Draw works back to front: bars and sky, then the 3D world
 * through Shape, then the HUD over it. The world is laid out in scene units, while the HUD is laid
 * out in 1080 × 1920 units scaled to fit the game area. The easing functions at the end take a
 * progress from 0 to 1, which callers clamp or build to stay in that range.
 */
using System.Numerics;
using Raylib_cs;
using PrimitiveType = Velmora.Engine.Rendering.PrimitiveType;

namespace Velmora.Desktop;

/// <summary>
/// A small scene drawn straight with the backend's pieces until the game scene exists: a sky,
/// lit shapes on a plinth popping in with an overshoot and turning, a HUD with inline sprites,
/// and a pulsing play button with a pointing finger. Clicking plays sounds.
/// </summary>
public sealed class Showcase(GameFonts fonts, SpriteSheet sprites, LitShader lit, MeshLibrary meshes, DesktopAudio audio)
{
    private const float ReferenceWidth = 1080, ReferenceHeight = 1920;

    private static readonly Color BarColor = new(16, 20, 26, 255);
    private static readonly Color SkyTop = new(84, 170, 232, 255);
    private static readonly Color SkyBottom = new(206, 236, 250, 255);
    private static readonly Color Panel = new(20, 28, 44, 190);
    private static readonly Color PanelBorder = new(255, 255, 255, 70);
    private static readonly Color OutlineColor = new(20, 24, 36, 230);

    /// <summary>
    /// Indexed together with Spots, so both need the same length. Sides is 0 for shapes drawn
    /// without a side count, Tilt is in degrees and is added to the turning angle, and Scale.Y also
    /// decides how high the piece floats.
    /// </summary>
    private static readonly (PrimitiveType Kind, int Sides, Vector3 Scale, Vector3 Tilt, Color Color)[] Pieces =
    [
        (PrimitiveType.Box, 0, new(0.95f, 0.95f, 0.95f), Vector3.Zero, new Color(213, 94, 0, 255)),
        (PrimitiveType.Cylinder, 40, new(1.05f, 0.5f, 1.05f), Vector3.Zero, new Color(86, 180, 233, 255)),
        (PrimitiveType.TriangularPrism, 0, new(1.2f, 0.6f, 1.2f), Vector3.Zero, new Color(240, 228, 66, 255)),
        (PrimitiveType.Octahedron, 0, new(1.05f, 1.05f, 1.05f), Vector3.Zero, new Color(0, 158, 115, 255)),
        (PrimitiveType.HexagonalPrism, 0, new(1.1f, 0.55f, 1.1f), Vector3.Zero, new Color(204, 121, 167, 255)),
    ];

    /// <summary>
    /// Places on the plinth, one per entry of Pieces. The camera sits at positive z, so the three
    /// at z -1.2 form the back row and the two at 0.9 the front.
    /// </summary>
    private static readonly Vector3[] Spots = [new(-1.5f, 0, -1.2f), new(0, 0, -1.2f), new(1.5f, 0, -1.2f), new(-0.8f, 0, 0.9f), new(0.8f, 0, 0.9f)];
    private static readonly (float X, float Z)[] Walkers = [(-1.4f, -4.6f), (1.9f, -5.4f)];
    private static readonly (float X, float Z, float H)[] Trees = [(-3.9f, -3.4f, 1.1f), (3.8f, -2.6f, 0.9f), (-4.4f, 2.8f, 0.8f), (4.6f, -7.5f, 1.2f), (-3.0f, -8.0f, 1.0f)];
    private static readonly string[] Icons = ["gear", "check", "star", "padlock"];

    private readonly TextDrawer text = new(fonts, sprites);
    private float time;
    private PointerFrame pointer;
    private int presses;

    public static Color Bars => BarColor;

    /// <summary>Advances the scene by <paramref name="deltaTime"/> seconds with this frame's pointer.</summary>
    /// <summary>Set when the pointer comes from a script, so a replay shows where it presses.</summary>
    public bool ShowPointer { get; set; }

    /// <summary>
    /// Call before Draw in each frame, since Draw reads the time and pointer stored here.
    /// </summary>
    public void Update(float deltaTime, PointerFrame framePointer, GameViewport viewport)
    {
        time += deltaTime;
        pointer = framePointer;
        // A press on the bars beside the game area makes no sound.
        if (pointer.Pressed && viewport.Contains(pointer.Position))
        {
            // The count rises before it is used as an index, so with several names the first press
            // plays the one at index 1, and the one at index 0 comes after the last.
            presses++;
            audio.Play(SoundSynth.Names[presses % SoundSynth.Names.Length]);
        }
    }

    public void Draw(GameViewport viewport)
    {
        var area = viewport.Area;
        // Must come before the scissor is set: a clear obeys the scissor, and the bars outside the
        // game area would keep old pixels.
        Raylib.ClearBackground(BarColor);
        Raylib.BeginScissorMode(area.X, area.Y, area.Width, area.Height);
        Raylib.DrawRectangleGradientV(area.X, area.Y, area.Width, area.Height, SkyTop, SkyBottom);
        Raylib.EndScissorMode();

        DrawWorld(viewport);

        Raylib.BeginScissorMode(area.X, area.Y, area.Width, area.Height);
        DrawHud(viewport);
        Raylib.EndScissorMode();
    }

    private void DrawWorld(GameViewport viewport)
    {
        // The cast avoids whole-number division, which would turn 1080 / 1920 into 0 instead of
        // 0.5625.
        float aspect = (float)viewport.Width / viewport.Height;
        var view = Matrix4x4.CreateLookAt(new Vector3(0, 12.5f, 14.5f), new Vector3(0, -0.6f, -2.6f), Vector3.UnitY);
        var projection = GameArea3D.Perspective(36f, aspect, 0.5f, 100f);
        GameArea3D.Begin(viewport, view, projection);

        // Ground and plinth.
        Shape(PrimitiveType.Cylinder, 48, new Vector3(14, 0.4f, 14), Vector3.Zero, new Vector3(0, -0.2f, 0), new Color(124, 196, 86, 255));
        Shape(PrimitiveType.Box, 0, new Vector3(5.2f, 0.5f, 5.2f), Vector3.Zero, new Vector3(0, 0.25f, 0), new Color(140, 136, 130, 255));
        Shape(PrimitiveType.Box, 0, new Vector3(4.8f, 0.12f, 4.8f), Vector3.Zero, new Vector3(0, 0.56f, 0), new Color(176, 171, 162, 255));

        // The five pieces, each popping in after the last, then turning.
        var pieces = Pieces;
        var spots = Spots;
        for (int i = 0; i < pieces.Length; i++)
        {
            var p = pieces[i];
            // Piece i starts at 0.15 × i seconds and takes 0.6, so the fifth starts at 0.6 s and
            // settles at 1.2 s. Until its start the clamp holds progress at 0, where the curve
            // gives a size of about zero.
            float pop = Ease.OutBack(Math.Clamp((time - 0.15f * i) / 0.6f, 0, 1));
            float bob = 0.08f * MathF.Sin(time * 2.2f + i);
            // 0.62 is the plinth's top (0.56 plus half of 0.12). Half the full height and a gap of
            // 0.1 go on top, so with a bob of ±0.08 the underside stays 0.02 to 0.18 clear. The
            // unpopped height is used, so a piece grows around its final centre.
            var position = spots[i] + new Vector3(0, 0.62f + p.Scale.Y * 0.5f + 0.1f + bob, 0);
            // Degrees: 40 per second is a full turn in 9 seconds, and 25 per index keeps
            // neighbours from facing the same way.
            var spin = p.Tilt + new Vector3(0, time * 40 + i * 25, 0);
            Shape(p.Kind, p.Sides, p.Scale * pop, spin, position, p.Color);
        }

        // Two figures coming from the far side, trees and a rock around the island.
        foreach (var (x, z) in Walkers)
        {
            // The absolute value makes each step a hop up from the ground and not a dip below it.
            // Using x as the phase keeps the two figures out of step, and body, head and hat share
            // the value so they stay together.
            float step = 0.06f * MathF.Abs(MathF.Sin(time * 6 + x));
            Shape(PrimitiveType.Capsule, 0, new Vector3(0.75f, 0.75f, 0.75f), Vector3.Zero, new Vector3(x, 0.75f + step, z), new Color(245, 222, 150, 255));
            Shape(PrimitiveType.Sphere, 0, new Vector3(0.6f, 0.6f, 0.6f), Vector3.Zero, new Vector3(x, 1.78f + step, z), new Color(245, 222, 150, 255));
            Shape(PrimitiveType.Cone, 12, new Vector3(0.62f, 0.45f, 0.62f), Vector3.Zero, new Vector3(x, 2.2f + step, z), new Color(200, 60, 60, 255));
        }
        foreach (var (x, z, h) in Trees)
        {
            // The trunk reaches from 0 to 0.7 × h and the crown from 0.6 × h to 2.6 × h; the
            // overlap hides the joint at any h.
            Shape(PrimitiveType.Cylinder, 8, new Vector3(0.3f, 0.7f * h, 0.3f), Vector3.Zero, new Vector3(x, 0.35f * h, z), new Color(122, 84, 52, 255));
            Shape(PrimitiveType.Cone, 10, new Vector3(1.4f * h, 2f * h, 1.4f * h), Vector3.Zero, new Vector3(x, 1.6f * h, z), new Color(46, 140, 74, 255));
        }
        Shape(PrimitiveType.Sphere, 0, new Vector3(1.1f, 0.55f, 0.9f), Vector3.Zero, new Vector3(2.9f, 0.15f, 3.4f), new Color(140, 140, 150, 255));

        // Contact shadows: translucent discs that ground the pieces, drawn after everything solid.
        Rlgl.DisableDepthMask();
        // Repeats the pieces' pop formula so that each disc grows with its piece; change both
        // together. The disc ignores the bob and lies at 0.63, just above the plinth's top at
        // 0.62, so the two surfaces don't flicker through each other.
        for (int i = 0; i < spots.Length; i++)
        {
            float pop = Ease.OutBack(Math.Clamp((time - 0.15f * i) / 0.6f, 0, 1));
            Shape(PrimitiveType.Cylinder, 32, new Vector3(1.2f * pop, 0.01f, 1.2f * pop), Vector3.Zero, spots[i] + new Vector3(0, 0.63f, 0), new Color(0, 0, 0, 60));
        }
        foreach (var (x, z) in Walkers)
            Shape(PrimitiveType.Cylinder, 32, new Vector3(1.0f, 0.01f, 1.0f), Vector3.Zero, new Vector3(x, 0.01f, z), new Color(0, 0, 0, 60));
        // Draws whatever rlgl still has queued while depth writes are off. The mask must then come
        // back on, because later solid shapes and the next depth clear both depend on it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();

        GameArea3D.End();
    }

    private void Shape(PrimitiveType kind, int sides, Vector3 scale, Vector3 eulerDegrees, Vector3 position, Color color)
    {
        const float toRadians = MathF.PI / 180f;
        // System.Numerics multiplies row vectors, so this scales first, then turns, then moves.
        // Another order would skew a turned shape or swing it around the scene's origin.
        var model = Matrix4x4.CreateScale(scale)
            * Matrix4x4.CreateFromYawPitchRoll(eulerDegrees.Y * toRadians, eulerDegrees.X * toRadians, eulerDegrees.Z * toRadians)
            * Matrix4x4.CreateTranslation(position);
        lit.Draw(meshes.Get(kind, sides), model, color);
    }

    private void DrawHud(GameViewport viewport)
    {
        var area = viewport.Area;
        // The smaller ratio makes the layout fit both ways: an area of 540 × 1200 gives min(0.5,
        // 0.625) = 0.5.
        float s = MathF.Min(area.Width / ReferenceWidth, area.Height / ReferenceHeight);
        Vector2 Ui(float x, float y) => new(area.X + x * s, area.Y + y * s);
        Rectangle Rect(float x, float y, float w, float h) => new(area.X + x * s, area.Y + y * s, w * s, h * s);
        // Height of the area in layout units, from which the lower controls are measured. At 540 ×
        // 1200 it is 2400, not 1920, so they follow the real bottom edge.
        float bottom = area.Height / s;
        var heading = new TextStyle(Bold: true, Outline: OutlineColor, OutlineWidth: 4 * s);

        // Top bar: level, money, diamonds and the level progress.
        sprites.DrawPanel(Rect(40, 50, 1000, 230), 48 * s, Panel);
        sprites.DrawPanel(Rect(40, 50, 1000, 230), 48 * s, PanelBorder, "rounded_outline");
        text.Draw("LEVEL 3", Ui(90, 80), 64 * s, Color.White, heading);
        text.DrawRich("<sprite=1> 12.5K", Ui(520, 80), 64 * s, Color.White, heading);
        text.DrawRich("<sprite=0> 35", Ui(820, 80), 64 * s, Color.White, heading);
        sprites.DrawPanel(Rect(90, 190, 900, 44), 22 * s, new Color(0, 0, 0, 120));
        // Fills from 15% to 65% over two seconds, fast at first: after one second it stands at
        // 0.15 + 0.5 × 0.75 = 0.525.
        float progress = 0.15f + 0.5f * Ease.OutQuad(Math.Clamp(time / 2f, 0, 1));
        sprites.DrawPanel(Rect(94, 194, 892 * progress, 36), 18 * s, new Color(255, 200, 61, 255));

        // A callout with colour and an inline coin.
        string callout = "Chain <color=#FFC83D>3 shapes</color> for <sprite=1><size=62>300</size>";
        // Size and scale must match the DrawRich call below, or the line is off centre. The base
        // size already includes s, but the number in the size tag does not, so s is passed as
        // well.
        var size = text.MeasureRich(callout, 52 * s, scale: s);
        text.DrawRich(callout, new Vector2(area.X + (area.Width - size.X) / 2, area.Y + 420 * s), 52 * s, Color.White,
            new TextStyle(Bold: true, Outline: OutlineColor, OutlineWidth: 3.5f * s), s);
        string small = "Drag through neighbouring pieces of one shape.";
        var smallSize = text.Measure(small, 32 * s, bold: false);
        text.Draw(small, new Vector2(area.X + (area.Width - smallSize.X) / 2, area.Y + 500 * s), 32 * s, new Color(30, 50, 70, 255),
            new TextStyle(Bold: false));

        // Bottom, anchored to the bottom edge (in thumb reach on tall screens): the play button pulsing, with the finger pointing at it, and the round buttons.
        float pulse = 1 + 0.05f * Ease.InOutSine(0.5f + 0.5f * MathF.Sin(time * 4));
        float w = 520 * pulse, h = 170 * pulse;
        // Subtracting half of the pulsing height keeps the centre 360 units above the bottom edge
        // while the size changes.
        var play = new Rectangle(area.X + (area.Width - w * s) / 2, area.Y + (bottom - 360 - h / 2) * s, w * s, h * s);
        sprites.DrawPanel(new Rectangle(play.X, play.Y + 10 * s, play.Width, play.Height), 60 * s, new Color(0, 0, 0, 70));
        sprites.DrawPanel(play, 60 * s, new Color(60, 196, 106, 255));
        sprites.DrawPanel(play, 60 * s, new Color(255, 255, 255, 110), "rounded_outline");
        float icon = 90 * s * pulse;
        sprites.Draw("play", new Rectangle(play.X + 60 * s, play.Y + (play.Height - icon) / 2, icon, icon), Color.White);
        var label = text.Measure("PLAY", 96 * s * pulse);
        // Centres the word in what the icon leaves: 170 units are kept on the left and 30 on the
        // right.
        text.Draw("PLAY", new Vector2(play.X + 170 * s + (play.Width - 200 * s - label.X) / 2, play.Y + (play.Height - label.Y) / 2), 96 * s * pulse, Color.White,
            new TextStyle(Bold: true, Shadow: new Color(0, 0, 0, 90), ShadowOffset: new Vector2(0, 5 * s)));

        // Added to both x and y, so the finger slides 18 units either way along a diagonal.
        float point = 18 * MathF.Sin(time * 5);
        sprites.Draw("finger", Rect(700 + point, bottom - 310 + point, 170, 170), -25, Color.White);

        var icons = Icons;
        for (int i = 0; i < icons.Length; i++)
        {
            var button = Rect(150 + i * 215, bottom - 180, 150, 150);
            sprites.Draw("circle", new Rectangle(button.X, button.Y + 8 * s, button.Width, button.Height), new Color(0, 0, 0, 70));
            sprites.Draw("circle", button, new Color(30, 40, 62, 255));
            // An inset of 32 on both sides of 86 fills the 150-unit button. The green tint goes by
            // index 1, the check mark, so reordering Icons moves it.
            sprites.Draw(icons[i], new Rectangle(button.X + 32 * s, button.Y + 32 * s, 86 * s, 86 * s),
                i == 1 ? new Color(120, 230, 140, 255) : Color.White);
        }
        sprites.Draw("warning", Rect(900, 330, 110, 110), Color.White);
        sprites.Draw("heart", Rect(60, 330, 100, 100), Color.White);

        if (ShowPointer && viewport.Contains(pointer.Position))
        {
            float r = (pointer.Held ? 34 : 26) * s;
            // The pointer is already in window pixels like the area, so only the radius is scaled.
            Raylib.DrawCircleLinesV(pointer.Position, r, Color.White);
            Raylib.DrawCircleV(pointer.Position, 6 * s, pointer.Held ? new Color(255, 200, 61, 255) : Color.White);
        }
    }
}

/// <summary>The few easing curves the showcase uses (the engine has the full set).</summary>
internal static class Ease
{
    /// <summary>
    /// Runs past 1 and returns: it peaks near 1.10 at t ≈ 0.58 and ends at 1.
    /// </summary>
    public static float OutBack(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1;
        float u = t - 1;
        return 1 + c3 * u * u * u + c1 * u * u;
    }

    public static float OutQuad(float t) => 1 - (1 - t) * (1 - t);

    public static float InOutSine(float t) => -(MathF.Cos(MathF.PI * t) - 1) / 2;
}
