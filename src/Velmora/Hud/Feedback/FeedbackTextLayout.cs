using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Cameras;
using Velmora.Engine.Rendering;

namespace Velmora.Hud.Feedback;

/// <summary>
/// Keeps the floating world texts readable: each sits where its object is, but inside the
/// screen's side margins and below the HUD's top bar. The texts of one kill (shown together for
/// one object) stay stacked in the order they came, each later one above the one before, so the
/// cheer reads over its amount; a kill whose texts would cover an older kill's moves down under
/// them as a whole; and when more than <see cref="MaxShown"/> texts are up, the oldest fade out
/// at once, so a quick series of kills never builds a column. Only where a text is drawn changes:
/// its transform, and so the animations, are left alone. Runs once a frame for every shown text.
/// </summary>
public static class FeedbackTextLayout
{
    /// <summary>Screen edge margin, reference pixels.</summary>
    public const float SideMargin = 24f;

    /// <summary>Space kept between two stacked texts, reference pixels.</summary>
    public const float Gap = 6f;

    /// <summary>How fast a text glides up into a place freed above it (per second).</summary>
    public const float Glide = 16f;

    /// <summary>The most texts up at once (two kills' worth); older ones make way.</summary>
    public const int MaxShown = 4;

    /// <summary>Seconds a text takes to fade when it makes way for newer ones.</summary>
    public const float MakeWayFade = 0.2f;

    // Share of the type size a character takes across, for a bold face in capitals and digits.
    private const float CharWidth = 0.62f;

    // Share of the type size an inline sprite takes across.
    private const float SpriteWidth = 1.08f;

    /// <summary>Where one text goes this frame, in screen pixels.</summary>
    private struct Spot
    {
        public Vector3 at;
        public float size;
        public float textHalfW;
        public float coinBeside;
        public bool inlineCoin;
        public float halfW;
        public float halfH;
        public float x;
        public float y;
    }

    private sealed class State
    {
        public readonly List<FeedbackText> shown = [];
        public readonly List<Vector4> placed = [];
        public readonly List<Spot> group = [];
        public int laidOutFrame = -1;
        public int nextOrder;
    }

    private static readonly AppStatic<State> state = new(() => new State());

    internal static void Add(FeedbackText text)
    {
        var s = state.Value;
        text.shownOrder = s.nextOrder++;
        text.shownFrame = Time.frameCount;
        text.placed = false;
        if (!s.shown.Contains(text))
            s.shown.Add(text);

        // The oldest make way (they are first in the list while it is in showing order).
        s.shown.RemoveAll(static t => !t.IsAlive);
        s.shown.Sort(static (a, b) => a.shownOrder.CompareTo(b.shownOrder));
        while (s.shown.Count > MaxShown)
        {
            var oldest = s.shown[0];
            s.shown.RemoveAt(0);
            oldest.FadeOutEarly(MakeWayFade);
        }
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
        var frameOf = new Frame(camera, screen, px, SideMargin * px, screen.Y - (HudLayout.TopBarBottom * px), Gap * px, 1f - MathF.Exp(-Glide * Time.unscaledDeltaTime));

        // Older kills keep their place; newer ones move out of their way.
        s.shown.RemoveAll(static t => !t.IsAlive);
        s.shown.Sort(static (a, b) => a.shownOrder.CompareTo(b.shownOrder));
        s.placed.Clear();
        var first = 0;
        for (var i = 1; i <= s.shown.Count; i++)
        {
            if (i < s.shown.Count && SameKill(s.shown[i - 1], s.shown[i]))
                continue;
            PlaceKill(s, first, i, frameOf);
            first = i;
        }
    }

    private static bool SameKill(FeedbackText a, FeedbackText b) => a.target == b.target && a.shownFrame == b.shownFrame;

    private readonly record struct Frame(Camera Camera, Vector2 Screen, float Px, float Margin, float Top, float Gap, float Blend);

