namespace Velmora.Desktop;

/// <summary>A window size in pixels.</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    public static readonly WindowSize Default = new(540, 960);

    public override string ToString() => $"{Width}x{Height}";
}

/// <summary>What <c>--showcase</c> shows in place of the game.</summary>
public enum ShowcaseScreen
{
    None,

    /// <summary>The backend's small scene drawn straight with its pieces.</summary>
    Scene,

    /// <summary>Every widget of the interface kit in every state.</summary>
    Ui,
}

/// <summary>How one run of the executable was asked to behave, parsed from its command line.</summary>
public sealed record DesktopOptions
{
    /// <summary>The user's data folder (saves, preferences, event log, window placement), already resolved.</summary>
    public string DataDir { get; init; } = "";

    /// <summary>The window size asked for with <c>--size</c>; null uses the remembered size or the default.</summary>
    public WindowSize? Size { get; init; }

    /// <summary>Fixes every random draw when set.</summary>
    public int? Seed { get; init; }

    /// <summary>Exit after this many frames.</summary>
    public int? Frames { get; init; }

    /// <summary>Absolute path of the PNG written from the last frame before exiting.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Advance the clock by exactly 1/60 s per frame.</summary>
    public bool FixedStep { get; init; }

    /// <summary>Absolute path of a file of timed pointer actions.</summary>
    public string? InputScriptPath { get; init; }

    /// <summary>No window: the engine runs on the fixed step as fast as it can.</summary>
    public bool Headless { get; init; }

    /// <summary>Exit after this many seconds of game time.</summary>
    public double? Seconds { get; init; }

    /// <summary>A built-in player makes the moves.</summary>
    public bool Autoplay { get; init; }

    /// <summary>A showcase instead of the game, if any.</summary>
    public ShowcaseScreen ShowcaseScreen { get; init; }

    /// <summary>True when a showcase runs instead of the game.</summary>
    public bool Showcase => ShowcaseScreen != ShowcaseScreen.None;

    /// <summary>Absolute path of the WAV file the game's sound is written to, if any.</summary>
    public string? AudioOutPath { get; init; }

    /// <summary>Where a headless built-in player's run writes what it went through, for the balance report; none when null.</summary>
    public string? BalanceTracePath { get; init; }

    /// <summary>
    /// A run driven by a script or a limit rather than a person: it leaves the remembered window
    /// placement alone, so a check run never moves the player's window.
    /// </summary>
    public bool IsAutomated => Frames is not null || Seconds is not null || ScreenshotPath is not null
        || InputScriptPath is not null || Headless || Autoplay;

    /// <summary>The clock advances by whole 1/60 s steps (asked for, or implied by having no window).</summary>
    public bool UsesFixedStep => FixedStep || Headless;
}
