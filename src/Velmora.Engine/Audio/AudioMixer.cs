namespace Velmora.Engine.Audio;

/// <summary>
/// Gain stages with named float parameters. <see cref="Master"/> exposes "Volume" in decibels
/// (0 is full volume, −80 and below silence; at most +20); every sound passes through it.
/// Other mixers (groups that sources route to) expose their own "Volume" and sit under the master.
/// </summary>
public sealed class AudioMixer
{
    public const string VolumeParameter = "Volume";
    public const float SilenceDecibels = -80f;
    public const float MaxDecibels = 20f;

    private static readonly AppStatic<AudioMixer> master = new(static () => new AudioMixer("Master", isMaster: true));

    private readonly Dictionary<string, Exposed> exposed = new(StringComparer.Ordinal);
    private readonly bool isMaster;

    public AudioMixer(string name)
        : this(name, isMaster: false)
    {
    }

    private AudioMixer(string name, bool isMaster)
    {
        this.name = name;
        this.isMaster = isMaster;
        ExposeParameter(VolumeParameter, 0f);
    }

    /// <summary>The mixer every sound of the running application goes through.</summary>
    public static AudioMixer Master => master.Value;

    public string name { get; }

    /// <summary>Linear gain of this mixer's "Volume" alone.</summary>
    public float gain { get; private set; } = 1f;

    /// <summary>Linear gain a sound routed here gets: this mixer's times the master's.</summary>
    public float effectiveGain => isMaster ? gain : gain * Master.gain;

    /// <summary>Makes <paramref name="parameter"/> settable, starting at <paramref name="defaultValue"/>.</summary>
    public void ExposeParameter(string parameter, float defaultValue)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        exposed[parameter] = new Exposed(defaultValue, defaultValue);
        if (parameter == VolumeParameter)
            ApplyVolume(defaultValue);
    }

    /// <summary>Sets an exposed parameter; false (and nothing changes) for an unknown name or a value that is not a number.
    /// "Volume" is kept between −80 and +20 dB.</summary>
    public bool SetFloat(string parameter, float value)
    {
        if (!exposed.TryGetValue(parameter, out var p))
        {
            Log.Warning($"Mixer {name}: no exposed parameter \"{parameter}\".");
            return false;
        }

        if (float.IsNaN(value))
        {
            Log.Warning($"Mixer {name}: \"{parameter}\" cannot be set to NaN; it stays {p.value}.");
            return false;
        }

        if (parameter == VolumeParameter)
            value = Math.Clamp(value, SilenceDecibels, MaxDecibels);
        exposed[parameter] = p with { value = value };
        if (parameter == VolumeParameter)
            ApplyVolume(value);
        return true;
    }

    public bool GetFloat(string parameter, out float value)
    {
        if (exposed.TryGetValue(parameter, out var p))
        {
            value = p.value;
            return true;
        }

        value = 0f;
        return false;
    }

    /// <summary>Puts an exposed parameter back to its default.</summary>
    public bool ClearFloat(string parameter) => exposed.TryGetValue(parameter, out var p) && SetFloat(parameter, p.defaultValue);

    /// <summary>Decibels to a linear gain: 10^(dB/20); −80 dB and below is 0.</summary>
    public static float DecibelsToLinear(float decibels)
    {
        if (float.IsNaN(decibels) || decibels <= SilenceDecibels)
            return 0f;
        return MathF.Pow(10f, decibels / 20f);
    }

    /// <summary>A linear gain to decibels: 20·log10(gain), −80 for 0 (or anything that quiet).</summary>
    public static float LinearToDecibels(float linear)
    {
        if (float.IsNaN(linear) || linear <= 0f)
            return SilenceDecibels;
        return MathF.Max(SilenceDecibels, 20f * MathF.Log10(linear));
    }

    private void ApplyVolume(float decibels)
    {
        var linear = DecibelsToLinear(decibels);
        if (linear == gain)
            return;
        gain = linear;
        if (Application.Current == null)
            return;
        if (isMaster)
            AudioOutput.Current.MasterGainChanged(linear);
        AudioSource.RefreshVoices(this);
    }

    private readonly record struct Exposed(float value, float defaultValue);
}
