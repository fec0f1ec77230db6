/*
 * Covers the ways a tween can end early: an explicit kill, a kill that completes, a kill through
 * its target, and the loss of that target. Each test starts tweens on a host with 0.05 s frames,
 * ends them part way, then keeps stepping beyond their natural end to show that nothing more is
 * written or reported. The last test links tweens to routines and depends on routines running
 * before tweens within a frame.
 */
using System.Collections;
using System.Numerics;
using Velmora.Engine.Hosting;
using Velmora.Engine.Tweening;

namespace Velmora.Engine.Tests.Tweening;

[Collection("App")]
public sealed class KillTests
{
    [Fact]
    public void AKilledTweenNeverCompletesAndStopsWriting()
    {
        using var host = new HeadlessHost(frameTime: 0.05);
        var go = new GameObject("mover");
        var completions = 0;
        var kills = 0;
        var tween = go.transform.MoveTo(new Vector3(10, 0, 0), 1f).OnComplete(() => completions++).OnKill(() => kills++);
        host.Step(5);
        tween.Kill();
        // The position is taken right after the kill, a quarter of the way along. It must still
        // hold 40 frames later, long after the tween would have ended.
        var where = go.transform.position;
        host.Step(40);
        Assert.Equal(where, go.transform.position);
        Assert.Equal(0, completions);
        Assert.Equal(1, kills);
        Assert.False(tween.IsActive());
        Assert.False(tween.IsComplete);
    }

    [Theory]
    [InlineData(false)] // killed half way
    [InlineData(true)]  // killed while still in its delay
    public void KillWithCompleteJumpsToTheEndAndCompletesOnce(bool inDelay)
    {
        using var host = new HeadlessHost(frameTime: 0.05);
        var go = new GameObject("mover");
        go.transform.position = new Vector3(1, 1, 1);
        var completions = 0;
        var tween = go.transform.MoveTo(new Vector3(10, 0, 0), 1f).SetDelay(inDelay ? 2f : 0f).OnComplete(() => completions++);
        // After 0.5 s the undelayed tween is half way, and the other still has 1.5 s of its delay
        // left.
        host.Step(10);
        tween.Kill(true);
        Assert.Equal(new Vector3(10, 0, 0), go.transform.position); // at once, not next frame
        Assert.Equal(1, completions);
        Assert.True(tween.IsComplete);
        // Moving the object away exposes any late write. The 60 frames last 3 s, which would cover
        // even the full delay of 2 s plus the 1 s move.
        go.transform.position = Vector3.Zero;
        host.Step(60);
        Assert.Equal(Vector3.Zero, go.transform.position);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void KillByTargetStopsOnlyThatTargetsTweens()
    {
        using var host = new HeadlessHost(frameTime: 0.05);
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var moveA = a.MoveTo(Vector3.One, 1f);
        var scaleA = a.ScaleTo(2f, 1f);
        var moveB = b.MoveTo(Vector3.One, 1f);
        host.Step();
        Assert.True(Tween.IsTweening(a));

        // The return value counts the tweens stopped, here the move and the scale. The tween on b
        // must not be included.
        Assert.Equal(2, a.KillTweens());
        Assert.False(moveA.IsActive() || scaleA.IsActive());
        Assert.False(Tween.IsTweening(a));
        Assert.True(moveB.IsActive());

        // Completing while killing writes the end value at once, so b is in place without another
        // step.
        Assert.Equal(1, Tween.Kill(b, complete: true));
        Assert.Equal(Vector3.One, b.position);

        // Through the game object: its own tweens and those of its components.
        var c = new GameObject("c");
        c.transform.ScaleTo(2f, 1f);
        // Value has no target of its own, so SetTarget ties it to the object. KillTweens on the
        // object must then find both this and the tween on its transform.
        Tween.Value(0f, 1f, 1f, _ => { }).SetTarget(c);
        var elsewhere = b.ScaleTo(3f, 1f);
        Assert.Equal(2, c.KillTweens());
        Assert.True(elsewhere.IsActive());
    }

    /// <summary>
    /// The ways in which the target is lost. DestroyParent takes the child away through its
    /// hierarchy, and DestroyBeforeTheFirstFrame does it before the tween has been updated even
    /// once.
    /// </summary>
    public enum Loss
    {
        DestroyObject,
        DestroyParent,
        DestroyBeforeTheFirstFrame,
    }

    [Theory]
    [InlineData(Loss.DestroyObject)]
    [InlineData(Loss.DestroyParent)]
    [InlineData(Loss.DestroyBeforeTheFirstFrame)]
    public void ATweenOnADestroyedTargetStopsSilently(Loss loss)
    {
        using var host = new HeadlessHost(frameTime: 0.05);
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.transform);
        var updates = 0;
        var completions = 0;
        var tween = child.transform.MoveTo(new Vector3(5, 0, 0), 1f)
            .OnUpdate(() => updates++)
            .OnComplete(() => completions++);
        var sequence = Tween.Sequence().Append(child.transform.ScaleTo(3f, 1f)).OnComplete(() => completions++);

        if (loss != Loss.DestroyBeforeTheFirstFrame)
            host.Step(5);
        GameObject.Destroy(loss == Loss.DestroyParent ? parent : child);
        // Read after Destroy but before the next step, so a single update in the following frame
        // would already fail the test.
        var written = updates;
        // Two seconds, twice the length of either tween, so a survivor would have had time to
        // complete and be counted.
        host.Step(40);

        Assert.Equal(written, updates);
        Assert.Equal(0, completions);
        Assert.False(tween.IsActive());
        Assert.False(tween.IsComplete);
        Assert.False(Tween.IsTweening(child.transform));
        Assert.False(sequence.IsActive()); // a sequence stops with its tweens' target
        Assert.False(sequence.IsComplete);
    }

    [Fact]
    public void ARoutineWaitsForATweenToCompleteOrDie()
    {
        using var host = new HeadlessHost(frameTime: 0.05);
        var hook = new GameObject("hook").AddComponent<UpdateHook>();
        var log = new List<string>();
        var done = Tween.Value(0f, 1f, 0.5f, _ => { });
        // At 5 s this tween cannot finish within the 12 frames of the test, so only the kill can
        // release the wait.
        var killed = Tween.Value(0f, 1f, 5f, _ => { });

        // Waits for one tween that finishes and then for one that is killed, noting the frame in
        // which it resumes each time. Without the release on a kill, the second wait would hold
        // the routine for good.
        IEnumerator Body()
        {
            yield return done.WaitForCompletion();
            log.Add($"done {Time.frameCount}");
            yield return killed.WaitForCompletion();
            log.Add($"killed {Time.frameCount}");
        }

        hook.Run(Body());
        host.Step(10); // the tween ends in frame 10's tween phase, after routines ran
        Assert.Empty(log);
        host.Step();
        Assert.Equal(["done 11"], log);
        // The kill happens between frames 11 and 12, so the routine notices it in frame 12, before
        // that frame's tween phase.
        killed.Kill();
        host.Step();
        Assert.Equal(["done 11", "killed 12"], log);
    }
}
