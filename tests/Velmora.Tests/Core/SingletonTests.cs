/*
 * Checks how a singleton slot finds, keeps and loses its object, on a bare host without the game
 * scene. A read of Instance searches the scene while the slot is empty and then keeps what it
 * found until that object is destroyed or the application ends. Singletons.Find does the same job
 * for a type or interface without a Singleton base.
 */
using Velmora.Core;
using Velmora.Engine;
using Velmora.Engine.Hosting;

namespace Velmora.Tests.Core;

[Collection("App")]
public sealed class SingletonTests
{
    /// <summary>
    /// The id tells two otherwise equal probes apart, so a test can say which one the slot holds.
    /// </summary>
    private sealed class Probe : Singleton<Probe>
    {
        public int id;
    }

    /// <summary>
    /// RolePlayer has no Singleton base, so it can be found only through this interface.
    /// </summary>
    private interface IRole
    {
    }

    private sealed class RolePlayer : Behaviour, IRole
    {
    }

    [Fact]
    public void WithNoObjectInstanceIsNullAndLogsNothing()
    {
        using var host = new HeadlessHost();
        host.Build(() => _ = new GameObject("empty"));

        Assert.Null(Probe.Instance);
        Assert.False(Probe.TryGet(out _));
        Assert.Null(Singletons.Find<IRole>());
        Assert.Empty(host.Log.Entries);
    }

    /// <summary>
    /// The first read searches, takes the probe added first (id 1) and logs one error. The extra
    /// object is reported, not removed.
    /// </summary>
    [Fact]
    public void WithTwoObjectsInstanceReturnsOneAndLogsTheDuplicate()
    {
        using var host = new HeadlessHost();
        host.Build(() =>
        {
            GameScene.AddObject<Probe>(p => p.id = 1);
            GameScene.AddObject<Probe>(p => p.id = 2);
        });

        var first = Probe.Instance;

        Assert.Equal(1, first!.id);
        Assert.Equal(LogLevel.Error, Assert.Single(host.Log.Entries).Level);
        Assert.Equal("There is more than one Probe in the scene.", host.Log.Entries[0].Message);
        // The slot now holds a live object: later reads do not search (nor log) again.
        Assert.Same(first, Probe.Instance);
        Assert.Single(host.Log.Entries);
        // Duplicates are left alone.
        Assert.Equal(2, GameObject.FindObjectsOfType<Probe>().Count);
    }

    [Fact]
    public void ADestroyedObjectEmptiesItsSlotAndTheNextReadFindsTheOther()
    {
        using var host = new HeadlessHost();
        GameObject? firstObject = null;
        host.Build(() =>
        {
            firstObject = GameScene.AddObject<Probe>(p => p.id = 1);
            GameScene.AddObject<Probe>(p => p.id = 2);
        });
        Assert.Equal(1, Probe.Instance!.id);

        GameObject.Destroy(firstObject);
        // The step lets the destruction take effect before the slot is read again.
        host.Step();

        Assert.Equal(2, Probe.Instance!.id);
        GameObject.Destroy(Probe.Instance.gameObject);
        host.Step();
        Assert.Null(Probe.Instance);
    }

    /// <summary>
    /// The holder is switched off before the first read, so the slot is still empty and the search
    /// has to pass over it.
    /// </summary>
    [Fact]
    public void AnObjectOnAnInactiveObjectIsNotFound()
    {
        using var host = new HeadlessHost();
        GameObject? holder = null;
        host.Build(() => holder = GameScene.AddObject<Probe>());
        holder!.SetActive(false);

        Assert.Null(Probe.Instance);
    }

    /// <summary>
    /// The first probe is never destroyed by hand; disposing its host must be enough to clear slots
    /// held in statics.
    /// </summary>
    [Fact]
    public void ANewApplicationStartsWithEmptySlots()
    {
        using (var first = new HeadlessHost())
        {
            first.Build(() => GameScene.AddObject<Probe>(p => p.id = 1));
            Assert.Equal(1, Probe.Instance!.id);
            Assert.NotNull(Singletons.Find<Probe>());
        }

        using var second = new HeadlessHost();
        Assert.Null(Probe.Instance);
        Assert.Null(Singletons.Find<Probe>());
    }

    [Fact]
    public void ARoleIsFoundByItsInterfaceAndLostWithItsObject()
    {
        using var host = new HeadlessHost();
        GameObject? player = null;
        host.Build(() => player = GameScene.AddObject<RolePlayer>());

        Assert.Same(player!.GetComponent<RolePlayer>(), Singletons.Find<IRole>());
        // Added only after the first lookup, so the slot already holds the first player and must
        // move on when that one is destroyed. Unlike two probes, two role players log nothing.
        host.Build(() => GameScene.AddObject<RolePlayer>());
        GameObject.Destroy(player);
        host.Step();

        var second = Singletons.Find<IRole>();
        Assert.NotNull(second);
        Assert.NotSame(player.GetComponent<RolePlayer>(), second);
        Assert.Empty(host.Log.Entries);
    }
}
