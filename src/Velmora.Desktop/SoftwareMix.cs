using Velmora.Engine;
using Velmora.Engine.Audio;

namespace Velmora.Desktop;

/// <summary>
/// The game's sound mixed in software, the way the audio device plays it: the synthesised clips
/// at the volumes and pitches the engine hands over (mixers already applied), four one-shot voices
/// per clip (a fifth start cuts the oldest, as on the device), one voice per source, summed,
/// passed through the device's <see cref="MasterLimiter"/> and held to 16 bits.
/// <see cref="RenderUntil"/> advances the mix to a point of the engine's real-time clock; a sound
/// asked for in a frame starts at that frame's time on the clock, window or headless alike.
/// </summary>
public sealed class SoftwareMix : IAudioOutput
{
    public const int SampleRate = SoundSynth.SampleRate;

    private readonly Dictionary<string, float[]> clips = new();
    private readonly List<Voice> voices = new();
    private readonly Action<ReadOnlySpan<short>> sink;
    private readonly Func<double> clock;
    private readonly float[] block = new float[2048];
    private readonly short[] pcm = new short[2048];

    /// <param name="sink">Receives every rendered block of samples, in order.</param>
    /// <param name="clock">Real-time seconds now, which places each sound; the engine's clock by default.</param>
    public SoftwareMix(Action<ReadOnlySpan<short>> sink, Func<double>? clock = null)
    {
        this.sink = sink;
        this.clock = clock ?? (static () => Time.unscaledTimeAsDouble);
    }

    /// <summary>Samples rendered so far.</summary>
    public long SamplesRendered { get; private set; }

    /// <summary>The loudest sample of the sum so far, before the limiter (1 is full scale).</summary>
    public float Peak { get; private set; }

    /// <summary>Samples of the sum louder than the limiter's knee, which it bent.</summary>
    public long SamplesOverKnee { get; private set; }

    /// <summary>Samples written at full scale (the limiter keeps this at 0).</summary>
    public long ClippedSamples { get; private set; }

    /// <summary>Voices sounding now.</summary>
    public int ActiveVoices => voices.Count;

    public void Play(AudioClip clip, float volume, float pitch) => Start(clip.name, volume, pitch, source: null, loop: false);

    public void PlayVoice(AudioSource source, AudioClip clip, float volume, float pitch, bool loop)
    {
        Stop(source);
        Start(clip.name, volume, pitch, source, loop);
    }

    public void Stop(AudioSource source) => voices.RemoveAll(v => ReferenceEquals(v.Source, source));

    public void SetVoiceVolume(AudioSource source, float volume)
    {
        foreach (var v in voices)
        {
            if (ReferenceEquals(v.Source, source))
                v.Volume = Gain(volume);
        }
    }

    public void MasterGainChanged(float linear)
    {
    }

    /// <summary>Mixes up to <paramref name="seconds"/> of the clock and hands the samples on.</summary>
    public void RenderUntil(double seconds)
    {
        long target = (long)Math.Round(Math.Max(0, seconds) * SampleRate);
        while (SamplesRendered < target)
        {
            int n = (int)Math.Min(block.Length, target - SamplesRendered);
            Render(n);
        }
    }

    private void Render(int n)
    {
        var mix = block.AsSpan(0, n);
        mix.Clear();
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            if (!voices[i].MixInto(mix))
                voices.RemoveAt(i);
        }
        var output = pcm.AsSpan(0, n);
        for (int i = 0; i < n; i++)
        {
            float a = MathF.Abs(mix[i]);
            if (a > Peak)
                Peak = a;
            if (a > MasterLimiter.Knee)
                SamplesOverKnee++;
            int q = (int)MathF.Round(MasterLimiter.Apply(mix[i]) * short.MaxValue);
            if (Math.Abs(q) >= short.MaxValue)
                ClippedSamples++;
            output[i] = (short)Math.Clamp(q, -short.MaxValue, short.MaxValue);
        }
        SamplesRendered += n;
        sink(output);
    }

    private void Start(string name, float volume, float pitch, AudioSource? source, bool loop)
    {
        var samples = Samples(name);
        if (samples is null)
            return;
        if (source is null)
        {
            // The device gives each clip a few voices in turn; a start past them cuts the oldest.
            int sounding = 0, oldest = -1;
            for (int i = 0; i < voices.Count; i++)
            {
                if (voices[i].Source is null && voices[i].Clip == name)
                {
                    sounding++;
                    if (oldest < 0)
                        oldest = i;
                }
            }
            if (sounding >= DesktopAudio.VoicesPerClip)
                voices.RemoveAt(oldest);
        }
        // Rendering has reached the previous frame's time; the sound waits for its own.
        long delay = Math.Max(0, (long)Math.Round(clock() * SampleRate) - SamplesRendered);
        voices.Add(new Voice(name, samples, Gain(volume), float.IsFinite(pitch) ? Math.Clamp(pitch, 0.05f, 8f) : 1f, source, loop, delay));
    }

    private float[]? Samples(string name)
    {
        if (clips.TryGetValue(name, out var cached))
            return cached;
        if (Array.IndexOf(SoundSynth.Names, name) < 0)
            return null;
        short[] pcm16 = SoundSynth.Make(name);
        var samples = new float[pcm16.Length];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = pcm16[i] / (float)short.MaxValue;
        clips[name] = samples;
        return samples;
    }

    private static float Gain(float volume) => float.IsFinite(volume) ? Math.Clamp(volume, 0f, DesktopAudio.MaximumGain) : 0f;

    private sealed class Voice(string clip, float[] samples, float volume, float pitch, AudioSource? source, bool loop, long delay)
    {
        private double position;
        private long wait = delay;

        public string Clip => clip;

        public AudioSource? Source => source;

        public float Volume { get; set; } = volume;

        /// <summary>Adds the voice's next samples; false once it has ended.</summary>
        public bool MixInto(Span<float> mix)
        {
            int from = (int)Math.Min(wait, mix.Length);
            wait -= from;
            for (int i = from; i < mix.Length; i++)
            {
                if (position >= samples.Length - 1)
                {
                    if (!loop)
                        return false;
                    position -= samples.Length - 1;
                }
                int at = (int)position;
                float t = (float)(position - at);
                mix[i] += (samples[at] + ((samples[at + 1] - samples[at]) * t)) * Volume;
                position += pitch;
            }
            return true;
        }
    }
}
