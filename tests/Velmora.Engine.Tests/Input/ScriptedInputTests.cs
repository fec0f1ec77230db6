/*
 * Plays scripted pointer, touch, wheel and key input through a headless host and checks what is
 * reported frame by frame. Each Step of the host consumes one frame of the script, so expectations
 * are written as lists indexed by frame. The gesture tests use Record, which copies the app's
 * input state after every step. The later tests read the static input facade instead, right after
 * each step and while their host is still open, because it shows only the current frame.
 */
using System.Numerics;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using InputFacade = Velmora.Engine.Input.Input;

namespace Velmora.Engine.Tests.Input;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other. The facade is
/// static, so another host stepping at the same time could change what these tests read.
/// </summary>
[Collection("App")]
public class ScriptedInputTests
{
    /// <summary>
    /// One step's snapshot. Touches is an array filled for that frame alone, so later steps cannot
    /// alter it.
    /// </summary>
    private readonly record struct Frame(bool Down, bool Held, bool Up, Vector2 Pointer, Touch[] Touches);

    /// <summary>
    /// Runs the script in a host of its own and copies the state after each step. Asking for more
    /// frames than the script fills shows what is reported once it has run out.
    /// </summary>
    private static List<Frame> Record(ScriptedInput script, int frames)
    {
        using var host = new HeadlessHost(input: script);
        var seen = new List<Frame>();
        for (var i = 0; i < frames; i++)
        {
            host.Step();
            var s = host.App.InputState;
            var touches = new Touch[s.touchCount];
            for (var t = 0; t < touches.Length; t++)
                touches[t] = s.GetTouch(t);
            seen.Add(new Frame(s.pointerDown, s.pointerHeld, s.pointerUp, s.pointerPosition, touches));
        }

        return seen;
    }

    [Fact]
    public void DragPressesMovesThroughEveryPointAndReleasesWithTouchZeroPhases()
    {
        var script = new ScriptedInput().Drag([new(100, 100), new(140, 100), new(140, 200)], framesPerSegment: 2);
        // The drag takes 1 press + 2 segments × 2 frames + 1 release = 6 frames, which leaves two
        // of the eight to show the state after it.
        var frames = Record(script, 8);

        // Press, two frames per segment landing on each point, release, then nothing.
        Vector2[] pointer = [new(100, 100), new(120, 100), new(140, 100), new(140, 150), new(140, 200), new(140, 200), new(140, 200)];
        TouchPhase[] phases = [TouchPhase.Began, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Ended];
        // Each delta is this frame's position minus the last one's: (120, 100) − (100, 100) = (20,
        // 0). The press and the release do not move, so theirs are zero.
        Vector2[] deltas = [Vector2.Zero, new(20, 0), new(20, 0), new(0, 50), new(0, 50), Vector2.Zero];
        for (var i = 0; i < 6; i++)
        {
            var f = frames[i];
            Assert.Equal(pointer[i], f.Pointer);
            Assert.Equal(i == 0, f.Down);
            // Held covers the press frame but not the release frame, where only Up is set.
            Assert.Equal(i < 5, f.Held);
            Assert.Equal(i == 5, f.Up);
            // The primary pointer is mirrored as exactly one touch with finger 0. It is still
            // listed on the release frame, as Ended, and disappears on the next.
            var touch = Assert.Single(f.Touches);
            Assert.Equal(0, touch.fingerId);
            Assert.Equal(phases[i], touch.phase);
            Assert.Equal(deltas[i], touch.deltaPosition);
            Assert.Equal(f.Pointer, touch.position);
        }

        Assert.All(frames.Skip(6), f => Assert.Equal((false, false, false, 0), (f.Down, f.Held, f.Up, f.Touches.Length)));
        Assert.True(script.IsIdle);
    }

