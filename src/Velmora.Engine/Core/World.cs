/*
 * Drives the life of behaviours from creation to destruction. Objects enter through Register and
 * their components through OnComponentAdded; outside a batch a behaviour on an active object
 * awakes at once, otherwise an ActivateTrees pass wakes it later. Awaken puts it in the call lists
 * for the steps its type overrides, and CallEnable queues it for RunStarts, which must reach it
 * before the update passes will call it. RequestDestroy queues removals that RunDestructions
 * carries out, leaving holes in the call lists that are compacted afterwards. The flags awoken,
 * enabledCalled, started and destroyed on each behaviour keep these steps from repeating.
 */
using System.Reflection;

namespace Velmora.Engine;

/// <summary>
/// The live objects of one application: scenes, the per-frame call lists and the pending
/// destructions. Lists are walked by index over a count taken at the start of a pass and
/// holes are compacted afterwards, so objects may be created or destroyed during any call.
/// </summary>
public sealed class World
{
    /// <summary>
    /// The number is the list's index into each behaviour's callSlots, so no two lists may share
    /// one.
    /// </summary>
    private readonly CallList updates = new(0);
    private readonly CallList lateUpdates = new(1);
    private readonly CallList fixedUpdates = new(2);
    private readonly List<Behaviour> allBehaviours = new();

    // Behaviours in the world not yet awake (on inactive objects, or in a batch): the list of
    // live behaviours and the call lists keep room for them, so an object first shown in play
    // (a piece's count) wakes without a list growing then.
    private int asleep;
    private readonly List<Behaviour> pendingStart = new();
    /// <summary>
    /// Holds the round of starts being run, so Start may add to pendingStart meanwhile.
    /// </summary>
    private readonly List<Behaviour> startBuffer = new();
    private readonly List<PendingDestroy> pendingDestroy = new();
    /// <summary>
    /// Objects registered during the batch, children as well as roots. A child can thus be
    /// collected twice, once through its parent; the awoken and enabledCalled checks make the
    /// second time harmless.
    /// </summary>
    private readonly List<GameObject> batchRoots = new();
    private int batchDepth;
    /// <summary>
    /// One reusable list per nesting level of activation.
    /// </summary>
    private readonly List<List<Behaviour>> activationBuffers = new();
    private int activationDepth;
    // Only the first pass of an activation reads its roots, before any behaviour code runs.
    private readonly GameObject[] singleRoot = new GameObject[1];
    private readonly Application app;

    internal World(Application app)
    {
        this.app = app;
        // Index -1 marks a scene that is not in the build list, where indexes start at 0.
        ActiveScene = new Scene("Untitled", -1);
        PersistentScene = new Scene("DontDestroyOnLoad", -1);
    }

    public static World Current => Application.RequireCurrent().World;

    internal static World? CurrentOrNull => Application.Current?.World;

    /// <summary>
    /// Answers from the current application, not from the component, and gives null when no
    /// application is current.
    /// </summary>
    internal static World? Of(Component c) => Application.Current?.World;

    public Scene ActiveScene { get; internal set; }

    public Scene PersistentScene { get; }

    /// <summary>Live behaviours, awake, in creation order (destroyed ones removed at the end of the frame).</summary>
    public int BehaviourCount => allBehaviours.Count;

    /// <summary>Counts live objects of the loaded scenes (for soak checks).</summary>
    public int CountObjects()
    {
        var n = 0;
        foreach (var r in ActiveScene.roots)
            n += CountTree(r);
        foreach (var r in PersistentScene.roots)
            n += CountTree(r);
        return n;
    }

    /// <summary>
    /// Counts the object itself and everything below it, active or not.
    /// </summary>
    private static int CountTree(GameObject go)
    {
        var n = 1;
        foreach (var c in go.transform.children)
            n += CountTree(c.gameObject);
        return n;
    }

    /// <summary>Defers the creation steps of everything made until <see cref="EndBatch"/>: all of it then
    /// awakes in creation order before any of it is enabled.</summary>
    public void BeginBatch() => batchDepth++;

    public void EndBatch()
    {
        if (batchDepth == 0)
            throw new InvalidOperationException("EndBatch without BeginBatch.");
        // Batches nest: with two open, the first EndBatch lowers the depth to 1 and returns, and
        // the second activates.
        if (--batchDepth > 0)
            return;
        // Copied and cleared before activation, because Awake and OnEnable may open another batch
        // that fills this list again.
        var roots = batchRoots.ToArray();
        batchRoots.Clear();
        ActivateTrees(roots);
    }

