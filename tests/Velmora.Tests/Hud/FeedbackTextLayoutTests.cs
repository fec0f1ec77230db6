using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Cameras;
using Velmora.Engine.Hosting;
using Velmora.Hud;
using Velmora.Hud.Feedback;
using Velmora.Tests.Core;

namespace Velmora.Tests.Hud;

/// <summary>Kill texts in the real scene on a 540 × 960 screen: where they are drawn, not how they animate.</summary>
[Collection("App")]
public sealed class FeedbackTextLayoutTests
{
    private const int Width = 540;
    private const int Height = 960;
    private const float Px = Width / HudLayout.ReferenceWidth;

    private static HeadlessHost StartScene()
    {
        var host = GameScene.Start(width: Width, height: Height);
        host.Step(2);
        return host;
    }

    private static Camera MainCamera => Camera.main ?? throw new InvalidOperationException("The scene has no main camera.");

    /// <summary>An object on the field floor that projects to the given screen point (origin bottom-left).</summary>
    private static Transform TargetAt(float x, float y)
    {
        var ray = MainCamera.ScreenPointToRay(new Vector2(x, y));
        var t = -ray.origin.Y / ray.direction.Y;
        var go = new GameObject("KillTarget");
        go.transform.position = ray.origin + (ray.direction * t);
        return go.transform;
    }

    /// <summary>What the spawner shows for one kill.</summary>
    private static (FeedbackText Amount, FeedbackText Cheer) ShowKill(Transform target)
    {
        var texts = FeedbackTextManager.Instance!;
        texts.ShowFeedbackText(target, Vector3.Zero, "<sprite=1>400", Color.white, 5f, 2f);
        var amount = Shown(target, "<sprite=1>400");
        texts.ShowFeedbackText(target, new Vector3(0f, 0f, 2f), "BRILLIANT!", Color.yellow, 4f, 1f);
        return (amount, Shown(target, "BRILLIANT!"));
    }

    private static FeedbackText Shown(Transform target, string text) =>
        GameObject.FindObjectsOfType<FeedbackText>().Single(t => t.target == target && t.text!.text == text && t.text.color.a > 0f);

    private static Vector3 OnScreen(FeedbackText text) => MainCamera.WorldToScreenPoint(text.text!.worldPosition);

    // Screen points (origin bottom-left) where enemies die: under the top bar, at the side edges, in the open.
    [Theory]
    [InlineData(270f, 955f)]
    [InlineData(5f, 940f)]
    [InlineData(535f, 900f)]
    [InlineData(3f, 500f)]
    [InlineData(537f, 420f)]
    public void AKillTextIsDrawnOnScreenBelowTheTopBarAndClearOfTheSides(float x, float y)
    {
        using var host = StartScene();
        var (amount, cheer) = ShowKill(TargetAt(x, y));

        var topBar = Height - (HudLayout.TopBarBottom * Px);
        for (var frame = 0; frame < 50; frame++)
        {
            host.Step();
            foreach (var text in new[] { amount, cheer })
            {
                var at = OnScreen(text);
                var size = text.text!.fontSize * Px;
                var halfWidth = FeedbackTextLayout.Width(text.text.text) * size * 0.5f;
                // Two pixels of slack: the layout runs a frame's motion behind the animation.
                Assert.InRange(at.Y + (size * 0.5f), 0f, topBar + 2f);
                Assert.InRange(at.X - halfWidth, 0f, Width);
                Assert.InRange(at.X + halfWidth, 0f, Width);
            }
        }
    }

    [Fact]
    public void ATextInTheOpenIsDrawnWhereItsObjectIs()
    {
        using var host = StartScene();
        var target = TargetAt(270f, 560f);
        FeedbackTextManager.Instance!.ShowFeedbackText(target, Vector3.Zero, "<sprite=1>400", Color.white, 5f, 2f);
        var amount = Shown(target, "<sprite=1>400");
        host.Step(10);

        var natural = MainCamera.WorldToScreenPoint(amount.transform.position + amount.baseOffset);
        var drawn = OnScreen(amount);
        Assert.Equal(natural.X, drawn.X, 0.5f);
        Assert.Equal(natural.Y, drawn.Y, 0.5f);
    }

