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
        record.money = float.NaN;
        Assert.False(bytes.SameAsKept(record));
        var chain = new Chain();
        chain.next = chain;
        Assert.False(bytes.SameAsKept(chain));
    }
}
