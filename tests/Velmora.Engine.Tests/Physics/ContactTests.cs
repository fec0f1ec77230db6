/*
 * Checks when the physics step reports contacts and to whom. A test opens a headless host, places
 * boxes through Probe, moves or switches them between calls to Step, and then compares the journal
 * that the probes share with the lines expected, in order. Because a contact is reported only when
 * it begins, the number and position of the steps between two changes are part of each scenario.
 * The last test leaves the journal aside and compares the engine's contact count with a plain
 * pair-by-pair count from CountOverlaps.
 */
using System.Numerics;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;

namespace Velmora.Engine.Tests.Physics;

/// <summary>Writes each contact notification to a shared journal.</summary>
internal sealed class ContactProbe : Behaviour
{
    /// <summary>
    /// Probe replaces this list with the one the test holds, so entries from different objects land
    /// in a single sequence and their order can be asserted.
    /// </summary>
    public List<string> journal = new();
    /// <summary>
    /// Runs after the entry is written, for triggers and collisions alike, so a test can destroy
    /// objects in the middle of the notifications without losing the entry that caused it.
    /// </summary>
    public Action<Collider>? onEnter;

    protected internal override void OnTriggerEnter(Collider other)
    {
        journal.Add($"{name}.Trigger({other.name})");
        onEnter?.Invoke(other);
    }

    protected internal override void OnCollisionEnter(Collider other)
    {
        journal.Add($"{name}.Collision({other.name})");
        onEnter?.Invoke(other);
    }
}

/// <summary>
/// xUnit does not run the tests of one collection in parallel. The objects here are created without
/// naming a host, so two hosts alive at once could get in each other's way.
/// </summary>
[Collection("App")]
public sealed class ContactTests
{
    // One fixed step (0.02 s) per frame.
    private static HeadlessHost Host() => new(frameTime: 0.02);

