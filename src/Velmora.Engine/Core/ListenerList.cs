namespace Velmora.Engine;

/// <summary>
/// A class-wide list of items (callbacks, multipliers …) in the order they were added, each
/// optionally held for the lifetime of an owner behaviour: an owned item is skipped from the
/// moment its owner (or an object above it) is asked to be destroyed, and removed when the owner
/// is destroyed. The list belongs to the running application, so a new application starts empty.
/// Declare as <c>static readonly</c>; walk it with <see cref="Live"/>.
/// </summary>
public sealed class ListenerList<T>
    where T : class
{
    private readonly AppStatic<Store> store = new(() => new Store());

    /// <summary>Items held, their owners' state aside.</summary>
    public int Count => store.Value.Count;

    /// <summary>Adds an item that stays until it is removed.</summary>
    public void Add(T item) => store.Value.Add(item, null);

    /// <summary>Adds an item for the lifetime of <paramref name="owner"/>.</summary>
    public void Add(T item, Behaviour owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var list = store.Value;
        list.Add(item, owner);
        owner.HoldSubscription(list);
    }

    /// <summary>Removes the last registration equal to <paramref name="item"/>; an unknown one is ignored.</summary>
    public void Remove(T item) => store.Value.Remove(item);

    /// <summary>
    /// The items whose owners are live, in the order they were added. Adding or removing while
    /// walking changes the next walk, not this one.
    /// </summary>
    public LiveItems Live => store.Value.Walk();

    /// <summary>The live items as a new array (for inspection).</summary>
    public T[] ToArray()
    {
        var items = new List<T>();
        foreach (var item in Live)
            items.Add(item);
        return [.. items];
    }

    /// <summary>One walk over the live items; it holds the list's entries as they were when it began.</summary>
    public ref struct LiveItems
    {
        private readonly Store? list;
        private readonly Entry[] entries;
        private readonly int count;
        private int index;

        internal LiveItems(Store list, Entry[] entries, int count)
        {
            this.list = list;
            this.entries = entries;
            this.count = count;
            index = -1;
        }

        public readonly T Current => entries[index].Item;

        /// <summary>The owner the current item was added for, or null.</summary>
        public readonly Behaviour? CurrentOwner => entries[index].Owner;

        public readonly LiveItems GetEnumerator() => this;

        public bool MoveNext()
        {
            while (++index < count)
            {
                if (entries[index].Owner is not { } owner || owner.IsListening)
                    return true;
            }

            return false;
        }

        /// <summary>Ends the walk; the list may then change its entries in place again.</summary>
        public readonly void Dispose() => list?.EndWalk();
    }

    internal readonly record struct Entry(T Item, Behaviour? Owner);

    // Entries change in place while nobody walks them; a change during a walk copies them
    // first, so a walk always sees the entries it began with.
    internal sealed class Store : ISubscriptionList
    {
        private Entry[] entries = [];
        private int walks;
        private bool shared;

        public int Count { get; private set; }

        public LiveItems Walk()
        {
            walks++;
            shared = true;
            return new LiveItems(this, entries, Count);
        }

        public void EndWalk()
        {
            if (--walks == 0)
                shared = false;
        }

        public void Add(T item, Behaviour? owner)
        {
            if (shared || Count == entries.Length)
                Reallocate(Math.Max(4, Count == entries.Length ? Count * 2 : entries.Length));
            entries[Count++] = new Entry(item, owner);
        }

        public void Remove(T item)
        {
            for (var i = Count - 1; i >= 0; i--)
            {
                // Delegates are equal when they bind the same object and method.
                if (entries[i].Item.Equals(item))
                {
                    RemoveAt(i);
                    return;
                }
            }
        }

        public void RemoveOwnedBy(Behaviour owner)
        {
            for (var i = Count - 1; i >= 0; i--)
            {
                if (ReferenceEquals(entries[i].Owner, owner))
                    RemoveAt(i);
            }
        }

        private void RemoveAt(int i)
        {
            if (shared)
                Reallocate(entries.Length);
            Array.Copy(entries, i + 1, entries, i, Count - i - 1);
            entries[--Count] = default;
        }

        private void Reallocate(int capacity)
        {
            var next = new Entry[capacity];
            Array.Copy(entries, next, Count);
            entries = next;
            shared = false;
        }
    }
}

/// <summary>A list a behaviour has items in; the behaviour's destruction takes them out.</summary>
internal interface ISubscriptionList
{
    void RemoveOwnedBy(Behaviour owner);
}
