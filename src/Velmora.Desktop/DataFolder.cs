namespace Velmora.Desktop;

/// <summary>Finds the user's data folder: saves, preferences, the event log and the window placement.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "VELMORA_DATA_DIR";

    /// <summary>
    /// The folder to use: the command-line value, else <c>VELMORA_DATA_DIR</c>, else the
    /// platform's place: on Linux <c>$XDG_DATA_HOME/velmora</c> or <c>~/.local/share/velmora</c>,
    /// on Windows <c>%APPDATA%\Velmora</c>, on macOS <c>~/Library/Application Support/Velmora</c>
    /// (the same rule as the engine's preference store, so the window placement sits beside the saves).
    /// The result is absolute.
    /// </summary>
    public static string Resolve(string? fromCommandLine) =>
        Resolve(fromCommandLine, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    public static string Resolve(string? fromCommandLine, Func<string, string?> environment, string home)
    {
        if (!string.IsNullOrWhiteSpace(fromCommandLine))
            return Path.GetFullPath(fromCommandLine);
        string? fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
            return Path.GetFullPath(fromEnvironment);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Velmora");
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Velmora");
        // The XDG rules say a relative XDG_DATA_HOME is invalid and is to be ignored.
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, "velmora");
        return Path.Combine(home, ".local", "share", "velmora");
    }
}
