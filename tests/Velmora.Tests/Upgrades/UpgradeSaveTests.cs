/*
 * Drives the game scene from a stored JSON record to check how upgrade levels are written and read
 * back. The usual path is to start a scene, step it, buy through the upgrade buttons, end by
 * quitting or by a prestige, then take the text from GameScene.Stored and start a second scene
 * from it. The helpers reach the running scene through static Instance properties, so the first
 * scene is disposed before the second starts.
 */
using System.Text.Json;
using Velmora.Economy.Upgrades;
using Velmora.Engine;
using Velmora.Tests.Core;

namespace Velmora.Tests.Upgrades;

/// <summary>Upgrade levels in the save record: kept across a relaunch, cleared by a prestige, absent from older records.</summary>
[Collection("App")]
public sealed class UpgradeSaveTests
{
    private static Upgradable Upgrade(string key) => UpgradePlayTests.Upgrade(key);

    /// <summary>
    /// Goes through the button's click, so the price is charged as in play. Single throws when no
    /// button, or more than one, carries the key.
    /// </summary>
    private static void Buy(string key) => UpgradesManager.Instance!.upgradeButtons.Single(b => b.upgradable!.saveKey == key).On_Click();

    /// <summary>
    /// Names come back in document order, so comparing two results also compares the order of the
    /// keys.
    /// </summary>
    private static string[] Keys(string stored)
    {
        using var doc = JsonDocument.Parse(stored);
        return [.. doc.RootElement.EnumerateObject().Select(p => p.Name)];
    }

    [Fact]
    public void BoughtLevelsSurviveARelaunchAndApplyAtOnce()
    {
        string stored;
        using (var first = GameScene.StartWithStored("""{"cleanMoney": 10000}"""))
        {
            first.Step();
            Buy("Bounty");
            Buy("Nerve");
            Buy("Nerve");
            first.App.SendQuit();
            stored = GameScene.Stored!;
        }

        // Volley was not bought and must not appear. The match at the end of the text also pins
        // upgradeLevels as the last key of the record.
        Assert.EndsWith("\"upgradeLevels\":{\"Bounty\":1,\"Nerve\":2}}", stored);
        using var second = GameScene.StartWithStored(stored);
        second.Step();

        Assert.Equal(1, Upgrade("Bounty").currentLevel);
        Assert.Equal(1.2f, ((BountyUpgrade)Upgrade("Bounty")).killMultiplier);
        Assert.Equal(2, Upgrade("Nerve").currentLevel);
        Assert.Equal(6f, Velmora.Core.GameManager.Instance!.waitUntilLevelFail);
        Assert.Equal(0, Upgrade("Volley").currentLevel);
        // The three purchases cost 4150 together, so 5850 is left; charging again for loaded
        // levels would leave less.
        Assert.Equal(10000f - 2000f - 1000f - 1150f, Velmora.Economy.ConsumableManager.Instance!.money.value);
    }

    [Fact]
    public void APrestigeResetStoresNoLevelsSoTheNextRunStartsAtZero()
    {
        string stored;
        using (var first = GameScene.StartWithStored("""{"cleanMoney": 10000, "upgradeLevels": {"Volley": 4, "Builder": 2}}"""))
        {
            first.Step();
            Buy("Power");
            // The reset has to clear both the levels that were loaded and the Power level bought
            // just before it.
            GameScene.Save.PrestigeReset();
            stored = GameScene.Stored!;
        }

        Assert.EndsWith("\"upgradeLevels\":{}}", stored);
        using var second = GameScene.StartWithStored(stored);
        second.Step();
        Assert.All(UpgradesManager.Instance!.upgradables, u => Assert.Equal(0, u.currentLevel));
        // A Volley level of 4 that outlived the reset would give 24 here.
        Assert.Equal(16, Velmora.Board.TileSelector.Instance!.maxBullets);
        Assert.Equal(0, UpgradesManager.Instance.SumOfLevels());
    }

    [Fact]
    public void ARecordOfTheFirstTwentySevenKeysLoadsWithEveryLevelAtZeroAndSavesTheLevelsAfterThem()
    {
        var old = new Velmora.Core.PlayerData { cleanMoney = 900f, currentLevel = 3, totalEnemiesKilled = 12 };
        var text = Engine.Json.JsonRecords.Write(old);
        // Cuts the record at its last key and closes the object again. This works only while
        // upgradeLevels is written last; a key after it would be lost too.
        var withoutLevels = text[..text.IndexOf(",\"upgradeLevels\"", StringComparison.Ordinal)] + "}";
        Assert.Equal(27, Keys(withoutLevels).Length);

        using var host = GameScene.StartWithStored(withoutLevels);
        host.Step();

        Assert.All(UpgradesManager.Instance!.upgradables, u => Assert.Equal(0, u.currentLevel));
        Assert.Empty(GameScene.Save.Player_Data.upgradeLevels);
        Assert.Equal(3, Velmora.Core.LevelController.Instance!.currentLevel);
        host.App.SendQuit();
        var saved = Keys(GameScene.Stored!);
        Assert.Equal([.. Keys(withoutLevels), "upgradeLevels"], saved);
    }

    /// <summary>
    /// 99 is cut to the top level and -3 raised to zero, each with a log entry. The unknown key
    /// Shield leaves Volley at 2, and its empty text skips the log check.
    /// </summary>
    [Theory]
    [InlineData("""{"Volley": 99}""", 24, "past its top level 24")]
    [InlineData("""{"Volley": -3}""", 0, "upgradeLevels.Volley -3 (now 0)")]
    [InlineData("""{"Volley": 2, "Shield": 5}""", 2, "")]
    public void AStoredLevelOutsideTheTableIsKeptWithinIt(string levels, int level, string told)
    {
        using var host = GameScene.StartWithStored($$"""{"upgradeLevels": {{levels}}}""");
        host.Step();

        Assert.Equal(level, Upgrade("Volley").currentLevel);
        Assert.Equal(16 + (2 * level), Velmora.Board.TileSelector.Instance!.maxBullets);
        if (told.Length > 0)
            Assert.Contains(host.Log.Entries, e => e.Message.Contains(told, StringComparison.Ordinal));
    }
}
