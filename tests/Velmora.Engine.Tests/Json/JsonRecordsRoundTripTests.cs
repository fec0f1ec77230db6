using System.Numerics;
using System.Text;
using System.Text.Json;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using Velmora.Engine.Json;

namespace Velmora.Engine.Tests.Json;

public sealed class JsonRecordsRoundTripTests
{
    /// <summary>
    /// FsCheck draws 300 samples and takes their generator from the RecordArbitraries type named
    /// here.
    /// </summary>
    [Property(MaxTest = 300, Arbitrary = [typeof(RecordArbitraries)])]
    public void RandomRecordsReadBackExactlyWithKeysInDeclarationOrder(Sample sample)
    {
        var text = JsonRecords.Write(sample);

        var back = JsonRecords.Read<Sample>(text);

        // The result is compared with Expected and not with the sample itself, because a null
        // string comes back as "" and a null record as a zero one.
        RecordAssert.Same(Expected(sample), back);
        using var document = JsonDocument.Parse(text);
        // The keys must come in declaration order with the base class's field first. The property
        // and the static array must not appear at all.
        Assert.Equal(Sample.KeysInOrder, document.RootElement.EnumerateObject().Select(p => p.Name));
        // Writing what was read gives the same text again, so the changes to nulls and surrogates
        // happen once and then settle.
        Assert.Equal(JsonRecords.Write(Expected(sample)), JsonRecords.Write(back));
    }

