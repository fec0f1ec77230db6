using System.Numerics;

namespace Velmora.Engine.Physics;

/// <summary>
/// The colliders of the running application and their contacts. Each step gathers the live
/// colliders' world boxes, finds overlapping pairs through a uniform hash grid (never all pairs),
/// tests them with the separating-axis test, and sends one enter notification per pair that was not
/// overlapping in the previous step. Steady-state steps allocate nothing: every buffer is kept.
/// </summary>
public sealed class PhysicsWorld
{
    // A collider whose bounds cover more grid cells than this is tested against all others instead.
    private const int MaxCellsPerCollider = 64;
    private const int CellRange = (1 << 20) - 1;
    private const ulong EmptyCell = ulong.MaxValue;

    private Collider?[] registry = new Collider?[64];
    private int registryCount;
    private int registryHoles;
    private int nextId;

    // Per step, indexed by slot: the live colliders and their boxes.
    private Collider[] slots = new Collider[64];
    private WorldBox[] boxes = new WorldBox[64];
    private int[] cellRanges = new int[64 * 6];
    private int slotCount;
    private int[] large = new int[8];
    private int largeCount;

    // The grid: open-addressing table of cell keys, each the head of a list of entries.
    private ulong[] cellKeys = new ulong[256];
    private int[] cellHeads = new int[256];
    private int[] usedCells = new int[128];
    private int usedCount;
    private int[] entrySlot = new int[256];
    private int[] entryNext = new int[256];
    private int entryCount;
    private int[] cellMembers = new int[32];

    private HashSet<ulong> previousPairs = new();
    private HashSet<ulong> currentPairs = new();
    private ulong[] enteredKeys = new ulong[64];
    private long[] enteredSlots = new long[64];
    private int enteredCount;

    internal PhysicsWorld()
    {
    }

    /// <summary>Registered colliders, live or not (for tests and diagnostics).</summary>
    public int ColliderCount => registryCount - registryHoles;

    /// <summary>Pairs found overlapping in the last step.</summary>
    public int ContactCount => previousPairs.Count;

    internal void Register(Collider c)
    {
        if (c.physicsWorld == this)
            return;
        if (registryCount == registry.Length)
            Array.Resize(ref registry, registry.Length * 2);
        c.physicsWorld = this;
        c.physicsId = nextId++;
        c.registryIndex = registryCount;
        registry[registryCount++] = c;
    }

    internal void Unregister(Collider c)
    {
        if (c.physicsWorld != this)
            return;
        var i = c.registryIndex;
        if ((uint)i < (uint)registryCount && registry[i] == c)
        {
            registry[i] = null;
            registryHoles++;
        }

        c.physicsWorld = null;
        c.registryIndex = -1;
    }

    private void Compact()
    {
        if (registryHoles == 0)
            return;
        var w = 0;
        for (var i = 0; i < registryCount; i++)
        {
            var c = registry[i];
            if (c == null)
                continue;
            c.registryIndex = w;
            registry[w++] = c;
        }

        Array.Clear(registry, w, registryCount - w);
        registryCount = w;
        registryHoles = 0;
    }

    /// <summary>One physics step, after every FixedUpdate: contacts, then enter notifications.</summary>
    internal void Step(float dt)
    {
        _ = dt;
        Compact();
        Gather();
        BuildGrid();
        FindPairs();
        (previousPairs, currentPairs) = (currentPairs, previousPairs);
        currentPairs.Clear();
        Dispatch();
    }

    private void Gather()
    {
        if (slots.Length < registryCount)
        {
            var n = Math.Max(registryCount, slots.Length * 2);
            slots = new Collider[n];
            boxes = new WorldBox[n];
            cellRanges = new int[n * 6];
        }

        slotCount = 0;
        for (var i = 0; i < registryCount; i++)
        {
            var c = registry[i];
            if (c == null || !c.IsLive || !c.TryGetWorldBox(out boxes[slotCount]))
                continue;
            slots[slotCount++] = c;
        }

        // Live slots are kept for the notifications only; stale references beyond the count are cleared
        // so destroyed colliders are not held.
        Array.Clear(slots, slotCount, Math.Min(slots.Length, registryCount + 1) - slotCount);
    }

    private float cellSize = 1f;

