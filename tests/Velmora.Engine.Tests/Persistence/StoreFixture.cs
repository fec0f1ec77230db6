using Velmora.Engine.Persistence;

namespace Velmora.Engine.Tests.Persistence;

/// <summary>A fresh data folder, a fixed clock for the names of kept-aside files, and a log of
/// the store's own (other tests may run an application whose log is current).</summary>
public sealed class StoreFixture : IDisposable
{
    public static readonly DateTime Now = new(2026, 12, 23, 14, 5, 1, DateTimeKind.Utc);
    public const string Stamp = "20261223T140501Z";

    public StoreFixture()
    {
        Folder = Path.Combine(Path.GetTempPath(), "velmora-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
    }

    public string Folder { get; }

    public LogBuffer Log { get; } = new();

    public string MainPath => Path.Combine(Folder, PreferenceStore.FileName);

    public string BackupPath => Path.Combine(Folder, PreferenceStore.BackupFileName);

    public string Aside(string fileName = PreferenceStore.FileName) => Path.Combine(Folder, $"{fileName}.corrupt-{Stamp}");

    public PreferenceStore Open() => PreferenceStore.Open(Folder, () => Now, Log);

    /// <summary>Writes a store file with these entries the way the store does.</summary>
    public byte[] WriteStoreFile(string path, params (string Key, string Value)[] entries)
    {
        var bytes = StoreBytes(entries);
        File.WriteAllBytes(path, bytes);
        return bytes;
    }

    public static byte[] StoreBytes(params (string Key, string Value)[] entries) =>
        PreferenceFile.Serialize(entries.ToDictionary(e => e.Key, e => e.Value));

    public string[] FilesNamed(string pattern) =>
        Directory.GetFileSystemEntries(Folder, pattern).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
