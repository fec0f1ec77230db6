namespace Velmora.Engine.Audio;

/// <summary>
/// Where sounds go: the desktop backend plays them, tests record them. Every volume handed over
/// is final (the call's scale × the source's volume × its mixer's gain × the master's), so the
/// output plays it as given and never applies the master gain again.
/// </summary>
public interface IAudioOutput
{
    /// <summary>A fire-and-forget sound.</summary>
    void Play(AudioClip clip, float volume, float pitch);

    /// <summary>The one voice of <paramref name="source"/> (<see cref="AudioSource.Play"/>): it replaces
    /// the voice the source had. An output without voices plays it as a one-shot.</summary>
    void PlayVoice(AudioSource source, AudioClip clip, float volume, float pitch, bool loop) => Play(clip, volume, pitch);

    /// <summary>Stops the voice of <paramref name="source"/>, if it still sounds.</summary>
    void Stop(AudioSource source)
    {
    }

    /// <summary>The voice of <paramref name="source"/> should now sound at <paramref name="volume"/>
    /// (a mixer, the source's volume or its mute changed while it played).</summary>
    void SetVoiceVolume(AudioSource source, float volume)
    {
    }

    /// <summary>The master gain is now <paramref name="linear"/> (0 to 10); volumes of later calls already include it.</summary>
    void MasterGainChanged(float linear);
}

/// <summary>The output of the running application: the backend sets it at start; until then sounds are recorded.</summary>
public static class AudioOutput
{
    private static readonly AppStatic<Holder> slot = new(static () => new Holder());

    public static IAudioOutput Current
    {
        get => slot.Value.output;
        set
        {
            slot.Value.output = value ?? throw new ArgumentNullException(nameof(value));
            value.MasterGainChanged(AudioMixer.Master.gain);
        }
    }

    /// <summary>The current output when it is the recorder (tests), else null.</summary>
    public static RecordingAudioOutput? Recording => Current as RecordingAudioOutput;

    private sealed class Holder
    {
        public IAudioOutput output = new RecordingAudioOutput();
    }
}

public enum AudioCallKind
{
    OneShot,
    Voice,
    Stop,
    VoiceVolume,
}

/// <summary>One call an output received.</summary>
public readonly record struct AudioCall(AudioCallKind Kind, string Clip, float Volume, float Pitch, bool Loop, AudioSource? Source);

/// <summary>An output that plays nothing and remembers what it was asked, for tests and headless runs.
/// It keeps the most recent <see cref="Capacity"/> calls, so a long run cannot grow it without bound.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly List<AudioCall> calls = new();

    public int Capacity { get; set; } = 4096;

    public IReadOnlyList<AudioCall> Calls => calls;

    /// <summary>The last master gain reported.</summary>
    public float MasterGain { get; private set; } = 1f;

    public int MasterGainChanges { get; private set; }

    public void Play(AudioClip clip, float volume, float pitch) => Add(new AudioCall(AudioCallKind.OneShot, clip.name, volume, pitch, false, null));

    public void PlayVoice(AudioSource source, AudioClip clip, float volume, float pitch, bool loop) =>
        Add(new AudioCall(AudioCallKind.Voice, clip.name, volume, pitch, loop, source));

    public void Stop(AudioSource source) => Add(new AudioCall(AudioCallKind.Stop, source.clip?.name ?? "", 0f, 0f, false, source));

    public void SetVoiceVolume(AudioSource source, float volume) =>
        Add(new AudioCall(AudioCallKind.VoiceVolume, source.clip?.name ?? "", volume, source.pitch, source.loop, source));

    public void MasterGainChanged(float linear)
    {
        MasterGain = linear;
        MasterGainChanges++;
    }

    /// <summary>Sounds started (one-shots and voices) with this clip name.</summary>
    public int CountPlayed(string clip)
    {
        var n = 0;
        foreach (var c in calls)
        {
            if (c.Kind is AudioCallKind.OneShot or AudioCallKind.Voice && c.Clip == clip)
                n++;
        }

        return n;
    }

    /// <summary>The most recent sound started, if any.</summary>
    public AudioCall? LastPlayed
    {
        get
        {
            for (var i = calls.Count - 1; i >= 0; i--)
            {
                if (calls[i].Kind is AudioCallKind.OneShot or AudioCallKind.Voice)
                    return calls[i];
            }

            return null;
        }
    }

    public void Clear() => calls.Clear();

    private void Add(AudioCall call)
    {
        var capacity = Math.Max(1, Capacity);
        // Room for all of them at the first call: a long run then never grows the list mid-play.
        if (calls.Capacity < capacity)
            calls.Capacity = capacity;
        if (calls.Count >= capacity)
            calls.RemoveRange(0, Math.Max(1, calls.Count / 2));
        calls.Add(call);
    }
}
