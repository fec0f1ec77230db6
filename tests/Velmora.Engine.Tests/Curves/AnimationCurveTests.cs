/*
 * Checks a keyframe curve against hand-computed numbers: cubic Hermite between keys, held end
 * values outside them, and the constant or zero that one key or none gives. TwoSegments builds a
 * new three-key curve on each call, so a test that changes its curve cannot disturb another. The
 * tests of AddKey and the keys setter start from unordered keys and expect the same readings as
 * that curve. The last tests cover the shapes that Linear and EaseInOut build, including two equal
 * times.
 */
using Velmora.Engine;

namespace Velmora.Engine.Tests.Curves;

public class AnimationCurveTests
{
    // Two segments of different widths. Every key has different in and out tangents, so a
    // segment that used the wrong one, or forgot to scale it by its width, reads differently.
    private static AnimationCurve TwoSegments() => new(
        new Keyframe(0f, 0f, inTangent: 100f, outTangent: 2f),
        new Keyframe(2f, 1f, inTangent: -1f, outTangent: 0f),
        new Keyframe(3f, 4f, inTangent: 6f, outTangent: -50f));

    // Hand-computed with h00 = 2s³ − 3s² + 1, h10 = s³ − 2s² + s, h01 = −2s³ + 3s², h11 = s³ − s²:
    // first segment m0 = 2 × 2 = 4, m1 = −1 × 2 = −2; second segment m0 = 0, m1 = 6 × 1 = 6.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(3f, 4f)]
    [InlineData(1f, 1.25f)]     // s = 1/2: 0.125 × 4 + 0.5 × 1 − 0.125 × (−2)
    [InlineData(0.5f, 0.8125f)] // s = 1/4: 0.140625 × 4 + 0.15625 × 1 − 0.046875 × (−2)
    [InlineData(2.5f, 1.75f)]   // s = 1/2: 0.5 × 1 + 0.5 × 4 − 0.125 × 6
    public void HermiteMatchesHandComputedValues(float t, float expected)
    {
        // Compares to five decimals. At t = 1, taking the first key's in tangent would read 25.75,
        // and leaving tangents unscaled by the width 2 would read 0.875, instead of 1.25.
        Assert.Equal(expected, TwoSegments().Evaluate(t), 5);
    }

    /// <summary>
    /// The outer tangents, 100 and −50, would show at once if the curve were extended past its
    /// keys: a straight line on from the last key reads 3.95 at 3.001, not 4. Infinite times must
    /// be caught before any interpolation, which would turn them into NaN.
    /// </summary>
    [Theory]
    [InlineData(-0.001f, 0f)]
    [InlineData(-1000f, 0f)]
    [InlineData(3.001f, 4f)]
    [InlineData(1e9f, 4f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(float.PositiveInfinity, 4f)]
    public void HoldsTheEndValuesOutsideItsRange(float t, float expected)
    {
        Assert.Equal(expected, TwoSegments().Evaluate(t));
    }

    [Theory]
    [InlineData(-5f)]
    [InlineData(0.7f)]
    [InlineData(12f)]
    public void OneKeyIsConstantAndNoKeyReadsZero(float t)
    {
        // Times before, on and after the key all read 3.5, so its tangents of 9 have no effect.
        Assert.Equal(3.5f, new AnimationCurve(new Keyframe(0.7f, 3.5f, 9f, 9f)).Evaluate(t));
        Assert.Equal(0f, new AnimationCurve().Evaluate(t));
    }

    [Fact]
    public void KeysAddedInAnyOrderAreKeptSorted()
    {
        var curve = new AnimationCurve();
        // AddKey returns the index where the key landed: 3 goes into an empty curve at 0, 0 goes
        // in front of it at 0, and 2 goes between them at 1.
        Assert.Equal(0, curve.AddKey(new Keyframe(3f, 4f, 6f, -50f)));
        Assert.Equal(0, curve.AddKey(new Keyframe(0f, 0f, 100f, 2f)));
        Assert.Equal(1, curve.AddKey(new Keyframe(2f, 1f, -1f, 0f)));

        Assert.Equal(new[] { 0f, 2f, 3f }, curve.keys.Select(k => k.time));
        var reference = TwoSegments();
        // Equality is exact here, because the same keys in the same order must go through the same
        // arithmetic. The times fall in both segments.
        foreach (float t in new[] { 0.25f, 1f, 1.9f, 2.5f, 2.99f })
            Assert.Equal(reference.Evaluate(t), curve.Evaluate(t));
    }

    [Fact]
    public void SettingUnsortedKeysSortsThem()
    {
        var curve = new AnimationCurve { keys = TwoSegments().keys.Reverse().ToArray() };
        Assert.Equal(new[] { 0f, 2f, 3f }, curve.keys.Select(k => k.time));
        // The middle of the first segment depends on both of its tangents, so this shows that they
        // moved along with their keys.
        Assert.Equal(1.25f, curve.Evaluate(1f), 5);
    }

    [Fact]
    public void AKeyAtAnOccupiedTimeIsRefused()
    {
        var curve = TwoSegments();
        // −1 reports the refusal. The value 99 would show up below if the new key had replaced the
        // old one.
        Assert.Equal(-1, curve.AddKey(2f, 99f));
        Assert.Equal(3, curve.length);
        Assert.Equal(1f, curve.Evaluate(2f));
    }

    [Fact]
    public void AnInfiniteTangentHoldsTheLeftValueUntilTheNextKey()
    {
        // A Hermite sum with an infinite tangent has no usable result, so the segment has to act
        // as a step that jumps exactly at the next key's time.
        var curve = new AnimationCurve(
            new Keyframe(0f, 1f, 0f, float.PositiveInfinity),
            new Keyframe(1f, 5f));
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(5f, curve.Evaluate(1f));
    }

    [Theory]
    [InlineData(1f, 10f)]
    [InlineData(1.5f, 12.5f)]
    [InlineData(2f, 15f)]
    [InlineData(2.8f, 19f)]
    [InlineData(3f, 20f)]
    public void LinearIsAStraightLine(float t, float expected)
    {
        // The slope is (20 − 10) / (3 − 1) = 5, so 2.8 reads 10 + 1.8 × 5 = 19.
        Assert.Equal(expected, AnimationCurve.Linear(1f, 10f, 3f, 20f).Evaluate(t), 4);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)] // h01(1/4)
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    [InlineData(1f, 1f)]
    public void EaseInOutIsFlatAtBothEnds(float t, float expected)
    {
        // With flat ends only h01 is left, 3s² − 2s³: a quarter of the way gives 0.1875 − 0.03125
        // = 0.15625.
        var curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(expected, curve.Evaluate(t), 5);
        // Flat ends: the first step away from each end moves far less than a straight line would.
        Assert.True(curve.Evaluate(0.01f) < 0.001f);
        Assert.True(curve.Evaluate(0.99f) > 0.999f);
    }

    [Fact]
    public void ConstructorsWithOneTimeGiveAConstant()
    {
        // Equal times leave a width of zero to divide by, so the first value wins and 9 is never
        // reached. The two calls sample on either side of the time 2.
        Assert.Equal(7f, AnimationCurve.Linear(2f, 7f, 2f, 9f).Evaluate(5f));
        Assert.Equal(7f, AnimationCurve.EaseInOut(2f, 7f, 2f, 9f).Evaluate(-5f));
    }
}
