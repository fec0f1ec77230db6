/*
 * Checks when tweens start, write and finish, measured in frames of a HeadlessHost with a fixed
 * frame time. The tests cover delays, creation inside a frame, pausing, and game time against real
 * time. Two tweens on one property are checked as well, where the order of creation decides whose
 * write stays. Expected values follow from the frames stepped times the frame time, so changing a
 * step count or a frame time means working them out again.
 */
using System.Numerics;
using Velmora.Engine.Hosting;
using Velmora.Engine.Tweening;

namespace Velmora.Engine.Tests.Tweening;

[Collection("App")]
public sealed class TweenTimingTests
{
    [Theory]
    [InlineData(1.0 / 30)]
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 144)]
    [InlineData(0.07)]
    public void A03SecondTweenEndsExactlyOnItsEndValueOnTheFirstFrameAtOrPastItsEnd(double frameTime)
    {
        using var host = new HeadlessHost(frameTime: frameTime);
        var go = new GameObject("mover");
        var end = new Vector3(1.1f, -2.3f, 3.7f);
        var completions = 0;
        var move = go.transform.MoveTo(end, 0.3f).OnComplete(() => completions++);
        var value = 0f;
        Tween.Value(0.2f, 0.9f, 0.3f, v => value = v).SetEase(Ease.OutBack);

        // Rounds up to the first frame at or past 0.3 s: at 0.07 that is 4.29, so 5 frames. The
        // small subtraction keeps an exact 9 from becoming 10 through floating-point error.
        var expectedFrames = (int)Math.Ceiling(0.3 / frameTime - 1e-9);
        host.Step(expectedFrames - 1);
        Assert.NotEqual(end, go.transform.position);
        Assert.True(move.IsActive());

        host.Step();
        Assert.Equal(end, go.transform.position);
        Assert.Equal(0.9f, value);
        Assert.Equal(1, completions);
        Assert.False(move.IsActive());
        Assert.True(move.IsComplete);

        // Further frames must not complete the tween a second time.
        host.Step(5);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void DelayCountsFromCreationAndTheStartValueIsReadWhenItEnds()
    {
        using var host = new HeadlessHost(frameTime: 0.05);
        var source = 1f;
        var writes = new List<float>();
        var started = 0;
        Tween.To(() => source, v => writes.Add(v), 3f, 1f).SetDelay(0.5f).SetEase(Ease.Linear).OnStart(() => started++);

        host.Step(9); // 0.45 s: still waiting
        Assert.Empty(writes);
        Assert.Equal(0, started);

        source = 2f; // changed during the delay: the tween starts from here
        host.Step(); // 0.5 s
        Assert.Equal(1, started);
        // The delay ends exactly on this frame, so progress is 0 and the first write is the start
        // value just read.
        Assert.Equal(2f, writes[^1], 1e-4f);

        host.Step(10); // 1.0 s: half way
        // Half way from 2 to 3. Had the start been read at creation, when source was 1, this would
        // be 2.
        Assert.Equal(2.5f, writes[^1], 1e-4f);
        host.Step(10); // 1.5 s: the end
        Assert.Equal(3f, writes[^1]);
        Assert.Equal(1, started);
    }

    [Fact]
    public void ATweenMadeInAFrameFirstWritesItsStartValueInThatFramesTweenPhase()
    {
        using var host = new HeadlessHost(frameTime: 0.1);
        var writes = new List<(int Frame, float Value)>();
        var hook = new GameObject("hook").AddComponent<UpdateHook>();
        hook.onUpdate = () =>
        {
            // Creating the tween from Update puts it inside frame 3, ahead of that frame's tween
            // phase. Its clock starts there, so the first write is 0 and not a frame's worth of
            // progress.
            if (Time.frameCount == 3)
                Tween.Value(0f, 1f, 0.5f, v => writes.Add((Time.frameCount, v))).SetEase(Ease.Linear);
        };

        host.Step(3);
        Assert.Equal([(3, 0f)], writes);

        host.Step(4);
        Assert.NotEqual(1f, writes[^1].Value);
        host.Step();
        Assert.Equal((8, 1f), writes[^1]); // 0.5 s after frame 3
    }

    [Fact]
    public void ARealTimeTweenAdvancesWhileTheTimeScaleIsZeroAndAGameTimeOneWaits()
    {
        using var host = new HeadlessHost(frameTime: 0.05);
        Time.timeScale = 0f;
        float real = 0, game = 0;
        var realTween = Tween.Value(0f, 1f, 0.5f, v => real = v).SetUpdate(true);
        Tween.Value(0f, 1f, 0.5f, v => game = v);

        host.Step(10);
        Assert.True(realTween.IsComplete);
        Assert.Equal(1f, real);
        Assert.Equal(0f, game);

        Time.timeScale = 0.5f;
        host.Step(10); // 0.25 s of game time
        // 0.25 s is half of the duration, and OutQuad gives 1 - 0.5 * 0.5 = 0.75 there.
        Assert.InRange(game, 0.7f, 0.8f); // OutQuad at half way
    }

    [Fact]
    public void TheTimeScaleItselfTweensToZeroAndBackOnRealTime()
    {
        using var host = new HeadlessHost(frameTime: 1.0 / 60);
        var seen = new List<float>();
        // On game time this tween would slow itself down as the scale falls. On real time it
        // reaches 0 in 30 frames, and the one started from its completion can climb back from a
        // standstill.
        Tween.TimeScaleTo(0f, 0.5f)
            .OnUpdate(() => seen.Add(Time.timeScale))
            .OnComplete(() => Tween.TimeScaleTo(1f, 0.5f));

        host.Step(30);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second <= p.First), "the dip only goes down");

        var gameTime = Time.time;
        host.Step(29);
        Assert.InRange(Time.timeScale, 0.01f, 0.999f);
        // The second tween starts on the frame that ended the first, so no frame is lost and it
        // finishes on frame 60 exactly.
        host.Step();
        Assert.Equal(1f, Time.timeScale);

        // A second of real time passed, but the dip held game time back.
        Assert.True(Time.time < 0.7f, $"game time {Time.time}");
        Assert.True(Time.time > gameTime);
    }

    [Fact]
    public void TwoTweensOnOnePropertyRunSideBySideAndTheLaterWritesLast()
    {
        using var host = new HeadlessHost(frameTime: 0.05);
        var go = new GameObject("mover");
        var first = go.transform.MoveXTo(10f, 1f);
        var second = go.transform.MoveXTo(-10f, 0.5f).SetEase(Ease.Linear);
        var third = go.transform.MoveYTo(4f, 0.5f).SetEase(Ease.Linear);

        host.Step(5);
        // The later tween read its start after the earlier one's first write, and wrote over it since.
        Assert.NotEqual(0f, second.StartValue);
        // After 0.25 of 0.5 s the linear tween is midway between its own start and -10, whatever
        // the first tween wrote in the same frame.
        Assert.Equal((second.StartValue - 10f) / 2f, go.transform.position.X, 1e-4f);
        Assert.Equal(2f, go.transform.position.Y, 1e-4f); // another axis is left to its own tween
        host.Step(5);
        Assert.True(second.IsComplete && third.IsComplete);
        Assert.Equal(-10f, go.transform.position.X);

        // Once the later one is done, the earlier one writes again.
        host.Step();
        Assert.True(first.IsActive());
        Assert.NotEqual(-10f, go.transform.position.X);
    }

    [Fact]
    public void APausedTweenHoldsItsTimeUntilItPlaysAgain()
    {
        using var host = new HeadlessHost(frameTime: 0.1);
        var value = 0f;
        var tween = Tween.Value(0f, 1f, 1f, v => value = v).SetEase(Ease.Linear);
        host.Step(3);
        tween.Pause();
        Assert.False(tween.IsPlaying());
        // The pause lasts 1 s, longer than the 0.7 s left, so a clock that kept running would have
        // finished the tween.
        host.Step(10);
        Assert.Equal(0.3f, value, 1e-4f);
        Assert.Equal(0.3f, tween.Elapsed(), 1e-4f);
        tween.Play();
        // 3 frames before the pause and 7 after it make up the full 1 s.
        host.Step(7);
        Assert.Equal(1f, value);
    }
}
