/*
 * Checks the path from a raw pointer frame to the state that game code reads. Frame feeds window
 * coordinates together with the 1200 by 700 viewport, then samples the result into one InputState.
 * Presses, releases and touch phases depend on the frame before, so the tests are written as
 * sequences of Frame calls. xUnit builds a new instance for each test, so no pointer state carries
 * over between them.
 */
using System.Numerics;
using Velmora.Engine.Input;

namespace Velmora.Desktop.Tests;

public sealed class DesktopInputTests
{
    private readonly DesktopInput input = new();
    private readonly InputState state = new();
    private readonly GameViewport landscape = GameViewport.Fit(1200, 700);

    private void Frame(PointerFrame pointer)
    {
        input.Feed(pointer, landscape);
        input.Sample(state);
    }

    [Fact]
    public void The_pointer_arrives_in_game_pixels_from_the_bottom_left_of_the_area()
    {
        // The area starts at x 403 and is 700 high, so window (503, 600) becomes (503 - 403, 700 -
        // 600) = (100, 100).
        Frame(new PointerFrame { Position = new Vector2(403 + 100, 600), Held = true, Pressed = true });
        Assert.True(state.pointerDown);
        Assert.Equal(new Vector2(100, 100), state.pointerPosition);
        Assert.Equal(1, state.touchCount);
        Assert.Equal(TouchPhase.Began, state.GetTouch(0).phase);
        Assert.Equal(new Vector2(100, 100), state.GetTouch(0).position);
    }

    [Fact]
    public void A_tap_within_one_frame_is_down_then_up_in_the_next_frame()
    {
        var at = new Vector2(600, 350);
        // Held stays false because the button is already up when the frame ends. The release has
        // to wait a frame, or game code would see down and up together.
        Frame(new PointerFrame { Position = at, Pressed = true, Released = true });
        Assert.True(state.pointerDown);
        Assert.True(state.pointerHeld);
        Assert.False(state.pointerUp);

        Frame(new PointerFrame { Position = at });
        Assert.True(state.pointerUp);
        Assert.False(state.pointerHeld);
        Assert.Equal(TouchPhase.Ended, state.GetTouch(0).phase);

        Frame(new PointerFrame { Position = at });
        Assert.False(state.pointerUp || state.pointerDown);
        Assert.Equal(0, state.touchCount);
    }

    [Fact]
    public void A_drag_moves_touch_0_and_the_wheel_is_the_scroll_delta()
    {
        Frame(new PointerFrame { Position = new Vector2(500, 300), Held = true, Pressed = true });
        Frame(new PointerFrame { Position = new Vector2(510, 280), Held = true, Wheel = -2 });
        // The y axis flips: 300 to 280 in the window is 400 to 420 in the game, so the delta is
        // +20.
        Assert.Equal(new Vector2(10, 20), state.pointerDelta);
        Assert.Equal(TouchPhase.Moved, state.GetTouch(0).phase);
        Assert.Equal(new Vector2(0, -2), state.mouseScrollDelta);
    }

    [Fact]
    public void A_second_touch_point_is_touch_1_with_its_own_phases()
    {
        Frame(new PointerFrame { Position = new Vector2(500, 300), Held = true, Pressed = true });
        input.SetTouch(1, true, new Vector2(700, 300));
        Frame(new PointerFrame { Position = new Vector2(500, 300), Held = true });
        Assert.Equal(2, state.touchCount);
        Assert.Equal(1, state.GetTouch(1).fingerId);
        Assert.Equal(TouchPhase.Began, state.GetTouch(1).phase);

        // The lift carries no position, yet the touch must still show up as Ended in the next
        // sample.
        input.SetTouch(1, false, default);
        Frame(new PointerFrame { Position = new Vector2(500, 300), Held = true });
        Assert.Equal(TouchPhase.Ended, state.GetTouch(1).phase);
    }
}
