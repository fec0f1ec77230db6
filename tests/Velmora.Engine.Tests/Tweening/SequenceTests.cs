/*
 * Checks how Tween.Sequence() lays tweens, gaps and callbacks on one timeline and plays them. Most
 * tests build a sequence, step a HeadlessHost by fixed frames and compare logged times or property
 * values with positions worked out by hand. The later ones cover what happens to the parts when
 * the whole is killed, when a target's tweens are killed, and when a tween that cannot be taken in
 * is appended. A sequence has to be built before its parts have run, because Append refuses a
 * running tween.
 */
using System.Numerics;
using Velmora.Engine.Hosting;
using Velmora.Engine.Tweening;

namespace Velmora.Engine.Tests.Tweening;

[Collection("App")]
public sealed class SequenceTests
{
    [Fact]
    public void AppendJoinInsertIntervalAndCallbacksPlayInTimelineOrder()
    {
        using var host = new HeadlessHost(frameTime: 0.05);
        var log = new List<string>();
        void Mark(string what) => log.Add($"{what}@{Time.time:0.00}");
        Tween Piece(string name, float d) =>
            Tween.Value(0f, 1f, d, _ => { }).OnStart(() => Mark(name + " starts")).OnComplete(() => Mark(name + " ends"));

        // a fills 0 to 0.5 and b 0.5 to 1.0. Join starts c together with b, and Insert puts d at
        // 0.2 without moving the end. The interval then stretches the timeline to 1.5, where the
        // callback sits.
        var sequence = Tween.Sequence()
            .Append(Piece("a", 0.5f))
            .Append(Piece("b", 0.5f))
            .Join(Piece("c", 0.25f))
            .Insert(0.2f, Piece("d", 0.1f))
            .AppendInterval(0.5f)
            .AppendCallback(() => Mark("callback"))
            .OnComplete(() => Mark("sequence ends"));
        Assert.Equal(1.5f, sequence.Duration(), 1e-6f);

        host.Step(40);
        // The order within one time stamp counts as well: at 0.50 a must end before b and c start,
        // and at 1.50 the callback comes before the sequence's own completion.
        Assert.Equal(
        [
            "a starts@0.05", // made before the first frame: its clock starts at 0, first seen at 0.05
            "d starts@0.20",
            "d ends@0.30",
            "a ends@0.50",
            "b starts@0.50",
            "c starts@0.50",
            "c ends@0.75",
            "b ends@1.00",
            "callback@1.50",
            "sequence ends@1.50",
        ], log);
    }

    [Theory]
    [InlineData(1.0 / 60)]
    [InlineData(0.07)]
    [InlineData(0.5)] // one frame crosses both tweens
    public void ChainedTweensOnOnePropertyHandOverWhateverTheFrameRate(double frameTime)
    {
        using var host = new HeadlessHost(frameTime: frameTime);
        var t = new GameObject("piece").transform;
        var grow = t.ScaleTo(1.5f, 0.09f);
        // Made before grow has run, so a start value read at creation would not be the 1.5
        // expected below.
        var settle = t.ScaleTo(1.2f, 0.09f);
        var sequence = Tween.Sequence().Append(grow).Append(settle);
        host.StepUntil(() => !sequence.IsActive());

        Assert.Equal(new Vector3(1.5f), settle.StartValue); // it began where the first one ended
        Assert.Equal(new Vector3(1.2f), t.localScale);
        Assert.True(grow.IsComplete && settle.IsComplete && sequence.IsComplete);
    }

