using Velmora.Core;
using Velmora.Data;

namespace Velmora.Desktop;

/// <summary>The executable's commands besides playing. Each returns the process exit code.</summary>
public static class Commands
{
    /// <summary>Writes the player's save record to <paramref name="file"/>, or to the output without one.</summary>
    public static int SaveExport(string? file, string dataDir, TextWriter output, TextWriter error) =>
        SaveCommands.Export(file, dataDir, output, error);

    /// <summary>Replaces the player's save record with the one in <paramref name="file"/>.</summary>
    public static int SaveImport(string file, string dataDir, TextWriter output, TextWriter error) =>
        SaveCommands.Import(file, dataDir, output, error, LevelCount());

    /// <summary>The designer levels, so an import keeps its level within the list; 0 (no check)
    /// when the designer data cannot be read, since the game checks the level again at load.</summary>
    private static int LevelCount()
    {
        try
        {
            return DataLoader.FromDefaultFolder().Get(LevelsFile.Instance).levels.Count;
        }
        catch (DataException)
        {
            return 0;
        }
    }

    /// <summary>Prints where the player's save record is kept.</summary>
    public static int SavePath(string dataDir, TextWriter output) =>
        SaveCommands.Path(dataDir, output);

    /// <summary>Rebuilds balance tables in the designer data folder <paramref name="designerData"/>.</summary>
    public static int Calculate(string[] files, string designerData, TextWriter output, TextWriter error) =>
        Velmora.Economy.CalculateCommand.Run(files, designerData, output, error);

    /// <summary>Plays the built-in player on several seeds and writes the balance report.</summary>
    public static int Balance(Balance.BalanceSettings settings, TextWriter output, TextWriter error) =>
        Desktop.Balance.BalanceCommand.Run(settings, output, error);
}
