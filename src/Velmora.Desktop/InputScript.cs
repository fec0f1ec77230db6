using System.Globalization;
using System.Numerics;
using Velmora.Engine.Input;

namespace Velmora.Desktop;

public enum PointerActionKind
{
    Press,
    Move,
    Release,

    /// <summary>The wheel turns by <see cref="PointerAction.Clicks"/> (positive away from the player) with the pointer at (X, Y).</summary>
    Wheel,

    /// <summary>A key is pressed (the pointer stays as it is).</summary>
    Key,
}

/// <summary>One scripted action: at frame <see cref="Frame"/> (counted from 1), the pointer goes
/// to (X, Y) in window pixels from the top-left and presses, moves, releases or turns the wheel
/// there, or <see cref="Key"/> is pressed.</summary>
public readonly record struct PointerAction(int Frame, PointerActionKind Kind, Vector2 Position, float Clicks = 0f, Key Key = default);

/// <summary>
/// Timed input read from a text file, one action a line: <c>FRAME press|move|release X Y</c>,
/// <c>FRAME wheel X Y CLICKS</c> for the mouse wheel, or <c>FRAME key escape|p</c>. Frames count
/// from 1 as <c>--frames</c> does, and never go back; several actions may share a frame and play
/// in file order. <c>#</c> starts a comment; blank lines are allowed.
/// </summary>
public sealed class InputScript
{
    private readonly PointerAction[] actions;

    private InputScript(PointerAction[] actions) => this.actions = actions;

    public IReadOnlyList<PointerAction> Actions => actions;

    /// <summary>The last frame that holds an action (0 for an empty script).</summary>
    public int LastFrame => actions.Length == 0 ? 0 : actions[^1].Frame;

    /// <summary>Reads a script file; a missing file or a bad line throws <see cref="BadInputException"/>
    /// with a message naming the file and the line.</summary>
    public static InputScript Load(string path)
    {
        if (Directory.Exists(path))
            throw new BadInputException($"{path}: is a folder, not an input script");
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new BadInputException($"{path}: cannot read the input script ({e.Message})");
        }
        return Parse(text, path);
    }

    public static InputScript Parse(string text, string fileName)
    {
        var list = new List<PointerAction>();
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int hash = lines[i].IndexOf('#');
            string line = (hash >= 0 ? lines[i][..hash] : lines[i]).Trim();
            if (line.Length == 0)
                continue;
            string where = $"{fileName}:{i + 1}";
            var action = ParseLine(line, where);
            if (list.Count > 0 && action.Frame < list[^1].Frame)
                throw new BadInputException(
                    $"{where}: frame {action.Frame} comes after frame {list[^1].Frame}; frames must not go back");
            list.Add(action);
        }
        return new InputScript(list.ToArray());
    }

    /// <summary>The actions of one frame, in file order (empty when the frame has none).</summary>
    public ReadOnlySpan<PointerAction> ActionsAt(int frame)
    {
        int start = LowerBound(frame);
        // The last frame there is has nothing after it (frame + 1 would wrap round).
        int end = frame == int.MaxValue ? actions.Length : LowerBound(frame + 1);
        return actions.AsSpan(start, end - start);
    }

    private int LowerBound(int frame)
    {
        int lo = 0, hi = actions.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (actions[mid].Frame < frame)
                lo = mid + 1;
            else
                hi = mid;
        }
        return lo;
    }

    private static string Usage => $"expected 'FRAME press|move|release X Y', 'FRAME wheel X Y CLICKS' or 'FRAME key {KeyNames}'";

    private static PointerAction ParseLine(string line, string where)
    {
        string[] parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        bool isKey = parts.Length >= 2 && parts[1].Equals("key", StringComparison.OrdinalIgnoreCase);
        if (isKey ? parts.Length != 3 : parts.Length is not (4 or 5))
            throw new BadInputException($"{where}: {Usage}, got '{line}'");
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
            throw new BadInputException(
                $"{where}: the frame must be a whole number from 1, got '{parts[0]}'");
        if (isKey)
        {
            if (!Enum.TryParse(parts[2], ignoreCase: true, out Key key) || !Enum.IsDefined(key) || int.TryParse(parts[2], out _))
                throw new BadInputException($"{where}: the key must be one of {KeyNames}, got '{parts[2]}'");
            return new PointerAction(frame, PointerActionKind.Key, default, Key: key);
        }

        PointerActionKind kind = parts[1].ToLowerInvariant() switch
        {
            "press" => PointerActionKind.Press,
            "move" => PointerActionKind.Move,
            "release" => PointerActionKind.Release,
            "wheel" => PointerActionKind.Wheel,
            _ => throw new BadInputException(
                $"{where}: the action must be press, move, release, wheel or key, got '{parts[1]}'"),
        };
        if ((kind == PointerActionKind.Wheel) != (parts.Length == 5))
            throw new BadInputException($"{where}: {Usage}, got '{line}'");
        float x = ParseCoordinate(parts[2], "X", where);
        float y = ParseCoordinate(parts[3], "Y", where);
        float clicks = 0f;
        if (kind == PointerActionKind.Wheel
            && (!float.TryParse(parts[4], NumberStyles.Float, CultureInfo.InvariantCulture, out clicks) || !float.IsFinite(clicks)))
            throw new BadInputException($"{where}: CLICKS must be a number of wheel clicks, got '{parts[4]}'");
        return new PointerAction(frame, kind, new Vector2(x, y), clicks);
    }

    private static string KeyNames => string.Join("|", Enum.GetNames<Key>().Select(n => n.ToLowerInvariant()));

    private static float ParseCoordinate(string text, string name, string where)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value)
            || !float.IsFinite(value))
            throw new BadInputException($"{where}: {name} must be a number of pixels, got '{text}'");
        return value;
    }
}

