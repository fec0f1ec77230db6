using System.Text;
using Velmora.Engine;
using Velmora.Engine.Json;
using Velmora.Engine.Persistence;

namespace Velmora.Shell;

/// <summary>
/// A small JSON record of the player's own in the data folder (the settings, the statistics):
/// read through a bounded read of a plain file, written whole and durably. A file that cannot
/// be read is renamed aside (<c>NAME.unreadable</c>, then <c>.unreadable.2</c> and on; bytes untouched) and the record starts
/// from its defaults, so nothing the player had is lost and nothing breaks the start.
/// </summary>
public sealed class ShellFile<T>
    where T : class, new()
{
    /// <summary>Far more than either record needs; a larger file is not one of ours.</summary>
    public const long MaxBytes = 256 * 1024;

    /// <summary>The file <paramref name="fileName"/> in the running application's data folder (in memory without one).</summary>
    public ShellFile(string fileName)
        : this(Application.RequireCurrent().Options.DataFolder, fileName)
    {
    }

    public ShellFile(string? folder, string fileName)
    {
        FileName = fileName;
        FilePath = folder is null ? null : Path.Combine(folder, fileName);
    }

    public string FileName { get; }

    /// <summary>Null when the record lives in memory only (no data folder).</summary>
    public string? FilePath { get; }

    /// <summary>The stored record, or a new one; <paramref name="problem"/> says why the stored one was not used.</summary>
    public T Load(out string? problem)
    {
        problem = null;
        if (FilePath is null)
            return new T();
        switch (PlainFile.TryRead(FilePath, MaxBytes, out var bytes, out var readProblem))
        {
            case FileReadOutcome.Missing:
                return new T();
            case FileReadOutcome.Read:
                if (JsonRecords.TryRead<T>(new UTF8Encoding(false).GetString(bytes), out var record, out var jsonProblem))
                    return record;
                problem = jsonProblem;
                break;
            default:
                problem = readProblem;
                break;
        }

        problem = $"{FilePath} could not be read ({problem}); {SetAside()}";
        return new T();
    }

    /// <summary>Writes the record; false, with one line in the log, when it could not be written.</summary>
    public bool Save(T record)
    {
        if (FilePath is null)
            return true;
        try
        {
            PlainFile.WriteDurably(FilePath, new UTF8Encoding(false).GetBytes(JsonRecords.Write(record)));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonRecordException)
        {
            Log.Warning($"{FilePath} was not written: {e.Message.ReplaceLineEndings(" ").Trim()}");
            return false;
        }
    }

    private string SetAside()
    {
        var aside = FilePath + ".unreadable";
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = FilePath + ".unreadable." + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            if (PlainFile.KindOf(FilePath!) != PathKind.File)
                return "it is left where it is";
            File.Move(FilePath!, aside);
            return $"it is kept as {Path.GetFileName(aside)}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it could not be renamed aside ({e.Message.ReplaceLineEndings(" ").Trim()})";
        }
    }
}
