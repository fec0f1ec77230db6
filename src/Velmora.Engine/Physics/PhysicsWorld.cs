using System.Numerics;

namespace Velmora.Engine.Physics;

/// <summary>
/// The colliders of the running application and their contacts. Each step gathers the live
/// colliders' world bounds, finds the pairs whose bounds overlap through a uniform grid (cells three
/// times the mean box width, one entry per cell a box covers, sorted by cell; never all pairs), tests
/// turned boxes with the separating-axis test, and sends one enter notification per pair that was not
/// overlapping in the previous step, in the order of the colliders' creation. Boxes that only touch
/// are not in contact. Steady-state steps allocate nothing: every buffer is kept.
/// </summary>
public sealed class PhysicsWorld
{
    // A collider whose bounds cover more grid cells than this is tested against all others instead.
    private const int MaxCellsPerCollider = 64;
    private const int MaxCell = (1 << 20) - 1;

    private Collider?[] registry = new Collider?[64];
    // Each collider's object beside it, so a cast rejects other layers without touching the collider.
    private GameObject?[] registryObjects = new GameObject?[64];
    private int registryCount;
    private int registryHoles;
    private int nextId;

    // Per step, indexed by slot: the live colliders, their bounds and cells.
    private Collider[] slots = new Collider[64];
    private bool[] aligned = new bool[64];
    private WorldBox[] boxes = new WorldBox[64];
    private Bounds[] bounds = new Bounds[64];
    private int[] slotIds = new int[64];
    private CellRange[] ranges = new CellRange[64];
    private int slotCount;
    private int[] large = new int[8];
    private int largeCount;

    // The grid: one entry per (cell, slot), the cell's compact key in the high half, sorted by key so
    // each cell's members lie side by side.
    private ulong[] entries = new ulong[256];
    private ulong[] entryScratch = new ulong[256];
    private ulong[] sortedEntries = [];
    private int entryCount;
    private int keyBaseX;
    private int keyBaseY;
    private int keyBaseZ;
    private uint keyMaskX;
    private uint keyMaskY;
    private uint keyMaskZ;
    private int keyShiftY;
    private int keyShiftZ;

    // Registry slots grouped by layer, rebuilt when colliders come or go or an object changes layer,
    // so a ray against one layer walks only that layer's colliders.
    private int[][] layerSlots = NewLayerSlots();
    private readonly int[] layerCounts = new int[32];
    private int registryVersion;
    private int layerIndexVersion = -1;

    private PairSet previousPairs = new();
    private PairSet currentPairs = new();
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
        {
            Array.Resize(ref registry, registry.Length * 2);
            Array.Resize(ref registryObjects, registry.Length);
        }