    [Fact]
    public void AYoyoSequencePlaysBackwardsAndRestartLoopsRunCallbacksEachTime()
    {
        using var host = new HeadlessHost(frameTime: 0.05);
        var t = new GameObject("diamond").transform;
        var calls = 0;
        // One pass lasts 1 s, so the two loops go forward until 1 s and back until 2 s.
        var yoyo = Tween.Sequence()
            .Append(t.MoveXTo(2f, 0.5f).SetEase(Ease.Linear))
            .Append(t.MoveYTo(4f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        host.Step(20);
        Assert.Equal(new Vector3(2, 4, 0), t.position);
        host.Step(5); // back half of the second tween
        // At 1.25 s the way back has undone half of the Y tween, while X still waits at 2 for its
        // turn.
        Assert.Equal(new Vector3(2, 2, 0), t.position);
        host.Step(15);
        Assert.Equal(Vector3.Zero, t.position);
        Assert.True(yoyo.IsComplete);

        var counter = 0f;
        Tween.Sequence()
            .Append(Tween.Value(0f, 1f, 0.5f, v => counter = v).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .SetLoops(3);
        host.Step(15); // 0.75 s: into the second loop
        // Each loop lasts 0.5 s with the callback at its end. At 0.75 s one loop is done and the
        // second is half way, hence one call and a counter of 0.5.
        Assert.Equal(1, calls);
        Assert.Equal(0.5f, counter, 1e-4f);
        host.Step(20);
        Assert.Equal(3, calls);
        Assert.Equal(1f, counter);
    }

    [Fact]
    public void AKilledSequenceNeverCompletesItsTweens()
    {
        using var host = new HeadlessHost(frameTime: 0.05);
        var completions = 0;
        // The inner tween, the callback and the sequence share one counter, so a single zero shows
        // that none of the three ran.
        var inner = Tween.Value(0f, 1f, 1f, _ => { }).OnComplete(() => completions++);
        var sequence = Tween.Sequence().Append(inner).AppendCallback(() => completions++).OnComplete(() => completions++);
        host.Step(5);
        sequence.Kill();
        host.Step(40);
        Assert.Equal(0, completions);
        Assert.False(inner.IsActive());

        var last = 0f;
        var finished = Tween.Sequence().Append(Tween.Value(0f, 3f, 1f, v => last = v)).AppendCallback(() => completions++);
        host.Step();
        // Kill(true) plays the rest at once: the value and the callback are checked with no
        // further step.
        finished.Kill(true);
        Assert.Equal(3f, last);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void PrependPushesEverythingLater()
    {
        using var host = new HeadlessHost(frameTime: 0.05);
        var log = new List<string>();
        // The 0.3 s prepended moves the second tween from 0 to 0.30 and the inserted callback from
        // 0.25 to 0.55, although both were placed earlier.
        Tween.Sequence()
            .Append(Tween.Value(0f, 1f, 0.5f, _ => { }).OnStart(() => log.Add($"second@{Time.time:0.00}")))
            .InsertCallback(0.25f, () => log.Add($"callback@{Time.time:0.00}"))
            .Prepend(Tween.Value(0f, 1f, 0.3f, _ => { }).OnStart(() => log.Add($"first@{Time.time:0.00}")));
        host.Step(20);
        Assert.Equal(["first@0.05", "second@0.30", "callback@0.55"], log);
    }

    [Fact]
    public void KillingATargetsTweensStopsASequenceThatAnimatesIt()
    {
        using var host = new HeadlessHost(frameTime: 0.05);
        var t = new GameObject("finger").transform;
        var other = new GameObject("other").transform;
        var completions = 0;
        var cycle = Tween.Sequence().Append(t.ScaleTo(0.8f, 0.5f)).Append(t.MoveTo(Vector3.One, 1f)).OnComplete(() => completions++);
        var unrelated = Tween.Sequence().Append(other.ScaleTo(2f, 1f));
        host.Step(3);
        Assert.True(t.IsTweening());
        // The sequence holds two tweens of t but counts as one, and killing through the target
        // stops all of it.
        Assert.Equal(1, t.KillTweens());
        Assert.False(cycle.IsActive());
        Assert.True(unrelated.IsActive());
        host.Step(40);
        Assert.Equal(0, completions);
    }

    [Fact]
    public void ATweenThatAlreadyRunsCannotJoinASequence()
    {
        using var host = new HeadlessHost();
        var running = Tween.Value(0f, 1f, 1f, _ => { });
        host.Step();
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(running));
        // This tween has not run yet. Its loop count of -1 is what makes Append throw.
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(Tween.Value(0f, 1f, 1f, _ => { }).SetLoops(-1)));
    }
}
