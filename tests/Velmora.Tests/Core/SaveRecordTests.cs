/*
 * Runs the real game scene and checks the JSON text that the save record leaves in the store. A
 * test starts the scene empty or with a given text, changes the record or the live managers,
 * triggers a write through SaveData, PrestigeReset, a focus loss or a quit, and then reads
 * GameScene.Stored. Live managers and record hold separate values: an ordinary save copies the
 * managers into the record before writing, so a value set on only one side shows which way data
 * flowed. Scene, store and manager instances are reached through statics, so one host is disposed
 * before the next starts.
 */
using System.Text.Json;
using Velmora.Core;
using Velmora.Economy;
using Velmora.Engine;
using Velmora.Scene;

namespace Velmora.Tests.Core;

/// <summary>The save record as the save owner loads and stores it, through the real scene.</summary>
[Collection("App")]
public sealed class SaveRecordTests
{
    /// <summary>
    /// Compared as an ordered sequence, so adding, renaming or moving a saved field means changing
    /// this list and FirstRunText together. The spelling belongs to the stored format: under a
    /// renamed key, a value already stored would no longer be found and the field would keep its
    /// default.
    /// </summary>
    private static readonly string[] DeclarationOrder =
    [
        "playerXP", "cleanMoney", "dirtyMoney", "diamond", "reviewPromptShown", "hapticsOn", "soundsOn",
        "lastLogin", "boostData", "totalMoneyEarned", "prestigePoints", "prestigePointsInPreviousRun",
        "L2_UpgradeCount", "L3_UpgradeCount", "currentLevel", "lastLevelPlayed", "savedEnemies",
        "totalEnemiesKilled", "enemiesKilledOnCurrentLevel", "gameFinishedCounter", "currentLevelFailCounter",
        "tapBoostLevel", "gainsBonusLevel", "ascencionBonusLevel", "missionsInfo", "offlineTimeLevel",
        "completedTutorials", "upgradeLevels",
    ];

    // A mission at its first level with no progress; the game has three.
    private const string FreshMission = "{'missionLevel':0,'currentValueToTarget':0,'missionComplete':false}";

    // Written with single quotes for readability.
    private static readonly string FirstRunText = (
        "{'playerXP':0,'cleanMoney':0,'dirtyMoney':0,'diamond':0,'reviewPromptShown':false,'hapticsOn':true,'soundsOn':true,"
        + "'lastLogin':'2026-03-01T12:00:00.0000000Z','boostData':{'multiplier':0,'duration':0,'originalDuration':0},'totalMoneyEarned':0,'prestigePoints':0,"
        + "'prestigePointsInPreviousRun':0,'L2_UpgradeCount':0,'L3_UpgradeCount':0,'currentLevel':0,'lastLevelPlayed':0,'savedEnemies':[],"
        + "'totalEnemiesKilled':0,'enemiesKilledOnCurrentLevel':0,'gameFinishedCounter':1,'currentLevelFailCounter':0,'tapBoostLevel':0,"
        + "'gainsBonusLevel':0,'ascencionBonusLevel':0,'missionsInfo':{'missionsInfosToSaves':[" + FreshMission + "," + FreshMission + "," + FreshMission + "]},'offlineTimeLevel':0,'completedTutorials':[],'upgradeLevels':{}}")
        .Replace('\'', '"');

