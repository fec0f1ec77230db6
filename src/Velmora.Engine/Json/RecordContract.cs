using System.Collections;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Velmora.Engine.Json;

/// <summary>
/// The serializer settings behind <see cref="JsonRecords"/>: public fields only, in declaration
/// order (base class first), and no JSON null for strings, records, lists or arrays held in
/// fields, so the stored form never has to tell "none" from "empty".
/// </summary>
internal static class RecordContract
{
    public const int MaxDepth = 64;

    public static readonly JsonSerializerOptions Options = CreateOptions(flat: false);

    /// <summary>
    /// The same contract, for writing only, with the same bytes: every value a field holds other
    /// than a number, a flag, a text or a choice is written by a converter of its own as one value,
    /// so the serializer never nests a frame of its own (nesting one makes it allocate a frame
    /// stack on every write). The save check compares records through it without allocating.
    /// </summary>
    public static readonly JsonSerializerOptions FlatOptions = CreateOptions(flat: true);

    private static JsonSerializerOptions CreateOptions(bool flat)
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(KeepFieldsInOrder);
        resolver.Modifiers.Add(ReplaceNulls);
        if (flat)
            resolver.Modifiers.Add(FlatWriting.WriteMembersFlat);
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            MaxDepth = MaxDepth,
            // Rich-text tags such as "<color=#A5DCFF>" stay readable in the files.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = resolver,
            DefaultIgnoreCondition = JsonIgnoreCondition.Never,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        };
        options.Converters.Add(new SingleConverter());
        options.Converters.Add(new DoubleConverter());
        options.Converters.Add(new StringConverter());
        options.Converters.Add(new Vector2Converter());
        options.Converters.Add(new Vector3Converter());
        options.Converters.Add(new Vector4Converter());
        options.Converters.Add(new QuaternionConverter());
        options.Converters.Add(new JsonStringEnumConverter(namingPolicy: null, allowIntegerValues: true));
        options.MakeReadOnly();
        return options;
    }

    /// <summary>Drops properties and orders fields as declared; the serializer on its own puts
    /// a derived class's members before its base's.</summary>
    private static void KeepFieldsInOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
            return;
        var members = info.Properties;
        for (var i = members.Count - 1; i >= 0; i--)
        {
            if (members[i].AttributeProvider is not FieldInfo)
                members.RemoveAt(i);
        }

        foreach (var member in members)
        {
            var field = (FieldInfo)member.AttributeProvider!;
            // Row numbers of a type's fields follow their declaration.
            member.Order = (Depth(field.DeclaringType!) << 24) | (field.MetadataToken & 0x00FFFFFF);
        }
    }

    private static int Depth(Type type)
    {
        var depth = 0;
        for (var t = type.BaseType; t != null; t = t.BaseType)
            depth++;
        return depth;
    }

    private static void ReplaceNulls(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
            return;
        foreach (var member in info.Properties)
        {
            var type = member.PropertyType;
            // A record that can hold itself (a chain) ends with null: a stand-in would never end.
            if (type == typeof(string) || type.IsValueType || member.Get is null || HoldsItself(type))
                continue;
            var filler = new NullFiller(info.Options, type);
            var get = member.Get;
            member.Get = owner => filler.ForWriting(get(owner));
            if (member.Set is { } set)
                member.Set = (owner, value) => set(owner, filler.ForReading(value));
        }
    }

    private static bool HoldsItself(Type type)
    {
        var seen = new HashSet<Type>();
        var pending = new Stack<Type>(Parts(type));
        while (pending.Count > 0)
        {
            var next = pending.Pop();
            if (next == type)
                return true;
            if (next.IsPrimitive || next == typeof(string) || !seen.Add(next))
                continue;
            foreach (var part in Parts(next))
                pending.Push(part);
        }

        return false;
    }

    /// <summary>The types a value of this type holds: its public fields' types, element types
    /// and type arguments.</summary>
    private static IEnumerable<Type> Parts(Type type)
    {
        if (type.IsArray)
            yield return type.GetElementType()!;
        if (type.IsGenericType)
        {
            foreach (var argument in type.GetGenericArguments())
                yield return argument;
        }

        if (type.IsPrimitive || type == typeof(string) || type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true)
            yield break;
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            yield return field.FieldType;
    }

    /// <summary>Stands in a zero-valued record, an empty list or an empty array for a null
    /// field, and a zero-valued record for a null element of a list or array field.</summary>
    private sealed class NullFiller
    {
        private readonly JsonSerializerOptions options;
        private readonly Type type;
        private JsonTypeInfo? info;
        private JsonTypeInfo? elementInfo;
        private bool resolved;

        // What a null field is written as: made once, since the writer only reads it and it never
        // leaves the serializer, so writing a record allocates nothing for its empty fields.
        private object? writeStandIn;

        public NullFiller(JsonSerializerOptions options, Type type)
        {
            this.options = options;
            this.type = type;
        }

        public object? ForWriting(object? value)
        {
            Resolve();
            if (value is null)
                return writeStandIn ??= CreateEmpty();
            if (elementInfo is null || value is not IList list || !HasNull(list))
                return value;

            // Never change the caller's list: write a copy with the gaps filled.
            IList copy;
            if (value is Array array)
            {
                copy = (IList)array.Clone();
            }
            else if (info!.CreateObject?.Invoke() is IList fresh)
            {
                foreach (var item in list)
                    fresh.Add(item);
                copy = fresh;
            }
            else
            {
                return value;
            }

            Fill(copy);
            return copy;
        }

        public object? ForReading(object? value)
        {
            Resolve();
            value ??= CreateEmpty();
            if (elementInfo != null && value is IList list)
                Fill(list);
            return value;
        }

        private void Resolve()
        {
            if (resolved)
                return;
            info = options.GetTypeInfo(type);
            if (info.Kind == JsonTypeInfoKind.Enumerable && info.ElementType is { IsValueType: false } element
                && element != typeof(string) && options.GetTypeInfo(element) is { Kind: JsonTypeInfoKind.Object, CreateObject: not null } e)
                elementInfo = e;
            resolved = true;
        }

        private object? CreateEmpty()
        {
            if (type.IsArray)
                return Array.CreateInstance(type.GetElementType()!, 0);
            return info!.Kind is JsonTypeInfoKind.Object or JsonTypeInfoKind.Enumerable or JsonTypeInfoKind.Dictionary
                ? info.CreateObject?.Invoke()
                : null;
        }

        private void Fill(IList list)
        {
            for (var i = 0; i < list.Count; i++)
                list[i] ??= elementInfo!.CreateObject!();
        }

        // By index: an enumerator of a list seen as IList is boxed.
        private static bool HasNull(IList list)
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is null)
                    return true;
            }

            return false;
        }
    }
}
