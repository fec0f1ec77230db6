namespace Velmora.Data;

/// <summary>
/// Reads the designer data of one run: each file is read and checked once, on first use, and kept,
/// so a scene reload rebuilds from the same records without touching the disk.
/// </summary>
public sealed class DataLoader
{
    private readonly Dictionary<string, object> loaded = new(StringComparer.Ordinal);

    public DataLoader(string folder) => Folder = folder;

    /// <summary>The data folder found by <see cref="DataPaths.Resolve()"/>.</summary>
    public static DataLoader FromDefaultFolder() => new(DataPaths.Resolve());

    public string Folder { get; }

    /// <summary>A loader that holds <paramref name="record"/> for <paramref name="file"/> and
    /// every record this one has read so far; this one is left as it was.</summary>
    public DataLoader With<T>(DataFile<T> file, T record)
        where T : class
    {
        var copy = new DataLoader(Folder);
        foreach (var (name, known) in loaded)
            copy.loaded[name] = known;
        copy.loaded[file.FileName] = record;
        return copy;
    }

    /// <summary>The file's record.</summary>
    /// <exception cref="DataException">The file is broken; the message names the file, the entry and the problem.</exception>
    public T Get<T>(DataFile<T> file)
        where T : class
    {
        lock (loaded)
        {
            if (loaded.TryGetValue(file.FileName, out var known))
                return (T)known;
        }
        // Read outside the lock, so files load side by side; two reads of one file keep the first.
        var record = file.Load(Folder);
        lock (loaded)
        {
            if (loaded.TryGetValue(file.FileName, out var known))
                return (T)known;
            loaded[file.FileName] = record;
        }
        return record;
    }
}
