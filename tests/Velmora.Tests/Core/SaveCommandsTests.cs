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
        public string[] ErrorLines => Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    private static Run Export(string dataDir, string? file = null)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var exit = SaveCommands.Export(file, dataDir, output, error);
        return new Run(exit, output.ToString(), error.ToString());
    }

    private static Run Import(string dataDir, string file)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var exit = SaveCommands.Import(file, dataDir, output, error);
        return new Run(exit, output.ToString(), error.ToString());
    }

    /// <summary>Plays a little in a game that keeps its store in <paramref name="dataDir"/>, then quits.</summary>
    private static void PlayAndQuit(string dataDir)
    {
        using var host = GameScene.Start(dataFolder: dataDir);
        host.Step();
        var record = GameScene.Save.Player_Data;
        // The save step copies the live level and money into the record.
        LevelController.Instance!.currentLevel = 5;
        ConsumableManager.Instance!.money.value = 1234.56f;
        record.boostData = new FlyingBoostData { multiplier = 2, duration = 33.3, originalDuration = 60 };
        record.completedTutorials.Add("FirstKill");
        host.App.SendQuit();
    }

    [Fact]
    public void ExportThenImportGivesBackTheSameRecord()
    {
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
        Assert.Equal(toStdout.Output, Export(other.Path).Output);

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
        Assert.Equal(1, stored.gameFinishedCounter);
        Assert.Equal(JsonRecords.Write(stored), store.GetString("SaveData"));
    }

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

        var run = Import(data.Path, files.File("broken.json"));

        Assert.Equal(2, run.Exit);
        Assert.Equal("", run.Output);
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith("save import: ", line);
        Assert.Contains(" is not a save record (", line);
        Assert.EndsWith("); nothing was changed.", line);
        Assert.DoesNotContain("Exception", line);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(data.Path, PreferenceStore.FileName)));
    }

    [Fact]
    public void AMissingFileIsRefusedLikeABrokenOne()
    {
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

        Assert.Equal(1, run.Exit);
        Assert.Equal("", run.Output);
        Assert.StartsWith("save export: there is no save record in ", Assert.Single(run.ErrorLines));
    }

    [Fact]
    public void PathPrintsTheStoreFile()
    {
        using var data = new TempFolder();
        var output = new StringWriter();

        Assert.Equal(0, SaveCommands.Path(data.Path, output));

        Assert.Equal(Path.Combine(data.Path, "prefs.json") + Environment.NewLine, output.ToString());
    }

    [Fact]
    public void TheGameFindsTheRecordWhereThePathCommandSays()
    {
        using var data = new TempFolder();
        var output = new StringWriter();
        SaveCommands.Path(data.Path, output);

        PlayAndQuit(data.Path);

        Assert.True(File.Exists(output.ToString().Trim()));
    }
}
