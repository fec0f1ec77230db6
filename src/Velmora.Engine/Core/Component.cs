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
