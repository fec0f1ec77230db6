using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Velmora.Desktop;

/// <summary>
/// The last stage of the game's sound, on the device and in the capture alike: samples up to
/// <see cref="Knee"/> pass unchanged, louder ones bend smoothly toward full scale and never pass
/// it. The clips' levels keep ordinary play under the knee; the bend only catches the rare
/// moment when many sounds peak together.
/// </summary>
public static class MasterLimiter
{
    /// <summary>Where the bend starts, of full scale (about −1.9 dBFS).</summary>
    public const float Knee = 0.8f;

    /// <summary>Channels of the device's mixed buffer: raylib opens its device in stereo.</summary>
    public const int DeviceChannels = 2;

    public static float Apply(float sample)
    {
        float a = MathF.Abs(sample);
        if (a <= Knee || float.IsNaN(sample))
            return float.IsNaN(sample) ? 0f : sample;
        float bent = Knee + ((1f - Knee) * MathF.Tanh((a - Knee) / (1f - Knee)));
        return MathF.CopySign(bent, sample);
    }

    public static void Apply(Span<float> samples)
    {
        for (int i = 0; i < samples.Length; i++)
            samples[i] = Apply(samples[i]);
    }

    /// <summary>The device's mixed-audio hook: runs on the audio thread, on interleaved float frames.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    internal static unsafe void ProcessDeviceBuffer(void* buffer, uint frames) =>
        Apply(new Span<float>(buffer, (int)(frames * DeviceChannels)));
}
