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
        var levels = LevelController.Instance!;
        Assert.Equal(0, levels.currentLevel);

        for (var level = 1; level <= 3; level++)
        {
            var started = Time.time;
            var cleared = host.StepUntil(() => levels.currentLevel >= level && !levels.buildingLevelAnimation, 60 * 180);
            Assert.True(cleared, $"level {level} was not cleared in 3 minutes (kills {EnemySpawn.Instance?.enemysKilled}, chains {bot.chainsDrawn}, fails {DataManager.Instance?.Player_Data.currentLevelFailCounter})");
            Assert.True(Time.time - started <= 180f);
        }
    }
}
