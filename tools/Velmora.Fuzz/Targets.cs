using System.Text;
using Velmora.Core;
using Velmora.Data;
using Velmora.Desktop;
using Velmora.Engine.Json;
using Velmora.Engine.Persistence;

namespace Velmora.Fuzz;

/// <summary>
/// One thing the game reads from outside, as a fuzzing target: <see cref="Run"/> feeds it one
/// input and returns whether it was taken or refused as the reader means to; anything it throws
/// is a fault (an unexpected exception, or a <see cref="FuzzFault"/> from a check of what was
/// read). <see cref="Seeds"/> are the inputs a run starts from besides the committed corpus.
/// </summary>
internal sealed record Target(string Name, string What, Action<byte[]> Run, Func<IEnumerable<byte[]>> Seeds, string[] Tokens);

/// <summary>What was read is not what it should be (a record that does not read back, a refusal in more than one line).</summary>
internal sealed class FuzzFault(string message) : Exception(message);

internal static class Targets
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private static readonly string[] JsonTokens =
    [
        "{", "}", "[", "]", ",", ":", "\"", "\\u0000", "\\ud800", "\\\"", "null", "true", "false", "0", "-0", "-1", "1e39", "-1e39",
        "1e400", "2147483647", "2147483648", "-2147483649", "9007199254740993", "0.1", "1.5", "NaN", "\"NaN\"", "Infinity", "\"\"",
        "{}", "[]", "[[[[[[[[", "\uFEFF", "/*", "//", "\u00e9", "\ud83d\ude00",
    ];

    /// <summary>Every target, the designer files as the data catalogue lists them.</summary>
    public static IReadOnlyList<Target> All { get; } = Build();

    private static List<Target> Build()
    {
        var list = new List<Target>
        {
            Record(),
            PreferenceFileTarget(),
            Script(),
            Arguments(),
        };
        var data = DataLoader.FromDefaultFolder();
        // Every file read once, so each target checks against the others as they ship.
        GameData.Catalogue.LoadAll(data);
        foreach (var file in GameData.Catalogue.Files)
            list.Add(DataFileTarget(file, data));
        return list;
    }

    public static string Text(byte[] input) => Utf8.GetString(input);

    /// <summary>
    /// The save record as the save owner reads it (field by field, the unreadable ones left out)
    /// and as <c>save import</c> does: whatever it keeps must be written and read back whole.
    /// </summary>
    private static Target Record()
    {
        var levelCount = DataLoader.FromDefaultFolder().Get(LevelsFile.Instance).levels.Count;
        void Run(byte[] input)
        {
            var text = Text(input);
            var record = PlayerDataCheck.ReadKeepingFields(text, out var problem, out var bad);
            if (record != null)
            {
                if (bad.Count > 0 && problem.Length == 0)
                    throw new FuzzFault($"fields {string.Join(", ", bad)} were left out with no reason given");
                PlayerDataCheck.KeepInRange(record, levelCount);
                var written = JsonRecords.Write(record);
                var again = PlayerDataCheck.ReadKeepingFields(written, out var againProblem, out var againBad)
                    ?? throw new FuzzFault("a record the game wrote does not read back at all");
                if (againBad.Count > 0)
                    throw new FuzzFault($"a record the game wrote reads back without {string.Join(", ", againBad)}: {againProblem}");
                if (PlayerDataCheck.KeepInRange(again, levelCount) is [var first, ..])
                    throw new FuzzFault($"a record kept in range reads back out of range: {first}");
                if (JsonRecords.Write(again) != written)
                    throw new FuzzFault("a record the game wrote reads back different");
            }

            if (SaveCommands.TryReadRecord(text, out var stored, out var importProblem, levelCount, out _))
            {
                if (!JsonRecords.TryRead<PlayerData>(stored, out _, out var storedProblem))
                    throw new FuzzFault($"save import stores a record that does not read back: {storedProblem}");
            }
            else
            {
                OneLine(importProblem, "save import's refusal");
            }
        }

        return new Target("record", "the save record: the save owner's field-by-field read and save import's", Run,
            () => [Utf8.GetBytes(JsonRecords.Write(new PlayerData()))], JsonTokens);
    }

    /// <summary>The preference store's file: what it reads must be written back to the same entries.</summary>
    private static Target PreferenceFileTarget()
    {
        static void Run(byte[] input)
        {
            if (!PreferenceFile.TryParse(input, out var entries, out var problem))
            {
                OneLine(problem, "the store's refusal");
                return;
            }

            var bytes = PreferenceFile.Serialize(entries);
            if (!PreferenceFile.TryParse(bytes, out var again, out var againProblem))
                throw new FuzzFault($"entries the store wrote do not read back: {againProblem}");
            if (again.Count != entries.Count || again.Any(e => !entries.TryGetValue(e.Key, out var v) || v != e.Value))
                throw new FuzzFault("entries the store wrote read back different");
        }

        return new Target("prefs", "the preference store's file (prefs.json)", Run,
            () => [PreferenceFile.Serialize(new Dictionary<string, string> { ["SaveData"] = JsonRecords.Write(new PlayerData()), ["k"] = "v" })],
            [.. JsonTokens, "\"version\":1", "\"checksum\":", "\"entries\":"]);
    }

    /// <summary>An input script (--input-script): parsed, then played frame by frame.</summary>
    private static Target Script()
    {
        static void Run(byte[] input)
        {
            InputScript script;
            try
            {
                script = InputScript.Parse(Text(input), "fuzz.txt");
            }
            catch (BadInputException e)
            {
                OneLine(e.Message, "the script's refusal");
                return;
            }

            var pointer = new ScriptedPointer(script);
            var last = -1;
            foreach (var action in script.Actions)
            {
                if (action.Frame == last)
                    continue;
                last = action.Frame;
                var frame = pointer.Sample(action.Frame);
                if (!float.IsFinite(frame.Position.X) || !float.IsFinite(frame.Position.Y))
                    throw new FuzzFault($"frame {action.Frame} puts the pointer at {frame.Position}");
            }

            pointer.Sample(script.LastFrame + 1);
        }

        return new Target("script", "the input script parser (--input-script)", Run,
            () => [], ["press", "move", "release", "PRESS", "#", "\n", "\r\n", " ", "\t", "1", "0", "-1", "2147483647", "2147483648", "1e39", "NaN", "-0", "1.5", "+3", "\u00a0"]);
    }

    /// <summary>
    /// The command line, one argument a line, parsed and run with stand-ins for the game and the
    /// commands (nothing is played or written): it either runs or refuses in one line, exit code 2.
    /// </summary>
    private static Target Arguments()
    {
        static void Run(byte[] input)
        {
            // The system hands a program no NUL inside an argument.
            var args = Text(input).Replace("\0", "", StringComparison.Ordinal).Split('\n');
            if (args is [""])
                args = [];
            var output = new StringWriter();
            var error = new StringWriter();
            var stand = new CommandTargets((_, _, _, _) => 0, (_, _, _, _) => 0, (_, _) => 0, (_, _, _, _) => 0, (_, _, _) => 0);
            var code = CommandLine.Run(args, options => Played(options), stand, output, error);
            if (code == CommandLine.UsageExitCode)
            {
                var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
                if (lines.Length != 1 || !lines[0].StartsWith("velmora: ", StringComparison.Ordinal))
                    throw new FuzzFault($"a refusal in {lines.Length} lines: {error.ToString().ReplaceLineEndings(" | ")}");
            }
            else if (code != 0)
            {
                throw new FuzzFault($"exit code {code}");
            }
        }

        static int Played(DesktopOptions options)
        {
            if (options.Size is { } size && !CommandLine.TryParseSize($"{size.Width}x{size.Height}", out _, out _))
                throw new FuzzFault($"the game was given the size {size.Width}x{size.Height}");
            if (options.Frames is < 1)
                throw new FuzzFault($"the game was given {options.Frames} frames");
            if (options.Seconds is { } seconds && !(seconds > 0 && double.IsFinite(seconds)))
                throw new FuzzFault($"the game was given {seconds} seconds");
            return 0;
        }

        return new Target("args", "the command line", Run, () => [],
        [
            "--size", "--seed", "--frames", "--seconds", "--data-dir", "--screenshot", "--fixed-step", "--input-script", "--headless",
            "--autoplay", "--showcase", "--audio-out", "--help", "-h", "-?", "--version", "save", "export", "import", "path", "calculate",
            "--data", "scene", "ui", "540x960", "0x0", "16384x16384", "\n", "@", "--", "-", "=", ":", "\"", "[suggest]", "[diagram]", "1e308",
        ]);
    }

    /// <summary>A designer data file as the catalogue lists it: its own checks, then those against the shipped files.</summary>
    private static Target DataFileTarget(IDataFile file, DataLoader shipped)
    {
        void Run(byte[] input)
        {
            if (file.CheckText(Text(input), shipped) is { } error)
                OneLine(error.ToString(), $"{file.DisplayName}'s refusal");
        }

        IEnumerable<byte[]> Seeds()
        {
            var path = Path.Combine(shipped.Folder, file.FileName.Replace('/', Path.DirectorySeparatorChar));
            return File.Exists(path) ? [File.ReadAllBytes(path)] : [];
        }

        return new Target("data/" + file.FileName, $"the designer file {file.DisplayName}", Run, Seeds, JsonTokens);
    }

    /// <summary>A refusal is one line of text.</summary>
    private static void OneLine(string message, string what)
    {
        if (string.IsNullOrWhiteSpace(message) || message.Contains('\n', StringComparison.Ordinal))
            throw new FuzzFault($"{what} is not one line: '{message.ReplaceLineEndings(" | ")}'");
    }
}
