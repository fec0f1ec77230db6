using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velmora.Engine;

namespace Velmora.Desktop;

/// <summary>
/// The native window: opened at the asked, remembered or default size, resizable, with the
/// portrait game area fitted each frame. Alt+Enter and F11 toggle fullscreen (borderless, at the
/// monitor's own resolution), and so does the game through <see cref="Fullscreen"/>. On close the
/// windowed size and position are remembered, except in automated runs.
/// </summary>
public sealed class DesktopWindow : IDisposable, IDisplay
{
    public const string Title = "Velmora";

    private readonly DesktopOptions options;
    private WindowSize windowedSize;
    private Vector2 windowedPosition;
    private bool focused = true;

    private DesktopWindow(DesktopOptions options, WindowSize size)
    {
        this.options = options;
        windowedSize = size;
        Viewport = GameViewport.Fit(size.Width, size.Height);
    }

    /// <summary>The game area in the window as of the last <see cref="BeginFrame"/>.</summary>
    public GameViewport Viewport { get; private set; }

    public bool IsFullscreen { get; private set; }

    private string title = Title;

    /// <summary>The window's title, as the game sets it.</summary>
    string IDisplay.Title
    {
        get => title;
        set
        {
            if (value == title)
                return;
            title = value;
            Raylib.SetWindowTitle(value);
        }
    }

    /// <summary>The game's fullscreen switch: the same toggle as F11.</summary>
    public bool Fullscreen
    {
        get => IsFullscreen;
        set
        {
            if (value != IsFullscreen)
                ToggleFullscreen();
        }
    }

    /// <summary>Set for the one frame in which the window gained (true) or lost (false) focus.</summary>
    public bool? FocusChanged { get; private set; }

    /// <summary>The window's close button, or Ctrl+C / SIGTERM / SIGHUP from the terminal: all end the run the same
    /// orderly way, so the game gets its quit notification and can save.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose() || Volatile.Read(ref signalled);

    private static bool signalled;
    private readonly List<IDisposable> signalHandlers = new();

    /// <summary>Opens the window; a <paramref name="hidden"/> one shows on <see cref="Show"/>, which also puts it where it was.</summary>
    public static DesktopWindow Open(DesktopOptions options, bool hidden = false)
    {
        WindowPlacement? remembered = WindowPlacement.Load(options.DataDir, out string? problem);
        if (problem is not null)
            DesktopLog.Warning(problem);
        var size = options.Size
            ?? (remembered is not null ? new WindowSize(remembered.Width, remembered.Height) : WindowSize.Default);

        var flags = ConfigFlags.ResizableWindow;
        if (!Rendering.SoftwareRaster.Expected())
            flags |= ConfigFlags.Msaa4xHint;
        Rendering.SoftwareRaster.ShareProcessors();
        if (!options.IsAutomated)
            flags |= ConfigFlags.VSyncHint;
        if (hidden)
            flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(size.Width, size.Height, Title);
        if (!Raylib.IsWindowReady())
            throw new BadInputException("cannot open a window (is there a display? try --headless)");
        Raylib.SetWindowMinSize(180, 320);
        // A key meant for the game never closes the window; the window's close button does.
        Raylib.SetExitKey(KeyboardKey.Null);

        var window = new DesktopWindow(options, size) { remembered = remembered };
        window.CatchTerminalSignals();
        window.Viewport = GameViewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (!hidden)
            window.Show();
        return window;
    }

    private WindowPlacement? remembered;
    private bool shown;

