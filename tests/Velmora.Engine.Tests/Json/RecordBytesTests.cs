/*
 * Checks that RecordBytes, which holds the written text of one record, answers SameAsKept just as
 * a comparison of two full JSON texts would. JsonRecords.Write supplies the text, Keep stores it,
 * and SameAsKept is then asked about a live record. The tests cover generated samples, a run of
 * single changes, records that cannot be written, and a ledger of dictionaries and nested records.
 * RecordBytes carries state from one call to the next, so each test makes its own and the order of
 * Keep, change and question matters.
 */
using FsCheck.Xunit;
using Velmora.Engine.Json;

namespace Velmora.Engine.Tests.Json;

public sealed class RecordBytesTests
{
    // The comparison must agree with comparing the texts, or a changed record would go unsaved.
    [Property(MaxTest = 300, Arbitrary = [typeof(RecordArbitraries)])]
    public void ARecordIsTheSameAsTheKeptTextExactlyWhenTheirTextsAreEqual(Sample kept, Sample now)
    {
        var bytes = new RecordBytes();
        var keptText = JsonRecords.Write(kept);
        bytes.Keep(keptText);

        // The two samples are generated separately and will seldom be equal, so this line is what
        // makes sure the equal answer is tested in each run.
        Assert.True(bytes.SameAsKept(kept));
        Assert.Equal(JsonRecords.Write(now) == keptText, bytes.SameAsKept(now));
    }

    [Fact]
    public void ARecordDiffersFromNothingKeptAndFromTheTextOfEveryChange()
    {
        var bytes = new RecordBytes();
        var record = new Sample { name = "<color=#A5DCFF>é😀", boost = new Nested { label = "x" } };
        Assert.False(bytes.SameAsKept(record));
        bytes.Keep(JsonRecords.Write(record));
        Assert.True(bytes.SameAsKept(record));

        // The changes all act on the one record and pile up, so their order matters: the null
        // label, for instance, is still there when the list grows.
        Action[] changes =
        [
            () => record.count++,
            () => record.money += 0.5f,
            () => record.flag = !record.flag,
            () => record.name += "!",
            () => record.boost!.label = null,
            () => record.list.Add(null),
            () => record.values.Add(0f),
            () => record.position = record.position with { Z = 1f },
        ];
        foreach (var change in changes)
        {
            change();
            Assert.False(bytes.SameAsKept(record));
            // Keeping the new text each time makes the next difference come from the next change
            // alone; without it, the first change would make all later checks pass.
            bytes.Keep(JsonRecords.Write(record));
            Assert.True(bytes.SameAsKept(record));
        }

        bytes.Forget();
        Assert.False(bytes.SameAsKept(record));
    }

    [Fact]
    public void ARecordThatCannotBeWrittenIsNeverTheSame()
    {
        var bytes = new RecordBytes();
        var record = new Sample();
        bytes.Keep(JsonRecords.Write(record));
        // JSON has no number for NaN. The kept text is from before this change, and the answer
        // must be false, not an exception.
        record.money = float.NaN;
        Assert.False(bytes.SameAsKept(record));
        var chain = new Chain();
        // A record that holds itself has no finite text, so the comparison has to give up with
        // false instead of following the link for ever.
        chain.next = chain;
        Assert.False(bytes.SameAsKept(chain));
    }

    /// <summary>A save-like record with what the sample lacks: a dictionary, records in an array, a record that holds records.</summary>
    public sealed class Ledger
    {
        public Dictionary<string, int> levels = new();
        public Dictionary<string, Nested?> named = new();
        public Nested?[] slots = [];
        public Outer? outer;
        public List<string?> notes = new();
    }

    public sealed class Outer
    {
        public Sample? inner;
        public List<Nested?> more = new();
    }

    public static TheoryData<string> Ledgers => ["empty", "filled", "nulls"];

    // Every record must read as the same as its own text right after that text is kept; the
    // comparison writes its bytes by another path than the text, so both must agree byte for byte.
    [Theory]
    [MemberData(nameof(Ledgers))]
    public void ARecordWithDictionariesAndNestedRecordsIsTheSameAsItsOwnText(string kind)
    {
        var ledger = new Ledger();
        if (kind != "empty")
        {
            ledger.levels["Volley"] = 3;
            ledger.levels["é<color=#A5DCFF>\"quote\""] = -1;
            ledger.named["one"] = kind == "nulls" ? null : new Nested { label = "a", multiplier = 1.5f };
            ledger.slots = [new Nested { duration = 2.25 }, kind == "nulls" ? null : new Nested()];
            ledger.outer = kind == "nulls" ? null : new Outer { inner = new Sample { name = "😀" }, more = [null, new Nested { offset = new(1f, 2f) }] };
            ledger.notes = ["x", kind == "nulls" ? null : "y"];
        }

        var bytes = new RecordBytes();
        var text = JsonRecords.Write(ledger);
        bytes.Keep(text);
        Assert.True(bytes.SameAsKept(ledger), text);
        // In the empty ledger this adds the key, and in the other two it turns 3 into 4, so the
        // text differs for all three kinds.
        ledger.levels["Volley"] = 4;
        Assert.False(bytes.SameAsKept(ledger));
    }
}
