using Velmora.Data;

namespace Velmora.Desktop;

/// <summary>Finds the designer data folder (<c>data/</c>) that authoring commands write to.</summary>
public static class DesignerData
{
    public const string FolderName = "data";

    /// <summary>
    /// The folder given, else <c>data/</c> at the root of the source tree (the folder holding
    /// Velmora.sln, looked for from the current directory up, then from the executable up), else
    /// <c>data/</c> beside the executable. The source tree comes first because the copy beside a
    /// build is rewritten by every build: rebuilt tables belong where designers edit.
    /// </summary>
    public static string Resolve(string? given)
    {
        if (!string.IsNullOrWhiteSpace(given))
            return Path.GetFullPath(given);
        return FindInSourceTree(Environment.CurrentDirectory)
            ?? FindInSourceTree(AppContext.BaseDirectory)
            ?? Path.Combine(AppContext.BaseDirectory, FolderName);
    }

    private static string? FindInSourceTree(string start)
    {
        if (SourceTree.FindRoot(start) is not { } root)
            return null;
        string data = Path.Combine(root, FolderName);
        return Directory.Exists(data) ? data : null;
    }
}