    /// <summary>
    /// The boxes keep the collider's default size of one unit, so two unturned probes overlap along
    /// x when their centres are less than 1 apart. The distances in the tests rest on that.
    /// </summary>
    private static ContactProbe Probe(string name, Vector3 position, List<string> journal, bool trigger = false, Vector3? euler = null)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.transform.eulerAngles = euler ?? Vector3.Zero;
        go.AddComponent<BoxCollider>(c => c.isTrigger = trigger);
        return go.AddComponent<ContactProbe>(p => p.journal = journal);
    }

    /// <summary>
    /// One trigger in the pair is enough to turn the notification into a Trigger for both sides;
    /// only two solid boxes give a Collision.
    /// </summary>
    [Theory]
    [InlineData(false, false, "Collision")]
    [InlineData(true, false, "Trigger")]
    [InlineData(false, true, "Trigger")]
    [InlineData(true, true, "Trigger")]
    public void APairNotifiesBothSidesOncePerNewOverlapAndAgainAfterSeparating(bool aTrigger, bool bTrigger, string kind)
    {
        using var host = Host();
        var journal = new List<string>();
        Probe("A", Vector3.Zero, journal, aTrigger);
        var b = Probe("B", new Vector3(3, 0, 0), journal, bTrigger);
        host.Step(2);
        Assert.Empty(journal);

        // The half widths add up to 0.5 + 0.5 = 1, so centres 0.9 apart overlap by 0.1. A is
        // notified before B, which was created later.
        b.transform.position = new Vector3(0.9f, 0, 0);
        host.Step();
        Assert.Equal([$"A.{kind}(B)", $"B.{kind}(A)"], journal);

        // Staying in contact says nothing more.
        host.Step(5);
        Assert.Equal(2, journal.Count);

        // The step taken while the boxes are apart is what ends the contact. Without it the next
        // overlap would count as the old contact continuing and the journal would stay at two
        // entries.
        b.transform.position = new Vector3(3, 0, 0);
        host.Step();
        b.transform.position = new Vector3(0.5f, 0.2f, 0);
        host.Step(3);
        Assert.Equal([$"A.{kind}(B)", $"B.{kind}(A)", $"A.{kind}(B)", $"B.{kind}(A)"], journal);
    }

    /// <summary>
    /// At a gap of 1.0 the faces meet at x = 0.5 and share no volume, which is no contact; at 0.999
    /// they overlap by 0.001, which is one.
    /// </summary>
    [Theory]
    [InlineData("touching faces", 1.0f, false)]
    [InlineData("just overlapping", 0.999f, true)]
    public void BoxesThatOnlyTouchAreNotInContact(string name, float gap, bool contact)
    {
        using var host = Host();
        var journal = new List<string>();
        Probe("A", Vector3.Zero, journal);
        Probe("B", new Vector3(gap, 0, 0), journal);
        host.Step();
        Assert.True(contact == (journal.Count == 2), name);
    }

    /// <summary>
    /// Both offsets are applied to x and z, so the centres lie offset × √2 apart along the
    /// diagonal, which is a face normal of boxes turned by 45°. For 0.9 that is about 1.27, more
    /// than the 1 needed to separate them; for 0.7 it is about 0.99, so they overlap. The bounds of
    /// the turned boxes are about 1.41 wide and overlap in both cases.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.9f, true)]    // plain boxes: bounds and boxes overlap
    [InlineData(45f, 0.9f, false)]  // diamonds: bounds overlap, the diagonal faces separate them
    [InlineData(45f, 0.7f, true)]
    public void TurnedBoxesAreTestedAsOrientedBoxesNotByTheirBounds(float yaw, float offset, bool contact)
    {
        using var host = Host();
        var journal = new List<string>();
        var euler = new Vector3(0, yaw, 0);
        Probe("A", Vector3.Zero, journal, euler: euler);
        Probe("B", new Vector3(offset, 0, offset), journal, euler: euler);
        host.Step();
        Assert.Equal(contact, journal.Count == 2);
    }

    [Fact]
    public void AnObjectDestroyedDuringTheStepIsNotNotifiedAfterwards()
    {
        using var host = Host();
        var journal = new List<string>();
        var a = Probe("A", Vector3.Zero, journal);
        var b = Probe("B", new Vector3(5, 0, 0), journal);
        var c = Probe("C", new Vector3(8, 0, 0), journal);
        host.Step();
        journal.Clear();

        // A meets B first (lower ids) and destroys it: B hears nothing, while C still hears of B,
        // which lives until the end of the frame.
        a.onEnter = other =>
        {
            // The callback also runs when A meets C, so the name check keeps C alive.
            if (other.name == "B")
                GameObject.Destroy(other.gameObject);
        };
        // With centres at 0, 0.5 and 0.9 all three pairs overlap, which would make six
        // notifications. The two addressed to B are dropped, which leaves the four below.
        b.transform.position = new Vector3(0.5f, 0, 0);
        c.transform.position = new Vector3(0.9f, 0, 0);
        host.Step();
        Assert.Equal(["A.Collision(B)", "A.Collision(C)", "C.Collision(A)", "C.Collision(B)"], journal);
        // Destroy takes effect at the end of the frame, and Step has completed that frame by now.
        Assert.False(b.gameObject.IsAlive);
    }

    [Fact]
    public void AnObjectThatDestroysItselfStopsHearingEvenOnItsOtherBehaviours()
    {
        using var host = Host();
        var journal = new List<string>();
        var a = Probe("A", Vector3.Zero, journal);
        // This second probe has no callback of its own. If it were still notified after the first
        // one destroys the object, a second "A.Collision(B)" would appear.
        a.gameObject.AddComponent<ContactProbe>(p => p.journal = journal);
        Probe("B", new Vector3(0.5f, 0, 0), journal);
        a.onEnter = _ => GameObject.Destroy(a.gameObject);

        host.Step();
        // The other side still hears of it: the object lives until the end of the frame.
        Assert.Equal(["A.Collision(B)", "B.Collision(A)"], journal);
    }

    [Fact]
    public void DeactivatingOrDisablingEndsAContactAndComingBackStartsANewOne()
    {
        using var host = Host();
        var journal = new List<string>();
        var a = Probe("A", Vector3.Zero, journal);
        var b = Probe("B", new Vector3(0.5f, 0, 0), journal);
        host.Step(2);
        Assert.Equal(2, journal.Count);

        // The step with B inactive lets the contact end, so its return counts as new and both
        // sides report again: 2 + 2 = 4.
        b.gameObject.SetActive(false);
        host.Step();
        b.gameObject.SetActive(true);
        host.Step();
        Assert.Equal(4, journal.Count);

        // The same cycle through the collider alone, while the object stays active, adds two more
        // entries and makes 6.
        a.GetComponent<BoxCollider>()!.enabled = false;
        host.Step();
        a.GetComponent<BoxCollider>()!.enabled = true;
        host.Step();
        Assert.Equal(6, journal.Count);
    }

    [Fact]
    public void PhysicsRunsOnlyInFixedStepsAfterFixedUpdate()
    {
        // Half a fixed step per frame, so two frames are needed before physics runs once.
        using var host = new HeadlessHost(frameTime: 0.01);
        var journal = new List<string>();
        Probe("A", Vector3.Zero, journal);
        Probe("B", new Vector3(0.5f, 0, 0), journal);
        host.Step();
        Assert.Empty(journal); // 0.01 s: no fixed step yet
        host.Step();
        Assert.Equal(2, journal.Count);
    }

    [Theory]
    [InlineData(1, 60)]
    [InlineData(2, 400)]
    [InlineData(3, 400)]
    public void GridFindsExactlyThePairsThatAllPairsTestingFinds(int seed, int count)
    {
        using var host = Host();
        // The seed fixes the whole layout, so a failing row can be repeated exactly.
        var random = new GameRandom((uint)seed);
        var colliders = new List<BoxCollider>();
        for (var i = 0; i < count; i++)
        {
            var go = new GameObject($"box{i}");
            go.transform.position = new Vector3(random.Range(-8f, 8f), random.Range(-1f, 1f), random.Range(-8f, 8f));
            go.transform.rotation = random.Range(0, 2) == 0 ? Quaternion.Identity : MathEx.Euler(random.Range(0f, 360f), random.Range(0f, 360f), 0);
            go.transform.localScale = new Vector3(random.Range(0.2f, 2f), random.Range(0.2f, 1f), random.Range(0.2f, 2f));
            // Boxes 0, 3, 6 and so on are triggers. CountOverlaps ignores that flag, so the
            // engine's count must include trigger pairs as well.
            colliders.Add(go.AddComponent<BoxCollider>(c => c.isTrigger = i % 3 == 0));
        }

        // A floor far bigger than the grid's cells, and a long wall: both take the large-collider path.
        var floor = new GameObject("floor").AddComponent<BoxCollider>(c => c.size = new Vector3(30, 0.5f, 30));
        colliders.Add(floor);
        var wall = new GameObject("wall").AddComponent<BoxCollider>(c => c.size = new Vector3(0.5f, 3, 40));
        colliders.Add(wall);

        host.Step();
        var expected = CountOverlaps(colliders);
        // Guards against an empty comparison: with 400 boxes, more than 100 overlaps are required
        // before the equality means anything.
        Assert.True(expected > count / 4, "the fixture should have plenty of contacts");
        Assert.Equal(expected, host.App.Physics.ContactCount);

        // Again after everything moved and some left: the kept buffers and pair sets start clean.
        foreach (var c in colliders)
            c.transform.position += new Vector3(random.Range(-1f, 1f), 0, random.Range(-1f, 1f));
        // Takes out boxes 0, 7, 14 and so on. The floor and the wall sit at the end of the list,
        // past count, and stay active.
        for (var i = 0; i < count; i += 7)
            colliders[i].gameObject.SetActive(false);
        host.Step();
        Assert.Equal(CountOverlaps(colliders), host.App.Physics.ContactCount);
    }

    /// <summary>
    /// Takes each unordered pair once by starting j after i, and skips inactive objects. It uses
    /// the engine's own WorldBox.Overlap, so the comparison checks which pairs are found, not the
    /// box test itself. It reads the transforms as they are now, so nothing may move between the
    /// step and this call.
    /// </summary>
    private static int CountOverlaps(List<BoxCollider> colliders)
    {
        var n = 0;
        for (var i = 0; i < colliders.Count; i++)
        {
            if (!colliders[i].gameObject.activeInHierarchy)
                continue;
            Assert.True(colliders[i].TryGetWorldBox(out var a));
            for (var j = i + 1; j < colliders.Count; j++)
            {
                if (!colliders[j].gameObject.activeInHierarchy)
                    continue;
                Assert.True(colliders[j].TryGetWorldBox(out var b));
                if (WorldBox.Overlap(a, b))
                    n++;
            }
        }

        return n;
    }
}
