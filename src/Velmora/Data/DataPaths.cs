namespace Velmora.Data;

/// <summary>Where the designer data lives.</summary>
public static class DataPaths
{
    public const string FolderName = "data";

    /// <summary>
    /// <c>data/</c> beside the executable (the desktop build copies it there), else the one at the
    /// root of the source tree (the folder above holding Velmora.sln), for tests and tools run from a build folder.
    /// </summary>
    /// <exception cref="DataException">Neither exists.</exception>
    public static string Resolve() => Resolve(AppContext.BaseDirectory);

    public static string Resolve(string baseDirectory)
    {
        var beside = Path.Combine(baseDirectory, FolderName);
        if (Directory.Exists(beside))
            return Path.GetFullPath(beside);
        if (SourceTree.FindRoot(baseDirectory) is { } root && Directory.Exists(Path.Combine(root, FolderName)))
            return Path.Combine(root, FolderName);

        throw new DataException(new DataError("data/", "(folder)", $"no data folder beside {Path.GetFullPath(baseDirectory)} nor at the root of the source tree"));
    }
}
