namespace Velmora.Engine.Rendering;

/// <summary>
/// The live renderers of the running application, so the backend draws them without walking
/// the scene. Renderers join when they go live (added to a live object, or cloned into the
/// scene) and leave when destroyed; templates never join. Inactive objects and disabled
/// renderers stay listed: the backend skips them (each renderer's <c>isVisible</c>).
/// Removal swaps the last entry into the hole, so the order is not the scene's order.
/// </summary>
public sealed class RenderRegistry
{
    private static readonly AppStatic<RenderRegistry> slot = new(static () => new RenderRegistry());

    private RenderRegistry()
    {
    }

    public static RenderRegistry Current => slot.Value;

    public RenderList<MeshRenderer> MeshRenderers { get; } = new(static r => r.registrySlot, static (r, i) => r.registrySlot = i);

    public RenderList<SpriteRenderer> SpriteRenderers { get; } = new(static r => r.registrySlot, static (r, i) => r.registrySlot = i);

    public RenderList<LineRenderer> LineRenderers { get; } = new(static r => r.registrySlot, static (r, i) => r.registrySlot = i);

    public RenderList<TrailRenderer> TrailRenderers { get; } = new(static r => r.registrySlot, static (r, i) => r.registrySlot = i);

    public RenderList<ParticleSystem> ParticleSystems { get; } = new(static r => r.registrySlot, static (r, i) => r.registrySlot = i);

    public RenderList<TextLabel> TextLabels { get; } = new(static r => r.registrySlot, static (r, i) => r.registrySlot = i);

    public RenderList<TiledSurface> TiledSurfaces { get; } = new(static r => r.registrySlot, static (r, i) => r.registrySlot = i);
}

/// <summary>A list the backend walks each frame: index it, or foreach it without allocating.</summary>
public sealed class RenderList<T>
    where T : class
{
    private readonly Func<T, int> getSlot;
    private readonly Action<T, int> setSlot;
    private T[] items = new T[64];
    private int count;

    internal RenderList(Func<T, int> getSlot, Action<T, int> setSlot)
    {
        this.getSlot = getSlot;
        this.setSlot = setSlot;
    }

    public int Count => count;

    public T this[int index] => (uint)index < (uint)count ? items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The live entries; valid until a renderer joins or leaves.</summary>
    public ReadOnlySpan<T> AsSpan() => items.AsSpan(0, count);

    public Enumerator GetEnumerator() => new(this);

    internal void Add(T item)
    {
        if (getSlot(item) >= 0)
            return;
        if (count == items.Length)
            Array.Resize(ref items, items.Length * 2);
        setSlot(item, count);
        items[count++] = item;
    }

    internal void Remove(T item)
    {
        var i = getSlot(item);
        if (i < 0 || i >= count || !ReferenceEquals(items[i], item))
            return;
        var last = items[--count];
        items[i] = last;
        setSlot(last, i);
        items[count] = null!;
        setSlot(item, -1);
    }

    public struct Enumerator
    {
        private readonly RenderList<T> list;
        private int index;

        internal Enumerator(RenderList<T> list)
        {
            this.list = list;
            index = -1;
        }

        public readonly T Current => list.items[index];

        public bool MoveNext() => ++index < list.count;
    }
}
