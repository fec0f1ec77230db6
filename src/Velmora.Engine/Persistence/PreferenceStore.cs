using System.Globalization;

namespace Velmora.Engine.Persistence;

/// <summary>What <see cref="PreferenceStore.Open(string, Func{DateTime}?)"/> found.</summary>
public enum StoreLoad
{
    /// <summary>No file yet (first run): the store starts empty.</summary>
    Empty,

    /// <summary>The file was read.</summary>
    Loaded,

    /// <summary>The file was missing or unreadable; the backup was read instead.</summary>
    FromBackup,

    /// <summary>Neither the file nor a backup could be read: the store starts empty.</summary>
    Reset,
}

/// <summary>
/// String values by key, kept in one file (<see cref="FileName"/>) in the data folder; the
/// format is described on <see cref="PreferenceFile"/>. Changes stay in memory until
/// <see cref="Save"/>. Main thread only.
/// <para>Saving writes a temporary file beside the store, flushes it to disk, renames it over
/// the old file and syncs the folder, so the file on disk is always a whole old or a whole new
/// one. The file it replaces, when readable, is kept as <see cref="BackupFileName"/>. A failed
/// save leaves the old file as it was, logs one line and returns false.</para>
/// <para>A file that cannot be read (empty, zeroed, truncated, bad checksum, not JSON) is never
/// overwritten: it is renamed to <c>prefs.json.corrupt-yyyyMMddTHHmmssZ</c> with its bytes
/// untouched, the backup is read instead (or the store starts empty), one line goes to the
/// log and the game goes on. Something that is not a plain file (a folder, a FIFO, a device)
/// is never opened, read or replaced.</para>
/// <para>Reads stop at <see cref="MaxFileBytes"/>, and a save that would write more is refused,
/// so the store never writes a file it would not read back.</para>
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    public const string BackupFileName = "prefs.json.bak";

    /// <summary>The largest store file that is read or written.</summary>
    public const long MaxFileBytes = PreferenceFile.MaxBytes;

    private const string TempSuffix = ".tmp";

    private readonly Dictionary<string, string> entries = new(StringComparer.Ordinal);
    private readonly List<string> keptAside = new();
    private readonly Func<DateTime> utcClock;
    private readonly LogBuffer? log;

    private PreferenceStore(string? folder, Func<DateTime>? utcClock, LogBuffer? log)
    {
        Folder = folder;
        // The clock only names the files kept aside, so wall-clock time is what is wanted.
        this.utcClock = utcClock ?? (static () => DateTime.UtcNow);
        this.log = log;
    }

    /// <summary>The folder of the file; null for a store that lives in memory only.</summary>
    public string? Folder { get; }

    public string? FilePath => Folder is null ? null : Path.Combine(Folder, FileName);

    public string? BackupPath => Folder is null ? null : Path.Combine(Folder, BackupFileName);

    public StoreLoad LoadResult { get; private set; } = StoreLoad.Empty;

    /// <summary>Full paths of the unreadable files this store renamed aside.</summary>
    public IReadOnlyList<string> KeptAside => keptAside;

    public int Count => entries.Count;

    /// <summary>Why the last <see cref="Save"/> failed, in a few words; null once a save succeeds.</summary>
    public string? LastSaveProblem { get; private set; }

    /// <summary>A store with no file: <see cref="Save"/> keeps nothing and succeeds.</summary>
    public static PreferenceStore InMemory() => new(null, null, null);

    /// <summary>Reads the store of a data folder (see <see cref="DataFolder.Resolve"/>). Never
    /// throws for a missing, unreadable or broken file; see <see cref="LoadResult"/>.</summary>
    /// <param name="utcClock">Names the files kept aside; the system's UTC time when null.</param>
    public static PreferenceStore Open(string folder, Func<DateTime>? utcClock = null) => Open(folder, utcClock, null);

    internal static PreferenceStore Open(string folder, Func<DateTime>? utcClock, LogBuffer? log)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        var store = new PreferenceStore(Path.GetFullPath(folder), utcClock, log);
        store.Load();
        return store;
    }

    public bool HasKey(string key) => entries.ContainsKey(Key(key));

    public string GetString(string key, string defaultValue = "") =>
        entries.TryGetValue(Key(key), out var value) ? value : defaultValue;

    /// <summary>Stores the value; null is kept as "".</summary>
    public void SetString(string key, string value) => entries[Key(key)] = value ?? "";

    /// <summary>The stored whole number, or the default when the key is absent or holds other text.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        entries.TryGetValue(Key(key), out var text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : defaultValue;

    public void SetInt(string key, int value) => entries[Key(key)] = value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The stored number, or the default when the key is absent or holds other text.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        entries.TryGetValue(Key(key), out var text) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            ? value
            : defaultValue;

    /// <summary>Stores the shortest text that reads back as the same float.</summary>
    public void SetFloat(string key, float value) => entries[Key(key)] = value.ToString("R", CultureInfo.InvariantCulture);

    public void DeleteKey(string key) => entries.Remove(Key(key));

    public void DeleteAll() => entries.Clear();

    /// <summary>The bytes the store file would take if saved now.</summary>
    public long EncodedSize() => PreferenceFile.Serialize(entries).LongLength;

    /// <summary>
    /// Says in one line why saves cannot work in this store's folder (the folder is a file or a
    /// device, cannot be made or written, or a folder stands where the store or its backup
    /// goes), or null when they can. Makes the folder when it is missing; changes nothing else.
    /// </summary>
    public string? CheckFolder()
    {
        if (Folder is null)
            return null;
        var kind = PlainFile.KindOf(Folder);
        if (kind != PathKind.Folder)
        {
            if (kind != PathKind.Missing)
                return $"{Folder} is {PlainFile.Describe(kind)}, not a folder";
            for (var parent = Path.GetDirectoryName(Folder); parent != null; parent = Path.GetDirectoryName(parent))
            {
                var parentKind = PlainFile.KindOf(parent);
                if (parentKind == PathKind.Missing)
                    continue;
                if (parentKind != PathKind.Folder)
                    return $"{Folder} cannot be made: {parent} is {PlainFile.Describe(parentKind)}, not a folder";
                break;
            }

            try
            {
                Directory.CreateDirectory(Folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"{Folder} cannot be made ({OneLine(e.Message)})";
            }
        }

        foreach (var name in (ReadOnlySpan<string>)[FileName, BackupFileName])
        {
            var fileKind = PlainFile.KindOf(Path.Combine(Folder, name));
            if (fileKind is not (PathKind.Missing or PathKind.File))
                return $"{name} in {Folder} is {PlainFile.Describe(fileKind)}, not a file";
        }

        var probe = FilePath + TempSuffix;
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None))
            {
            }

            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{Folder} cannot be written ({OneLine(e.Message)})";
        }

        return null;
    }

    /// <summary>Writes the entries to disk (see the class notes). Returns false, with one line in
    /// the log, when they could not be written; the file on disk is then the previous one.</summary>
    public bool Save()
    {
        if (Folder is null)
            return true;
        var file = FilePath!;
        try
        {
            var content = PreferenceFile.Serialize(entries);
            if (content.LongLength > PreferenceFile.MaxBytes)
                throw new IOException($"they would take {PlainFile.Size(content.LongLength)}, more than the {PlainFile.Size(PreferenceFile.MaxBytes)} the store reads back");
            Directory.CreateDirectory(Folder);
            var current = ReadState.Of(file);
            switch (current.Kind)
            {
                case StateKind.Good:
                    WriteBackup(current.Bytes);
                    break;
                case StateKind.Bad:
                    // Someone broke the file since it was read: keep it rather than write over it.
                    var aside = KeepAside(file);
                    Write(LogLevel.Warning, $"Preferences {file} had become unreadable ({current.Problem}); kept it as {Path.GetFileName(aside)} before saving.");
                    break;
                case StateKind.Unreachable:
                    throw new IOException($"the present file cannot be read, so it is not replaced ({current.Problem})");
            }

            PlainFile.WriteDurably(file, content);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LastSaveProblem = OneLine(e.Message);
            Write(LogLevel.Error, $"Preferences not saved to {file}: {LastSaveProblem}");
            return false;
        }

        LastSaveProblem = null;
        var errno = DirectorySync.Sync(Folder);
        if (errno != 0)
            Write(LogLevel.Warning, $"Preferences saved to {file}, but the folder could not be synced to disk (error {errno}).");
        return true;
    }

    /// <summary>The backup is a convenience: when it cannot be written the store itself still is.</summary>
    private void WriteBackup(byte[] bytes)
    {
        try
        {
            PlainFile.WriteDurably(BackupPath!, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Write(LogLevel.Warning, $"Preferences backup {BackupPath} not written ({OneLine(e.Message)}); saving {FileName} all the same.");
        }
    }

    private void Load()
    {
        var file = FilePath!;
        var backup = BackupPath!;
        var main = ReadState.Of(file);
        if (main.Kind == StateKind.Good)
        {
            Take(main);
            LoadResult = StoreLoad.Loaded;
            return;
        }

        var story = main.Kind switch
        {
            StateKind.Missing => $"Preferences {file} is missing",
            StateKind.Bad => $"Preferences {file} could not be read ({main.Problem}); {SetAside(file)}",
            _ => $"Preferences {file} could not be opened ({main.Problem})",
        };

        var second = ReadState.Of(backup);
        switch (second.Kind)
        {
            case StateKind.Good:
                Take(second);
                LoadResult = StoreLoad.FromBackup;
                Write(LogLevel.Warning, $"{story}; using the backup {BackupFileName}.");
                return;
            case StateKind.Missing when main.Kind == StateKind.Missing:
                LoadResult = StoreLoad.Empty;
                return;
            case StateKind.Missing:
                story += "; there is no backup";
                break;
            case StateKind.Bad:
                story += $"; the backup could not be read either ({second.Problem}); {SetAside(backup)}";
                break;
            default:
                story += $"; the backup could not be opened either ({second.Problem})";
                break;
        }

        LoadResult = StoreLoad.Reset;
        Write(LogLevel.Warning, $"{story}; starting with empty preferences.");
    }

    private void Take(ReadState state)
    {
        foreach (var (key, value) in state.Entries!)
            entries[key] = value;
    }

    private string SetAside(string path)
    {
        try
        {
            return $"kept it as {Path.GetFileName(KeepAside(path))}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left where it is; Save refuses to write over it.
            return $"it could not be renamed aside ({OneLine(e.Message)})";
        }
    }

    /// <summary>Renames an unreadable file to a dated name beside it, bytes untouched.</summary>
    private string KeepAside(string path)
    {
        var stamp = utcClock().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (var n = 2; File.Exists(target) || Directory.Exists(target); n++)
            target = string.Create(CultureInfo.InvariantCulture, $"{path}.corrupt-{stamp}-{n}");
        File.Move(path, target);
        keptAside.Add(target);
        return target;
    }

    private void Write(LogLevel level, string message) => (log ?? Log.Current).Write(level, message);

    private static string Key(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }

    private static string OneLine(string message) => message.ReplaceLineEndings(" ").Trim();

    private enum StateKind
    {
        Missing,
        Good,
        Bad,
        Unreachable,
    }

    private readonly record struct ReadState(StateKind Kind, byte[] Bytes, Dictionary<string, string>? Entries, string Problem)
    {
        public static ReadState Of(string path)
        {
            switch (PlainFile.TryRead(path, PreferenceFile.MaxBytes, out var bytes, out var problem))
            {
                case FileReadOutcome.Missing:
                    return new(StateKind.Missing, [], null, "");
                case FileReadOutcome.TooLarge:
                    // Kept aside like any unreadable file, unread.
                    return new(StateKind.Bad, [], null, problem);
                case FileReadOutcome.Read:
                    return PreferenceFile.TryParse(bytes, out var entries, out var parseProblem)
                        ? new(StateKind.Good, bytes, entries, "")
                        : new(StateKind.Bad, bytes, null, parseProblem);
                default:
                    return new(StateKind.Unreachable, [], null, problem);
            }
        }
    }
}
