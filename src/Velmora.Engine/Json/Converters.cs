/*
 * Reads and writes floats, doubles, strings, vectors and quaternions as JSON through
 * System.Text.Json. The serializer calls a converter's Read or Write, and the numeric converters
 * pass most of the work to Numbers, which checks the token type, refuses values that are not
 * finite and words the errors. Vectors and quaternions share one form, an object with one-letter
 * members, read through a small stack buffer whose slots follow the order of a names string such
 * as "xyz". Strings go their own way, with null and "" treated as one value. No converter holds
 * state between calls.
 */
using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velmora.Engine.Json;

// The converters throw JsonException with a short message; the serializer adds the path and
// JsonRecords turns both into one line.

internal sealed class SingleConverter : JsonConverter<float>
{
    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        Numbers.ReadSingle(ref reader);

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options)
    {
        // The record walk refuses these before anything is written; this is the last guard.
        if (!float.IsFinite(value))
            throw new JsonException($"holds {Numbers.Describe(value)}");
        writer.WriteNumberValue(value);
    }
}

internal sealed class DoubleConverter : JsonConverter<double>
{
    public override double Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        Numbers.ReadDouble(ref reader);

    public override void Write(Utf8JsonWriter writer, double value, JsonSerializerOptions options)
    {
        if (!double.IsFinite(value))
            throw new JsonException($"holds {Numbers.Describe(value)}");
        writer.WriteNumberValue(value);
    }
}

/// <summary>A string that holds none is written as "" and a JSON null reads as "".</summary>
internal sealed class StringConverter : JsonConverter<string>
{
    /// <summary>
    /// Without this the serializer would deal with null itself and call neither Read nor Write for
    /// it, so null would not become "".
    /// </summary>
    public override bool HandleNull => true;

    public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType switch
        {
            JsonTokenType.String => reader.GetString()!,
            JsonTokenType.Null => "",
            _ => throw new JsonException("expected a string"),
        };

    public override void Write(Utf8JsonWriter writer, string? value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value ?? "");

    /// <summary>
    /// For dictionary keys. The reader then stands on a property name token, which Read would
    /// refuse as not being a string.
    /// </summary>
    public override string ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.GetString()!;

    public override void WriteAsPropertyName(Utf8JsonWriter writer, string value, JsonSerializerOptions options) =>
        writer.WritePropertyName(value);
}

internal sealed class Vector2Converter : JsonConverter<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // ReadComponents fills only the slots whose names it meets, so the 0 of an absent member
        // comes from this buffer.
        Span<float> c = stackalloc float[2];
        // A letter's place in the string is its slot in the buffer, so the string must keep the
        // order of the constructor's arguments below.
        Numbers.ReadComponents(ref reader, c, "xy");
        return new Vector2(c[0], c[1]);
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        Numbers.WriteComponent(writer, "x", value.X);
        Numbers.WriteComponent(writer, "y", value.Y);
        writer.WriteEndObject();
    }
}

internal sealed class Vector3Converter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Span<float> c = stackalloc float[3];
        Numbers.ReadComponents(ref reader, c, "xyz");
        return new Vector3(c[0], c[1], c[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        Numbers.WriteComponent(writer, "x", value.X);
        Numbers.WriteComponent(writer, "y", value.Y);
        Numbers.WriteComponent(writer, "z", value.Z);
        writer.WriteEndObject();
    }
}

internal sealed class Vector4Converter : JsonConverter<Vector4>
{
    public override Vector4 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Span<float> c = stackalloc float[4];
        Numbers.ReadComponents(ref reader, c, "xyzw");
        return new Vector4(c[0], c[1], c[2], c[3]);
    }

    public override void Write(Utf8JsonWriter writer, Vector4 value, JsonSerializerOptions options) =>
        Numbers.WriteXyzw(writer, value.X, value.Y, value.Z, value.W);
}

internal sealed class QuaternionConverter : JsonConverter<Quaternion>
{
    /// <summary>
    /// The components are taken as they stand, with no normalizing. An empty object gives 0, 0, 0,
    /// 0 and not the identity, whose w is 1.
    /// </summary>
    public override Quaternion Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Span<float> c = stackalloc float[4];
        Numbers.ReadComponents(ref reader, c, "xyzw");
        return new Quaternion(c[0], c[1], c[2], c[3]);
    }

    public override void Write(Utf8JsonWriter writer, Quaternion value, JsonSerializerOptions options) =>
        Numbers.WriteXyzw(writer, value.X, value.Y, value.Z, value.W);
}

