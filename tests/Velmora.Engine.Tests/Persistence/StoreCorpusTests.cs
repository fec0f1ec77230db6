/*
 * Runs a table of damaged and odd store files through PreferenceStore and checks what becomes of
 * each. Cases pairs a name with a function that makes the bytes and with the problem expected in
 * the log; Corpus turns each name into two test cases, without and with a backup. The main test
 * writes the bytes, opens the store, then checks the load result, the file kept aside, the log
 * line and a following save. Two more tests cover damage to both files at once and a file over the
 * size limit.
 */
using System.Text;
using Velmora.Engine.Persistence;

namespace Velmora.Engine.Tests.Persistence;

/// <summary>
/// Broken store files, each with its outcome: a file that can be read is used as it is;
/// any other is renamed aside with its bytes untouched, the backup is used when there is one
/// (else the store starts empty), the log gets one line naming the problem, and the next save
/// writes a good file without touching the one kept aside.
/// </summary>
public sealed class StoreCorpusTests
{
    /// <summary>
    /// A valid store file from which many cases are cut or edited. Several replace the exact texts
    /// "version":1 and 0.5 in it, so a change to these entries or to the layout could turn such a
    /// case into a good file.
    /// </summary>
    private static readonly byte[] Good = StoreFixture.StoreBytes(("SaveData", "{\"currentLevel\":12}"), ("volume", "0.5"));

    private static byte[] Text(string text) => Encoding.UTF8.GetBytes(text);

    private static byte[] Concat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    // (case, bytes, problem named in the log; null when the file reads fine)
    private static readonly (string Name, Func<byte[]> Bytes, string? Problem)[] Cases =
    [
        ("empty", () => [], "the file is empty"),
        ("zero-filled", () => new byte[4096], "the file holds only zero bytes"),
        ("truncated to one byte", () => Good[..1], "not JSON"),
        ("truncated in the checksum", () => Good[..40], "not JSON"),
        ("truncated in half", () => Good[..(Good.Length / 2)], "not JSON"),
        ("truncated by one byte", () => Good[..^1], "not JSON"),
        ("zeroed tail", () => Concat(Good[..(Good.Length / 2)], new byte[Good.Length / 2]), "not JSON"),
        ("byte-order mark", () => Concat([0xEF, 0xBB, 0xBF], Good), null),
        ("byte-order mark, truncated", () => Concat([0xEF, 0xBB, 0xBF], Good[..^3]), "not JSON"),
        ("null", () => Text("null"), "the file holds null, not a store object"),
        ("NaN", () => Text("NaN"), "not JSON"),
        ("1e400", () => Text("1e400"), "the file holds a number, not a store object"),
        ("an array", () => Text("[1,2]"), "the file holds an array, not a store object"),
        ("plain text", () => Text("volume=0.5\n"), "not JSON"),
        ("invalid UTF-8 in a value", () => WithChecksum(Concat(Text("{\"k\":\""), [0xFF, 0xC3], Text("\"}"))), "an entry is not valid UTF-8 text"),
        ("invalid UTF-8 in a key", () => WithChecksum(Concat(Text("{\""), [0xC3, 0x28], Text("\":\"v\"}"))), "an entry is not valid UTF-8 text"),
        ("lone surrogate escape in a key", () => WithChecksum("{\"\\ud800\":\"v\"}"), "an entry is not valid UTF-8 text"),
        ("lone surrogate escape in a value", () => WithChecksum("{\"k\":\"\\udc00x\"}"), "an entry is not valid UTF-8 text"),
        ("lone surrogate escape in a member's name", () => Text("{\"version\":1,\"\\ud800checksum\":\"00\",\"entries\":{}}"), "a member's name or the checksum is not valid text"),
        ("invalid UTF-8 in the checksum", () => Concat(Text("{\"version\":1,\"checksum\":\""), [0xC3, 0x28], Text("\",\"entries\":{}}")), "a member's name or the checksum is not valid text"),
        ("a broken literal across lines", () => Text("{\"version\":1,\"k\":fals\ne}"), "not JSON"),
        ("version as a string", () => Text(Encoding.UTF8.GetString(Good).Replace("\"version\":1", "\"version\":\"1\"", StringComparison.Ordinal)), "no version number"),
        ("version 2", () => Text(Encoding.UTF8.GetString(Good).Replace("\"version\":1", "\"version\":2", StringComparison.Ordinal)), "unknown version 2"),
        ("version 1e400", () => Text(Encoding.UTF8.GetString(Good).Replace("\"version\":1", "\"version\":1e400", StringComparison.Ordinal)), "unknown version 1e400"),
        ("checksum as a number", () => Text("{\"version\":1,\"checksum\":5,\"entries\":{}}"), "no checksum"),
        ("entries as an array", () => Text("{\"version\":1,\"checksum\":\"00\",\"entries\":[]}"), "no entries object"),
        ("edited value", () => Text(Encoding.UTF8.GetString(Good).Replace("0.5", "9.5", StringComparison.Ordinal)), "the checksum does not match the entries"),
        ("entry holding a number", () => WithChecksum("{\"volume\":0.5}"), "entry 'volume' holds a number, not a string"),
        ("entry holding NaN", () => WithChecksum("{\"volume\":NaN}"), "not JSON"),
        ("entry holding null", () => WithChecksum("{\"volume\":null}"), "entry 'volume' holds null, not a string"),
        ("nesting depth 65", () => Text("{\"version\":1,\"deep\":" + new string('[', 64) + new string(']', 64) + "}"), "not JSON"),
        ("10 MB of junk", () => Encoding.ASCII.GetBytes(new string('{', 10 * 1024 * 1024)), "not JSON"),
        ("10 MB store", () => StoreFixture.StoreBytes(("SaveData", new string('a', 10 * 1024 * 1024)), ("volume", "0.5")), null),
    ];

