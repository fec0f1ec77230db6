namespace Velmora.Engine.Audio;

/// <summary>
/// Plays clips through the <see cref="AudioOutput"/>: one voice of its own (<see cref="Play"/>,
/// <see cref="Stop"/>, looping if asked) and any number of overlapping one-shots. Sounds are not
/// placed in space. A disabled source, or one on an inactive object, plays nothing, and disabling
/// it stops its voice. Audio runs on real time: pausing the game does not stretch sounds.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private static readonly AppStatic<List<AudioSource>> voices = new(static () => new List<AudioSource>());

    public AudioClip? clip;
    public bool loop;

    /// <summary>Plays <see cref="clip"/> when the source becomes enabled.</summary>
    public bool playOnAwake;

    /// <summary>A mixer group to route through (under the master); null routes straight to the master.</summary>
    public AudioMixer? outputAudioMixerGroup;

    private float volumeValue = 1f;
    private float pitchValue = 1f;
    private bool muteValue;
    private double voiceEnd = double.NegativeInfinity;
    private double oneShotEnd = double.NegativeInfinity;

    /// <summary>0 to 1.</summary>
    public float volume
    {
        get => volumeValue;
        set
        {
            volumeValue = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            RefreshVoice();
        }
    }

    /// <summary>Playback rate: 2 plays an octave up in half the time. Applies to sounds started after the change.</summary>
    public float pitch
    {
        get => pitchValue;
        set => pitchValue = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.01f, 3f);
    }

    /// <summary>A muted source keeps playing silently.</summary>
    public bool mute
    {
        get => muteValue;
        set
        {
            muteValue = value;
            RefreshVoice();
        }
    }

    /// <summary>True while its voice or one of its one-shots is still sounding, judged by clip length and pitch.</summary>
    public bool isPlaying => Application.Current != null && Now < Math.Max(voiceEnd, oneShotEnd);

    /// <summary>The volume a sound played now at <paramref name="volumeScale"/> reaches the output with.</summary>
    public float EffectiveVolume(float volumeScale = 1f)
    {
        if (muteValue || float.IsNaN(volumeScale))
            return 0f;
        var mixerGain = outputAudioMixerGroup?.effectiveGain ?? AudioMixer.Master.gain;
        return Math.Max(0f, volumeScale) * volumeValue * mixerGain;
    }

    /// <summary>Starts <see cref="clip"/> on the source's own voice, replacing what the voice played.</summary>
    public void Play()
    {
        if (clip == null || !isActiveAndEnabled)
            return;
        voiceEnd = loop ? double.PositiveInfinity : Now + Duration(clip);
        var list = voices.Value;
        if (!list.Contains(this))
            list.Add(this);
        AudioOutput.Current.PlayVoice(this, clip, EffectiveVolume(), pitchValue, loop);
    }

    /// <summary>Stops the source's voice (one-shots play out).</summary>
    public void Stop()
    {
        if (double.IsNegativeInfinity(voiceEnd))
            return;
        var wasSounding = Now < voiceEnd;
        voiceEnd = double.NegativeInfinity;
        voices.Value.Remove(this);
        if (wasSounding)
            AudioOutput.Current.Stop(this);
    }

    /// <summary>Plays <paramref name="oneShot"/> over whatever the source plays, at <paramref name="volumeScale"/>
    /// times the source's volume. A sound that would be silent is not sent.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || !isActiveAndEnabled)
            return;
        oneShotEnd = Math.Max(oneShotEnd, Now + Duration(oneShot));
        var v = EffectiveVolume(volumeScale);
        if (v > 0f)
            AudioOutput.Current.Play(oneShot, v, pitchValue);
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake)
            Play();
    }

    protected internal override void OnDisable() => Stop();

    /// <summary>Tells the output the new volume of every voice that goes through <paramref name="mixer"/>.</summary>
    internal static void RefreshVoices(AudioMixer mixer)
    {
        var list = voices.Value;
        var output = AudioOutput.Current;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var s = list[i];
            if (!s.IsAlive || s.Now >= s.voiceEnd)
            {
                list.RemoveAt(i);
                continue;
            }

            if (ReferenceEquals(mixer, AudioMixer.Master) || ReferenceEquals(s.outputAudioMixerGroup, mixer))
                output.SetVoiceVolume(s, s.EffectiveVolume());
        }
    }

    private void RefreshVoice()
    {
        if (Application.Current != null && IsAlive && Now < voiceEnd)
            AudioOutput.Current.SetVoiceVolume(this, EffectiveVolume());
    }

    private double Now => Time.unscaledTimeAsDouble;

    private float Duration(AudioClip c) => c.length / pitchValue;

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        voiceEnd = double.NegativeInfinity;
        oneShotEnd = double.NegativeInfinity;
    }
}
