using System.Numerics;

namespace Velmora.Desktop.Tests;

public sealed class GameViewportTests
{
    // Window size, and the game area it should get (x, y, width, height in window pixels).
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)] // exactly 9:16: no bars
    [InlineData(1200, 700, 403, 0, 394, 700)] // landscape: a centred portrait area
    [InlineData(961, 540, 328, 0, 304, 540)] // 16:9 monitor shape
    [InlineData(500, 1200, 0, 0, 500, 1200)] // taller than 9:16: the whole window
    [InlineData(541, 960, 0, 0, 540, 960)] // one pixel too wide still gets a bar of 0 and 1
    public void Fit_keeps_a_portrait_area_centred(int width, int height, int x, int y, int areaWidth, int areaHeight)
    {
        var viewport = GameViewport.Fit(width, height);
        Assert.Equal(new PixelRect(x, y, areaWidth, areaHeight), viewport.Area);
        Assert.True(viewport.Area.X >= 0 && viewport.Area.Right <= width);
        Assert.InRange(viewport.Area.X - (width - viewport.Area.Right), -1, 1);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1200, 700)]
    [InlineData(500, 1200)]
    public void Corners_of_the_area_map_to_the_corners_of_the_game_screen(int width, int height)
    {
        var v = GameViewport.Fit(width, height);
        var a = v.Area;
        // Window top-left of the area is the game's top-left: x 0, y = height (origin bottom-left, y up).
        Assert.Equal(new Vector2(0, a.Height), v.WindowToGame(new Vector2(a.X, a.Y)));
        Assert.Equal(new Vector2(0, 0), v.WindowToGame(new Vector2(a.X, a.Bottom)));
        Assert.Equal(new Vector2(a.Width, 0), v.WindowToGame(new Vector2(a.Right, a.Bottom)));
        Assert.Equal(new Vector2(a.Width, a.Height), v.WindowToGame(new Vector2(a.Right, a.Y)));
    }

    [Theory]
    [InlineData(540, 960, 10.5f, 20.25f)]
    [InlineData(1200, 700, 0f, 0f)]
    [InlineData(1200, 700, 1199.5f, 699f)]
    [InlineData(500, 1200, 250f, 1000f)]
    public void Window_and_game_pixels_convert_both_ways(int width, int height, float x, float y)
    {
        var v = GameViewport.Fit(width, height);
        var window = new Vector2(x, y);
        Assert.Equal(window, v.GameToWindow(v.WindowToGame(window)));
        Assert.Equal(window, v.WindowToGame(v.GameToWindow(window)));
    }

    [Fact]
    public void A_point_on_a_bar_is_outside_the_area_and_left_of_the_game_screen()
    {
        var v = GameViewport.Fit(1200, 700);
        Assert.False(v.Contains(new Vector2(10, 300)));
        Assert.True(v.Contains(new Vector2(600, 300)));
        Assert.True(v.WindowToGame(new Vector2(10, 300)).X < 0);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1201, 700)]
    [InlineData(540, 960)]
    [InlineData(500, 1200)]
    public void The_window_clip_carries_the_area_on_to_the_window_edges(int width, int height)
    {
        var v = GameViewport.Fit(width, height);
        var a = v.Area;
        // Window pixels from the top-left, of a point given in the area's clip space.
        Vector2 Window(float ndcX, float ndcY)
        {
            var clip = Vector4.Transform(new Vector4(ndcX * 2f, ndcY * 2f, 0.5f, 2f), v.WindowClip);
            return new Vector2(((clip.X / clip.W) + 1f) * 0.5f * width, (1f - (((clip.Y / clip.W) + 1f) * 0.5f)) * height);
        }

        Assert.True(Vector2.Distance(new Vector2(a.X, a.Bottom), Window(-1f, -1f)) < 1e-3f);
        Assert.True(Vector2.Distance(new Vector2(a.Right, a.Y), Window(1f, 1f)) < 1e-3f);
        // The window's own edges are game points off the screen's sides, as WindowInGame says.
        var edges = v.WindowInGame;
        Assert.Equal(v.WindowToGame(new Vector2(0f, height)), new Vector2(edges.X, edges.Y));
        Assert.Equal(v.WindowToGame(new Vector2(width, 0f)), new Vector2(edges.Z, edges.W));
        Assert.Equal(v.IsColumn, a.Width != width);
    }
}