    internal void Register(GameObject go, Transform? parent)
    {
        if (parent != null)
        {
            // The raw link avoids the pose arithmetic and attach steps of SetParent; the child
            // list and scene are therefore set here.
            go.transform.SetParentRaw(parent);
            parent.children.Add(go.transform);
            go.sceneRef = parent.gameObject.sceneRef;
            go.activeInHierarchyCached = false;
            // A child of a live active parent goes live with its parent's activation state.
            if (parent.gameObject.activeInHierarchy && batchDepth == 0)
                go.activeInHierarchyCached = true;
            else if (batchDepth > 0)
                batchRoots.Add(go);
        }
        else
        {
            go.sceneRef = ActiveScene;
            ActiveScene.roots.Add(go);
            if (batchDepth > 0)
                batchRoots.Add(go);
            else
                go.activeInHierarchyCached = go.activeSelf;
        }
    }

    internal void OnComponentAdded(Component c)
    {
        var go = c.gameObject;
        c.OnAddedToWorld();
        if (c is not Behaviour b)
            return;
        // Counted as asleep first, since Awaken counts it out again.
        Asleep(b, +1);
        if (batchDepth > 0 || !go.activeInHierarchy)
            return;
        Awaken(b);
        // Awake may have disabled, deactivated or destroyed the behaviour, so its state is checked
        // afresh.
        if (b.enabled && go.activeInHierarchy && !b.destroyed)
            CallEnable(b);
    }

    internal void RefreshActive(GameObject go)
    {
        // Objects made in the open batch are left to EndBatch, which reads their activeSelf then.
        if (batchDepth > 0 && batchRoots.Contains(go))
            return;
        var parentActive = go.transform.parent == null || go.transform.parent.gameObject.activeInHierarchy;
        var now = parentActive && go.activeSelf;
        // Skips just the case of inactive staying inactive, such as activeSelf set under an
        // inactive parent. An object already marked active goes on, so that behaviours in it still
        // asleep are woken; the others are passed over.
        if (now == go.activeInHierarchyCached && !now)
            return;
        if (now)
        {
            singleRoot[0] = go;
            ActivateTrees(singleRoot);
        }
        else
        {
            DeactivateTree(go);
        }
    }

    private void ActivateTrees(GameObject[] roots)
    {
        // Awake and OnEnable may activate other objects, so each nesting level takes its own buffer.
        var toWake = activationDepth < activationBuffers.Count ? activationBuffers[activationDepth] : AddActivationBuffer();
        activationDepth++;
        try
        {
            ActivateTrees(roots, toWake);
        }
        finally
        {
            // Runs even when a callback throws; otherwise the level would stay taken and its
            // buffer would keep old behaviours.
            toWake.Clear();
            activationDepth--;
        }
    }

    private List<Behaviour> AddActivationBuffer()
    {
        var buffer = new List<Behaviour>();
        activationBuffers.Add(buffer);
        return buffer;
    }

    /// <summary>
    /// Works in three passes: mark and collect the trees, call Awake, then call OnEnable. An
    /// OnEnable can therefore rely on the other collected behaviours having had their Awake, unless
    /// they were destroyed or deactivated meanwhile. Each pass checks the flags again because
    /// earlier callbacks may have changed them.
    /// </summary>
    private void ActivateTrees(GameObject[] roots, List<Behaviour> toWake)
    {
        foreach (var root in roots)
        {
            if (root.IsDestroyed)
                continue;
            var parentActive = root.transform.parent == null || root.transform.parent.gameObject.activeInHierarchy;
            if (parentActive && root.activeSelf)
                CollectActivation(root, toWake);
        }

        foreach (var b in toWake)
        {
            if (!b.awoken && !b.destroyed && b.gameObject.activeInHierarchy)
                Awaken(b);
        }

        foreach (var b in toWake)
        {
            if (!b.destroyed && b.enabled && b.gameObject.activeInHierarchy && !b.enabledCalled)
                CallEnable(b);
        }
    }

