using Raylib_cs;

namespace Velmora.Desktop;

/// <summary>
/// Runs the executable's main loop: sample input, advance, draw, present, at 60 frames per
/// second; or, headless, the same frames on the fixed step with no window at all.
/// </summary>
public static class DesktopHost
{
    public const int TargetFrameRate = 60;
    public const float FixedStep = 1f / TargetFrameRate;

    /// <summary>Longest real frame passed on; a stall (a dragged window, a breakpoint) is not replayed as one huge step.</summary>
    public const float MaximumFrameTime = 0.1f;

    public static int Run(DesktopOptions options)
    {
        // Read the script before opening anything, so a bad line costs no window.
        var script = options.InputScriptPath is { } path ? InputScript.Load(path) : null;
        return options.Headless ? RunHeadless(options) : RunWindowed(options, script);
    }

    private static int RunHeadless(DesktopOptions options)
    {
        int frame = 0;
        double gameTime = 0;
        while (!LimitReached(options, frame, gameTime))
        {
            frame++;
            gameTime += FixedStep;
        }
        DesktopLog.Info($"headless: ran {frame} frames, {gameTime:0.###} s of game time");
        return 0;
    }

    private static int RunWindowed(DesktopOptions options, InputScript? script)
    {
        DesktopLog.CaptureRaylib();
        using var window = DesktopWindow.Open(options);
        using var fonts = GameFonts.Load();
        using var sprites = SpriteSheet.Create();
        using var lit = LitShader.Load();
        using var meshes = new MeshLibrary();
        using var audio = DesktopAudio.Open();
        var showcase = new Showcase(fonts, sprites, lit, meshes, audio) { ShowPointer = script is not null };
        var scripted = script is null ? null : new ScriptedPointer(script);

        // A scripted, fixed-step run has no reason to wait for the display.
        Raylib.SetTargetFPS(options.UsesFixedStep && options.IsAutomated ? 0 : TargetFrameRate);

        int frame = 0;
        double gameTime = 0;
        bool last = false;
        while (!last)
        {
            // When the window is closed, one more frame is drawn so --screenshot still has a last frame.
            bool closing = window.CloseRequested;
            frame++;
            float deltaTime = options.UsesFixedStep ? FixedStep : MathF.Min(Raylib.GetFrameTime(), MaximumFrameTime);
            window.BeginFrame();
            var pointer = scripted?.Sample(frame) ?? DesktopWindow.SampleMouse();
            showcase.Update(deltaTime, pointer, window.Viewport);
            gameTime += deltaTime;
            last = closing || LimitReached(options, frame, gameTime);

            Raylib.BeginDrawing();
            showcase.Draw(window.Viewport);
            if (last && options.ScreenshotPath is { } shot)
                DesktopWindow.WriteScreenshot(shot);
            Raylib.EndDrawing();
        }
        return 0;
    }

    private static bool LimitReached(DesktopOptions options, int frame, double gameTime) =>
        (options.Frames is { } frames && frame >= frames)
        || (options.Seconds is { } seconds && gameTime >= seconds - 1e-9);
}
