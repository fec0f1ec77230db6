/*
 * Checks when routines run: how long waits last, where in the frame a routine resumes, how nested
 * routines unwind and what ends them. A test builds an owner behaviour in a headless host, starts
 * an enumerator on it and steps the host, while local variables or a journal catch what ran.
 * StartRoutine runs the body up to its first yield before it returns, so expected counts include
 * that first part as well as the steps.
 */
using System.Collections;
using Velmora.Engine.Hosting;

namespace Velmora.Engine.Tests.Core;

[Collection("App")]
public sealed class RoutineTests
{
    private static Recorder MakeOwner(HeadlessHost host, List<string> journal)
    {
        Recorder r = null!;
        host.Build(() => r = new GameObject("owner").AddComponent<Recorder>(x =>
        {
            x.journal = journal;
            x.label = "R";
        }));
        host.Step();
        // The step has already logged the owner's first frame; clearing leaves the journal to what
        // the test itself causes.
        journal.Clear();
        return r;
    }

    private static IEnumerator WaitThen(object wait, Action done)
    {
        yield return wait;
        done();
    }

    /// <summary>
    /// The wait is 2 s of game time: at scale 0.5 that takes 2 / 0.5 = 4 real seconds, at scale 2
    /// only 1.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 2.0)]
    [InlineData(0.5f, 4.0)]
    [InlineData(2.0f, 1.0)]
    public void AGameTimeWaitTakesRealTimeDividedByTheScale(float scale, double expectedRealSeconds)
    {
        using var host = new HeadlessHost(frameTime: 1.0 / 60);
        var owner = MakeOwner(host, new List<string>());
        host.App.Clock.timeScale = scale;
        var start = host.App.Clock.unscaledTimeAsDouble;
        double? doneAt = null;
        owner.StartRoutine(WaitThen(Wait.Seconds(2f), () => doneAt = host.App.Clock.unscaledTimeAsDouble));
        // The cap of 1000 frames is over 16 s, well beyond the longest case, so a wait that never
        // ends fails at the null check instead of hanging.
        host.StepUntil(() => doneAt != null, 1000);
        Assert.NotNull(doneAt);
        // It ends on the first frame at which the time has passed.
        Assert.InRange(doneAt!.Value - start, expectedRealSeconds - 1e-6, expectedRealSeconds + 1.0 / 60 + 1e-6);
    }

    [Fact]
    public void ARealTimeWaitIgnoresTheTimeScaleEvenAtZero()
    {
        using var host = new HeadlessHost(frameTime: 0.1);
        var owner = MakeOwner(host, new List<string>());
        host.App.Clock.timeScale = 0;
        var gameTime = host.App.Clock.time;
        var done = false;
        owner.StartRoutine(WaitThen(Wait.RealSeconds(1f), () => done = true));
        // Nine frames make 0.9 s. Two more follow rather than one because ten additions of 0.1 can
        // come out just below 1 in floating point.
        host.Step(9);
        Assert.False(done);
        host.Step(2);
        Assert.True(done);
        // The wait ended although a scale of zero kept game time exactly where it was.
        Assert.Equal(gameTime, host.App.Clock.time);
    }

    [Fact]
    public void ARoutineRunsAtOnceUpToItsFirstYield()
    {
        using var host = new HeadlessHost();
        var owner = MakeOwner(host, new List<string>());
        var steps = new List<string>();
        IEnumerator Body()
        {
            steps.Add("before");
            yield return null;
            steps.Add("after");
        }

        owner.StartRoutine(Body());
        // No step has run yet, so this entry was written inside StartRoutine.
        Assert.Equal(["before"], steps);
        host.Step();
        Assert.Equal(["before", "after"], steps);
    }

    [Fact]
    public void EndOfFrameResumesAfterLateUpdateAndNextFrameAfterUpdate()
    {
        using var host = new HeadlessHost(frameTime: 0.01);
        var journal = new List<string>();
        var owner = MakeOwner(host, journal);
        // Started before the other routine yet expected after it: the kind of wait decides the
        // place in the frame, not the starting order.
        owner.StartRoutine(owner.Mark("eof", Wait.EndOfFrame));
        owner.StartRoutine(owner.Mark("next", null));
        host.Step();
        // How many fixed steps fall into a frame depends on the frame time, so these entries are
        // taken out before the exact comparison.
        journal.RemoveAll(s => s.EndsWith(".FixedUpdate", StringComparison.Ordinal));
        Assert.Equal(["R.Update", "R.next", "R.LateUpdate", "R.eof"], journal);
    }

