/*
 * Checks what the JSON record writer and reader refuse, and that each refusal is a message
 * starting with the path of the offending place, where $ is the root. Tables pair a record or a
 * text with the expected message. Write reports by throwing; reading is tried through both
 * TryRead, which returns false with the message, and Read, which throws it. The remaining tests
 * mark the limits: nesting of 64 levels accepted and 65 refused, and ten megabytes of junk that
 * must fail in the ordinary way.
 */
using System.Numerics;
using Velmora.Engine.Json;

namespace Velmora.Engine.Tests.Json;

public sealed class JsonRecordsErrorTests
{
    /// <summary>
    /// Each row has a label for the failure output, a function that builds the record inside the
    /// test, and the exact message. Paths use the stored lower-case component names and zero-based
    /// indexes: in the "list element" row the first record is finite, so the path names list[1].
    /// </summary>
    public static TheoryData<string, Func<Sample>, string> NonFiniteValues => new()
    {
        { "NaN field", () => new Sample { money = float.NaN }, "$.money: holds NaN; only finite numbers can be written" },
        { "infinite double", () => new Sample { duration = double.PositiveInfinity }, "$.duration: holds infinity; only finite numbers can be written" },
        { "nested record", () => new Sample { boost = new Nested { multiplier = float.NegativeInfinity } }, "$.boost.multiplier: holds -infinity; only finite numbers can be written" },
        { "list element", () => new Sample { list = [new Nested(), new Nested { duration = double.NaN }] }, "$.list[1].duration: holds NaN; only finite numbers can be written" },
        { "float list", () => new Sample { values = [1f, 2f, float.NaN] }, "$.values[2]: holds NaN; only finite numbers can be written" },
        { "vector", () => new Sample { position = new Vector3(0f, float.NaN, 0f) }, "$.position.y: holds NaN; only finite numbers can be written" },
        { "colour", () => new Sample { color = new Color(1f, 1f, 1f, float.PositiveInfinity) }, "$.color.a: holds infinity; only finite numbers can be written" },
        { "quaternion", () => new Sample { rotation = new Quaternion(0f, 0f, 0f, float.NaN) }, "$.rotation.w: holds NaN; only finite numbers can be written" },
        { "vector in a list", () => new Sample { list = [new Nested { offset = new Vector2(float.NaN, 0f) }] }, "$.list[0].offset.x: holds NaN; only finite numbers can be written" },
    };

    [Theory]
    [MemberData(nameof(NonFiniteValues))]
    public void WritingRefusesNonFiniteNumbersAndNamesTheField(string what, Func<Sample> make, string expected)
    {
        var e = Assert.Throws<JsonRecordException>(() => JsonRecords.Write(make()));

        // Compares inside Assert.True so that a failure also prints the label of the row.
        Assert.True(expected == e.Message, $"{what}: {e.Message}");
    }

