/*
 * Checks the audio layer without a sound device: the decibel conversions alone, then sources and
 * mixers through the calls that a recording output receives. Starting a HeadlessHost gives each
 * test a mixer at full volume and an empty recorder, so it must come before a source plays or the
 * recorder is read. The mixer and the output are reached through static members, which is why
 * these tests share the "App" collection.
 */
using Velmora.Engine.Audio;
using Velmora.Engine.Hosting;

namespace Velmora.Engine.Tests.Audio;

public sealed class DecibelTests
{
    /// <summary>
    /// Gain is 10 to the power of dB / 20, so -20 gives 0.1. The floor is the exception: the
    /// formula would give 0.0001 at -80, but -80 and below, and NaN, must give exact silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-40f, 0.01f)]
    [InlineData(6.0206f, 2f)]
    [InlineData(20f, 10f)]
    [InlineData(-79.9f, 1.0116e-4f)]
    [InlineData(-80f, 0f)]
    [InlineData(-120f, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(float.NaN, 0f)]
    public void DecibelsMapToLinearGain(float decibels, float linear)
    {
        // The tolerance is a thousandth of the expected gain plus a tiny constant. It stays strict
        // for small gains: at -79.9 dB it is about 2e-7.
        Assert.Equal(linear, AudioMixer.DecibelsToLinear(decibels), linear * 1e-3f + 1e-7f);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0f, -80f)]
    [InlineData(1e-9f, -80f)]
    public void LinearGainMapsBackToDecibels(float linear, float decibels)
    {
        Assert.Equal(decibels, AudioMixer.LinearToDecibels(linear), 3);
        // Values at the floor cannot make the round trip. A gain of 1e-9 would be -180 dB, is held
        // at -80 and would come back as 0.
        if (linear > 0f && decibels > -80f)
            Assert.Equal(linear, AudioMixer.DecibelsToLinear(AudioMixer.LinearToDecibels(linear)), 5);
    }
}

[Collection("App")]
public sealed class AudioSourceTests
{
    private static readonly AudioClip Thud = AudioClip.Named(SoundNames.Thud);

    /// <summary>
    /// The expected volume is the product of the gains. In the fourth row that is 0.5 × 1 × 0.1 ×
    /// 0.5 = 0.025, with -20 dB as 0.1 and -6.0206 dB as 0.5.
    /// </summary>
    public static TheoryData<float, float, float?, float?, float> Volumes => new()
    {
        // scale, source volume, master dB, group dB (null: no group), expected at the output
        { 1f, 1f, null, null, 1f },
        { 0.5f, 0.8f, null, null, 0.4f },
        { 1f, 0.5f, -6.0206f, null, 0.25f },
        { 0.5f, 1f, -20f, -6.0206f, 0.025f },
        { 1f, 1f, 6.0206f, null, 2f },
    };

    [Theory]
    [MemberData(nameof(Volumes))]
    public void OneShotsReachTheOutputWithEveryGainMultipliedIn(float scale, float sourceVolume, float? masterDb, float? groupDb, float expected)
    {
        using var host = new HeadlessHost();
        var source = new GameObject("Sfx").AddComponent<AudioSource>(s => s.volume = sourceVolume);
        if (masterDb is { } m)
            Assert.True(AudioMixer.Master.SetFloat("Volume", m));
        if (groupDb is { } g)
        {
            source.outputAudioMixerGroup = new AudioMixer("Effects");
            source.outputAudioMixerGroup.SetFloat("Volume", g);
        }

        source.PlayOneShot(Thud, scale);
        // Changing the pitch between the two shots shows that each call carries the pitch at the
        // moment of playing: 1 for the first, 1.5 for the second.
        source.pitch = 1.5f;
        source.PlayOneShot(AudioClip.Named(SoundNames.Cash), scale);

        var calls = AudioOutput.Recording!.Calls;
        Assert.Equal(2, calls.Count);
        Assert.Equal((AudioCallKind.OneShot, "thud", 1f), (calls[0].Kind, calls[0].Clip, calls[0].Pitch));
        Assert.Equal(expected, calls[0].Volume, 4);
        Assert.Equal(("cash", 1.5f), (calls[1].Clip, calls[1].Pitch));
    }

    [Fact]
    public void SilentMuteDisabledAndInactiveSourcesSendNothing()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Sfx");
        var source = go.AddComponent<AudioSource>();
        var recorder = AudioOutput.Recording!;

        // Mute, disabled and inactive are each undone before the next is set, so a call that slips
        // through points to one cause.
        source.mute = true;
        source.PlayOneShot(Thud);
        source.mute = false;
        source.enabled = false;
        source.PlayOneShot(Thud);
        source.enabled = true;
        go.SetActive(false);
        source.PlayOneShot(Thud);
        go.SetActive(true);
        AudioMixer.Master.SetFloat("Volume", -80f);
        source.PlayOneShot(Thud);
        source.PlayOneShot(null);
        Assert.Empty(recorder.Calls);

