/*
 * Covers three things that depend on the running application: cloning object trees, reloading
 * scenes, and resetting process-wide state. Holder gives the clone tests fields of several shapes
 * and counts its own Awake calls, and the scene test uses it as a marker that can be searched for.
 * Each test runs inside a HeadlessHost, and only one application may exist at a time, so a test
 * that needs two disposes the first before it opens the second.
 */
using System.Numerics;
using Velmora.Engine.Hosting;

namespace Velmora.Engine.Tests.Core;

/// <summary>
/// Fields cover plain values, single references, a list and an array of references, and a list of
/// values, since a clone has to treat references into its own tree differently from the rest.
/// </summary>
public sealed class Holder : Behaviour
{
    public int lives = 3;
    public string label = "";
    public GameObject? target;
    public Holder? partner;
    public Transform? outside;
    public List<Holder> group = new();
    public Holder[] array = [];
    public List<int> numbers = new();
    public int awakeCount;

    protected internal override void Awake() => awakeCount++;
}

[Collection("App")]
public sealed class CloneTests
{
    /// <summary>
    /// Links a two-object template in both directions, to itself and to an object outside, then
    /// checks each link on the clone. References within the tree must be remapped to the clone's
    /// counterparts, while the outside one must stay as it is.
    /// </summary>
    [Fact]
    public void AClonesReferencesIntoItsOwnTreePointAtTheCloneAndOutsideReferencesStay()
    {
        using var host = new HeadlessHost();
        var outside = new GameObject("outside");
        var template = GameObject.CreateTemplate("Enemy");
        var body = new GameObject("Body", template.transform);
        var root = template.AddComponent<Holder>();
        var inner = body.AddComponent<Holder>();
        root.lives = 7;
        root.label = "boss";
        root.target = body;
        root.partner = inner;
        root.outside = outside.transform;
        root.group = [root, inner];
        root.array = [inner];
        root.numbers = [1, 2];
        inner.partner = root;
        template.transform.localScale = new Vector3(2, 2, 2);

        var clone = GameObject.Instantiate(template);
        var cRoot = clone.GetComponent<Holder>()!;
        var cInner = clone.transform.Find("Body")!.GetComponent<Holder>()!;

        Assert.NotSame(root, cRoot);
        Assert.Equal(7, cRoot.lives);
        Assert.Equal("boss", cRoot.label);
        Assert.Same(cInner.gameObject, cRoot.target);
        Assert.Same(cInner, cRoot.partner);
        Assert.Same(cRoot, cInner.partner);
        Assert.Same(outside.transform, cRoot.outside);
        Assert.Equal([cRoot, cInner], cRoot.group);
        Assert.NotSame(root.group, cRoot.group);
        Assert.Same(cInner, cRoot.array[0]);
        // Changing the clone's list must leave the template's at [1, 2], which proves that the
        // list itself was copied and not shared.
        cRoot.numbers.Add(3);
        Assert.Equal([1, 2], root.numbers);
        Assert.Equal(new Vector3(2, 2, 2), clone.transform.localScale);

        // Templates never awake; clones do, once.
        Assert.Equal(0, root.awakeCount);
        Assert.Equal(1, cRoot.awakeCount);
        // The template's components must also stay out of searches, or game code would find
        // objects that never awoke.
        Assert.DoesNotContain(GameObject.FindObjectsOfType<Holder>(), h => h == root || h == inner);
    }

    [Fact]
    public void InstantiateUnderAParentKeepsTheTemplatesLocalPose()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(10, 0, 0);
        var template = GameObject.CreateTemplate("Piece");
        template.transform.localPosition = new Vector3(1, 2, 3);
        var clone = GameObject.Instantiate(template, parent.transform);
        // The local position (1, 2, 3) is kept and added to the parent's (10, 0, 0), giving (11,
        // 2, 3) in the world.
        Assert.Equal(new Vector3(11, 2, 3), clone.transform.position);

        // With an explicit position the template's own (1, 2, 3) is replaced, not added.
        var placed = GameObject.Instantiate(template, new Vector3(5, 5, 5), Quaternion.Identity);
        Assert.Equal(new Vector3(5, 5, 5), placed.transform.position);
    }
}

[Collection("App")]
public sealed class SceneTests
{
    [Fact]
    public void AReloadKeepsSurvivorsAndRebuildsTheRest()
    {
        using var host = new HeadlessHost();
        var builds = 0;
        GameObject? survivor = null;
        // The builder runs before LoadScene returns and again on the reload. The captured survivor
        // keeps the second run from creating another "analytics" object.
        host.LoadScene("Velmora", scene =>
        {
            builds++;
            new GameObject("level").AddComponent<Holder>();
            if (survivor == null)
            {
                survivor = new GameObject("analytics");
                GameObject.DontDestroyOnLoad(survivor);
            }
        });
        var firstLevel = GameObject.Find("level")!;
        host.Step();

        // The reload is spread over two steps. After the first the old level is gone but the
        // operation is still pending, and only after the second is it done.
        var op = host.App.SceneManager.LoadSceneAsync("Velmora");
        Assert.False(op.isDone);
        host.Step();
        Assert.False(op.isDone);
        Assert.True(firstLevel.IsDestroyed);
        host.Step();
        Assert.True(op.isDone);

        Assert.Equal(2, builds);
        Assert.False(survivor!.IsDestroyed);
        Assert.Single(GameObject.FindObjectsOfType<Holder>());
        Assert.NotSame(firstLevel, GameObject.Find("level"));
        Assert.Equal("Velmora", host.App.SceneManager.activeScene.name);
        Assert.Equal(0, host.App.SceneManager.activeScene.buildIndex);
    }
}

[Collection("App")]
public sealed class ApplicationStateTests
{
    /// <summary>
    /// Static, so both fields outlive any single host. That lets the test see whether a new
    /// application puts them back.
    /// </summary>
    private static readonly AppValue<int> counter = new(5);
    private static readonly Notification ping = new();

    private sealed class Listener
    {
        public int Heard;

        public void Hear() => Heard++;
    }

    [Fact]
    public void ANewApplicationStartsWithFreshProcessWideState()
    {
        var listener = new Listener();
        // Dirties every kind of state checked below, then disposes the host, since the second one
        // could not open while this one is running.
        using (var first = new HeadlessHost())
        {
            counter.Value = 42;
            ping.Add(listener.Hear);
            first.App.Clock.timeScale = 0.25f;
            _ = new GameObject("left-over");
            first.Log.Write(LogLevel.Info, "first run");
        }

        using var second = new HeadlessHost();
        // The value is back at the 5 given to its constructor, not the 42 set during the first
        // run.
        Assert.Equal(5, counter.Value);
        // Raising the notification must reach nobody, because the listener was added under the
        // first application.
        ping.Raise();
        Assert.Equal(0, listener.Heard);
        Assert.Equal(1f, second.App.Clock.timeScale);
        Assert.Null(GameObject.Find("left-over"));
        Assert.Empty(second.Log.Entries);
    }

    [Fact]
    public void OnlyOneApplicationRunsAtATime()
    {
        using var host = new HeadlessHost();
        Assert.Throws<InvalidOperationException>(() => new Application());
    }
}