    /// <summary>
    /// Sets the active flags down the tree before any callback runs, and collects parents before
    /// children. A child switched off by its own activeSelf stops the collecting and has its whole
    /// subtree marked inactive.
    /// </summary>
    private static void CollectActivation(GameObject go, List<Behaviour> toWake)
    {
        go.activeInHierarchyCached = true;
        foreach (var c in go.ComponentList)
        {
            if (c is Behaviour b && !b.destroyed)
                toWake.Add(b);
        }

        foreach (var child in go.transform.children)
        {
            if (child.gameObject.activeSelf && !child.gameObject.IsDestroyed)
                CollectActivation(child.gameObject, toWake);
            else
                MarkInactive(child.gameObject);
        }
    }

    /// <summary>
    /// Clears flags without calling OnDisable; DeactivateTree is the walk that does call it.
    /// </summary>
    private static void MarkInactive(GameObject go)
    {
        go.activeInHierarchyCached = false;
        foreach (var child in go.transform.children)
            MarkInactive(child.gameObject);
    }

    private void DeactivateTree(GameObject go)
    {
        // Subtrees that were already inactive get no callbacks. The flag is cleared first, so
        // OnDisable sees the object as inactive.
        var wasActive = go.activeInHierarchyCached;
        go.activeInHierarchyCached = false;
        if (wasActive)
        {
            foreach (var c in go.ComponentList)
            {
                if (c is not Behaviour b)
                    continue;
                b.StopAllRoutines();
                if (b.enabledCalled)
                    CallDisable(b);
            }
        }

        foreach (var child in go.transform.children)
            DeactivateTree(child.gameObject);
    }

    internal void OnEnabledChanged(Behaviour b)
    {
        // Nothing is lost by returning here: a later activation reads enabled itself.
        if (!b.gameObject.activeInHierarchy || !b.awoken)
            return;
        // Comparing with enabledCalled keeps OnEnable and OnDisable in pairs, so setting the same
        // value twice calls nothing.
        if (b.enabled && !b.enabledCalled)
            CallEnable(b);
        else if (!b.enabled && b.enabledCalled)
            CallDisable(b);
    }

    private void Awaken(Behaviour b)
    {
        // Set before Awake runs, so an activation started from within Awake does not wake it a
        // second time.
        b.awoken = true;
        Asleep(b, -1);
        allBehaviours.Add(b);
        var kind = CallKinds.Of(b.GetType());
        // The behaviour keeps its place until it is destroyed; while it is disabled or inactive,
        // Run passes over it.
        if (kind.update)
            updates.Add(b);
        if (kind.lateUpdate)
            lateUpdates.Add(b);
        if (kind.fixedUpdate)
            fixedUpdates.Add(b);
        b.Awake();
    }

    // Counts a behaviour in or out of the sleeping ones, and keeps room for all of them.
    private void Asleep(Behaviour b, int change)
    {
        var kind = CallKinds.Of(b.GetType());
        asleep = Math.Max(0, asleep + change);
        if (kind.update)
            updates.Asleep(change);
        if (kind.lateUpdate)
            lateUpdates.Asleep(change);
        if (kind.fixedUpdate)
            fixedUpdates.Asleep(change);
        // Reserves space for awake and sleeping together: 60 awake and 5 asleep need a capacity of
        // at least 65.
        if (change > 0)
            allBehaviours.EnsureCapacity(allBehaviours.Count + asleep);
    }

    private void CallEnable(Behaviour b)
    {
        // Set before OnEnable, so that a behaviour which disables itself there still gets its
        // OnDisable through OnEnabledChanged.
        b.enabledCalled = true;
        // Enabling again before the first Start can queue it twice; RunStarts skips the second
        // entry.
        if (!b.started)
            pendingStart.Add(b);
        b.OnEnable();
    }

    private static void CallDisable(Behaviour b)
    {
        b.enabledCalled = false;
        b.OnDisable();
    }

    /// <summary>Calls Start on behaviours that became active since the last pass.</summary>
    internal void RunStarts()
    {
        // Repeats until the queue is empty, so behaviours enabled by a Start get their own Start
        // in the same call.
        while (pendingStart.Count > 0)
        {
            startBuffer.Clear();
            startBuffer.AddRange(pendingStart);
            pendingStart.Clear();
            foreach (var b in startBuffer)
            {
                if (b.started || b.destroyed)
                    continue;
                // Dropped, not kept waiting: started is still false, so the next CallEnable queues
                // it again.
                if (!b.isActiveAndEnabled)
                    continue;
                b.started = true;
                b.Start();
            }
        }
    }

    internal void RunFixedUpdate() => fixedUpdates.Run(static b => b.FixedUpdate());

    internal void RunUpdate() => updates.Run(static b => b.Update());

