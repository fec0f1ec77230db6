/*
 * Tests the random generator in two ways: against exact pinned outputs, and by the bounds and
 * spread of its ranges, unit values and sphere points. Seeds are fixed everywhere except in the
 * property test, so the statistical checks give the same result on each run and cannot fail by
 * chance. No host is needed.
 */
using FsCheck.Xunit;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Core;

public class GameRandomTests
{
    [Fact]
    public void GeneratorMatchesThePcg32ReferenceOutput()
    {
        // The reference generator's published first outputs for seed 42, stream 54.
        var random = new GameRandom(42UL, 54UL);
        uint[] expected = [0xa15c02b7, 0x7b47f409, 0xba1d3330, 0x83d2f293, 0xbfa4784b, 0xcbed606e];
        Assert.Equal(expected, expected.Select(_ => random.NextUInt()));
    }

    [Fact]
    public void PublicSeedGivesPinnedNumbers()
    {
        // Pinned so a change to seeding or to the derived ranges shows up as a failure here,
        // not as a silently different game for the same seed.
        var random = new GameRandom(1u);
        Assert.Equal(0x54352d7fu, random.NextUInt());
        Assert.Equal(0x6ac20236u, random.NextUInt());
        Assert.Equal(0x0768dd4cu, random.NextUInt());

        // A fresh generator with the same seed, so the two draws below use up the first two
        // outputs pinned above. Each takes exactly one output, which makes their order matter.
        var derived = new GameRandom(1u);
        // 0x54352d7f is about 0.329 of 2^32, so times 100 the whole part is 32.
        Assert.Equal(32, derived.Range(0, 100));    // high word of 0x54352d7f × 100
        Assert.Equal(0.41702285f, derived.Value);   // (0x6ac20236 >> 8) / (2^24 − 1)
    }

    [Fact]
    public void SameSeedGivesTheSameSequenceOfEveryKind()
    {
        // Joining one draw of each kind into a string lets a single comparison cover them all. It
        // also shows that the generators stay in step after mixed calls.
        static string Draw(GameRandom r) => string.Join(' ',
            r.Range(0, 100), r.Range(-3f, 3f), r.Value, r.InsideUnitSphere, r.OnUnitSphere, r.NextUInt());

        var a = new GameRandom(2024u);
        var b = new GameRandom(2024u);
        var c = new GameRandom(2025u);
        for (int i = 0; i < 50; i++)
        {
            string drawn = Draw(a);
            Assert.Equal(drawn, Draw(b));
            Assert.NotEqual(drawn, Draw(c));
        }
    }

    [Property]
    public bool IntRangeStaysInsideItsBounds(uint seed, int min, int max)
    {
        var random = new GameRandom(seed);
        for (int i = 0; i < 20; i++)
        {
            int v = random.Range(min, max);
            // FsCheck also supplies bounds that are equal or reversed. For those the result must
            // be min instead of an exception.
            bool ok = max <= min ? v == min : v >= min && v < max;
            if (!ok)
                return false;
        }
        return true;
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(7, 8)]
    public void IntRangeReachesEveryValueButTheMax(int min, int max)
    {
        var random = new GameRandom(7u);
        var seen = new HashSet<int>();
        // With at most four possible values, 2000 draws reach each of them. The comparison with
        // the full sequence also proves that max itself never appears.
        for (int i = 0; i < 2000; i++)
            seen.Add(random.Range(min, max));
        Assert.Equal(Enumerable.Range(min, max - min), seen.Order());
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void EmptyIntRangeGivesTheMin(int min, int max)
    {
        Assert.Equal(min, new GameRandom(3u).Range(min, max));
    }

    [Fact]
    public void WidestIntRangeCoversBothHalves()
    {
        // The width, 2^32 - 1, does not fit in an int. Each tail checked below should hold roughly
        // 27% of the draws, so a width that overflowed would leave one of them empty.
        var random = new GameRandom(11u);
        var draws = Enumerable.Range(0, 1000).Select(_ => random.Range(int.MinValue, int.MaxValue)).ToList();
        Assert.All(draws, v => Assert.NotEqual(int.MaxValue, v));
        Assert.Contains(draws, v => v < -1_000_000_000);
        Assert.Contains(draws, v => v > 1_000_000_000);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-3f, 3f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(10f, 2f)]
    public void FloatRangeSpreadsOverTheWholeInterval(float a, float b)
    {
        float lo = MathF.Min(a, b);
        float hi = MathF.Max(a, b);
        var random = new GameRandom(5u);
        var draws = Enumerable.Range(0, 20_000).Select(_ => random.Range(a, b)).ToList();
        Assert.All(draws, v => Assert.InRange(v, lo, hi));
        // One thousandth of the width despite the name. Of 20,000 even draws about 20 should land
        // in each end band, so both ends must be reached closely.
        float tenth = (hi - lo) / 1000f;
        Assert.InRange(draws.Min(), lo, lo + tenth);
        Assert.InRange(draws.Max(), hi - tenth, hi);
        Assert.InRange(draws.Average(), lo + (hi - lo) * 0.48f, lo + (hi - lo) * 0.52f);
    }

    [Fact]
    public void FloatRangeOfOnePointIsThatPoint()
    {
        Assert.Equal(2.5f, new GameRandom(9u).Range(2.5f, 2.5f));
    }

    [Fact]
    public void ValueStaysInsideZeroToOne()
    {
        var random = new GameRandom(13u);
        var draws = Enumerable.Range(0, 20_000).Select(_ => random.Value).ToList();
        Assert.All(draws, v => Assert.InRange(v, 0f, 1f));
        Assert.InRange(draws.Min(), 0f, 0.001f);
        // The upper bound is inclusive: the divisor is 2^24 - 1, so the largest 24-bit value gives
        // exactly 1.
        Assert.InRange(draws.Max(), 0.999f, 1f);
    }

    [Fact]
    public void SpherePointsLieInsideOrOnTheUnitSphereAndSpreadEvenly()
    {
        var random = new GameRandom(17u);
        const int count = 20_000;
        var inside = Enumerable.Range(0, count).Select(_ => random.InsideUnitSphere).ToList();
        var onto = Enumerable.Range(0, count).Select(_ => random.OnUnitSphere).ToList();

        // Points inside must not exceed the radius at all, while points on the surface get a small
        // margin for rounding in the normalised length.
        Assert.All(inside, p => Assert.True(p.LengthSquared() <= 1f));
        Assert.All(onto, p => Assert.InRange(p.Length(), 0.9999f, 1.0001f));

        // Uniform in the ball: half its volume lies beyond radius 0.5^(1/3) ≈ 0.794.
        double outer = inside.Count(p => p.Length() > MathF.Cbrt(0.5f)) / (double)count;
        Assert.InRange(outer, 0.47, 0.53);
        // Uniform on the sphere: each coordinate averages 0 and each half holds half the points.
        foreach (var points in new[] { inside, onto })
        {
            Assert.InRange(points.Average(p => p.X), -0.02, 0.02);
            Assert.InRange(points.Average(p => p.Y), -0.02, 0.02);
            Assert.InRange(points.Average(p => p.Z), -0.02, 0.02);
        }
        // A sphere's area between two heights is proportional to their distance, so the part above
        // 0.5 is (1 - 0.5) / 2 = 1/4.
        Assert.InRange(onto.Count(p => p.Z > 0.5f) / (double)count, 0.23, 0.27); // cap area is 1/4
    }
}