    /// <summary>
    /// 16777217 is 2^24 + 1, which a float cannot hold; the literal itself rounds to 16777216,
    /// hence the expected text. Negative zero keeps its sign in the text.
    /// </summary>
    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(1e-7f, "1E-07")]
    [InlineData(float.MaxValue, "3.4028235E+38")]
    [InlineData(float.Epsilon, "1E-45")]
    [InlineData(-0f, "-0")]
    [InlineData(16777217f, "16777216")]
    [InlineData(0.3f, "0.3")]
    public void FloatsAreWrittenShortAndReadBackToTheSameBits(float value, string expectedText)
    {
        var text = JsonRecords.Write(new Sample { money = value });

        // The comma closes the match: without it, "0.1" would also be found at the start of a
        // longer number such as 0.10000000149.
        Assert.Contains($"\"money\":{expectedText},", text);
        // Bits are compared because 0 and −0 count as equal under ==, which would hide a lost
        // sign.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(JsonRecords.Read<Sample>(text).money));
    }

    /// <summary>
    /// 5400.000000000001 needs 16 significant digits, so a detour through float or a 15-digit
    /// format would change it.
    /// </summary>
    [Theory]
    [InlineData(0.1)]
    [InlineData(1e-300)]
    [InlineData(double.MaxValue)]
    [InlineData(double.Epsilon)]
    [InlineData(5400.000000000001)]
    public void DoublesReadBackToTheSameBits(double value)
    {
        var back = JsonRecords.Read<Sample>(JsonRecords.Write(new Sample { duration = value }));

        Assert.Equal(BitConverter.DoubleToInt64Bits(value), BitConverter.DoubleToInt64Bits(back.duration));
    }

    [Fact]
    public void NoneIsWrittenAsEmptyStringsZeroRecordsAndEmptyLists()
    {
        var sample = new Sample { name = null, boost = null, list = null!, tags = null!, values = null! };
        // The 9 must not turn up in the text below, because properties are not written.
        sample.Property = 9;

        var text = JsonRecords.Write(sample);

        // Fields left alone keep their initialisers, such as count 3 and rotation w 1. The null
        // boost is written as a full record of zeros, not as null.
        Assert.Equal(
            "{\"baseFirst\":7,\"count\":3,\"money\":0,\"duration\":0,\"flag\":true,\"name\":\"\",\"shape\":\"Circle\"," +
            "\"position\":{\"x\":0,\"y\":0,\"z\":0},\"color\":{\"r\":0,\"g\":0,\"b\":0,\"a\":0}," +
            "\"rotation\":{\"x\":0,\"y\":0,\"z\":0,\"w\":1}," +
            "\"boost\":{\"multiplier\":0,\"duration\":0,\"label\":\"\",\"offset\":{\"x\":0,\"y\":0}}," +
            "\"list\":[],\"tags\":[],\"values\":[]}",
            text);
        Assert.Null(sample.boost);
    }

    [Fact]
    public void NullElementsOfAListFieldAreWrittenAsZeroRecordsWithoutTouchingTheList()
    {
        var list = new List<Nested?> { new() { multiplier = 2 }, null };
        var tags = new string?[] { "a", null };

        var text = JsonRecords.Write(new Sample { list = list, tags = tags });

        // The match stops inside the second element, which is enough to show that a record of
        // zeros stands where the list holds null.
        Assert.Contains("\"list\":[{\"multiplier\":2,\"duration\":0,\"label\":\"\",\"offset\":{\"x\":0,\"y\":0}},{\"multiplier\":0,", text);
        Assert.Contains("\"tags\":[\"a\",\"\"]", text);
        Assert.Null(list[1]);
        Assert.Null(tags[1]);
    }

    [Fact]
    public void ReadingNullGivesTheStandIns()
    {
        // An explicit null differs from a missing key: here boost becomes a new record, while a
        // text without the key leaves it null.
        var back = JsonRecords.Read<Sample>("{\"name\":null,\"boost\":null,\"list\":null,\"tags\":null,\"values\":null}");

        Assert.Equal("", back.name);
        // A new record, as its constructor makes it.
        RecordAssert.Same(new Nested(), back.boost);
        Assert.Empty(back.list);
        Assert.Empty(back.tags);
        Assert.Empty(back.values);
    }

    [Fact]
    public void ReadingNullElementsGivesTheStandIns()
    {
        var back = JsonRecords.Read<Sample>("{\"list\":[null,{\"label\":null}],\"tags\":[null,\"a\"]}");

        Assert.Equal(2, back.list.Count);
        // The two elements differ in label. A null element becomes a new Nested whose label is
        // still null, while a label given as null is read as "".
        RecordAssert.Same(new Nested(), back.list[0]);
        RecordAssert.Same(new Nested { label = "" }, back.list[1]);
        Assert.Equal(new string?[] { "", "a" }, back.tags);
    }

    /// <summary>
    /// The second text has an unknown key with nested content and a key named after the property.
    /// The third has COUNT in capitals, which must not set count, so key names are matched by case.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"unknown\":{\"deep\":[1,{\"x\":null}]},\"Property\":9,\"count\":3}")]
    [InlineData("{\"COUNT\":8,\"flag\":true}")]
    public void MissingKeysKeepTheInitialisersAndUnknownKeysAreIgnored(string text)
    {
        var back = JsonRecords.Read<Sample>(text);

        Assert.Equal(7, back.baseFirst);
        Assert.Equal(3, back.count);
        Assert.True(back.flag);
        Assert.Equal(Shape.Circle, back.shape);
        Assert.Equal(Quaternion.Identity, back.rotation);
        Assert.Equal(5, back.Property);
        // A missing key leaves the field as the constructor made it, here null.
        Assert.Null(back.boost);
    }

    [Fact]
    public void VectorsColoursQuaternionsAndEnumsHaveTheirStoredShapes()
    {
        var sample = new Sample
        {
            position = new Vector3(1.5f, -2f, 0.25f),
            color = new Color(1f, 0.5f, 0f, 0.75f),
            rotation = new Quaternion(0.1f, 0.2f, 0.3f, 0.9f),
            shape = Shape.Square,
        };

        var text = JsonRecords.Write(sample);

        // Whole floats are written without a decimal point, so −2f becomes -2.
        Assert.Contains("\"shape\":\"Square\",\"position\":{\"x\":1.5,\"y\":-2,\"z\":0.25},\"color\":{\"r\":1,\"g\":0.5,\"b\":0,\"a\":0.75},\"rotation\":{\"x\":0.1,\"y\":0.2,\"z\":0.3,\"w\":0.9}", text);
        var back = JsonRecords.Read<Sample>(text);
        Assert.Equal(sample.position, back.position);
        Assert.Equal(sample.color, back.color);
        Assert.Equal(sample.rotation, back.rotation);
    }

    /// <summary>
    /// The number is the enum's underlying value: None is 0, so 1 reads as Square.
    /// </summary>
    [Theory]
    [InlineData("{\"shape\":1}", Shape.Square)]
    [InlineData("{\"shape\":\"None\"}", Shape.None)]
    [InlineData("{\"shape\":\"Circle\"}", Shape.Circle)]
    public void EnumsReadFromNamesOrNumbers(string text, Shape expected) =>
        Assert.Equal(expected, JsonRecords.Read<Sample>(text).shape);

    [Fact]
    public void VectorsReadWithMissingAndUnknownComponents()
    {
        // Components may come in any order, and unknown ones are skipped whatever they hold. A
        // missing one reads as zero, so an empty rotation object gives all zeros and not the
        // identity that the initialiser set.
        var back = JsonRecords.Read<Sample>("{\"position\":{\"z\":3,\"extra\":[1],\"x\":1},\"rotation\":{}}");

        Assert.Equal(new Vector3(1f, 0f, 3f), back.position);
        Assert.Equal(default, back.rotation);
    }

    [Fact]
    public void TenMegabytesOfRecordRoundTrip()
    {
        // é takes two bytes in UTF-8, so the name brings at least 6 million bytes. The 60,000
        // nested records, with the long fractions of i / 7.0, have to bring the rest.
        var sample = new Sample { name = new string('é', 3_000_000) };
        for (var i = 0; i < 60_000; i++)
            sample.list.Add(new Nested { multiplier = i * 0.1f, duration = i / 7.0, label = "n" + i });

        var text = JsonRecords.Write(sample);
        var back = JsonRecords.Read<Sample>(text);

        Assert.True(Encoding.UTF8.GetByteCount(text) > 10_000_000, "the fixture should be over 10 MB");
        Assert.Equal(sample.name, back.name);
        Assert.Equal(60_000, back.list.Count);
        // The last element stands for the list: with the count already checked, a lost or shifted
        // record would show here.
        RecordAssert.Same(sample.list[59_999]!, back.list[59_999]);
    }

    [Fact]
    public void AChainEndsWithNull()
    {
        var text = JsonRecords.Write(new Chain { value = 1, next = new Chain { value = 2 } });

        // The end of the chain is written as null, unlike the null boost of a Sample. A zero
        // record here would need a next of its own, and so on without end.
        Assert.Equal("{\"value\":1,\"next\":{\"value\":2,\"next\":null}}", text);
        Assert.Equal(2, JsonRecords.Read<Chain>(text).next!.value);
    }

    /// <summary>
    /// Builds what a sample should look like after one write and read. Numbers and structs are
    /// copied as they are, and strings and nested records go through the helpers below. The list,
    /// tags and values must not be null, which the generator guarantees.
    /// </summary>
    private static Sample Expected(Sample s) => new()
    {
        baseFirst = s.baseFirst,
        count = s.count,
        money = s.money,
        duration = s.duration,
        flag = s.flag,
        name = Text(s.name),
        shape = s.shape,
        position = s.position,
        color = s.color,
        rotation = s.rotation,
        boost = Expected(s.boost),
        list = s.list.Select(n => (Nested?)Expected(n)).ToList(),
        tags = s.tags.Select(Text).ToArray(),
        values = s.values.ToList(),
    };

    /// <summary>
    /// A null record is written as zeros with an empty label, so that is what must come back.
    /// </summary>
    private static Nested Expected(Nested? n) => new()
    {
        multiplier = n?.multiplier ?? 0f,
        duration = n?.duration ?? 0.0,
        label = Text(n?.label),
        offset = n?.offset ?? default,
    };

    // Strings that hold none read back as ""; a lone surrogate cannot be UTF-8 and becomes U+FFFD.
    private static string Text(string? s)
    {
        if (s is null)
            return "";
        var builder = new StringBuilder(s.Length);
        for (var i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                builder.Append(s, i, 2);
                // Steps over the low half, which the next round would otherwise take for a lone
                // surrogate.
                i++;
            }
            else
            {
                builder.Append(char.IsSurrogate(s[i]) ? '\uFFFD' : s[i]);
            }
        }

        return builder.ToString();
    }
}