    [Fact]
    public void PinchMovesTwoFingersApartAndTheirLastPositionsGiveTheOldDistance()
    {
        var center = new Vector2(500, 800);
        // Eight frames hold one press, four moves, one lift for each finger and one empty frame.
        var frames = Record(new ScriptedInput().Pinch(center, startDistance: 100, endDistance: 300, frames: 4), 8);

        Assert.Equal([TouchPhase.Began, TouchPhase.Began], frames[0].Touches.Select(t => t.phase));
        Assert.True(frames[0].Down);
        for (var i = 1; i <= 4; i++)
        {
            var t0 = frames[i].Touches[0];
            var t1 = frames[i].Touches[1];
            Assert.Equal((0, 1), (t0.fingerId, t1.fingerId));
            Assert.Equal((TouchPhase.Moved, TouchPhase.Moved), (t0.phase, t1.phase));
            // The spread grows by (300 − 100) / 4 = 50 a frame, so it runs 150, 200, 250, 300.
            Assert.Equal(100f + (50f * i), Vector2.Distance(t0.position, t1.position), 3);
            // The pinch rule measures last frame's spread as position minus this frame's movement.
            var oldDist = Vector2.Distance(t0.position - t0.deltaPosition, t1.position - t1.deltaPosition);
            // In frame 1 the spread without the movement is 100, the start distance. A wrong delta
            // on either finger would break this even when the positions are right.
            Assert.Equal(100f + (50f * (i - 1)), oldDist, 3);
            // Both fingers move by equal and opposite amounts, so their midpoint stays put, while
            // the primary pointer follows finger 0.
            Assert.Equal(center, (t0.position + t1.position) / 2);
            Assert.Equal(t0.position, frames[i].Pointer);
        }

        // The second finger lifts first, so the last remaining touch ends on its own.
        Assert.Equal([TouchPhase.Stationary, TouchPhase.Ended], frames[5].Touches.Select(t => t.phase));
        // Lifting finger 1 is no release of the primary pointer; Up comes one frame later, with
        // finger 0.
        Assert.False(frames[5].Up);
        Assert.Equal(TouchPhase.Ended, Assert.Single(frames[6].Touches).phase);
        Assert.True(frames[6].Up);
        Assert.Empty(frames[7].Touches);
    }

    [Fact]
    public void AnUnreleasedPressStaysHeldAndStationaryWhileIdle()
    {
        // Press fills frame 0 and Idle frames 1 and 2. Frames 3 to 5 lie past the end of the
        // script, so the press must outlast the script itself.
        var script = new ScriptedInput().Press(new(10, 20)).Idle(2);
        var frames = Record(script, 6);
        Assert.True(frames[0].Down);
        Assert.All(frames.Skip(1), f =>
        {
            Assert.Equal((false, true, false), (f.Down, f.Held, f.Up));
            Assert.Equal(TouchPhase.Stationary, Assert.Single(f.Touches).phase);
        });
    }

    [Fact]
    public void MovingWithoutAPressHoversWithNoTouchAndWheelLastsOneFrame()
    {
        var frames = new List<(Vector2 pos, int touches, Vector2 wheel)>();
        // MoveTo and Scroll take a frame each. The scroll amount lands in the Y of the wheel delta
        // and is back to zero on the third step, while the position stays.
        var script = new ScriptedInput().MoveTo(new(30, 40)).Scroll(2f);
        using var host = new HeadlessHost(input: script);
        for (var i = 0; i < 3; i++)
        {
            host.Step();
            frames.Add((InputFacade.mousePosition.AsVector2(), InputFacade.touchCount, InputFacade.mouseScrollDelta));
        }

        Assert.Equal([(new Vector2(30, 40), 0, Vector2.Zero), (new Vector2(30, 40), 0, new Vector2(0, 2)), (new Vector2(30, 40), 0, Vector2.Zero)], frames);
        Assert.False(InputFacade.GetMouseButton(0));
    }

