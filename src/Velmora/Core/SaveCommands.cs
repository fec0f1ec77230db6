using System.Text.Json;
using Velmora.Engine;
using Velmora.Engine.Json;
using Velmora.Engine.Persistence;

namespace Velmora.Core;

/// <summary>
/// The player's save record from the command line: export it, import one (the previous record
/// kept as a backup), or tell where it lives. Each returns the process exit code; messages are
/// one line each.
/// </summary>
public static class SaveCommands
{
    public const string SaveKey = DataManager.DefaultSaveKey;

    /// <summary>Where an import keeps the record it replaces.</summary>
    public const string BackupKey = SaveKey + ".backup";

    /// <summary>Exit code of a file that is not a save record (nothing changed).</summary>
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

        var path = System.IO.Path.GetFullPath(file);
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

    /// <summary>Checks that <paramref name="file"/> holds a save record and stores it, keeping the previous record under <see cref="BackupKey"/>.</summary>
    public static int Import(string file, string dataDir, TextWriter output, TextWriter error)
    {
        var path = System.IO.Path.GetFullPath(file);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            error.WriteLine($"save import: {path} does not exist; nothing was changed.");
            return NotARecord;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"save import: cannot read {path}: {OneLine(e.Message)}; nothing was changed.");
            return NotARecord;
        }

        if (!TryReadRecord(text, out var stored, out var problem))
        {
            error.WriteLine($"save import: {path} is not a save record ({problem}); nothing was changed.");
            return NotARecord;
        }

        using var messages = new StoreMessages(error);
        var store = PreferenceStore.Open(dataDir);
        var hadRecord = store.HasKey(SaveKey);
        if (hadRecord)
            store.SetString(BackupKey, store.GetString(SaveKey));
        store.SetString(SaveKey, stored);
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
    public static bool TryReadRecord(string text, out string stored, out string problem)
    {
        stored = "";
        if (!JsonRecords.TryRead<PlayerData>(text, out var record, out problem))
            return false;
        if (!HasRecordKey(text))
        {
            problem = "it holds none of the save record's keys, such as \"currentLevel\"";
            return false;
        }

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
