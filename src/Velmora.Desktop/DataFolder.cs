namespace Velmora.Desktop;

/// <summary>Finds the user's data folder: saves, preferences, the event log and the window placement.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "VELMORA_DATA_DIR";

    /// <summary>
    /// The folder to use: the command-line value, else <c>VELMORA_DATA_DIR</c>, else
    /// <c>$XDG_DATA_HOME/velmora</c>, else <c>~/.local/share/velmora</c>. The result is absolute.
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
        // The XDG rules say a relative XDG_DATA_HOME is invalid and is to be ignored.
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, "velmora");
        return Path.Combine(home, ".local", "share", "velmora");
    }
}
