/*
 * Stores a corner and a size, and derives the far edges, corners and centre on each read, so
 * changing x moves xMax while the width stays. Canvas and RectTransform describe their layout
 * areas with it, and RectMask2D narrows nested clips by feeding each result back into Intersect.
 * Being a mutable struct, it is copied on assignment, and edits to a copy do not reach the source.
 */
using System.Globalization;
using System.Numerics;

namespace Velmora.Engine.UI;

/// <summary>An axis-aligned rectangle: position of its lower-left corner and its size (y up).</summary>
public struct Rect : IEquatable<Rect>
{
    public float x;
    public float y;
    public float width;
    public float height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public Rect(Vector2 position, Vector2 size)
        : this(position.X, position.Y, size.X, size.Y)
    {
    }

    /// <summary>
    /// Does not reorder the corners: a max below min gives a negative size.
    /// </summary>
    public static Rect MinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public readonly float xMin => x;

    public readonly float yMin => y;

    public readonly float xMax => x + width;

    public readonly float yMax => y + height;

    public readonly Vector2 min => new(x, y);

    public readonly Vector2 max => new(x + width, y + height);

    public readonly Vector2 size => new(width, height);

    public readonly Vector2 center => new(x + (width / 2f), y + (height / 2f));

    /// <summary>Edges included, so two touching rectangles both take a point on their shared edge.</summary>
    public readonly bool Contains(Vector2 point) =>
        point.X >= x && point.X <= x + width && point.Y >= y && point.Y <= y + height;

    /// <summary>The overlap of two rectangles; empty (zero size) when they do not meet.</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        var lo = Vector2.Max(a.min, b.min);
        // Holding hi at or above lo keeps the size from going negative: spans 0 to 10 and 20 to 30
        // give lo 20 and hi 20, so width 0.
        var hi = Vector2.Max(lo, Vector2.Min(a.max, b.max));
        return MinMax(lo, hi);
    }

    /// <summary>
    /// Uses float.Equals rather than ==, so NaN fields match each other and a rectangle always
    /// equals itself.
    /// </summary>
    public readonly bool Equals(Rect other) =>
        x.Equals(other.x) && y.Equals(other.y) && width.Equals(other.width) && height.Equals(other.height);

    public override readonly bool Equals(object? obj) => obj is Rect other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);

    public static bool operator ==(Rect left, Rect right) => left.Equals(right);

    public static bool operator !=(Rect left, Rect right) => !left.Equals(right);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"(x:{x:0.##}, y:{y:0.##}, width:{width:0.##}, height:{height:0.##})");
}
