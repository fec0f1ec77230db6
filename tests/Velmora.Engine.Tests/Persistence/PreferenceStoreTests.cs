/*
 * Drives PreferenceStore through real files in the fixture's folder: values are set, saved, and
 * read back by a second store opened on the same folder. The tests pin down the text form of
 * numbers, the exact layout and checksum of the file, and the turn of the main file into the
 * backup. Others put obstacles or damage at the main, backup or temporary path and check the load
 * result, the log line and the bytes left on disk. The last ones check how DataFolder picks the
 * folder. A change to the file layout or to a log message will show up here as an exact mismatch.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Velmora.Engine.Persistence;

namespace Velmora.Engine.Tests.Persistence;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so files and log lines do not
    /// carry over from one to the next.
    /// </summary>
    private readonly StoreFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void ValuesSurviveASaveAndAReopen()
    {
        var store = fx.Open();
        store.SetString("SaveData", "{\"playerXP\":3,\"lastLogin\":\"\"}");
        store.SetString("", "empty key");
        store.SetString("ключ \"quoted\"\n", "значение <color=#A5DCFF> 😀");
        // A null value is stored as empty text and the key still exists, which is why the read
        // below gives "" and not the default.
        store.SetString("blank", null!);
        store.SetInt("level", -42);
        store.SetFloat("volume", 0.1f);
        store.SetString("gone", "x");
        store.DeleteKey("gone");

        Assert.True(store.Save());
        var back = fx.Open();

        Assert.Equal(StoreLoad.Loaded, back.LoadResult);
        // The six are SaveData, the empty key, the quoted key, blank, level and volume; the
        // deleted key must not come back from the file.
        Assert.Equal(6, back.Count);
        Assert.Equal("{\"playerXP\":3,\"lastLogin\":\"\"}", back.GetString("SaveData"));
        Assert.Equal("empty key", back.GetString(""));
        Assert.Equal("значение <color=#A5DCFF> 😀", back.GetString("ключ \"quoted\"\n"));
        Assert.True(back.HasKey("blank"));
        Assert.Equal("", back.GetString("blank", "default"));
        Assert.Equal(-42, back.GetInt("level"));
        Assert.Equal(0.1f, back.GetFloat("volume"));
        Assert.False(back.HasKey("gone"));
        Assert.Empty(fx.Log.Entries);
    }

    [Theory]
    [InlineData("7", 7, 7f)]
    [InlineData("-2147483648", int.MinValue, -2147483648f)]
    [InlineData("2.5", -1, 2.5f)]
    [InlineData("1e-7", -1, 1e-7f)]
    [InlineData("", -1, -1f)]
    [InlineData("seven", -1, -1f)]
    [InlineData("2,5", -1, -1f)]
    [InlineData("99999999999", -1, 99999999999f)]
    public void NumbersAreReadInvariantlyAndOtherTextGivesTheDefault(string stored, int expectedInt, float expectedFloat)
    {
        // Each text is read both ways. "2.5" is no integer, so GetInt gives -1 while GetFloat
        // gives 2.5; "99999999999" is past the int range and gives the default instead of
        // wrapping; "2,5" is refused by both, whatever the machine's culture.
        var store = PreferenceStore.InMemory();
        store.SetString("k", stored);

        Assert.Equal(expectedInt, store.GetInt("k", -1));
        Assert.Equal(expectedFloat, store.GetFloat("k", -1f));
        Assert.Equal(-1, store.GetInt("absent", -1));
        Assert.Equal(-1f, store.GetFloat("absent", -1f));
    }

    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(1e-7f, "1E-07")]
    [InlineData(16777216f, "16777216")]
    [InlineData(-0.3f, "-0.3")]
    public void FloatsAreStoredAsShortInvariantText(float value, string text)
    {
        var store = PreferenceStore.InMemory();
        store.SetFloat("k", value);

        // The text is the shortest that reads back as the same float, so 0.1f is stored as "0.1"
        // and not with the digits of its double value.
        Assert.Equal(text, store.GetString("k"));
        Assert.Equal(value, store.GetFloat("k"));
    }

    [Fact]
    public void AStoreInMemoryKeepsNoFile()
    {
        var store = PreferenceStore.InMemory();
        store.SetString("a", "b");

        // With no file to write, Save still reports success, so callers need no special case for a
        // store in memory.
        Assert.True(store.Save());
        Assert.Null(store.FilePath);
        Assert.Equal("b", store.GetString("a"));
        store.DeleteAll();
        Assert.Equal(0, store.Count);
    }

    [Fact]
    public void TheFileCarriesTheChecksumOfItsEntries()
    {
        var store = fx.Open();
        // The keys are set as b, then a, but the file must list a first: the entries are written
        // in key order, not in the order they were set.
        store.SetString("b", "2");
        store.SetString("a", "1");
        store.Save();

        var bytes = File.ReadAllBytes(fx.MainPath);
        using var document = JsonDocument.Parse(bytes);
        var root = document.RootElement;

        var text = Encoding.UTF8.GetString(bytes);
        Assert.StartsWith("{\"version\":1,\"checksum\":\"", text, StringComparison.Ordinal);
        Assert.EndsWith(",\"entries\":{\"a\":\"1\",\"b\":\"2\"}}", text, StringComparison.Ordinal);
        // The checksum covers just the UTF-8 bytes of the entries object, braces included, and not
        // the version or the rest of the file. Any change in spacing, escaping or key order would
        // change it.
        var expected = Convert.ToHexStringLower(SHA256.HashData("{\"a\":\"1\",\"b\":\"2\"}"u8));
        Assert.Equal(expected, root.GetProperty("checksum").GetString());
    }

    [Fact]
    public void EachSaveKeepsThePreviousFileAsTheBackup()
    {
        var store = fx.Open();
        store.SetInt("generation", 1);
        store.Save();
        var first = File.ReadAllBytes(fx.MainPath);
        store.SetInt("generation", 2);
        store.Save();
        var second = File.ReadAllBytes(fx.MainPath);
        store.SetInt("generation", 3);
        store.Save();

        Assert.False(File.Exists(fx.BackupPath + ".old"));
        // After the third save the main file holds generation 3 and the backup generation 2, byte
        // for byte the file of the second save. Generation 1 is gone, as one backup is kept.
        Assert.Equal(second, File.ReadAllBytes(fx.BackupPath));
        Assert.NotEqual(first, second);
        Assert.Equal(3, fx.Open().GetInt("generation"));
        // The full listing also shows that no temporary file is left behind.
        Assert.Equal(["prefs.json", "prefs.json.bak"], fx.FilesNamed("*"));
    }

    [Fact]
    public void AMissingFileFallsBackToTheBackupWithOneLine()
    {
        // Only the backup exists here, which is a different case from a first run: it loads, but
        // with a warning.
        fx.WriteStoreFile(fx.BackupPath, ("generation", "4"));

        var store = fx.Open();

        Assert.Equal(StoreLoad.FromBackup, store.LoadResult);
        Assert.Equal(4, store.GetInt("generation"));
        var line = Assert.Single(fx.Log.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Equal($"Preferences {fx.MainPath} is missing; using the backup prefs.json.bak.", line.Message);
    }

    [Fact]
    public void AFirstRunIsEmptyAndQuiet()
    {
        var store = fx.Open();

        Assert.Equal(StoreLoad.Empty, store.LoadResult);
        Assert.Equal(0, store.Count);
        Assert.Empty(fx.Log.Entries);
        // Opening alone writes nothing; the files appear with the first save.
        Assert.Empty(fx.FilesNamed("*"));
    }

    [Theory]
    [InlineData("a folder in the way")]
    [InlineData("a full disk")]
    public void AWriteErrorKeepsThePreviousFileLogsOneLineAndTheNextGoodSaveLeavesNoTemporaryFile(string obstacle)
    {
        var store = fx.Open();
        store.SetString("k", "old");
        store.Save();
        var before = File.ReadAllBytes(fx.MainPath);
        // Both fail the write even for root, which a read-only folder does not.
        var temp = fx.MainPath + ".tmp";
        // The save writes to this path first, so blocking it makes the write fail before the main
        // file is touched. A folder cannot be opened as a file, and /dev/full refuses each write
        // as a full disk would. Where that device does not exist, the case ends without checking
        // anything.
        if (obstacle == "a folder in the way")
            Directory.CreateDirectory(temp);
        else if (File.Exists("/dev/full"))
            File.CreateSymbolicLink(temp, "/dev/full");
        else
            return;
        store.SetString("k", "new");

        Assert.False(store.Save());

        Assert.Equal(before, File.ReadAllBytes(fx.MainPath));
        var line = Assert.Single(fx.Log.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith($"Preferences not saved to {fx.MainPath}: ", line.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("\n", line.Message, StringComparison.Ordinal);
        // A fresh store reads the old value, so the failed save has left a file that is not only
        // unchanged but still loads.
        Assert.Equal("old", fx.Open().GetString("k"));

        // Only the folder is cleared by hand. The link is left to the store, whose next save must
        // succeed all the same.
        if (Directory.Exists(temp))
            Directory.Delete(temp);
        // A leftover temporary file for the backup must not stop the save either, and has to be
        // gone after it.
        File.WriteAllText(fx.BackupPath + ".tmp", "half a backup from a crash");
        Assert.True(store.Save());
        Assert.Equal("new", fx.Open().GetString("k"));
        Assert.Empty(fx.FilesNamed("*.tmp"));
    }

    [Fact]
    public void ADataFolderThatIsAFileFailsToSaveWithOneLine()
    {
        // The data folder's path leads to a plain file, so nothing can be created beneath it.
        // Opening counts this as an empty store without a log line; the one line comes from the
        // save.
        var folder = Path.Combine(fx.Folder, "not-a-folder");
        File.WriteAllText(folder, "plain file");
        var log = new LogBuffer();

        var store = PreferenceStore.Open(folder, () => StoreFixture.Now, log);
        store.SetString("k", "v");

        Assert.Equal(StoreLoad.Empty, store.LoadResult);
        Assert.False(store.Save());
        Assert.StartsWith("Preferences not saved to ", Assert.Single(log.Entries).Message, StringComparison.Ordinal);
        Assert.Equal("plain file", File.ReadAllText(folder));
    }

    [Fact]
    public void AStoreFileThatIsAFolderIsNeitherReadNorReplaced()
    {
        // A folder at the main path is not renamed aside as a broken file would be. The store
        // loads the backup, and the save fails rather than move the folder away.
        Directory.CreateDirectory(fx.MainPath);
        fx.WriteStoreFile(fx.BackupPath, ("k", "backup"));

        var store = fx.Open();
        store.SetString("k", "new");

        Assert.Equal(StoreLoad.FromBackup, store.LoadResult);
        Assert.Equal($"Preferences {fx.MainPath} could not be opened (it is a folder); using the backup prefs.json.bak.", Assert.Single(fx.Log.Entries).Message);
        Assert.False(store.Save());
        Assert.True(Directory.Exists(fx.MainPath));
        Assert.Equal("backup", fx.Open().GetString("k"));
    }

    [Fact]
    public void AFileBrokenAfterOpeningIsKeptAsideBySaveAndTheBackupStaysGood()
    {
        var store = fx.Open();
        store.SetString("k", "first");
        store.Save();
        store.SetString("k", "second");
        store.Save();
        var goodBackup = File.ReadAllBytes(fx.BackupPath);
        // The damage is done while the store is open, so it can be noticed only if Save looks at
        // the file on disk again. Turning this file into the backup unchecked would destroy the
        // last good copy, which holds "first".
        File.WriteAllText(fx.MainPath, "{\"edited by hand\":");
        store.SetString("k", "third");

        Assert.True(store.Save());

        Assert.Equal("{\"edited by hand\":", File.ReadAllText(fx.Aside()));
        // The broken file went aside instead of becoming the backup, so the backup is one
        // generation older than usual: "first", not "second".
        Assert.Equal(goodBackup, File.ReadAllBytes(fx.BackupPath));
        Assert.Equal("third", fx.Open().GetString("k"));
        var line = Assert.Single(fx.Log.Entries);
        Assert.Equal($"Preferences {fx.MainPath} had become unreadable (not JSON (Expected depth to be zero at the end of the JSON payload. There is an open JSON object or array that should be closed)); kept it as prefs.json.corrupt-{StoreFixture.Stamp} before saving.", line.Message);
    }

    [Fact]
    public void FilesKeptAsideInTheSameSecondGetDistinctNames()
    {
        File.WriteAllText(fx.MainPath, "first junk");
        // Opening moves the first junk aside and the save puts a good file in its place, which the
        // next line then spoils again.
        fx.Open().Save();
        File.WriteAllText(fx.MainPath, "second junk");

        var store = fx.Open();

        Assert.Equal(StoreLoad.Reset, store.LoadResult);
        Assert.Equal("first junk", File.ReadAllText(fx.Aside()));
        // Both names carry the same time stamp, so the second gets "-2" and does not overwrite the
        // first.
        Assert.Equal("second junk", File.ReadAllText(fx.Aside() + "-2"));
        // KeptAside lists what this store moved, not what earlier stores left in the folder.
        Assert.Equal([fx.Aside() + "-2"], store.KeptAside);
    }

    /// <summary>
    /// Each row gives the option, the environment variable, XDG_DATA_HOME and the expected folder.
    /// The option and the variable are used as they stand, while the XDG place gets "velmora"
    /// added. Blank text counts as not set, and a relative XDG path is passed over for the one
    /// under the home folder.
    /// </summary>
    public static TheoryData<string?, string?, string?, string> Folders => new()
    {
        { "/games/override", "/env/dir", "/xdg", "/games/override" },
        { null, "/env/dir", "/xdg", "/env/dir" },
        { "  ", "", "/xdg", "/xdg/velmora" },
        { null, null, null, "/home/player/.local/share/velmora" },
        { null, null, "relative/xdg", "/home/player/.local/share/velmora" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void TheDataFolderComesFromTheOptionThenTheEnvironmentThenTheXdgPlace(string? option, string? variable, string? xdg, string expected)
    {
        if (!OperatingSystem.IsLinux())
            return;
        // The lookup is handed in, so the test does not depend on the real environment or change
        // it for tests running beside it.
        string? Environment(string name) => name switch
        {
            DataFolder.EnvironmentVariable => variable,
            "XDG_DATA_HOME" => xdg,
            _ => null,
        };

        Assert.Equal(expected, DataFolder.Resolve(option, Environment, "/home/player"));
    }

    [Fact]
    public void ARelativeOptionBecomesAFullPath() =>
        Assert.Equal(Path.GetFullPath("saves"), DataFolder.Resolve("saves"));
}
