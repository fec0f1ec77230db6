using System.Text;
using System.Text.Json;
using Velmora.Engine;
using Velmora.Engine.Json;
using Velmora.Engine.Persistence;

namespace Velmora.Core;

/// <summary>
/// The player's save record from the command line: export it, import one (the previous record
/// kept as a backup), or tell where it lives. Each returns the process exit code; messages are
/// one line each. An import reads regular files only, no larger than the store can hold, and
/// waits for no game: while a game runs on the data folder it is refused, since the game would
/// write its own record over it.
/// </summary>
public static class SaveCommands
{
    public const string SaveKey = DataManager.DefaultSaveKey;

    /// <summary>Where an import keeps the record it replaces.</summary>
    public const string BackupKey = SaveKey + ".backup";

    /// <summary>Exit code of a file that is not a save record, or of an import refused (nothing changed).</summary>
    public const int NotARecord = 2;

    /// <summary>Exit code when there is nothing to export or the store cannot be written.</summary>
    public const int Failed = 1;

    /// <summary>Writes the stored record's JSON text to <paramref name="file"/>, or to <paramref name="output"/> without one.</summary>
    public static int Export(string? file, string dataDir, TextWriter output, TextWriter error)
    {
        using var messages = new StoreMessages(error);
        var store = PreferenceStore.Open(dataDir);
        if (!store.HasKey(SaveKey))
        {
            error.WriteLine($"save export: there is no save record in {store.FilePath}.");
            return Failed;
        }

        var text = store.GetString(SaveKey);
        if (file is null)
        {
            output.WriteLine(text);
            return 0;
        }

        if (string.IsNullOrWhiteSpace(file))
        {
            error.WriteLine("save export: the file name is empty; give a file to write, or none for standard output.");
            return NotARecord;
        }

        var path = System.IO.Path.GetFullPath(file);
        if (IsStoreFile(path, store.Folder!))
        {
            error.WriteLine($"save export: {path} is one of the store's own files; choose another file.");
            return NotARecord;
        }

        try
        {
            File.WriteAllText(path, text + Environment.NewLine);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"save export: cannot write {path}: {OneLine(e.Message)}");
            return Failed;
        }

