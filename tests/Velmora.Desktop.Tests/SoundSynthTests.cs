/*
 * Checks the samples SoundSynth makes for the names in SoundNames.All, and its conversion from
 * decibels to gain.
 */
using Velmora.Engine.Audio;

namespace Velmora.Desktop.Tests;

public sealed class SoundSynthTests
{
    public static TheoryData<string> Clips => new(SoundNames.All);

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_engine_sound_is_synthesised_for_the_length_the_engine_gives_it(string name)
    {
        short[] pcm = SoundSynth.Make(name);
        Assert.Equal((int)Math.Round(SoundNames.LengthOf(name) * (double)SoundSynth.SampleRate), pcm.Length);
        // Audible, not clipped, and ending on silence so it never stops on a click.
        int peak = pcm.Max(s => Math.Abs((int)s));
        // The loudest sample must lie between 8191 and 32766, one below full scale.
        Assert.InRange(peak, short.MaxValue / 4, short.MaxValue - 1);
        Assert.InRange(Math.Abs((int)pcm[^1]), 0, 300);
        // A second synthesis must give identical samples.
        Assert.Equal(pcm, SoundSynth.Make(name));
    }

    /// <summary>
    /// Gain is 10^(dB / 20), so 20 gives 10; NaN must give silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(20f, 10f)]
    [InlineData(-80f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Decibels_become_linear_gain(float decibels, float gain) =>
        Assert.Equal(gain, SoundSynth.DecibelsToGain(decibels), 3);
}
