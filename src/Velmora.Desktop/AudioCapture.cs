using System.Buffers.Binary;
using System.Globalization;
using Velmora.Engine.Audio;

namespace Velmora.Desktop;

/// <summary>
/// <c>--audio-out FILE.wav</c>: what the game plays, after the mixer, as a 16-bit mono WAV at
/// 44.1 kHz. The sound is mixed in software (<see cref="SoftwareMix"/>) at the pace of the engine's
/// clock, so a headless run, which has no audio device, writes the same file a window would.
/// The file is written as the game runs and its header completed when the capture ends.
/// </summary>
public sealed class AudioCapture : IDisposable
{
    private const int HeaderBytes = 44;

    private readonly FileStream file;
    private readonly string path;
    private byte[] bytes = new byte[4096];
    private bool disposed;

    private AudioCapture(FileStream file, string path)
    {
        this.file = file;
        this.path = path;
        Mix = new SoftwareMix(Write);
        file.Write(Header(0));
    }

    /// <summary>The output the engine's sounds go to.</summary>
    public SoftwareMix Mix { get; }

    /// <summary>Creates (or replaces) the file. A path that cannot be written is bad input: one line, exit 2.</summary>
    /// <exception cref="BadInputException">The file cannot be created.</exception>
    public static AudioCapture Open(string path)
    {
        if (Directory.Exists(path))
            throw new BadInputException($"--audio-out {path}: is a folder, not a file");
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
            throw new BadInputException($"--audio-out {path}: the folder {folder} does not exist");
        try
        {
            return new AudioCapture(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new BadInputException($"--audio-out {path}: cannot be written ({e.Message.TrimEnd('.')})");
        }
    }

    /// <summary>Mixes up to <paramref name="seconds"/> of the engine's real-time clock into the file.</summary>
    public void RenderUntil(double seconds) => Mix.RenderUntil(seconds);

    /// <summary>One line for the log: length, peak and clipping.</summary>
    public string Summary()
    {
        double seconds = Mix.SamplesRendered / (double)SoftwareMix.SampleRate;
        string peak = Mix.Peak > 0 ? (20 * Math.Log10(Mix.Peak)).ToString("0.0", CultureInfo.InvariantCulture) + " dBFS" : "silence";
        return string.Create(CultureInfo.InvariantCulture,
            $"audio: wrote {seconds:0.###} s to {path}, peak {peak}, {Mix.SamplesOverKnee} samples over the limiter's knee, {Mix.ClippedSamples} clipped");
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        long data = file.Length - HeaderBytes;
        file.Position = 0;
        file.Write(Header((uint)Math.Min(data, uint.MaxValue - HeaderBytes)));
        file.Dispose();
    }

    private void Write(ReadOnlySpan<short> samples)
    {
        int need = samples.Length * 2;
        if (bytes.Length < need)
            bytes = new byte[need];
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), samples[i]);
        file.Write(bytes, 0, need);
    }

    private static byte[] Header(uint dataBytes)
    {
        var h = new byte[HeaderBytes];
        var s = h.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], 1); // mono
        BinaryPrimitives.WriteUInt32LittleEndian(s[24..], SoftwareMix.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(s[28..], SoftwareMix.SampleRate * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[40..], dataBytes);
        return h;
    }
}

/// <summary>Hands every sound to two outputs: the device and the capture.</summary>
public sealed class AudioTee(IAudioOutput first, IAudioOutput second) : IAudioOutput
{
    public void Play(AudioClip clip, float volume, float pitch)
    {
        first.Play(clip, volume, pitch);
        second.Play(clip, volume, pitch);
    }

    public void PlayVoice(AudioSource source, AudioClip clip, float volume, float pitch, bool loop)
    {
        first.PlayVoice(source, clip, volume, pitch, loop);
        second.PlayVoice(source, clip, volume, pitch, loop);
    }

    public void Stop(AudioSource source)
    {
        first.Stop(source);
        second.Stop(source);
    }

    public void SetVoiceVolume(AudioSource source, float volume)
    {
        first.SetVoiceVolume(source, volume);
        second.SetVoiceVolume(source, volume);
    }

    public void MasterGainChanged(float linear)
    {
        first.MasterGainChanged(linear);
        second.MasterGainChanged(linear);
    }
}
