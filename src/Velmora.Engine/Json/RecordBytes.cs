using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Velmora.Engine.Json;

/// <summary>
/// A record's JSON as UTF-8 bytes in a buffer that is kept and reused, beside the bytes last
/// kept: the same bytes as <see cref="JsonRecords.Write{T}(T)"/>'s text, so a record can be
/// compared with what was last written without making its text. After the first few uses a
/// comparison allocates nothing.
/// </summary>
public sealed class RecordBytes
{
    // One scratch buffer and writer a thread, shared by every comparison on it.
    [ThreadStatic]
    private static ArrayBufferWriter<byte>? scratch;

    [ThreadStatic]
    private static Utf8JsonWriter? writer;

    private byte[] kept = [];
    private int keptLength = -1;

    /// <summary>True while bytes are kept (after <see cref="Keep(string)"/>, until <see cref="Forget"/>).</summary>
    public bool HasKept => keptLength >= 0;

    /// <summary>The kept bytes.</summary>
    public ReadOnlySpan<byte> Kept => keptLength < 0 ? default : kept.AsSpan(0, keptLength);

    /// <summary>Keeps <paramref name="text"/>'s UTF-8 bytes as what was last written.</summary>
    public void Keep(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var n = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (kept.Length < n)
            kept = new byte[Math.Max(n, kept.Length * 2)];
        keptLength = Encoding.UTF8.GetBytes(text, kept);
    }

    public void Forget() => keptLength = -1;

    /// <summary>
    /// True when <paramref name="value"/> written now gives exactly the kept bytes. False when it
    /// differs, when nothing is kept, and when it cannot be written at all (a number that is not
    /// finite, nesting too deep): the caller's full write then says why.
    /// </summary>
    public bool SameAsKept<T>(T value)
    {
        if (keptLength < 0 || value is null)
            return false;
        var buffer = scratch ??= new ArrayBufferWriter<byte>(4096);
        buffer.ResetWrittenCount();
        var json = writer ??= new Utf8JsonWriter(buffer, new JsonWriterOptions
        {
            Encoder = RecordContract.Options.Encoder,
            Indented = RecordContract.Options.WriteIndented,
            MaxDepth = RecordContract.MaxDepth,
        });
        json.Reset(buffer);
        try
        {
            JsonSerializer.Serialize(json, value, (JsonTypeInfo<T>)RecordContract.FlatOptions.GetTypeInfo(typeof(T)));
            json.Flush();
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            return false;
        }

        return buffer.WrittenSpan.SequenceEqual(Kept);
    }
}
