using Velmora.Core;
using Velmora.Enemies;
using Velmora.Engine.Input;
using Velmora.Engine.UI;
using Velmora.Hud;
using Velmora.Tests.Core;

namespace Velmora.Tests.Levels;

/// <summary>The level waits on the home view: enemies and the fail timer start only once the player has pressed PLAY.</summary>
[Collection("App")]
public sealed class HomeViewTests
{
    [Fact]
    public void ANewPlayerMeetsNoEnemyAndNoFailTimerUntilPlayIsPressed()
    {
        using var folder = new TempFolder();
        using var host = GameScene.Start(dataFolder: folder.Path);
        var spawner = EnemySpawn.Instance!;
        var game = GameManager.Instance!;
        var play = CanvasManager.Instance!.playButton!;

        host.RunSeconds(30);
        Assert.Empty(spawner.currentEnemys);
        Assert.True(play.activeInHierarchy);

        // Even an enemy put on the field by hand, hammering the board, cannot start the countdown here.
        spawner.SpawnEnemyAtRandomPosition();
        var enemy = Assert.Single(spawner.currentEnemys);
        Assert.True(host.StepUntil(() => enemy.enemyDamage!.isAttacking, 60 * 20), "the enemy never reached the board");
        host.RunSeconds(game.waitUntilLevelFail + 3f);
        Assert.False(game.levelFailAnimationStart);
        Assert.Equal(0, DataManager.Instance!.Player_Data.currentLevelFailCounter);
        Assert.Single(spawner.currentEnemys);

        var pointer = new ScriptedInput();
        host.Input = pointer;
        pointer.Press(UiLayout.GetScreenCenter(play)).Idle(2).Release();
        host.Step(4);
        Assert.False(play.activeSelf);
        Assert.True(host.StepUntil(() => game.levelFailAnimationStart, 60), "the attacker did not start the countdown after PLAY");
        Assert.True(host.StepUntil(() => spawner.currentEnemys.Count > 1, (int)(60 * (spawner.spawnTime + 1f))), "no enemy came after PLAY");
    }
}
