namespace Velmora.Engine.Persistence;

/// <summary>Where the player's files live (the preference store, analytics events).</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "VELMORA_DATA_DIR";

    /// <summary>
    /// The data folder, as a full path: <paramref name="overrideDir"/> (the <c>--data-dir</c>
    /// option) when given, else <c>VELMORA_DATA_DIR</c>, else the platform's place: on Linux
    /// <c>$XDG_DATA_HOME/velmora</c> or <c>~/.local/share/velmora</c>, on Windows
    /// <c>%APPDATA%\Velmora</c>, on macOS <c>~/Library/Application Support/Velmora</c>.
    /// The folder is not created here; the store creates it on its first save.
    /// </summary>
    public static string Resolve(string? overrideDir) =>
        Resolve(overrideDir, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string Resolve(string? overrideDir, Func<string, string?> environment, string home)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir))
            return Path.GetFullPath(overrideDir);
        var fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
            return Path.GetFullPath(fromEnvironment);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Velmora");
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Velmora");

        // The XDG rules ignore a relative XDG_DATA_HOME.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, "velmora");
        return Path.Combine(home, ".local", "share", "velmora");
    }
}