    [Fact]
    public void WritingACycleIsRefusedBeforeAnythingIsWritten()
    {
        var chain = new Chain { value = 1 };
        // The record holds itself, so following next never reaches a null. The depth limit is what
        // stops the writer.
        chain.next = chain;

        var e = Assert.Throws<JsonRecordException>(() => JsonRecords.Write(chain));

        // Only the two ends of the message are compared, because the path between them repeats
        // .next level after level.
        Assert.StartsWith("$.next.next.next", e.Message, StringComparison.Ordinal);
        Assert.EndsWith("nested deeper than 64 levels (a record that holds itself?)", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The type is spelled out because a bare null gives the compiler nothing to infer it from.
    /// With no field to name, the path is just the root.
    /// </summary>
    [Fact]
    public void WritingNullIsRefused() =>
        Assert.Equal("$: there is no value to write (null)", Assert.Throws<JsonRecordException>(() => JsonRecords.Write<Sample?>(null)).Message);

    /// <summary>
    /// Some rows differ by little. 1e39 fits a double but exceeds the largest float, about 3.4e38,
    /// while 1e400 exceeds both; for an int it is simply no whole number. A text cut off after
    /// {"count":3 is blamed on count, but with a trailing comma on the root. In the NaN row
    /// {"money": takes nine bytes, so N is byte 10, counted from 1. The 64 brackets sit inside the
    /// record, which makes 65 levels.
    /// </summary>
    public static TheoryData<string, string> BadTexts => new()
    {
        { "{\"money\":\"x\"}", "$.money: expected a number, found a string" },
        { "{\"list\":[{},{},{\"duration\":true}]}", "$.list[2].duration: expected a number, found true/false" },
        { "{\"count\":1.5}", "$.count: expected a whole number" },
        { "{\"count\":\"3\"}", "$.count: expected a whole number" },
        { "{\"count\":1e400}", "$.count: expected a whole number" },
        { "{\"flag\":1}", "$.flag: expected true or false" },
        { "{\"name\":5}", "$.name: expected a string" },
        { "{\"boost\":5}", "$.boost: expected an object" },
        { "{\"list\":{}}", "$.list: expected an array" },
        { "{\"tags\":[\"a\",1]}", "$.tags[1]: expected a string" },
        { "{\"shape\":\"Pentagon\"}", "$.shape: expected a name of Shape (or its number)" },
        { "{\"position\":{\"x\":\"a\"}}", "$.position: expected a number for 'x', found a string" },
        { "{\"position\":[1,2,3]}", "$.position: expected an object with x, y, z, found an array" },
        { "{\"duration\":1e400}", "$.duration: the number 1e400 is out of range for a double" },
        { "{\"money\":1e39}", "$.money: the number 1e39 is out of range for a float" },
        { "{\"money\":-1e39}", "$.money: the number -1e39 is out of range for a float" },
        { "{\"money\":NaN}", "$.money: not valid JSON ('N' is an invalid start of a value, line 1, byte 10)" },
        { "{\"money\":Infinity}", "$.money: not valid JSON ('I' is an invalid start of a value, line 1, byte 10)" },
        { "{\"count\":3", "$.count: not valid JSON (..." },
        { "{\"count\":3,", "$: not valid JSON (..." },
        { "null", "$: expected an object, found null" },
        { "[1,2]", "$: expected an object" },
        { "", "$: the text is empty" },
        { "  \n", "$: the text is empty" },
        { "\uFEFF", "$: the text is empty" },
        { "{\"unknown\":" + new string('[', 64) + new string(']', 64) + "}", "$.unknown: nested deeper than 64 levels" },
        // A key or a stretch of text quoted from the input stays on the one line, cut when long.
        { "{\"a\\nb\":x}", "$['a\\nb']: not valid JSON (..." },
        { "{\"flag\":tru" + string.Concat(Enumerable.Repeat("\n  \"count\": 1,", 200)), "$.flag: not valid JSON (..." },
    };

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void ReadingFailsWithOneLineThatNamesThePath(string text, string expected)
    {
        // A failed read must hand back no half-filled record, only the message.
        Assert.False(JsonRecords.TryRead<Sample>(text, out var value, out var error));
        Assert.Null(value);
        // "..." ends an expectation whose rest is the reader's own wording.
        if (expected.EndsWith("...", StringComparison.Ordinal))
            Assert.StartsWith(expected[..^3], error, StringComparison.Ordinal);
        else
            Assert.Equal(expected, error);
        // Holds even for rows whose input has line breaks, so a quoted stretch of input cannot
        // split the message.
        Assert.DoesNotContain("\n", error, StringComparison.Ordinal);
        // A message may run one character past MaxMessage, and it is never empty.
        Assert.InRange(error.Length, 1, JsonRecordException.MaxMessage + 1);
        // Both entry points must word the same failure alike.
        Assert.Equal(error, Assert.Throws<JsonRecordException>(() => JsonRecords.Read<Sample>(text)).Message);
    }

    [Fact]
    public void TextWithALoneSurrogateIsRefused()
    {
        // Kept out of the table: the test runner would turn the surrogate into U+FFFD.
        Assert.False(JsonRecords.TryRead<Sample>("{\"name\":\"a\ud800\"}", out _, out var error));
        // The surrogate sits in name, but the text is refused as a whole, so the path is the root.
        Assert.Equal("$: the text is not valid Unicode (it holds a lone surrogate)", error);
    }

    /// <summary>
    /// In the second text count comes after the nested arrays, so the reader has to skip the
    /// unknown value completely and then carry on with the record.
    /// </summary>
    public static TheoryData<string> AcceptedTexts => new()
    {
        "\uFEFF{\"count\":4}",
        // The record is the first level, so 63 more are allowed inside it.
        "{\"unknown\":" + new string('[', 63) + new string(']', 63) + ",\"count\":4}",
    };

    [Theory]
    [MemberData(nameof(AcceptedTexts))]
    public void AByteOrderMarkAndNestingOf64AreAccepted(string text)
    {
        // The reader's error is passed as the assertion's message, so a refusal explains itself.
        Assert.True(JsonRecords.TryRead<Sample>(text, out var value, out var error), error);
        // 4 differs from the initialiser's 3, so a record left at its defaults would not pass.
        Assert.Equal(4, value.count);
    }

    /// <summary>
    /// The fills fail in different ways: endless nesting, no valid start of a value, and an object
    /// without a key. A reader that recursed once per bracket would overflow the stack, which ends
    /// the whole .NET process instead of throwing something a test can catch.
    /// </summary>
    [Theory]
    [InlineData('[')]
    [InlineData('x')]
    [InlineData('{')]
    public void TenMegabytesOfJunkFailWithoutACrash(char fill)
    {
        var text = new string(fill, 10 * 1024 * 1024);

        Assert.False(JsonRecords.TryRead<Sample>(text, out _, out var error));
        // Only the form is checked, a path and a single line, since the wording depends on the
        // fill.
        Assert.StartsWith("$", error, StringComparison.Ordinal);
        Assert.DoesNotContain("\n", error, StringComparison.Ordinal);
    }
}
