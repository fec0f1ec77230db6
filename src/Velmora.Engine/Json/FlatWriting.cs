using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Velmora.Engine.Json;

/// <summary>
/// Writers for <see cref="RecordContract.FlatOptions"/>: a record a field holds is written as a
/// value of its own (the serializer's frame for it then starts afresh rather than nested), and a
/// list, an array or a dictionary with text keys writes its elements the same way. What they
/// write is what the serializer writes for the same value.
/// </summary>
internal static class FlatWriting
{
    public static void WriteMembersFlat(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
            return;
        foreach (var member in info.Properties)
        {
            if (member.CustomConverter == null && !IsPlain(member.PropertyType))
                member.CustomConverter = For(member.PropertyType);
        }
    }

    // Written by a converter that takes no frame of its own: numbers, flags, texts and choices.
    private static bool IsPlain(Type type) =>
        type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal);

    private static JsonConverter For(Type type)
    {
        Type made;
        if (type.IsArray && type.GetArrayRank() == 1)
            made = typeof(ArrayWriter<>).MakeGenericType(type.GetElementType()!);
        else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            made = typeof(ListWriter<>).MakeGenericType(type.GetGenericArguments());
        else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
            made = typeof(DictionaryWriter<>).MakeGenericType(type.GetGenericArguments()[1]);
        else
            made = typeof(ValueWriter<>).MakeGenericType(type);
        return (JsonConverter)Activator.CreateInstance(made)!;
    }

    /// <summary>Writes one element or value of <typeparamref name="T"/> as the serializer would.</summary>
    private sealed class Element<T>
    {
        private JsonConverter<T>? plain;
        private JsonTypeInfo<T>? info;

        public void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
        {
            if (IsPlain(typeof(T)))
            {
                var converter = plain ??= (JsonConverter<T>)options.GetConverter(typeof(T));
                if (value is null && !converter.HandleNull)
                    writer.WriteNullValue();
                else
                    converter.Write(writer, value, options);
                return;
            }

            JsonSerializer.Serialize(writer, value, info ??= (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T)));
        }
    }

    private abstract class WriteOnly<T> : JsonConverter<T>
    {
        public sealed override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            throw new NotSupportedException("These options only write records.");
    }

    private sealed class ValueWriter<T> : WriteOnly<T>
    {
        private readonly Element<T> element = new();

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => element.Write(writer, value, options);
    }

    private sealed class ListWriter<T> : WriteOnly<List<T>>
    {
        private readonly Element<T> element = new();

        public override void Write(Utf8JsonWriter writer, List<T> value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            for (var i = 0; i < value.Count; i++)
                element.Write(writer, value[i], options);
            writer.WriteEndArray();
        }
    }

    private sealed class ArrayWriter<T> : WriteOnly<T[]>
    {
        private readonly Element<T> element = new();

        public override void Write(Utf8JsonWriter writer, T[] value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            foreach (var item in value)
                element.Write(writer, item, options);
            writer.WriteEndArray();
        }
    }

    private sealed class DictionaryWriter<T> : WriteOnly<Dictionary<string, T>>
    {
        private readonly Element<T> element = new();
        private JsonConverter<string>? key;

        public override void Write(Utf8JsonWriter writer, Dictionary<string, T> value, JsonSerializerOptions options)
        {
            var keys = key ??= (JsonConverter<string>)options.GetConverter(typeof(string));
            writer.WriteStartObject();
            foreach (var (name, item) in value)
            {
                keys.WriteAsPropertyName(writer, name, options);
                element.Write(writer, item, options);
            }

            writer.WriteEndObject();
        }
    }
}