/// <summary>
/// The primary pointer as the window sees it for one frame, in window pixels from the top-left:
/// either the real mouse or a script's replay. Sampled once per frame.
/// </summary>
public struct PointerFrame
{
    public Vector2 Position;
    public bool Held;
    public bool Pressed;
    public bool Released;

    /// <summary>Wheel movement this frame (positive away from the user).</summary>
    public float Wheel;

    /// <summary>The right and the middle mouse buttons are down (the real mouse only).</summary>
    public bool RightHeld;
    public bool MiddleHeld;
}

/// <summary>Plays an <see cref="InputScript"/> as the primary pointer, frame by frame.</summary>
public sealed class ScriptedPointer(InputScript script)
{
    private PointerFrame state;

    public InputScript Script => script;

    /// <summary>Applies the actions of <paramref name="frame"/> and returns the pointer for it. A press
    /// and a release in one frame both show (a tap); the position is the last action's.</summary>
    public PointerFrame Sample(int frame)
    {
        state.Pressed = false;
        state.Released = false;
        state.Wheel = 0;
        foreach (var action in script.ActionsAt(frame))
        {
            if (action.Kind == PointerActionKind.Key)
                continue;
            state.Position = action.Position;
            switch (action.Kind)
            {
                case PointerActionKind.Press:
                    if (!state.Held)
                        state.Pressed = true;
                    state.Held = true;
                    break;
                case PointerActionKind.Release:
                    if (state.Held)
                        state.Released = true;
                    state.Held = false;
                    break;
                case PointerActionKind.Wheel:
                    state.Wheel += action.Clicks;
                    break;
            }
        }
        return state;
    }

    /// <summary>Hands the keys pressed at <paramref name="frame"/> to <paramref name="input"/>.</summary>
    public void PressKeys(int frame, DesktopInput input)
    {
        foreach (var action in script.ActionsAt(frame))
        {
            if (action.Kind == PointerActionKind.Key)
                input.PressKey(action.Key);
        }
    }
}
