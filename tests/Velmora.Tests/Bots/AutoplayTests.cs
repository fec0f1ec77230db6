using Velmora.Bots;
using Velmora.Core;
using Velmora.Enemies;
using Velmora.Engine;
using Velmora.Scene;
using Velmora.Tests.Core;

namespace Velmora.Tests.Bots;

[Collection("App")]
public sealed class AutoplayTests
{
    [Fact]
    public void TheBotClearsTheFirstThreeLevelsEachWithinThreeMinutes()
    {
        using var folder = new TempFolder();
        using var host = GameScene.Prepare(dataFolder: folder.Path);
        VelmoraScene.Load(host.App);
        var bot = Autoplay.Attach(host.App);
        Assert.Equal(0, LevelController.Instance!.currentLevel);

        // Each clear reloads the scene behind the level end screen: the level counts as cleared
        // once the bot has pressed its button and the next board stands in the new scene.
        for (var level = 1; level <= 3; level++)
        {
            var started = Time.time;
            var cleared = host.StepUntil(() => LevelController.Instance is { } levels && levels.currentLevel >= level && !levels.buildingLevelAnimation, 60 * 180);
            Assert.True(cleared, $"level {level} was not cleared in 3 minutes (kills {EnemySpawn.Instance?.enemysKilled}, chains {bot.chainsDrawn}, fails {DataManager.Instance?.Player_Data.currentLevelFailCounter})");
            Assert.True(Time.time - started <= 180f);
        }
    }

    [Fact]
    public void OnTheHomeViewTheBotBuysTheCheapestAffordableUpgradeUntilNoneIsLeftThenPlays()
    {
        using var host = GameScene.StartWithStored("""{"cleanMoney": 10000}""");
        Autoplay.Attach(host.App);
        var play = Velmora.Hud.CanvasManager.Instance!.playButton!;

        Assert.True(host.StepUntil(() => !play.activeSelf, 60 * 60), "the bot never left the home view");

        // 800, 1000, 1200, 1500, 1500 (the vault), 1650 and 2000 (Bounty, before the grid's 2000): 350 is left, which buys nothing more.
        var levels = Velmora.Economy.Upgrades.UpgradesManager.Instance!.upgradables.ToDictionary(u => u.saveKey, u => u.currentLevel);
        Assert.Equal(new Dictionary<string, int> { ["Volley"] = 1, ["Power"] = 1, ["Nerve"] = 1, ["Bounty"] = 1, ["Builder"] = 2, ["Vault"] = 1 }, levels);
        Assert.Equal(350f, Velmora.Economy.ConsumableManager.Instance!.money.value);
        Assert.False(Velmora.Economy.Upgrades.UpgradesManager.Instance.popup!.container!.activeSelf);
    }
}