    internal void RunLateUpdate() => lateUpdates.Run(static b => b.LateUpdate());

    internal void Broadcast(Action<Behaviour> call)
    {
        // Works on a copy, because the call may wake behaviours and so grow the list; those are
        // not reached this time.
        var snapshot = allBehaviours.ToArray();
        foreach (var b in snapshot)
        {
            if (!b.destroyed && b.IsAlive)
                call(b);
        }
    }

    // Destruction.
    internal void RequestDestroy(GameObject? go, Component? component, float delay)
    {
        if (go == null && component == null)
            return;
        // Templates are ignored without an error here, while DestroyNow throws for them.
        if (go != null && (go.IsDestroyed || go.IsTemplate))
            return;
        var due = app.Clock.timeAsDouble + Math.Max(0, delay);
        // An immediate request is flagged at once, though the removal waits for RunDestructions. A
        // delayed one is not flagged.
        if (delay <= 0 && go != null)
            go.destroyRequested = true;
        else if (delay <= 0 && component != null)
            component.removalRequested = true;
        // A due time of -1 means the next RunDestructions. At time 10, a delay of 2 is stored as
        // 12 and a delay of 0 as -1.
        pendingDestroy.Add(new PendingDestroy(go, component, delay <= 0 ? -1 : due));
    }

    internal void RunDestructions()
    {
        if (pendingDestroy.Count == 0)
            return;
        var now = app.Clock.timeAsDouble;
        var count = pendingDestroy.Count;
        var write = 0;
        for (var i = 0; i < count; i++)
        {
            var p = pendingDestroy[i];
            // The small tolerance absorbs rounding in the clock, so an entry is not held back a
            // frame by a tiny difference.
            if (p.Due < 0 || p.Due <= now + 1e-9)
            {
                if (p.Object != null)
                    DestroyNow(p.Object);
                else if (p.Component != null)
                    DestroyComponentNow(p.Component);
            }
            else
            {
                // Entries not yet due slide to the front in their old order; write never passes i,
                // so no unread entry is overwritten.
                pendingDestroy[write++] = p;
            }
        }

        // Destructions requested by OnDestroy calls above stay queued for the next frame.
        var added = pendingDestroy.Count - count;
        // With A and C due, B not, and D queued by A's OnDestroy: B is kept at 0, D moves from 3
        // to 1, and the two slots after it are removed.
        for (var i = 0; i < added; i++)
            pendingDestroy[write++] = pendingDestroy[count + i];
        pendingDestroy.RemoveRange(write, pendingDestroy.Count - write);
        updates.Compact();
        lateUpdates.Compact();
        fixedUpdates.Compact();
        allBehaviours.RemoveAll(static b => b.destroyed);
    }

    internal void DestroyNow(GameObject? go)
    {
        if (go == null || go.IsDestroyed)
            return;
        if (go.IsTemplate)
            throw new InvalidOperationException($"Templates are not destroyed ({go.name}).");
        // Collected before any callback, since OnDisable and OnDestroy may change the tree.
        var behaviours = new List<Behaviour>();
        var objects = new List<GameObject>();
        CollectTree(go, behaviours, objects);
        // Disabling the whole tree comes before the first OnDestroy, parents before children.
        foreach (var b in behaviours)
        {
            b.StopAllRoutines();
            if (b.enabledCalled)
                CallDisable(b);
        }

        foreach (var b in behaviours)
        {
            b.EndSubscriptions();
            // A behaviour that never awoke gets no OnDestroy, but must leave the count of sleeping
            // ones.
            if (b.awoken)
                b.OnDestroy();
            else
                Asleep(b, -1);
        }

        go.DetachFromParent();
        foreach (var o in objects)
        {
            // Flagged after the callbacks, which can therefore still use the tree's objects.
            o.IsDestroyed = true;
            o.activeInHierarchyCached = false;
            foreach (var c in o.ComponentList)
            {
                if (c.destroyed)
                    continue;
                c.destroyed = true;
                c.OnRemovedFromWorld();
                if (c is Behaviour b)
                {
                    // Leaves holes and does not shift entries, because a pass over the list may be
                    // running.
                    updates.Remove(b);
                    lateUpdates.Remove(b);
                    fixedUpdates.Remove(b);
                }
            }
        }
    }

