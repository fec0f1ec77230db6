/*
 * Drives a scroll view, a slider and a toggle with scripted pointer input and reads back the
 * positions, values and clicks that result. Each test first creates its fixture, because new
 * objects and the static helpers are given no host and rely on the live one. Pointer steps are
 * only queued on the fixture; Play runs the frames that consume them, so it has to come before the
 * assertions. Values assigned from code are checked without playing a frame.
 */
using System.Numerics;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.UI;

[Collection("App")]
public class ScrollRectTests
{
    // A 600 × 400 viewport centred on the screen (y 760..1160) with 1200 reference pixels of
    // content hanging from its top, and a button near the content's top.
    private sealed class ScrollView : IDisposable
    {
        /// <summary>
        /// The field initialiser runs before the constructor body, so the application is live by
        /// the time the first canvas is created.
        /// </summary>
        public readonly UiFixture Fx = new();
        public readonly List<string> Clicks = new();
        public readonly ScrollRect Scroll;
        public readonly RectTransform Content;

        public ScrollView()
        {
            var canvas = UiFixture.AddCanvas("canvas");
            var view = UiFixture.AddImage(canvas.transform, "viewport", new(540, 960), new(600, 400));
            view.gameObject.AddComponent<RectMask2D>();
            // The anchors span the viewport's top edge, so the width follows the viewport and a
            // sizeDelta.X of 0 adds nothing. With the pivot at the top, anchoredPosition.Y is the
            // distance scrolled: 0 at the top and 1200 − 400 = 800 at the bottom.
            Content = new GameObject("content", view.transform).AddComponent<RectTransform>(r =>
            {
                r.anchorMin = new(0, 1);
                r.anchorMax = Vector2.One;
                r.pivot = new(0.5f, 1);
                r.sizeDelta = new(0, 1200);
            });
            // The item's centre hangs 100 below the content's top, so at rest it covers y
            // 1010..1110, inside the viewport.
            var button = new GameObject("item", Content.transform);
            button.AddComponent<RectTransform>(r =>
            {
                r.anchorMin = r.anchorMax = new(0.5f, 1);
                r.anchoredPosition = new(0, -100);
                r.sizeDelta = new(200, 100);
            });
            button.AddComponent<Image>();
            button.AddComponent<Button>().onClick.AddListener(() => Clicks.Add("item"));
            Scroll = view.gameObject.AddComponent<ScrollRect>(s => s.content = Content);
        }

        public void Dispose() => Fx.Dispose();
    }

    [Fact]
    public void DraggingMovesTheContentWithThePointerAndDoesNotClick()
    {
        using var v = new ScrollView();
        // The normalized position is 1 at the top and 0 at the bottom, that is 1 − Y / 800, so Y =
        // 300 gives 0.625.
        Assert.Equal(1f, v.Scroll.verticalNormalizedPosition, 4);
        // The press lands on the item's centre, so a click would be recorded if the drag did not
        // cancel it.
        v.Fx.Pointer.Drag([new(540, 1060), new(540, 1360)], framesPerSegment: 6);
        v.Fx.Play();

        // 300 of the 800 hidden pixels scrolled: the content moved exactly as far as the pointer.
        Assert.Equal(0.625f, v.Scroll.verticalNormalizedPosition, 4);
        Assert.Equal(300f, v.Content.anchoredPosition.Y, 3);
        Assert.Empty(v.Clicks);
        Assert.False(v.Scroll.isDragging);

        // The item now lies above the viewport: clipped, so a tap there reaches nothing.
        Assert.False(v.Fx.Ui.IsPointerOverUI(new(540, 1360)));
        v.Fx.Tap(new(540, 1360));
        Assert.Empty(v.Clicks);
    }

