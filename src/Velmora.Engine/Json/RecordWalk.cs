/*
 * Recurses through a value side by side with its serializer contract, growing a path string such
 * as $.items[2] so a fault can name its place. Check starts Visit at the root; Visit settles
 * nulls, floating-point numbers and vectors itself, then goes by contract kind into properties,
 * elements or dictionary values. Path and depth travel as arguments, so nothing is kept between
 * calls. A JsonRecordException from RequireFinite or the depth limit ends the walk.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Serialization.Metadata;

namespace Velmora.Engine.Json;

/// <summary>
/// Checks a value before any of it is written: the serializer would stop part-way on NaN or
/// infinity and loop on a cycle, so the whole value is walked first with the same contract the
/// writer uses, and the first fault is reported with its path.
/// </summary>
internal static class RecordWalk
{
    public static void Check(object value, JsonTypeInfo info) => Visit(value, info, "$", 1);

    private static void Visit(object? value, JsonTypeInfo info, string path, int depth)
    {
        if (value is null)
            return;
        // The contract for object lists no members, so a List held in an object property would
        // pass unexamined; the runtime type's contract replaces it.
        if (info.Type == typeof(object) && value.GetType() != typeof(object))
            info = info.Options.GetTypeInfo(value.GetType());

        // Matching the runtime value also covers float? and double?, which box to the plain type.
        switch (value)
        {
            case float f:
                RequireFinite(f, path);
                return;
            case double d:
                RequireFinite(d, path);
                return;
            case Vector2 v2:
                RequireFinite(path, ("x", v2.X), ("y", v2.Y));
                return;
            case Vector3 v3:
                RequireFinite(path, ("x", v3.X), ("y", v3.Y), ("z", v3.Z));
                return;
            case Vector4 v4:
                RequireFinite(path, ("x", v4.X), ("y", v4.Y), ("z", v4.Z), ("w", v4.W));
                return;
            case Quaternion q:
                RequireFinite(path, ("x", q.X), ("y", q.Y), ("z", q.Z), ("w", q.W));
                return;
        }

        // Values without members or elements, such as strings, leave before the depth test, so one
        // sitting just past the limit is not a fault.
        if (info.Kind == JsonTypeInfoKind.None)
            return;
        // No visited set is kept: a cycle ends only here, while an object shared by two members is
        // simply walked twice.
        if (depth > RecordContract.MaxDepth)
            throw new JsonRecordException(path, $"nested deeper than {RecordContract.MaxDepth} levels (a record that holds itself?)");

        switch (info.Kind)
        {
            case JsonTypeInfoKind.Object:
                foreach (var member in info.Properties)
                {
                    if (member.Get is null)
                        continue;
                    var child = member.Get(value);
                    Visit(child, info.Options.GetTypeInfo(member.PropertyType), path + "." + member.Name, depth + 1);
                }

                break;
            case JsonTypeInfoKind.Enumerable when value is IEnumerable items:
                var elementInfo = info.Options.GetTypeInfo(info.ElementType!);
                var index = 0;
                foreach (var item in items)
                {
                    Visit(item, elementInfo, string.Create(CultureInfo.InvariantCulture, $"{path}[{index}]"), depth + 1);
                    index++;
                }

                break;
            case JsonTypeInfoKind.Dictionary when value is IDictionary entries:
                var valueInfo = info.Options.GetTypeInfo(info.ElementType!);
                foreach (DictionaryEntry entry in entries)
                    Visit(entry.Value, valueInfo, $"{path}['{entry.Key}']", depth + 1);
                break;
        }
    }

    /// <summary>
    /// A float widens to double exactly, so NaN and infinity survive the conversion.
    /// </summary>
    private static void RequireFinite(double value, string path)
    {
        if (!double.IsFinite(value))
            throw new JsonRecordException(path, $"holds {Numbers.Describe(value)}; only finite numbers can be written");
    }

    private static void RequireFinite(string path, params (string Name, float Value)[] components)
    {
        foreach (var (name, value) in components)
        {
            // Components are tested in order: (1, NaN, ∞) at $.pos reports $.pos.y.
            if (!float.IsFinite(value))
                throw new JsonRecordException(path + "." + name, $"holds {Numbers.Describe(value)}; only finite numbers can be written");
        }
    }
}