    [Fact]
    public void NestedRoutinesRunToTheEndBeforeTheParentGoesOn()
    {
        using var host = new HeadlessHost(frameTime: 0.1);
        var owner = MakeOwner(host, new List<string>());
        var steps = new List<string>();
        IEnumerator Child()
        {
            steps.Add("child-start");
            yield return Wait.Seconds(0.25f);
            steps.Add("child-end");
        }

        IEnumerator Parent()
        {
            // An enumerator yielded directly runs as part of this routine, while the handle
            // further down belongs to a routine started on its own. The parent has to wait for
            // both.
            yield return Child();
            steps.Add("parent-after-child");
            var handle = owner.StartRoutine(Child());
            yield return handle;
            steps.Add("parent-end");
        }

        owner.StartRoutine(Parent());
        // Each 0.25 s wait needs about three frames of 0.1 s, so ten frames cover both.
        host.Step(10);
        Assert.Equal(["child-start", "child-end", "parent-after-child", "child-start", "child-end", "parent-end"], steps);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // stopped while three deep
    public void RoutinesNestedSeveralDeepUnwindInOrder(bool stopDeep)
    {
        using var host = new HeadlessHost(frameTime: 0.1);
        var owner = MakeOwner(host, new List<string>());
        var steps = new List<string>();
        // Nests down to depth 3, so four enumerators are open at once and only the innermost holds
        // a timed wait.
        IEnumerator Level(int depth)
        {
            steps.Add($"in {depth}");
            if (depth < 3)
                yield return Level(depth + 1);
            else
                yield return Wait.Seconds(0.25f);
            steps.Add($"out {depth}");
        }

        var routine = owner.StartRoutine(Level(0));
        // Uses up 0.1 s of the 0.25 s wait, so a stop after it meets all four levels still open.
        host.Step();
        if (stopDeep)
            owner.StopRoutine(routine);
        host.Step(10);
        // Stopping the outer handle drops the inner levels too, and no "out" entry is written.
        // Left alone, the levels close from the inside out.
        Assert.Equal(stopDeep
            ? ["in 0", "in 1", "in 2", "in 3"]
            : ["in 0", "in 1", "in 2", "in 3", "out 3", "out 2", "out 1", "out 0"], steps);
        Assert.False(routine.IsRunning);
    }

    /// <summary>
    /// Ways to end a routine from outside its body. The two deactivations must end it as well, not
    /// merely pause it, since IsRunning is expected to be false.
    /// </summary>
    public enum Ender
    {
        StopRoutine,
        StopAll,
        DestroyOwner,
        DeactivateOwner,
        DeactivateParent,
    }

    [Theory]
    [InlineData(Ender.StopRoutine)]
    [InlineData(Ender.StopAll)]
    [InlineData(Ender.DestroyOwner)]
    [InlineData(Ender.DeactivateOwner)]
    [InlineData(Ender.DeactivateParent)]
    public void ARoutineStopsAndNeverResumes(Ender how)
    {
        using var host = new HeadlessHost(frameTime: 0.1);
        Recorder owner = null!;
        GameObject parent = null!;
        host.Build(() =>
        {
            parent = new GameObject("parent");
            // Sits under a parent so that switching off the parent reaches the owner indirectly.
            owner = new GameObject("owner", parent.transform).AddComponent<Recorder>();
        });
        host.Step();
        var ticks = 0;
        IEnumerator Ticker()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        var routine = owner.StartRoutine(Ticker());
        host.Step(2);
        // One tick on starting and one in each of the two steps.
        Assert.Equal(3, ticks);
        switch (how)
        {
            case Ender.StopRoutine:
                owner.StopRoutine(routine);
                break;
            case Ender.StopAll:
                owner.StopAllRoutines();
                break;
            case Ender.DestroyOwner:
                GameObject.Destroy(owner.gameObject);
                break;
            case Ender.DeactivateOwner:
                owner.gameObject.SetActive(false);
                break;
            case Ender.DeactivateParent:
                parent.SetActive(false);
                break;
        }

        host.Step(5);
        Assert.Equal(3, ticks);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void WaitUntilResumesOnTheFirstFrameTheConditionHolds()
    {
        using var host = new HeadlessHost();
        var owner = MakeOwner(host, new List<string>());
        var flag = false;
        int? resumedFrame = null;
        owner.StartRoutine(WaitThen(Wait.Until(() => flag), () => resumedFrame = host.App.Clock.frameCount));
        host.Step(3);
        Assert.Null(resumedFrame);
        flag = true;
        host.Step();
        // frameCount still names the frame just stepped, so equality means the wait ended in the
        // first frame after the flag was set.
        Assert.Equal(host.App.Clock.frameCount, resumedFrame);
    }
}
