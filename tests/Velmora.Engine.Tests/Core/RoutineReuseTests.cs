/*
 * Checks that reused routine state does not link a finished routine to the one that takes over its
 * state. Two tests end a routine, step the host until the state is free, start another and confirm
 * through reflection that both handles share one run object. After that, neither the old handle
 * nor a parent waiting on it may be tied to the new routine. The other tests cover a run stopped
 * during an end-of-frame wait, and a RoutineSteps object that the caller starts over itself.
 */
using System.Collections;
using System.Reflection;
using Velmora.Engine.Hosting;

namespace Velmora.Engine.Tests.Core;

/// <summary>Routines run on kept state that a later routine reuses: a handle held from an earlier run must never reach the later one.</summary>
[Collection("App")]
public sealed class RoutineReuseTests
{
    /// <summary>
    /// Found by name: if the private field is renamed, GetField returns null and RunOf throws a
    /// NullReferenceException.
    /// </summary>
    private static readonly FieldInfo RunField = typeof(Routine).GetField("run", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static object? RunOf(Routine routine) => RunField.GetValue(routine);

    private static Recorder MakeOwner(HeadlessHost host, string name = "owner")
    {
        Recorder r = null!;
        host.Build(() => r = new GameObject(name).AddComponent<Recorder>(x => x.journal = []));
        host.Step();
        return r;
    }

    private static IEnumerator Ticks(Action tick, object? wait = null)
    {
        while (true)
        {
            // The tick comes before the yield, so a routine ticks once on starting and then once
            // per resume. It never ends by itself.
            tick();
            yield return wait;
        }
    }

    private static IEnumerator Once()
    {
        yield return null;
    }

    public enum Ending
    {
        Completed,
        Stopped,
        StopAll,
        OwnerDestroyed,
        StoppedAtEndOfFrame,
    }

    [Theory]
    [InlineData(Ending.Completed)]
    [InlineData(Ending.Stopped)]
    [InlineData(Ending.StopAll)]
    [InlineData(Ending.OwnerDestroyed)]
    [InlineData(Ending.StoppedAtEndOfFrame)]
    public void AHandleFromAnEndedRunNeverReachesTheRunThatReusesItsState(Ending ending)
    {
        using var host = new HeadlessHost();
        var owner = MakeOwner(host);
        // A separate owner, since one case destroys it while the other must live on to start the
        // fresh routine.
        var first = MakeOwner(host, "first");
        // Once ends in the step that follows. The others would run forever and are ended by the
        // switch below, which is why Completed has no case there.
        var old = ending switch
        {
            Ending.Completed => first.StartRoutine(Once()),
            Ending.StoppedAtEndOfFrame => first.StartRoutine(Ticks(() => { }, Wait.EndOfFrame)),
            _ => first.StartRoutine(Ticks(() => { })),
        };
        host.Step();
        switch (ending)
        {
            case Ending.Stopped or Ending.StoppedAtEndOfFrame:
                old.Stop();
                break;
            case Ending.StopAll:
                first.StopAllRoutines();
                break;
            case Ending.OwnerDestroyed:
                GameObject.Destroy(first.gameObject);
                break;
        }

        host.Step(2);
        var ticks = 0;
        var fresh = owner.StartRoutine(Ticks(() => ticks++));
        // Proves that the state really is reused; without this the checks below would also pass
        // for two unrelated runs.
        Assert.Same(RunOf(old), RunOf(fresh));

        Assert.False(old.IsRunning);
        Assert.NotEqual(old, fresh);
        // Both ways of stopping through the old handle are tried, and neither may stop the fresh
        // run.
        old.Stop();
        owner.StopRoutine(old);
        host.Step(3);
        Assert.True(fresh.IsRunning);
        // One tick on starting and one in each of the three steps.
        Assert.Equal(4, ticks);

        // Yielded, the old handle is over at once rather than waiting on the run now in its place.
        var after = false;
        IEnumerator WaitsOnOld()
        {
            yield return old;
            after = true;
        }

        owner.StartRoutine(WaitsOnOld());
        Assert.True(after);
    }

    /// <summary>Runs an action in its late update.</summary>
    private sealed class Late : Behaviour
    {
        public Action? late;

        protected internal override void LateUpdate()
        {
            late?.Invoke();
            // Cleared so that the action runs in a single frame.
            late = null;
        }
    }

    [Fact]
    public void ARunStoppedWhileWaitingForTheEndOfTheFrameIsNotReusedBeforeItLeavesThatWait()
    {
        using var host = new HeadlessHost();
        var owner = MakeOwner(host);
        Late lateOwner = null!;
        host.Build(() => lateOwner = new GameObject("late").AddComponent<Late>());
        var stopped = owner.StartRoutine(Ticks(() => { }, Wait.EndOfFrame));
        host.Step();

        // Stopped in an update and a new end-of-frame routine started later in the same frame: it
        // runs at its start and at that frame's end, then once at each later frame's end.
        var frames = new List<int>();
        // Update comes before LateUpdate, so the old run is stopped while it still waits for this
        // frame's end, and the new one starts after that. The hook clears itself so that it stops
        // the run only once.
        owner.onUpdate = r =>
        {
            r.StopRoutine(stopped);
            r.onUpdate = null;
        };
        lateOwner.late = () => owner.StartRoutine(Ticks(() => frames.Add(host.App.Clock.frameCount), Wait.EndOfFrame));
        host.Step(4);
        var first = frames[0];
        // Four steps give five entries. A new routine mixed up with the wait still pending would
        // show as an extra or missing entry.
        Assert.Equal([first, first, first + 1, first + 2, first + 3], frames);
    }

    [Fact]
    public void AParentWaitingOnAStoppedChildIsNotResumedByTheRoutineThatReusesTheChildsState()
    {
        using var host = new HeadlessHost();
        var owner = MakeOwner(host);
        var child = owner.StartRoutine(Ticks(() => { }));
        var parentDone = false;
        IEnumerator Parent()
        {
            yield return child;
            parentDone = true;
        }

        owner.StartRoutine(Parent());
        // The parent is already waiting here. Yielding a handle that is over goes on at once, but
        // a child stopped during the wait leaves its parent suspended.
        child.Stop();
        host.Step(2);
        var later = owner.StartRoutine(Once());
        Assert.Same(RunOf(child), RunOf(later));
        host.Step(3);
        Assert.False(later.IsRunning);
        // The later routine has ended in the shared state, which is the moment a mix-up would wake
        // the parent.
        Assert.False(parentDone);
    }

    /// <summary>Steps that count up to a limit and say how far they got, started over by <see cref="Begin"/>.</summary>
    private sealed class Counter : RoutineSteps
    {
        public readonly List<int> seen = [];
        private int at;
        private int limit;

        /// <summary>
        /// Resets the count but not seen, so a test that starts over clears the list itself.
        /// Returns this so that the call can be passed straight to StartRoutine.
        /// </summary>
        public Counter Begin(int upTo)
        {
            at = 0;
            limit = upTo;
            return this;
        }

        public override bool MoveNext()
        {
            if (at >= limit)
                return false;
            seen.Add(++at);
            // A null Current waits for the next frame, so one number is added per step.
            Current = null;
            return true;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the first run stopped halfway
    public void StepsAreInUseUntilTheirRunIsOverAndRunAfreshWhenStartedAgain(bool stopFirst)
    {
        using var host = new HeadlessHost();
        var owner = MakeOwner(host);
        var steps = new Counter();
        var first = owner.StartRoutine(steps.Begin(5));
        Assert.True(steps.InUse);
        // Passed without Begin, which would reset the count under the run in progress.
        Assert.Throws<InvalidOperationException>(() => owner.StartRoutine(steps));
        // 1 is added at the start, 2 and 3 in these steps. Left running, the four further steps
        // bring 4, 5 and then the end.
        host.Step(2);
        if (stopFirst)
            first.Stop();
        else
            host.Step(4);
        Assert.False(first.IsRunning);
        // The steps may stay in use for one more frame after their run is over.
        host.Step();
        Assert.False(steps.InUse);

        steps.seen.Clear();
        var second = owner.StartRoutine(steps.Begin(3));
        host.Step(4);
        Assert.Equal([1, 2, 3], steps.seen);
        Assert.False(second.IsRunning);
    }
}
