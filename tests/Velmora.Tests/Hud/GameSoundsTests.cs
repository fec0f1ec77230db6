/*
 * Plays small board and enemy scenes and counts, by clip name, what the recording audio output
 * received. The board tests start from SquaresOnly, the enemy tests from FieldWithAudio followed
 * by Enter. The recording is reached through a static and its counts add up until Clear is called,
 * so SquaresOnly and Enter both end by clearing it to leave the sounds of setting up out of the
 * figures. A test then acts, steps the host until the sound is due, and compares totals, not
 * differences.
 */
using System.Numerics;
using Velmora.Board;
using Velmora.Economy;
using Velmora.Enemies;
using Velmora.Engine.Audio;
using Velmora.Hud;
using Velmora.Scene.Templates;
using Velmora.Tests.Board;
using Velmora.Tests.Enemies;

namespace Velmora.Tests.Hud;

/// <summary>Which sound answers which event of play, heard through the recorded output.</summary>
[Collection("App")]
public sealed class GameSoundsTests
{
    private static RecordingAudioOutput Heard => AudioOutput.Recording ?? throw new InvalidOperationException("Sounds are not recorded.");

    private static int Count(string clip) => Heard.CountPlayed(clip);

    private static BoardScene SquaresOnly()
    {
        var board = new BoardScene();
        board.Play(BoardScene.SquareShape, PieceType.Square);
        Heard.Clear();
        return board;
    }

    /// <summary>The enemies' small field with the game's audio manager, past its first frame.</summary>
    private static EnemyField FieldWithAudio()
    {
        var field = new EnemyField();
        field.Host.Build(() => AudioTemplates.BuildAudio());
        field.Host.Step(2);
        return field;
    }

    /// <summary>An enemy walking in, with nothing heard yet.</summary>
    private static Enemy Enter(EnemyField field, int life, Action<EnemyTier>? tier = null)
    {
        // The tier callback is handed to Add, so a test can alter the tier the enemy is made from,
        // as the boss test does.
        var enemy = field.Add(life, new Vector3(0f, 0f, 8f), tier: tier);
        field.Host.Step();
        Heard.Clear();
        return enemy;
    }

    [Fact]
    public void EachLinkTicksAndAFiredChainWhooshesThenEveryRefilledPiecePops()
    {
        using var board = SquaresOnly();

        // One link per two frames: more than the repeat gap apart.
        board.Pointer.Press(board.ScreenPoint(board[2, 2])).Idle(1).MoveTo(board.ScreenPoint(board[3, 2])).Idle(1).MoveTo(board.ScreenPoint(board[3, 3]));
        // The pointer has touched (2, 2), (3, 2) and (3, 3) and is still down: three links, three
        // ticks, and nothing fired yet.
        board.Host.Step(5);
        Assert.Equal(3, Count(SoundNames.Select));
        Assert.Equal(0, Count(SoundNames.Whoosh));

        board.Release();
        Assert.Equal(1, Count(SoundNames.Whoosh));
        Assert.True(board.Host.StepUntil(() => !board.Selector.animatingSelectedTiles, 300));
        // The selection animation ends before the refill has been heard in full, so another second
        // runs; three fired pieces give three pops.
        board.Host.RunSeconds(1);
        Assert.Equal(3, Count(SoundNames.Pop));
        Assert.Equal(0, Count(SoundNames.Wrong));
    }

    [Fact]
    public void ARefusedLinkBuzzesOncePerVisitAndALoneLinkBuzzesOnRelease()
    {
        using var board = SquaresOnly();
        // The one circle among the squares cannot join their chain, which is what makes the link
        // refused.
        board.Place(3, 3, PieceType.Circle);

        board.Hold((2, 2), (3, 2));
        // The pointer rests on the refused circle for a while: one buzz.
        board.MoveOn((3, 3));
        board.Host.Step(30);
        Assert.Equal(1, Count(SoundNames.Wrong));
        Assert.Equal(2, Count(SoundNames.Select));

        // Back on the chain and off to the circle again, once the buzz is over: a second one.
        board.MoveOn((3, 2));
        board.Host.Step(20);
        board.MoveOn((3, 3));
        Assert.Equal(2, Count(SoundNames.Wrong));
        board.Release();
        board.Host.RunSeconds(1);

        // Releasing the two-link chain above makes sounds of its own; clearing them lets the lone
        // link be counted from zero.
        Heard.Clear();
        board.Hold((0, 0));
        board.Host.Step(20);
        board.Release();
        Assert.Equal(1, Count(SoundNames.Wrong));
        Assert.Equal(0, Count(SoundNames.Whoosh));
    }

    [Fact]
    public void ANewBoardIsPlantedOnceAsItGrowsIn()
    {
        using var board = SquaresOnly();

        // SquaresOnly has already cleared the sounds of its own board, so the single planting
        // counted here belongs to this second one.
        board.Play(BoardScene.Moon);

        Assert.Equal(1, Count(SoundNames.Plant));
    }

    [Fact]
    public void HitsThudTheKillIsTheDefeatAloneAndItsCoinsChimeABeatLater()
    {
        using var field = FieldWithAudio();
        var enemy = Enter(field, 3);

        enemy.enemyLife!.TakeDamage(1);
        field.Host.Step(3);
        Assert.Equal(1, Count(SoundNames.Thud));

        // One of the three life points is gone, so 2 is exactly lethal. The thud count stays at 1
        // because the killing blow adds only the defeat sound, and the coins are still silent in
        // this same frame.
        enemy.enemyLife.TakeDamage(2);
        Assert.Equal(1, Count(SoundNames.Thud));
        Assert.Equal(1, Count(SoundNames.Death));
        Assert.Equal(0, Count(SoundNames.Cash));
        field.Host.RunSeconds(0.2);
        Assert.Equal(1, Count(SoundNames.Cash));
    }

    [Fact]
    public void EveryMoneyGainChimesAndASpendDoesNot()
    {
        using var board = SquaresOnly();
        var money = ConsumableManager.Instance!.money;

        Gains.Pay(GainSource.Kill, 50f);
        board.Host.RunSeconds(0.2);
        // The payment has chimed by now. Spending 20 and gaining a diamond must both leave the
        // total at one: the chime belongs to money, not to the other currency.
        money.Consume(20f);
        ConsumableManager.Instance.diamond.Increment(1f);
        board.Host.RunSeconds(0.2);

        Assert.Equal(1, Count(SoundNames.Cash));
    }

    [Fact]
    public void ABossWheelCracksWhenItBreaks()
    {
        using var field = FieldWithAudio();
        var boss = Enter(field, 5, t => t.isBoss = true);
        var wheel = boss.enemyLife!.wheels[0];

        // Damage equal to the wheel's remaining life breaks it and no more; the boss itself is not
        // defeated, so no defeat sound may be heard.
        wheel.TakeDamage(wheel.currentLife);

        Assert.Equal(1, Count(SoundNames.Crack));
        Assert.Equal(0, Count(SoundNames.Death));
    }
}
