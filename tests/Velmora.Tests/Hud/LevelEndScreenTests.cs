/*
 * Ends a level of the real scene, cleared or failed, and follows the end screen through its timed
 * steps: a hidden wait, the fade in, the payout with its save, the count, the button and the
 * return to play. Start brings a stored record to the point of play, and each test then ends the
 * level itself. The scene reloads while the screen is up, so Levels and Screen look up the current
 * instance at every use, and a test keeps in a local whatever it needs from before the reload.
 * Payouts are read from a ledger attached before the level ends.
 */
using System.Globalization;
using Velmora.Core;
using Velmora.Economy;
using Velmora.Enemies;
using Velmora.Engine;
using Velmora.Engine.Audio;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.UI;
using Velmora.Hud;
using Velmora.Hud.LevelEnd;
using Velmora.Tests.Core;
using Velmora.Tests.Economy;

namespace Velmora.Tests.Hud;

/// <summary>The level end screen on the real scene: both cards, their payout, save and count, the reload behind them, and the way back to play.</summary>
[Collection("App")]
public sealed class LevelEndScreenTests
{
    /// <summary>
    /// Seconds in one frame at 60 frames a second, used to turn a count of steps into time.
    /// </summary>
    private const double Frame = 1.0 / 60.0;

    private static LevelController Levels => LevelController.Instance ?? throw new InvalidOperationException("no level controller");

    private static LevelEndScreen Screen => LevelEndScreen.Instance ?? throw new InvalidOperationException("no level end screen");

    private static float Money => ConsumableManager.Instance!.money.value;

    /// <summary>The scene from a stored record, its board built and PLAY pressed, as a player has it when a level ends.</summary>
    private static HeadlessHost Start(string stored)
    {
        var host = GameScene.StartWithStored(stored);
        // PLAY is pressed only once the board stands; 600 frames, ten seconds, is the limit for
        // building it.
        Assert.True(host.StepUntil(() => !Levels.buildingLevelAnimation, 600), "the board was not built");
        CanvasManager.Instance!.PlayButton();
        host.Step();
        return host;
    }

    /// <summary>
    /// Parses the stored text afresh at each use, so it shows what was last saved and not the live
    /// state of the game.
    /// </summary>
    private static PlayerData StoredRecord => Velmora.Engine.Json.JsonRecords.Read<PlayerData>(GameScene.Stored!);

