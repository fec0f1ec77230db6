using System.Runtime.InteropServices;
using Raylib_cs;

namespace Velmora.Desktop;

/// <summary>
/// Raylib's audio device with the synthesised clips loaded. Without a device the game runs
/// silent: every call does nothing and the log says so once.
/// </summary>
public sealed class DesktopAudio : IDisposable
{
    /// <summary>Voices per clip, so quick repeats overlap instead of cutting each other off.</summary>
    public const int VoicesPerClip = 4;

    private readonly Dictionary<string, Sound[]> voices = new();
    private readonly Dictionary<string, int> nextVoice = new();
    private readonly bool deviceOpen;

    private DesktopAudio(bool deviceOpen) => this.deviceOpen = deviceOpen;

    public bool IsSilent => !deviceOpen;

    /// <summary>Opens the audio device and synthesises every clip of <see cref="SoundSynth"/>.</summary>
    public static unsafe DesktopAudio Open()
    {
        DesktopLog.QuietAlsa();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            DesktopLog.WarningOnce("no audio device; the game runs silent");
            return new DesktopAudio(false);
        }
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
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(sound, Math.Clamp(pitch, 0.05f, 8f));
        Raylib.PlaySound(sound);
    }

    /// <summary>Sets the master volume from a mixer level in decibels.</summary>
    public void SetMasterVolumeDecibels(float decibels)
    {
        if (deviceOpen)
            Raylib.SetMasterVolume(SoundSynth.DecibelsToGain(decibels));
    }

    public void Dispose()
    {
        foreach (var set in voices.Values)
        {
            for (int i = 1; i < set.Length; i++)
                Raylib.UnloadSoundAlias(set[i]);
            Raylib.UnloadSound(set[0]);
        }
        voices.Clear();
        if (deviceOpen)
            Raylib.CloseAudioDevice();
    }
}