        // Playing once more at 0 dB shows that the source and recorder still work, so the empty
        // list above was not the result of a dead source.
        AudioMixer.Master.SetFloat("Volume", 0f);
        source.PlayOneShot(Thud);
        Assert.Equal(1, recorder.CountPlayed("thud"));
    }

    /// <summary>
    /// The clip lasts 0.6 seconds, so it should end after 0.6 at pitch 1 and after 0.3 at pitch 2.
    /// The cases look 0.05 seconds before and after each end.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.55f, true)]
    [InlineData(1f, 0.65f, false)]
    [InlineData(2f, 0.25f, true)]
    [InlineData(2f, 0.35f, false)]
    public void IsPlayingLastsTheClipLengthOverThePitch(float pitch, double after, bool playing)
    {
        using var host = new HeadlessHost();
        var source = new GameObject("Sfx").AddComponent<AudioSource>(s =>
        {
            s.clip = new AudioClip("fanfare", 0.6f);
            s.pitch = pitch;
        });
        host.Step();
        source.Play();
        Assert.True(source.isPlaying);
        Time.timeScale = 0f; // sounds run on real time, paused game or not
        host.RunSeconds(after);
        Assert.Equal(playing, source.isPlaying);
    }

    [Fact]
    public void ALoopingVoiceFollowsTheMixerAndStopsWhenDisabled()
    {
        using var host = new HeadlessHost();
        var source = new GameObject("Ambience").AddComponent<AudioSource>(s =>
        {
            s.clip = new AudioClip("wind", 2f);
            s.loop = true;
            s.volume = 0.5f;
        });
        var recorder = AudioOutput.Recording!;
        source.Play();
        // Ten seconds is five times the clip's length, so a voice that did not loop would have
        // ended long before.
        host.RunSeconds(10);
        Assert.True(source.isPlaying);

        AudioMixer.Master.SetFloat("Volume", -6.0206f);
        source.mute = true;
        source.enabled = false;
        source.PlayOneShot(Thud);

        // One voice starts at 0.5, drops to 0.5 × 0.5 = 0.25 with the master, then to 0 on mute,
        // and disabling the source stops it. The loop's repeats send no further calls, and neither
        // does the one-shot on the disabled source.
        Assert.Equal(
            [(AudioCallKind.Voice, 0.5f), (AudioCallKind.VoiceVolume, 0.25f), (AudioCallKind.VoiceVolume, 0f), (AudioCallKind.Stop, 0f)],
            recorder.Calls.Select(c => (c.Kind, MathF.Round(c.Volume, 4))));
        Assert.All(recorder.Calls, c => Assert.Same(source, c.Source));
        Assert.True(recorder.Calls[0].Loop);
        // Muting acts on the source's own voice; the master gain stays where the mixer put it.
        Assert.Equal(0.5f, recorder.MasterGain, 4);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void TheMixerRefusesUnknownParametersAndNaNAndClampsVolume()
    {
        using var host = new HeadlessHost();
        var master = AudioMixer.Master;
        Assert.False(master.SetFloat("Pitch", 1f));
        Assert.False(master.SetFloat("Volume", float.NaN));
        Assert.True(master.GetFloat("Volume", out var db));
        // Still 0 dB, so the refused NaN left the old value untouched.
        Assert.Equal(0f, db);

        Assert.True(master.SetFloat("Volume", -200f));
        master.GetFloat("Volume", out db);
        // -200 is accepted but held at the -80 floor, where the gain is exactly 0; 50 is held at
        // 20 in the same way.
        Assert.Equal((-80f, 0f), (db, master.gain));
        Assert.True(master.SetFloat("Volume", 50f));
        master.GetFloat("Volume", out db);
        Assert.Equal(20f, db);
        Assert.True(master.ClearFloat("Volume"));
        // Clearing the parameter brings back the default of 0 dB, a gain of 1.
        Assert.Equal(1f, master.gain);
        Assert.False(master.GetFloat("Pitch", out _));
    }

    [Fact]
    public void ANewApplicationStartsAtFullVolumeWithAnEmptyRecorder()
    {
        // The inner block disposes the first host before the second starts. The master volume and
        // the recorded call it leaves behind must not carry over.
        using (var first = new HeadlessHost())
        {
            AudioMixer.Master.SetFloat("Volume", -30f);
            new GameObject("Sfx").AddComponent<AudioSource>().PlayOneShot(Thud);
        }

        using var second = new HeadlessHost();
        Assert.Equal(1f, AudioMixer.Master.gain);
        Assert.Empty(AudioOutput.Recording!.Calls);
    }

    [Fact]
    public void SettingAnOutputTellsItTheMasterGain()
    {
        using var host = new HeadlessHost();
        AudioMixer.Master.SetFloat("Volume", -20f);
        var output = new RecordingAudioOutput();
        // The volume was set before this output existed, so the output can only know the gain if
        // assigning it passes the current value on.
        AudioOutput.Current = output;
        Assert.Equal(0.1f, output.MasterGain, 5);
        new GameObject("Sfx").AddComponent<AudioSource>().PlayOneShot(Thud);
        Assert.Same(output, AudioOutput.Recording);
        // The volume sent with a call already includes the master gain: 1 × 0.1.
        Assert.Equal(0.1f, output.LastPlayed!.Value.Volume, 5);
    }

    /// <summary>
    /// The first case leaves the length at its valid default, so only the empty name can cause the
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("cash", -1f)]
    [InlineData("cash", float.NaN)]
    [InlineData("cash", float.PositiveInfinity)]
    public void AClipNeedsANameAndAFiniteLength(string name, float length = 1f)
    {
        // ThrowsAny also accepts exceptions derived from ArgumentException.
        Assert.ThrowsAny<ArgumentException>(() => new AudioClip(name, length));
    }

    [Fact]
    public void EveryGameSoundHasItsOwnName()
    {
        // The list is compared in order, so adding, renaming or moving a sound means changing it
        // here too.
        Assert.Equal(["select", "whoosh", "thud", "cash", "upgrade", "wrong", "fanfare", "click", "pop", "plant", "death", "crack", "fail"], SoundNames.All);
        Assert.All(SoundNames.All, n => Assert.InRange(AudioClip.Named(n).length, 0.01f, 2f));
    }
}
