/*
 * Lets Autoplay play the real scene and checks that it collects waiting mission rewards unaided,
 * once from the home view and once after clearing a level. Each test stores a record before the
 * scene loads, attaches the bot, then steps the host until the expected state appears or the step
 * limit runs out, so the bot's own moves produce the result.
 */
using Velmora.Bots;
using Velmora.Core;
using Velmora.Hud;
using Velmora.Tests.Core;
using static Velmora.Tests.Missions.MissionFixtures;

namespace Velmora.Tests.Missions;

/// <summary>The built-in player claims what the missions pay, through the popup, on the home view and between levels.</summary>
[Collection("App")]
public sealed class MissionClaimerTests
{
    [Fact]
    public void OnTheHomeViewTheBotClaimsEveryWaitingRewardClosesThePopupAndPlays()
    {
        // 80 kills: the hunter's first two levels (10 and 75) wait.
        using var host = GameScene.StartWithStored("""{"completedTutorials": ["FirstKill", "DiagonalConnect", "Removed"], "totalEnemiesKilled": 80}""");
        Autoplay.Attach(host.App);
        var play = CanvasManager.Instance!.playButton!;

        Assert.True(host.StepUntil(() => !play.activeSelf, 60 * 60), "the bot never left the home view");

        // 80 kills pass the targets 10 and 75, so two claims pay 20 + 90 = 110 XP and nothing is
        // left to claim.
        Assert.Equal(2, Manager.missions[0].missionLevel);
        Assert.Null(Manager.FirstClaimable());
        Assert.Equal(20 + 90, GameManager.Instance!.currentPlayerXP);
        Assert.False(ThePopup.IsShown);
    }

    [Fact]
    public void BetweenLevelsTheBotSwingsToTheHomeViewToClaimAndComesBackToPlay()
    {
        using var folder = new TempFolder();
        using var host = GameScene.Prepare(dataFolder: folder.Path);
        Prefs.Store.SetString("SaveData", """{"completedTutorials": ["FirstKill", "DiagonalConnect", "Removed"], "totalEnemiesKilled": 6}""");
        Velmora.Scene.VelmoraScene.Load(host.App);
        Autoplay.Attach(host.App);

        // Six kills before: the first level's kills reach the hunter's first target (10).
        Assert.True(host.StepUntil(() => LevelController.Instance is { currentLevel: 1, buildingLevelAnimation: false }, 60 * 240), $"the first level was not cleared (level {LevelController.Instance?.currentLevel}, kills {Velmora.Enemies.EnemySpawn.Instance?.enemysKilled}, tutorial {Velmora.Tutorial.TutorialManager.Instance?.currentStepName}, home {Velmora.Economy.Upgrades.UpgradesManager.IsHomeView}, popup {ThePopup.IsShown})");
        // The bot may already have claimed by the step on which the wait ends, so a raised mission
        // level counts as well as a waiting reward.
        Assert.True(Manager.FirstClaimable() != null || Manager.missions[0].missionLevel > 0);
        Assert.True(host.StepUntil(() => Manager.missions[0].missionLevel >= 1, 60 * 30), "the bot did not claim between levels");
        Assert.True(host.StepUntil(() => GameManager.Instance is { isFocusOnPool: false } && !ThePopup.IsShown, 60 * 30), "the bot did not come back to play");
        // Going home to claim must leave the level reached as it was, neither lost nor skipped.
        Assert.Equal(1, LevelController.Instance!.currentLevel);
    }
}
