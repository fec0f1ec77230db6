/*
 * Runs the save commands against store files in temporary folders and catches their output and
 * error text in string writers, packed with the exit code into a Run. Records mostly come from
 * PlayAndQuit, which plays in the real scene and quits, so the store is on disk before a command
 * opens it. Exit code 0 means done, 1 means there was no record to export, and 2 means refused.
 * For refusals a test reads the store's bytes first and hands them to Refused, which compares them
 * with the file afterwards.
 */
using Velmora.Core;
using Velmora.Economy;
using Velmora.Engine.Json;
using Velmora.Engine.Persistence;

namespace Velmora.Tests.Core;

/// <summary>save export, import and path, against real store files.</summary>
[Collection("App")]
public sealed class SaveCommandsTests
{
    private sealed record Run(int Exit, string Output, string Error)
    {
        /// <summary>
        /// Empty pieces are dropped, so the line break that ends a message does not count as a
        /// second line.
        /// </summary>
        public string[] ErrorLines => Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    private static Run Export(string dataDir, string? file = null)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var exit = SaveCommands.Export(file, dataDir, output, error);
        return new Run(exit, output.ToString(), error.ToString());
    }

    /// <summary>
    /// With the default level count of 0 no upper limit is put on the level: an imported
    /// currentLevel of 9 stays 9.
    /// </summary>
    private static Run Import(string dataDir, string file, int levelCount = 0)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var exit = SaveCommands.Import(file, dataDir, output, error, levelCount);
        return new Run(exit, output.ToString(), error.ToString());
    }

    /// <summary>A refusal: exit code 2, nothing on the output, one line on the error stream (returned), and the store file as it was.</summary>
    private static string Refused(Run run, string dataDir, byte[] storeBefore)
    {
        Assert.Equal(2, run.Exit);
        Assert.Equal("", run.Output);
        var line = Assert.Single(run.ErrorLines);
        Assert.DoesNotContain("Exception", line);
        // Reads the store file, so the caller must have made one first, as PlayAndQuit does; with
        // no store this would throw instead of comparing.
        Assert.Equal(storeBefore, File.ReadAllBytes(Path.Combine(dataDir, PreferenceStore.FileName)));
        return line;
    }

    /// <summary>Runs a command that must not hang: a regression fails here instead of stalling the run.</summary>
    private static Run Bounded(Func<Run> command)
    {
        // The command runs on a pool thread so that the wait can give up. After a timeout the test
        // fails, but the blocked command is not cancelled.
        var task = Task.Run(command);
        Assert.True(task.Wait(TimeSpan.FromSeconds(60)), "the command did not finish within 60 s");
        return task.Result;
    }

    /// <summary>Plays a little in a game that keeps its store in <paramref name="dataDir"/>, then quits.</summary>
    private static void PlayAndQuit(string dataDir)
    {
        // The host is disposed on return, so the folder is free for the command or the second game
        // that follows.
        using var host = GameScene.Start(dataFolder: dataDir);
        host.Step();
        var record = GameScene.Save.Player_Data;
        // The save step copies the live level and money into the record.
        LevelController.Instance!.currentLevel = 5;
        ConsumableManager.Instance!.money.value = 1234.56f;
        record.boostData = new FlyingBoostData { multiplier = 2, duration = 33.3, originalDuration = 60 };
        record.completedTutorials.Add("FirstKill");
        // Quitting is what writes the record; without it the changes above would stay in memory.
        host.App.SendQuit();
    }

    [Fact]
    public void ExportThenImportGivesBackTheSameRecord()
    {
        // One folder to play in, an empty one to import into, and a third for the exchanged file,
        // so the record can reach the second store only through the import.
        using var played = new TempFolder();
        using var other = new TempFolder();
        using var files = new TempFolder();
        PlayAndQuit(played.Path);

        var toStdout = Export(played.Path);
        Assert.Equal(0, toStdout.Exit);
        var toFile = Export(played.Path, files.File("save.json"));
        Assert.Equal(0, toFile.Exit);
        Assert.Equal(toStdout.Output, File.ReadAllText(files.File("save.json")));

        var imported = Import(other.Path, files.File("save.json"));
        Assert.Equal(0, imported.Exit);
        Assert.Equal("", imported.Error);
        // Exporting again from the second store must give the same text, which covers every key,
        // including those not checked by name below.
        Assert.Equal(toStdout.Output, Export(other.Path).Output);

        // The same record is then loaded by a real game. The host is not stepped, so the values
        // are those the load left.
        using var host = GameScene.Start(dataFolder: other.Path);
        var record = GameScene.Save.Player_Data;
        Assert.Equal(5, record.currentLevel);
        Assert.Equal(1234.56f, record.cleanMoney);
        Assert.Equal(33.3, record.boostData!.duration);
        Assert.Equal(["FirstKill"], record.completedTutorials);
    }

    [Fact]
    public void ImportKeepsThePreviousRecordAsABackup()
    {
        using var data = new TempFolder();
        using var files = new TempFolder();
        PlayAndQuit(data.Path);
        // Read before the import, which replaces this text under "SaveData".
        var previous = PreferenceStore.Open(data.Path).GetString("SaveData");
        File.WriteAllText(files.File("new.json"), """{ "currentLevel": 9, "unknownKey": 1 }""");

        var run = Import(data.Path, files.File("new.json"));

        Assert.Equal(0, run.Exit);
        Assert.Contains("SaveData.backup", run.Output);
        var store = PreferenceStore.Open(data.Path);
        Assert.Equal(previous, store.GetString("SaveData.backup"));
        // Stored as the game writes it: every key, in order, nothing else.
        var stored = JsonRecords.Read<PlayerData>(store.GetString("SaveData"));
        Assert.Equal(9, stored.currentLevel);
        // The imported text has no gameFinishedCounter, so a missing key takes its starting value
        // of 1.
        Assert.Equal(1, stored.gameFinishedCounter);
        // Reading the text and writing it again gives the same string only if the key order
        // matches the writer's and unknownKey was dropped.
        Assert.Equal(JsonRecords.Write(stored), store.GetString("SaveData"));
    }

    /// <summary>
    /// Valid JSON is not enough: an empty object, an array and null are refused too, and so is text
    /// shaped like a store file with the record nested inside it. The number 1e400 is beyond the
    /// range of a double, and the last row is cut off before its closing brace.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("null")]
    [InlineData("{}")]
    [InlineData("""{"version":1,"checksum":"ab","entries":{"SaveData":"{}"}}""")]
    [InlineData("""{"currentLevel":"three"}""")]
    [InlineData("""{"cleanMoney":1e400}""")]
    [InlineData("""{"completedTutorials":"FirstKill"}""")]
    [InlineData("""{"currentLevel":2""")]
    public void AFileThatIsNotARecordIsRefusedWithOneLineAndNothingChanges(string text)
    {
        using var data = new TempFolder();
        using var files = new TempFolder();
        PlayAndQuit(data.Path);
        var before = File.ReadAllBytes(Path.Combine(data.Path, PreferenceStore.FileName));
        File.WriteAllText(files.File("broken.json"), text);

        var line = Refused(Import(data.Path, files.File("broken.json")), data.Path, before);

        // The middle of the message, in brackets, differs with the kind of damage, so just the
        // fixed parts around it are compared.
        Assert.StartsWith("save import: ", line);
        Assert.Contains(" is not a save record (", line);
        Assert.EndsWith("); nothing was changed.", line);
    }

    [Fact]
    public void AMissingFileIsRefusedLikeABrokenOne()
    {
        // No game has run here, so there is no store to compare and Refused cannot be used. The
        // refusal must not create a store either.
        using var data = new TempFolder();

        var run = Import(data.Path, Path.Combine(data.Path, "nowhere.json"));

        Assert.Equal(2, run.Exit);
        Assert.Equal($"save import: {Path.Combine(data.Path, "nowhere.json")} does not exist; nothing was changed.", Assert.Single(run.ErrorLines));
        Assert.False(File.Exists(Path.Combine(data.Path, PreferenceStore.FileName)));
    }

    [Fact]
    public void ExportWithNoRecordSaysSo()
    {
        using var data = new TempFolder();

        var run = Export(data.Path);

        // Having nothing to export gives 1, not the 2 of a refusal, so a script can tell the two
        // apart.
        Assert.Equal(1, run.Exit);
        Assert.Equal("", run.Output);
        Assert.StartsWith("save export: there is no save record in ", Assert.Single(run.ErrorLines));
    }

    [Fact]
    public void PathPrintsTheStoreFile()
    {
        using var data = new TempFolder();
        var output = new StringWriter();

        // Nothing has been saved in this folder, so the command names where the store would be
        // without needing it to exist.
        Assert.Equal(0, SaveCommands.Path(data.Path, output));

        // The file name is spelled out here instead of taken from the constant, so a renamed store
        // file fails this test.
        Assert.Equal(Path.Combine(data.Path, "prefs.json") + Environment.NewLine, output.ToString());
    }

    [Fact]
    public void TheGameFindsTheRecordWhereThePathCommandSays()
    {
        using var data = new TempFolder();
        var output = new StringWriter();
        // The path is asked for before the game runs, then checked against where the game really
        // wrote.
        SaveCommands.Path(data.Path, output);

        PlayAndQuit(data.Path);

        Assert.True(File.Exists(output.ToString().Trim()));
    }

    /// <summary>
    /// The rows are labels, not paths, because most of the files can be made only once the test has
    /// its temporary folder.
    /// </summary>
    public static TheoryData<string> UnreadableImports => new() { "a FIFO", "/dev/zero", "a 1 GiB file", "a 70 MB file", "a folder" };

    [Theory]
    [MemberData(nameof(UnreadableImports))]
    public void AnImportTheStoreCannotHoldIsRefusedInOneLineWithoutHanging(string kind)
    {
        using var data = new TempFolder();
        using var files = new TempFolder();
        PlayAndQuit(data.Path);
        var before = File.ReadAllBytes(Path.Combine(data.Path, PreferenceStore.FileName));
        var file = files.File("import.json");
        string expected;
        switch (kind)
        {
            case "a FIFO":
                // Windows has no mkfifo, so the case ends here without checking anything.
                if (OperatingSystem.IsWindows())
                    return;
                // The mkfifo command fails on a path that exists, while deleting a file that is
                // not there does nothing.
                File.Delete(file);
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", file))
                    Assert.True(mkfifo.WaitForExit(10_000) && mkfifo.ExitCode == 0, "mkfifo failed");
                expected = $"save import: {file} is a FIFO (named pipe), not a file; nothing was changed.";
                break;
            case "/dev/zero":
                // On a system without this device the case passes unchecked.
                if (!File.Exists("/dev/zero"))
                    return;
                file = "/dev/zero";
                expected = "save import: /dev/zero is a device, not a file; nothing was changed.";
                break;
            case "a folder":
                Directory.CreateDirectory(file);
                expected = $"save import: {file} is a folder, not a file; nothing was changed.";
                break;
            default:
                // Sparse: a size on paper, no disk taken; the start is a record, the rest zeros.
                using (var stream = File.Create(file))
                {
                    // The file opens like a real record, so a look at the first bytes would not
                    // tell it from a good one. The space before the closing delimiter keeps the
                    // JSON quote apart from the three quotes that end the literal.
                    stream.Write("""{"currentLevel":4,"lastLogin":" """u8);
                    // The limit is 64 * 1024 * 1024 = 67,108,864 bytes. The smaller file, at
                    // 70,000,000, is just over it; the larger, at 1 << 30 = 1,073,741,824, is far
                    // over.
                    stream.SetLength(kind == "a 1 GiB file" ? 1L << 30 : 70_000_000);
                }

                expected = $"save import: {file} is larger than the 64 MiB the store can hold; nothing was changed.";
                break;
        }

        // Opening a FIFO that nobody writes to can block, and /dev/zero has no end, so a command
        // that simply read its input would not return.
        var run = Bounded(() => Import(data.Path, file));

        Assert.Equal(expected, Refused(run, data.Path, before));
    }

    [Fact]
    public void ARecordThatWouldOverfillTheStoreIsRefusedBeforeAnythingIsWritten()
    {
        using var data = new TempFolder();
        using var files = new TempFolder();
        PlayAndQuit(data.Path);
        var before = File.ReadAllBytes(Path.Combine(data.Path, PreferenceStore.FileName));
        // 40 MB on disk, under the limit; each escaped quote is escaped again inside the store.
        var quotes = string.Concat(Enumerable.Repeat("\\\"", 20_000_000));
        // The file holds 20,000,000 pairs of backslash and quote, 40,000,000 bytes, so it passes
        // the size check on the input. Inside the store the record is itself a JSON string: each
        // pair takes at least four characters, about 80,000,000 in all, which is over 67,108,864.
        File.WriteAllText(files.File("big.json"), $$"""{"currentLevel":4,"lastLogin":"{{quotes}}"}""");

        var line = Refused(Bounded(() => Import(data.Path, files.File("big.json"))), data.Path, before);

        // The size itself is left out of the comparison, as it depends on how the store escapes
        // and wraps the record.
        Assert.StartsWith("save import: with this record the store would take ", line);
        Assert.EndsWith(", more than the 64 MiB it can hold; nothing was changed.", line);
    }

    [Fact]
    public void AnImportKeepsEveryValueWithinRangeAndNamesThoseItChanged()
    {
        using var data = new TempFolder();
        using var files = new TempFolder();
        File.WriteAllText(files.File("edited.json"), """{"currentLevel":40,"gameFinishedCounter":-3,"cleanMoney":-5,"totalEnemiesKilled":12}""");

        // Levels count from 0, so with 12 levels the highest allowed is 11 and 40 becomes 11. The
        // counter has a minimum of 1 and money a minimum of 0.
        var run = Import(data.Path, files.File("edited.json"), levelCount: 12);

        // Corrected values do not fail the import: it exits with 0 and names them on the error
        // stream. They come in an order of its own, cleanMoney first, not in that of the file, and
        // totalEnemiesKilled, being in range, is left out.
        Assert.Equal(0, run.Exit);
        Assert.Equal(
            "save import: values out of range are stored within range: cleanMoney -5 (now 0), currentLevel 40 (now 11), gameFinishedCounter -3 (now 1).",
            Assert.Single(run.ErrorLines));
        var stored = JsonRecords.Read<PlayerData>(PreferenceStore.Open(data.Path).GetString("SaveData"));
        Assert.Equal((11, 1, 0f, 12), (stored.currentLevel, stored.gameFinishedCounter, stored.cleanMoney, stored.totalEnemiesKilled));
    }

    [Fact]
    public void AnImportIsRefusedWhileAGameHoldsTheDataFolder()
    {
        using var data = new TempFolder();
        using var files = new TempFolder();
        File.WriteAllText(files.File("save.json"), """{"currentLevel":2}""");
        // Holding the folder's lock is enough to stand for a running game, so no scene is started.
        using (var game = TakeFolder(data.Path))
        {
            var refused = Import(data.Path, files.File("save.json"));

            Assert.Equal(2, refused.Exit);
            Assert.Equal(
                $"save import: a game is running on {data.Path}; close it first, or it would write its own record over this one. Nothing was changed.",
                Assert.Single(refused.ErrorLines));
            Assert.False(File.Exists(data.File(PreferenceStore.FileName)));
        }

        // The same import goes through once the lock is released, which shows that the lock alone
        // caused the refusal.
        Assert.Equal(0, Import(data.Path, files.File("save.json")).Exit);
    }

    /// <summary>
    /// Takes the lock and passes it to the caller, who must dispose it to free the folder. The lock
    /// is there to return because the outcome was checked to be Taken.
    /// </summary>
    private static DataFolderLock TakeFolder(string folder)
    {
        Assert.Equal(FolderLockOutcome.Taken, DataFolderLock.TryTake(folder, out var held, out var problem));
        Assert.Equal("", problem);
        return held!;
    }

    [Theory]
    [InlineData("prefs.json")]
    [InlineData("prefs.json.bak")]
    [InlineData("prefs.json.tmp")]
    [InlineData("velmora.lock")]
    [InlineData("a link to prefs.json")]
    public void ExportOntoTheStoresOwnFilesIsRefused(string target)
    {
        using var data = new TempFolder();
        using var files = new TempFolder();
        PlayAndQuit(data.Path);
        // The second run gives the store an earlier write to keep as its backup, so that
        // prefs.json.bak is a real file in its own row.
        PlayAndQuit(data.Path);
        var path = data.File(target);
        if (target.StartsWith("a link", StringComparison.Ordinal))
        {
            // The link has another name in another folder, so comparing paths as text would miss
            // it; the export has to find out where it leads.
            path = files.File("link.json");
            File.CreateSymbolicLink(path, data.File(PreferenceStore.FileName));
        }

        // The whole folder is recorded, since an export could harm a file other than the one it
        // was aimed at.
        var before = Directory.GetFiles(data.Path).ToDictionary(f => f, File.ReadAllBytes);

        var run = Export(data.Path, path);

        Assert.Equal(2, run.Exit);
        Assert.Equal($"save export: {path} is one of the store's own files; choose another file.", Assert.Single(run.ErrorLines));
        // Names are sorted because GetFiles promises no order. Equal lists also mean that a target
        // not there before, such as a leftover temporary name, was not created.
        Assert.Equal(before.Keys.Order(), Directory.GetFiles(data.Path).Order());
        Assert.All(before, file => Assert.Equal(file.Value, File.ReadAllBytes(file.Key)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void ABlankFileNameIsRefusedInOneLine(string blank)
    {
        using var data = new TempFolder();
        PlayAndQuit(data.Path);

        var import = Import(data.Path, blank);
        // A blank name is not the same as none: null sends the record to the output, while blank
        // text is refused.
        var export = Export(data.Path, blank);

        Assert.Equal((2, 2), (import.Exit, export.Exit));
        Assert.Equal("save import: the file name is empty; nothing was changed.", Assert.Single(import.ErrorLines));
        Assert.StartsWith("save export: the file name is empty", Assert.Single(export.ErrorLines));
    }
}
