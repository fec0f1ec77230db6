/*
 * Starts Velmora.Desktop.dll through dotnet as child processes and judges them from outside, by
 * exit code, standard error and the files they leave. A test starts a Game, waits for its running
 * line before sending a signal, waits for its exit and only then reads ErrorLines. The lines
 * arrive on other threads, so the list is guarded by a lock. Tests that start processes return at
 * once when not on Linux; the display check alone is called in-process.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Velmora.Desktop.Tests;

/// <summary>
/// The real executable in processes of its own: terminal signals end a run in order and save,
/// a second game on a data folder in use is refused (and so is an import), the folder is free
/// again however the holder ended, and without a display the start says so instead of crashing.
/// </summary>
public sealed partial class ProcessTests : IDisposable
{
    private const int SIGHUP = 1;
    private const int SIGKILL = 9;
    private const int SIGTERM = 15;

    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name gives each case a folder
    /// of its own and parallel runs cannot meet on one lock.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "velmora-process-" + Guid.NewGuid().ToString("N"));

    public ProcessTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        try
        {
            Directory.Delete(root, true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    private string Folder(string name) => Path.Combine(root, name);

    [Theory]
    [InlineData(SIGHUP)]
    [InlineData(SIGTERM)]
    public void A_terminal_signal_ends_a_headless_run_in_order_and_saves(int signal)
    {
        if (!OperatingSystem.IsLinux())
            return;
        string data = Folder("data");
        // A million seconds is over eleven days, far beyond the 90-second limit, so only the
        // signal can end this run in time.
        using var game = Game.Start("--headless", "--seconds", "1000000", "--data-dir", data);
        // A signal sent before the handlers are in place would take its default action and kill
        // the process without a save.
        game.WaitUntilRunning();

        game.Signal(signal);

        // Zero means the program returned by itself; a process killed outright by SIGTERM would
        // report 128 + 15 = 143.
        Assert.Equal(0, game.WaitForExit());
        Assert.Contains(game.ErrorLines, l => l.StartsWith("velmora: headless: ran ", StringComparison.Ordinal));
        Assert.Contains("SaveData", File.ReadAllText(Path.Combine(data, "prefs.json")));
    }

    [Fact]
    public void A_second_game_on_a_data_folder_in_use_is_refused_and_so_is_an_import()
    {
        if (!OperatingSystem.IsLinux())
            return;
        string data = Folder("data");
        string record = Path.Combine(root, "record.json");
        File.WriteAllText(record, """{"currentLevel":3}""");
        using var first = Game.Start("--headless", "--seconds", "1000000", "--data-dir", data);
        first.WaitUntilRunning();

        using (var second = Game.Start("--headless", "--seconds", "5", "--data-dir", data))
        {
            Assert.Equal(2, second.WaitForExit());
            // Assert.Single also requires that nothing else was written to standard error, such as
            // a stack trace.
            Assert.Equal(
                $"velmora: {data} is in use by another Velmora; one game runs per data folder (close the other one, or use --data-dir)",
                Assert.Single(second.ErrorLines));
        }

        using (var import = Game.Start("save", "import", record, "--data-dir", data))
        {
            Assert.Equal(2, import.WaitForExit());
            Assert.StartsWith($"save import: a game is running on {data}; close it first", Assert.Single(import.ErrorLines));
        }

        // The lock goes with the process, however it ends.
        first.Signal(SIGKILL);
        // The kill is asynchronous, so the import must not start until the holder is really gone.
        // The exit code is ignored because a killed process does not report zero.
        first.WaitForExit();
        // The same import that was refused above must now pass, and it has to give the folder back
        // in turn for the next game to start.
        using (var import = Game.Start("save", "import", record, "--data-dir", data))
            Assert.Equal(0, import.WaitForExit());
        using var next = Game.Start("--headless", "--seconds", "5", "--data-dir", data);
        Assert.Equal(0, next.WaitForExit());
    }

    [Theory]
    [InlineData(null, null, "velmora: no display (DISPLAY is not set); run in a desktop session or use --headless")]
    [InlineData(null, "wayland-7", "velmora: no X display (DISPLAY is not set, and the window needs X11 or XWayland); run in a desktop session or use --headless")]
    [InlineData(":4242", null, "velmora: no display (cannot open the display :4242); run in a desktop session or use --headless")]
    public void Without_a_display_the_start_says_so_in_one_line_and_exits_2(string? display, string? wayland, string expected)
    {
        if (!OperatingSystem.IsLinux())
            return;
        // Without the X11 library no display can be opened, so the row that names a display
        // expects the message about the library instead.
        if (display is not null && !NativeLibrary.TryLoad("libX11.so.6", out _))
            expected = "velmora: no display (the X11 library libX11.so.6 is not installed); run in a desktop session or use --headless";
        using var game = Game.Start(
            start =>
            {
                // The child inherits this process's environment, so both variables are removed
                // first; otherwise a developer's own desktop would change the outcome. A null in
                // the row leaves the variable absent.
                start.Environment.Remove("DISPLAY");
                start.Environment.Remove("WAYLAND_DISPLAY");
                if (display is not null)
                    start.Environment["DISPLAY"] = display;
                if (wayland is not null)
                    start.Environment["WAYLAND_DISPLAY"] = wayland;
            },
            "--frames", "3", "--data-dir", Folder("data"));

        Assert.Equal(2, game.WaitForExit());
        Assert.Equal(expected, Assert.Single(game.ErrorLines));
    }

    [Theory]
    [InlineData(null, null, true)]
    [InlineData("", "", true)]
    [InlineData(null, "wayland-0", true)]
    [InlineData(":0", null, false)]
    public void The_display_check_reads_the_environment(string? display, string? wayland, bool refused)
    {
        var asked = new List<string>();
        // The callback stands for opening the display: it notes which display was asked for and
        // returns null, meaning no problem was found.
        var problem = DisplayCheck.Problem(display, wayland, d =>
        {
            asked.Add(d);
            return null;
        });

        Assert.Equal(refused, problem is not null);
        // A refusal must come before any attempt to open a display, so the list stays empty; for
        // ":0" it holds exactly that one name.
        Assert.Equal(refused ? [] : [display!], asked);
    }

    /// <summary>
    /// Returns 0 when the signal was sent and -1 on failure, which Signal turns into a failed
    /// assertion.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);

    /// <summary>The desktop executable run as <c>dotnet Velmora.Desktop.dll …</c>, its standard error kept line by line.</summary>
    private sealed class Game : IDisposable
    {
        /// <summary>
        /// Applies to each wait separately, so a test with several processes may take longer in
        /// total.
        /// </summary>
        private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

        private readonly Process process;
        private readonly List<string> errorLines = new();
        /// <summary>
        /// Stays set once the running line has been seen, so a wait that begins after the line
        /// returns at once.
        /// </summary>
        private readonly ManualResetEventSlim running = new();

        private Game(Process process) => this.process = process;

        public IReadOnlyList<string> ErrorLines
        {
            get
            {
                // Hands out a copy, since the reader thread may add a line while an assertion
                // walks the list.
                lock (errorLines)
                    return errorLines.ToArray();
            }
        }

        public static Game Start(params string[] arguments) => Start(null, arguments);

        public static Game Start(Action<ProcessStartInfo>? environment, params string[] arguments)
        {
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Velmora.Desktop.dll"));
            foreach (var argument in arguments)
                start.ArgumentList.Add(argument);
            // Runs last before the start, so the caller sees the complete start information and
            // may still change it.
            environment?.Invoke(start);
            var game = new Game(Process.Start(start) ?? throw new InvalidOperationException("the game did not start"));
            game.process.ErrorDataReceived += (_, e) =>
            {
                // Null marks the end of the stream. Empty lines are dropped too, so the
                // single-line assertions count only lines with text.
                if (e.Data is not { Length: > 0 } line)
                    return;
                lock (game.errorLines)
                    game.errorLines.Add(line);
                if (line.StartsWith("velmora: headless: running", StringComparison.Ordinal))
                    game.running.Set();
            };
            // Standard output is read and thrown away: a redirected pipe that nobody empties fills
            // up and blocks the child.
            game.process.OutputDataReceived += (_, _) => { };
            game.process.BeginErrorReadLine();
            game.process.BeginOutputReadLine();
            return game;
        }

        /// <summary>Waits for the headless loop to start, past the set-up of its signal handlers.</summary>
        public void WaitUntilRunning() =>
            Assert.True(running.Wait(Limit), $"the game did not start its loop: {string.Join(" | ", ErrorLines)}");

        public void Signal(int signal) => Assert.Equal(0, Kill(process.Id, signal));

        public int WaitForExit()
        {
            Assert.True(process.WaitForExit(Limit), $"the game did not end within {Limit.TotalSeconds} s: {string.Join(" | ", ErrorLines)}");
            // The wait with a limit can return before the last redirected lines are delivered;
            // this one also waits for the end of both streams, so ErrorLines is complete
            // afterwards.
            process.WaitForExit();
            return process.ExitCode;
        }

        public void Dispose()
        {
            // A failed assertion can leave the game running, and it would go on holding its data
            // folder while the test class deletes it.
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit();
            }

            process.Dispose();
            running.Dispose();
        }
    }
}
