using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velmora.Bots;
using Velmora.Core;
using Velmora.Data;
using Velmora.Desktop.Rendering;
using Velmora.Engine;
using Velmora.Engine.Audio;
using Velmora.Engine.Persistence;
using Velmora.Hud.Widgets;
using Velmora.Scene;

namespace Velmora.Desktop;

/// <summary>
/// Runs the executable's main loop through the engine's <see cref="Application"/>: each frame the
/// window's pointer is handed to the input source, the engine runs its frame (input, fixed steps,
/// updates, tweens) and draws through <see cref="Application.Render"/>, then the frame is
/// presented, at the engine clock's <c>targetFrameRate</c>. Headless, the same frames run on the
/// fixed step with no window, as fast as they go.
/// </summary>
public static class DesktopHost
{
    public const int TargetFrameRate = 60;
    public const double FixedStep = 1.0 / TargetFrameRate;

    public static int Run(DesktopOptions options)
    {
        StartupMarks.Mark("main");
        // Read the script before opening anything, so a bad line costs no window.
        var script = options.InputScriptPath is { } path ? InputScript.Load(path) : null;

        // Without a display the window library would crash the process; say so instead.
        if (!options.Headless && DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine($"velmora: {noDisplay}");
            return CommandLine.UsageExitCode;
        }

        // One game per data folder, or each would write its record over the other's. A folder
        // that cannot even hold the lock is reported on screen by the game itself.
        DataFolderLock? folderLock = null;
        if (!options.Showcase && DataFolderLock.TryTake(options.DataDir, out folderLock, out var inUse) == FolderLockOutcome.InUse)
        {
            Console.Error.WriteLine($"velmora: {inUse}; one game runs per data folder (close the other one, or use --data-dir)");
            return CommandLine.UsageExitCode;
        }

        using var heldLock = folderLock;

        // The sound file is made last of the checks, so a refused start leaves none behind.
        using var capture = options.AudioOutPath is { } wav ? AudioCapture.Open(wav) : null;

        // Once the start is sure to go on, what needs no window starts on workers, to be ready when the
        // window is: the designer data read and checked, the fonts and the sprite sheet painted.
        var data = options.Showcase ? null : Task.Run(ReadData);
        var art = options.Headless ? null : RenderResources.Prepare();

        var fixedClock = options.UsesFixedStep ? new ManualClockSource() : null;
        var input = new DesktopInput();
        // Headless, the screen is the game area a window of that size would have, so a run replays the same either way.
        var headlessArea = GameViewport.Fit(options.Size?.Width ?? HeadlessScreen.Width, options.Size?.Height ?? HeadlessScreen.Height);
        using var app = new Application(new ApplicationOptions
        {
            Clock = fixedClock ?? (IClockSource)new StopwatchClockSource(),
            Input = input,
            Seed = options.Seed is { } seed ? unchecked((uint)seed) : (uint)Random.Shared.Next(),
            DataFolder = options.DataDir,
            UtcClock = fixedClock is null ? null : new SimulatedWallClock(fixedClock, DataManager.StoredLastLogin).Read,
            ScreenWidth = options.Headless ? headlessArea.Width : WindowSize.Default.Width,
            ScreenHeight = options.Headless ? headlessArea.Height : WindowSize.Default.Height,
        });
        app.Log.Sink = DesktopLog.Engine;

        if (capture is not null)
            AudioOutput.Current = capture.Mix;
        if (options.ShowcaseScreen == ShowcaseScreen.Ui)
        {
            WidgetShowcase.Register(app);
        }
        else if (data is not null && options.Headless && RegisterScene(app, data) is var failed and not 0)
        {
            return failed;
        }
        int code = options.Headless ? RunHeadless(options, app, fixedClock!, input, script, capture)
            : RunWindowed(options, app, fixedClock, input, script, capture, data, art!);
        if (capture is not null)
            DesktopLog.Info(capture.Summary());
        return code;
    }

    private static DataLoader ReadData()
    {
        var data = DataLoader.FromDefaultFolder();
        GameData.Catalogue.LoadAll(data);
        return data;
    }

    /// <summary>Registers the game scene once its data is read; a broken file ends the start with its one line.</summary>
    private static int RegisterScene(Application app, Task<DataLoader> data)
    {
        try
        {
            VelmoraScene.Register(app, data.GetAwaiter().GetResult());
            StartupMarks.Mark("data");
            return 0;
        }
        catch (DataException e)
        {
            Console.Error.WriteLine($"velmora: {e.Message}");
            return DataException.ExitCode;
        }
    }

    /// <summary>The screen a headless run lays out for when no size is given: the canvas's reference size.</summary>
    public static readonly WindowSize HeadlessScreen = new(1080, 1920);

