using System.Numerics;

namespace Velmora.Engine.Tests.Json;

// Records shaped like the game's save: plain public fields with initialisers, a base class,
// nested records, lists and arrays, strings and records that may hold none.

public enum Shape
{
    None,
    Square,
    Circle,
}

public class RecordBase
{
    public int baseFirst = 7;
}

public sealed class Sample : RecordBase
{
    public int count = 3;
    public float money;
    public double duration;
    public bool flag = true;
    public string? name;
    public Shape shape = Shape.Circle;
    public Vector3 position;
    public Color color;
    public Quaternion rotation = Quaternion.Identity;
    public Nested? boost;
    public List<Nested?> list = new();
    public string?[] tags = [];
    public List<float> values = new();

    /// <summary>Not a field: neither written nor read.</summary>
    public int Property { get; set; } = 5;

    public static readonly string[] KeysInOrder =
    [
        "baseFirst", "count", "money", "duration", "flag", "name", "shape", "position", "color",
        "rotation", "boost", "list", "tags", "values",
    ];
}

public sealed class Nested
{
    public float multiplier;
    public double duration;
    public string? label;
    public Vector2 offset;
}

public sealed class Chain
{
    public int value;
    public Chain? next;
}