    /// <summary>
    /// Follows the order of DestroyNow for a single component: routines, OnDisable, OnDestroy, then
    /// the flags. The object itself lives on and drops the component last.
    /// </summary>
    private void DestroyComponentNow(Component c)
    {
        if (c.destroyed)
            return;
        if (c is Behaviour b)
        {
            b.StopAllRoutines();
            if (b.enabledCalled)
                CallDisable(b);
            b.EndSubscriptions();
            if (b.awoken)
                b.OnDestroy();
            else
                Asleep(b, -1);
            updates.Remove(b);
            lateUpdates.Remove(b);
            fixedUpdates.Remove(b);
        }

        c.destroyed = true;
        c.OnRemovedFromWorld();
        if (c.IsAttached)
            c.gameObject.RemoveComponentInternal(c);
    }

    /// <summary>
    /// Gathers inactive objects too, each parent ahead of its children, which sets the order of the
    /// destruction callbacks.
    /// </summary>
    private static void CollectTree(GameObject go, List<Behaviour> behaviours, List<GameObject> objects)
    {
        objects.Add(go);
        foreach (var c in go.ComponentList)
        {
            if (c is Behaviour b && !b.destroyed)
                behaviours.Add(b);
        }

        foreach (var child in go.transform.children)
            CollectTree(child.gameObject, behaviours, objects);
    }

    internal void MarkPersistent(GameObject go)
    {
        // The whole tree moves, even when a child is passed, because scenes list roots.
        var root = go.transform.root.gameObject;
        // Returning here keeps a root from being listed twice.
        if (root.sceneRef == PersistentScene)
            return;
        root.sceneRef?.roots.Remove(root);
        root.SetSceneRecursive(PersistentScene);
        PersistentScene.roots.Add(root);
    }

    /// <summary>Destroys every object of the active scene (persistent ones stay) and makes a new empty scene.</summary>
    internal void ReplaceActiveScene(string name, int buildIndex)
    {
        var old = ActiveScene;
        // Walks a copy, since DestroyNow detaches each root from its scene.
        foreach (var root in old.roots.ToArray())
            DestroyNow(root);
        old.isLoaded = false;
        // Destructions queued against the old scene's objects are moot now.
        pendingDestroy.RemoveAll(static p => p.Object != null ? p.Object.IsDestroyed : p.Component!.destroyed);
        updates.Compact();
        lateUpdates.Compact();
        fixedUpdates.Compact();
        allBehaviours.RemoveAll(static b => b.destroyed);
        ActiveScene = new Scene(name, buildIndex);
    }

