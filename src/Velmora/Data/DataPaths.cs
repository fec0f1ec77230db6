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
        for (var dir = new DirectoryInfo(baseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Velmora.sln")))
                continue;
            var atRoot = Path.Combine(dir.FullName, FolderName);
            if (Directory.Exists(atRoot))
                return atRoot;
            break;
        }

        throw new DataException(new DataError("data/", "(folder)", $"no data folder beside {Path.GetFullPath(baseDirectory)} nor at the root of the source tree"));
    }
}