    [Fact]
    public void AClearWaitsASecondThenPaysTheLevelsGainsOnceSavesAndCountsThemUpBeforeItsButton()
    {
        using var host = Start("""{"currentLevel":2,"cleanMoney":500}""");
        var ledger = GainsLedger.Attach();
        // Taken before the level ends: afterwards the controller moves on to level 3 and
        // currentSetup no longer gives the level that is paid for.
        var ended = Levels.currentSetup;
        // With gains of zero the money would be 500 before and after, and the checks below could
        // not tell a payout from none.
        Assert.True(ended.gains > 0f, "the shipped level pays nothing");
        var before = Levels;
        var screen = Screen;
        Levels.LevelComplete();

        Assert.True(CanvasManager.levelEndScreenOpen);
        Assert.True(screen.levelCleardGO!.activeInHierarchy);
        Assert.False(screen.levelFailedGO!.activeSelf);
        Assert.Equal(ended.name, screen.clearLevelName!.text);
        // A bare 0 without the coin tag is the text from before the count; the count's own texts
        // start with the tag.
        Assert.Equal("0", screen.coinReward1!.text);
        Assert.False(screen.continueButton!.gameObject.activeSelf);
        // Unseen for its first second, the card already keeps the pointer off the board.
        Assert.True(screen.levelClearGroup!.blocksRaycasts);

        // Stops just short of the end of the wait. The next run adds the missing 0.05 s and the
        // whole fade, so the two together come to ClearDelay plus FadeInSeconds, when the card is
        // opaque and the payout made.
        host.RunSeconds(LevelEndScreen.ClearDelay - 0.05);
        Assert.Equal(0f, screen.levelClearGroup.alpha);
        Assert.Equal(500f, Money);
        Assert.Empty(ledger.gains);

        host.RunSeconds(LevelEndScreen.FadeInSeconds + 0.05);
        Assert.Equal(1f, screen.levelClearGroup.alpha);
        Assert.Equal(500f + ended.gains, Money);
        Assert.Equal([(GainSource.LevelEnd, ended.gains)], ledger.gains);
        // The payout's save has written the record with the money and the level to play next.
        Assert.Equal(500f + ended.gains, StoredRecord.cleanMoney);
        Assert.Equal(3, StoredRecord.currentLevel);

        // The amount counts up for a second, the scene reloading behind it; only then the button.
        var shown = new List<string>();
        var frames = 0;
        while (!screen.continueButton.gameObject.activeSelf)
        {
            // The limit of 120 frames, two seconds, makes a button that never appears fail the
            // test instead of hanging it.
            Assert.True(++frames < 120, "the button never came");
            shown.Add(screen.coinReward1.text);
            host.Step();
        }

        // Two frames of tolerance either way: a count of one second may take 58 to 62 steps.
        Assert.InRange(frames * Frame, LevelEndScreen.CountSeconds - (2 * Frame), LevelEndScreen.CountSeconds + (2 * Frame));
        Assert.All(shown, text => Assert.StartsWith(Sprites.CoinTag, text));
        Assert.Equal(Sprites.CoinTag + NumberFormatter.Format(ended.gains, NumberFormat.Value), screen.coinReward1.text);
        // More than three different texts show that the amount passed through values in between
        // and did not jump to its end.
        Assert.True(shown.Distinct().Count() > 3, "the amount did not roll up");

        // The reload made a new scene and a new screen, which gave way to the first.
        Assert.False(before.IsAlive);
        // The screen outlives the reload while the level controller does not. The search includes
        // inactive objects, so a second screen that was merely hidden would be found too.
        Assert.Same(screen, Screen);
        Assert.Single(GameObject.FindObjectsOfType<LevelEndScreen>(true));
        Assert.Equal(0, host.LogCount("There is more than one LevelEndScreen in the scene."));
        // The flag stays set while the screen is open, which holds the new level back: no enemy
        // may come before the player continues.
        Assert.True(Levels.buildingLevelAnimation, "the reloaded scene played a level under the screen");
        Assert.Empty(EnemySpawn.Instance!.currentEnemys);

        // The button, pressed like a player: the screen goes and the stored level plays, in the play view.
        var pointer = new ScriptedInput();
        host.Input = pointer;
        pointer.Press(UiLayout.GetScreenCenter(screen.continueButton.gameObject)).Idle(2).Release();
        // These frames play out the scripted press, the two idle frames and the release, so that
        // the click has landed before the screen is asked.
        host.Step(4);
        Assert.False(screen.AwaitingContinue);
        host.RunSeconds(LevelEndScreen.HideDelay + LevelEndScreen.FadeOutSeconds);
        Assert.False(screen.screen!.activeSelf);
        Assert.False(CanvasManager.levelEndScreenOpen);
        Assert.True(host.StepUntil(() => !Levels.buildingLevelAnimation, 600), "the next board was not built");
        Assert.Equal(3, Levels.currentLevel);
        // PLAY was not pressed again after the reload; continuing must lead straight into play.
        Assert.False(CanvasManager.Instance!.playButton!.activeSelf);
        Assert.True(host.StepUntil(() => EnemySpawn.Instance!.currentEnemys.Count > 0, 60 * 5), "no enemy came after continuing");

        // Paid once, whatever the reload: the reloaded money is the saved one.
        Assert.Single(ledger.gains);
        Assert.Equal(500f + ended.gains, Money);
    }

