/*
 * Runs a headless host in frames of fixed length and compares game time with real time while
 * holders pause the clock. Watch sets up counters, waits and tweens and returns the Clocks object
 * that their callbacks keep filling as the host steps. The tests then hold, step, release and
 * compare. A hold belongs to the object passed in, so its release needs the same object.
 */
using System.Collections;
using Velmora.Engine.Hosting;
using Velmora.Engine.Tweening;

namespace Velmora.Engine.Tests.Core;

/// <summary>Holding game time: what stands, what runs on, and how holders and the time scale compose.</summary>
[Collection("App")]
public sealed class PauseTests
{
    /// <summary>
    /// Seconds per frame; the tolerances on elapsed time below are counted in such frames.
    /// </summary>
    private const double Frame = 0.02;

    /// <summary>Game and real clocks side by side: a physics counter, Update's delta, a wait and a tween of each kind.</summary>
    private sealed class Clocks
    {
        public int fixedSteps;
        public float summedDelta;
        /// <summary>
        /// Real time at which the game-time wait ended, null until then.
        /// </summary>
        public double? gameWaitDone;
        public double? realWaitDone;
        public float gameTween;
        public float realTween;
    }

    private static Clocks Watch(HeadlessHost host)
    {
        var seen = new Clocks();
        Recorder owner = null!;
        host.Build(() => owner = new GameObject("owner").AddComponent<Recorder>(r => r.onUpdate = _ => seen.summedDelta += Time.deltaTime));
        host.Build(() => new GameObject("physics").AddComponent<FixedCounter>(f => f.onStep = () => seen.fixedSteps++));
        host.Step();
        owner.StartRoutine(Then(Wait.Seconds(2f), () => seen.gameWaitDone = host.App.Clock.unscaledTimeAsDouble));
        owner.StartRoutine(Then(Wait.RealSeconds(1f), () => seen.realWaitDone = host.App.Clock.unscaledTimeAsDouble));
        // Linear from 0 to 2 over 2 seconds, so the value equals the elapsed seconds.
        // SetUpdate(true) puts the second tween on real time.
        Tween.Value(0f, 2f, 2f, v => seen.gameTween = v).SetEase(Ease.Linear);
        Tween.Value(0f, 2f, 2f, v => seen.realTween = v).SetEase(Ease.Linear).SetUpdate(true);
        return seen;
    }

    private static IEnumerator Then(object wait, Action done)
    {
        yield return wait;
        done();
    }

    [Fact]
    public void AHoldStandsEveryGameClockWhileRealTimeRunsOnAndTheGameResumesWhereItWas()
    {
        using var host = new HeadlessHost(frameTime: Frame);
        var seen = Watch(host);
        host.RunSeconds(0.5);
        var holder = new object();
        host.App.Clock.Hold(holder);
        host.Step();
        // Taken one step into the hold, so the comparison covers the frames after it: 3 s of real
        // time must leave all four values exactly equal.
        var before = (steps: seen.fixedSteps, delta: seen.summedDelta, time: host.App.Clock.timeAsDouble, tween: seen.gameTween);

        host.RunSeconds(3);

        Assert.True(host.App.Clock.paused && Time.paused);
        Assert.Equal(before, (seen.fixedSteps, seen.summedDelta, host.App.Clock.timeAsDouble, seen.gameTween));
        Assert.Null(seen.gameWaitDone);
        Assert.NotNull(seen.realWaitDone);
        // About 3.5 s of real time have passed, more than the tween's 2 s, so it stands at its end
        // value.
        Assert.Equal(2f, seen.realTween, 3);
        // The hold is kept apart from the scale, which still reads 1.
        Assert.Equal(1f, host.App.Clock.timeScale);

        Assert.True(host.App.Clock.Release(holder));
        var released = host.App.Clock.unscaledTimeAsDouble;
        host.StepUntil(() => seen.gameWaitDone != null, 1000);
        // The 2 s wait had 0.5 s (and a frame) behind it: 1.5 s more after the release.
        Assert.InRange(seen.gameWaitDone!.Value - released, 1.5 - (2 * Frame), 1.5 + (2 * Frame));
        Assert.True(seen.fixedSteps > before.steps);
        // Wait and tween began together, so the tween is at about 2 when the wait ends; the margin
        // of 0.1 is five frames.
        Assert.InRange(seen.gameTween, 1.9f, 2f);
    }

    /// <summary>
    /// Steps are a verb and a holder's key, followed by the expected paused state. Holding twice
    /// with one object counts once, and a release by an object that holds nothing changes nothing.
    /// </summary>
    public static TheoryData<string, string[], bool> Holds => new()
    {
        { "two holders, one lets go", ["hold a", "hold b", "release a"], true },
        { "two holders, both let go", ["hold a", "hold b", "release a", "release b"], false },
        { "held twice by one, let go once", ["hold a", "hold a", "release a"], false },
        { "a stranger lets go", ["hold a", "release b"], true },
        { "nobody holds", ["release a"], false },
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void HoldersComposeEachHoldingUntilItLetsGo(string _, string[] steps, bool paused)
    {
        using var host = new HeadlessHost(frameTime: Frame);
        var holders = new Dictionary<string, object> { ["a"] = new(), ["b"] = new() };
        foreach (var step in steps)
        {
            // "release b" splits into the verb and the object stored under b; any verb but hold is
            // taken as a release.
            var (verb, who) = (step.Split(' ')[0], holders[step.Split(' ')[1]]);
            if (verb == "hold")
                host.App.Clock.Hold(who);
            else
                host.App.Clock.Release(who);
        }

        var time = host.App.Clock.timeAsDouble;
        host.Step(10);

        Assert.Equal(paused, host.App.Clock.paused);
        // Exact equality serves both outcomes: ten running frames move the time, ten held ones
        // must not touch it.
        Assert.Equal(paused, host.App.Clock.timeAsDouble == time);
    }

    [Fact]
    public void AHoldLeavesTheTimeScaleToWhateverDrivesItAndTheGameRunsAtThatScaleAfterwards()
    {
        using var host = new HeadlessHost(frameTime: Frame);
        host.Step();
        var holder = new object();
        host.App.Clock.timeScale = 0f;
        host.App.Clock.Hold(holder);
        // A slow-motion dip on real time keeps easing the scale back while the game stands.
        Tween.TimeScaleTo(0.5f, 0.5f).SetEase(Ease.Linear);
        var time = host.App.Clock.timeAsDouble;
        // One second covers the 0.5 s tween, so the scale reaches 0.5 while game time stays where
        // it was.
        host.RunSeconds(1);
        Assert.Equal(time, host.App.Clock.timeAsDouble);
        Assert.Equal(0.5f, host.App.Clock.timeScale, 3);

        host.App.Clock.Release(holder);
        host.Step();
        host.RunSeconds(1);

        // One real second at scale 0.5 gives 0.5 s, and the single step before it adds 0.01 s,
        // which is within the tolerance of one frame.
        Assert.InRange(host.App.Clock.timeAsDouble - time, 0.5 - Frame, 0.5 + Frame);
    }

    private sealed class FixedCounter : Behaviour
    {
        public Action? onStep;

        protected internal override void FixedUpdate() => onStep?.Invoke();
    }
}
