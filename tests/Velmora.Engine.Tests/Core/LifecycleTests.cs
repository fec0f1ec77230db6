/*
 * Pins the order in which behaviours receive their callbacks, and how activation, disabling,
 * destruction and quitting change it. Make attaches a Recorder that writes each callback as
 * "label.Method" into a journal shared by the test. Objects made inside host.Build awake before
 * Build returns, and host.Step then runs the frames. Tests often clear the journal between phases
 * so that an exact comparison covers only the latest one.
 */
using Velmora.Engine.Hosting;

namespace Velmora.Engine.Tests.Core;

[Collection("App")]
public sealed class LifecycleTests
{
    /// <summary>
    /// The label names both the object and its journal entries. Journal and label are set in the
    /// AddComponent callback, since Awake may run before AddComponent returns and already needs
    /// them.
    /// </summary>
    private static Recorder Make(List<string> journal, string label, Transform? parent = null)
    {
        var go = new GameObject(label, parent);
        return go.AddComponent<Recorder>(r =>
        {
            r.journal = journal;
            r.label = label;
        });
    }

    [Fact]
    public void ObjectsBuiltBeforeTheFirstFrameAwakeInCreationOrderThenEnableThenStartBeforeUpdates()
    {
        // At this frame time the first step includes exactly one fixed update, which the full
        // sequence below relies on.
        using var host = new HeadlessHost(frameTime: 0.02);
        var journal = new List<string>();
        host.Build(() =>
        {
            var a = Make(journal, "A");
            Make(journal, "B", a.transform);
        });
        // Awake runs for the whole batch before the first OnEnable, so an object can rely on the
        // others having awoken when it is enabled.
        Assert.Equal(["A.Awake", "B.Awake", "A.OnEnable", "B.OnEnable"], journal);

        journal.Clear();
        host.Step();
        Assert.Equal(["A.Start", "B.Start", "A.FixedUpdate", "B.FixedUpdate", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate"], journal);
    }

    [Fact]
    public void AnObjectCreatedDuringUpdateAwakesAtOnceAndStartsOnTheNextFrame()
    {
        using var host = new HeadlessHost(frameTime: 0.01);
        var journal = new List<string>();
        Recorder? child = null;
        host.Build(() =>
        {
            var a = Make(journal, "A");
            a.onUpdate = r =>
            {
                // The hook runs on every update, so without this check each frame would create
                // another child.
                if (child != null)
                    return;
                child = Make(journal, "C");
                journal.Add("after-create");
            };
        });
        host.Step();
        var firstFrame = string.Join(" ", journal);
        // The marker comes after C.OnEnable, which proves that both callbacks ran inside the
        // creating call and were not queued until the end of the frame.
        Assert.Contains("A.Update C.Awake C.OnEnable after-create A.LateUpdate", firstFrame);
        Assert.DoesNotContain("C.Update", firstFrame);
        Assert.DoesNotContain("C.Start", firstFrame);

        journal.Clear();
        host.Step();
        // Start must be the child's first entry in its second frame, before any update.
        Assert.Equal("C.Start", journal.First(s => s.StartsWith("C.", StringComparison.Ordinal)));
        Assert.Contains("C.Update", journal);
    }

    [Fact]
    public void DestroyDuringAFrameTakesEffectAtItsEndAndStopsFurtherCalls()
    {
        using var host = new HeadlessHost(frameTime: 0.01);
        var journal = new List<string>();
        Recorder victim = null!;
        host.Build(() =>
        {
            var killer = Make(journal, "K");
            victim = Make(journal, "V");
            Make(journal, "VChild", victim.transform);
            killer.onUpdate = _ =>
            {
                // The first step counts as frame 1, so the kill falls in the second step, whose
                // journal starts empty.
                if (host.App.Clock.frameCount == 2)
                    GameObject.Destroy(victim.gameObject);
            };
        });
        host.Step();
        journal.Clear();
        host.Step();

        // The victim still gets this frame's calls, then disables and is destroyed with its child.
        journal.RemoveAll(s => s.EndsWith(".FixedUpdate", StringComparison.Ordinal));
        Assert.Equal(["K.Update", "V.Update", "VChild.Update", "K.LateUpdate", "V.LateUpdate", "VChild.LateUpdate",
            "V.OnDisable", "VChild.OnDisable", "V.OnDestroy", "VChild.OnDestroy"], journal);
        Assert.True(victim.gameObject.IsDestroyed);
        Assert.False(victim.IsAlive);

        journal.Clear();
        host.Step();
        journal.RemoveAll(s => s.EndsWith(".FixedUpdate", StringComparison.Ordinal));
        Assert.Equal(["K.Update", "K.LateUpdate"], journal);
        Assert.DoesNotContain(GameObject.FindObjectsOfType<Recorder>(), r => r.label.StartsWith('V'));
    }

    [Fact]
    public void DelayedDestroyWaitsForGameTime()
    {
        using var host = new HeadlessHost(frameTime: 0.1);
        var journal = new List<string>();
        Recorder r = null!;
        host.Build(() => r = Make(journal, "R"));
        GameObject.Destroy(r.gameObject, 0.5f);
        // Four steps make 0.4 s, still short of 0.5, and two more make 0.6. The test avoids
        // checking at exactly 0.5, where float rounding could decide the result.
        host.Step(4);
        Assert.False(r.gameObject.IsDestroyed);
        host.Step(2);
        Assert.True(r.gameObject.IsDestroyed);
    }

    [Fact]
    public void AnInactiveObjectGetsNoCallsUntilActivatedAndItsRoutinesStop()
    {
        using var host = new HeadlessHost(frameTime: 0.01);
        var journal = new List<string>();
        Recorder r = null!;
        host.Build(() => r = Make(journal, "R"));
        host.Step();
        var routine = r.StartRoutine(r.Mark("tick", Wait.Seconds(0.05f)));
        // Deactivation acts at once: OnDisable is recorded and the routine has stopped before any
        // step runs.
        r.gameObject.SetActive(false);
        Assert.Equal("R.OnDisable", journal[^1]);
        Assert.False(routine.IsRunning);
        journal.Clear();
        // Ten frames last 0.1 s, twice the routine's wait, so a routine that survived would have
        // written its tick by now.
        host.Step(10);
        Assert.Empty(journal);

        r.gameObject.SetActive(true);
        host.Step();
        // Neither Awake nor Start appears again, because each runs once in the component's life.
        Assert.Equal(["R.OnEnable", "R.Update", "R.LateUpdate"], journal.Where(s => s != "R.FixedUpdate"));
    }

    [Fact]
    public void ADisabledBehaviourSkipsUpdatesButKeepsItsRoutines()
    {
        using var host = new HeadlessHost(frameTime: 0.01);
        var journal = new List<string>();
        Recorder r = null!;
        host.Build(() => r = Make(journal, "R"));
        host.Step();
        // A null wait resumes on the next frame. The single step below therefore both writes the
        // tick and finishes the routine, although the behaviour itself gets no update.
        var routine = r.StartRoutine(r.Mark("tick", null));
        r.enabled = false;
        journal.Clear();
        host.Step();
        Assert.Equal(["R.tick"], journal);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void AnObjectCreatedInactiveAwakesOnlyWhenActivated()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        Recorder r = null!;
        host.Build(() =>
        {
            r = Make(journal, "R");
            // Deactivated while still inside Build, before the pass that awakes the batch, so even
            // Awake is held back.
            r.gameObject.SetActive(false);
        });
        Assert.Empty(journal);
        host.Step(3);
        Assert.Empty(journal);
        r.gameObject.SetActive(true);
        // Both calls happen within SetActive, without a step in between.
        Assert.Equal(["R.Awake", "R.OnEnable"], journal);
    }

    [Fact]
    public void FocusAndQuitReachEveryLiveBehaviour()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.Build(() =>
        {
            Make(journal, "A");
            Make(journal, "B");
        });
        journal.Clear();
        host.App.SendFocus(false);
        host.App.SendQuit();
        // The second quit must add nothing, so behaviours can do their final work in Quit without
        // guarding against a repeat.
        host.App.SendQuit();
        Assert.Equal(["A.Focus(False)", "B.Focus(False)", "A.Quit", "B.Quit"], journal);
    }

    [Fact]
    public void FindObjectsOfTypeReturnsLiveActiveComponentsInSceneOrder()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.Build(() =>
        {
            var a = Make(journal, "A");
            Make(journal, "A1", a.transform);
            var b = Make(journal, "B");
            b.gameObject.SetActive(false);
            Make(journal, "C");
            Make(journal, "A2", a.transform);
        });
        // Scene order walks the tree depth first, so A2 comes before C although it was created
        // last. B is left out because it is inactive.
        Assert.Equal(["A", "A1", "A2", "C"], GameObject.FindObjectsOfType<Recorder>().Select(r => r.label));
        Assert.Equal(["A", "A1", "A2", "B", "C"], GameObject.FindObjectsOfType<Recorder>(includeInactive: true).Select(r => r.label));

        var root = GameObject.Find("A")!;
        // Switching off A1, the first child, removes it from the default search, while
        // includeInactive still returns it in its place.
        root.transform.GetChild(0).gameObject.SetActive(false);
        Assert.Equal("A2", root.GetComponentsInChildren<Recorder>().Last().label);
        Assert.Equal(["A", "A2"], root.GetComponentsInChildren<Recorder>().Select(r => r.label));
        Assert.Equal(["A", "A1", "A2"], root.GetComponentsInChildren<Recorder>(includeInactive: true).Select(r => r.label));
        Assert.Null(GameObject.Find("B"));
    }
}
