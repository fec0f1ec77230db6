using System.Runtime.InteropServices;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Velmora.Engine.Persistence;

/// <summary>
/// The on-disk form of the preference store, one UTF-8 JSON object:
/// <code>{"version":1,"checksum":"&lt;hex&gt;","entries":{"key":"value",…}}</code>
/// <c>checksum</c> is the lower-case hex SHA-256 of the exact bytes of the <c>entries</c>
/// value as they stand in the file, so a torn write, a zeroed block or a hand edit shows as a
/// mismatch. Entries are strings, written with their keys in ordinal order so the same
/// entries always give the same bytes. Other members are ignored on reading; a leading
/// byte-order mark is skipped.
/// </summary>
internal static class PreferenceFile
{
    public const int Version = 1;

    /// <summary>Larger files are not read at all (they are kept aside as unreadable), so a
    /// runaway file cannot take the game's memory.</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static byte[] Serialize(IReadOnlyDictionary<string, string> entries)
    {
        var payload = new MemoryStream();
        using (var writer = new Utf8JsonWriter(payload, WriterOptions))
        {
            writer.WriteStartObject();
            var keys = entries.Keys.ToArray();
            Array.Sort(keys, StringComparer.Ordinal);
            foreach (var key in keys)
                writer.WriteString(key, entries[key]);
            writer.WriteEndObject();
        }

        var payloadBytes = payload.GetBuffer().AsSpan(0, (int)payload.Length);
        var file = new MemoryStream((int)payload.Length + 128);
        using (var writer = new Utf8JsonWriter(file, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", Version);
            writer.WriteString("checksum", Checksum(payloadBytes));
            writer.WritePropertyName("entries");
            writer.WriteRawValue(payloadBytes, skipInputValidation: true);
            writer.WriteEndObject();
        }

        return file.ToArray();
    }

    /// <summary>Reads the entries, or says in a few words why the bytes are not a store file.</summary>
    public static bool TryParse(ReadOnlySpan<byte> bytes, out Dictionary<string, string> entries, out string problem)
    {
        entries = new Dictionary<string, string>(StringComparer.Ordinal);
        problem = "";
        if (bytes.StartsWith("\uFEFF"u8))
            bytes = bytes[3..];
        if (bytes.IsEmpty)
            return Fail("the file is empty", out problem);
        if (bytes.IndexOfAnyExcept((byte)0) < 0)
            return Fail("the file holds only zero bytes", out problem);

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes.ToArray(), new JsonDocumentOptions { MaxDepth = 64 });
        }
        catch (JsonException e)
        {
            var message = e.Message;
            var cut = message.IndexOf(" LineNumber", StringComparison.Ordinal);
            return Fail($"not JSON ({Clip((cut < 0 ? message : message[..cut]).TrimEnd('.', ' '))})", out problem);
        }

        using (document)
        {
            try
            {
                return Read(document.RootElement, entries, out problem);
            }
            catch (InvalidOperationException)
            {
                // The parser checks the text of names and strings only when they are read: a
                // member's name or the checksum may hold bytes that are not UTF-8 or a lone
                // surrogate escape, which looking a member up or reading the checksum meets.
                return Fail("a member's name or the checksum is not valid text", out problem);
            }
        }
    }

    private static bool Read(JsonElement root, Dictionary<string, string> entries, out string problem)
    {
        problem = "";
        if (root.ValueKind != JsonValueKind.Object)
            return Fail($"the file holds {Describe(root.ValueKind)}, not a store object", out problem);
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number)
            return Fail("no version number", out problem);
        if (!version.TryGetInt32(out var v) || v != Version)
            return Fail($"unknown version {Clip(version.GetRawText())}", out problem);
        if (!root.TryGetProperty("checksum", out var checksum) || checksum.ValueKind != JsonValueKind.String)
            return Fail("no checksum", out problem);
        if (!root.TryGetProperty("entries", out var payload) || payload.ValueKind != JsonValueKind.Object)
            return Fail("no entries object", out problem);
        if (!string.Equals(checksum.GetString(), Checksum(JsonMarshal.GetRawUtf8Value(payload)), StringComparison.Ordinal))
            return Fail("the checksum does not match the entries", out problem);
        try
        {
            foreach (var entry in payload.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.String)
                    return Fail($"entry '{Clip(entry.Name)}' holds {Describe(entry.Value.ValueKind)}, not a string", out problem);
                entries[entry.Name] = entry.Value.GetString()!;
            }
        }
        catch (InvalidOperationException)
        {
            return Fail("an entry is not valid UTF-8 text", out problem);
        }

        return true;
    }

    private static bool Fail(string reason, out string problem)
    {
        problem = reason;
        return false;
    }

    /// <summary>Text from the file, as one short line for a message.</summary>
    private static string Clip(string text)
    {
        text = text.ReplaceLineEndings(" ");
        return text.Length <= 200 ? text : text[..200] + "…";
    }

    private static string Checksum(ReadOnlySpan<byte> payload) => Convert.ToHexStringLower(Sha256.HashData(payload));

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        _ => "an object",
    };
}
