using System.Numerics;
using Raylib_cs;
using Velmora.Engine.UI;

namespace Velmora.Desktop.Tests;

/// <summary>
/// Texts kept in the text cache's atlas must draw as the glyphs themselves would, and a text whose
/// content, colour, size, finish or place changes must show the change at once, not the kept picture.
/// </summary>
[Collection("App")]
public sealed class TextCacheTests
{
    private const int Width = 400, Height = 240;
    private static readonly Color Outline = new(26, 26, 31, 255);
    private static readonly Color Backdrop = new(90, 140, 110, 255);

    /// <summary>One look of what a frame draws: labels as the world draws them (every outline, then every text),
    /// and a boxed text as the interface does.</summary>
    public sealed record Look(string Label, float Size, Color Color, float OutlineWidth, string Boxed, Rectangle Box, bool Wrap, float Gap = 60)
    {
        public void Draw(TextDrawer text)
        {
            var style = new TextStyle(Bold: true, Outline: Outline, OutlineWidth: OutlineWidth);
            // Whole-pixel corners, where a kept label lands exactly where its glyphs would.
            var extent = text.Measure(Label, Size);
            for (int pass = 0; pass < 2; pass++)
            {
                for (int i = 0; i < 2; i++)
                {
                    var centre = new Vector2(40 + (i * Gap) + (extent.X / 2), 30 + (Size / 2));
                    text.DrawCentred(Label, centre, Size, Color, style, outlineOnly: pass == 0, fillOnly: pass == 1);
                }
                text.EndOutlines();
            }
            text.DrawRuns(RichText.Parse(Boxed), Box, 0.5f, 44, Color, TextAnchor.MiddleCenter, Wrap, style with { OutlineWidth = OutlineWidth * 0.5f });
        }
    }

    private static readonly Look Start = new("428", 40, Color.White, 4, "Chain <color=#FFD23F>three</color> to fire", new Rectangle(20.25f, 120.5f, 360, 90), true);

    public static TheoryData<string, Look> Changes => new()
    {
        { "label text", Start with { Label = "429" } },
        { "label size", Start with { Size = 44 } },
        { "colour", Start with { Color = new Color(255, 210, 63, 255) } },
        { "faded", Start with { Color = new Color(255, 255, 255, 128) } },
        { "outline width", Start with { OutlineWidth = 6 } },
        { "boxed text", Start with { Boxed = "Chain <color=#FFD23F>four</color> to fire" } },
        { "box moved within its pixel", Start with { Box = Start.Box with { X = 20.75f } } },
        { "box narrowed", Start with { Box = Start.Box with { Width = 180 } } },
        { "wrap off in a narrow box", Start with { Box = Start.Box with { Width = 180 }, Wrap = false } },
        { "labels overlap", Start with { Gap = 30 } },
    };

    [WindowTheory]
    [MemberData(nameof(Changes))]
    public void A_kept_text_draws_as_its_glyphs_and_shows_a_change_at_once(string change, Look after) => WithDrawers((kept, plain) =>
    {
        var look = change == "labels overlap" ? after : Start;

        var direct = Frame(plain, look);
        for (int i = 0; i < 3; i++)
            Frame(kept, look);
        var fromCache = Frame(kept, look);
        Assert.True(kept.KeptTexts >= 2, $"{kept.KeptTexts} texts kept after four frames");
        AssertSame(direct, fromCache, "kept");
        if (look == after)
            return;

        var changed = Frame(plain, after);
        Assert.True(Differing(direct, changed) > 0, $"the change ({change}) shows nowhere");
        // The frame of the change, and frames after it once the new look is kept too.
        AssertSame(changed, Frame(kept, after), "first frame after the change");
        for (int i = 0; i < 3; i++)
            Frame(kept, after);
        AssertSame(changed, Frame(kept, after), "changed and kept");
    });

    [WindowFact]
    public void More_texts_than_the_atlas_holds_still_draw_as_their_glyphs() => WithDrawers((kept, plain) =>
    {
        var direct = Frame(plain, Crowd);
        // Through the atlas filling, starting again a second later and filling anew.
        for (int frame = 1; frame <= 140; frame++)
        {
            var drawn = Frame(kept, Crowd);
            if (frame is 4 or 66 or 70 or 140)
                AssertSame(direct, drawn, $"frame {frame}");
        }
        Assert.InRange(kept.KeptTexts, 1, 59);
    });

    /// <summary>Runs <paramref name="test"/> in a small window with a drawer that keeps texts and one that draws every glyph.</summary>
    private static void WithDrawers(Action<TextDrawer, TextDrawer> test)
    {
        TestWindow.Open(Width, Height, "text cache test");
        try
        {
            using var fonts = GameFonts.Load();
            using var sprites = SpriteSheet.Create();
            using var cache = new TextCache();
            test(new TextDrawer(fonts, sprites, cache), new TextDrawer(fonts, sprites));
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Sixty different labels, more than a small window's atlas holds.</summary>
    private static void Crowd(TextDrawer text)
    {
        var style = new TextStyle(Bold: true, Outline: Outline, OutlineWidth: 3);
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < 60; i++)
            {
                string label = (100 + i).ToString(System.Globalization.CultureInfo.InvariantCulture);
                var extent = text.Measure(label, 30);
                var centre = new Vector2(10 + (i % 10 * 38) + (extent.X / 2), 10 + (i / 10 * 36) + 15);
                text.DrawCentred(label, centre, 30, Color.White, style, outlineOnly: pass == 0, fillOnly: pass == 1);
            }
            text.EndOutlines();
        }
    }

    private static Color[] Frame(TextDrawer text, Look look) => Frame(text, look.Draw);

    private static Color[] Frame(TextDrawer text, Action<TextDrawer> draw)
    {
        Raylib.BeginDrawing();
        text.BeginFrame();
        Raylib.ClearBackground(Backdrop);
        draw(text);
        return FrameCapture.Read(out _);
    }

    /// <summary>Pixels whose channels differ by more than rounding (a few steps of 255).</summary>
    private static int Differing(Color[] a, Color[] b)
    {
        int count = 0;
        for (int i = 0; i < a.Length; i++)
        {
            if (Math.Abs(a[i].R - b[i].R) > 4 || Math.Abs(a[i].G - b[i].G) > 4 || Math.Abs(a[i].B - b[i].B) > 4)
                count++;
        }
        return count;
    }

    private static void AssertSame(Color[] expected, Color[] actual, string what)
    {
        Assert.Equal(expected.Length, actual.Length);
        int differing = Differing(expected, actual);
        Assert.True(differing == 0, $"{what}: {differing} pixels differ from the glyphs drawn one by one");
    }
}
