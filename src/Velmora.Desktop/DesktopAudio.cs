using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velmora.Engine.Audio;

namespace Velmora.Desktop;

/// <summary>
/// The engine's audio output on the desktop: Raylib's audio device with the synthesised clips
/// loaded and the <see cref="MasterLimiter"/> on its mix. Volumes arrive final (the mixers' and the master's gains already applied), so they
/// are played as given and Raylib's own master volume stays at 1. Without a device the game runs
/// silent: every call does nothing and the log says so once.
/// </summary>
public sealed class DesktopAudio : IAudioOutput, IDisposable
{
    /// <summary>Voices per clip for one-shots, so quick repeats overlap instead of cutting each other off.</summary>
    public const int VoicesPerClip = 4;

    /// <summary>Loudest gain passed to the device; louder only clips.</summary>
    public const float MaximumGain = 4f;

    private readonly Dictionary<string, Sound[]> voices = new();
    private readonly Dictionary<string, int> nextVoice = new();
    private readonly Dictionary<AudioSource, SourceVoice> sourceVoices = new();
    private readonly List<AudioSource> finished = new();
    private readonly bool deviceOpen;

    private DesktopAudio(bool deviceOpen) => this.deviceOpen = deviceOpen;

    public bool IsSilent => !deviceOpen;

    /// <summary>The master gain last reported by the engine (already part of every volume).</summary>
    public float MasterGain { get; private set; } = 1f;

    /// <summary>Opens the audio device and synthesises every clip of <see cref="SoundSynth"/> into it; any thread,
    /// as long as no other audio call runs meanwhile.</summary>
    public static unsafe DesktopAudio Open()
    {
        DesktopLog.QuietAlsa();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            DesktopLog.WarningOnce("no audio device; the game runs silent");
            return new DesktopAudio(false);
        }
        Raylib.AttachAudioMixedProcessor(&MasterLimiter.ProcessDeviceBuffer);
        var audio = new DesktopAudio(true);
        foreach (string name in SoundSynth.Names)
        {
            short[] pcm = SoundSynth.Make(name);
            Sound sound;
            fixed (short* data = pcm)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)pcm.Length,
                    SampleRate = SoundSynth.SampleRate,
                    SampleSize = 16,
                    Channels = 1,
                    Data = data,
                };
                // Raylib copies the samples into its own buffer here.
                sound = Raylib.LoadSoundFromWave(wave);
            }
            var set = new Sound[VoicesPerClip];
            set[0] = sound;
            for (int i = 1; i < set.Length; i++)
                set[i] = Raylib.LoadSoundAlias(sound);
            audio.voices[name] = set;
            audio.nextVoice[name] = 0;
        }
        return audio;
    }

    public IEnumerable<string> ClipNames => voices.Keys;

    /// <summary>Plays a clip once on its next voice; an unknown name or a silent device plays nothing.</summary>
    public void Play(string name, float volume = 1f, float pitch = 1f)
    {
        if (!deviceOpen || !voices.TryGetValue(name, out var set))
            return;
        ref int next = ref CollectionsMarshal.GetValueRefOrNullRef(nextVoice, name);
        var sound = set[next];
        next = (next + 1) % set.Length;
        Start(sound, volume, pitch);
    }

    public void Play(AudioClip clip, float volume, float pitch) => Play(clip.name, volume, pitch);

    public void PlayVoice(AudioSource source, AudioClip clip, float volume, float pitch, bool loop)
    {
        if (!deviceOpen || !voices.TryGetValue(clip.name, out var set))
            return;
        Stop(source);
        // A source's voice is an alias of its own, so it never steals a one-shot's voice.
        var sound = Raylib.LoadSoundAlias(set[0]);
        sourceVoices[source] = new SourceVoice(sound, loop, volume, pitch);
        Start(sound, volume, pitch);
    }

    public void Stop(AudioSource source)
    {
        if (!sourceVoices.Remove(source, out var voice))
            return;
        Raylib.StopSound(voice.Sound);
        Raylib.UnloadSoundAlias(voice.Sound);
    }

    public void SetVoiceVolume(AudioSource source, float volume)
    {
        ref var voice = ref CollectionsMarshal.GetValueRefOrNullRef(sourceVoices, source);
        if (Unsafe.IsNullRef(ref voice))
            return;
        voice.Volume = volume;
        Raylib.SetSoundVolume(voice.Sound, Gain(volume));
    }

    public void MasterGainChanged(float linear) => MasterGain = linear;

    /// <summary>Once a frame: restarts looping voices that reached their end and frees finished ones.</summary>
    public void Tick()
    {
        if (sourceVoices.Count == 0)
            return;
        finished.Clear();
        foreach (var (source, voice) in sourceVoices)
        {
            if (Raylib.IsSoundPlaying(voice.Sound))
                continue;
            if (voice.Loop)
                Start(voice.Sound, voice.Volume, voice.Pitch);
            else
                finished.Add(source);
        }
        foreach (var source in finished)
            Stop(source);
    }

    private static float Gain(float volume) => float.IsFinite(volume) ? Math.Clamp(volume, 0f, MaximumGain) : 0f;

    private static void Start(Sound sound, float volume, float pitch)
    {
        Raylib.SetSoundVolume(sound, Gain(volume));
        Raylib.SetSoundPitch(sound, float.IsFinite(pitch) ? Math.Clamp(pitch, 0.05f, 8f) : 1f);
        Raylib.PlaySound(sound);
    }

    public unsafe void Dispose()
    {
        foreach (var voice in sourceVoices.Values)
            Raylib.UnloadSoundAlias(voice.Sound);
        sourceVoices.Clear();
        foreach (var set in voices.Values)
        {
            for (int i = 1; i < set.Length; i++)
                Raylib.UnloadSoundAlias(set[i]);
            Raylib.UnloadSound(set[0]);
        }
        voices.Clear();
        if (deviceOpen)
        {
            Raylib.DetachAudioMixedProcessor(&MasterLimiter.ProcessDeviceBuffer);
            Raylib.CloseAudioDevice();
        }
    }

    private struct SourceVoice(Sound sound, bool loop, float volume, float pitch)
    {
        public Sound Sound = sound;
        public bool Loop = loop;
        public float Volume = volume;
        public float Pitch = pitch;
    }
}