    /// <summary>
    /// For entries that can be written as a string. Invalid UTF-8 has to go through the byte
    /// overload, since a string cannot carry such bytes unchanged.
    /// </summary>
    private static byte[] WithChecksum(string entries) => WithChecksum(Text(entries));

    /// <summary>A file whose checksum is right for these entries, so the parse gets past it.</summary>
    private static byte[] WithChecksum(byte[] entries)
    {
        // The hash is taken over the very bytes placed in the file below, so odd spacing or
        // invalid text in them does not upset the match.
        var hash = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(entries));
        return Concat(Text($"{{\"version\":1,\"checksum\":\"{hash}\",\"entries\":"), entries, Text("}"));
    }

    /// <summary>
    /// Only the name and the flag are passed to the test, which keeps test names short and leaves
    /// the 10 MB cases unbuilt until they run.
    /// </summary>
    public static TheoryData<string, bool> Corpus()
    {
        var data = new TheoryData<string, bool>();
        foreach (var c in Cases)
        {
            data.Add(c.Name, false);
            data.Add(c.Name, true);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Corpus))]
    public void EveryBadFileEndsInItsOutcomeWithItsBytesKept(string name, bool withBackup)
    {
        // Names in the table must be unique, because Single throws on a second match.
        var (_, makeBytes, problem) = Cases.Single(c => c.Name == name);
        using var fx = new StoreFixture();
        var bytes = makeBytes();
        File.WriteAllBytes(fx.MainPath, bytes);
        if (withBackup)
            fx.WriteStoreFile(fx.BackupPath, ("SaveData", "from the backup"));

        var store = fx.Open();

        if (problem is null)
        {
            Assert.Equal(StoreLoad.Loaded, store.LoadResult);
            Assert.Equal("0.5", store.GetString("volume"));
            // A readable file is left alone on opening: the one with a byte-order mark, for
            // example, is not rewritten without it. A backup beside it makes no difference to the
            // result.
            Assert.Equal(bytes, File.ReadAllBytes(fx.MainPath));
            Assert.Empty(fx.Log.Entries);
            return;
        }

        // Without a backup the result is Reset, not Empty: Empty is for a first run, Reset for a
        // store whose file was there but could not be used.
        Assert.Equal(withBackup ? StoreLoad.FromBackup : StoreLoad.Reset, store.LoadResult);
        Assert.Equal(withBackup ? "from the backup" : "", store.GetString("SaveData"));
        // The file was renamed, not copied, so its old path is free for the next save.
        Assert.False(File.Exists(fx.MainPath));
        Assert.Equal([fx.Aside()], store.KeptAside);
        Assert.Equal(bytes, File.ReadAllBytes(fx.Aside()));
        var line = Assert.Single(fx.Log.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        // The text is matched only up to the problem, with no closing bracket, because "not JSON"
        // is followed by the parser's own details.
        Assert.StartsWith($"Preferences {fx.MainPath} could not be read ({problem}", line.Message, StringComparison.Ordinal);
        Assert.Contains($"kept it as prefs.json.corrupt-{StoreFixture.Stamp}", line.Message, StringComparison.Ordinal);
        Assert.EndsWith(withBackup ? "using the backup prefs.json.bak." : "there is no backup; starting with empty preferences.", line.Message, StringComparison.Ordinal);
        // The parser's message may quote part of the file, and one case breaks a literal across
        // two lines to show that no line break reaches the log.
        Assert.DoesNotContain("\n", line.Message, StringComparison.Ordinal);

        // The save must create a good main file after either outcome, and the last check shows
        // that it leaves the file kept aside as it was.
        store.SetString("volume", "0.25");
        Assert.True(store.Save());
        Assert.Equal("0.25", fx.Open().GetString("volume"));
        Assert.Equal(bytes, File.ReadAllBytes(fx.Aside()));
    }

    [Fact]
    public void ABrokenFileAndABrokenBackupAreBothKeptAside()
    {
        using var fx = new StoreFixture();
        File.WriteAllBytes(fx.MainPath, Good[..10]);
        // The two files are broken in different ways so that the log line can be seen to give each
        // its own reason.
        File.WriteAllBytes(fx.BackupPath, new byte[100]);

        var store = fx.Open();

        Assert.Equal(StoreLoad.Reset, store.LoadResult);
        Assert.Equal(Good[..10], File.ReadAllBytes(fx.Aside()));
        // The name kept aside is built from the file's own name, so the two do not collide
        // although they share a time stamp.
        Assert.Equal(new byte[100], File.ReadAllBytes(fx.Aside(PreferenceStore.BackupFileName)));
        // Both failures go into one log line, the main file's first.
        var line = Assert.Single(fx.Log.Entries).Message;
        Assert.StartsWith($"Preferences {fx.MainPath} could not be read (not JSON (", line, StringComparison.Ordinal);
        Assert.EndsWith(
            $"; kept it as prefs.json.corrupt-{StoreFixture.Stamp}; the backup could not be read either (the file holds only zero bytes); " +
            $"kept it as prefs.json.bak.corrupt-{StoreFixture.Stamp}; starting with empty preferences.",
            line,
            StringComparison.Ordinal);
    }

    [Fact]
    public void AFileLargerThan64MiBIsNotReadButKept()
    {
        using var fx = new StoreFixture();
        // Setting the length gives a file one byte over the limit without writing its content from
        // here. The stream is closed before the store opens the file.
        using (var stream = File.Create(fx.MainPath))
            stream.SetLength(PreferenceFile.MaxBytes + 1);

        var store = fx.Open();

        Assert.Equal(StoreLoad.Reset, store.LoadResult);
        // The length is compared instead of the bytes, which spares the test from loading the
        // large file.
        Assert.Equal(PreferenceFile.MaxBytes + 1, new FileInfo(fx.Aside()).Length);
        // The file holds only zeros, yet the reason given is its size, so the limit is applied
        // before the content is judged.
        Assert.Contains("(it is larger than 64 MiB)", Assert.Single(fx.Log.Entries).Message, StringComparison.Ordinal);
    }
}
