using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// A named object of the scene: a transform, components, a tag, a layer and an active flag.
/// Objects made with <see cref="CreateTemplate"/> (and their children) are templates: they are
/// never awake, never updated and never found; <see cref="Instantiate(GameObject, Transform?)"/>
/// clones them into the scene.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> components = new();
    private bool activeSelfFlag = true;
    internal bool activeInHierarchyCached;
    internal Scene? sceneRef;
    internal bool destroyRequested;

    public GameObject(string name = "GameObject")
        : this(name, null, false)
    {
    }

    /// <summary>Creates a child of <paramref name="parent"/> (a template child when the parent is a template).</summary>
    public GameObject(string name, Transform? parent)
        : this(name, parent, false)
    {
    }

    private GameObject(string name, Transform? parent, bool template)
    {
        this.name = name;
        IsTemplate = template || (parent?.gameObject.IsTemplate ?? false);
        transform = new Transform();
        transform.Attach(this);
        components.Add(transform);
        if (IsTemplate)
        {
            if (parent != null)
            {
                transform.SetParentRaw(parent);
                parent.children.Add(transform);
            }

            return;
        }

        var world = World.Current;
        world.Register(this, parent);
    }

    public string name { get; set; }

    public string tag { get; set; } = Untagged;

    private int layerValue;

    /// <summary>The physics and culling layer, 0 to 31.</summary>
    public int layer
    {
        get => layerValue;
        set
        {
            if (value is < 0 or > 31)
                throw new ArgumentOutOfRangeException(nameof(value), $"A layer is 0 to 31, not {value}.");
            if (layerValue == value)
                return;
            layerValue = value;
            // Ray casts keep their colliders grouped by layer.
            if (!IsTemplate)
                Application.Current?.Physics.MarkLayersChanged();
        }
    }

    public Transform transform { get; }

    public bool IsTemplate { get; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>True while the object is live: not destroyed and not waiting for a destruction that is due.</summary>
    public bool IsAlive => !IsDestroyed && !destroyRequested;

    public bool activeSelf => activeSelfFlag;

    public bool activeInHierarchy => activeInHierarchyCached;

    public Scene? scene => sceneRef;

    public IReadOnlyList<Component> Components => components;

    /// <summary>The list itself, for engine loops that must not box an enumerator.</summary>
    internal List<Component> ComponentList => components;

    public static GameObject CreateTemplate(string name) => new(name, null, true);

    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component whose fields <paramref name="init"/> sets before it awakes.</summary>
    public T AddComponent<T>(Action<T> init)
        where T : Component, new()
    {
        var c = new T();
        init(c);
        return AddComponent(c);
    }

    public T AddComponent<T>(T component)
        where T : Component
    {
        if (component is Transform)
            throw new InvalidOperationException("A game object has exactly one transform.");
        component.Attach(this);
        components.Add(component);
        if (!IsTemplate)
            World.Current.OnComponentAdded(component);
        return component;
    }

    /// <summary>
    /// Puts <paramref name="component"/>, once of this object and destroyed since, back into play
    /// as a new one: it awakes, enables and starts again as an added component does, with its own
    /// fields as the caller has set them. Handles taken in its earlier use read it as gone.
    /// </summary>
    public T AddAgain<T>(T component)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (!component.destroyed || !component.IsOn(this) || components.Contains(component))
            throw new InvalidOperationException($"Only a component destroyed on {name} can be added to it again ({component.GetType().Name}).");
        component.StartOver();
        components.Add(component);
        if (!IsTemplate)
            World.Current.OnComponentAdded(component);
        return component;
    }

    internal void AddClonedComponent(Component component)
    {
        component.Attach(this);
        components.Add(component);
    }

    internal void RemoveComponentInternal(Component component) => components.Remove(component);

    public T? GetComponent<T>()
        where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].destroyed)
                return t;
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
        {
            if (c is T t && !c.destroyed)
                list.Add(t);
        }

        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy && !IsTemplate)
            return null;
        var own = GetComponent<T>();
        if (own != null)
            return own;
        foreach (var child in transform.children)
        {
            if (!includeInactive && !child.gameObject.activeSelf)
                continue;
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class => CollectInChildren(results, includeInactive);

    private void CollectInChildren<T>(List<T> list, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !activeSelf)
            return;
        foreach (var c in components)
        {
            if (c is T t && !c.destroyed)
                list.Add(t);
        }

        foreach (var child in transform.children)
            child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy && !t.gameObject.IsTemplate)
                continue;
            var found = t.gameObject.GetComponent<T>();
            if (found != null)
                return found;
        }

        return null;
    }

    public bool CompareTag(string other) => tag == other;

    public void SetActive(bool value)
    {
        if (activeSelfFlag == value)
            return;
        activeSelfFlag = value;
        if (!IsTemplate && !IsDestroyed)
            World.Current.RefreshActive(this);
    }

    internal void SetActiveSelfRaw(bool value) => activeSelfFlag = value;

    internal int RootIndex() => sceneRef?.roots.IndexOf(this) ?? -1;

    internal void DetachFromParent()
    {
        var p = transform.parent;
        if (p != null)
            p.children.Remove(transform);
        else
            sceneRef?.roots.Remove(this);
    }

    internal void AttachToParent()
    {
        var p = transform.parent;
        if (p != null)
        {
            if (p.gameObject.IsTemplate != IsTemplate)
                throw new InvalidOperationException($"Cannot mix template and scene objects ({name} under {p.gameObject.name}).");
            p.children.Add(transform);
            if (!IsTemplate)
                SetSceneRecursive(p.gameObject.sceneRef);
        }
        else if (!IsTemplate)
        {
            var s = sceneRef ?? World.Current.ActiveScene;
            SetSceneRecursive(s);
            s.roots.Add(this);
        }

        if (!IsTemplate && !IsDestroyed)
            World.Current.RefreshActive(this);
    }

    internal void SetSceneRecursive(Scene? s)
    {
        sceneRef = s;
        foreach (var c in transform.children)
            c.gameObject.SetSceneRecursive(s);
    }

    // Unity-style statics, so behaviours read as the game's rules are written.
    public static GameObject Instantiate(GameObject original, Transform? parent = null) => Cloner.Clone(original, parent, null, null);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Cloner.Clone(original, parent, position, rotation);

    /// <summary>Clones the object that holds <paramref name="original"/> and returns the matching component of the clone.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null)
        where T : Component => Cloner.CloneComponent(original, parent, null, null);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : Component => Cloner.CloneComponent(original, parent, position, rotation);

    /// <summary>Destroys at the end of this frame, or once <paramref name="delay"/> seconds of game time have passed.</summary>
    public static void Destroy(GameObject? obj, float delay = 0) => World.CurrentOrNull?.RequestDestroy(obj, null, delay);

    public static void Destroy(Component? component, float delay = 0)
    {
        if (component == null)
            return;
        if (component is Transform t)
        {
            Destroy(t.gameObject, delay);
            return;
        }

        World.CurrentOrNull?.RequestDestroy(null, component, delay);
    }

    public static void DestroyImmediate(GameObject? obj) => World.CurrentOrNull?.DestroyNow(obj);

    public static void DontDestroyOnLoad(GameObject obj) => World.Current.MarkPersistent(obj);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class => World.Current.FindObjectsOfType<T>(includeInactive);

    /// <summary>Adds the components of type <typeparamref name="T"/> to <paramref name="results"/>, in scene order, allocating nothing once it has room.</summary>
    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false)
        where T : class => World.Current.FindObjectsOfType(results, includeInactive);

    public static T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class => World.Current.FindObjectOfType<T>(includeInactive);

    public static GameObject? Find(string name) => World.Current.Find(name);

    public static GameObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);

    public static List<GameObject> FindGameObjectsWithTag(string tag) => World.Current.FindGameObjectsWithTag(tag);

    public override string ToString() => name;
}