    /// <summary>
    /// Starting and stepping write nothing, so the text comes from the focus loss alone. The exact
    /// comparison also needs the host's clock to stand at a fixed time, because lastLogin is part
    /// of the text.
    /// </summary>
    [Fact]
    public void FirstRunStoresTheNewRecordWithItsKeysInDeclarationOrder()
    {
        using var host = GameScene.Start();
        host.Step();
        Assert.Null(GameScene.Stored);

        host.App.SendFocus(false);

        var text = GameScene.Stored!;
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        Assert.Equal(DeclarationOrder, root.EnumerateObject().Select(p => p.Name).ToArray());
        // These defaults differ from a zeroed record: the finished counter begins at 1, both
        // switches begin on, and the enemy list is an empty array rather than null.
        Assert.Contains("\"gameFinishedCounter\":1", text);
        Assert.Contains("\"hapticsOn\":true", text);
        Assert.Contains("\"soundsOn\":true", text);
        Assert.Contains("\"savedEnemies\":[]", text);
        // Every save stamps the time it was written, which the next start measures the time away from.
        Assert.Contains("\"lastLogin\":\"2026-03-01T12:00:00.0000000Z\"", text);
        var boost = root.GetProperty("boostData");
        Assert.Equal(["multiplier", "duration", "originalDuration"], boost.EnumerateObject().Select(p => p.Name).ToArray());
        Assert.All(boost.EnumerateObject(), p => Assert.Equal(0, p.Value.GetDouble()));
        Assert.Equal(JsonValueKind.Object, root.GetProperty("missionsInfo").ValueKind);
        Assert.Equal(0, root.GetProperty("currentLevel").GetInt32());
        // A failed assertion ends the test, so the narrower checks above report a broken key by
        // itself first. This one then covers what they leave out, such as number format, spacing
        // and the three nested missions.
        Assert.Equal(FirstRunText, text);
    }

    /// <summary>
    /// No text here holds gameFinishedCounter, hapticsOn or savedEnemies, so the values checked for
    /// them can only be the record's own defaults. The second text adds an unknown key with nested
    /// content, which has to be skipped without making the record unreadable. The third brings its
    /// own soundsOn and completedTutorials, so the first two cover the defaults of those.
    /// </summary>
    [Theory]
    [InlineData("""{"currentLevel":3}""")]
    [InlineData("""{"currentLevel":3,"somethingElse":{"x":[1,2]}}""")]
    [InlineData("""{"soundsOn":true,"currentLevel":3,"completedTutorials":["FirstKill"]}""")]
    public void AStoredTextWithoutSomeKeysKeepsTheDefaultsForThem(string stored)
    {
        using var host = GameScene.StartWithStored(stored);

        var record = GameScene.Save.Player_Data;
        Assert.Equal(3, record.currentLevel);
        // Had the missing number been read as zero, this would be 0; currentLevel being 3 rules
        // out a record that was simply started afresh.
        Assert.Equal(1, record.gameFinishedCounter);
        Assert.True(record.hapticsOn);
        Assert.True(record.soundsOn);
        Assert.NotNull(record.savedEnemies);
        Assert.NotNull(record.completedTutorials);
    }

    /// <summary>
    /// Writes a record, lets the scene load it, and writes the loaded one again. No step or save
    /// runs in between, so Player_Data is still what the load produced, and lastLogin may be a word
    /// that is not a time.
    /// </summary>
    [Fact]
    public void AStoredRecordReadsBackFieldForField()
    {
        // Values are chosen to differ from the defaults (sounds off, counter 3), so a field lost
        // on the way would show. Fractions such as 0.1f have no exact binary form and would reveal
        // a loss of digits.
        var original = new PlayerData
        {
            playerXP = 17,
            cleanMoney = 1234.5f,
            diamond = 0.1f,
            reviewPromptShown = true,
            soundsOn = false,
            lastLogin = "yesterday",
            boostData = new FlyingBoostData { multiplier = 2, duration = 12.25, originalDuration = 60 },
            currentLevel = 7,
            gameFinishedCounter = 3,
            savedEnemies = [new SavedEnemyInfos { maxLife = 5, currentLife = 2, position = new(1.5f, 0, -2), color = new Color(1, 0.5f, 0.25f, 1), isBoss = true }],
            missionsInfo = new MissionsInfo { missionsInfosToSaves = [new MissionsInfosToSave { missionLevel = 2, currentValueToTarget = 0.3f, missionComplete = true }] },
            completedTutorials = ["FirstKill", "DiagonalConnect"],
        };
        using var host = GameScene.StartWithStored(Engine.Json.JsonRecords.Write(original));

        var loaded = GameScene.Save.Player_Data;
        // Equal texts cover the nested objects and lists in one go. A field the writer skipped
        // would be missing from both texts, which is why two nested values are also read directly
        // below.
        Assert.Equal(Engine.Json.JsonRecords.Write(original), Engine.Json.JsonRecords.Write(loaded));
        Assert.Equal(12.25, loaded.boostData!.duration);
        Assert.Equal(0.3f, loaded.missionsInfo!.missionsInfosToSaves[0].currentValueToTarget);
    }