internal static class Numbers
{
    /// <summary>Four components as an object x, y, z, w (vectors of four and quaternions).</summary>
    public static void WriteXyzw(Utf8JsonWriter writer, float x, float y, float z, float w)
    {
        writer.WriteStartObject();
        WriteComponent(writer, "x", x);
        WriteComponent(writer, "y", y);
        WriteComponent(writer, "z", z);
        WriteComponent(writer, "w", w);
        writer.WriteEndObject();
    }

    public static float ReadSingle(ref Utf8JsonReader reader)
    {
        // TryGetSingle throws InvalidOperationException on a token that is not a number, so the
        // type is tested first to keep the error a JsonException.
        if (reader.TokenType != JsonTokenType.Number)
            throw new JsonException($"expected a number, found {Describe(reader.TokenType)}");
        // A number past float's range parses as infinity; refuse it instead of keeping it.
        if (!reader.TryGetSingle(out var value) || !float.IsFinite(value))
            throw new JsonException($"the number {Raw(ref reader)} is out of range for a float");
        return value;
    }

    public static double ReadDouble(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.Number)
            throw new JsonException($"expected a number, found {Describe(reader.TokenType)}");
        // As with floats, an overflow can parse as infinity: 1e400 is refused here, while 1e39
        // passes here but is too large for ReadSingle.
        if (!reader.TryGetDouble(out var value) || !double.IsFinite(value))
            throw new JsonException($"the number {Raw(ref reader)} is out of range for a double");
        return value;
    }

    /// <summary>Reads an object of named float members (one letter each, such as "xyz");
    /// absent members stay 0 and others are skipped.</summary>
    public static void ReadComponents(ref Utf8JsonReader reader, scoped Span<float> values, string names)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException($"expected an object with {string.Join(", ", names.ToCharArray())}, found {Describe(reader.TokenType)}");
        // Each pass starts on a member name and ends on the last token of its value, so the next
        // Read finds another name or the closing brace. The loop leaves the reader on that brace,
        // where the serializer expects a converter to stop.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = reader.GetString();
            reader.Read();
            // The length test keeps a longer name such as "xa" from matching by its first letter,
            // and guards name[0] against an empty name. Case counts: "X" is not found and is
            // skipped.
            var index = name is { Length: 1 } ? names.IndexOf(name[0], StringComparison.Ordinal) : -1;
            if (index < 0)
            {
                // Passes over a whole nested object or array. Otherwise an "x" inside it would be
                // taken as a component and its closing brace would end the loop early.
                reader.Skip();
                continue;
            }

            if (reader.TokenType != JsonTokenType.Number)
                throw new JsonException($"expected a number for '{name}', found {Describe(reader.TokenType)}");
            if (!reader.TryGetSingle(out var value) || !float.IsFinite(value))
                throw new JsonException($"the number {Raw(ref reader)} for '{name}' is out of range for a float");
            // When a name is repeated the last value wins: {"y":2,"y":3} gives 3.
            values[index] = value;
        }
    }

    public static void WriteComponent(Utf8JsonWriter writer, string name, float value)
    {
        if (!float.IsFinite(value))
            throw new JsonException($"'{name}' holds {Describe(value)}");
        writer.WriteNumber(name, value);
    }

    /// <summary>
    /// Call it only with a value that is not finite, as any positive number reads as "infinity".
    /// NaN is tested first because it compares false with 0 and would come out as "-infinity". A
    /// float widens to double without losing either state.
    /// </summary>
    public static string Describe(double value) =>
        double.IsNaN(value) ? "NaN" : value > 0 ? "infinity" : "-infinity";

    public static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "true/false",
        JsonTokenType.Null => "null",
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        _ => token.ToString(),
    };

    private static string Raw(ref Utf8JsonReader reader)
    {
        // A token split across buffer segments is held in ValueSequence and ValueSpan is then
        // empty, so the right one must be chosen.
        var text = Encoding.UTF8.GetString(reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan);
        // Keeps error messages short: 40 characters pass whole, while 41 are cut to 37 plus three
        // dots, again 40.
        return text.Length <= 40 ? text : string.Create(CultureInfo.InvariantCulture, $"{text[..37]}...");
    }
}