    /// <summary>Builds the game scene, with the built-in player when asked for.</summary>
    private static int LoadScene(Application app, DesktopOptions options)
    {
        try
        {
            if (options.ShowcaseScreen == ShowcaseScreen.Ui)
            {
                app.SceneManager.LoadSceneImmediate(WidgetShowcase.SceneName);
                return 0;
            }

            VelmoraScene.Load(app);
            if (options.Autoplay)
                Autoplay.Attach(app);
            return 0;
        }
        catch (DataException e)
        {
            Console.Error.WriteLine($"velmora: {e.Message}");
            return DataException.ExitCode;
        }
    }

    private static int RunHeadless(DesktopOptions options, Application app, ManualClockSource clock, DesktopInput input, InputScript? script, AudioCapture? capture)
    {
        if (LoadScene(app, options) is var failed and not 0)
            return failed;
        var recorder = options.BalanceTracePath is null ? null : BalanceRecorder.Attach(options.Seed ?? 0);
        using var signals = new TerminalSignals();
        DesktopLog.Info("headless: running; Ctrl+C, SIGTERM or SIGHUP ends the run and saves");
        // A script plays as if on a window of that size: its pixels are window pixels, from the top-left.
        var scripted = script is null ? null : new ScriptedPointer(script);
        var area = GameViewport.Fit(options.Size?.Width ?? HeadlessScreen.Width, options.Size?.Height ?? HeadlessScreen.Height);
        int frame = 0;
        while (true)
        {
            frame++;
            if (scripted is not null)
            {
                input.Feed(scripted.Sample(frame), area);
                scripted.PressKeys(frame, input);
            }
            clock.Advance(FixedStep);
            app.Frame();
            capture?.RenderUntil(app.Clock.unscaledTimeAsDouble);
            if (recorder is not null && frame % Balance.BalanceTraceFile.ProgressFrames == 0)
                Balance.BalanceTraceFile.WriteProgress(Console.Out, app.Clock.unscaledTimeAsDouble);
            if (signals.Raised || app.QuitRequested || LimitReached(options, frame, app))
                break;
        }
        app.SendQuit();
        if (recorder is not null)
            Balance.BalanceTraceFile.Write(options.BalanceTracePath!, recorder.trace);
        DesktopLog.Info($"headless: ran {frame} frames, {app.Clock.unscaledTimeAsDouble:0.###} s of game time");
        return 0;
    }

    private static int RunWindowed(DesktopOptions options, Application app, ManualClockSource? fixedClock, DesktopInput input, InputScript? script,
        AudioCapture? capture, Task<DataLoader>? data, RenderResources.Pending art)
    {
        DesktopLog.CaptureRaylib();
        // Hidden until the data is known to be good: a broken file ends the start with no window shown.
        using var window = DesktopWindow.Open(options, hidden: data is not null);
        app.Display = window;
        StartupMarks.Mark("window");
        // The painters' scratch is given back before the art is uploaded, and the art's pixels, once on the GPU,
        // with the scene's own leftovers just before the first frame, whose drawing (the driver compiling its
        // shaders) is the start's peak: the start's peak memory is its cost to the player's machine.
        art.Wait();
        ProcessMemory.ReturnFreed();
        StartupMarks.Mark("painted");
        using var resources = new RenderResources(art);
        StartupMarks.Mark("resources");
        if (data is not null && RegisterScene(app, data) is var broken and not 0)
            return broken;
        window.Show();
        using var renderer = resources.CreateRenderer();
        var presenter = FramePresenter.ForDriver();
        var scripted = script is null ? null : new ScriptedPointer(script);
        var pointer = default(PointerFrame);

        app.ScreenSize = new Vector2(window.Viewport.Width, window.Viewport.Height);
        using var audio = new AudioAfterFirstFrame(capture);
        if (options.ShowcaseScreen == ShowcaseScreen.Scene)
        {
            var showcase = new Showcase(resources.Fonts, resources.Sprites, resources.Lit, resources.Meshes, audio.OpenNow()) { ShowPointer = script is not null };
            Action draw = () =>
            {
                showcase.Update(app.Clock.deltaTime, pointer, window.Viewport);
                showcase.Draw(window.Viewport);
            };
            app.Render = () => presenter.Draw(draw);
        }
        else
        {
            if (LoadScene(app, options) is var failed and not 0)
                return failed;
            StartupMarks.Mark("scene");
            Action draw = () => renderer.Draw(window.Viewport);
            app.Render = () => presenter.Draw(draw);
        }
        ProcessMemory.ReturnFreed();
        StartupMarks.Mark("collect");

        // A scripted, fixed-step run has no reason to wait for the display.
        bool unpaced = options.UsesFixedStep && options.IsAutomated;
        int pace = -2;
        int frame = 0;
        bool last = false;
        while (!last)
        {
            // When the window is closed, one more frame is drawn so --screenshot still has a last frame.
            bool closing = window.CloseRequested || app.QuitRequested;
            frame++;
            presenter.BeginFrame();
            window.BeginFrame();
            if (window.FocusChanged is { } focused)
                app.SendFocus(focused);
            var viewport = window.Viewport;
            app.ScreenSize = new Vector2(viewport.Width, viewport.Height);
            pointer = scripted?.Sample(frame) ?? DesktopWindow.SampleMouse();
            input.Feed(pointer, viewport);
            if (scripted is null)
            {
                FeedTouches(input);
                DesktopWindow.FeedKeys(input);
            }
            else
            {
                scripted.PressKeys(frame, input);
            }
            fixedClock?.Advance(FixedStep);

            int wanted = unpaced ? 0 : Math.Max(0, app.Clock.targetFrameRate);
            if (wanted != pace)
            {
                Raylib.SetTargetFPS(wanted);
                presenter.TargetFps = wanted;
                pace = wanted;
            }

            app.Frame();
            capture?.RenderUntil(app.Clock.unscaledTimeAsDouble);
            last = closing || LimitReached(options, frame, app);
            if (last && options.ScreenshotPath is { } shot)
                DesktopWindow.WriteScreenshot(shot);
            // The first frame is shown at once: the start is measured to it.
            presenter.EndFrame(showNow: last || frame == 1);
            if (frame == 1)
                StartupMarks.FirstFrame();
            audio.Tick();
        }
        app.SendQuit();
        return 0;
    }

