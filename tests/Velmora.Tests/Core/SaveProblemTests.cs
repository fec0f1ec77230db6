/*
 * Puts the real scene through bad stored text, unusable data folders and failing writes, then
 * checks the record in memory, the store, the log and the notices on screen. A stored text has to
 * be in place before the scene loads, which StartWithStored sees to; other tests point the game at
 * a temporary folder and read the file back. Writes are set off by the 30-second timer, by losing
 * focus or by quitting. NoticesSeen steps the host itself, so the seconds it watches also count
 * towards the next periodic write.
 */
using Velmora.Core;
using Velmora.Economy;
using Velmora.Engine;
using Velmora.Engine.Persistence;
using Velmora.Hud;

namespace Velmora.Tests.Core;

/// <summary>
/// Saves that keep up and records that went wrong, through the real scene: the periodic write,
/// a stored record with a bad field or a value out of range, a data folder that cannot hold
/// saves, and a write that fails during play. Each problem reaches the player as a notice.
/// </summary>
[Collection("App")]
public sealed class SaveProblemTests
{
    /// <summary>
    /// Taken from the game's own level data, so the expected values follow when levels are added or
    /// removed.
    /// </summary>
    private static int LevelCount => GameScene.Data.Get(LevelsFile.Instance).levels.Count;

    /// <summary>
    /// Opens the store anew from the folder at each call, so it shows what reached the disk and not
    /// what the running game holds in memory.
    /// </summary>
    private static string StoredIn(string folder) => PreferenceStore.Open(folder).GetString("SaveData");

    [Fact]
    public void AChangedRecordIsWrittenEvery30RealSecondsAndAnUnchangedOneIsNot()
    {
        using var data = new TempFolder();
        using var host = GameScene.Start(dataFolder: data.Path);
        host.Step();
        // Nothing moves in the game, and the clock that paces the saves still runs.
        Time.timeScale = 0f;
        var store = data.File(PreferenceStore.FileName);
        var backup = data.File(PreferenceStore.BackupFileName);

        // The checks at 28 s and 31 s enclose the first write, due at 30 s.
        host.RunSeconds(28);
        Assert.False(File.Exists(store), "written before 30 s");
        host.RunSeconds(3);
        Assert.True(File.Exists(store), "a new record was not written after 30 s");
        Assert.Contains("\"gameFinishedCounter\":1", StoredIn(data.Path));

        // A second write would leave the first as the backup: nothing changed, nothing written.
        host.RunSeconds(60);
        Assert.False(File.Exists(backup), "an unchanged record was written again");

        GameScene.Save.Player_Data.totalEnemiesKilled = 7;
        // The change comes at about 91 s, just after the save point at 90 s. At 116 s it must
        // still be unwritten, and by 126 s the save point at 120 s has passed.
        host.RunSeconds(25);
        Assert.DoesNotContain("\"totalEnemiesKilled\":7", StoredIn(data.Path));
        host.RunSeconds(10);
        Assert.Contains("\"totalEnemiesKilled\":7", StoredIn(data.Path));
        // This is the second real write, so the first one has now become the backup.
        Assert.True(File.Exists(backup));
        // Saves that go well say nothing to the player.
        Assert.Empty(host.NoticesSeen(1));
    }

    /// <summary>A change of each kind the record holds, made twice over (the second time on what the first wrote), with what the store must then hold.</summary>
    public static TheoryData<string, Action, string, Action, string> RecordChanges => new()
    {
        { "a whole number", () => GameScene.Save.Player_Data.totalEnemiesKilled = 7, "\"totalEnemiesKilled\":7", () => GameScene.Save.Player_Data.totalEnemiesKilled = 8, "\"totalEnemiesKilled\":8" },
        { "a number", () => GameScene.Save.Player_Data.totalMoneyEarned = 12.5f, "\"totalMoneyEarned\":12.5", () => GameScene.Save.Player_Data.totalMoneyEarned = 0.25f, "\"totalMoneyEarned\":0.25" },
        { "a switch", () => GameScene.Save.Player_Data.hapticsOn = false, "\"hapticsOn\":false", () => GameScene.Save.Player_Data.hapticsOn = true, "\"hapticsOn\":true" },
        { "a list entry", () => GameScene.Save.Player_Data.completedTutorials.Add("Shop"), "\"completedTutorials\":[\"Shop\"]", () => GameScene.Save.Player_Data.completedTutorials[0] = "Temple", "\"completedTutorials\":[\"Temple\"]" },
        { "an upgrade level", () => GameScene.Save.Player_Data.upgradeLevels["Speed"] = 2, "\"Speed\":2", () => GameScene.Save.Player_Data.upgradeLevels["Speed"] = 3, "\"Speed\":3" },
        { "the live money", () => ConsumableManager.Instance!.money.value = 1234f, "\"cleanMoney\":1234", () => ConsumableManager.Instance!.money.value = 99f, "\"cleanMoney\":99" },
        { "a mission's progress", () => Velmora.Meta.Missions.MissionManager.Instance!.missions[0].currentValueToTarget = 3f, "\"currentValueToTarget\":3", () => Velmora.Meta.Missions.MissionManager.Instance!.missions[0].currentValueToTarget = 5f, "\"currentValueToTarget\":5" },
        { "the running boost", () => Velmora.Meta.Boosts.BoostManager.Instance!.ActiveBoost(new Velmora.Core.FlyingBoostData(3f, 40d, 40d)), "\"multiplier\":3", () => Velmora.Meta.Boosts.BoostManager.Instance!.currentActiveBoost!.multiplier = 4f, "\"multiplier\":4" },
    };

