using System.Diagnostics.CodeAnalysis;
using Velmora.Engine;

namespace Velmora.Core;

/// <summary>
/// The one-per-scene base of every manager; <typeparamref name="T"/> is the manager class itself.
/// The slot belongs to the running application, so a new application starts with every slot empty.
/// </summary>
public abstract class Singleton<T> : Behaviour
    where T : Singleton<T>
{
    private static readonly AppValue<T?> slot = new(null);

    /// <summary>
    /// The manager of the loaded scene, or null when there is none. A slot whose object was
    /// destroyed counts as empty, so the first read after a scene reload finds the new object.
    /// </summary>
    public static T? Instance
    {
        get
        {
            var held = slot.Value;
            if (held is { IsAlive: true })
                return held;
            held = Singletons.Search<T>(typeof(T));
            slot.Value = held;
            return held;
        }
    }

    /// <summary>The manager, when the scene holds one.</summary>
    public static bool TryGet([NotNullWhen(true)] out T? instance)
    {
        instance = Instance;
        return instance != null;
    }

    /// <summary>
    /// For a manager that outlives scene loads, first thing in its Awake: the first one made since
    /// the start keeps the slot and is exempted from unloading; a copy that a later scene brings is
    /// destroyed at once, before anything can find two. False when this one was the copy.
    /// </summary>
    protected bool KeepFirstAcrossLoads()
    {
        if (Instance is { } first && first != this)
        {
            GameObject.DestroyImmediate(gameObject);
            return false;
        }

        GameObject.DontDestroyOnLoad(gameObject);
        return true;
    }

    /// <summary>Empties the slot when it holds this object. Subclasses that override call the base.</summary>
    protected override void OnDestroy()
    {
        if (Application.Current != null && ReferenceEquals(slot.Value, this))
            slot.Value = null;
    }
}

/// <summary>
/// The same lookup for a manager reached through one of its interfaces: callers that run before
/// (or without) the manager's subsystem find it by the role it plays, and find none while no
/// object in the scene plays it.
/// </summary>
public static class Singletons
{
    /// <summary>The live component of the loaded scene that implements <typeparamref name="TService"/>, or null.</summary>
    public static TService? Find<TService>()
        where TService : class
    {
        var held = Slot<TService>.Held.Value;
        if (held is Component { IsAlive: true })
            return held;
        held = Search<TService>(null);
        Slot<TService>.Held.Value = held;
        return held;
    }

    /// <summary>The first live, active object of the class; logs once per search when there are several.</summary>
    internal static TService? Search<TService>(Type? manager)
        where TService : class
    {
        // A manager the scene lacks is searched for on every lookup: the search allocates nothing.
        var found = Slot<TService>.Found ??= new List<TService>();
        found.Clear();
        GameObject.FindObjectsOfType(found);
        var count = found.Count;
        var first = count == 0 ? null : found[0];
        found.Clear();
        if (count > 1)
            // The name is read only here: a type's name may need its reflection data made again after a collection.
            Log.Error("There is more than one " + (manager ?? first!.GetType()).Name + " in the scene.");
        return first;
    }

    private static class Slot<TService>
        where TService : class
    {
        public static readonly AppValue<TService?> Held = new(null);

        // The search's list, kept empty between searches so it holds no object alive.
        [ThreadStatic]
        public static List<TService>? Found;
    }
}
