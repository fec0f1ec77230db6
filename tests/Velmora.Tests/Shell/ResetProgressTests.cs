/*
 * Takes "Reset progress" through its three outcomes: confirmed, cancelled, and confirmed when the
 * backup cannot be written. Each test starts from the same stored record and reaches the question
 * through the pause menu's settings. The confirmed case also closes the game and imports the
 * backup into the same folder, so it covers the way there and back. A fixed clock makes the
 * backup's file name known in advance.
 */
using System.Text.Json;
using Velmora.Core;
using Velmora.Engine.Input;
using Velmora.Shell;
using Velmora.Tests.Core;

namespace Velmora.Tests.Shell;

/// <summary>"Reset progress": asked first, a backup that the save import command restores, then a new game.</summary>
[Collection("App")]
public sealed class ResetProgressTests
{
    /// <summary>
    /// Mixes values the reset clears (level, money, tutorials) with ones it keeps (sound, haptics,
    /// review prompt). The switches are off so that a return to defaults would show.
    /// </summary>
    private const string Progress = """{"currentLevel":4,"cleanMoney":500,"soundsOn":false,"hapticsOn":false,"reviewPromptShown":true,"completedTutorials":["FirstKill"]}""";

    private static void AskForTheReset(ShellScene scene)
    {
        scene.Press(Key.Escape);
        scene.Click("MenuSettingsButton");
        scene.Click("ResetProgressButton");
    }

    [Fact]
    public void TheResetAsksFirstKeepsABackupTheImportRestoresAndStartsANewGame()
    {
        using var folder = new TempFolder();
        // Declared outside the scene's block because the file is read and imported after the game
        // has closed.
        string backup;
        using (var scene = new ShellScene(Progress, folder.Path, utcClock: () => new DateTime(2030, 5, 6, 7, 8, 9, DateTimeKind.Utc)))
        {
            Statistics.Current.enemiesKilled = 9;
            AskForTheReset(scene);
            Assert.Equal(ShellScreen.ResetConfirm, ShellScene.Menu.Current);
            var question = ShellScene.PopupNamed("ResetConfirmPopup").GetComponentsInChildren<Velmora.Engine.UI.Text>(true).Select(t => t.text).ToList();
            Assert.Contains(question, t => t.Contains("level, money, diamonds", StringComparison.Ordinal) && t.Contains("save import", StringComparison.Ordinal));

            scene.Click("ConfirmResetButton");
            // The new game comes up through the loading overlay.
            scene.Host.RunSeconds(2.0);

            var record = GameScene.Save.Player_Data;
            Assert.Equal((0, 0f), (record.currentLevel, record.cleanMoney));
            Assert.Empty(record.completedTutorials);
            // These three keep their stored values, and so do the statistics; only the progress
            // itself starts over.
            Assert.Equal((false, false, true), (record.soundsOn, record.hapticsOn, record.reviewPromptShown));
            Assert.Equal(9, Statistics.Current.enemiesKilled);
            Assert.False(Velmora.Engine.Time.paused);
            Assert.Equal(ShellScreen.None, ShellScene.Menu.Current);

            // The name carries the clock's UTC time: 6 May 2030, 07:08:09 becomes
            // 20300506T070809Z.
            backup = folder.File("save-before-reset-20300506T070809Z.json");
            Assert.Contains(scene.Host.NoticesSeen(1), n => n.Contains(backup, StringComparison.Ordinal));
            scene.Host.App.SendQuit();
        }

        var kept = JsonDocument.Parse(File.ReadAllText(backup)).RootElement;
        Assert.Equal(4, kept.GetProperty("currentLevel").GetInt32());
        Assert.Contains("\"currentLevel\":0", GameSceneStored(folder));

        var output = new StringWriter();
        // The import runs with no scene open, so no running game can write its own record over the
        // restored one.
        Assert.Equal(0, SaveCommands.Import(backup, folder.Path, output, new StringWriter()));
        Assert.Contains("\"currentLevel\":4", GameSceneStored(folder));
    }

    [Fact]
    public void CancellingChangesNothing()
    {
        using var scene = new ShellScene(Progress);
        AskForTheReset(scene);

        scene.Click("CancelResetButton");

        Assert.Equal(ShellScreen.Settings, ShellScene.Menu.Current);
        Assert.Equal(4, GameScene.Save.Player_Data.currentLevel);
        Assert.False(Prefs.Store.HasKey(ProgressReset.BackupKey));
    }

    [Fact]
    public void WhenTheBackupCannotBeKeptNothingIsReset()
    {
        using var folder = new TempFolder();
        using var scene = new ShellScene(Progress, folder.Path, utcClock: () => new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        // Something that is not a file stands where the backup's temporary copy would be written.
        Directory.CreateDirectory(folder.File("save-before-reset-20300101T000000Z.json.tmp"));

        AskForTheReset(scene);
        scene.Click("ConfirmResetButton");
        var seen = scene.Host.NoticesSeen(1);

        // The backup has to succeed before anything is cleared: on failure the level is still 4,
        // the player is back in the settings, and no file is left under the backup's final name.
        Assert.Equal(4, GameScene.Save.Player_Data.currentLevel);
        Assert.Equal(ShellScreen.Settings, ShellScene.Menu.Current);
        Assert.Contains(seen, n => n.StartsWith("Progress was not reset", StringComparison.Ordinal));
        Assert.False(File.Exists(folder.File("save-before-reset-20300101T000000Z.json")));
    }

    /// <summary>
    /// Opens the store afresh from the folder, so the checks see what reached the disk and not what
    /// a scene holds in memory.
    /// </summary>
    private static string GameSceneStored(TempFolder folder) =>
        Velmora.Engine.Persistence.PreferenceStore.Open(folder.Path).GetString(DataManager.DefaultSaveKey);
}