    [Theory]
    [MemberData(nameof(RecordChanges))]
    public void EveryKindOfChangeIsWrittenByTheNextPeriodicSave(string kind, Action change, string written, Action changeAgain, string writtenAgain)
    {
        // Each row runs alone in a new folder, so the first write holds none of the changes made
        // by other rows.
        using var data = new TempFolder();
        // A clock that moves on at every reading: each write stamps a new time, so an unchanged
        // store text means nothing was written.
        var readings = 0;
        using var host = GameScene.Start(dataFolder: data.Path, utcClock: () => GameScene.TestNow.AddSeconds(readings++));
        host.Step();
        Time.timeScale = 0f;
        // From 31 s on, each wait of 30 s takes in exactly one save point, those at 60, 90 and 120
        // s, with about a second to spare on either side.
        host.RunSeconds(31);
        var first = StoredIn(data.Path);
        // The expected text must be absent at first, or finding it later would prove nothing.
        Assert.DoesNotContain(written, first);
        host.RunSeconds(30);
        // One save point has gone by with no change made, and the text, time stamp included, is
        // still that of the first write.
        Assert.Equal(first, StoredIn(data.Path));

        change();
        host.RunSeconds(30);
        Assert.True(StoredIn(data.Path).Contains(written, StringComparison.Ordinal), $"{kind}: not written");
        // The second change often edits what the first put in place, such as the same list or the
        // same boost. A save that compared the record with a kept reference to that object, and
        // not with its earlier content, would see no difference here.
        changeAgain();
        host.RunSeconds(30);
        Assert.True(StoredIn(data.Path).Contains(writtenAgain, StringComparison.Ordinal), $"{kind}: the second change was not written");
        var last = StoredIn(data.Path);
        host.RunSeconds(60);
        // Two more save points leave the text alone, so after a change the save settles again and
        // does not go on writing.
        Assert.Equal(last, StoredIn(data.Path));
    }

    [Theory]
    [InlineData("""{"currentLevel":3,"cleanMoney":"lots","completedTutorials":["FirstKill"]}""", "cleanMoney")]
    [InlineData("""{"currentLevel":3,"boostData":{"duration":"soon"},"completedTutorials":["FirstKill"]}""", "boostData")]
    [InlineData("""{"currentLevel":3,"completedTutorials":["FirstKill"],"totalEnemiesKilled":1e400}""", "totalEnemiesKilled")]
    [InlineData("""{"currentLevel":3,"completedTutorials":["FirstKill"],"savedEnemies":{"maxLife":2}}""", "savedEnemies")]
    [InlineData("""{"currentLevel":3,"completedTutorials":["FirstKill"],"\ud800":1}""", "a key that is not valid text")]
    public void ARecordWithOneBadFieldKeepsTheRestKeepsTheTextAsideAndSaysSo(string stored, string badField)
    {
        using var host = GameScene.StartWithStored(stored);

        var record = GameScene.Save.Player_Data;
        Assert.Equal(3, record.currentLevel);
        // The kept level must also reach the running game, not just the record.
        Assert.Equal(3, LevelController.Instance!.currentLevel);
        Assert.Equal(["FirstKill"], record.completedTutorials);
        // A field that could not be read has its starting value, here 0, and is not guessed from
        // the text.
        Assert.Equal(0f, record.cleanMoney);
        Assert.Equal(0, record.totalEnemiesKilled);
        // The full original text is kept under a key of its own, because the next save replaces
        // "SaveData".
        Assert.Equal(stored, Prefs.Store.GetString("SaveData.unreadable"));
        var line = Assert.Single(host.Log.Entries, e => e.Message.Contains("SaveData.unreadable", StringComparison.Ordinal)).Message;
        Assert.Contains(badField, line);
        // The log entry has to stay on one line, whatever the damaged text contains.
        Assert.DoesNotContain('\n', line);

        var notice = Assert.Single(host.NoticesSeen(2));
        Assert.StartsWith($"Part of the save could not be read ({badField})", notice);

        // The next save stores the kept fields as a whole record.
        host.App.SendQuit();
        Assert.Contains("\"currentLevel\":3", GameScene.Stored);
        Assert.Contains("\"completedTutorials\":[\"FirstKill\"]", GameScene.Stored);
        // The later save must leave the copy set aside untouched.
        Assert.Equal(stored, Prefs.Store.GetString("SaveData.unreadable"));
    }