    [Fact]
    public void AFailureShowsItsCardAfterTheRushPaysTheSameGainsAndRetryPlaysTheLevelAgain()
    {
        using var host = Start("""{"currentLevel":4}""");
        var ledger = GainsLedger.Attach();
        // Kept for its name and gains, which are compared again after the reload has replaced the
        // controller.
        var failed = Levels.currentSetup;
        var screen = Screen;
        AudioOutput.Recording!.Clear();
        Levels.LevelFailed();

        Assert.True(screen.levelFailedGO!.activeInHierarchy);
        Assert.False(screen.levelCleardGO!.activeSelf);
        Assert.Equal(failed.name, screen.failedLevelName!.text);
        Assert.Equal(1, AudioOutput.Recording.CountPlayed(SoundNames.Fail));
        Assert.Equal(0, AudioOutput.Recording.CountPlayed(SoundNames.Fanfare));

        // A failed card waits for the controller's FailureDelay, not the screen's ClearDelay. As
        // with a clear, the two runs add up to the wait plus the fade.
        host.RunSeconds(LevelController.FailureDelay - 0.05);
        Assert.Equal(0f, screen.levelFailedGroup!.alpha);
        Assert.Empty(ledger.gains);
        host.RunSeconds(LevelEndScreen.FadeInSeconds + 0.05);
        Assert.Equal([(GainSource.LevelEnd, failed.gains)], ledger.gains);
        // A failure keeps the level at 4 and raises the fail counter, which the stored record did
        // not have, to 1.
        Assert.Equal(4, StoredRecord.currentLevel);
        Assert.Equal(1, StoredRecord.currentLevelFailCounter);

        Assert.True(host.StepUntil(() => screen.AwaitingContinue, 120));
        Assert.True(screen.restartButton!.gameObject.activeSelf);
        Assert.False(screen.continueButton!.gameObject.activeSelf);
        screen.Continue();
        Assert.True(host.StepUntil(() => !Levels.buildingLevelAnimation, 600), "the level was not rebuilt");
        Assert.Equal(4, Levels.currentLevel);
        // The same level with the same setup is played again, and the gains already paid are not
        // paid a second time.
        Assert.Equal(failed.name, Levels.currentSetup.name);
        Assert.Single(ledger.gains);
    }

    [Theory]
    [InlineData(false, 0f, "<sprite=1>0")]
    [InlineData(false, 999f, "<sprite=1>999")]
    [InlineData(true, 0f, "<sprite=1>0")]
    [InlineData(true, 1500f, "<sprite=1>1.5K")]
    public void TheCountShowsTheCoinFromItsFirstUpdateAndTheButtonComesAfterASecondWhateverTheAmount(bool failure, float gains, string final)
    {
        using var host = Start("""{"currentLevel":1}""");
        // Overwrites the gains on the live setup before the level ends, so that the payout takes
        // the amount of the test case instead of the shipped one.
        Levels.currentSetup.gains = gains;
        var screen = Screen;
        var counter = failure ? screen.coinReward2! : screen.coinReward1!;
        var button = failure ? screen.restartButton! : screen.continueButton!;
        if (failure)
            Levels.LevelFailed();
        else
            Levels.LevelComplete();

        var fadeIn = (failure ? LevelController.FailureDelay : LevelEndScreen.ClearDelay) + LevelEndScreen.FadeInSeconds;
        // Stops 0.05 s before the fade ends, when the counter must still hold its bare 0; the
        // count may then begin within the next ten frames.
        host.RunSeconds(fadeIn - 0.05);
        Assert.Equal("0", counter.text);
        Assert.True(host.StepUntil(() => counter.text != "0", 10), "the count never began");
        // The first text of the count is zero with the coin, even when the amount is 0 and there
        // is nothing to roll up.
        Assert.Equal("<sprite=1>0", counter.text);
        Assert.False(button.gameObject.activeSelf);

        // Brackets the button's arrival: still hidden shortly before CountSeconds is over, there
        // 0.1 s later. An amount of 0 must take as long as 1500.
        host.RunSeconds(LevelEndScreen.CountSeconds - 0.05);
        Assert.False(button.gameObject.activeSelf);
        host.RunSeconds(0.1);
        Assert.True(button.gameObject.activeSelf);
        Assert.Equal(final, counter.text);
        // The paid amount stays exact where the text is shortened: 1500 is shown as 1.5K.
        Assert.Equal(gains, screen.paid);
    }

    [Fact]
    public void EachVariantIsHeardAsWhatItIs()
    {
        using var host = Start("""{"currentLevel":1}""");
        var heard = AudioOutput.Recording!;
        // Drops the sounds of starting the scene. The failed variant's sounds are counted in the
        // failure test above.
        heard.Clear();

        Levels.LevelComplete();

        Assert.Equal(1, heard.CountPlayed(SoundNames.Fanfare));
        Assert.Equal(0, heard.CountPlayed(SoundNames.Fail));
    }
}