    [Fact]
    public void FocusLossThenQuitWritesTwiceAndRegainingFocusWritesNothing()
    {
        using var host = GameScene.Start();
        host.Step();
        var save = GameScene.Save;

        host.App.SendFocus(false);
        var afterFocusLoss = GameScene.Stored;
        Assert.NotNull(afterFocusLoss);

        // Set on the record after the first write, so record and store now differ. The save step
        // does not replace this counter from the live game, which is how 41 can reach the store on
        // quit.
        save.Player_Data.totalEnemiesKilled = 41;
        host.App.SendFocus(true);
        // The text is unchanged although the record already holds 41, so regaining focus did not
        // write.
        Assert.Equal(afterFocusLoss, GameScene.Stored);

        host.App.SendQuit();
        Assert.Contains("\"totalEnemiesKilled\":41", GameScene.Stored);
    }

    [Fact]
    public void TheSaveStepCopiesTheLiveGameAndEmptiesTheSavedEnemies()
    {
        using var host = GameScene.Start();
        host.Step();
        var save = GameScene.Save;
        var currencies = ConsumableManager.Instance!;
        var levels = LevelController.Instance!;
        // No stored record: the level controller starts at level 0.
        Assert.Equal(0, levels.currentLevel);

        // Only the live managers get 250, 12 and level 4; the record is not touched. Finding them
        // in the stored text shows that SaveData copied them over before writing.
        currencies.money.value = 250;
        currencies.diamond.value = 12;
        levels.currentLevel = 4;
        // This entry goes straight onto the record, yet the stored array has length 0: the save
        // step empties the list before the text is written.
        save.Player_Data.savedEnemies.Add(new SavedEnemyInfos { maxLife = 3 });
        save.SaveData();

        using var doc = JsonDocument.Parse(GameScene.Stored!);
        var root = doc.RootElement;
        Assert.Equal(250f, root.GetProperty("cleanMoney").GetSingle());
        Assert.Equal(12f, root.GetProperty("diamond").GetSingle());
        Assert.Equal(4, root.GetProperty("currentLevel").GetInt32());
        Assert.Equal(0, root.GetProperty("savedEnemies").GetArrayLength());
    }

    [Fact]
    public void DiamondsSurviveARelaunch()
    {
        using (var first = GameScene.Start())
        {
            first.Step();
            ConsumableManager.Instance!.diamond.value = 30;
            first.App.SendQuit();
            var stored = GameScene.Stored!;
            // The text is taken out first and handed to the second start as its stored record, as
            // a relaunch would find it. The second host is disposed at the inner closing brace,
            // after which the using statement disposes the first one again, so Dispose has to bear
            // a repeated call.
            first.Dispose();

            using var second = GameScene.StartWithStored(stored);
            Assert.Equal(30f, GameScene.Save.Player_Data.diamond);
        }
    }

