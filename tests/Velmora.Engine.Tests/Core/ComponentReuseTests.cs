/*
 * Checks AddAgain, which puts a destroyed component back on its own object. The first test follows
 * one Recorder through use, destruction and reuse, comparing a handle and a coroutine from the
 * first use with the second. The other test tries the states in which AddAgain must refuse.
 */
using Velmora.Engine.Hosting;

namespace Velmora.Engine.Tests.Core;

/// <summary>A destroyed component put back on its object starts a new use that handles from the old one never see.</summary>
[Collection("App")]
public sealed class ComponentReuseTests
{
    [Fact]
    public void AComponentAddedAgainLivesAsANewOneWhileHandlesFromItsLastUseReadItAsGone()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        Recorder r = null!;
        host.Build(() => r = new GameObject("owner").AddComponent<Recorder>(x =>
        {
            x.journal = journal;
            x.label = "R";
        }));
        host.Step();
        var old = r.Handle();
        var ticks = 0;
        r.StartRoutine(Ticks(() => ticks++));
        GameObject.Destroy(r);
        host.Step();
        Assert.False(old.IsAlive);

        // Emptied so that the entries below can only come from the second use, which must go
        // through Awake, OnEnable and Start again.
        journal.Clear();
        var go = r.gameObject;
        Assert.Same(r, go.AddAgain(r));
        host.Step();
        Assert.Equal(["R.Awake", "R.OnEnable", "R.Start"], journal.Take(3));
        Assert.Contains("R.Update", journal);
        Assert.Same(r, go.GetComponent<Recorder>());
        Assert.True(r.IsAlive && r.enabled);
        Assert.True(r.Handle().IsAlive);
        Assert.False(old.IsAlive);
        Assert.Null(old.Target);
        // Both handles refer to the same instance, yet they must differ, or the old one would come
        // back to life with the component.
        Assert.NotEqual(old, r.Handle());
        // The routine of the last use stays stopped.
        var before = ticks;
        host.Step(2);
        Assert.Equal(before, ticks);
    }

    /// <summary>
    /// Never ends by itself and ticks once per frame, so a counter that stands still means the
    /// routine was stopped.
    /// </summary>
    private static System.Collections.IEnumerator Ticks(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    /// <summary>
    /// The three ways to break AddAgain's precondition: not destroyed, destroyed but with no step
    /// run yet, and fully destroyed but offered to a different object.
    /// </summary>
    public enum Misuse
    {
        Live,
        WaitingForItsDestruction,
        DestroyedOnAnotherObject,
    }

    [Theory]
    [InlineData(Misuse.Live)]
    [InlineData(Misuse.WaitingForItsDestruction)]
    [InlineData(Misuse.DestroyedOnAnotherObject)]
    public void OnlyAComponentDestroyedOnTheSameObjectIsAddedAgain(Misuse misuse)
    {
        using var host = new HeadlessHost();
        Recorder r = null!;
        GameObject other = null!;
        host.Build(() =>
        {
            r = new GameObject("owner").AddComponent<Recorder>();
            other = new GameObject("other");
        });
        host.Step();
        if (misuse != Misuse.Live)
            GameObject.Destroy(r);
        // Only this case runs the step that completes the destruction, which leaves the wrong
        // owner as the sole reason to refuse.
        if (misuse == Misuse.DestroyedOnAnotherObject)
            host.Step();
        var target = misuse == Misuse.DestroyedOnAnotherObject ? other : r.gameObject;
        var e = Assert.Throws<InvalidOperationException>(() => target.AddAgain(r));
        Assert.Contains("destroyed", e.Message, StringComparison.Ordinal);
    }
}
