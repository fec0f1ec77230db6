using System.Numerics;

namespace Velmora.Desktop;

/// <summary>A rectangle of whole pixels in the window, from its top-left corner.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;
}

/// <summary>
/// Where the game is drawn in the window. The game area (the engine's screen, where the HUD and
/// the screens are laid out) is portrait: a centred 9:16 column as high as the window when the
/// window is wider than that; on a taller window the whole window (the game's camera fit
/// handles the taller aspect). The world is drawn over the whole window all the same: beside the
/// column the cameras see on to the sides with the column's own projection carried on
/// (<see cref="WindowClip"/>), so a window point beside the column is a game point left or right
/// of the screen, and a ray through it meets what is drawn there.
/// <para>
/// Two pixel spaces meet here. Window pixels have their origin at the top-left with y down, as
/// Raylib and people reading a screenshot use them. Game pixels are the engine's screen space:
/// origin at the bottom-left of the game area, y up. This is the only place that converts.
/// </para>
/// </summary>
public readonly record struct GameViewport(int WindowWidth, int WindowHeight, PixelRect Area)
{
    public const int AspectWidth = 9;
    public const int AspectHeight = 16;

    public static GameViewport Fit(int windowWidth, int windowHeight)
    {
        int w = Math.Max(1, windowWidth);
        int h = Math.Max(1, windowHeight);
        // Wider than 9:16 (compared in integers, so an exact 9:16 window is never barred).
        if ((long)w * AspectHeight > (long)h * AspectWidth)
        {
            int areaWidth = Math.Max(1, (int)Math.Round((double)h * AspectWidth / AspectHeight));
            return new GameViewport(w, h, new PixelRect((w - areaWidth) / 2, 0, areaWidth, h));
        }
        return new GameViewport(w, h, new PixelRect(0, 0, w, h));
    }

    public int Width => Area.Width;

    public int Height => Area.Height;

    /// <summary>True when the game area is narrower or lower than the window (the world goes on beside it).</summary>
    public bool IsColumn => Area.Width != WindowWidth || Area.Height != WindowHeight;

    /// <summary>
    /// Carries clip space from the game area to the whole window (row-vector convention:
    /// <c>clip × WindowClip</c>): a projection made for the area, times this, draws the same
    /// picture inside the area and carries it on to the window's edges.
    /// </summary>
    public Matrix4x4 WindowClip
    {
        get
        {
            float ww = Math.Max(1, WindowWidth), wh = Math.Max(1, WindowHeight);
            float ax = Area.Width / ww, bx = ((Area.Width + (2f * Area.X)) / ww) - 1f;
            float ay = Area.Height / wh, by = ((Area.Height + (2f * (WindowHeight - Area.Bottom))) / wh) - 1f;
            return new Matrix4x4(
                ax, 0, 0, 0,
                0, ay, 0, 0,
                0, 0, 1, 0,
                bx, by, 0, 1);
        }
    }

    /// <summary>The whole window in game pixels: x from <c>X</c> to <c>Z</c>, y from <c>Y</c> to <c>W</c> (origin bottom-left of the area, y up).</summary>
    public Vector4 WindowInGame => new(-Area.X, Area.Bottom - WindowHeight, WindowWidth - Area.X, Area.Bottom);

    /// <summary>Whether a window rectangle covers the whole game area (a full-screen dim or cover).</summary>
    public bool CoversArea(float x, float y, float width, float height) =>
        x <= Area.X + 0.5f && y <= Area.Y + 0.5f && x + width >= Area.Right - 0.5f && y + height >= Area.Bottom - 0.5f;

    /// <summary>Window pixels (top-left origin, y down) to game pixels (bottom-left of the area, y up).</summary>
    public Vector2 WindowToGame(Vector2 window) =>
        new(window.X - Area.X, Area.Y + Area.Height - window.Y);

    /// <summary>Game pixels (bottom-left of the area, y up) to window pixels (top-left origin, y down).</summary>
    public Vector2 GameToWindow(Vector2 game) =>
        new(game.X + Area.X, Area.Y + Area.Height - game.Y);

    /// <summary>Whether a window point falls on the game area rather than on a bar.</summary>
    public bool Contains(Vector2 window) =>
        window.X >= Area.X && window.X < Area.Right && window.Y >= Area.Y && window.Y < Area.Bottom;
}