    /// <summary>
    /// The reset clears run values in the record (money, boost, offline level) and keeps the
    /// lifetime kill count of 77. The managers are left alone, so the stored zero lasts only until
    /// an ordinary save copies the live 500 back.
    /// </summary>
    [Fact]
    public void PrestigeResetStoresZeroMoneyWhileTheLiveAmountStays()
    {
        using var host = GameScene.Start();
        host.Step();
        var currencies = ConsumableManager.Instance!;
        var levels = LevelController.Instance!;
        currencies.money.value = 500;
        var save = GameScene.Save;
        var record = save.Player_Data;
        record.dirtyMoney = 9;
        record.lastLogin = "today";
        record.boostData = new FlyingBoostData { multiplier = 3, duration = 5, originalDuration = 10 };
        record.offlineTimeLevel = 2;
        record.totalEnemiesKilled = 77;
        // The live game moved on; a prestige reset writes the record without refreshing from it.
        levels.currentLevel = 6;

        save.PrestigeReset();

        Assert.Equal(500f, currencies.money.value);
        using var doc = JsonDocument.Parse(GameScene.Stored!);
        var root = doc.RootElement;
        Assert.Equal(0f, root.GetProperty("cleanMoney").GetSingle());
        Assert.Equal(0f, root.GetProperty("dirtyMoney").GetSingle());
        Assert.Equal("", root.GetProperty("lastLogin").GetString());
        Assert.All(root.GetProperty("boostData").EnumerateObject(), p => Assert.Equal(0, p.Value.GetDouble()));
        Assert.Equal(0, root.GetProperty("offlineTimeLevel").GetInt32());
        Assert.Equal(77, root.GetProperty("totalEnemiesKilled").GetInt32());
        // The live level is 6, so a 0 here shows that the reset did not run the copying step of an
        // ordinary save.
        Assert.Equal(0, root.GetProperty("currentLevel").GetInt32());

        // The next save step copies the live money back.
        save.SaveData();
        Assert.Contains("\"cleanMoney\":500", GameScene.Stored);
    }

    /// <summary>
    /// The cases are broken syntax, a root that is an array or null, empty text, a string where a
    /// number belongs, and 1e400, which is beyond the range of a double (about 1.8e308) and so of a
    /// float too. They all take the same path: keep the text, warn once, start a new record.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2,3]")]
    [InlineData("null")]
    [InlineData("")]
    [InlineData("""{"currentLevel":"three"}""")]
    [InlineData("""{"cleanMoney":1e400}""")]
    public void AnUnreadableStoredRecordIsKeptAsideAndANewOneStarts(string unreadable)
    {
        using var host = GameScene.StartWithStored(unreadable);

        var record = GameScene.Save.Player_Data;
        Assert.Equal(0, record.currentLevel);
        Assert.Equal(1, record.gameFinishedCounter);
        // The text is kept character for character under a second key, so the later save under
        // "SaveData" can replace the main entry without losing it.
        Assert.Equal(unreadable, Prefs.Store.GetString("SaveData.unreadable"));
        var warnings = host.Log.Entries.Where(e => e.Message.Contains("SaveData.unreadable", StringComparison.Ordinal)).ToList();
        var line = Assert.Single(warnings).Message;
        Assert.DoesNotContain('\n', line);
        Assert.StartsWith("The save record under \"SaveData\" could not be read", line);

        // Saving the new record never overwrites the kept text.
        host.App.SendQuit();
        Assert.Equal(unreadable, Prefs.Store.GetString("SaveData.unreadable"));
        Assert.Contains("\"gameFinishedCounter\":1", GameScene.Stored);
    }

    /// <summary>
    /// Kept texts fill side keys in turn: "{broken 1" goes to SaveData.unreadable, and a different
    /// text, "{broken 2", to SaveData.unreadable.2. Comparing with what is already kept stops
    /// repeated loads of one bad text from filling new keys.
    /// </summary>
    [Fact]
    public void ASecondUnreadableRecordIsKeptBesideTheFirstAndTheSameOneIsNotKeptTwice()
    {
        // Prepare leaves the loading to the test, which has to put the broken text into the store
        // before the scene reads it.
        using var host = GameScene.Prepare();
        Prefs.Store.SetString("SaveData", "{broken 1");
        VelmoraScene.Load(host.App);
        host.Step();

        // A reload sees the same unreadable text again: it is already kept.
        host.App.SceneManager.LoadScene(VelmoraScene.Name);
        host.Step(2);
        Assert.False(Prefs.Store.HasKey("SaveData.unreadable.2"));

        Prefs.Store.SetString("SaveData", "{broken 2");
        host.App.SceneManager.LoadScene(VelmoraScene.Name);
        host.Step(2);

        Assert.Equal("{broken 1", Prefs.Store.GetString("SaveData.unreadable"));
        Assert.Equal("{broken 2", Prefs.Store.GetString("SaveData.unreadable.2"));
    }