    /// <summary>Shows a hidden window, at its remembered place and in fullscreen where it was left so.</summary>
    public void Show()
    {
        if (shown)
            return;
        shown = true;
        if (Raylib.IsWindowState(ConfigFlags.HiddenWindow))
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (remembered is { X: int x, Y: int y } && IsOnSomeMonitor(x, y, windowedSize))
            Raylib.SetWindowPosition(x, y);
        windowedPosition = Raylib.GetWindowPosition();
        if (remembered is { Fullscreen: true } && !options.IsAutomated)
            ToggleFullscreen();
        Viewport = GameViewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>Handles the fullscreen keys and focus, and refits the game area to the window.</summary>
    public void BeginFrame()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
            ToggleFullscreen();
        bool nowFocused = Raylib.IsWindowFocused();
        FocusChanged = nowFocused != focused ? nowFocused : null;
        focused = nowFocused;
        // The size is kept by the window library; the position is a round trip to the display server,
        // so it is read only where it is needed (going fullscreen, closing).
        if (!IsFullscreen)
            windowedSize = new WindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Viewport = GameViewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    public void ToggleFullscreen()
    {
        if (!IsFullscreen)
        {
            windowedSize = new WindowSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            windowedPosition = Raylib.GetWindowPosition();
        }
        Raylib.ToggleBorderlessWindowed();
        IsFullscreen = !IsFullscreen;
        if (!IsFullscreen)
        {
            Raylib.SetWindowSize(windowedSize.Width, windowedSize.Height);
            Raylib.SetWindowPosition((int)windowedPosition.X, (int)windowedPosition.Y);
        }
    }

    /// <summary>The primary pointer from the real mouse (or the first touch), in window pixels.</summary>
    public static PointerFrame SampleMouse()
    {
        var pointer = new PointerFrame
        {
            Position = Raylib.GetMousePosition(),
            Held = Raylib.IsMouseButtonDown(MouseButton.Left),
            Pressed = Raylib.IsMouseButtonPressed(MouseButton.Left),
            Released = Raylib.IsMouseButtonReleased(MouseButton.Left),
            Wheel = Raylib.GetMouseWheelMove(),
            RightHeld = Raylib.IsMouseButtonDown(MouseButton.Right),
            MiddleHeld = Raylib.IsMouseButtonDown(MouseButton.Middle),
        };
        return pointer;
    }

    /// <summary>The keys the game reads, pressed this frame on the real keyboard.</summary>
    public static void FeedKeys(DesktopInput input)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
            input.PressKey(Engine.Input.Key.Escape);
        if (Raylib.IsKeyPressed(KeyboardKey.P))
            input.PressKey(Engine.Input.Key.P);
    }

    /// <summary>Reads the frame drawn so far (call before the frame is presented) and writes it as a PNG.</summary>
    public static void WriteScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            if (!Raylib.ExportImage(image, path))
                throw new BadInputException($"{path}: cannot write the screenshot");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private void CatchTerminalSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            signalHandlers.Add(PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                Volatile.Write(ref signalled, true);
            }));
        }
    }

    private static bool IsOnSomeMonitor(int x, int y, WindowSize size)
    {
        // The window's top band (where its title bar is) must be on a monitor to be reachable.
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var origin = Raylib.GetMonitorPosition(m);
            int w = Raylib.GetMonitorWidth(m), h = Raylib.GetMonitorHeight(m);
            if (x + size.Width > origin.X + 40 && x < origin.X + w - 40 && y >= origin.Y && y < origin.Y + h - 40)
                return true;
        }
        return false;
    }

    public void Dispose()
    {
        foreach (var handler in signalHandlers)
            handler.Dispose();
        // A window never shown (the start ended before it) leaves the remembered placement alone.
        if (!options.IsAutomated && shown)
        {
            if (!IsFullscreen)
                windowedPosition = Raylib.GetWindowPosition();
            var placement = new WindowPlacement
            {
                Width = windowedSize.Width,
                Height = windowedSize.Height,
                X = (int)windowedPosition.X,
                Y = (int)windowedPosition.Y,
                Fullscreen = IsFullscreen,
            };
            try
            {
                placement.Save(options.DataDir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                DesktopLog.Warning($"cannot remember the window placement in {WindowPlacement.PathIn(options.DataDir)} ({e.Message})");
            }
        }
        Raylib.CloseWindow();
    }
}
