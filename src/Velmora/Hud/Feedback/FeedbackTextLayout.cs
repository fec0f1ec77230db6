using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Cameras;
using Velmora.Engine.Rendering;

namespace Velmora.Hud.Feedback;

/// <summary>
/// Keeps the floating world texts readable: each sits where its object is, but inside the
/// screen's side margins and below the HUD's top bar, and a text that would cover an older
/// one is pushed down under it. Only where a text is drawn changes: its transform, and so the
/// animations, are left alone. Runs once a frame for every shown text.
/// </summary>
public static class FeedbackTextLayout
{
    /// <summary>Screen edge margin, reference pixels.</summary>
    public const float SideMargin = 24f;

    /// <summary>Space kept between two stacked texts, reference pixels.</summary>
    public const float Gap = 6f;

    /// <summary>How fast a text glides up into a place freed above it (per second).</summary>
    public const float Glide = 16f;

    // Share of the type size a character takes across, for a bold face in capitals and digits.
    private const float CharWidth = 0.62f;

    // Share of the type size an inline sprite takes across.
    private const float SpriteWidth = 1.08f;

    private sealed class State
    {
        public readonly List<FeedbackText> shown = [];
        public readonly List<Vector4> placed = [];
        public int laidOutFrame = -1;
        public int nextOrder;
    }

    private static readonly AppStatic<State> state = new(() => new State());

    internal static void Add(FeedbackText text)
    {
        var s = state.Value;
        text.shownOrder = s.nextOrder++;
        text.placed = false;
        if (!s.shown.Contains(text))
            s.shown.Add(text);
    }

    internal static void Remove(FeedbackText text) => state.Value.shown.Remove(text);

    /// <summary>Lays out every shown text unless that was done this frame (or <paramref name="force"/>).</summary>
    internal static void LayOut(bool force = false)
    {
        var s = state.Value;
        var frame = Time.frameCount;
        if (!force && s.laidOutFrame == frame)
            return;
        s.laidOutFrame = frame;
        var camera = Camera.main;
        var screen = Application.RequireCurrent().ScreenSize;
        if (camera == null || screen.X <= 0f || screen.Y <= 0f)
            return;

        // Reference pixels are those of a 1080-wide screen.
        var px = screen.X / HudLayout.ReferenceWidth;
        var margin = SideMargin * px;
        var top = screen.Y - (HudLayout.TopBarBottom * px);
        var blend = 1f - MathF.Exp(-Glide * Time.unscaledDeltaTime);

        // Older texts keep their place; newer ones move out of their way.
        s.shown.RemoveAll(t => !t.IsAlive);
        s.shown.Sort(static (a, b) => a.shownOrder.CompareTo(b.shownOrder));
        s.placed.Clear();
        foreach (var text in s.shown)
            Place(text, camera, screen, px, margin, top, blend, s.placed);
    }

    private static void Place(FeedbackText feedback, Camera camera, Vector2 screen, float px, float margin, float top, float blend, List<Vector4> placed)
    {
        var label = feedback.text;
        if (label == null)
            return;
        var natural = feedback.transform.position + feedback.baseOffset;
        var at = camera.WorldToScreenPoint(natural);
        if (at.Z <= 0f)
            return;

        var size = label.fontSize * px;
        var textHalfW = Width(label.text) * size * 0.5f;

        // The coin is the size of the text's own inline coin: under that coin when the text starts
        // with one, else just left of the text, the pair centred where the text would be.
        var inlineCoin = label.text.StartsWith("<sprite", StringComparison.Ordinal);
        var coinBeside = feedback.coin != null && !inlineCoin ? size * 1.1f : 0f;
        var halfW = MathF.Min(textHalfW + (coinBeside * 0.5f), (screen.X * 0.5f) - margin);
        var halfH = size * 0.6f;

        var x = Math.Clamp(at.X, margin + halfW, screen.X - margin - halfW);
        var y = Math.Clamp(at.Y, halfH + margin, top - halfH);
        var gap = FeedbackTextLayout.Gap * px;
        for (var pass = 0; pass <= placed.Count; pass++)
        {
            var moved = false;
            foreach (var r in placed)
            {
                // r: centre x, centre y, half width, half height.
                if (MathF.Abs(x - r.X) < halfW + r.Z && MathF.Abs(y - r.Y) < halfH + r.W)
                {
                    y = r.Y - r.W - gap - halfH;
                    moved = true;
                }
            }

            if (!moved)
                break;
        }

        var shift = new Vector2(x - at.X, y - at.Y);
        // Pushed down at once, so texts never cover each other; back up (into a place an older text
        // left) with a glide, so nothing jumps.
        var shiftY = feedback.placed && shift.Y > feedback.shift.Y ? feedback.shift.Y + ((shift.Y - feedback.shift.Y) * blend) : shift.Y;
        feedback.shift = new Vector2(shift.X, shiftY);
        feedback.placed = true;
        var final = new Vector2(at.X + feedback.shift.X, at.Y + feedback.shift.Y);
        placed.Add(new Vector4(final.X, final.Y, halfW, halfH));

        var textAt = new Vector2(final.X + (coinBeside * 0.5f), final.Y);
        var world = camera.ScreenToWorldPoint(new Vector3(textAt, at.Z));
        label.offset = world - feedback.transform.position;

        if (feedback.coin is { } coin)
        {
            var left = textAt.X - textHalfW;
            var coinPx = inlineCoin ? size * 0.6f : size;
            var coinX = inlineCoin ? left + (size * 0.54f) : left - (coinBeside * 0.5f);
            var coinAt = camera.ScreenToWorldPoint(new Vector3(coinX, final.Y, at.Z + 0.05f));
            var side = camera.ScreenToWorldPoint(new Vector3(coinX + coinPx, final.Y, at.Z + 0.05f));
            var rootScale = feedback.transform.localScale.X;
            coin.transform.localScale = new Vector3(rootScale > 1e-4f ? 1f / rootScale : 1f);
            coin.transform.position = coinAt;
            coin.size = new Vector2(Vector3.Distance(coinAt, side));
        }
    }

    /// <summary>The text's width in type sizes, tags left out and inline sprites counted as one wide glyph.</summary>
    public static float Width(string text)
    {
        var width = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '<')
            {
                var end = text.IndexOf('>', i);
                if (end > i)
                {
                    if (string.CompareOrdinal(text, i + 1, "sprite", 0, 6) == 0)
                        width += SpriteWidth;
                    i = end;
                    continue;
                }
            }

            width += text[i] == ' ' ? CharWidth * 0.5f : CharWidth;
        }

        return width;
    }
}
