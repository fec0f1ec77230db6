/*
 * Checks that a tween taken through Pooled() can serve one use after another without carrying
 * anything across. The tests drive a HeadlessHost frame by frame and read SpareCount to see when
 * the runner holds an ended tween and when a new use has taken it. A use is reached only through
 * its TweenHandle, so much of the checking is that a handle from an ended use has no effect on the
 * next one. The rest compares a reused tween with a new one and covers killing, destruction and a
 * use begun inside another's completion.
 */
using System.Numerics;
using Velmora.Engine.Hosting;
using Velmora.Engine.Tweening;

namespace Velmora.Engine.Tests.Tweening;

/// <summary>
/// Sharing the "App" collection keeps xUnit from running these classes in parallel, which matters
/// because objects are created without naming their host and Time is static.
/// </summary>
[Collection("App")]
public sealed class PooledTweenTests
{
    /// <summary>Runs a pooled tween to its end, so the runner holds it spare for the next use.</summary>
    private static TweenHandle EndedUse(HeadlessHost host, Transform t, Action<TweenHandle>? setUp = null)
    {
        var h = t.Pooled().MoveXTo(5f, 0.1f);
        // Set-up runs before the first step, so a callback is attached well before the two-frame
        // tween ends.
        setUp?.Invoke(h);
        host.StepUntil(() => !h.IsActive());
        host.Step();
        // Exactly one spare means the caller's next Pooled() has only this tween to take.
        Assert.Equal(1, host.App.Tweens.SpareCount);
        return h;
    }

    [Fact]
    public void AHandleFromAnEndedUseCannotTouchTheTweensNextUse()
    {
        using var host = new HeadlessHost(frameTime: 0.05);
        var first = new GameObject("first").transform;
        var second = new GameObject("second").transform;
        var oldCalls = 0;
        var old = EndedUse(host, first, h => h.OnComplete(() => oldCalls++));
        Assert.Equal(1, oldCalls);
        Assert.True(old.IsComplete);
        old.OnComplete(() => oldCalls++); // on an ended use: never runs, not even on the next use

        var now = second.Pooled().MoveXTo(2f, 0.5f).SetEase(Ease.Linear);
        Assert.Equal(0, host.App.Tweens.SpareCount); // the same tween, used again
        Assert.NotEqual(old, now);
        Assert.False(old.IsActive());
        Assert.False(old.IsComplete);

        // Everything the old handle offers is a no-op on the new use.
        old.Kill();
        old.Kill(true);
        // Both OnComplete overloads would raise oldCalls, so its final count of 1 shows that
        // neither was attached to the new use.
        old.SetDelay(3f).SetEase(Ease.InBack).SetUpdate(true).OnComplete(() => oldCalls++).OnComplete(_ => oldCalls++, null);
        Assert.True(now.IsActive());
        // Kill(true) jumps a tween to its end, so had it reached the new use, X would already be
        // 2.
        Assert.Equal(0f, second.position.X);

        var newCalls = 0;
        now.OnComplete(() => newCalls++);
        host.Step(5);
        Assert.Equal(1f, second.position.X, 1e-4f); // half way at 0.25 s: no delay, linear
        host.StepUntil(() => !now.IsActive());
        Assert.Equal(2f, second.position.X);
        Assert.Equal(5f, first.position.X);
        Assert.Equal(1, oldCalls);
        Assert.Equal(1, newCalls);
    }

    /// <summary>
    /// These names are matched as plain strings in the test below. "plain" has no branch and sets
    /// nothing, and so would any name added here without one.
    /// </summary>
    public static TheoryData<string> EarlierSetUps => ["plain", "delay", "ease", "curve", "real time", "completion", "completion with state", "killed", "killed to the end", "target destroyed"];