    [Fact]
    public void FacadeReportsTheEdgesOfButtonZeroOnly()
    {
        using var host = new HeadlessHost(input: new ScriptedInput().Press(new(5, 5)).Release());
        host.Step();
        // The tuples read down, held, up. The press frame has both down and held set; the release
        // frame has only up.
        Assert.Equal((true, true, false), (InputFacade.GetMouseButtonDown(0), InputFacade.GetMouseButton(0), InputFacade.GetMouseButtonUp(0)));
        Assert.False(InputFacade.GetMouseButtonDown(1));
        Assert.Equal(new Vector3(5, 5, 0), InputFacade.mousePosition);
        Assert.Equal(TouchPhase.Began, InputFacade.GetTouch(0).phase);
        host.Step();
        Assert.Equal((false, false, true), (InputFacade.GetMouseButtonDown(0), InputFacade.GetMouseButton(0), InputFacade.GetMouseButtonUp(0)));
        // The release frame still lists one touch, the ended one at index 0, so index 1 is the
        // first out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => InputFacade.GetTouch(1));
    }

    [Fact]
    public void TheRightAndMiddleButtonsHaveTheirOwnEdgesAndLeaveThePrimaryPointerAndTouchesAlone()
    {
        // Five commands take one frame each, and a sixth step shows the state after them. The
        // middle button goes down while the right one is held, so their edges have to be tracked
        // apart.
        var script = new ScriptedInput().Press(new(10, 10), button: 1).MoveTo(new(30, 10)).Press(new(30, 10), button: 2).Release(1).Release(2);
        using var host = new HeadlessHost(input: script);
        var seen = new List<(bool RightDown, bool Right, bool RightUp, bool Middle, bool MiddleUp, bool Primary, int Touches, Vector2 At)>();
        for (var i = 0; i < 6; i++)
        {
            host.Step();
            seen.Add((InputFacade.GetMouseButtonDown(1), InputFacade.GetMouseButton(1), InputFacade.GetMouseButtonUp(1),
                InputFacade.GetMouseButton(2), InputFacade.GetMouseButtonUp(2), InputFacade.GetMouseButton(0), InputFacade.touchCount, host.App.InputState.pointerPosition));
        }

        // In the fourth row the right button lifts while the middle one stays held. The touch
        // count is 0 throughout, yet the pointer position still follows the scripted moves.
        Assert.Equal(
        [
            (true, true, false, false, false, false, 0, new Vector2(10, 10)),
            (false, true, false, false, false, false, 0, new Vector2(30, 10)),
            (false, true, false, true, false, false, 0, new Vector2(30, 10)),
            (false, false, true, true, false, false, 0, new Vector2(30, 10)),
            (false, false, false, false, true, false, 0, new Vector2(30, 10)),
            (false, false, false, false, false, false, 0, new Vector2(30, 10)),
        ], seen);
    }

    [Fact]
    public void AKeyIsDownForItsOneFrameAndLeavesTheHeldPointerAsItWas()
    {
        // PressKey needs no matching release: each key is down for its own frame and gone on the
        // next, and the button pressed in frame 0 stays held through all four.
        var script = new ScriptedInput().Press(new(8, 9)).PressKey(Key.Escape).PressKey(Key.P).Idle(1);
        using var host = new HeadlessHost(input: script);
        var seen = new List<(bool escape, bool p, bool held)>();
        for (var i = 0; i < 4; i++)
        {
            host.Step();
            seen.Add((InputFacade.GetKeyDown(Key.Escape), InputFacade.GetKeyDown(Key.P), InputFacade.GetMouseButton(0)));
        }

        Assert.Equal([(false, false, true), (true, false, true), (false, true, true), (false, false, true)], seen);
    }
}

internal static class VectorTestExtensions
{
    /// <summary>
    /// Drops Z so that the facade's three-part mouse position can be compared with two-part
    /// expectations.
    /// </summary>
    public static Vector2 AsVector2(this Vector3 v) => new(v.X, v.Y);
}