        output.WriteLine($"save export: the save record is written to {path}.");
        return 0;
    }

    /// <summary>
    /// Checks that <paramref name="file"/> holds a save record and stores it, keeping the previous
    /// record under <see cref="BackupKey"/>. Values out of range are brought within it and named
    /// in one line; with <paramref name="levelCount"/> above 0 so is a level past the level list.
    /// </summary>
    public static int Import(string file, string dataDir, TextWriter output, TextWriter error, int levelCount = 0)
    {
        if (string.IsNullOrWhiteSpace(file))
        {
            error.WriteLine("save import: the file name is empty; nothing was changed.");
            return NotARecord;
        }

        var path = System.IO.Path.GetFullPath(file);
        switch (PlainFile.TryRead(path, PreferenceStore.MaxFileBytes, out var bytes, out var readProblem))
        {
            case FileReadOutcome.Read:
                break;
            case FileReadOutcome.Missing:
                error.WriteLine($"save import: {path} does not exist; nothing was changed.");
                return NotARecord;
            case FileReadOutcome.TooLarge:
                error.WriteLine($"save import: {path} is larger than the {PlainFile.Size(PreferenceStore.MaxFileBytes)} the store can hold; nothing was changed.");
                return NotARecord;
            case FileReadOutcome.NotAFile:
                error.WriteLine($"save import: {path} is {PlainFile.Describe(PlainFile.KindOf(path))}, not a file; nothing was changed.");
                return NotARecord;
            default:
                error.WriteLine($"save import: cannot read {path}: {readProblem}; nothing was changed.");
                return NotARecord;
        }

        var text = new UTF8Encoding(false).GetString(bytes);
        if (!TryReadRecord(text, out var stored, out var problem, levelCount, out var changes))
        {
            error.WriteLine($"save import: {path} is not a save record ({problem}); nothing was changed.");
            return NotARecord;
        }

        var folder = System.IO.Path.GetFullPath(dataDir);
        if (DataFolderLock.TryTake(folder, out var held, out _) == FolderLockOutcome.InUse)
        {
            error.WriteLine($"save import: a game is running on {folder}; close it first, or it would write its own record over this one. Nothing was changed.");
            return NotARecord;
        }

        using var folderLock = held;
        using var messages = new StoreMessages(error);
        var store = PreferenceStore.Open(folder);
        var hadRecord = store.HasKey(SaveKey);
        if (hadRecord)
            store.SetString(BackupKey, store.GetString(SaveKey));
        store.SetString(SaveKey, stored);
        var size = store.EncodedSize();
        if (size > PreferenceStore.MaxFileBytes)
        {
            error.WriteLine($"save import: with this record the store would take {PlainFile.Size(size)}, more than the {PlainFile.Size(PreferenceStore.MaxFileBytes)} it can hold; nothing was changed.");
            return NotARecord;
        }

        if (changes.Count > 0)
            error.WriteLine($"save import: values out of range are stored within range: {string.Join(", ", changes)}.");
        if (!store.Save())
        {
            error.WriteLine($"save import: the save record could not be stored in {store.FilePath}; nothing was changed.");
            return Failed;
        }

        output.WriteLine(hadRecord
            ? $"save import: the save record from {path} is stored; the previous one is kept under \"{BackupKey}\"."
            : $"save import: the save record from {path} is stored.");
        return 0;
    }

    /// <summary>Prints the file the save record lives in.</summary>
    public static int Path(string dataDir, TextWriter output)
    {
        output.WriteLine(System.IO.Path.Combine(System.IO.Path.GetFullPath(dataDir), PreferenceStore.FileName));
        return 0;
    }

    /// <summary>
    /// A save record is a JSON object with at least one of the record's keys whose values have
    /// the record's types and finite numbers; <paramref name="stored"/> is its text as the game writes it.
    /// </summary>
    public static bool TryReadRecord(string text, out string stored, out string problem) =>
        TryReadRecord(text, out stored, out problem, 0, out _);

    /// <summary>As <see cref="TryReadRecord(string, out string, out string)"/>, with every value
    /// brought within its meaning; <paramref name="changes"/> names those that were not.</summary>
    public static bool TryReadRecord(string text, out string stored, out string problem, int levelCount, out List<string> changes)
    {
        stored = "";
        changes = [];
        if (!JsonRecords.TryRead<PlayerData>(text, out var record, out problem))
            return false;
        if (!HasRecordKey(text))
        {
            problem = "it holds none of the save record's keys, such as \"currentLevel\"";
            return false;
        }

        changes = PlayerDataCheck.KeepInRange(record, levelCount);
        try
        {
            stored = JsonRecords.Write(record);
        }
        catch (JsonRecordException e)
        {
            problem = e.Message;
            return false;
        }

        return true;
    }

    private static bool HasRecordKey(string text)
    {
        // The record's keys are those a new record is written with.
        var keys = new HashSet<string>(StringComparer.Ordinal);
        using (var fresh = JsonDocument.Parse(JsonRecords.Write(new PlayerData())))
        {
            foreach (var member in fresh.RootElement.EnumerateObject())
                keys.Add(member.Name);
        }

        using var document = JsonDocument.Parse(text.TrimStart('\uFEFF'));
        foreach (var member in document.RootElement.EnumerateObject())
        {
            if (keys.Contains(member.Name))
                return true;
        }

        return false;
    }

    /// <summary>The store's files (the store, its backup, their temporary and kept-aside copies)
    /// and the folder's lock: an export onto one of them would destroy what it exports.</summary>
    private static bool IsStoreFile(string path, string folder)
    {
        var comparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        var target = Resolved(path);
        if (!string.Equals(System.IO.Path.GetDirectoryName(target), Resolved(folder), comparison))
            return false;
        var name = System.IO.Path.GetFileName(target);
        return name.StartsWith(PreferenceStore.FileName, comparison) || string.Equals(name, DataFolderLock.FileName, comparison);
    }

    /// <summary>The path with symbolic links followed, so a link to the store counts as the store.</summary>
    private static string Resolved(string path)
    {
        try
        {
            if (new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true) is { } final)
                return System.IO.Path.GetFullPath(final.FullName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unresolvable link is compared as written.
        }

        return System.IO.Path.GetFullPath(path);
    }

    /// <summary>Sends the store's own log lines (a broken file kept aside, a failed write) to the error writer while a command runs.</summary>
    private sealed class StoreMessages : IDisposable
    {
        private readonly LogBuffer log = Log.Current;
        private readonly Action<LogEntry>? before;

        public StoreMessages(TextWriter error)
        {
            before = log.Sink;
            log.Sink = entry => error.WriteLine(entry.Message);
        }

        public void Dispose() => log.Sink = before;
    }

    private static string OneLine(string message) => message.ReplaceLineEndings(" ").Trim();
}