    [Fact]
    public void TwoKillsAtOnePlaceStackTheirFourTextsInsteadOfCoveringEachOther()
    {
        using var host = StartScene();
        var first = ShowKill(TargetAt(270f, 950f));
        var second = ShowKill(TargetAt(280f, 950f));
        var all = new[] { first.Amount, first.Cheer, second.Amount, second.Cheer };

        for (var frame = 0; frame < 40; frame++)
        {
            host.Step();
            for (var i = 0; i < all.Length; i++)
            {
                for (var j = i + 1; j < all.Length; j++)
                {
                    var a = OnScreen(all[i]);
                    var b = OnScreen(all[j]);
                    // Each text takes a line of its type size; a pixel of slack for the frame the layout trails its motion.
                    var tall = ((all[i].text!.fontSize + all[j].text!.fontSize) * Px * 0.5f) - 1f;
                    Assert.True(MathF.Abs(a.Y - b.Y) >= tall, $"texts {i} and {j} overlap at frame {frame}: {a.Y} vs {b.Y}");
                }
            }
        }
    }

    // In the open, under the top bar (the pair is held down below it), and at both side edges.
    [Theory]
    [InlineData(270f, 560f)]
    [InlineData(270f, 955f)]
    [InlineData(5f, 700f)]
    [InlineData(535f, 300f)]
    public void TheCheerReadsAboveItsAmount(float x, float y)
    {
        using var host = StartScene();
        var (amount, cheer) = ShowKill(TargetAt(x, y));

        for (var frame = 0; frame < 50; frame++)
        {
            host.Step();
            var below = OnScreen(amount);
            var above = OnScreen(cheer);
            // The cheer's lower edge clears the amount's upper edge (a pixel of slack for the frame the layout trails).
            var clear = (above.Y - (cheer.text!.fontSize * Px * 0.5f)) - (below.Y + (amount.text!.fontSize * Px * 0.5f));
            Assert.True(clear >= -1f, $"the cheer overlaps or sits under its amount by {-clear} px at frame {frame}");
        }
    }

    [Fact]
    public void AQuickSeriesOfKillsFadesTheOldestInsteadOfBuildingAColumn()
    {
        using var host = StartScene();
        var kills = new List<(FeedbackText Amount, FeedbackText Cheer)>();
        for (var kill = 0; kill < 8; kill++)
        {
            kills.Add(ShowKill(TargetAt(270f + (kill * 3f), 600f)));
            for (var frame = 0; frame < 3; frame++)
            {
                host.Step();
                // Pooled texts come back for later kills: each counts once.
                var up = kills.SelectMany(k => new[] { k.Amount, k.Cheer }).Distinct().Where(t => t.text!.color.a > 0f && !t.fadingEarly).ToList();
                Assert.InRange(up.Count, 1, FeedbackTextLayout.MaxShown);
                // Two kills' texts take a quarter of the screen at most; a column of eight kills' would take most of it.
                var ys = up.Select(t => OnScreen(t).Y).ToList();
                Assert.True(ys.Max() - ys.Min() <= Height / 4f, $"{up.Count} texts span {ys.Max() - ys.Min()} px");
            }
        }

        // The ones that made way are gone a moment later; the last two kills' texts remain.
        host.RunSeconds(FeedbackTextLayout.MakeWayFade + 0.05);
        var visible = kills.SelectMany(k => new[] { k.Amount, k.Cheer }).Distinct().Where(t => t.text!.color.a > 0f).ToHashSet();
        Assert.True(visible.SetEquals(kills.TakeLast(2).SelectMany(k => new[] { k.Amount, k.Cheer })), $"{visible.Count} texts still show");
    }

    [Fact]
    public void TheTextGrowsWithItsPopInWhileItsCoinKeepsItsSize()
    {
        using var host = StartScene();
        var target = TargetAt(270f, 560f);
        FeedbackTextManager.Instance!.ShowFeedbackText(target, Vector3.Zero, "BRILLIANT!", Color.yellow, 4f, 1f);
        var cheer = Shown(target, "BRILLIANT!");

        host.Step();
        var small = cheer.text!.fontSize;
        host.Step(30);

        Assert.True(cheer.transform.localScale.X > 2f);
        Assert.True(cheer.text.fontSize > small * 2f, $"{small} -> {cheer.text.fontSize}");
        Assert.True(cheer.coin!.enabled);
        Assert.InRange(cheer.coin.transform.lossyScale.X, 0.95f, 1.05f);
    }

    [Theory]
    [InlineData("400", 3f)]
    [InlineData("<sprite=1>400", 4.7f)]
    [InlineData("<color=#FFFFFF>GO</color>", 2f)]
    public void AWidthCountsGlyphsAndInlineSpritesButNotTags(string text, float glyphs)
    {
        var one = FeedbackTextLayout.Width("0");
        Assert.InRange(FeedbackTextLayout.Width(text), (glyphs - 0.6f) * one, (glyphs + 0.6f) * one);
    }
}
