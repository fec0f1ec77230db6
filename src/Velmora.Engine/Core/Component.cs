namespace Velmora.Engine;

/// <summary>A piece of a game object. Authored fields are plain public fields, copied by Instantiate.</summary>
public abstract class Component
{
    private GameObject? owner;

    public GameObject gameObject => owner ?? throw new InvalidOperationException("The component is not attached to a game object.");

    public Transform transform => gameObject.transform;

    public string name
    {
        get => gameObject.name;
        set => gameObject.name = value;
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => owner != null && !destroyed && !owner.IsDestroyed;

    internal bool destroyed;

    /// <summary>Set when the component alone was asked to be destroyed at the end of the frame.</summary>
    internal bool removalRequested;

    internal bool IsAttached => owner != null;

    // Which use of this object the component is in: a component put back into play after its
    // destruction starts a new one, and handles taken in an earlier use read it as gone.
    internal int generation;

    internal bool IsOn(GameObject go) => ReferenceEquals(owner, go);

    /// <summary>Starts a new use of this destroyed component: the engine's state for it as for a new one.</summary>
    internal void StartOver()
    {
        generation++;
        destroyed = false;
        removalRequested = false;
        StartOverEngineState();
    }

    internal virtual void StartOverEngineState() => ResetEngineState();

    internal void Attach(GameObject go) => owner = go;

    public T? GetComponent<T>()
        where T : class => gameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class => gameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => gameObject.GetComponentInParent<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    public bool CompareTag(string other) => gameObject.tag == other;

    /// <summary>Called on a fresh clone after its fields were copied and its references remapped,
    /// before the clone awakes. Override to deep-copy state the clone must not share.</summary>
    protected internal virtual void OnCloned(Component source, CloneMap map)
    {
    }

    /// <summary>The engine's hooks: the component joins or leaves the live world (physics, rendering registries).</summary>
    internal virtual void OnAddedToWorld()
    {
    }

    internal virtual void OnRemovedFromWorld()
    {
    }

    internal Component CloneShallow()
    {
        var copy = (Component)MemberwiseClone();
        copy.owner = null;
        copy.destroyed = false;
        copy.removalRequested = false;
        copy.ResetEngineState();
        return copy;
    }

    internal virtual void ResetEngineState()
    {
    }

    public override string ToString() => $"{GetType().Name} ({owner?.name ?? "detached"})";
}

/// <summary>
/// A hold on one use of a component. A component the game puts back into play after its
/// destruction (a board's spare pieces) is the same object in a new use; the handle remembers the
/// use it was taken in, so once that use ends it reads as gone, whatever the component does now.
/// </summary>
public readonly struct ComponentHandle<T> : IEquatable<ComponentHandle<T>>
    where T : Component
{
    private readonly T? component;
    private readonly int generation;

    public ComponentHandle(T component)
    {
        ArgumentNullException.ThrowIfNull(component);
        this.component = component;
        generation = component.generation;
    }

    /// <summary>True while the use the handle was taken in lasts.</summary>
    public bool IsAlive => component != null && component.generation == generation && component.IsAlive;

    /// <summary>The component while that use lasts, else null.</summary>
    public T? Target => IsAlive ? component : null;

    public bool Equals(ComponentHandle<T> other) => ReferenceEquals(component, other.component) && generation == other.generation;

    public override bool Equals(object? obj) => obj is ComponentHandle<T> other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(component, generation);

    public static bool operator ==(ComponentHandle<T> left, ComponentHandle<T> right) => left.Equals(right);

    public static bool operator !=(ComponentHandle<T> left, ComponentHandle<T> right) => !left.Equals(right);
}

public static class ComponentHandles
{
    /// <summary>A handle on the use <paramref name="component"/> is in now.</summary>
    public static ComponentHandle<T> Handle<T>(this T component)
        where T : Component => new(component);
}
