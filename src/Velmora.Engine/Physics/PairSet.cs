using System.Numerics;

namespace Velmora.Engine.Physics;

/// <summary>
/// A set of 64-bit pair keys by open addressing. Clearing costs the number of keys held, not the
/// capacity, and nothing is allocated once the set has grown to its working size.
/// </summary>
internal sealed class PairSet
{
    private const ulong Empty = ulong.MaxValue;

    private ulong[] keys;
    private int[] occupied;
    private int count;
    private int shift;

    public PairSet(int capacity = 256)
    {
        capacity = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(capacity, 16));
        keys = new ulong[capacity];
        Array.Fill(keys, Empty);
        occupied = new int[capacity / 2];
        shift = 64 - BitOperations.Log2((uint)capacity);
    }

    public int Count => count;

    /// <summary>Adds the key; false when it was there already. <see cref="Empty"/> is not a key.</summary>
    public bool Add(ulong key)
    {
        if (count >= occupied.Length)
            Grow();
        var mask = keys.Length - 1;
        var h = (int)((key * 0x9E3779B97F4A7C15UL) >> shift);
        while (true)
        {
            var k = keys[h];
            if (k == key)
                return false;
            if (k == Empty)
            {
                keys[h] = key;
                occupied[count++] = h;
                return true;
            }

            h = (h + 1) & mask;
        }
    }

    public bool Contains(ulong key)
    {
        var mask = keys.Length - 1;
        var h = (int)((key * 0x9E3779B97F4A7C15UL) >> shift);
        while (true)
        {
            var k = keys[h];
            if (k == key)
                return true;
            if (k == Empty)
                return false;
            h = (h + 1) & mask;
        }
    }

    public void Clear()
    {
        for (var i = 0; i < count; i++)
            keys[occupied[i]] = Empty;
        count = 0;
    }

    private void Grow()
    {
        var old = keys;
        var oldOccupied = occupied;
        var oldCount = count;
        keys = new ulong[old.Length * 2];
        Array.Fill(keys, Empty);
        occupied = new int[keys.Length / 2];
        shift--;
        count = 0;
        for (var i = 0; i < oldCount; i++)
            Add(old[oldOccupied[i]]);
    }
}
