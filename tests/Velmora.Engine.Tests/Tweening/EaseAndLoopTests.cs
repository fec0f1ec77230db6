/*
 * Tests easing formulas on their own and then the way tweens use them over loops. The formula
 * tests call Easing.Evaluate directly, without a host. The tween tests choose a frame time that
 * divides the duration evenly or deliberately overshoots it, then step the host and compare
 * written values and callback counts. Loop expectations live in Loops, one row for each type and
 * count.
 */
using Velmora.Engine.Hosting;
using Velmora.Engine.Tweening;

namespace Velmora.Engine.Tests.Tweening;

[Collection("App")]
public sealed class EaseAndLoopTests
{
    public static TheoryData<Ease> AllEases()
    {
        // Reads the enum itself, so an ease added later is tested without changing this list.
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>())
            data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseRunsFromZeroToOneWithoutAJumpAtEitherEnd(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));

        // Just inside the ends the formula itself must be close to 0 and 1: the exact ends
        // are not there to hide a formula that lands somewhere else.
        Assert.InRange(Easing.Evaluate(ease, 1e-6f), -2e-3f, 2e-3f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-6f), 1f - 2e-3f, 1f + 2e-3f);
    }

    /// <summary>
    /// Each value follows from the formula. OutQuad at 0.5 is 1 - 0.5² = 0.75, and InOutQuad at
    /// 0.25 is 2 · 0.25² = 0.125. OutBounce first touches 1 at 1/2.75, and InBounce is its mirror
    /// image, so it touches 0 at the mirrored time.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    [InlineData(Ease.InBounce, 1f - 1f / 2.75f, 0f)]
    public void EasesHaveTheirKnownShape(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 1e-5f);

    [Theory]
    [InlineData(Ease.OutBack, 1.0998f)]
    [InlineData(Ease.InBack, -0.0998f)]
    public void BackEasesOvershootByAboutTenPercent(Ease ease, float extreme)
    {
        var samples = Enumerable.Range(0, 1001).Select(i => Easing.Evaluate(ease, i / 1000f)).ToList();
        // An extreme above 1 is an overshoot at the end, so the maximum is wanted; otherwise it is
        // a dip below 0 at the start, and the minimum is.
        var found = extreme > 1 ? samples.Max() : samples.Min();
        Assert.Equal(extreme, found, 1e-3f);
    }

    [Fact]
    public void ACurveEasesTheTween()
    {
        using var host = new HeadlessHost(frameTime: 0.05);
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 0.8f), new Keyframe(1f, 1f));
        var value = 0f;
        Tween.Value(10f, 20f, 1f, v => value = v).SetEase(curve);
        // Ten frames of 0.05 s reach the middle key, where the curve gives 0.8: 10 + 0.8 · 10 =
        // 18.
        host.Step(10);
        Assert.Equal(18f, value, 1e-3f);
        host.Step(10);
        Assert.Equal(20f, value);
    }

    /// <summary>
    /// At a quarter of its second loop a yoyo runs backwards, 10 - 2.5 = 7.5, while an incremental
    /// loop starts where the last one ended, 10 + 2.5 = 12.5.
    /// </summary>
    public static TheoryData<LoopType, int, float[], float[]> Loops() => new()
    {
        // loop type, loops, value at the end of each loop, values at 0.25 s into each loop
        { LoopType.Restart, 3, [10, 10, 10], [2.5f, 2.5f, 2.5f] },
        { LoopType.Yoyo, 2, [10, 0], [2.5f, 7.5f] },
        { LoopType.Yoyo, 3, [10, 0, 10], [2.5f, 7.5f, 2.5f] },
        { LoopType.Incremental, 3, [10, 20, 30], [2.5f, 12.5f, 22.5f] },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void LoopsEndOnTheirEndValuesAndCountTheirSteps(LoopType type, int loops, float[] ends, float[] quarters)
    {
        using var host = new HeadlessHost(frameTime: 0.05);
        var value = -1f;
        var atSteps = new List<float>();
        var completions = 0;
        var tween = Tween.Value(0f, 10f, 1f, v => value = v).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnStepComplete(() => atSteps.Add(value))
            .OnComplete(() => completions++);

        for (var loop = 0; loop < loops; loop++)
        {
            // Five frames of 0.05 s reach the quarter and fifteen more finish the 1 s loop, so
            // every pass starts on a loop boundary.
            host.Step(5);
            Assert.Equal(quarters[loop], value, 1e-3f);
            host.Step(15);
        }

        Assert.Equal(ends, atSteps);
        // Exact equality: the tween has to land on its end value and not merely come close.
        Assert.Equal(ends[^1], value);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive());
    }

    [Fact]
    public void ALongFrameCrossingSeveralLoopsStillReportsEachStep()
    {
        using var host = new HeadlessHost(frameTime: 0.25);
        var steps = 0;
        var value = 0f;
        Tween.Value(0f, 1f, 0.1f, v => value = v).SetLoops(5, LoopType.Yoyo).OnStepComplete(() => steps++);
        host.Step(1);
        Assert.Equal(2, steps); // 0.25 s: two loops done, the third under way
        // At 0.5 s all five loops of 0.1 s are over, so this one frame reports the remaining
        // three.
        host.Step(1);
        Assert.Equal(5, steps);
        Assert.Equal(1f, value); // odd count of yoyo loops ends on the end value
    }

    [Fact]
    public void EndlessLoopsRunUntilKilledAndNeverComplete()
    {
        using var host = new HeadlessHost(frameTime: 0.05);
        var steps = 0;
        var completions = 0;
        var kills = 0;
        var tween = Tween.Value(0f, 1f, 0.5f, _ => { }).SetLoops(-1, LoopType.Yoyo)
            .OnStepComplete(() => steps++).OnComplete(() => completions++).OnKill(() => kills++);
        // 5.25 s is ten and a half loops of 0.5 s. Stopping in mid-loop keeps the count clear of
        // rounding at a boundary.
        host.Step(105); // 5.25 s
        Assert.Equal(10, steps);
        Assert.True(tween.IsPlaying());
        Assert.True(float.IsPositiveInfinity(tween.Duration()));

        // A kill reports OnKill and nothing else: no further steps, and no completion.
        tween.Kill();
        host.Step(20);
        Assert.Equal(10, steps);
        Assert.Equal(0, completions);
        Assert.Equal(1, kills);
    }
}