    [Fact]
    public void ContentStaysBetweenItsTopAndBottomPositions()
    {
        using var v = new ScrollView();
        // The pointer travels 1100 up but only 800 pixels are hidden, so the last 300 must have no
        // effect.
        v.Fx.Pointer.Drag([new(540, 800), new(540, 1900)], framesPerSegment: 4);
        v.Fx.Play();
        Assert.Equal(0f, v.Scroll.verticalNormalizedPosition, 4);
        Assert.Equal(800f, v.Content.anchoredPosition.Y, 3);

        // The way back is 1100 down from Y = 800 and has to stop at 0 instead of reaching −300.
        v.Fx.Pointer.Drag([new(540, 1100), new(540, 0)], framesPerSegment: 4);
        v.Fx.Play();
        Assert.Equal(1f, v.Scroll.verticalNormalizedPosition, 4);
        Assert.Equal(0f, v.Content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void WheelOverTheViewScrollsBySensitivityAndASmallMoveStillClicks()
    {
        using var v = new ScrollView();
        // A wheel step of −2 moves the content up 120, which is 60 per unit, and 1 − 120 / 800 =
        // 0.85.
        v.Fx.Pointer.MoveTo(new(540, 900)).Scroll(-2f);
        v.Fx.Play();
        Assert.Equal(120f, v.Content.anchoredPosition.Y, 3);
        Assert.Equal(0.85f, v.Scroll.verticalNormalizedPosition, 4);

        // y 100 lies below the viewport's bottom edge at 760, so the same wheel step must leave
        // the content alone.
        v.Fx.Pointer.MoveTo(new(540, 100)).Scroll(-2f);
        v.Fx.Play();
        Assert.Equal(120f, v.Content.anchoredPosition.Y, 3);

        // The item spans y 1130..1230 now, clipped at 1160; a wobble under the drag threshold is still a tap.
        v.Fx.Pointer.Drag([new(540, 1140), new(545, 1145)], framesPerSegment: 2);
        v.Fx.Play();
        Assert.Equal(["item"], v.Clicks);
    }

    [Fact]
    public void NormalizedPositionSetsTheContentAndADisabledViewIgnoresThePointer()
    {
        using var v = new ScrollView();
        // The setter inverts the same formula at once: (1 − 0.25) × 800 = 600.
        v.Scroll.verticalNormalizedPosition = 0.25f;
        Assert.Equal(600f, v.Content.anchoredPosition.Y, 3);

        v.Scroll.enabled = false;
        // Both a drag and a wheel step are queued, and either one would move the content away from
        // 600 if it were handled.
        v.Fx.Pointer.Drag([new(540, 800), new(540, 1100)], framesPerSegment: 3).Scroll(3f);
        v.Fx.Play();
        Assert.Equal(600f, v.Content.anchoredPosition.Y, 3);
    }
}

[Collection("App")]
public class SliderAndToggleTests
{
    [Fact]
    public void SliderClampsItsValueAndAnchorsTheFill()
    {
        using var fx = new UiFixture();
        var bar = UiFixture.AddImage(UiFixture.AddCanvas("canvas").transform, "bar", new(540, 300), new(800, 40));
        var fill = new GameObject("fill", bar.transform).AddComponent<RectTransform>();
        var slider = bar.gameObject.AddComponent<Slider>(s => s.fillRect = fill);
        var changes = new List<float>();
        slider.onValueChanged.AddListener(changes.Add);

        slider.value = 0.4f;
        Assert.Equal((Vector2.Zero, new Vector2(0.4f, 1)), (fill.anchorMin, fill.anchorMax));
        slider.value = 7f;
        Assert.Equal(1f, slider.value);
        // 9 clamps to 1, the value already held, so no change is reported: four assignments give
        // three entries.
        slider.value = 9f;
        slider.value = -1f;
        Assert.Equal([0.4f, 1f, 0f], changes);

        // The limits must be widened before the value is set, or 15 would be clamped to the old
        // maximum of 1. Then (15 − 10) / (20 − 10) = 0.5.
        slider.minValue = 10;
        slider.maxValue = 20;
        slider.value = 15;
        Assert.Equal(0.5f, slider.normalizedValue);
        // The filled share moves from the X to the Y of anchorMax, while the other axis spans the
        // whole bar.
        slider.direction = SliderDirection.BottomToTop;
        slider.UpdateVisuals();
        Assert.Equal((Vector2.Zero, new Vector2(1, 0.5f)), (fill.anchorMin, fill.anchorMax));
    }

    [Fact]
    public void PressingAndDraggingSetsTheValueWhenInteractable()
    {
        using var fx = new UiFixture();
        var bar = UiFixture.AddImage(UiFixture.AddCanvas("canvas").transform, "bar", new(540, 300), new(800, 40));
        var slider = bar.gameObject.AddComponent<Slider>();

        // The bar covers x 140..940, so a press at 340 gives (340 − 140) / 800 = 0.25.
        fx.Pointer.Press(new(340, 300));
        fx.Play();
        Assert.Equal(0.25f, slider.value, 4);
        // Dragging past the end keeps following, clamped, even off the bar.
        fx.Pointer.MoveTo(new(740, 500)).MoveTo(new(2000, 300)).Release();
        fx.Play();
        Assert.Equal(1f, slider.value, 4);

        // The tap at 340 would set 0.25 if it were handled, so staying at 1 proves it was ignored.
        slider.interactable = false;
        fx.Tap(new(340, 300));
        Assert.Equal(1f, slider.value, 4);
    }

    [Fact]
    public void ToggleFlipsOnClickAndShowsItsCheckMarkOnlyWhileOn()
    {
        using var fx = new UiFixture();
        var box = UiFixture.AddImage(UiFixture.AddCanvas("canvas").transform, "sound", new(540, 960), new(120, 120));
        // The mark covers the centre of the box, where both taps land, so the first tap must reach
        // the toggle on the parent. By the second tap the mark is disabled and the box itself is
        // hit.
        var check = UiFixture.AddImage(box.transform, "check", new(60, 60), new(80, 80));
        var toggle = box.gameObject.AddComponent<Toggle>(t => t.graphic = check);
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);

        // The toggle starts on, so the first tap turns it off, and listeners receive the new
        // state.
        fx.Tap(new(540, 960));
        Assert.False(toggle.isOn);
        Assert.False(check.enabled);
        fx.Tap(new(540, 960));
        Assert.True(check.enabled);
        Assert.Equal([false, true], seen);
    }
}