    /// <summary>
    /// Attribute arguments must be constants, so {last} and {count} stand for numbers known only
    /// from the level data. The HUD counts levels from 1: currentLevel 4 shows "5", and 99 is cut
    /// to the last index and shows the level count. The log names each field in the record's order,
    /// not that of the text, while the notice names three at most: five bad fields end in "and 2
    /// more".
    /// </summary>
    [Theory]
    [InlineData("""{"gameFinishedCounter":-3,"currentLevel":4}""", "gameFinishedCounter -3 (now 1)", "5", "0", "gameFinishedCounter")]
    [InlineData("""{"gameFinishedCounter":0,"currentLevel":4}""", "gameFinishedCounter 0 (now 1)", "5", "0", "gameFinishedCounter")]
    [InlineData("""{"cleanMoney":-5,"diamond":-1}""", "cleanMoney -5 (now 0), diamond -1 (now 0)", "1", "0", "cleanMoney, diamond")]
    [InlineData("""{"currentLevel":-2}""", "currentLevel -2 (now 0)", "1", "0", "currentLevel")]
    [InlineData("""{"currentLevel":99}""", "currentLevel 99 (now {last})", "{count}", "0", "currentLevel")]
    [InlineData("""{"currentLevelFailCounter":-4,"totalEnemiesKilled":-1}""", "totalEnemiesKilled -1 (now 0), currentLevelFailCounter -4 (now 0)", "1", "0", "totalEnemiesKilled, currentLevelFailCounter")]
    [InlineData("""{"boostData":{"multiplier":2,"duration":-4,"originalDuration":60}}""", "boostData.duration -4 (now 0)", "1", "0", "boostData.duration")]
    [InlineData("""{"currentLevel":2,"cleanMoney":250}""", "", "3", "250", "")]
    [InlineData("""{"playerXP":-1,"cleanMoney":-1,"dirtyMoney":-1,"diamond":-1,"totalMoneyEarned":-1}""", "playerXP -1 (now 0), cleanMoney -1 (now 0), dirtyMoney -1 (now 0), diamond -1 (now 0), totalMoneyEarned -1 (now 0)", "1", "0", "playerXP, cleanMoney, dirtyMoney and 2 more")]
    public void ValuesOutOfRangeLoadWithinRangeNamedInOneLineAndOnScreen(string stored, string changes, string hudLevel, string hudMoney, string noticeFields)
    {
        changes = changes.Replace("{last}", (LevelCount - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        hudLevel = hudLevel.Replace("{count}", LevelCount.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        using var host = GameScene.StartWithStored(stored);

        // These two seconds also give the HUD the frames it needs before its texts are read below.
        var notices = host.NoticesSeen(2);

        var hud = CanvasManager.Instance!;
        Assert.Equal(hudLevel, hud.currentLevelTxt!.text);
        Assert.Equal(hudMoney, hud.cleanMoneyText!.text);
        var record = GameScene.Save.Player_Data;
        Assert.True(record.gameFinishedCounter >= 1);
        Assert.InRange(record.currentLevel, 0, LevelCount - 1);
        Assert.True(record.cleanMoney >= 0 && record.diamond >= 0 && record.totalEnemiesKilled >= 0);
        var lines = host.Log.Entries.Where(e => e.Message.Contains("out of range", StringComparison.Ordinal)).Select(e => e.Message).ToList();
        // The row with values in range expects silence, both in the log and on screen.
        if (changes.Length == 0)
        {
            Assert.Empty(lines);
            Assert.Empty(notices);
            return;
        }

        // The log gives old and new values for whoever looks into it; the notice gives the player
        // just the field names.
        Assert.Equal($"The save record held values out of range, now kept within range: {changes}.", Assert.Single(lines));
        Assert.Equal($"Saved values out of range were corrected: {noticeFields}.", Assert.Single(notices));
        // A value out of range is no unreadable record: nothing is kept aside.
        Assert.False(Prefs.Store.HasKey("SaveData.unreadable"));
    }

    /// <summary>
    /// {folder} and {parent} are filled in by the test, as the temporary path is not known here.
    /// </summary>
    public static TheoryData<string, string> UnusableFolders => new()
    {
        { "a file", "{folder} is a file, not a folder" },
        { "a path under a file", "{folder} cannot be made: {parent} is a file, not a folder" },
        { "/dev/null", "/dev/null is a device, not a folder" },
        { "a folder in place of prefs.json.bak", "prefs.json.bak in {folder} is a folder, not a file" },
        { "a folder in place of prefs.json", "prefs.json in {folder} is a folder, not a file" },
    };

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void AnUnusableDataFolderIsToldOnScreenAtStart(string kind, string problem)
    {
        using var temp = new TempFolder();
        var folder = temp.File("data");
        // The two stay equal except for the path under a file, where folder moves one level down
        // and parent remains the file that blocks it.
        var parent = folder;
        switch (kind)
        {
            case "a file":
                File.WriteAllText(folder, "not a folder");
                break;
            case "a path under a file":
                File.WriteAllText(parent, "not a folder");
                folder = Path.Combine(parent, "velmora");
                break;
            case "/dev/null":
                // Without this device the case ends unchecked.
                if (!File.Exists("/dev/null"))
                    return;
                folder = "/dev/null";
                break;
            default:
                // Makes the data folder and, inside it, a folder with the name of one of the
                // store's files. The data folder itself is thus usable, and just that name is
                // taken.
                Directory.CreateDirectory(Path.Combine(folder, kind.EndsWith(".bak", StringComparison.Ordinal) ? PreferenceStore.BackupFileName : PreferenceStore.FileName));
                break;
        }

        using var host = GameScene.Start(dataFolder: folder);

        var expected = problem.Replace("{folder}", folder, StringComparison.Ordinal).Replace("{parent}", parent, StringComparison.Ordinal);
        // Six seconds leave room for a second notice to appear, and comparing the whole list rules
        // one out.
        Assert.Equal([$"Progress cannot be saved: {expected}."], host.NoticesSeen(6));
        // The start already said it: failing writes add no second notice.
        host.App.SendFocus(false);
        // Losing focus tries a write, which fails for the reason the player has already been told.
        Assert.Empty(host.NoticesSeen(6));
    }

    [Fact]
    public void AFolderInPlaceOfTheBackupDoesNotStopTheSaveItself()
    {
        using var data = new TempFolder();
        Directory.CreateDirectory(data.File(PreferenceStore.BackupFileName));
        using var host = GameScene.Start(dataFolder: data.Path);
        host.Step();

        // Two writes are needed. The first has no earlier file to back up; the second, with the
        // money changed, has one and runs into the folder at the backup's name.
        host.App.SendFocus(false);
        ConsumableManager.Instance!.money.value = 75;
        host.App.SendQuit();

        Assert.Contains("\"cleanMoney\":75", StoredIn(data.Path));
        Assert.True(Directory.Exists(data.File(PreferenceStore.BackupFileName)));
        // The lost backup is a warning in the log, while the save itself went through.
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith($"Preferences backup {data.File(PreferenceStore.BackupFileName)} not written", StringComparison.Ordinal));
    }

    [Fact]
    public void AWriteThatFailsDuringPlayIsToldOnceUntilAWriteSucceeds()
    {
        using var data = new TempFolder();
        using var host = GameScene.Start(dataFolder: data.Path);
        host.Step();
        // The folder is good at the start, so any notice seen later comes from the writes below.
        Assert.Empty(host.NoticesSeen(1));
        var obstacle = data.File(PreferenceStore.FileName);

        // The first periodic write is due at 30 s and this test runs for about ten, so the writes
        // here come from the focus changes alone. No store file exists yet, which leaves its name
        // free for the folder.
        Directory.CreateDirectory(obstacle);
        host.App.SendFocus(false);
        host.App.SendFocus(true);
        // Losing focus a second time makes a second failing write, and six seconds of watching
        // must still show one notice.
        host.App.SendFocus(false);
        var notice = Assert.Single(host.NoticesSeen(6));
        Assert.StartsWith("Progress was not saved: ", notice);
        Assert.Contains("it is a folder", notice);

        Directory.Delete(obstacle);
        // With the folder gone this write succeeds, which also makes the game ready to report the
        // next failure.
        host.App.SendFocus(false);
        Assert.True(File.Exists(obstacle));
        Assert.Empty(host.NoticesSeen(1));

        // The good write left a real file, so it has to go before a folder can take its name
        // again.
        File.Delete(obstacle);
        Directory.CreateDirectory(obstacle);
        host.App.SendFocus(false);
        // The failure is the same as before, but a success lies between them, so the player is
        // told again.
        Assert.Single(host.NoticesSeen(2));
    }
}
