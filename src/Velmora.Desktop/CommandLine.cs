/*
 * Turns command-line words into one call: the game through runGame, or a save, calculate or
 * balance command through CommandTargets. Run builds the option tree, parses against it, and
 * returns UsageExitCode with one line on the error writer if a word in brackets or a parse error
 * turned up. Only after that does it invoke the action that Build or one of its helpers attached,
 * and the action's result becomes the exit code. The parse helpers report a bad value by adding an
 * error and returning null or a filler value, which no action sees because Run checks for errors
 * first.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Velmora.Engine.Persistence;

namespace Velmora.Desktop;

/// <summary>
/// The executable's options and commands. A wrong argument prints one line naming the problem
/// and exits with <see cref="UsageExitCode"/>; <c>--help</c> lists everything.
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// Shared by refused arguments, a BadInputException thrown from a command, and save given
    /// without a subcommand.
    /// </summary>
    public const int UsageExitCode = 2;

    /// <summary>
    /// Parses <paramref name="args"/> and runs what they ask for: the game (through
    /// <paramref name="runGame"/>) or one of the commands. Returns the process exit code.
    /// </summary>
    public static int Run(string[] args, Func<DesktopOptions, int> runGame, TextWriter output, TextWriter error) =>
        Run(args, runGame, CommandTargets.Real, output, error);

    /// <summary>As <see cref="Run(string[], Func{DesktopOptions, int}, TextWriter, TextWriter)"/>, with the
    /// commands besides playing run by <paramref name="commands"/>.</summary>
    public static int Run(string[] args, Func<DesktopOptions, int> runGame, CommandTargets commands, TextWriter output, TextWriter error)
    {
        // Built anew for each call, because the actions capture this call's writers and targets.
        var root = Build(runGame, commands, output, error);
        // No response files: an argument that starts with @ is a value like any other (a data
        // folder named "@saves"), never a file of arguments to read.
        ParseResult result = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // The parser takes leading words in brackets for directives, and the game has none.
        if (result.Tokens.FirstOrDefault(t => t.Type == TokenType.Directive) is { } directive)
        {
            error.WriteLine($"velmora: Unrecognized command or argument '{directive.Value}' (see --help)");
            return UsageExitCode;
        }

        if (result.Errors.Count > 0)
        {
            // Only the first error is printed, to keep to one line. Its final full stop is trimmed
            // so that the hint can follow: --frames 0 gives "velmora: --frames expects a number of
            // at least 1, not '0' (see --help)".
            error.WriteLine($"velmora: {result.Errors[0].Message.TrimEnd('.')} (see --help)");
            return UsageExitCode;
        }
        var invocation = new InvocationConfiguration
        {
            Output = output,
            Error = error,
            // Bad input is reported by the commands themselves; anything else is a fault worth its trace.
            EnableDefaultExceptionHandler = false,
        };
        try
        {
            // With the library's own handler off, an exception thrown by an action arrives here.
            // Only BadInputException becomes a line and exit code 2; others pass on to the caller.
            return result.Invoke(invocation);
        }
        catch (BadInputException e)
        {
            error.WriteLine($"velmora: {e.Message}");
            return UsageExitCode;
        }
    }

    private static RootCommand Build(Func<DesktopOptions, int> runGame, CommandTargets commands, TextWriter output, TextWriter error)
    {
        // Recursive lets the option stand after a subcommand too, as in save path --data-dir DIR.
        // BuildSave is handed this same object, since values are looked up by option.
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "Folder for saves, preferences, the event log and the window placement "
                + $"(default: ${DataFolder.EnvironmentVariable}, else the user data folder: $XDG_DATA_HOME/velmora or ~/.local/share/velmora on Linux)",
            HelpName = "DIR",
            Recursive = true,
            CustomParser = r => NotBlank(r, "--data-dir", "a folder"),
        };
        // Nullable, so that leaving the option out reaches the game as null and differs from any
        // size the user typed.
        var size = new Option<WindowSize?>("--size")
        {
            Description = "Window size in pixels, like 540x960 (default: the last size used, else 540x960); "
                + "headless, the size of the screen the game lays out for (default 1080x1920)",
            HelpName = "WxH",
            CustomParser = ParseSize,
        };
        // A lower bound of int.MinValue lets any int pass, negative seeds included.
        var seed = new Option<int?>("--seed")
        {
            Description = "Fixes every random draw",
            HelpName = "N",
            CustomParser = r => ParseInt(r, "--seed", int.MinValue),
        };
        var frames = new Option<int?>("--frames")
        {
            Description = "Exit after N frames",
            HelpName = "N",
            CustomParser = r => ParseInt(r, "--frames", 1),
        };
        var screenshot = new Option<string?>("--screenshot")
        {
            Description = "Write a PNG of the last frame before exiting",
            HelpName = "PATH",
        };
        var fixedStep = new Option<bool>("--fixed-step")
        {
            Description = "Advance the clock by exactly 1/60 s per frame, for reproducible runs",
        };
        var inputScript = new Option<string?>("--input-script")
        {
            Description = "Play timed pointer actions, one a line: FRAME press|move|release X Y "
                + "(frames count from 1, X Y in window pixels from the top-left; headless, of the --size screen)",
            HelpName = "FILE",
        };
        var headless = new Option<bool>("--headless")
        {
            Description = "No window: run the game on the fixed step as fast as it goes",
        };
        var seconds = new Option<double?>("--seconds")
        {
            Description = "Exit after S seconds of game time",
            HelpName = "S",
            CustomParser = ParseSeconds,
        };
        var autoplay = new Option<bool>("--autoplay")
        {
            Description = "Let a built-in player make the moves",
        };
        // The value may be left out: --showcase alone reaches ParseShowcase with no tokens and
        // gives the scene, while --showcase ui gives the interface kit.
        var showcase = new Option<ShowcaseScreen>("--showcase")
        {
            Description = "Show a showcase instead of the game: scene (the backend's small scene, the default) "
                + "or ui (every widget of the interface kit in every state)",
            HelpName = "scene|ui",
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = ParseShowcase,
        };
        // ParseAudioOut already returns a full path, so the root action passes this value on as it
        // is, while the screenshot, script and trace paths go through FullPathOrNull there.
        var audioOut = new Option<string?>("--audio-out")
        {
            Description = "Write what the game plays, after the mixer, to a WAV file (16-bit mono, 44.1 kHz), in the window or headless",
            HelpName = "FILE.wav",
            CustomParser = ParseAudioOut,
        };

        // The balance command's own runs: each writes what its built-in player went through here.
        var balanceTrace = new Option<string?>("--balance-trace")
        {
            Hidden = true,
            HelpName = "FILE",
        };

        // An option has to be listed here for the parser to know it; declaring its variable above
        // is not enough.
        var root = new RootCommand("Velmora: chain the shapes, hold the board.")
        {
            dataDir, size, seed, frames, screenshot, fixedStep, inputScript, headless, seconds, autoplay, showcase, audioOut, balanceTrace,
        };
        // No directives such as [suggest] or [diagram] (Run refuses a word in brackets).
        root.Directives.Clear();
        // Runs during parsing, so its errors join the others in result.Errors and stop Run before
        // any action. Each broken rule adds its own error.
        root.Validators.Add(r =>
        {
            // An option whose own value is in error has its one-line error already; these
            // checks across options look only at values that parsed.
            var isHeadless = ValueOr(r, headless, false);
            var shown = ValueOr(r, showcase, ShowcaseScreen.None);
            if (isHeadless && ValueOr(r, screenshot, null) is not null)
                r.AddError("--screenshot needs a window and cannot be used with --headless");
            if (isHeadless && shown != ShowcaseScreen.None)
                r.AddError("--showcase needs a window and cannot be used with --headless");
            if (ValueOr(r, autoplay, false) && shown != ShowcaseScreen.None)
                r.AddError("--autoplay plays the game and cannot be used with --showcase");
            // Both options are needed: --balance-trace is refused with --headless alone and with
            // --autoplay alone.
            if (ValueOr(r, balanceTrace, null) is not null && !(isHeadless && ValueOr(r, autoplay, false)))
                r.AddError("--balance-trace records the built-in player and needs --headless and --autoplay");
        });
        // The game's action, taken when no subcommand is named. Values are read without ValueOr
        // because Run has already turned back any parse with errors. Relative paths become full
        // here, against the current folder.
        root.SetAction(r => runGame(new DesktopOptions
        {
            DataDir = DataFolder.Resolve(r.GetValue(dataDir)),
            Size = r.GetValue(size),
            Seed = r.GetValue(seed),
            Frames = r.GetValue(frames),
            ScreenshotPath = FullPathOrNull(r.GetValue(screenshot)),
            FixedStep = r.GetValue(fixedStep),
            InputScriptPath = FullPathOrNull(r.GetValue(inputScript)),
            Headless = r.GetValue(headless),
            Seconds = r.GetValue(seconds),
            Autoplay = r.GetValue(autoplay),
            ShowcaseScreen = r.GetValue(showcase),
            AudioOutPath = r.GetValue(audioOut),
            BalanceTracePath = FullPathOrNull(r.GetValue(balanceTrace)),
        }));

        root.Add(BuildSave(dataDir, commands, output, error));
        root.Add(BuildCalculate(commands, output, error));
        root.Add(BuildBalance(commands, output, error));
        return root;
    }

    private static Command BuildSave(Option<string?> dataDir, CommandTargets commands, TextWriter output, TextWriter error)
    {
        // Without a file the parser returns null, and SaveExport gets null as its path. A file
        // that is given but blank is refused instead of being taken for no file.
        var exportFile = new Argument<string?>("FILE")
        {
            Description = "Where to write the save record (default: standard output)",
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = r => r.Tokens.Count == 0 ? null : NotBlank(r, "save export", "a file"),
        };
        var export = new Command("export", "Write the player's save record as JSON") { exportFile };
        export.SetAction(r => commands.SaveExport(
            FullPathOrNull(r.GetValue(exportFile)), DataFolder.Resolve(r.GetValue(dataDir)), output, error));

        // The empty string after ?? only satisfies the non-null type: NotBlank has added an error
        // by then, so the import action doesn't run and its GetFullPath never meets the empty
        // path.
        var importFile = new Argument<string>("FILE")
        {
            Description = "A save record written by save export",
            CustomParser = r => NotBlank(r, "save import", "a file") ?? "",
        };
        var import = new Command("import", "Replace the player's save record with one from a file") { importFile };
        import.SetAction(r => commands.SaveImport(
            Path.GetFullPath(r.GetValue(importFile)!), DataFolder.Resolve(r.GetValue(dataDir)), output, error));

        var path = new Command("path", "Print where the player's save record is kept");
        path.SetAction(r => commands.SavePath(DataFolder.Resolve(r.GetValue(dataDir)), output));

        var save = new Command("save", "Export, import or locate the player's save record") { export, import, path };
        // Given alone, save does nothing but point to its subcommands, and the usage code lets a
        // script notice.
        save.SetAction(_ =>
        {
            error.WriteLine("velmora: save needs one of export, import or path (see save --help)");
            return UsageExitCode;
        });
        return save;
    }

    private static Command BuildCalculate(CommandTargets commands, TextWriter output, TextWriter error)
    {
        // Naming no file is allowed and reaches Calculate as an empty array, not as null.
        var files = new Argument<string[]>("FILE")
        {
            Description = "Table asset files to rebuild (default: every table asset in the designer data folder)",
            Arity = ArgumentArity.ZeroOrMore,
        };
        var data = new Option<string?>("--data")
        {
            Description = "The designer data folder (default: data/ at the root of the source tree, else beside the executable)",
            HelpName = "DIR",
        };
        var calculate = new Command("calculate", "Rebuild the balance tables from their curves") { files, data };
        calculate.SetAction(r => commands.Calculate(
            r.GetValue(files) ?? [], DesignerData.Resolve(r.GetValue(data)), output, error));
        return calculate;
    }

    private static Command BuildBalance(CommandTargets commands, TextWriter output, TextWriter error)
    {
        // A separate option from the root's --seconds, with a default of its own: left out, it
        // gives 10800 s. ParseSeconds returns null only along with an error, so the 0 after ??
        // never reaches the command.
        var seconds = new Option<double>("--seconds")
        {
            Description = "Game time each seed plays (three hours by default)",
            HelpName = "S",
            DefaultValueFactory = _ => Balance.BalanceSettings.DefaultSeconds,
            CustomParser = r => ParseSeconds(r) ?? 0,
        };
        // Together with --first-seed this makes a run of consecutive seeds: --first-seed 10
        // --seeds 3 gives a SeedList of 10, 11 and 12.
        var seeds = new Option<int>("--seeds")
        {
            Description = "How many seeds to play, from --first-seed on",
            HelpName = "N",
            DefaultValueFactory = _ => Balance.BalanceSettings.DefaultSeeds,
            CustomParser = r => ParseInt(r, "--seeds", 1) ?? 0,
        };
        var firstSeed = new Option<int>("--first-seed")
        {
            Description = "The first seed",
            HelpName = "N",
            DefaultValueFactory = _ => 1,
            CustomParser = r => ParseInt(r, "--first-seed", 0) ?? 0,
        };
        // Stays null when left out, because its default depends on the seed count and is worked
        // out in the action.
        var jobs = new Option<int?>("--jobs")
        {
            Description = "Seeds played at once (default: one per seed, at most the processor count)",
            HelpName = "N",
            CustomParser = r => ParseInt(r, "--jobs", 1),
        };
        var outDir = new Option<string>("--out")
        {
            Description = "The report folder",
            HelpName = "DIR",
            DefaultValueFactory = _ => "balance-report",
            CustomParser = r => NotBlank(r, "--out", "a folder") ?? "",
        };
        var balance = new Command("balance", "Play the built-in player for a while on several seeds and write a report of the levels and the meta")
        {
            seconds, seeds, firstSeed, jobs, outDir,
        };
        balance.SetAction(r =>
        {
            // Kept in a variable because the default for Jobs needs it too. On 16 processors, 5
            // seeds give 5 jobs and 24 seeds give 16; a --jobs value typed by the user is taken
            // without that cap.
            var count = r.GetValue(seeds);
            return commands.Balance(new Balance.BalanceSettings
            {
                Seconds = r.GetValue(seconds),
                Seeds = count,
                FirstSeed = r.GetValue(firstSeed),
                Jobs = r.GetValue(jobs) ?? Math.Min(count, Environment.ProcessorCount),
                OutDir = Path.GetFullPath(r.GetValue(outDir)!),
            }, output, error);
        });
        return balance;
    }

    /// <summary>An empty path would quietly mean the current folder or the default one: refuse it.</summary>
    private static string? NotBlank(ArgumentResult result, string name, string what)
    {
        // A missing token counts as empty text and meets the same error as a blank one. A path
        // that passes is returned untrimmed, since spaces can be part of a name.
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (string.IsNullOrWhiteSpace(text))
        {
            result.AddError($"{name} expects {what}, not an empty path");
            return null;
        }
        return text;
    }

    private static WindowSize? ParseSize(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (!TryParseSize(text, out WindowSize size, out string? problem))
        {
            result.AddError($"--size {problem}");
            return null;
        }
        return size;
    }

    /// <summary>Reads "WxH" (an x or X between two whole numbers of pixels).</summary>
    public static bool TryParseSize(string text, out WindowSize size, out string? problem)
    {
        // Both results are set before any return, and problem ends up null exactly when the method
        // returns true.
        size = default;
        problem = null;
        // Only the outer spaces are trimmed. 540x960 splits into two parts, while 540x960x2 makes
        // three and 540 just one, and both of those are refused.
        string[] parts = text.Trim().Split('x', 'X');
        // The length test comes first so that parts[1] is there to read. NumberStyles.None takes
        // digits only, so -540x960, 540 x 960 and x960 fail, as does a number too big for an int.
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int width)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int height))
        {
            problem = $"expects WIDTHxHEIGHT in pixels, like 540x960, not '{text}'";
            return false;
        }
        // Both bounds are allowed values: 90x16384 passes and 89x960 does not.
        const int min = 90, max = 16384;
        if (width < min || height < min || width > max || height > max)
        {
            problem = $"expects each side between {min} and {max} pixels, not '{text}'";
            return false;
        }
        size = new WindowSize(width, height);
        return true;
    }

    /// <summary>The option's value, or <paramref name="fallback"/> while that value is in error
    /// (a bad value, or too many of them: reading it then throws).</summary>
    private static T ValueOr<T>(CommandResult result, Option<T> option, T fallback)
    {
        try
        {
            // Reading a value in error throws. Run parses outside its try block, so letting that
            // out of the validator would cost the user the one-line message.
            return result.GetValue(option)!;
        }
        catch (InvalidOperationException)
        {
            return fallback;
        }
    }

    private static ShowcaseScreen ParseShowcase(ArgumentResult result)
    {
        if (result.Tokens.Count == 0)
            return ShowcaseScreen.Scene;
        string text = result.Tokens[0].Value;
        // The match is exact, so UI in capitals is refused.
        switch (text)
        {
            case "scene":
                return ShowcaseScreen.Scene;
            case "ui":
                return ShowcaseScreen.Ui;
            default:
                result.AddError($"--showcase expects scene or ui, not '{text}'");
                return ShowcaseScreen.None;
        }
    }

    private static string? ParseAudioOut(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (string.IsNullOrWhiteSpace(text))
        {
            result.AddError("--audio-out expects the path of a WAV file to write, like sound.wav");
            return null;
        }
        return Path.GetFullPath(text);
    }

    private static int? ParseInt(ArgumentResult result, string name, int min)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        // Takes digits with an optional leading sign and nothing else, so 1,000 and 2.5 are
        // refused. So is 3000000000, which overflows an int and gets the whole-number message.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
        {
            result.AddError($"{name} expects a whole number, not '{text}'");
            return null;
        }
        if (value < min)
        {
            result.AddError($"{name} expects a number of at least {min}, not '{text}'");
            return null;
        }
        return value;
    }

    private static double? ParseSeconds(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        // Exponents are allowed, so 1e3 means 1000. The finite test is needed because 1e999 parses
        // as infinity, and NaN would slip past value <= 0, as such a comparison with NaN is false.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value)
            || !double.IsFinite(value) || value <= 0)
        {
            result.AddError($"--seconds expects a positive number of seconds, like 600 or 2.5, not '{text}'");
            return null;
        }
        return value;
    }

    /// <summary>
    /// A blank path counts as not given; Path.GetFullPath would throw on an empty one.
    /// </summary>
    private static string? FullPathOrNull(string? path) =>
        string.IsNullOrWhiteSpace(path) ? null : Path.GetFullPath(path);
}

/// <summary>What the commands besides playing run, given their resolved arguments: the real
/// <see cref="Commands"/>, or stand-ins that touch no file (the command-line fuzzing harness).</summary>
public sealed record CommandTargets(
    Func<string?, string, TextWriter, TextWriter, int> SaveExport,
    Func<string, string, TextWriter, TextWriter, int> SaveImport,
    Func<string, TextWriter, int> SavePath,
    Func<string[], string, TextWriter, TextWriter, int> Calculate,
    Func<Balance.BalanceSettings, TextWriter, TextWriter, int> Balance)
{
    /// <summary>
    /// The methods are matched by position to the record's parameters. Creating this runs none of
    /// the commands; it only holds them for the actions to call.
    /// </summary>
    public static CommandTargets Real { get; } = new(Commands.SaveExport, Commands.SaveImport, Commands.SavePath, Commands.Calculate, Commands.Balance);
}

/// <summary>Bad input from the user (a wrong file, an unreadable script): reported as one line, exit code 2.</summary>
public sealed class BadInputException(string message) : Exception(message);
