/*
 * Checks the order in which a notification calls its callbacks, and when a callback drops out. The
 * first two tests add and remove plain delegates on changed. The others raise heard, to which
 * behaviours subscribe in Awake through Listen, so destroying the owner or loading another scene
 * has to end the subscription. Both notifications are static and outlive a single test, while the
 * log is local to a test. The checks of heard.Count therefore need a list without leftovers from
 * earlier tests.
 */
using Velmora.Engine.Hosting;

namespace Velmora.Engine.Tests.Core;

[Collection("App")]
public sealed class NotificationTests
{
    /// <summary>
    /// Callbacks still on it when a test ends write into that test's own log, so they do not
    /// disturb the assertions of another test.
    /// </summary>
    private static readonly Notification<int> changed = new();

    /// <summary>
    /// Has no equality of its own, so two ears with the same name are still different targets when
    /// delegates are compared.
    /// </summary>
    private sealed class Ear(List<string> log, string name)
    {
        public void Hear(int v) => log.Add($"{name}:{v}");

        public void Other(int v) => log.Add($"{name}-other:{v}");
    }

    [Fact]
    public void CallbacksRunInOrderAddedAndRemovalIsByObjectAndMethod()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var a = new Ear(log, "a");
        var b = new Ear(log, "b");
        changed.Raise(0); // none added: nothing happens
        changed.Add(a.Hear);
        changed.Add(b.Hear);
        changed.Add(a.Other);
        changed.Raise(1);
        changed.Remove(new Ear(log, "a").Hear); // another object: never added
        // This a.Hear is a new delegate, found by its target and method. a.Other has the same
        // target and has to stay, as a-other:2 shows.
        changed.Remove(a.Hear);
        changed.Remove(a.Hear); // already gone
        changed.Raise(2);
        Assert.Equal(["a:1", "b:1", "a-other:1", "b:2", "a-other:2"], log);
    }

    [Fact]
    public void AListenerRemovedDuringARaiseStillHearsThatRaiseButNotTheNext()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var b = new Ear(log, "b");
        void First(int v)
        {
            log.Add($"first:{v}");
            // Runs on both raises; the second time b.Hear is already gone and the call changes
            // nothing.
            changed.Remove(b.Hear);
        }

        changed.Add(First);
        changed.Add(b.Hear);
        changed.Raise(1);
        changed.Raise(2);
        Assert.Equal(["first:1", "b:1", "first:2"], log);
    }

    private static readonly Notification<int> heard = new();

    /// <summary>Listens for its lifetime and says what it heard; <see cref="onHear"/> runs inside its callback.</summary>
    private sealed class Listener : Behaviour
    {
        public Action<string>? say;
        public Action? onHear;

        protected internal override void Awake() => Listen(heard, Hear);

        private void Hear(int v)
        {
            // Logs before the hook runs, so this listener's entry is already in the list when the
            // hook destroys something or counts entries.
            say?.Invoke($"{name}:{v}");
            onHear?.Invoke();
        }
    }

    /// <summary>Listens through one static callback that is handed the listener.</summary>
    private sealed class HandedListener : Behaviour
    {
        /// <summary>
        /// One delegate serves all these listeners because it captures nothing. The listener comes
        /// in as b, and the cast holds as long as only a HandedListener passes this delegate to
        /// Listen.
        /// </summary>
        private static readonly Action<Behaviour, int> Heard = static (b, v) => ((HandedListener)b).say?.Invoke($"{b.name}:{v}");

        public Action<string>? say;

        protected internal override void Awake() => Listen(heard, Heard);
    }

    [Theory]
    [MemberData(nameof(Destructions))]
    public void ListenersHandedThemselvesHearInTurnWithTheOthersAndLeaveWithTheirOwner(string how, Action<Behaviour> destroy)
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        HandedListener b = null!;
        host.Build(() =>
        {
            var a = Make(log, "a");
            var parent = new GameObject("parent");
            b = new GameObject("b", parent.transform).AddComponent<HandedListener>(l => l.say = log.Add);
            new GameObject("c").AddComponent<HandedListener>(l => l.say = log.Add);
            Make(log, "d");
            // a is built first and hears first, so b is destroyed before its turn in the same
            // raise. The hook runs on both raises, which means destroy gets the same b twice.
            a.onHear = () => destroy(b);
        });

        heard.Raise(1);
        // Raised before any step, so a destruction put off to the end of the frame must silence b
        // already.
        heard.Raise(2);
        host.Step();

        Assert.True(log.SequenceEqual(["a:1", "c:1", "d:1", "a:2", "c:2", "d:2"]), how + ": " + string.Join(" ", log));
        // a, c and d remain of the four. The step before this gives a deferred destruction the
        // time to take b off the list.
        Assert.Equal(3, heard.Count);
    }

    private static Listener Make(List<string> log, string name, Transform? parent = null) =>
        new GameObject(name, parent).AddComponent<Listener>(l => l.say = log.Add);

    /// <summary>
    /// The string only labels a failure. The row that destroys the parent needs a listener whose
    /// object has one, which is why both tests put b under a parent.
    /// </summary>
    public static TheoryData<string, Action<Behaviour>> Destructions => new()
    {
        { "destroy at the end of the frame", b => GameObject.Destroy(b.gameObject) },
        { "destroy now", b => GameObject.DestroyImmediate(b.gameObject) },
        { "destroy the parent", b => GameObject.Destroy(b.transform.parent!.gameObject) },
        { "destroy the behaviour alone", b => GameObject.Destroy(b) },
    };

    [Theory]
    [MemberData(nameof(Destructions))]
    public void AListenerDestroyedMidRaiseIsNotCalledAgainAndLeavesTheList(string how, Action<Behaviour> destroy)
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        Listener b = null!;
        host.Build(() =>
        {
            var a = Make(log, "a");
            var parent = new GameObject("parent");
            b = Make(log, "b", parent.transform);
            Make(log, "c");
            a.onHear = () => destroy(b);
        });

        heard.Raise(1);
        heard.Raise(2);
        host.Step();

        Assert.True(log.SequenceEqual(["a:1", "c:1", "a:2", "c:2"]), how + ": " + string.Join(" ", log));
        Assert.Equal(2, heard.Count);
    }

    [Fact]
    public void EachCloneListensOnItsOwnAndAReloadLeavesNoListenerBehind()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        host.LoadScene("one", _ =>
        {
            var template = GameObject.CreateTemplate("ear");
            template.AddComponent<Listener>(l => l.say = log.Add);
            var first = GameObject.Instantiate(template);
            // The callback reads name when it runs, so a clone renamed after Instantiate logs
            // under its new name.
            first.name = "first";
            GameObject.Instantiate(template).name = "second";
        });
        heard.Raise(1);
        var first = GameObject.Find("first")!;
        GameObject.Destroy(first);
        host.Step();
        heard.Raise(2);
        // The template carries a Listener too but has no entry, so only the clones have
        // subscribed.
        Assert.Equal(["first:1", "second:1", "second:2"], log);

        host.LoadScene("two", _ => { });
        heard.Raise(3);
        Assert.Equal(0, heard.Count);
        // Still the three entries from before, so the last raise reached nobody.
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void AnInactiveListenerStillHearsAndAListenerAddedMidRaiseWaitsForTheNext()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        Listener sleeper = null!;
        host.Build(() =>
        {
            var a = Make(log, "a");
            sleeper = Make(log, "sleeper");
            a.onHear = () =>
            {
                // True only in the first raise, when a:1 is the sole entry. In the second raise
                // a:2 is the third entry, so just one late listener is made.
                if (log.Count == 1)
                    Make(log, "late");
            };
        });
        sleeper.gameObject.SetActive(false);

        heard.Raise(1);
        heard.Raise(2);

        Assert.Equal(["a:1", "sleeper:1", "a:2", "sleeper:2", "late:2"], log);
    }
}
