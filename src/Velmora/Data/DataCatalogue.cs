using System.Runtime.ExceptionServices;

namespace Velmora.Data;

/// <summary>
/// A list of designer data files, each once, with its class and its checks. The game loads
/// every file of its catalogue (<see cref="GameData.Catalogue"/>) at start, and the designers'
/// "calculate" command walks the tables of the same list.
/// </summary>
public sealed class DataCatalogue
{
    private readonly List<IDataFile> files;

    // A few readers are as quick as one a processor, and leave the processors to the rest of the start
    // (the window, the painters); each thread more is its stack in the start's memory.
    private static readonly ParallelOptions Readers = new() { MaxDegreeOfParallelism = 4 };

    /// <exception cref="ArgumentException">Two entries name the same file.</exception>
    public DataCatalogue(IEnumerable<IDataFile> files)
    {
        this.files = [.. files];
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in this.files)
        {
            if (!names.Add(file.FileName))
                throw new ArgumentException($"The data catalogue lists {file.DisplayName} twice.", nameof(files));
        }
    }

    /// <summary>The files in the order they are read.</summary>
    public IReadOnlyList<IDataFile> Files => files;

    /// <summary>The entry for <paramref name="fileName"/> (forward slashes, under the data folder), or null.</summary>
    public IDataFile? Find(string fileName) => files.Find(f => string.Equals(f.FileName, fileName, StringComparison.Ordinal));

    /// <summary>
    /// Reads and checks every file, in order, then the checks across files, so a broken file
    /// stops the start before anything is built.
    /// </summary>
    /// <exception cref="DataException">The first file that is broken or fails a check.</exception>
    public void LoadAll(DataLoader data)
    {
        // Each file is read and checked on its own, so they are read side by side; the first file in the
        // list's order that fails is the one whose failure comes out, as it is, as if they were read one after another.
        var broken = new Exception?[files.Count];
        Parallel.For(0, files.Count, Readers, i =>
        {
            try
            {
                files[i].LoadInto(data);
            }
            catch (Exception e)
            {
                broken[i] = e;
            }
        });
        if (Array.Find(broken, e => e is not null) is { } first)
            ExceptionDispatchInfo.Throw(first);
        foreach (var file in files)
        {
            if (file.CheckAcross(data) is { } error)
                throw new DataException(error);
        }
    }
}