    /// <summary>
    /// The audio device, opened on a worker once the first frame is shown: nothing sounds before the player sees
    /// the window, and the device's library, its buffers and the clips synthesised for it then add nothing to
    /// the start's peak memory nor to its time. Until the device is handed to the engine, at the first
    /// <see cref="Tick"/> after it is open, sounds go where they went before (the sound file, or the engine's recorder).
    /// </summary>
    private sealed class AudioAfterFirstFrame(AudioCapture? capture) : IDisposable
    {
        private Task<DesktopAudio>? opening;
        private DesktopAudio? audio;

        /// <summary>Opens the device now, on this thread, and hands it to the engine.</summary>
        public DesktopAudio OpenNow() => audio ??= HandOver(DesktopAudio.Open());

        /// <summary>Once a frame after the first is shown: starts opening the device, hands it over once open, then ticks it.</summary>
        public void Tick()
        {
            if (audio is null)
            {
                opening ??= Task.Run(DesktopAudio.Open);
                if (!opening.IsCompleted)
                    return;
                audio = HandOver(opening.GetAwaiter().GetResult());
            }
            audio.Tick();
        }

        private DesktopAudio HandOver(DesktopAudio opened)
        {
            AudioOutput.Current = capture is null ? opened : new AudioTee(opened, capture.Mix);
            return opened;
        }

        public void Dispose()
        {
            if (audio is null && opening is not null)
                audio = opening.GetAwaiter().GetResult();
            audio?.Dispose();
        }
    }

    /// <summary>Touch points beyond the first (which is the mouse's own), where the platform has them.</summary>
    private static void FeedTouches(DesktopInput input)
    {
        int count = Raylib.GetTouchPointCount();
        for (int i = 1; i < Engine.Input.InputState.MaxFingers; i++)
            input.SetTouch(i, i < count, i < count ? Raylib.GetTouchPosition(i) : default);
    }

    private static bool LimitReached(DesktopOptions options, int frame, Application app) =>
        (options.Frames is { } frames && frame >= frames)
        || (options.Seconds is { } seconds && app.Clock.unscaledTimeAsDouble >= seconds - 1e-9);

    /// <summary>Ctrl+C, SIGTERM and SIGHUP (a closed terminal) end a headless run in order, so the game still saves.</summary>
    private sealed class TerminalSignals : IDisposable
    {
        private readonly PosixSignalRegistration interrupt;
        private readonly PosixSignalRegistration terminate;
        private readonly PosixSignalRegistration hangUp;
        private int raised;

        public TerminalSignals()
        {
            interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
            terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
            hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal);
        }

        public bool Raised => Volatile.Read(ref raised) != 0;

        private void OnSignal(PosixSignalContext context)
        {
            context.Cancel = true;
            Volatile.Write(ref raised, 1);
        }

        public void Dispose()
        {
            interrupt.Dispose();
            terminate.Dispose();
            hangUp.Dispose();
        }
    }
}