        c.physicsWorld = this;
        c.liveObject = c.gameObject;
        c.liveTransform = c.liveObject.transform;
        c.physicsId = nextId++;
        c.registryIndex = registryCount;
        registryObjects[registryCount] = c.liveObject;
        registry[registryCount++] = c;
        registryVersion++;
    }

    internal void MarkLayersChanged() => registryVersion++;

    private static int[][] NewLayerSlots()
    {
        var slots = new int[32][];
        for (var i = 0; i < slots.Length; i++)
            slots[i] = new int[8];
        return slots;
    }

    private void BuildLayerIndex()
    {
        Array.Clear(layerCounts);
        for (var i = 0; i < registryCount; i++)
        {
            var go = registryObjects[i];
            if (go == null)
                continue;
            var layer = go.layer;
            ref var slots = ref layerSlots[layer];
            if (layerCounts[layer] == slots.Length)
                Array.Resize(ref slots, slots.Length * 2);
            slots[layerCounts[layer]++] = i;
        }

        layerIndexVersion = registryVersion;
    }

    internal void Unregister(Collider c)
    {
        if (c.physicsWorld != this)
            return;
        var i = c.registryIndex;
        if ((uint)i < (uint)registryCount && registry[i] == c)
        {
            registry[i] = null;
            registryObjects[i] = null;
            registryHoles++;
            registryVersion++;
        }

        c.physicsWorld = null;
        c.liveObject = null;
        c.liveTransform = null;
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
            registryObjects[w] = registryObjects[i];
            registry[w++] = c;
        }

        Array.Clear(registry, w, registryCount - w);
        Array.Clear(registryObjects, w, registryCount - w);
        registryCount = w;
        registryHoles = 0;
        registryVersion++;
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
            aligned = new bool[n];
            boxes = new WorldBox[n];
            bounds = new Bounds[n];
            slotIds = new int[n];
            ranges = new CellRange[n];
        }

        slotCount = 0;
        for (var i = 0; i < registryCount; i++)
        {
            var c = registry[i];
            if (c == null || !c.IsLive || !c.TryGetBounds(out var min, out var max, out aligned[slotCount]))
                continue;
            // Oriented boxes only for the turned ones: aligned pairs need no more than their bounds.
            if (!aligned[slotCount] && !c.TryGetWorldBox(out boxes[slotCount]))
                continue;
            bounds[slotCount] = new Bounds(min, max);
            slotIds[slotCount] = c.physicsId;
            slots[slotCount++] = c;
        }

        // Live slots are kept for the notifications only; stale references beyond the count are cleared
        // so destroyed colliders are not held.
        Array.Clear(slots, slotCount, Math.Min(slots.Length, registryCount + 1) - slotCount);
    }

    private float cellSize = 1f;

    private void BuildGrid()
    {
        entryCount = 0;
        largeCount = 0;
        if (slotCount < 2)
            return;

        // Cells three times the mean box width: most boxes then cover one to four cells.
        double sum = 0;
        for (var i = 0; i < slotCount; i++)
        {
            var e = bounds[i].Max - bounds[i].Min;
            sum += MathF.Max(e.X, MathF.Max(e.Y, e.Z));
        }

        cellSize = (float)Math.Max(sum / slotCount * 3.0, 1e-3);
        var inv = 1f / cellSize;

        long total = 0;
        int minX = int.MaxValue, minY = int.MaxValue, minZ = int.MaxValue;
        int maxX = int.MinValue, maxY = int.MinValue, maxZ = int.MinValue;
        for (var i = 0; i < slotCount; i++)
        {
            ref var b = ref bounds[i];
            ref var r = ref ranges[i];
            r.X0 = Cell(b.Min.X, inv);
            r.Y0 = Cell(b.Min.Y, inv);
            r.Z0 = Cell(b.Min.Z, inv);
            r.X1 = Cell(b.Max.X, inv);
            r.Y1 = Cell(b.Max.Y, inv);
            r.Z1 = Cell(b.Max.Z, inv);
            var cells = (long)(r.X1 - r.X0 + 1) * (r.Y1 - r.Y0 + 1) * (r.Z1 - r.Z0 + 1);
            r.Large = cells > MaxCellsPerCollider;
            if (r.Large)
            {
                if (largeCount == large.Length)
                    Array.Resize(ref large, large.Length * 2);
                large[largeCount++] = i;
                continue;
            }

            total += cells;
            minX = Math.Min(minX, r.X0);
            minY = Math.Min(minY, r.Y0);
            minZ = Math.Min(minZ, r.Z0);
            maxX = Math.Max(maxX, r.X1);
            maxY = Math.Max(maxY, r.Y1);
            maxZ = Math.Max(maxZ, r.Z1);
        }

        if (total == 0)
            return;
        if (entries.Length < total)
        {
            var n = (int)Math.Max(total, entries.Length * 2L);
            entries = new ulong[n];
            entryScratch = new ulong[n];
        }

        // A cell's key packs its place relative to the lowest cell in as few bits as the spread needs
        // (at most 32: a wider world wraps, and cells that share a key are told apart by the pair set).
        var bitsX = Math.Min(BitsFor((long)maxX - minX), 12);
        var bitsY = Math.Min(BitsFor((long)maxY - minY), 8);
        var bitsZ = Math.Min(BitsFor((long)maxZ - minZ), 12);
        keyShiftY = bitsX;
        keyShiftZ = bitsX + bitsY;
        keyMaskX = (1u << bitsX) - 1;
        keyMaskY = (1u << bitsY) - 1;
        keyMaskZ = (1u << bitsZ) - 1;
        keyBaseX = minX;
        keyBaseY = minY;
        keyBaseZ = minZ;
        var keyBits = bitsX + bitsY + bitsZ;

        for (var i = 0; i < slotCount; i++)
        {
            ref var r = ref ranges[i];
            if (r.Large)
                continue;
            for (var z = r.Z0; z <= r.Z1; z++)
            {
                for (var y = r.Y0; y <= r.Y1; y++)
                {
                    for (var x = r.X0; x <= r.X1; x++)
                        entries[entryCount++] = ((ulong)CompactKey(x, y, z) << 32) | (uint)i;
                }
            }
        }

        // Radix sort by key, in as few passes as keep the digit at 13 bits or less (its counts fit
        // the first-level cache); the slots stay in order within a cell.
        var passes = Math.Max(1, (keyBits + 12) / 13);
        var digitBits = Math.Max(1, (keyBits + passes - 1) / passes);
        var digits = 1 << digitBits;
        var digitMask = (uint)(digits - 1);
        Span<int> counts = stackalloc int[1 << 13];
        var source = entries;
        var target = entryScratch;
        for (var pass = 0; pass < passes; pass++)
        {
            var shift = 32 + (pass * digitBits);
            var c = counts[..digits];
            c.Clear();
            for (var e = 0; e < entryCount; e++)
                c[(int)((uint)(source[e] >> shift) & digitMask)]++;
            var at = 0;
            for (var d = 0; d < digits; d++)
            {
                var n = c[d];
                c[d] = at;
                at += n;
            }

            for (var e = 0; e < entryCount; e++)
            {
                var v = source[e];
                target[c[(int)((uint)(v >> shift) & digitMask)]++] = v;
            }

            (source, target) = (target, source);
        }

        sortedEntries = source;
    }

    private static int BitsFor(long span) => span <= 0 ? 0 : 64 - BitOperations.LeadingZeroCount((ulong)span);

    private uint CompactKey(int x, int y, int z) =>
        ((uint)(x - keyBaseX) & keyMaskX) | (((uint)(y - keyBaseY) & keyMaskY) << keyShiftY) | (((uint)(z - keyBaseZ) & keyMaskZ) << keyShiftZ);

    private static int Cell(float v, float inv)
    {
        var c = MathF.Floor(v * inv);
        // NaN and far-away coordinates land in the edge cells; the bounds test keeps that correct.
        if (!(c > -MaxCell))
            return -MaxCell;
        return c < MaxCell ? (int)c : MaxCell;
    }

    private void FindPairs()
    {
        enteredCount = 0;
        var inv = 1f / cellSize;
        var list = sortedEntries;
        var n = entryCount;
        var runStart = 0;
        while (runStart < n)
        {
            var key = (uint)(list[runStart] >> 32);
            var runEnd = runStart + 1;
            while (runEnd < n && (uint)(list[runEnd] >> 32) == key)
                runEnd++;
            for (var i = runStart; i < runEnd - 1; i++)
            {
                var a = (int)(uint)list[i];
                ref var ba = ref bounds[a];
                for (var j = i + 1; j < runEnd; j++)
                {
                    var b = (int)(uint)list[j];
                    ref var bb = ref bounds[b];
                    if (!(ba.Min.X < bb.Max.X && bb.Min.X < ba.Max.X &&
                          ba.Min.Y < bb.Max.Y && bb.Min.Y < ba.Max.Y &&
                          ba.Min.Z < bb.Max.Z && bb.Min.Z < ba.Max.Z))
                        continue;

                    // A pair shares several cells; it counts in the one holding the low corner of the
                    // overlap of their bounds.
                    var corner = Vector3.Max(ba.Min, bb.Min);
                    if (CompactKey(Cell(corner.X, inv), Cell(corner.Y, inv), Cell(corner.Z, inv)) != key)
                        continue;
                    TestPair(a, b);
                }
            }

            runStart = runEnd;
        }

        for (var l = 0; l < largeCount; l++)
        {
            var a = large[l];
            ref var ba = ref bounds[a];
            for (var b = 0; b < slotCount; b++)
            {
                // Two large colliders meet once, from the lower slot.
                if (b == a || (ranges[b].Large && b < a))
                    continue;
                ref var bb = ref bounds[b];
                if (ba.Min.X < bb.Max.X && bb.Min.X < ba.Max.X &&
                    ba.Min.Y < bb.Max.Y && bb.Min.Y < ba.Max.Y &&
                    ba.Min.Z < bb.Max.Z && bb.Min.Z < ba.Max.Z)
                    TestPair(a, b);
            }
        }
    }

    private void TestPair(int a, int b)
    {
        if ((aligned[a] && aligned[b]) || Sat(a, b))
        {
            var ia = slotIds[a];
            var ib = slotIds[b];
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

    // An aligned box's oriented box is its bounds.
    private bool Sat(int a, int b)
    {
        if (aligned[a])
            boxes[a] = AlignedBox(bounds[a]);
        if (aligned[b])
            boxes[b] = AlignedBox(bounds[b]);
        return WorldBox.Sat(boxes[a], boxes[b]);
    }

    private static WorldBox AlignedBox(in Bounds b) => new()
    {
        Center = (b.Min + b.Max) * 0.5f,
        AxisX = Vector3.UnitX,
        AxisY = Vector3.UnitY,
        AxisZ = Vector3.UnitZ,
        Half = (b.Max - b.Min) * 0.5f,
        Min = b.Min,
        Max = b.Max,
        Aligned = true,
    };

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

    /// <summary>Tells the awake behaviours of <paramref name="self"/>'s object, enabled or not (so one can
    /// enable itself on a contact), as long as the object stays live: one destroyed or deactivated by an
    /// earlier handler is not told any more. The other side may be on its way out: it lives until the
    /// end of the frame.</summary>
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
        var bestFace = 0;
        if (direction != Vector3.Zero && !(maxDistance < 0))
        {
            if (layerIndexVersion != registryVersion)
                BuildLayerIndex();
            var list = registry;
            var objects = registryObjects;
            for (var layer = 0; layer < 32; layer++)
            {
                if ((layerMask & (1 << layer)) == 0)
                    continue;
                var slotsOfLayer = layerSlots[layer];
                var n = layerCounts[layer];
                for (var k = 0; k < n; k++)
                {
                    var i = slotsOfLayer[k];
                    var go = objects[i];
                    if (go == null)
                        continue;
                    var c = list[i]!;
                    if (!c.enabled || c.destroyed || !go.IsAlive || !go.activeInHierarchy || (!hitTriggers && c.isTrigger))
                        continue;
                    if (c.CastRay(origin, direction, bestDistance, out var d, out var face) && (best == null || d < bestDistance))
                    {
                        best = c;
                        bestDistance = d;
                        bestFace = face;
                    }
                }
            }
        }

        if (best == null)
        {
            hit = default;
            return false;
        }

        hit = new RaycastHit(best, origin + (direction * bestDistance), bestDistance, best.RayNormal(bestFace));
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
            if ((layerMask & (1 << c.gameObject.layer)) == 0)
                continue;
            if (c.CastRay(origin, direction, maxDistance, out var d, out var face))
                results[count++] = new RaycastHit(c, origin + (direction * d), d, c.RayNormal(face));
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

    private readonly record struct Bounds(Vector3 Min, Vector3 Max);

    /// <summary>The cells a collider's bounds cover, first to last on each axis.</summary>
    private struct CellRange
    {
        public int X0;
        public int Y0;
        public int Z0;
        public int X1;
        public int Y1;
        public int Z1;
        public bool Large;
    }
}
