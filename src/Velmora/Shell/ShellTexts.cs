/*
 * Keeps the shell's wording as constants and one table, without logic, so rewording happens here
 * while classes such as WindowTitle and ReviewDialog decide when a text appears.
 */
namespace Velmora.Shell;

/// <summary>The words of the pause menu, the settings, the statistics, the controls and the review dialog.</summary>
public static class ShellTexts
{
    public const string GameName = "Velmora";
    /// <summary>
    /// Built from GameName, so renaming the game changes both titles. WindowTitle compares the
    /// window's title with the chosen text on each update and assigns it only when they differ.
    /// </summary>
    public const string PausedTitle = GameName + " — Paused";

    public const string PauseTitle = "PAUSED";
    public const string Resume = "RESUME";
    public const string SettingsButton = "SETTINGS";
    public const string StatisticsButton = "STATISTICS";
    public const string ControlsButton = "CONTROLS";
    public const string Quit = "QUIT";

    public const string MasterVolume = "Master volume";
    public const string EffectsVolume = "Effects volume";
    public const string Fullscreen = "Fullscreen";
    public const string FloatingTexts = "Floating texts";
    public const string PauseOnFocusLoss = "Pause on focus loss";
    public const string Analytics = "Log analytics events";
    public const string ResetProgress = "Reset progress";

    public const string ResetTitle = "RESET PROGRESS?";
    /// <summary>
    /// Must stay in step with ProgressReset.Run, which starts a new PlayerData and copies over just
    /// the sound switch, the vibration switch and the review flag. If another field is carried over
    /// there, take it off this list of losses.
    /// </summary>
    public const string ResetWarning =
        "You lose your level, money, diamonds, XP, prestige points, perks, missions and tutorial progress. " +
        "Settings and statistics are kept. A backup of your save is kept in the data folder; " +
        "restore it with the game's \"save import\" command.";

    public const string ResetConfirm = "RESET";
    public const string Cancel = "CANCEL";

    public const string StatisticsTitle = "STATISTICS";
    public const string ControlsTitle = "CONTROLS";

    public const string ReviewQuestion = "Enjoying the game?";
    public const string ReviewYes = "YES!";
    public const string ReviewNotNow = "NOT NOW";
    /// <summary>
    /// Shown as a notice only when ReviewDialog.Answer receives true; declining closes the dialog
    /// without it.
    /// </summary>
    public const string ReviewThanks = "Thank you for playing!";

    /// <summary>The controls, as the help lists them: what to do, and what it does.</summary>
    public static readonly (string Input, string Action)[] Controls =
    [
        ("Drag over matching shapes", "Chain them and fire"),
        ("Mouse wheel", "Zoom"),
        ("Right or middle drag", "Move the camera"),
        ("Esc or P", "Pause"),
        ("F11 or Alt+Enter", "Fullscreen"),
    ];
}
