using System.Numerics;

namespace Velmora.Engine.Rendering;

/// <summary>
/// A strip through a list of points, its width and colour blended from the first point to the
/// last. Points are world positions, or local to the transform when <see cref="useWorldSpace"/>
/// is off. The point buffer grows when needed and is reused, so updating the points each frame
/// does not allocate.
/// </summary>
public sealed class LineRenderer : Component
{
    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    public Color startColor = Color.white;
    public Color endColor = Color.white;
    public bool useWorldSpace = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool loop;
    public bool enabled = true;

    private Vector3[] points = new Vector3[4];
    private int count;
    internal int registrySlot = -1;

    /// <summary>Number of points; growing it adds points at the origin, shrinking drops the last ones.</summary>
    public int positionCount
    {
        get => count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            EnsureCapacity(value);
            if (value > count)
                Array.Clear(points, count, value - count);
            count = value;
        }
    }

    /// <summary>The points in order, valid until the count changes.</summary>
    public ReadOnlySpan<Vector3> positions => points.AsSpan(0, count);

    public bool isVisible => enabled && count >= 2 && IsAlive && gameObject.activeInHierarchy;

    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return points[index];
    }

    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        points[index] = position;
    }

    /// <summary>Replaces every point (and the count) with <paramref name="newPositions"/>.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> newPositions)
    {
        EnsureCapacity(newPositions.Length);
        newPositions.CopyTo(points);
        count = newPositions.Length;
    }

    /// <summary>Width at <paramref name="t"/> from 0 (first point) to 1 (last).</summary>
    public float WidthAt(float t) => startWidth + ((endWidth - startWidth) * Math.Clamp(t, 0f, 1f));

    public Color ColorAt(float t) => Color.Lerp(startColor, endColor, t);

    private void EnsureCapacity(int needed)
    {
        if (needed > points.Length)
            Array.Resize(ref points, Math.Max(needed, points.Length * 2));
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)count)
            throw new ArgumentOutOfRangeException(nameof(index), $"Point {index} of a line with {count} points.");
    }

    internal override void ResetEngineState() => registrySlot = -1;

    internal override void OnAddedToWorld() => RenderRegistry.Current.LineRenderers.Add(this);

    internal override void OnRemovedFromWorld() => RenderRegistry.Current.LineRenderers.Remove(this);
}
