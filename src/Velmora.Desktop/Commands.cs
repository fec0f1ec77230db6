namespace Velmora.Desktop;

/// <summary>
/// The executable's commands besides playing. Each returns the process exit code. The save
/// commands wait for the game's save owner; until then they say so and fail.
/// </summary>
public static class Commands
{
    public const int NotAvailableExitCode = 2;

    public static int SaveExport(string? file, string dataDir, TextWriter output, TextWriter error) =>
        NotAvailable("save export", error);

    public static int SaveImport(string file, string dataDir, TextWriter output, TextWriter error) =>
        NotAvailable("save import", error);

    public static int SavePath(string dataDir, TextWriter output, TextWriter error) =>
        NotAvailable("save path", error);

    /// <summary>Rebuilds balance tables in the designer data folder <paramref name="designerData"/>.</summary>
    public static int Calculate(string[] files, string designerData, TextWriter output, TextWriter error) =>
        Velmora.Economy.CalculateCommand.Run(files, designerData, output, error);

    private static int NotAvailable(string command, TextWriter error)
    {
        error.WriteLine($"velmora: {command} is not available yet");
        return NotAvailableExitCode;
    }
}