    private void BuildGrid()
    {
        usedCount = 0;
        entryCount = 0;
        largeCount = 0;
        if (slotCount < 2)
            return;

        // Cells twice the mean box width: most boxes then cover one to eight cells.
        double sum = 0;
        for (var i = 0; i < slotCount; i++)
        {
            var e = boxes[i].Max - boxes[i].Min;
            sum += MathF.Max(e.X, MathF.Max(e.Y, e.Z));
        }

        cellSize = (float)Math.Max(sum / slotCount * 2.0, 1e-3);
        var inv = 1f / cellSize;

        long total = 0;
        for (var i = 0; i < slotCount; i++)
        {
            ref var b = ref boxes[i];
            int x0 = Cell(b.Min.X, inv), y0 = Cell(b.Min.Y, inv), z0 = Cell(b.Min.Z, inv);
            int x1 = Cell(b.Max.X, inv), y1 = Cell(b.Max.Y, inv), z1 = Cell(b.Max.Z, inv);
            var cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
            var r = i * 6;
            if (cells > MaxCellsPerCollider)
            {
                if (largeCount == large.Length)
                    Array.Resize(ref large, large.Length * 2);
                large[largeCount++] = i;
                cellRanges[r] = int.MinValue;
                continue;
            }

            cellRanges[r] = x0;
            cellRanges[r + 1] = y0;
            cellRanges[r + 2] = z0;
            cellRanges[r + 3] = x1;
            cellRanges[r + 4] = y1;
            cellRanges[r + 5] = z1;
            total += cells;
        }

        var capacity = 256;
        while (capacity < total * 2)
            capacity <<= 1;
        if (cellKeys.Length < capacity)
        {
            cellKeys = new ulong[capacity];
            cellHeads = new int[capacity];
        }

        if (entrySlot.Length < total)
        {
            var n = (int)Math.Max(total, entrySlot.Length * 2L);
            entrySlot = new int[n];
            entryNext = new int[n];
        }

        if (usedCells.Length < total)
            usedCells = new int[(int)Math.Max(total, usedCells.Length * 2L)];

        var mask = capacity - 1;
        var shift = 64 - System.Numerics.BitOperations.Log2((uint)capacity);
        Array.Fill(cellKeys, EmptyCell, 0, capacity);
        for (var i = 0; i < slotCount; i++)
        {
            var r = i * 6;
            var x0 = cellRanges[r];
            if (x0 == int.MinValue)
                continue;
            int y0 = cellRanges[r + 1], z0 = cellRanges[r + 2];
            int x1 = cellRanges[r + 3], y1 = cellRanges[r + 4], z1 = cellRanges[r + 5];
            for (var x = x0; x <= x1; x++)
            {
                for (var y = y0; y <= y1; y++)
                {
                    for (var z = z0; z <= z1; z++)
                    {
                        var key = Key(x, y, z);
                        var h = (int)((key * 0x9E3779B97F4A7C15UL) >> shift);
                        while (true)
                        {
                            var k = cellKeys[h];
                            if (k == key)
                                break;
                            if (k == EmptyCell)
                            {
                                cellKeys[h] = key;
                                cellHeads[h] = -1;
                                usedCells[usedCount++] = h;
                                break;
                            }

                            h = (h + 1) & mask;
                        }

                        var e = entryCount++;
                        entrySlot[e] = i;
                        entryNext[e] = cellHeads[h];
                        cellHeads[h] = e;
                    }
                }
            }
        }
    }

    private static int Cell(float v, float inv)
    {
        var c = MathF.Floor(v * inv);
        // NaN and far-away coordinates land in the edge cells; the bounds test keeps that correct.
        if (!(c > -CellRange))
            return -CellRange;
        return c < CellRange ? (int)c : CellRange;
    }

    private static ulong Key(int x, int y, int z) =>
        ((ulong)(uint)(x & 0x1FFFFF) << 42) | ((ulong)(uint)(y & 0x1FFFFF) << 21) | (uint)(z & 0x1FFFFF);

    private void FindPairs()
    {
        enteredCount = 0;
        var inv = 1f / cellSize;
        for (var u = 0; u < usedCount; u++)
        {
            var h = usedCells[u];
            var n = 0;
            for (var e = cellHeads[h]; e >= 0; e = entryNext[e])
            {
                if (n == cellMembers.Length)
                    Array.Resize(ref cellMembers, n * 2);
                cellMembers[n++] = entrySlot[e];
            }

            if (n < 2)
                continue;
            var key = cellKeys[h];
            for (var i = 0; i < n; i++)
            {
                var a = cellMembers[i];
                ref var ba = ref boxes[a];
                for (var j = i + 1; j < n; j++)
                {
                    var b = cellMembers[j];
                    ref var bb = ref boxes[b];
                    if (!WorldBox.BoundsOverlap(ba, bb))
                        continue;

                    // A pair shares several cells; it counts in the one holding the low corner of
                    // the overlap of their bounds.
                    var corner = Vector3.Max(ba.Min, bb.Min);
                    if (Key(Cell(corner.X, inv), Cell(corner.Y, inv), Cell(corner.Z, inv)) != key)
                        continue;
                    TestPair(a, b);
                }
            }
        }

        for (var l = 0; l < largeCount; l++)
        {
            var a = large[l];
            for (var b = 0; b < slotCount; b++)
            {
                // Two large colliders meet once, from the lower slot.
                if (b == a || (cellRanges[b * 6] == int.MinValue && b < a))
                    continue;
                if (WorldBox.BoundsOverlap(boxes[a], boxes[b]))
                    TestPair(a, b);
            }
        }
    }

