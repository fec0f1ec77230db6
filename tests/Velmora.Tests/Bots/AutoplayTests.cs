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

        // 800, 900, 1000, 1150, 1200, 1350, then 1500 twice (Power before Builder, in the panel's
        // order; the vault's 1500 comes after them): 600 is left, below the grid's 2000 and every next level.
        var levels = Velmora.Economy.Upgrades.UpgradesManager.Instance!.upgradables.ToDictionary(u => u.saveKey, u => u.currentLevel);
        Assert.Equal(new Dictionary<string, int> { ["Volley"] = 2, ["Power"] = 1, ["Nerve"] = 2, ["Bounty"] = 0, ["Builder"] = 3, ["Vault"] = 0 }, levels);
        Assert.Equal(600f, Velmora.Economy.ConsumableManager.Instance!.money.value);
        Assert.False(Velmora.Economy.Upgrades.UpgradesManager.Instance.popup!.container!.activeSelf);
    }

    // With 10000 and prices 800, 900, 1000, 1150, 1200, 1350, …: a quarter of what is held covers
    // five of them (1350 is more than a quarter of the 4950 left), a tenth the first two.
    [Theory]
    [InlineData(0.25f, 5, 4950f)]
    [InlineData(0.1f, 2, 8300f)]
    public void TheBotSpendsOnlyTheShareOfItsMoneyThatItsPolicyAllows(float share, int bought, float left)
    {
        using var host = GameScene.StartWithStored("""{"cleanMoney": 10000}""");
        Autoplay.Attach(host.App).policy = AutoplayPolicy.Default with { shopSpendShare = share };
        var play = Velmora.Hud.CanvasManager.Instance!.playButton!;

        Assert.True(host.StepUntil(() => !play.activeSelf, 60 * 60), "the bot never left the home view");

        Assert.Equal(bought, Velmora.Economy.Upgrades.UpgradesManager.Instance!.upgradables.Sum(u => u.currentLevel));
        Assert.Equal(left, Velmora.Economy.ConsumableManager.Instance!.money.value);
    }

    [Fact]
    public void ABotWhosePolicyLeavesMissionsAloneLeavesTheirRewardsWaitingAndPlays()
    {
        // 80 kills: the hunter's first two levels wait.
        using var host = GameScene.StartWithStored("""{"completedTutorials": ["FirstKill", "DiagonalConnect", "Removed"], "totalEnemiesKilled": 80}""");
        Autoplay.Attach(host.App).policy = AutoplayPolicy.Default with { claimMissions = false };
        var play = Velmora.Hud.CanvasManager.Instance!.playButton!;

        Assert.True(host.StepUntil(() => !play.activeSelf, 60 * 60), "the bot never left the home view");

        Assert.NotNull(Velmora.Tests.Missions.MissionFixtures.Manager.FirstClaimable());
        Assert.Equal(0, Velmora.Tests.Missions.MissionFixtures.Manager.missions[0].missionLevel);
        Assert.Equal(0, GameManager.Instance!.currentPlayerXP);
    }

    // Three points and a 4-point payout waiting; perk levels of 1 point each. After a prestige that
    // paid 3, growth 1.5 asks for 4.5: the 4 waiting are not enough.
    [Theory]
    [InlineData(3f, 0f, 0f, 1f, 1, 1, true)]
    [InlineData(5f, 0f, 0f, 1f, 1, 1, false)]
    [InlineData(5f, 0f, 0f, 0.34f, 1, 0, false)]
    [InlineData(3f, 1.5f, 2f, 1f, 1, 1, true)]
    [InlineData(3f, 1.5f, 3f, 1f, 1, 1, false)]
    public void AtTheTempleTheBotSpendsAndPrestigesAsItsPolicySays(float prestigeAt, float growth, float lastPaid, float share, int sharpShots, int goldenTouch, bool prestiges)
    {
        var last = lastPaid.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var host = GameScene.StartWithStored(Velmora.Tests.Meta.PrestigeScene.Stored(points: 3f, earned: 9_000_000f, more: $", \"prestigePointsInPreviousRun\": {last}"));
        Autoplay.Attach(host.App).policy = AutoplayPolicy.Default with { prestigeAtPoints = prestigeAt, prestigeGrowth = growth, perkSpendShare = share };
        var firstScene = Velmora.Meta.PrestigeSystem.Instance;

        Assert.True(host.StepUntil(() => GameManager.Instance is { buttonPlayHit: true } || Velmora.Meta.PrestigeSystem.Instance != firstScene, 60 * 60), "the bot never left the temple");

        var record = DataManager.Instance!.Player_Data;
        Assert.Equal(sharpShots, record.tapBoostLevel);
        Assert.Equal(goldenTouch, record.gainsBonusLevel);
        Assert.Equal(prestiges, Velmora.Meta.PrestigeSystem.Instance != firstScene);
    }

    // The offers multiply by 2 or 3: a least multiplier of 4 leaves them all flying past, and 0 takes none.
    [Theory]
    [InlineData(1f, true)]
    [InlineData(4f, false)]
    [InlineData(0f, false)]
    public void TheBotTakesOnlyTheFlyingOffersItsPolicyAllows(float least, bool taken)
    {
        using var host = GameScene.StartWithStored("{" + Velmora.Tests.Boosts.BoostScene.PastTheTutorial + "}");
        Autoplay.Attach(host.App).policy = AutoplayPolicy.Default with { boostMinimumMultiplier = least };
        Velmora.Tests.Boosts.BoostScene.Manager.delayBetweenSpawns = 5f;

        Assert.Equal(taken, host.StepUntil(() => Velmora.Tests.Boosts.BoostScene.Manager.HasActiveBoost, 60 * 40));
    }
}
