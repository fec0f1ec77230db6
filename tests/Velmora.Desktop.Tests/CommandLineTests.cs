/*
 * Runs CommandLine.Run in process and checks its exit code, its output and the options it hands
 * on. Most tests pass a small callback in place of the game, which records the DesktopOptions or
 * the mere fact of being called, so parsing is tested without a window. The two tests about
 * unusable files pass the real DesktopHost.Run instead, because the refusal they look for must
 * come before the game starts. Output and errors go to StringWriters, so the exact text can be
 * compared.
 */
namespace Velmora.Desktop.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// Each row is a command line and a part of the message it must give. Some rows hold two
    /// mistakes and so fix which is reported: an unknown showcase name wins over the clash with
    /// --headless.
    /// </summary>
    [Theory]
    [InlineData("--size abc", "--size expects WIDTHxHEIGHT in pixels, like 540x960, not 'abc'")]
    [InlineData("--size 10x10", "--size expects each side between 90 and 16384 pixels, not '10x10'")]
    [InlineData("--size 540x", "--size expects WIDTHxHEIGHT")]
    [InlineData("--frames 0", "--frames expects a number of at least 1, not '0'")]
    [InlineData("--frames many", "--frames expects a whole number, not 'many'")]
    [InlineData("--seed 1.5", "--seed expects a whole number, not '1.5'")]
    [InlineData("--seconds -1", "--seconds expects a positive number of seconds")]
    [InlineData("--seconds Infinity", "--seconds expects a positive number of seconds")]
    [InlineData("--bogus", "Unrecognized command or argument '--bogus'")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs a window and cannot be used with --headless")]
    [InlineData("--headless --showcase", "--showcase needs a window and cannot be used with --headless")]
    [InlineData("--headless --showcase ui", "--showcase needs a window and cannot be used with --headless")]
    [InlineData("--showcase widgets", "--showcase expects scene or ui, not 'widgets'")]
    [InlineData("--showcase widgets --autoplay", "--showcase expects scene or ui, not 'widgets'")]
    [InlineData("--headless --screenshot a.png b.png", "Unrecognized command or argument 'b.png'")]
    [InlineData("--headless --screenshot a.png --screenshot b.png", "Option '--screenshot' expects a single argument but 2 were provided")]
    [InlineData("--headless --showcase widgets", "--showcase expects scene or ui, not 'widgets'")]
    [InlineData("[suggest:]qt]", "Unrecognized command or argument '[suggest:]qt]'")]
    [InlineData("[diagram] --frames 2", "Unrecognized command or argument '[diagram]'")]
    [InlineData("--audio-out", "Required argument missing for option: '--audio-out'")]
    [InlineData("--audio-out \t", "--audio-out expects the path of a WAV file to write")]
    [InlineData("save", "save needs one of export, import or path")]
    [InlineData("save import", "Required argument missing")]
    [InlineData("save export a.json b.json", "Unrecognized command or argument 'b.json'")]
    [InlineData("--headless --data-dir ", "--data-dir expects a folder, not an empty path")]
    [InlineData("save path --data-dir ", "--data-dir expects a folder, not an empty path")]
    [InlineData("save import ", "save import expects a file, not an empty path")]
    [InlineData("save export ", "save export expects a file, not an empty path")]
    [InlineData("balance --seeds 0", "--seeds expects a number of at least 1, not '0'")]
    [InlineData("balance --seconds 0", "--seconds expects a positive number of seconds")]
    [InlineData("balance --jobs two", "--jobs expects a whole number, not 'two'")]
    [InlineData("balance --first-seed -3", "--first-seed expects a number of at least 0, not '-3'")]
    [InlineData("balance --out ", "--out expects a folder, not an empty path")]
    [InlineData("balance now", "Unrecognized command or argument 'now'")]
    [InlineData("--headless --balance-trace t.json", "--balance-trace records the built-in player and needs --headless and --autoplay")]
    public void A_wrong_argument_prints_one_line_and_exits_2(string arguments, string message)
    {
        // Splitting on single spaces keeps empty entries, and some rows depend on it: "--data-dir
        // " with its trailing space becomes the option and an empty string, while "--audio-out"
        // alone has no value at all. The tab in "--audio-out \t" is not a separator and arrives as
        // a blank path.
        var output = new StringWriter();
        var error = new StringWriter();
        bool ran = false;
        // The callback returns 0, so the usage code can only come from the command line itself;
        // the flag shows that the game was not started.
        int code = CommandLine.Run(arguments.Split(' '), _ => { ran = true; return 0; }, output, error);

        Assert.Equal(CommandLine.UsageExitCode, code);
        Assert.False(ran);
        Assert.Equal("", output.ToString());
        string[] lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One line only: a usage text or a second error printed after the message would fail here.
        Assert.Single(lines);
        Assert.StartsWith("velmora: ", lines[0]);
        Assert.Contains(message, lines[0]);
    }

    // An argument that starts with @ is a value, never a file of arguments to read (a folder
    // or a file named "@." once made the parser read the current folder and throw).
    [Theory]
    [InlineData("--data-dir", "@saves")]
    [InlineData("--data-dir", "@.")]
    [InlineData("--screenshot", "@shot.png")]
    public void An_argument_starting_with_an_at_sign_is_a_plain_value(string option, string value)
    {
        DesktopOptions? got = null;
        var error = new StringWriter();
        // The array is passed as it is, without splitting, and the callback's 0 becomes the exit
        // code when parsing succeeds.
        int code = CommandLine.Run([option, value], o => { got = o; return 0; }, new StringWriter(), error);

        Assert.Equal("", error.ToString());
        Assert.Equal(0, code);
        Assert.Equal(Path.GetFullPath(value), option == "--data-dir" ? got!.DataDir : got!.ScreenshotPath);
    }

    /// <summary>
    /// The arguments also cover less obvious forms: a capital X in the size, a negative seed that
    /// must not be taken for an option, relative paths, and --showcase at the end without a value.
    /// </summary>
    [Fact]
    public void Options_reach_the_game_resolved()
    {
        DesktopOptions? got = null;
        int code = CommandLine.Run(
            ["--size", "600X1000", "--seed", "-7", "--frames", "3", "--fixed-step", "--data-dir", "rel/dir", "--screenshot", "shot.png", "--showcase"],
            o => { got = o; return 0; }, new StringWriter(), new StringWriter());

        Assert.Equal(0, code);
        Assert.NotNull(got);
        Assert.Equal(new WindowSize(600, 1000), got.Size);
        Assert.Equal(-7, got.Seed);
        Assert.Equal(3, got.Frames);
        Assert.True(got.FixedStep && got.Showcase && got.IsAutomated);
        Assert.Equal(Path.GetFullPath("rel/dir"), got.DataDir);
        Assert.Equal(Path.GetFullPath("shot.png"), got.ScreenshotPath);
    }

    /// <summary>
    /// No option gives None, while the bare option gives Scene. In the last row the parser must not
    /// take "--frames" for the showcase's name.
    /// </summary>
    [Theory]
    [InlineData(new string[0], ShowcaseScreen.None)]
    [InlineData(new[] { "--showcase" }, ShowcaseScreen.Scene)]
    [InlineData(new[] { "--showcase", "scene" }, ShowcaseScreen.Scene)]
    [InlineData(new[] { "--showcase", "ui", "--frames", "2" }, ShowcaseScreen.Ui)]
    [InlineData(new[] { "--showcase", "--frames", "2" }, ShowcaseScreen.Scene)]
    public void The_showcase_is_named_or_the_scene_by_default(string[] arguments, ShowcaseScreen expected)
    {
        DesktopOptions? got = null;
        Assert.Equal(0, CommandLine.Run(arguments, o => { got = o; return 0; }, new StringWriter(), new StringWriter()));
        Assert.Equal(expected, got!.ShowcaseScreen);
    }

    /// <summary>
    /// Two ways for a path to be unwritable: "folder" is a directory that already exists, and
    /// "missing/sound.wav" lies in a directory that does not.
    /// </summary>
    [Theory]
    [InlineData("folder")]
    [InlineData("missing/sound.wav")]
    public void An_audio_file_that_cannot_be_written_stops_the_start_with_one_line(string where)
    {
        string root = Path.Combine(Path.GetTempPath(), $"velmora-audio-out-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path.Combine(root, "folder"));
        try
        {
            string target = Path.Combine(root, where);
            var error = new StringWriter();
            // The real host runs here, held to two headless frames should it start after all. Its
            // data folder lies inside the temp root, so the finally removes that too.
            int code = CommandLine.Run(["--headless", "--frames", "2", "--audio-out", target, "--data-dir", Path.Combine(root, "data")], DesktopHost.Run,
                new StringWriter(), error);
            Assert.Equal(CommandLine.UsageExitCode, code);
            string[] lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(lines);
            Assert.StartsWith($"velmora: --audio-out {target}: ", lines[0]);
            // The message alone would not show that the game stayed off; the missing preferences
            // file in the data folder is the sign for that.
            Assert.False(File.Exists(Path.Combine(root, "data", "prefs.json")), "the game ran although its sound file could not be written");
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// The first script line is valid and the second has an unknown action, so the reported number
    /// must be 2, counted from 1. No --headless is given, yet the test is a plain Fact: the script
    /// has to be refused before a window is needed.
    /// </summary>
    [Fact]
    public void A_bad_input_script_stops_the_start_with_its_line()
    {
        string file = Path.Combine(Path.GetTempPath(), $"velmora-bad-script-{Guid.NewGuid():N}.txt");
        File.WriteAllText(file, "1 press 1 1\n2 jump 3 4\n");
        try
        {
            var error = new StringWriter();
            int code = CommandLine.Run(["--input-script", file], DesktopHost.Run, new StringWriter(), error);
            Assert.Equal(CommandLine.UsageExitCode, code);
            // The whole text is compared, not a part of it; TrimEnd only takes off the line
            // ending, which differs between platforms.
            Assert.Equal($"velmora: {file}:2: the action must be press, move, release, wheel or key, got 'jump'", error.ToString().TrimEnd());
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// The relative folder must come out absolute, resolved against the current folder, with the
    /// store's file name added. The answer goes to standard output, where a script can pick it up.
    /// </summary>
    [Fact]
    public void Save_path_names_the_store_in_the_data_folder()
    {
        var output = new StringWriter();
        int code = CommandLine.Run(["save", "path", "--data-dir", "some/where"], _ => 0, output, new StringWriter());
        Assert.Equal(0, code);
        Assert.Equal(Path.Combine(Path.GetFullPath("some/where"), "prefs.json"), output.ToString().TrimEnd());
    }
}