/// <summary>
/// Compares records field by field, with floats and doubles mostly by their bits, so that a lost
/// sign of zero or a last digit off by one fails under the name of the field.
/// </summary>
internal static class RecordAssert
{
    public static void Same(Sample expected, Sample actual)
    {
        Assert.Equal(expected.baseFirst, actual.baseFirst);
        Assert.Equal(expected.count, actual.count);
        Same(expected.money, actual.money, "money");
        Same(expected.duration, actual.duration, "duration");
        Assert.Equal(expected.flag, actual.flag);
        Assert.Equal(expected.name, actual.name);
        Assert.Equal(expected.shape, actual.shape);
        Same(expected.position.X, actual.position.X, "position.x");
        Same(expected.position.Y, actual.position.Y, "position.y");
        Same(expected.position.Z, actual.position.Z, "position.z");
        Same(expected.color.r, actual.color.r, "color.r");
        Same(expected.color.a, actual.color.a, "color.a");
        Same(expected.rotation.W, actual.rotation.W, "rotation.w");
        // Whole-value equality covers the components not checked by bits above, but for the
        // quaternion it treats 0 and −0 as equal.
        Assert.Equal(expected.rotation, actual.rotation);
        Assert.Equal(expected.color, actual.color);
        Same(expected.boost!, actual.boost);
        // The counts must match first, or the loop below could run past the end of the shorter
        // list.
        Assert.Equal(expected.list.Count, actual.list.Count);
        for (var i = 0; i < expected.list.Count; i++)
            Same(expected.list[i]!, actual.list[i]);
        Assert.Equal(expected.tags, actual.tags);
        // Turning each float into its bits makes the sequence comparison strict about the sign of
        // zero too.
        Assert.Equal(expected.values.Select(BitConverter.SingleToInt32Bits), actual.values.Select(BitConverter.SingleToInt32Bits));
    }