    /// <summary>
    /// Pairs the path the error must name with an action that plants the bad number there. The
    /// actions run inside the test once the scene is up, so the mission manager exists by then.
    /// Indexes count from zero: missions[1] is reported as missionsInfosToSaves[1].
    /// </summary>
    public static TheoryData<string, Action<PlayerData>> NonFiniteRecords => new()
    {
        { "$.dirtyMoney", r => r.dirtyMoney = float.NaN },
        { "$.prestigePoints", r => r.prestigePoints = float.PositiveInfinity },
        { "$.boostData.duration", r => r.boostData = new FlyingBoostData { duration = double.NegativeInfinity } },
        {
            "$.missionsInfo.missionsInfosToSaves[1].currentValueToTarget",
            // The save step takes the missions' state from the live missions.
            _ => Velmora.Meta.Missions.MissionManager.Instance!.missions[1].currentValueToTarget = float.NaN
        },
    };

    /// <summary>
    /// A write is all or nothing. The first save stores 5 kills as the good text; the second has 6
    /// kills and one bad number, and the store must still show 5.
    /// </summary>
    [Theory]
    [MemberData(nameof(NonFiniteRecords))]
    public void ARecordWithANonFiniteNumberIsRefusedAndTheStoredRecordStaysIntact(string path, Action<PlayerData> spoil)
    {
        using var host = GameScene.Start();
        host.Step();
        var save = GameScene.Save;
        save.Player_Data.totalEnemiesKilled = 5;
        save.SaveData();
        var good = GameScene.Stored;
        // A login other than any stamp, which only a write may replace.
        const string login = "2000-01-01T00:00:00.0000000Z";
        save.Player_Data.lastLogin = login;

        save.Player_Data.totalEnemiesKilled = 6;
        spoil(save.Player_Data);
        save.SaveData();

        Assert.Equal(good, GameScene.Stored);
        // A refused write stamps nothing on the live record either.
        Assert.Equal(login, save.Player_Data.lastLogin);
        // Single also proves that the first, valid save logged no error and that one refused save
        // logs one, not one for each step of the write.
        var error = Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Error).Message;
        Assert.StartsWith($"The save record was not written ({path}:", error);
        Assert.EndsWith("the stored record is left as it was.", error);
    }

    /// <summary>
    /// The reset does not clear prestigePoints, so the NaN is still in the record when it writes,
    /// and the error names that path. Its write is therefore checked like that of SaveData.
    /// </summary>
    [Fact]
    public void PrestigeResetRefusesANonFiniteRecordToo()
    {
        using var host = GameScene.Start();
        host.Step();
        var save = GameScene.Save;
        save.SaveData();
        var good = GameScene.Stored;

        save.Player_Data.prestigePoints = float.NaN;
        save.PrestigeReset();

        Assert.Equal(good, GameScene.Stored);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("$.prestigePoints", StringComparison.Ordinal));
    }

    /// <summary>
    /// The infinity sits on the live money, not on the record. The focus loss copies it into
    /// cleanMoney before the check, which is why the error names that path, and with nothing stored
    /// earlier the store stays null.
    /// </summary>
    [Fact]
    public void ANonFiniteLiveAmountIsRefusedLikeAnyOther()
    {
        using var host = GameScene.Start();
        host.Step();
        ConsumableManager.Instance!.money.value = float.PositiveInfinity;

        host.App.SendFocus(false);

        Assert.Null(GameScene.Stored);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("$.cleanMoney", StringComparison.Ordinal));
    }
}
