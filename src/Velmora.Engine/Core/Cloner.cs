/*
 * Copies a game object with its live components and children into a new tree, then redirects
 * references so that those pointing inside the source point inside the copy. CloneTree first has
 * CopyObject build the whole tree and fill a CloneMap, because a field may refer to an object that
 * is copied later. CollectPairs then matches source and clone components, and loops over those
 * pairs remap fields, run OnCloned and report the components to the world, in that order. The
 * field list of each component type is cached in a static dictionary guarded by a lock.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Velmora.Engine;

/// <summary>Maps the objects and components of an original tree to their clones.</summary>
public sealed class CloneMap
{
    /// <summary>
    /// Keys compare by identity, so a component type that overrides Equals cannot be taken for
    /// another one.
    /// </summary>
    private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object clone) => map[original] = clone;

    /// <summary>The clone of <paramref name="original"/> when it lies inside the cloned tree, else the original.</summary>
    public T Remap<T>(T original)
        where T : class => original != null && map.TryGetValue(original, out var c) ? (T)c : original!;

    public bool Contains(object original) => map.ContainsKey(original);
}

/// <summary>
/// Clones object trees. Every field of a component is copied; a field, list element or array
/// element that refers to a game object or component inside the original tree is pointed at
/// the matching clone, and lists and arrays are copied so clone and original never share them.
/// Other reference-type values (plain records) stay shared unless a component deep-copies them
/// in <see cref="Component.OnCloned"/>.
/// </summary>
internal static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();
    private static readonly Lock gate = new();

    public static T CloneComponent<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation)
        where T : Component
    {
        var go = original.gameObject;
        var map = new CloneMap();
        var clone = CloneTree(go, parent, position, rotation, map);
        _ = clone;
        // The map holds transforms as well, so cloning by a Transform gives back the new root's
        // transform.
        return map.Remap(original);
    }

    public static GameObject Clone(GameObject original, Transform? parent, Vector3? position, Quaternion? rotation) =>
        CloneTree(original, parent, position, rotation, new CloneMap());

    private static GameObject CloneTree(GameObject original, Transform? parent, Vector3? position, Quaternion? rotation, CloneMap map)
    {
        if (original.IsDestroyed)
            throw new InvalidOperationException($"Cannot clone destroyed object {original.name}.");
        var world = World.Current;
        world.BeginBatch();
        GameObject root;
        try
        {
            root = CopyObject(original, parent, map);
            // A null position or rotation leaves the local values that CopyLocalFrom took from the
            // source.
            if (position.HasValue)
                root.transform.position = position.Value;
            if (rotation.HasValue)
                root.transform.rotation = rotation.Value;
            var pairs = new List<(Component src, Component dst)>();
            CollectPairs(original, root, pairs);
            // The loops stay separate so that all fields are remapped before the first OnCloned
            // runs, and all OnCloned calls are done before the first component is reported. Merged
            // into one, a hook could meet a neighbour whose fields still point into the source
            // tree.
            foreach (var (src, dst) in pairs)
                RemapFields(dst, map);
            foreach (var (src, dst) in pairs)
                dst.OnCloned(src, map);
            foreach (var (_, dst) in pairs)
            {
                if (dst is not Transform)
                    world.OnComponentAdded(dst);
            }
        }
        finally
        {
            // Runs on an exception too, so a throwing OnCloned does not leave the batch open.
            world.EndBatch();
        }

        return root;
    }

    private static GameObject CopyObject(GameObject src, Transform? parent, CloneMap map)
    {
        // The parent decides what the copy is: under a template it becomes a template, otherwise
        // the constructor registers it with the world, even when src is a template.
        var dst = new GameObject(src.name, parent)
        {
            tag = src.tag,
            layer = src.layer,
        };
        dst.SetActiveSelfRaw(src.activeSelf);
        dst.transform.CopyLocalFrom(src.transform);
        map.Add(src, dst);
        map.Add(src.transform, dst.transform);
        foreach (var c in src.Components)
        {
            if (c is Transform || c.destroyed)
                continue;
            var copy = c.CloneShallow();
            // Unlike AddComponent, this attaches without telling the world; CloneTree does that
            // once references are remapped.
            dst.AddClonedComponent(copy);
            map.Add(c, copy);
        }

        foreach (var child in src.transform.children)
        {
            if (!child.gameObject.IsDestroyed)
                CopyObject(child.gameObject, dst.transform, map);
        }

        return dst;
    }

    /// <summary>
    /// Pairs by position, so it must skip exactly what CopyObject skips and keep its order. If the
    /// source holds a Transform, a destroyed A and a B, the clone holds a Transform and a B, and B
    /// pairs with index 1.
    /// </summary>
    private static void CollectPairs(GameObject src, GameObject dst, List<(Component, Component)> pairs)
    {
        var di = 0;
        foreach (var c in src.Components)
        {
            if (c.destroyed)
                continue;
            pairs.Add((c, dst.Components[di++]));
        }

        var dc = 0;
        foreach (var child in src.transform.children)
        {
            if (child.gameObject.IsDestroyed)
                continue;
            CollectPairs(child.gameObject, dst.transform.GetChild(dc++).gameObject, pairs);
        }
    }

    private static void RemapFields(Component c, CloneMap map)
    {
        if (c is Transform)
            return;
        foreach (var f in FieldsOf(c.GetType()))
        {
            var value = f.GetValue(c);
            if (value == null)
                continue;
            // The runtime value decides, so a list held in a field declared as object is copied
            // too.
            var copy = CopyValue(value, map);
            if (!ReferenceEquals(copy, value))
                f.SetValue(c, copy);
        }
    }

    private static object CopyValue(object value, CloneMap map)
    {
        switch (value)
        {
            case GameObject or Component:
                return map.Remap(value);
            case Array array:
                {
                    var copy = (Array)array.Clone();
                    // Clone copies only the outer array, so the arrays inside an array of arrays
                    // stay shared with the source.
                    if (IsSceneRef(array.GetType().GetElementType()!))
                    {
                        for (var i = 0; i < copy.Length; i++)
                        {
                            var e = copy.GetValue(i);
                            if (e != null)
                                copy.SetValue(map.Remap(e), i);
                        }
                    }

                    return copy;
                }

            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    var remap = IsSceneRef(value.GetType().GetGenericArguments()[0]);
                    foreach (var e in list)
                        copy.Add(remap && e != null ? map.Remap(e) : e);
                    return copy;
                }

            default:
                return value;
        }
    }

    /// <summary>
    /// Interfaces and object count because they may hold a component at run time; Remap hands back
    /// unchanged whatever is not in the map.
    /// </summary>
    private static bool IsSceneRef(Type t) => typeof(Component).IsAssignableFrom(t) || t == typeof(GameObject) || t.IsInterface || t == typeof(object);

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (gate)
        {
            if (fieldCache.TryGetValue(type, out var fields))
                return fields;
            var list = new List<FieldInfo>();
            // Reflection does not return a base class's private fields for a derived type, so each
            // level is read on its own. Stopping at Behaviour or Component keeps engine fields
            // such as owner out of the remap.
            for (var t = type; t != null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var ft = f.FieldType;
                    // A field declared as another type, such as a dictionary, is left out and
                    // keeps the reference that the shallow copy took over.
                    if (IsSceneRef(ft) || ft.IsArray || IsList(ft))
                        list.Add(f);
                }
            }

            fields = list.ToArray();
            fieldCache[type] = fields;
            return fields;
        }
    }

    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);
}
