/*
 * Finds the repository's data folder and gives tests a private temp folder they can fill, change
 * and compare. A test creates a TempData, empty or as a copy of the repository's data, works
 * through paths relative to Dir, and disposes it to delete the folder.
 */
using Velmora.Data;

namespace Velmora.Tests.Economy;

/// <summary>The repository's data folder, and throwaway copies of it for tests that write.</summary>
internal static class DataFolders
{
    public static string RepoRoot { get; } = SourceTree.RootOfBuild();

    public static string Data => Path.Combine(RepoRoot, "data");
}

/// <summary>A fresh folder named "data" under the temp folder, removed afterwards.</summary>
internal sealed class TempData : IDisposable
{
    /// <summary>
    /// The fresh Guid keeps tests that run at the same time out of each other's folders. Dispose
    /// deletes this parent, and Dir with it.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "velmora-tests-" + Guid.NewGuid().ToString("N"));

    public TempData()
    {
        Directory.CreateDirectory(Dir);
    }

    public string Dir => Path.Combine(root, "data");

    public static TempData CopyOfRepoData()
    {
        var temp = new TempData();
        foreach (string file in Directory.EnumerateFiles(DataFolders.Data, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(temp.Dir, Path.GetRelativePath(DataFolders.Data, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Copy without the overwrite flag throws if the target exists, which cannot happen
            // here because the folder was just made.
            File.Copy(file, target);
        }
        return temp;
    }

    public string PathOf(string relative) => Path.Combine(Dir, relative);

    /// <summary>
    /// Creates missing parent folders and replaces a file that is already there, so it can also
    /// alter a copied data file.
    /// </summary>
    public string Write(string relative, string text)
    {
        string path = PathOf(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>Every file's bytes, by path relative to the folder.</summary>
    public Dictionary<string, byte[]> Snapshot() =>
        Directory.EnumerateFiles(Dir, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(Dir, f), File.ReadAllBytes);

    public void Dispose()
    {
        // A file still held open must not fail a test that has passed. A folder already gone also
        // ends here, since DirectoryNotFoundException is an IOException.
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
