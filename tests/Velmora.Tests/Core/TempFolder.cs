/*
 * Gives a test its own folder: the constructor creates it under a fresh Guid name, File builds
 * paths inside it, and Dispose deletes it with its contents.
 */
namespace Velmora.Tests.Core;

/// <summary>A fresh folder under the temp folder, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "velmora-core-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    /// <summary>
    /// Inside this class the name hides System.IO.Path, hence the full names.
    /// </summary>
    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>A copy of the game's data folder to break.</summary>
    public static TempFolder CopyOfGameData()
    {
        var temp = new TempFolder();
        var source = GameScene.Data.Folder;
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = System.IO.Path.Combine(temp.Path, System.IO.Path.GetRelativePath(source, file));
            // The enumeration yields files only, so a nested file's folder must exist before Copy.
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
            System.IO.File.Copy(file, target);
        }

        return temp;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
