using System.Numerics;

namespace Velmora.Desktop;

/// <summary>A rectangle of whole pixels in the window, from its top-left corner.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;
}

/// <summary>
/// Where the game is drawn in the window. The game area is portrait: 9:16 when the window is
/// wider than that, centred with plain bars beside it; on a taller window it takes the whole
/// window (the game's camera fit handles the taller aspect).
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

    public bool HasBars => Area.Width != WindowWidth || Area.Height != WindowHeight;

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
