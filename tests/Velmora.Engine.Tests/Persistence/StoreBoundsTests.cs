/*
 * Puts real obstacles in the file system and checks that the store neither hangs on them nor loses
 * what was saved before. PreferenceStore is tested with special files at its main path, an
 * oversized value, a folder in the backup's place and a data folder that does not exist yet.
 * PlainFile's size limit and DataFolderLock's three outcomes are tested directly. Steps that could
 * block for ever go through Bounded, so a fault fails the test instead of stopping the run.
 */
using System.Diagnostics;
using Velmora.Engine.Persistence;

namespace Velmora.Engine.Tests.Persistence;

/// <summary>
/// The store trusts no size and no name: what stands at its path may be a FIFO or a device, a
/// save may be too large to read back, the backup's place may be taken, and a second process may
/// want the same folder.
/// </summary>
public sealed class StoreBoundsTests : IDisposable
{
    private readonly StoreFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Opening a FIFO can wait for a writer that does not come, and reading /dev/zero has no end.
    /// The action therefore runs on another thread and the test gives up after 30 seconds; the
    /// stuck task itself is not cancelled.
    /// </summary>
    private static T Bounded<T>(Func<T> action)
    {
        var task = Task.Run(action);
        Assert.True(task.Wait(TimeSpan.FromSeconds(30)), "did not finish within 30 s");
        return task.Result;
    }

    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", path);
        Assert.True(mkfifo.WaitForExit(10_000) && mkfifo.ExitCode == 0, "mkfifo failed");
    }

    [Theory]
    [InlineData("a FIFO", "it is a FIFO (named pipe), not a file")]
    [InlineData("a link to /dev/zero", "it is a device, not a file")]
    [InlineData("a link to /dev/null", "it is a device, not a file")]
    public void SomethingThatIsNotAFileIsNeitherReadNorReplaced(string what, string problem)
    {
        if (OperatingSystem.IsWindows())
            return;
        fx.WriteStoreFile(fx.BackupPath, ("k", "backup"));
        if (what == "a FIFO")
            MakeFifo(fx.MainPath);
        else
            File.CreateSymbolicLink(fx.MainPath, what["a link to ".Length..]);

        var store = Bounded(fx.Open);
        store.SetString("k", "new");

        Assert.Equal(StoreLoad.FromBackup, store.LoadResult);
        Assert.Equal("backup", fx.Open().GetString("k"));
        // The second open above writes to the same log, so the first line is checked by its index
        // and not as the single entry.
        Assert.Equal($"Preferences {fx.MainPath} could not be opened ({problem}); using the backup prefs.json.bak.", fx.Log.Entries[0].Message);
        Assert.False(Bounded(store.Save));
        // A save that renamed its temporary file over this path would have left an ordinary file
        // here.
        Assert.NotEqual(PathKind.File, PlainFile.KindOf(fx.MainPath));
        Assert.Empty(store.KeptAside);
    }

    [Fact]
    public void ASaveLargerThanTheStoreReadsBackIsRefusedAndTheFileStays()
    {
        var store = fx.Open();
        store.SetString("k", "small");
        Assert.True(store.Save());
        var before = File.ReadAllBytes(fx.MainPath);
        fx.Log.Clear();

        // The value alone fills the limit, one byte for each x, and the JSON around it goes over
        // by a little. That is why the message below gives 64 MiB for both sizes.
        store.SetString("big", new string('x', (int)PreferenceStore.MaxFileBytes));

        Assert.False(store.Save());
        var line = Assert.Single(fx.Log.Entries).Message;
        Assert.StartsWith($"Preferences not saved to {fx.MainPath}: they would take 64 MiB, more than the 64 MiB the store reads back", line, StringComparison.Ordinal);
        Assert.StartsWith("they would take", store.LastSaveProblem, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(fx.MainPath));

        // The refused save leaves the entries in memory as they were, so removing the large one is
        // enough for the next save, which also clears LastSaveProblem.
        store.DeleteKey("big");
        Assert.True(store.Save());
        Assert.Null(store.LastSaveProblem);
    }

    [Fact]
    public void AFolderWhereTheBackupGoesCostsTheBackupOnly()
    {
        var store = fx.Open();
        store.SetString("k", "first");
        Assert.True(store.Save());
        // The first save had no earlier file to keep, so the backup's path is still free for this
        // folder.
        Directory.CreateDirectory(fx.BackupPath);
        store.SetString("k", "second");

        Assert.True(store.Save());

        Assert.Equal("second", fx.Open().GetString("k"));
        var line = Assert.Single(fx.Log.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.StartsWith($"Preferences backup {fx.BackupPath} not written (", line.Message, StringComparison.Ordinal);
        Assert.EndsWith("); saving prefs.json all the same.", line.Message, StringComparison.Ordinal);
        Assert.Empty(fx.FilesNamed("*.tmp"));
    }

    [Fact]
    public void AUsableFolderPassesTheCheckAndIsMadeWhenMissing()
    {
        // Both levels of the path are missing, so the check has to create the parent as well.
        var folder = Path.Combine(fx.Folder, "new", "velmora");
        var store = PreferenceStore.Open(folder, () => StoreFixture.Now, fx.Log);

        Assert.Null(store.CheckFolder());
        Assert.True(Directory.Exists(folder));
        // Whatever the check does to try the folder, it must leave nothing in it.
        Assert.Empty(Directory.GetFileSystemEntries(folder));
        Assert.Null(fx.Open().CheckFolder());
    }

    [Theory]
    [InlineData(0, FileReadOutcome.Read)]
    [InlineData(10, FileReadOutcome.Read)]
    [InlineData(11, FileReadOutcome.TooLarge)]
    [InlineData(100_000, FileReadOutcome.TooLarge)]
    public void AReadStopsAtItsLimit(int size, FileReadOutcome outcome)
    {
        var path = Path.Combine(fx.Folder, "file");
        File.WriteAllBytes(path, new byte[size]);

        Assert.Equal(outcome, PlainFile.TryRead(path, 10, out var bytes, out var problem));

        // The limit of 10 is inclusive: 10 bytes are read and 11 are refused. A refused read gives
        // no bytes at all, not the first 10, so a cut-off file cannot be taken for a whole one.
        Assert.Equal(outcome == FileReadOutcome.Read ? size : 0, bytes.Length);
        Assert.Equal(outcome == FileReadOutcome.Read ? "" : "it is larger than 10 bytes", problem);
    }

    [Fact]
    public void OneHolderOfADataFolderAtATime()
    {
        Assert.Equal(FolderLockOutcome.Taken, DataFolderLock.TryTake(fx.Folder, out var first, out _));
        using (first)
        {
            // The lock counts against its own process too, so a second attempt here stands in for
            // another program. It hands back null, leaving nothing to dispose.
            Assert.Equal(FolderLockOutcome.InUse, DataFolderLock.TryTake(fx.Folder, out var second, out var problem));
            Assert.Null(second);
            Assert.Equal($"{fx.Folder} is in use by another Velmora", problem);
        }

        // Disposing the first holder is what frees the folder.
        Assert.Equal(FolderLockOutcome.Taken, DataFolderLock.TryTake(fx.Folder, out var again, out _));
        again!.Dispose();

        var file = Path.Combine(fx.Folder, "a-file");
        File.WriteAllText(file, "");
        // A path that cannot be a data folder gives Unusable, so callers can tell it from a folder
        // that is merely busy.
        Assert.Equal(FolderLockOutcome.Unusable, DataFolderLock.TryTake(file, out var none, out _));
        Assert.Null(none);
    }
}