    private void TestPair(int a, int b)
    {
        if ((boxes[a].Aligned && boxes[b].Aligned) || WorldBox.Sat(boxes[a], boxes[b]))
        {
            var ia = slots[a].physicsId;
            var ib = slots[b].physicsId;
            var key = ia < ib ? ((ulong)(uint)ia << 32) | (uint)ib : ((ulong)(uint)ib << 32) | (uint)ia;
            if (!currentPairs.Add(key) || previousPairs.Contains(key))
                return;
            if (enteredCount == enteredKeys.Length)
            {
                Array.Resize(ref enteredKeys, enteredCount * 2);
                Array.Resize(ref enteredSlots, enteredCount * 2);
            }

            enteredKeys[enteredCount] = key;
            enteredSlots[enteredCount] = ia < ib ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
            enteredCount++;
        }
    }

    private void Dispatch()
    {
        if (enteredCount == 0)
            return;

        // In order of the colliders' creation, whatever the grid's order.
        Array.Sort(enteredKeys, enteredSlots, 0, enteredCount);
        for (var i = 0; i < enteredCount; i++)
        {
            var packed = enteredSlots[i];
            var a = slots[(int)(packed >> 32)];
            var b = slots[(int)(packed & 0xFFFFFFFF)];
            var trigger = a.isTrigger || b.isTrigger;
            Notify(a, b, trigger);
            Notify(b, a, trigger);
        }
    }

    /// <summary>Tells the behaviours of <paramref name="self"/>'s object, as long as it stays live: one
    /// destroyed or deactivated by an earlier handler is not told any more.</summary>
    private static void Notify(Collider self, Collider other, bool trigger)
    {
        if (!self.IsLive)
            return;
        var go = self.gameObject;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour { awoken: true, destroyed: false } behaviour)
                continue;
            if (trigger)
                behaviour.OnTriggerEnter(other);
            else
                behaviour.OnCollisionEnter(other);
            if (!self.IsLive)
                return;
        }
    }

    /// <summary>The nearest hit along the ray among live colliders whose layer is in the mask.</summary>
    internal bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        var origin = ray.origin;
        var direction = ray.direction;
        Collider? best = null;
        var bestDistance = maxDistance;
        var bestNormal = Vector3.Zero;
        if (direction != Vector3.Zero && !(maxDistance < 0))
        {
            for (var i = 0; i < registryCount; i++)
            {
                var c = registry[i];
                if (c == null || (!hitTriggers && c.isTrigger) || !c.IsLive)
                    continue;
                if ((layerMask & (1 << c.gameObject.layer)) == 0)
                    continue;
                if (!c.TryGetWorldBox(out var box))
                    continue;
                if (box.Raycast(origin, direction, bestDistance, out var d, out var n) && (best == null || d < bestDistance))
                {
                    best = c;
                    bestDistance = d;
                    bestNormal = n;
                }
            }
        }

        if (best == null)
        {
            hit = default;
            return false;
        }

        hit = new RaycastHit(best, origin + (direction * bestDistance), bestDistance, bestNormal);
        return true;
    }

    /// <summary>Every hit along the ray, nearest first, written to <paramref name="results"/> as far as it holds.</summary>
    internal int RaycastAll(Ray ray, RaycastHit[] results, float maxDistance, int layerMask, bool hitTriggers)
    {
        var origin = ray.origin;
        var direction = ray.direction;
        var count = 0;
        if (direction == Vector3.Zero || maxDistance < 0)
            return 0;
        for (var i = 0; i < registryCount && count < results.Length; i++)
        {
            var c = registry[i];
            if (c == null || (!hitTriggers && c.isTrigger) || !c.IsLive)
                continue;
            if ((layerMask & (1 << c.gameObject.layer)) == 0 || !c.TryGetWorldBox(out var box))
                continue;
            if (box.Raycast(origin, direction, maxDistance, out var d, out var n))
                results[count++] = new RaycastHit(c, origin + (direction * d), d, n);
        }

        // Insertion sort: few hits, and no comparer to allocate.
        for (var i = 1; i < count; i++)
        {
            var h = results[i];
            var j = i - 1;
            while (j >= 0 && results[j].distance > h.distance)
            {
                results[j + 1] = results[j];
                j--;
            }

            results[j + 1] = h;
        }

        return count;
    }
}
