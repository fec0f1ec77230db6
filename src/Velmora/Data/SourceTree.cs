namespace Velmora.Data;

/// <summary>The root of the source tree: the folder holding Velmora.sln, looked for upward.</summary>
public static class SourceTree
{
    public const string SolutionFile = "Velmora.sln";

    /// <summary>The first folder at or above <paramref name="start"/> that holds the solution, or null.</summary>
    public static string? FindRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, SolutionFile)))
                return dir.FullName;
        }

        return null;
    }

    /// <summary>The root above the running build; for tests and tools run from a build folder.</summary>
    /// <exception cref="InvalidOperationException">The build does not sit inside a source tree.</exception>
    public static string RootOfBuild() =>
        FindRoot(AppContext.BaseDirectory) ?? throw new InvalidOperationException(SolutionFile + " not found above " + AppContext.BaseDirectory);
}
