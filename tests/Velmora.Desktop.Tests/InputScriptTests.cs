/*
 * Pins down the text format of input scripts and how a script is played back frame by frame.
 * InputScript.Parse turns text into actions grouped by frame, or throws BadInputException with a
 * one-line message; Load does the same from a path. ScriptedPointer then turns the actions of a
 * frame into a PointerFrame, keeping position and held state from one Sample call to the next, so
 * the tests sample frames in rising order. Keys travel separately, through PressKeys into
 * DesktopInput.
 */
using System.Numerics;

namespace Velmora.Desktop.Tests;

public sealed class InputScriptTests
{
    [Theory]
    [InlineData("1 press 10", "script.txt:1: expected 'FRAME press|move|release X Y', 'FRAME wheel X Y CLICKS' or 'FRAME key escape|p', got '1 press 10'")]
    [InlineData("1 press 10 20 30", "script.txt:1: expected 'FRAME press|move|release X Y'")]
    [InlineData("1 wheel 10 20", "script.txt:1: expected 'FRAME press|move|release X Y', 'FRAME wheel X Y CLICKS' or 'FRAME key escape|p', got '1 wheel 10 20'")]
    [InlineData("1 wheel 10 20 up", "script.txt:1: CLICKS must be a number of wheel clicks, got 'up'")]
    [InlineData("0 press 10 20", "script.txt:1: the frame must be a whole number from 1, got '0'")]
    [InlineData("-3 press 10 20", "script.txt:1: the frame must be a whole number from 1, got '-3'")]
    [InlineData("1.5 press 10 20", "script.txt:1: the frame must be a whole number from 1, got '1.5'")]
    [InlineData("1 tap 10 20", "script.txt:1: the action must be press, move, release, wheel or key, got 'tap'")]
    [InlineData("1 key", "script.txt:1: expected 'FRAME press|move|release X Y', 'FRAME wheel X Y CLICKS' or 'FRAME key escape|p', got '1 key'")]
    [InlineData("1 key escape 2", "script.txt:1: expected 'FRAME press|move|release X Y', 'FRAME wheel X Y CLICKS' or 'FRAME key escape|p'")]
    [InlineData("1 key q", "script.txt:1: the key must be one of escape|p, got 'q'")]
    [InlineData("1 key 0", "script.txt:1: the key must be one of escape|p, got '0'")]
    [InlineData("1 press ten 20", "script.txt:1: X must be a number of pixels, got 'ten'")]
    [InlineData("1 press 10 NaN", "script.txt:1: Y must be a number of pixels, got 'NaN'")]
    [InlineData("# header\n\n5 press 1 1\n3 move 1 1", "script.txt:4: frame 3 comes after frame 5; frames must not go back")]
    public void A_bad_line_is_named_with_its_file_and_line(string text, string message)
    {
        var e = Assert.Throws<BadInputException>(() => InputScript.Parse(text, "script.txt"));
        // Only the start is compared, so some cases above give a shortened message. Comment and
        // blank lines count towards the line number: in the last case the bad line is the fourth
        // of the text, though only the second action.
        Assert.StartsWith(message, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Comments_blank_lines_and_shared_frames_are_read_in_order()
    {
        // Covers a whole-line comment, a trailing comment, an empty line and a Windows line end;
        // none of them may add an action or spoil the last number.
        var script = InputScript.Parse("# a drag\n2 press 10 20\n2 move 11 21  # same frame\n\n4 release 30 40\r\n", "s");
        Assert.Equal(3, script.Actions.Count);
        Assert.Equal(4, script.LastFrame);
        Assert.Equal(2, script.ActionsAt(2).Length);
        Assert.Equal(new Vector2(11, 21), script.ActionsAt(2)[1].Position);
        // A frame between two scripted ones gives an empty result, not an error.
        Assert.Equal(0, script.ActionsAt(3).Length);
    }

    [Fact]
    public void Keys_press_in_their_frame_and_leave_the_pointer_where_it_is()
    {
        // The key name is accepted in either case: "Escape" here, "escape" in the error texts.
        var script = new ScriptedPointer(InputScript.Parse("1 press 10 20\n2 key Escape\n2 key p\n3 release 10 20", "s"));
        var input = new DesktopInput();
        var state = new Velmora.Engine.Input.InputState();
        var seen = new List<(bool held, bool escape, bool p)>();
        for (int frame = 1; frame <= 3; frame++)
        {
            // The pointer and the keys both go into the input before Sample, so that they appear
            // in the state of the same frame.
            input.Feed(script.Sample(frame), GameViewport.Fit(540, 960));
            script.PressKeys(frame, input);
            input.Sample(state);
            seen.Add((state.pointerHeld, state.GetKeyDown(Velmora.Engine.Input.Key.Escape), state.GetKeyDown(Velmora.Engine.Input.Key.P)));
        }

        // Frame 2 has no pointer action, so the press from frame 1 is still held while both keys
        // go down. In frame 3 the keys are no longer newly down and the pointer is released.
        Assert.Equal([(true, false, false), (true, true, true), (false, false, false)], seen);
    }

    [Fact]
    public void The_last_frame_there_is_plays_its_actions()
    {
        // 2147483647 is int.MaxValue, where computing the frame after it would overflow. Sampling
        // jumps there straight from frame 7, so playback must also cope with a gap.
        var script = InputScript.Parse("7 press 1 1\n2147483647 release 2 2\n", "s");
        var pointer = new ScriptedPointer(script);

        Assert.Equal(int.MaxValue, script.LastFrame);
        Assert.Equal(1, script.ActionsAt(int.MaxValue).Length);
        Assert.True(pointer.Sample(7).Pressed);
        var last = pointer.Sample(int.MaxValue);
        Assert.True(last.Released);
        Assert.Equal(new Vector2(2, 2), last.Position);
    }

    [Fact]
    public void A_missing_file_and_a_folder_are_one_line_each()
    {
        string folder = Path.Combine(Path.GetTempPath(), "velmora-script-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var missing = Assert.Throws<BadInputException>(() => InputScript.Load(Path.Combine(folder, "none.txt")));
            Assert.Contains("cannot read the input script", missing.Message);
            // A folder exists but cannot be read as a file, so it gets a message of its own
            // instead of the general read failure.
            var dir = Assert.Throws<BadInputException>(() => InputScript.Load(folder));
            Assert.EndsWith("is a folder, not an input script", dir.Message);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_press_and_release_in_one_frame_is_a_tap()
    {
        var pointer = new ScriptedPointer(InputScript.Parse("3 press 5 5\n3 release 6 6\n", "s"));
        var before = pointer.Sample(2);
        Assert.False(before.Pressed || before.Held || before.Released);
        var tap = pointer.Sample(3);
        Assert.True(tap.Pressed);
        Assert.True(tap.Released);
        // Both edges are set but Held is false, since the pointer is up by the end of the frame.
        // The position is that of the later action, the release at (6, 6).
        Assert.False(tap.Held);
        Assert.Equal(new Vector2(6, 6), tap.Position);
        Assert.False(pointer.Sample(4).Released);
    }

    [Fact]
    public void A_wheel_line_turns_the_wheel_in_its_frame_only_and_moves_the_pointer()
    {
        var pointer = new ScriptedPointer(InputScript.Parse("2 wheel 40 50 -1.5\n2 wheel 40 50 -1\n", "s"));
        Assert.Equal(0f, pointer.Sample(1).Wheel);
        var turned = pointer.Sample(2);
        // Wheel lines sharing a frame add up: -1.5 + -1 = -2.5.
        Assert.Equal(-2.5f, turned.Wheel);
        Assert.Equal(new Vector2(40, 50), turned.Position);
        Assert.False(turned.Held);
        Assert.Equal(0f, pointer.Sample(3).Wheel);
    }
}
