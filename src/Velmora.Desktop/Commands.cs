using Velmora.Core;

namespace Velmora.Desktop;

/// <summary>The executable's commands besides playing. Each returns the process exit code.</summary>
public static class Commands
{
    /// <summary>Writes the player's save record to <paramref name="file"/>, or to the output without one.</summary>
    public static int SaveExport(string? file, string dataDir, TextWriter output, TextWriter error) =>
        SaveCommands.Export(file, dataDir, output, error);

    /// <summary>Replaces the player's save record with the one in <paramref name="file"/>.</summary>
    public static int SaveImport(string file, string dataDir, TextWriter output, TextWriter error) =>
        SaveCommands.Import(file, dataDir, output, error);

    /// <summary>Prints where the player's save record is kept.</summary>
    public static int SavePath(string dataDir, TextWriter output) =>
        SaveCommands.Path(dataDir, output);

    /// <summary>Rebuilds balance tables in the designer data folder <paramref name="designerData"/>.</summary>
    public static int Calculate(string[] files, string designerData, TextWriter output, TextWriter error) =>
        Velmora.Economy.CalculateCommand.Run(files, designerData, output, error);
}