    [Theory]
    [MemberData(nameof(EarlierSetUps))]
    public void AReusedTweenPlaysExactlyAsANewOne(string earlier)
    {
        using var host = new HeadlessHost(frameTime: 0.05);
        var before = new GameObject("before");
        var calls = 0;
        var h = before.transform.Pooled().MoveYTo(9f, 0.2f);
        switch (earlier)
        {
            case "delay": h.SetDelay(0.1f); break;
            case "ease": h.SetEase(Ease.InOutBack); break;
            // The curve is 0 at both keys, so if it survived into the next use, that tween would
            // not follow the fresh one up to 7.
            case "curve": h.SetEase(new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 0))); break;
            case "real time": h.SetUpdate(true); break;
            case "completion": h.OnComplete(() => calls++); break;
            case "completion with state": h.OnComplete(_ => calls++, before); break;
        }

        host.Step();
        if (earlier == "killed")
            h.Kill();
        else if (earlier == "killed to the end")
            h.Kill(true);
        else if (earlier == "target destroyed")
            GameObject.Destroy(before);
        host.StepUntil(() => !h.IsActive());
        host.Step();
        Assert.Equal(1, host.App.Tweens.SpareCount);
        // The two completion cases have counted once by now. A callback left on the tween would
        // count again when the reused one ends.
        var callsBefore = calls;

        // The reused tween and one made new, side by side: every frame they must agree.
        var reused = new GameObject("reused").transform;
        var fresh = new GameObject("fresh").transform;
        reused.position = fresh.position = new Vector3(1, 2, 3);
        // Half speed exposes a leftover SetUpdate(true): on game time 0.4 s takes 16 frames, on
        // real time only 8.
        host.App.Clock.timeScale = 0.5f;
        var r = reused.Pooled().MoveYTo(7f, 0.4f);
        Assert.Equal(0, host.App.Tweens.SpareCount);
        var f = fresh.MoveYTo(7f, 0.4f);
        while (f.IsActive())
        {
            host.Step();
            Assert.Equal(fresh.position, reused.position);
            // Compared after the step that ends the fresh tween too, so both must finish on the
            // same frame.
            Assert.Equal(f.IsActive(), r.IsActive());
        }

        Assert.True(r.IsComplete);
        Assert.Equal(new Vector3(1, 7, 3), reused.position);
        Assert.Equal(callsBefore, calls);
    }

    [Fact]
    public void PooledTweensEndWithTheirTransformAsOthersDo()
    {
        using var host = new HeadlessHost(frameTime: 0.05);
        var killed = new GameObject("killed").transform;
        var destroyed = new GameObject("destroyed").transform;
        var calls = 0;
        var k = killed.Pooled().ScaleTo(3f, 1f).OnComplete(() => calls++);
        var d = destroyed.Pooled().LocalMoveTo(Vector3.One, 1f).OnComplete(_ => calls++, null);
        host.Step(2);
        Assert.True(killed.IsTweening());
        Assert.Equal(1, killed.KillTweens());
        GameObject.Destroy(destroyed.gameObject);
        var scale = killed.localScale;
        // 1.5 s is longer than either tween, so a survivor would have moved the scale or called
        // back by now.
        host.Step(30);
        Assert.False(k.IsActive());
        Assert.False(d.IsActive());
        Assert.Equal(scale, killed.localScale);
        Assert.Equal(0, calls);
        Assert.Equal(2, host.App.Tweens.SpareCount);
    }

    [Fact]
    public void AUseStartedFromAnotherUsesCompletionDoesNotTakeThatTween()
    {
        using var host = new HeadlessHost(frameTime: 0.05);
        var t = new GameObject("hopper").transform;
        var second = default(TweenHandle);
        var first = t.Pooled().MoveXTo(1f, 0.1f).OnComplete(() => second = t.Pooled().MoveXTo(4f, 0.2f).SetEase(Ease.Linear));
        // A default handle reads as inactive, so this steps on until the completion callback has
        // assigned second.
        host.StepUntil(() => second.IsActive());
        Assert.False(first.IsActive());
        Assert.NotEqual(first, second);
        host.StepUntil(() => !second.IsActive());
        Assert.Equal(4f, t.position.X);
        Assert.True(second.IsComplete);
    }
}
