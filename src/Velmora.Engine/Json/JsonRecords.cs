using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Velmora.Engine.Json;

/// <summary>
/// JSON of plain records: classes and structs with public fields and a parameterless
/// constructor.
/// <list type="bullet">
/// <item>Public fields are written in declaration order (base class first), keyed by their
/// names; properties are not written or read.</item>
/// <item>float and double are written in their shortest form that reads back to the same
/// value. NaN and infinities are refused before anything is written; a number that reads
/// as non-finite (1e400) is refused on reading.</item>
/// <item><c>Vector2/3/4</c> and <c>Quaternion</c> are objects <c>x, y, z(, w)</c>;
/// <see cref="Color"/> is <c>r, g, b, a</c>; enums are their names, and reading also takes
/// numbers.</item>
/// <item>A string that holds none is written as ""; a record field that holds none as a new
/// record (as its constructor makes it: zero-valued when its fields have no initialisers); a
/// list or array field that holds none as an empty one; a null record in a list or array
/// field as a new record. No JSON null is written for them, and reading null gives the same
/// stand-ins. The one exception is a record type that can hold itself (a chain), whose null
/// ends the chain. A lone UTF-16 surrogate in a string is written as U+FFFD.</item>
/// <item>Reading starts from a new record (the field initialisers), overwrites the fields
/// whose keys are present and ignores other keys. A value of the wrong type fails the read
/// with its path ("$.missions[2].progress: expected a number"); so do a top-level null,
/// nesting deeper than 64 and text that is not JSON. A leading byte-order mark is skipped.</item>
/// </list>
/// Every failure is a <see cref="JsonRecordException"/> with a one-line message.
/// </summary>
public static class JsonRecords
{
    /// <summary>The record as compact JSON text.</summary>
    /// <exception cref="JsonRecordException">The value holds a non-finite number, nests deeper
    /// than 64 levels, or is null.</exception>
    public static string Write<T>(T value)
    {
        if (value is null)
            throw new JsonRecordException("$", "there is no value to write (null)");
        var info = typeof(T) == typeof(object) ? RecordContract.Options.GetTypeInfo(value.GetType()) : Info<T>();
        RecordWalk.Check(value, info);
        try
        {
            return JsonSerializer.Serialize(value, info);
        }
        catch (JsonException e)
        {
            throw Translate(e, info);
        }
        catch (NotSupportedException e)
        {
            throw new JsonRecordException("$", $"{typeof(T).Name} cannot be written: {FirstSentence(e.Message)}");
        }
    }

    /// <summary>Reads a record from JSON text.</summary>
    /// <exception cref="JsonRecordException">The text is not such a record.</exception>
    public static T Read<T>(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var info = Info<T>();
        if (text.StartsWith('\uFEFF'))
            text = text[1..];
        if (string.IsNullOrWhiteSpace(text))
            throw new JsonRecordException("$", "the text is empty");
        T? value;
        try
        {
            value = JsonSerializer.Deserialize(text, info);
        }
        catch (JsonException e)
        {
            throw Translate(e, info);
        }
        catch (NotSupportedException e)
        {
            throw new JsonRecordException("$", $"{typeof(T).Name} cannot be read: {FirstSentence(e.Message)}");
        }
        catch (ArgumentException)
        {
            throw new JsonRecordException("$", "the text is not valid Unicode (it holds a lone surrogate)");
        }

        if (value is null)
            throw new JsonRecordException("$", $"expected {Expected(typeof(T))}, found null");
        return value;
    }

    /// <summary>Reads a record, or tells in one line why the text is not one.</summary>
    public static bool TryRead<T>(string text, out T value, out string error)
    {
        try
        {
            value = Read<T>(text);
            error = "";
            return true;
        }
        catch (JsonRecordException e)
        {
            value = default!;
            error = e.Message;
            return false;
        }
    }

    private static JsonTypeInfo<T> Info<T>() => (JsonTypeInfo<T>)RecordContract.Options.GetTypeInfo(typeof(T));

    private static JsonRecordException Translate(JsonException e, JsonTypeInfo root)
    {
        var path = string.IsNullOrEmpty(e.Path) ? "$" : e.Path;
        var message = FirstSentence(e.Message);
        string problem;
        if (e.InnerException is JsonException)
        {
            // The reader's own errors: the text is not JSON, or it nests too deep.
            problem = message.Contains("maximum configured depth", StringComparison.Ordinal)
                ? $"nested deeper than {RecordContract.MaxDepth} levels"
                : string.Create(CultureInfo.InvariantCulture,
                    $"not valid JSON ({message.TrimEnd('.')}, line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1})");
        }
        else if (message.StartsWith("The JSON value could not be converted to", StringComparison.Ordinal))
        {
            var type = TypeAt(root, path);
            problem = type is null ? message : $"expected {Expected(type)}";
        }
        else
        {
            problem = message;
        }

        return new JsonRecordException(path, problem);
    }

    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut < 0)
            cut = message.IndexOf(" LineNumber: ", StringComparison.Ordinal);
        var text = cut < 0 ? message : message[..cut];
        return text.ReplaceLineEndings(" ").Trim();
    }

    /// <summary>The declared type at a serializer path such as "$.missions[2].progress", or null
    /// when the path does not lead to one.</summary>
    private static Type? TypeAt(JsonTypeInfo root, string path)
    {
        var info = root;
        var i = 1;
        while (i < path.Length)
        {
            if (path[i] == '.')
            {
                var end = path.IndexOfAny(['.', '['], i + 1);
                if (end < 0)
                    end = path.Length;
                var next = Member(info, path[(i + 1)..end]);
                if (next is null)
                    return null;
                info = next;
                i = end;
            }
            else if (path.AsSpan(i).StartsWith("['"))
            {
                var end = path.IndexOf("']", i, StringComparison.Ordinal);
                if (end < 0)
                    return null;
                var next = Member(info, path[(i + 2)..end]);
                if (next is null)
                    return null;
                info = next;
                i = end + 2;
            }
            else if (path[i] == '[')
            {
                var end = path.IndexOf(']', i);
                if (end < 0 || info.ElementType is null)
                    return null;
                info = info.Options.GetTypeInfo(info.ElementType);
                i = end + 1;
            }
            else
            {
                return null;
            }
        }

        return info.Type;
    }

    private static JsonTypeInfo? Member(JsonTypeInfo info, string name)
    {
        if (info.Kind == JsonTypeInfoKind.Dictionary)
            return info.Options.GetTypeInfo(info.ElementType!);
        foreach (var member in info.Properties)
        {
            if (member.Name == name)
                return info.Options.GetTypeInfo(member.PropertyType);
        }

        return null;
    }

    private static string Expected(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(bool))
            return "true or false";
        if (type == typeof(string) || type == typeof(char))
            return "a string";
        if (type.IsEnum)
            return $"a name of {type.Name} (or its number)";
        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte)
            || type == typeof(uint) || type == typeof(ulong) || type == typeof(ushort) || type == typeof(sbyte))
            return "a whole number";
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
            return "a number";
        return RecordContract.Options.GetTypeInfo(type).Kind switch
        {
            JsonTypeInfoKind.Enumerable => "an array",
            _ => "an object",
        };
    }
}