    /// <summary>Places the texts shown[first..end), one kill's, as a block.</summary>
    private static void PlaceKill(State s, int first, int end, Frame f)
    {
        var group = s.group;
        group.Clear();
        for (var i = first; i < end; i++)
        {
            if (Measure(s.shown[i], f) is { } spot)
            {
                // Each later text of the kill sits above the one before it.
                if (group.Count > 0)
                {
                    var below = group[^1];
                    spot.y = MathF.Max(spot.y, below.y + below.halfH + f.Gap + spot.halfH);
                }

                group.Add(spot);
            }
            else
            {
                group.Add(default);
            }
        }

        // The block stays under the top bar and above the bottom edge, the top bar winning.
        float blockTop = float.NegativeInfinity, blockBottom = float.PositiveInfinity;
        foreach (var spot in group)
        {
            if (spot.size <= 0f)
                continue;
            blockTop = MathF.Max(blockTop, spot.y + spot.halfH);
            blockBottom = MathF.Min(blockBottom, spot.y - spot.halfH);
        }

        if (float.IsInfinity(blockTop))
            return;
        var dy = 0f;
        if (blockBottom < f.Margin)
            dy = f.Margin - blockBottom;
        if (blockTop + dy > f.Top)
            dy = f.Top - blockTop;

        // Under any older kill it would cover: the whole block moves down below that one.
        for (var pass = 0; pass <= s.placed.Count; pass++)
        {
            var moved = false;
            foreach (var r in s.placed)
            {
                foreach (var spot in group)
                {
                    if (spot.size <= 0f || MathF.Abs(spot.x - r.X) >= spot.halfW + r.Z || MathF.Abs(spot.y + dy - r.Y) >= spot.halfH + r.W)
                        continue;
                    dy = r.Y - r.W - f.Gap - blockTop;
                    moved = true;
                    break;
                }
            }

            if (!moved)
                break;
        }

        for (var i = first; i < end; i++)
        {
            var spot = group[i - first];
            if (spot.size > 0f)
                Apply(s.shown[i], spot, spot.y + dy, f, s.placed);
        }
    }

    /// <summary>The text's natural screen place and size, clamped sideways; null behind the camera or without a label.</summary>
    private static Spot? Measure(FeedbackText feedback, Frame f)
    {
        var label = feedback.text;
        if (label == null)
            return null;
        var at = f.Camera.WorldToScreenPoint(feedback.transform.position + feedback.baseOffset);
        if (at.Z <= 0f)
            return null;

        var size = label.fontSize * f.Px;
        var textHalfW = Width(label.text) * size * 0.5f;

        // The coin is the size of the text's own inline coin: under that coin when the text starts
        // with one, else just left of the text, the pair centred where the text would be.
        var inlineCoin = label.text.StartsWith("<sprite", StringComparison.Ordinal);
        var coinBeside = feedback.coin != null && !inlineCoin ? size * 1.1f : 0f;
        var halfW = MathF.Min(textHalfW + (coinBeside * 0.5f), (f.Screen.X * 0.5f) - f.Margin);
        return new Spot
        {
            at = at,
            size = size,
            textHalfW = textHalfW,
            coinBeside = coinBeside,
            inlineCoin = inlineCoin,
            halfW = halfW,
            halfH = size * 0.6f,
            x = Math.Clamp(at.X, f.Margin + halfW, f.Screen.X - f.Margin - halfW),
            y = at.Y,
        };
    }

    private static void Apply(FeedbackText feedback, Spot spot, float y, Frame f, List<Vector4> placed)
    {
        var label = feedback.text!;
        var at = spot.at;
        var shift = new Vector2(spot.x - at.X, y - at.Y);
        // Pushed down at once, so texts never cover each other; back up (into a place an older text
        // left) with a glide, so nothing jumps.
        var shiftY = feedback.placed && shift.Y > feedback.shift.Y ? feedback.shift.Y + ((shift.Y - feedback.shift.Y) * f.Blend) : shift.Y;
        feedback.shift = new Vector2(shift.X, shiftY);
        feedback.placed = true;
        var final = new Vector2(at.X + feedback.shift.X, at.Y + feedback.shift.Y);
        placed.Add(new Vector4(final.X, final.Y, spot.halfW, spot.halfH));

        var textAt = new Vector2(final.X + (spot.coinBeside * 0.5f), final.Y);
        var world = f.Camera.ScreenToWorldPoint(new Vector3(textAt, at.Z));
        label.offset = world - feedback.transform.position;

        if (feedback.coin is { } coin)
        {
            var size = spot.size;
            var left = textAt.X - spot.textHalfW;
            var coinPx = spot.inlineCoin ? size * 0.6f : size;
            var coinX = spot.inlineCoin ? left + (size * 0.54f) : left - (spot.coinBeside * 0.5f);
            var coinAt = f.Camera.ScreenToWorldPoint(new Vector3(coinX, final.Y, at.Z + 0.05f));
            var side = f.Camera.ScreenToWorldPoint(new Vector3(coinX + coinPx, final.Y, at.Z + 0.05f));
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
