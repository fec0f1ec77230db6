using System.Numerics;

namespace Velmora.Engine.Rendering;

/// <summary>
/// A fading ribbon behind a moving object. After each Update it records the object's world
/// position with the time, and drops points older than <see cref="time"/> seconds. Points live
/// in a ring buffer that grows only while the trail is still getting longer (up to
/// <see cref="maxPoints"/>), so a steady trail allocates nothing per frame.
/// </summary>
public sealed class TrailRenderer : Behaviour
{
    /// <summary>Seconds a point stays.</summary>
    public float time = 0.3f;
    public float startWidth = 0.2f;
    public float endWidth;

    /// <summary>Colour at the object (the newest point); it blends to <see cref="endColor"/> at the oldest.</summary>
    public Color startColor = Color.white;
    public Color endColor = new(1f, 1f, 1f, 0f);

    /// <summary>When off, no new points are recorded; the existing ones still age out.</summary>
    public bool emitting = true;

    /// <summary>A new point is recorded only when the object has moved this far from the last one.</summary>
    public float minVertexDistance;

    /// <summary>Ages points by real time, so the trail keeps fading while the game is paused.</summary>
    public bool useUnscaledTime;

    /// <summary>Points kept at most; when full, the oldest is dropped for the newest.</summary>
    public int maxPoints = 1024;

    private const int InitialCapacity = 32;
    private Vector3[]? points;
    private double[]? stamps;
    private int first;
    private int count;
    internal int registrySlot = -1;

    public int pointCount => count;

    /// <summary>Number of points the buffer holds without growing.</summary>
    public int capacity => points?.Length ?? 0;

    public bool isVisible => count > 0 && isActiveAndEnabled;

    private double Now => useUnscaledTime ? Time.unscaledTimeAsDouble : Time.timeAsDouble;

    /// <summary>Point <paramref name="index"/>, from 0 (the oldest) to <see cref="pointCount"/> − 1 (the newest).</summary>
    public Vector3 GetPosition(int index) => points![Slot(index)];

    /// <summary>Seconds since point <paramref name="index"/> was recorded.</summary>
    public float GetAge(int index) => (float)(Now - stamps![Slot(index)]);

    /// <summary>Width of a point of this age: <see cref="startWidth"/> when new, <see cref="endWidth"/> when <see cref="time"/> old.</summary>
    public float WidthAtAge(float age) => startWidth + ((endWidth - startWidth) * AgeFraction(age));

    public Color ColorAtAge(float age) => Color.Lerp(startColor, endColor, AgeFraction(age));

    /// <summary>Forgets every point (after a teleport, or when reused).</summary>
    public void Clear()
    {
        first = 0;
        count = 0;
    }

    protected internal override void OnEnable() => Clear();

    protected internal override void LateUpdate()
    {
        var now = Now;
        DropOlderThan(now - time);
        if (!emitting)
            return;
        var position = transform.position;
        if (count > 0 && minVertexDistance > 0f && Vector3.DistanceSquared(points![Slot(count - 1)], position) < minVertexDistance * minVertexDistance)
            return;
        Append(position, now);
    }

    private void DropOlderThan(double oldest)
    {
        while (count > 0 && stamps![first] < oldest)
        {
            first = (first + 1) % stamps.Length;
            count--;
        }

        if (count == 0)
            first = 0;
    }

    private void Append(Vector3 position, double stamp)
    {
        if (points == null || stamps == null)
        {
            var size = Math.Clamp(InitialCapacity, 1, Math.Max(1, maxPoints));
            points = new Vector3[size];
            stamps = new double[size];
        }

        if (count == points.Length)
        {
            if (points.Length < maxPoints)
            {
                Grow(Math.Min(maxPoints, points.Length * 2));
            }
            else
            {
                first = (first + 1) % points.Length;
                count--;
            }
        }

        var slot = (first + count) % points!.Length;
        points[slot] = position;
        stamps![slot] = stamp;
        count++;
    }

    private void Grow(int size)
    {
        var newPoints = new Vector3[size];
        var newStamps = new double[size];
        for (var i = 0; i < count; i++)
        {
            var s = Slot(i);
            newPoints[i] = points![s];
            newStamps[i] = stamps![s];
        }

        points = newPoints;
        stamps = newStamps;
        first = 0;
    }

    private int Slot(int index)
    {
        if ((uint)index >= (uint)count)
            throw new ArgumentOutOfRangeException(nameof(index), $"Point {index} of a trail with {count} points.");
        return (first + index) % points!.Length;
    }

    private float AgeFraction(float age) => time > 0f ? Math.Clamp(age / time, 0f, 1f) : 1f;

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        points = null;
        stamps = null;
        first = 0;
        count = 0;
        registrySlot = -1;
    }

    internal override void OnAddedToWorld() => RenderRegistry.Current.TrailRenderers.Add(this);

    internal override void OnRemovedFromWorld() => RenderRegistry.Current.TrailRenderers.Remove(this);
}
