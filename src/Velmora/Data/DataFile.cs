using Velmora.Engine.Json;

namespace Velmora.Data;

/// <summary>
/// A designer data file as the catalogue lists it, whatever its record: its name, its loading
/// through a <see cref="DataLoader"/>, and its checks against the other files.
/// </summary>
public interface IDataFile
{
    /// <summary>The path under the data folder, with forward slashes ("palette.json", "tables/prices.json").</summary>
    string FileName { get; }

    /// <summary>How the file is named in messages ("data/palette.json").</summary>
    string DisplayName { get; }

    /// <summary>Reads and checks the file once into <paramref name="data"/>.</summary>
    /// <exception cref="DataException">The file is broken.</exception>
    void LoadInto(DataLoader data);

    /// <summary>The file's checks against other files, run once every file passed its own; null when they hold.</summary>
    /// <exception cref="DataException">A file it reads is broken.</exception>
    DataError? CheckAcross(DataLoader data);

    /// <summary>
    /// Reads <paramref name="text"/> as this file and runs every check on it: its own, then those
    /// against the other files of <paramref name="data"/>. The first problem, or null when it
    /// would load; <paramref name="data"/> itself is left as it was.
    /// </summary>
    /// <exception cref="DataException">Another file it reads is broken.</exception>
    DataError? CheckText(string text, DataLoader data);
}

/// <summary>
/// One designer data file under <c>data/</c>: read, parsed into <typeparamref name="T"/> (a plain
/// record, see <see cref="JsonRecords"/>) and checked by <see cref="Validate"/>, giving either the
/// record or one <see cref="DataError"/>. Every file of the game is a subclass of this, listed in
/// the game's data catalogue (<see cref="GameData"/>).
/// </summary>
public abstract class DataFile<T> : IDataFile
    where T : class
{
    protected DataFile(string fileName) => FileName = fileName;

    /// <summary>The path under the data folder, with forward slashes ("palette.json", "tables/xp.json").</summary>
    public string FileName { get; }

    /// <summary>How the file is named in messages.</summary>
    public string DisplayName => "data/" + FileName;

    /// <summary>The one pass over the parsed record; report the first problem through <paramref name="check"/>.</summary>
    protected abstract void Validate(T record, DataCheck check);

    /// <summary>Checks of the record against other files of <paramref name="data"/> (read through it); null when they hold.</summary>
    protected virtual DataError? CheckAgainst(T record, DataLoader data) => null;

    /// <summary>Parses the text into a record; the one problem otherwise. Plain records by default.</summary>
    protected virtual bool TryRead(string text, out T record, out DataError error)
    {
        try
        {
            record = JsonRecords.Read<T>(text);
            error = null!;
            return true;
        }
        catch (JsonRecordException e)
        {
            // The reader's message starts with the JSON path of the fault.
            return Fail(new DataError(DisplayName, Entry(e.Path), e.Problem), out record, out error);
        }
    }

    void IDataFile.LoadInto(DataLoader data) => data.Get(this);

    DataError? IDataFile.CheckAcross(DataLoader data) => CheckAgainst(data.Get(this), data);

    DataError? IDataFile.CheckText(string text, DataLoader data) =>
        TryParse(text, out var record, out var error) ? CheckAgainst(record, data.With(this, record)) : error;

    /// <summary>The record of the file in <paramref name="dataFolder"/>.</summary>
    /// <exception cref="DataException">The file is missing, unreadable, not such a record or fails its checks.</exception>
    public T Load(string dataFolder) =>
        TryLoad(dataFolder, out var record, out var error) ? record : throw new DataException(error);

    public bool TryLoad(string dataFolder, out T record, out DataError error)
    {
        var path = Path.Combine(dataFolder, FileName.Replace('/', Path.DirectorySeparatorChar));
        string text;
        try
        {
            if (!File.Exists(path))
                return Fail(new DataError(DisplayName, "(file)", $"the file is missing (looked for {path})"), out record, out error);
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(new DataError(DisplayName, "(file)", "the file cannot be read: " + e.Message.ReplaceLineEndings(" ")), out record, out error);
        }

        return TryParse(text, out record, out error);
    }

    /// <summary>Parses and checks the text of the file (its own checks; those across files are the catalogue's).</summary>
    public bool TryParse(string text, out T record, out DataError error)
    {
        if (!TryRead(text, out record, out error))
            return false;

        var check = new DataCheck(DisplayName);
        Validate(record, check);
        if (check.Error is { } found)
            return Fail(found, out record, out error);
        error = null!;
        return true;
    }

    private static string Entry(string path) => path == "$" ? "(whole file)" : path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path;

    protected static bool Fail(DataError found, out T record, out DataError error)
    {
        record = null!;
        error = found;
        return false;
    }
}
