namespace Velmora.Core;

/// <summary>A dictionary from <typeparamref name="TKey1"/> to dictionaries from <typeparamref name="TKey2"/> to values.</summary>
public sealed class MultiKeyDictionary<TKey1, TKey2, TValue>
    where TKey1 : notnull
    where TKey2 : notnull
{
    private readonly Dictionary<TKey1, Dictionary<TKey2, TValue>> outer = new();

    /// <summary>The inner dictionary of <paramref name="key1"/>; an absent key first gets a new empty one.</summary>
    public Dictionary<TKey2, TValue> this[TKey1 key1]
    {
        get
        {
            if (!outer.TryGetValue(key1, out var inner))
            {
                inner = new Dictionary<TKey2, TValue>();
                outer[key1] = inner;
            }

            return inner;
        }
    }

    public TValue this[TKey1 key1, TKey2 key2]
    {
        get => outer[key1][key2];
        set => this[key1][key2] = value;
    }

    public int Count => outer.Count;

    public IEnumerable<TKey1> Keys => outer.Keys;

    public bool ContainsKey(TKey1 key1) => outer.ContainsKey(key1);

    /// <summary>True only when <paramref name="key1"/> is present and its inner dictionary holds <paramref name="key2"/>.</summary>
    public bool ContainsKey(TKey1 key1, TKey2 key2) => outer.TryGetValue(key1, out var inner) && inner.ContainsKey(key2);

    public bool Remove(TKey1 key1) => outer.Remove(key1);

    public bool Remove(TKey1 key1, TKey2 key2) => outer.TryGetValue(key1, out var inner) && inner.Remove(key2);

    public void Clear() => outer.Clear();
}