    /// <summary>
    /// Accepts a null actual so that a missing record fails as an assertion and not with a null
    /// reference. It serves both boost and the list elements.
    /// </summary>
    public static void Same(Nested expected, Nested? actual)
    {
        Assert.NotNull(actual);
        Same(expected.multiplier, actual.multiplier, "multiplier");
        Same(expected.duration, actual.duration, "duration");
        Assert.Equal(expected.label, actual.label);
        Same(expected.offset.X, actual.offset.X, "offset.x");
        Same(expected.offset.Y, actual.offset.Y, "offset.y");
    }

    /// <summary>
    /// The R format prints enough digits to tell neighbouring floats apart, so the message shows a
    /// difference in the last bit.
    /// </summary>
    private static void Same(float expected, float actual, string what) =>
        Assert.True(BitConverter.SingleToInt32Bits(expected) == BitConverter.SingleToInt32Bits(actual), $"{what}: wrote {expected:R}, read {actual:R}");

    private static void Same(double expected, double actual, string what) =>
        Assert.True(BitConverter.DoubleToInt64Bits(expected) == BitConverter.DoubleToInt64Bits(actual), $"{what}: wrote {expected:R}, read {actual:R}");
}

/// <summary>Random records over the whole range of finite floats and doubles (subnormals and
/// -0 included), with strings and records that may hold none.</summary>
public static class RecordArbitraries
{
    /// <summary>
    /// Building blocks for strings that are hard to store: characters JSON must escape, control
    /// characters, text of two to four UTF-8 bytes, markup, and both halves of a surrogate pair on
    /// their own.
    /// </summary>
    private static readonly string[] Pieces =
    [
        "a", "Z", "0", " ", "\"", "\\", "/", "\n", "\t", "\u0000", "\u001f", "é", "ß", "€", "😀", "<color=#A5DCFF>",
        "<sprite=1>", "{0}", "\ud800", "\udc00", "\u2028",
    ];

