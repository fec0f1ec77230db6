/*
 * Checks how anchors, pivots, offsets, canvas scale and transforms combine into screen rectangles,
 * and how a screen position is turned back into an anchored position. Each test opens a host of a
 * chosen window size, builds a canvas with one or two elements, and compares computed corners with
 * figures worked out by hand. The canvas is laid out for 1080 × 1920 reference pixels and scaled
 * to fit the window, so expected values are reference pixels times the scale. The tests step no
 * frames, so layout has to be current as soon as a property is set.
 */
using System.Numerics;
using Velmora.Engine.Hosting;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.UI;

[Collection("App")]
public class LayoutTests
{
    public enum Layout
    {
        // Top-right corner, pivot top-right, 20 in and 30 down, 200 × 100.
        TopRightCorner,
        // Bottom bar: stretched across the bottom edge, 20 inset each side, 200 high, 50 up.
        BottomBar,
        // A 50 × 50 square 10, 10 in from the bottom-left of a 400 × 400 panel that sits 100 right of centre.
        ChildOfPanel,
    }

    /// <summary>
    /// Columns are the layout, window width and height, the expected canvas scale, and the expected
    /// bottom-left and top-right corners in screen pixels. The scale is the smaller of width / 1080
    /// and height / 1920: a 1080 × 1080 window gives min(1, 0.5625) = 0.5625. There the corner
    /// element's right edge is 1080 − 20 × 0.5625 = 1068.75.
    /// </summary>
    public static TheoryData<Layout, int, int, float, Vector2, Vector2> Cases => new()
    {
        { Layout.TopRightCorner, 1080, 1920, 1f, new(860, 1790), new(1060, 1890) },
        { Layout.TopRightCorner, 540, 960, 0.5f, new(430, 895), new(530, 945) },
        // Square window: the scale fits the height, the canvas widens to 1920 reference pixels
        // and the corner element stays in the corner.
        { Layout.TopRightCorner, 1080, 1080, 0.5625f, new(956.25f, 1006.875f), new(1068.75f, 1063.125f) },
        { Layout.BottomBar, 1080, 1920, 1f, new(20, 50), new(1060, 250) },
        { Layout.BottomBar, 1080, 1080, 0.5625f, new(11.25f, 28.125f), new(1068.75f, 140.625f) },
        { Layout.ChildOfPanel, 1080, 1920, 1f, new(450, 770), new(500, 820) },
        { Layout.ChildOfPanel, 540, 960, 0.5f, new(225, 385), new(250, 410) },
        // Tall window: the scale fits the width and the canvas grows taller than 1920.
        { Layout.ChildOfPanel, 1080, 2400, 1f, new(450, 1010), new(500, 1060) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void WorldCornersAreScreenPixelsForAnchorsAndPivots(Layout layout, int width, int height, float scale, Vector2 bottomLeft, Vector2 topRight)
    {
        using var host = new HeadlessHost(width, height);
        var canvas = UiFixture.AddCanvas("canvas");
        var go = new GameObject("element", canvas.transform);
        var rt = go.AddComponent<RectTransform>();
        switch (layout)
        {
            case Layout.TopRightCorner:
                // With anchors and pivot all at the top-right corner, the offset is the gap from
                // that corner and must be negative to point inwards.
                rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.One;
                rt.anchoredPosition = new(-20, -30);
                rt.sizeDelta = new(200, 100);
                break;
            case Layout.BottomBar:
                rt.anchorMin = Vector2.Zero;
                rt.anchorMax = new(1, 0);
                rt.pivot = new(0.5f, 0);
                rt.anchoredPosition = new(0, 50);
                // On a stretched axis sizeDelta is added to the anchored span, so −40 leaves 1080
                // − 40 = 1040 wide; on Y, where the anchors meet, 200 is the height itself.
                rt.sizeDelta = new(-40, 200);
                break;
            case Layout.ChildOfPanel:
                // Anchors and pivot keep their centre defaults here, so at 1080 × 1920 the panel's
                // centre is (640, 960) and its bottom-left corner (440, 760).
                rt.anchoredPosition = new(100, 0);
                rt.sizeDelta = new(400, 400);
                // rt is pointed at the child, so the corners checked below belong to it and not to
                // the panel.
                rt = new GameObject("child", go.transform).AddComponent<RectTransform>();
                rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
                rt.anchoredPosition = new(10, 10);
                rt.sizeDelta = new(50, 50);
                break;
        }

        Assert.Equal(scale, canvas.scaleFactor, 5);
        // The caller supplies the array, which is filled clockwise from the bottom-left:
        // bottom-left, top-left, top-right, bottom-right.
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        AssertNear(bottomLeft, corners[0]);
        AssertNear(new Vector2(bottomLeft.X, topRight.Y), corners[1]);
        AssertNear(topRight, corners[2]);
        AssertNear(new Vector2(topRight.X, bottomLeft.Y), corners[3]);
    }

    [Fact]
    public void RectIsTheElementsOwnSpaceAboutItsPivot()
    {
        // The window is half the reference size, so a rectangle wrongly given in screen pixels
        // would come out 490 wide instead of 980. The left edge is −0.25 × 980 = −245.
        using var host = new HeadlessHost(540, 960);
        var canvas = UiFixture.AddCanvas("canvas");
        var rt = new GameObject("bar", canvas.transform).AddComponent<RectTransform>(r =>
        {
            r.anchorMin = new(0, 1);
            r.anchorMax = Vector2.One;
            r.pivot = new(0.25f, 1);
            r.sizeDelta = new(-100, 80);
        });

        // Reference pixels, whatever the screen: 1080 − 100 wide, pivot a quarter in from the left.
        Assert.Equal(new Rect(-245, -80, 980, 80), rt.rect);
    }

    [Fact]
    public void TransformScaleAndRotationTurnTheRectangleAboutItsPivot()
    {
        using var fx = new UiFixture();
        var canvas = UiFixture.AddCanvas("canvas");
        var image = UiFixture.AddImage(canvas.transform, "callout", new(540, 960), new(200, 100));
        var corners = new Vector3[4];

        // Doubling about the centred pivot gives half extents of 200 and 100, so the corners are
        // 540 ± 200 and 960 ± 100.
        image.transform.localScale = new Vector3(2, 2, 1);
        image.GetScreenCorners(corners);
        AssertNear(new(340, 860), corners[0]);
        AssertNear(new(740, 1060), corners[2]);

        image.transform.localScale = Vector3.One;
        image.transform.localEulerAngles = new Vector3(0, 0, 90);
        image.GetScreenCorners(corners);
        // The bottom-left corner (−100, −50) turns a quarter counter-clockwise to (50, −100).
        AssertNear(new(590, 860), corners[0]);
        // Hits follow the turned rectangle: a point above the upright one is now on it.
        Assert.True(fx.Ui.IsPointerOverUI(new(540, 1040)));
        // The upright rectangle reached x 640, but the turned one ends at 590, so 620 is now
        // outside.
        Assert.False(fx.Ui.IsPointerOverUI(new(620, 960)));
    }

    public static TheoryData<int, int, Vector2, Vector2, float> ScreenPositionCases => new()
    {
        // screen, anchor of the element (pivot at its bottom-left), a scale on the parent panel
        { 1080, 1920, new(0, 0), Vector2.Zero, 1f },
        { 540, 960, new(1, 1), new(30, -20), 1f },
        { 1080, 1080, new(0.5f, 0), new(-40, 12), 2f },
    };

    [Theory]
    [MemberData(nameof(ScreenPositionCases))]
    public void PuttingThePivotOnAScreenPointMovesOnlyTheAnchoredPositionAndReadsBack(int width, int height, Vector2 anchor, Vector2 localOffset, float panelScale)
    {
        using var host = new HeadlessHost(width, height);
        var canvas = UiFixture.AddCanvas("canvas");
        var panel = new GameObject("panel", canvas.transform).AddComponent<RectTransform>(r => r.sizeDelta = new(400, 300));
        // The parent's scale means one unit of anchored position covers more than one canvas
        // pixel, which the screenPosition setter has to divide out.
        panel.transform.localScale = new Vector3(panelScale, panelScale, 1);
        var rt = new GameObject("tip", panel.transform).AddComponent<RectTransform>(r =>
        {
            r.anchorMin = r.anchorMax = anchor;
            r.pivot = Vector2.Zero;
            r.sizeDelta = new(50, 50);
        });
        // The local offset also shifts the element, so the setter must allow for it and leave it
        // unchanged, as the last assertion checks.
        rt.transform.localPosition = new Vector3(localOffset, 0);

        var target = new Vector2(width * 0.3f, height * 0.7f);
        // With the pivot at the bottom-left, the first corner must land on the target too: for a
        // 1080 × 1080 window that is (324, 756).
        rt.screenPosition = target;

        Assert.Equal(target.X, rt.screenPosition.X, 2);
        Assert.Equal(target.Y, rt.screenPosition.Y, 2);
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        AssertNear(target, corners[0]);
        Assert.Equal(anchor, rt.anchorMin);
        Assert.Equal(localOffset, new Vector2(rt.transform.localPosition.X, rt.transform.localPosition.Y));
    }

    /// <summary>
    /// Mirroring flips the x axis, so an angle read from that axis alone would be 180 degrees for
    /// the unturned mirrored case and −150 for the one turned by 30. The expected turns show that
    /// the mirror has to be taken out first.
    /// </summary>
    public static TheoryData<float, float, bool, float> TurnCases => new()
    {
        // x scale, turn in degrees, mirrored, the turn read back
        { 1f, 0f, false, 0f },
        { -1f, 0f, true, 0f },
        { 1f, 30f, false, 30f },
        { -1f, 30f, true, 30f },
    };

    [Theory]
    [MemberData(nameof(TurnCases))]
    public void ANegativeScaleMirrorsAnElementWithoutTurningIt(float scaleX, float degrees, bool mirrored, float turn)
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.AddCanvas("canvas");
        var image = UiFixture.AddImage(canvas.transform, "portrait", new(540, 960), new(200, 200));
        image.transform.localScale = new Vector3(scaleX, 1, 1);
        image.transform.localEulerAngles = new Vector3(0, 0, degrees);

        image.GetLayout(out _, out var toScreen);

        Assert.Equal(mirrored, UiLayout.IsMirrored(toScreen));
        // RotationOf returns radians, hence the conversion before comparing with degrees.
        Assert.Equal(turn, UiLayout.RotationOf(toScreen) * 180f / MathF.PI, 3);
    }

    /// <summary>
    /// X and Y are compared to three decimals because scaling and rotation leave rounding errors,
    /// while Z must be exactly 0 since the elements stay in the canvas plane.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(0f, actual.Z);
    }
}