    // Queries, in scene order: the active scene's trees, then the persistent ones.
    internal List<T> FindObjectsOfType<T>(bool includeInactive)
        where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list;
    }

    internal void FindObjectsOfType<T>(List<T> results, bool includeInactive)
        where T : class
    {
        // The same list goes to each root in turn, so this counts on GetComponentsInChildren
        // adding to it.
        foreach (var r in ActiveScene.roots)
            r.GetComponentsInChildren(results, includeInactive);
        foreach (var r in PersistentScene.roots)
            r.GetComponentsInChildren(results, includeInactive);
    }

    internal T? FindObjectOfType<T>(bool includeInactive)
        where T : class
    {
        foreach (var scene in new[] { ActiveScene, PersistentScene })
        {
            foreach (var r in scene.roots)
            {
                var found = includeInactive || r.activeSelf ? FindFirst<T>(r, includeInactive) : null;
                if (found != null)
                    return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Searches depth first, an object before its children. Without includeInactive, an object that
    /// is switched off ends the search of its subtree.
    /// </summary>
    private static T? FindFirst<T>(GameObject go, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !go.activeSelf)
            return null;
        var own = go.GetComponent<T>();
        if (own != null)
            return own;
        foreach (var c in go.transform.children)
        {
            var f = FindFirst<T>(c.gameObject, includeInactive);
            if (f != null)
                return f;
        }

        return null;
    }

    internal GameObject? Find(string name) => FindObject(go => go.name == name);

    internal GameObject? FindWithTag(string tag) => FindObject(go => go.tag == tag);

    internal List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        Visit(go =>
        {
            if (go.tag == tag)
                list.Add(go);
            // False tells Visit to go on, so the walk covers all active objects.
            return false;
        });
        return list;
    }

    private GameObject? FindObject(Func<GameObject, bool> match)
    {
        GameObject? found = null;
        Visit(go =>
        {
            if (!match(go))
                return false;
            found = go;
            return true;
        });
        return found;
    }

    /// <summary>
    /// Walks active objects in scene order until visit returns true, which ends the walk across
    /// both scenes.
    /// </summary>
    private void Visit(Func<GameObject, bool> visit)
    {
        foreach (var scene in new[] { ActiveScene, PersistentScene })
        {
            foreach (var r in scene.roots)
            {
                if (VisitTree(r, visit))
                    return;
            }
        }
    }

    private static bool VisitTree(GameObject go, Func<GameObject, bool> visit)
    {
        // Nothing below an inactive object is active, so the subtree is skipped; name and tag
        // searches therefore miss inactive objects.
        if (!go.activeInHierarchy)
            return false;
        if (visit(go))
            return true;
        foreach (var c in go.transform.children)
        {
            if (VisitTree(c.gameObject, visit))
                return true;
        }

        return false;
    }

    private readonly record struct PendingDestroy(GameObject? Object, Component? Component, double Due);

    /// <summary>Which per-frame steps a behaviour type overrides, found once per type.</summary>
    private static class CallKinds
    {
        private static readonly Dictionary<Type, (bool update, bool lateUpdate, bool fixedUpdate)> cache = new();
        /// <summary>
        /// The cache is static and so shared between worlds; the lock keeps concurrent lookups from
        /// corrupting the dictionary.
        /// </summary>
        private static readonly Lock gate = new();

        public static (bool update, bool lateUpdate, bool fixedUpdate) Of(Type type)
        {
            lock (gate)
            {
                if (cache.TryGetValue(type, out var k))
                    return k;
                k = (Overrides(type, nameof(Behaviour.Update)), Overrides(type, nameof(Behaviour.LateUpdate)), Overrides(type, nameof(Behaviour.FixedUpdate)));
                cache[type] = k;
                return k;
            }
        }

        private static bool Overrides(Type type, string method)
        {
            var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            // The lookup yields the most derived version, so an override in an intermediate base
            // class counts as well. A type overriding just Update gives (true, false, false) and
            // joins one list.
            return m != null && m.DeclaringType != typeof(Behaviour);
        }
    }

    /// <summary>A call list walked by index; removal leaves a hole filled at the next compaction.</summary>
    private sealed class CallList(int id)
    {
        private Behaviour?[] items = new Behaviour?[64];
        /// <summary>
        /// Slots in use, holes included. For a listed behaviour, items[callSlots[id]] is that
        /// behaviour.
        /// </summary>
        private int count;
        private int holes;
        private int asleep;

        /// <summary>Counts behaviours of this list not yet awake in or out, keeping room for them.</summary>
        public void Asleep(int change)
        {
            asleep = Math.Max(0, asleep + change);
            if (change > 0 && count + asleep > items.Length)
                Array.Resize(ref items, Math.Max(count + asleep, items.Length * 2));
        }

        public void Add(Behaviour b)
        {
            if (count == items.Length)
                Array.Resize(ref items, items.Length * 2);
            b.callSlots[id] = count;
            items[count++] = b;
        }

        public void Remove(Behaviour b)
        {
            var i = b.callSlots[id];
            // The slot number alone is no proof of membership, so the entry is compared too;
            // removing a behaviour that is not in the list does nothing.
            if (i < 0 || i >= count || items[i] != b)
                return;
            items[i] = null;
            b.callSlots[id] = -1;
            holes++;
        }

        public void Run(Action<Behaviour> call)
        {
            // Behaviours added during the pass wait for the next one. The items field is read anew
            // at each step, so an Add that replaces the array is harmless, but Compact must not
            // run during a pass because it moves entries.
            var n = count;
            for (var i = 0; i < n; i++)
            {
                var b = items[i];
                if (b == null || !b.started || b.destroyed || !b.enabled || !b.gameObject.activeInHierarchyCached)
                    continue;
                call(b);
            }
        }

        /// <summary>
        /// Closes the holes, keeps the order and renumbers the slots: A, hole, C becomes A at 0 and
        /// C at 1, with count 2.
        /// </summary>
        public void Compact()
        {
            if (holes == 0)
                return;
            var w = 0;
            for (var i = 0; i < count; i++)
            {
                var b = items[i];
                if (b == null)
                    continue;
                b.callSlots[id] = w;
                items[w++] = b;
            }

            // Clears the leftover tail so the array does not keep references to moved behaviours.
            Array.Clear(items, w, count - w);
            count = w;
            holes = 0;
        }
    }
}