    /// <summary>
    /// FsCheck finds this method by its return type. No shrinker is given, so a failing sample is
    /// reported as it was drawn, not reduced to a smaller one.
    /// </summary>
    public static Arbitrary<Sample> Samples() => Arb.From(SampleGen());

    /// <summary>
    /// Resize bounds the lengths: at most 6 list elements, 6 tags and 8 values, which keeps 300
    /// runs quick. OrNull is applied to strings and records but not to the collections themselves,
    /// since Expected walks those without a null check.
    /// </summary>
    private static Gen<Sample> SampleGen() =>
        from ints in Gen.ArrayOf(Gen.Choose(int.MinValue, int.MaxValue), 2)
        from money in FloatGen()
        from duration in DoubleGen()
        from flag in Gen.Elements(true, false)
        from name in TextGen().OrNull()
        from shape in Gen.Elements(Shape.None, Shape.Square, Shape.Circle)
        from v in Gen.ArrayOf(FloatGen(), 12)
        from boost in NestedGen().OrNull()
        from list in Gen.ListOf(NestedGen().OrNull()).Resize(6)
        from tags in Gen.ArrayOf(TextGen().OrNull()).Resize(6)
        from values in Gen.ListOf(FloatGen()).Resize(8)
        select new Sample
        {
            baseFirst = ints[0],
            count = ints[1],
            money = money,
            duration = duration,
            flag = flag,
            name = name,
            shape = shape,
            position = new Vector3(v[0], v[1], v[2]),
            color = new Color(v[3], v[4], v[5], v[6]),
            rotation = new Quaternion(v[7], v[8], v[9], v[10]),
            boost = boost,
            list = list.ToList(),
            tags = tags,
            values = values.ToList(),
        };

    /// <summary>
    /// Never gives null itself; callers add OrNull where the field or the element may be empty.
    /// </summary>
    private static Gen<Nested> NestedGen() =>
        from multiplier in FloatGen()
        from duration in DoubleGen()
        from label in TextGen().OrNull()
        from x in FloatGen()
        from y in FloatGen()
        select new Nested { multiplier = multiplier, duration = duration, label = label, offset = new Vector2(x, y) };

    /// <summary>
    /// Joins up to eight pieces, possibly none. Surrogate halves can land next to each other and
    /// form a valid pair, a case that Text has to tell from a lone half.
    /// </summary>
    private static Gen<string> TextGen() =>
        Gen.ArrayOf(Gen.Elements(Pieces)).Resize(8).Select(parts => string.Concat(parts));

    // Half the draws are values people write by hand, half any finite bit pattern.
    private static Gen<float> FloatGen() =>
        Gen.OneOf(
            Gen.Elements(0f, -0f, 0.1f, 1e-7f, 0.3f, 1f / 3f, 100f, float.MaxValue, float.MinValue, float.Epsilon, 1e-38f),
            Gen.Choose(int.MinValue, int.MaxValue).Select(BitConverter.Int32BitsToSingle).Where(float.IsFinite));

    /// <summary>
    /// Joins two random 32-bit halves into one 64-bit pattern. The cast to uint matters: a low half
    /// of −1 widened as a signed number would set all the upper bits and wipe out the high half.
    /// NaN and the infinities are filtered out because the writer refuses them.
    /// </summary>
    private static Gen<double> DoubleGen() =>
        Gen.OneOf(
            Gen.Elements(0.0, -0.0, 0.1, 1e-7, 1.0 / 3.0, 5400.0, double.MaxValue, double.Epsilon),
            Gen.Two(Gen.Choose(int.MinValue, int.MaxValue))
                .Select(p => BitConverter.Int64BitsToDouble(((long)p.Item1 << 32) | (uint)p.Item2))
                .Where(double.IsFinite));
}
