using Velmora.Engine.Audio;

namespace Velmora.Desktop;

/// <summary>
/// The game's short sounds, synthesised as 16-bit mono PCM at 44.1 kHz: tones with soft
/// envelopes and filtered noise bursts, so no sound files are needed. Deterministic: the same
/// clip is the same samples on every run. Each clip lasts what <see cref="SoundNames.LengthOf"/>
/// says, so the engine's idea of a sound's length holds.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>Every clip by name, in a fixed order.</summary>
    public static readonly string[] Names = [.. SoundNames.All];

    /// <summary>A clip's samples by its name.</summary>
    public static short[] Make(string name) => name switch
    {
        "select" => Select(),
        "whoosh" => Whoosh(),
        "thud" => Thud(),
        "cash" => Cash(),
        "upgrade" => Upgrade(),
        "wrong" => Wrong(),
        "fanfare" => Fanfare(),
        "click" => Click(),
        "pop" => Pop(),
        "plant" => Plant(),
        "death" => Death(),
        "crack" => Crack(),
        "fail" => Fail(),
        _ => throw new ArgumentException($"no sound named '{name}'", nameof(name)),
    };

    /// <summary>A short bright tick for a link added to a chain.</summary>
    public static short[] Select()
    {
        var buffer = new float[Samples(SoundNames.LengthOf(SoundNames.Select))];
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = (double)i / SampleRate;
            double env = Math.Exp(-t * 70) * Attack(t, 0.002);
            buffer[i] = (float)(env * (0.7 * Math.Sin(Tau * 1760 * t) + 0.3 * Math.Sin(Tau * 2640 * t)));
        }
        return ToPcm(buffer, Level.Select);
    }

    /// <summary>Noise swept up and down through a band-pass: the air of a volley.</summary>
    public static short[] Whoosh()
    {
        double length = SoundNames.LengthOf(SoundNames.Whoosh);
        var buffer = new float[Samples(length)];
        var noise = new Noise(7);
        double low = 0, band = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = (double)i / SampleRate;
            double p = t / length;
            double cutoff = 400 + 2600 * Math.Sin(Math.PI * p);
            double f = 2 * Math.Sin(Math.PI * cutoff / SampleRate);
            // State-variable filter: the band output carries the swish.
            double input = noise.Next();
            low += f * band;
            double high = input - low - 0.6 * band;
            band += f * high;
            double env = Math.Sin(Math.PI * p) * Math.Sin(Math.PI * p);
            buffer[i] = (float)(band * env);
        }
        return ToPcm(buffer, Level.Whoosh);
    }

    /// <summary>A low falling thump with a little grit: a hit.</summary>
    public static short[] Thud()
    {
        var buffer = new float[Samples(SoundNames.LengthOf(SoundNames.Thud))];
        var noise = new Noise(11);
        double phase = 0, low = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = (double)i / SampleRate;
            double frequency = 55 + 110 * Math.Exp(-t * 30);
            phase += Tau * frequency / SampleRate;
            low += 0.08 * (noise.Next() - low);
            double env = Math.Exp(-t * 18) * Attack(t, 0.003);
            buffer[i] = (float)(env * (Math.Sin(phase) + 0.5 * low * Math.Exp(-t * 40)));
        }
        return ToPcm(buffer, Level.Thud);
    }

    /// <summary>Two bell partials a fifth apart, the second a beat later: coins.</summary>
    public static short[] Cash()
    {
        var buffer = new float[Samples(SoundNames.LengthOf(SoundNames.Cash))];
        AddBell(buffer, 0, 1318.5, 0.5);
        AddBell(buffer, 0.07, 1975.5, 0.45);
        return ToPcm(buffer, Level.Cash);
    }

    /// <summary>A quick rising arpeggio: something got better.</summary>
    public static short[] Upgrade()
    {
        var buffer = new float[Samples(SoundNames.LengthOf(SoundNames.Upgrade))];
        double[] notes = [523.25, 659.25, 783.99, 1046.5];
        for (int n = 0; n < notes.Length; n++)
            AddTone(buffer, n * 0.07, 0.18, notes[n], 0.5, square: 0.2);
        return ToPcm(buffer, Level.Upgrade);
    }

    /// <summary>A low buzz with a slight fall: a refused move.</summary>
    public static short[] Wrong()
    {
        double length = SoundNames.LengthOf(SoundNames.Wrong);
        var buffer = new float[Samples(length)];
        double phase = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = (double)i / SampleRate;
            phase += Tau * (150 - 30 * t / length) / SampleRate;
            // A soft-clipped sine is a buzz without the harshness of a raw square.
            double wave = Math.Tanh(3 * Math.Sin(phase)) * 0.7 + 0.3 * Math.Sin(2 * phase);
            double env = Attack(t, 0.01) * Math.Min(1, (length - t) / 0.06);
            buffer[i] = (float)(wave * env);
        }
        return ToPcm(buffer, Level.Wrong);
    }

    /// <summary>A short major fanfare ending on a held chord: a level cleared.</summary>
    public static short[] Fanfare()
    {
        var buffer = new float[Samples(SoundNames.LengthOf(SoundNames.Fanfare))];
        AddTone(buffer, 0.0, 0.14, 523.25, 0.5, square: 0.35);
        AddTone(buffer, 0.15, 0.14, 659.25, 0.5, square: 0.35);
        AddTone(buffer, 0.3, 0.14, 783.99, 0.5, square: 0.35);
        foreach (double note in new[] { 523.25, 659.25, 783.99, 1046.5 })
            AddTone(buffer, 0.45, 0.8, note, 0.32, square: 0.25);
        return ToPcm(buffer, Level.Fanfare);
    }

    /// <summary>A dry, very short click of filtered noise: a UI button.</summary>
    public static short[] Click()
    {
        var buffer = new float[Samples(SoundNames.LengthOf(SoundNames.Click))];
        var noise = new Noise(23);
        double low = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = (double)i / SampleRate;
            low += 0.35 * (noise.Next() - low);
            double env = Math.Exp(-t * 160) * Attack(t, 0.0005);
            buffer[i] = (float)(env * (0.6 * low + 0.4 * Math.Sin(Tau * 2200 * t)));
        }
        return ToPcm(buffer, Level.Click);
    }

    /// <summary>A round pop: a sine that leaps up in pitch and dies away, for something appearing.</summary>
    public static short[] Pop()
    {
        var buffer = new float[Samples(SoundNames.LengthOf(SoundNames.Pop))];
        double phase = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = (double)i / SampleRate;
            phase += Tau * (320 + 680 * (1 - Math.Exp(-t * 45))) / SampleRate;
            double env = Math.Exp(-t * 30) * Attack(t, 0.002);
            buffer[i] = (float)(env * Math.Sin(phase));
        }
        return ToPcm(buffer, Level.Pop);
    }

    /// <summary>Three soft plucks rising a fourth and a fifth, each with a woody knock: a board grows in.</summary>
    public static short[] Plant()
    {
        var buffer = new float[Samples(SoundNames.LengthOf(SoundNames.Plant))];
        double[] notes = [392.0, 523.25, 783.99];
        for (int n = 0; n < notes.Length; n++)
            AddPluck(buffer, n * 0.09, notes[n], 0.6 + 0.15 * n);
        return ToPcm(buffer, Level.Plant);
    }

    /// <summary>A pop that falls instead of rising, under a short puff of filtered noise: a defeat.</summary>
    public static short[] Death()
    {
        var buffer = new float[Samples(SoundNames.LengthOf(SoundNames.Death))];
        var noise = new Noise(31);
        double phase = 0, low = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = (double)i / SampleRate;
            phase += Tau * (180 + 520 * Math.Exp(-t * 22)) / SampleRate;
            low += 0.12 * (noise.Next() - low);
            double env = Math.Exp(-t * 14) * Attack(t, 0.002);
            double puff = Math.Exp(-t * 35) * low * 1.4;
            buffer[i] = (float)(env * (Math.Sin(phase) + 0.25 * Math.Sin(2 * phase)) + puff);
        }
        return ToPcm(buffer, Level.Death);
    }

    /// <summary>A snap of bright noise over a hollow wooden knock that rings a moment: a wheel splits.</summary>
    public static short[] Crack()
    {
        var buffer = new float[Samples(SoundNames.LengthOf(SoundNames.Crack))];
        var noise = new Noise(47);
        double high = 0, previous = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = (double)i / SampleRate;
            double n = noise.Next();
            high = 0.7 * (high + n - previous);
            previous = n;
            double snap = high * Math.Exp(-t * 60);
            // Two inharmonic modes, as a piece of wood rings.
            double knock = (Math.Sin(Tau * 310 * t) + 0.6 * Math.Sin(Tau * 737 * t)) * Math.Exp(-t * 20);
            buffer[i] = (float)((0.8 * snap + 0.7 * knock) * Attack(t, 0.001));
        }
        return ToPcm(buffer, Level.Crack);
    }

    /// <summary>Three slow falling notes ending on a soft minor chord: a level lost, gently.</summary>
    public static short[] Fail()
    {
        var buffer = new float[Samples(SoundNames.LengthOf(SoundNames.Fail))];
        AddTone(buffer, 0.0, 0.2, 392.0, 0.5, square: 0.15);
        AddTone(buffer, 0.22, 0.2, 349.23, 0.5, square: 0.15);
        AddTone(buffer, 0.44, 0.2, 311.13, 0.5, square: 0.15);
        foreach (double note in new[] { 261.63, 311.13, 392.0 })
            AddTone(buffer, 0.66, 0.45, note, 0.3, square: 0.1);
        return ToPcm(buffer, Level.Fail);
    }

    /// <summary>
    /// The loudest sample of each clip. The clips that come in crowds (hits, defeats, coins,
    /// refills) are the quietest, so a whole volley landing at once stays below full scale.
    /// </summary>
    public static class Level
    {
        public const float Select = 0.27f;
        public const float Whoosh = 0.32f;
        public const float Thud = 0.26f;
        public const float Cash = 0.28f;
        public const float Upgrade = 0.42f;
        public const float Wrong = 0.34f;
        public const float Fanfare = 0.5f;
        public const float Click = 0.3f;
        public const float Pop = 0.25f;
        public const float Plant = 0.34f;
        public const float Death = 0.3f;
        public const float Crack = 0.4f;
        public const float Fail = 0.45f;
    }

    /// <summary>Master volume: a mixer level in decibels as a linear gain, 10^(dB/20). -80 dB
    /// and below is silence, as mixers treat their floor; gains above 0 dB are allowed.</summary>
    public static float DecibelsToGain(float decibels) =>
        float.IsNaN(decibels) || decibels <= -80f ? 0f : MathF.Pow(10f, decibels / 20f);

    private const double Tau = Math.PI * 2;

    private static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    private static double Attack(double t, double seconds) => Math.Min(1, t / seconds);

    private static void AddTone(float[] buffer, double start, double length, double frequency, double level, double square)
    {
        int from = Samples(start);
        int count = Math.Min(Samples(length + 0.12), buffer.Length - from);
        for (int i = 0; i < count; i++)
        {
            double t = (double)i / SampleRate;
            double sine = Math.Sin(Tau * frequency * t);
            double wave = (1 - square) * sine + square * Math.Tanh(4 * sine);
            double release = t < length ? 1 : Math.Max(0, 1 - (t - length) / 0.12);
            double env = Attack(t, 0.008) * release * (0.75 + 0.25 * Math.Exp(-t * 8));
            buffer[from + i] += (float)(wave * env * level);
        }
    }

    /// <summary>A plucked note with a woody knock at its start (a decaying sine over a noise tap).</summary>
    private static void AddPluck(float[] buffer, double start, double frequency, double level)
    {
        int from = Samples(start);
        var noise = new Noise((uint)frequency);
        for (int i = 0; from + i < buffer.Length; i++)
        {
            double t = (double)i / SampleRate;
            double env = Attack(t, 0.003) * Math.Exp(-t * 16);
            double wave = Math.Sin(Tau * frequency * t) + 0.3 * Math.Sin(Tau * frequency * 2 * t) * Math.Exp(-t * 30);
            double knock = noise.Next() * Math.Exp(-t * 250) * 0.5;
            buffer[from + i] += (float)((wave * env + knock) * level);
        }
    }

    private static void AddBell(float[] buffer, double start, double frequency, double level)
    {
        int from = Samples(start);
        for (int i = 0; from + i < buffer.Length; i++)
        {
            double t = (double)i / SampleRate;
            double env = Attack(t, 0.002) * Math.Exp(-t * 9);
            double wave = Math.Sin(Tau * frequency * t) + 0.35 * Math.Sin(Tau * frequency * 2.76 * t) * Math.Exp(-t * 20);
            buffer[from + i] += (float)(wave * env * level);
        }
    }

    /// <summary>Scales the clip so its loudest sample reaches <paramref name="peak"/> and converts it.</summary>
    private static short[] ToPcm(float[] buffer, float peak)
    {
        float max = 1e-6f;
        foreach (float s in buffer)
            max = MathF.Max(max, MathF.Abs(s));
        float gain = peak / max;
        var pcm = new short[buffer.Length];
        for (int i = 0; i < buffer.Length; i++)
        {
            // A few milliseconds of fade at the end so no clip stops on a click.
            float fade = MathF.Min(1, (buffer.Length - i) / 130f);
            pcm[i] = (short)Math.Clamp((int)MathF.Round(buffer[i] * gain * fade * short.MaxValue), short.MinValue, short.MaxValue);
        }
        return pcm;
    }

    /// <summary>White noise from a fixed seed (xorshift), -1..1.</summary>
    private struct Noise(uint seed)
    {
        private uint state = seed == 0 ? 1u : seed;

        public double Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / (double)uint.MaxValue * 2 - 1;
        }
    }
}
