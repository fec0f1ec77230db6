/*
 * Checks text layout by comparing the extents that DrawRuns returns with sums built from Measure,
 * so the expected widths follow the loaded fonts instead of fixed numbers. One window, one set of
 * fonts and sprites and one drawer serve five layouts, drawn inside a single frame. The assertions
 * come after that frame and look at the returned extents, not at pixels.
 */
using Raylib_cs;
using Velmora.Engine.UI;

namespace Velmora.Desktop.Tests;

/// <summary>How the text drawer lays out the engine's rich-text runs (it needs the fonts, so a window).</summary>
[Collection("App")]
public sealed class TextLayoutTests
{
    [WindowFact]
    public void Runs_wrap_at_spaces_size_by_their_tags_and_make_room_for_sprites()
    {
        TestWindow.Open(400, 300, "text test");
        try
        {
            // These using locals are disposed at the end of the try block, before the finally
            // closes the window, so fonts and sprites are released while the graphics context
            // still exists.
            using var fonts = GameFonts.Load();
            using var sprites = SpriteSheet.Create();
            var text = new TextDrawer(fonts, sprites);
            var style = new TextStyle(Bold: true);
            const float size = 40;
            float twoWords = text.Measure("alpha beta", size).X;

            Raylib.BeginDrawing();
            var wide = text.DrawRuns(RichText.Parse("alpha beta gamma"), new Rectangle(0, 0, 1000, 100), 1, size, Color.White, TextAnchor.UpperLeft, true, style);
            // Two spare pixels absorb rounding in the width of "alpha beta" but leave no room for
            // "gamma", so wrapping has to break at the second space.
            var narrow = text.DrawRuns(RichText.Parse("alpha beta gamma"), new Rectangle(0, 0, twoWords + 2, 100), 1, size, Color.White, TextAnchor.UpperLeft, true, style);
            var unwrapped = text.DrawRuns(RichText.Parse("alpha beta gamma"), new Rectangle(0, 0, twoWords + 2, 100), 1, size, Color.White, TextAnchor.UpperLeft, false, style);
            var sized = text.DrawRuns(RichText.Parse("a<size=80>b</size>"), new Rectangle(0, 0, 1000, 100), 0.5f, size, Color.White, TextAnchor.UpperLeft, true, style);
            var withSprite = text.DrawRuns(RichText.Parse("<sprite=1>12"), new Rectangle(0, 0, 1000, 100), 1, size, Color.White, TextAnchor.UpperLeft, true, style);
            Raylib.EndDrawing();

            Assert.Equal(text.Measure("alpha beta gamma", size).X, wide.X, 1);
            Assert.Equal(size, wide.Y, 1);
            // "gamma" goes to a second line; the first is exactly the two words.
            Assert.Equal(twoWords, narrow.X, 1);
            // The first line counts as the bare text size and the second adds size times
            // LineHeight.
            Assert.Equal(size * (1 + TextDrawer.LineHeight), narrow.Y, 1);
            Assert.Equal(size, unwrapped.Y, 1);
            // Tags are reference pixels: 80 at half scale is 40, the base 40 at half scale is 20.
            Assert.Equal(40, sized.Y, 1);
            Assert.Equal(text.Measure("a", 20).X + text.Measure("b", 40).X, sized.X, 1);
            Assert.Equal(size * TextDrawer.SpriteAdvance + text.Measure("12", size).X, withSprite.X, 1);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
