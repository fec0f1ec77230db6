using System.Buffers.Binary;
using Velmora.Data;
using Velmora.Engine;
using Velmora.Engine.Audio;
using Velmora.Engine.Hosting;
using Velmora.Scene;

namespace Velmora.Desktop.Tests;

/// <summary>
/// The game's sound as <c>--audio-out</c> writes it: the committed input scripts replayed on the
/// real scene, headless, with every sound start logged beside the mix, so each can be found in
/// the samples at its own moment.
/// </summary>
[Collection("App")]
public sealed class AudioCaptureTests : IDisposable
{
    private const int Rate = SoftwareMix.SampleRate;

    private readonly string root = Path.Combine(Path.GetTempPath(), "velmora-capture-" + Guid.NewGuid().ToString("N"));

    public AudioCaptureTests() => Directory.CreateDirectory(root);

    public void Dispose() => Directory.Delete(root, true);

    private static string Script(string relative) => Path.Combine(SourceTree.RootOfBuild(), relative);

    private const string ChainOfFour = "scripts/chain-of-four.txt";
    private const string FirstKill = "tests/Velmora.Tests/Bots/Scripts/first-kill.input";

    public static TheoryData<string, uint, int, string[]> Replays => new()
    {
        // Four links held: four ticks.
        { ChainOfFour, 1, 120, [SoundNames.Select] },
        // Links, the chain fired, the kill and its coins.
        { FirstKill, 3, 400, [SoundNames.Select, SoundNames.Whoosh, SoundNames.Death, SoundNames.Cash] },
    };

    [Theory]
    [MemberData(nameof(Replays))]
    public void Every_sound_of_a_replay_is_in_the_mix_at_its_own_moment_and_nothing_clips(string script, uint seed, int frames, string[] expected)
    {
        var replay = Replay(Script(script), seed, frames);

        Assert.Superset(expected.ToHashSet(), replay.Starts.Select(s => s.Clip).ToHashSet());
        foreach (var start in replay.Starts.Where(s => expected.Contains(s.Clip)))
        {
            double presence = Presence(replay.Samples, start);
            Assert.True(presence > 0.9, $"{start.Clip} started at {start.Sample / (double)Rate:0.000} s is not in the mix there (presence {presence:0.00})");
        }

        // Ordinary play stays under the limiter's knee: nothing was bent, nothing clipped.
        Assert.InRange(replay.Peak, 0.05f, MasterLimiter.Knee);
        Assert.DoesNotContain(replay.Samples, s => Math.Abs((int)s) >= short.MaxValue);
    }

    [Fact]
    public void The_four_ticks_of_the_chain_land_on_the_frames_of_their_links()
    {
        var replay = Replay(Script(ChainOfFour), 1, 120);

        // The script presses at frame 60 and moves onto a new piece every 8 frames; frame N runs at N / 60 s.
        long[] expected = [.. new[] { 60, 68, 76, 84 }.Select(f => (long)Math.Round(f / 60.0 * Rate))];
        Assert.Equal(expected, replay.Starts.Where(s => s.Clip == SoundNames.Select).Select(s => s.Sample));
    }

    [Fact]
    public void A_headless_run_with_audio_out_writes_the_replayed_mix_as_a_wav() => AssertTheFileIsTheReplayedFirstKill("--headless");

    // The window opens its audio device only after the first frame, on a worker, and hands it over some frames
    // later: the file must hold every sound all the same, before that moment and after it.
    [WindowFact]
    public void A_window_run_with_audio_out_writes_the_same_mix_as_the_headless_replay() => AssertTheFileIsTheReplayedFirstKill("--fixed-step");

    /// <summary>Runs the first kill's script through the command line, in the given mode, and compares its sound file with the replay's mix.</summary>
    private void AssertTheFileIsTheReplayedFirstKill(string mode)
    {
        string wav = Path.Combine(root, $"first-kill{mode}.wav");
        StringWriter error;
        int code;
        int attempt = 0;
        do
        {
            // A loaded X server sometimes refuses a window at the first try, as the window tests' own opening allows for.
            if (attempt > 0)
                Thread.Sleep(250 * attempt);
            error = new StringWriter();
            code = CommandLine.Run(
                [mode, "--size", "540x960", "--seed", "3", "--frames", "400", "--input-script", Script(FirstKill), "--data-dir", Path.Combine(root, $"data{mode}-{attempt}"),
                 "--audio-out", wav],
                DesktopHost.Run, new StringWriter(), error);
        }
        while (code == CommandLine.UsageExitCode && error.ToString().Contains("cannot open a window", StringComparison.Ordinal) && ++attempt < 3);
        Assert.True(code == 0, $"exit code {code}: {error}");

        var file = ReadWav(wav);
        var replay = Replay(Script(FirstKill), 3, 400);
        Assert.Equal((long)Math.Round(400 / 60.0 * Rate), file.Length);
        Assert.True(file.AsSpan().SequenceEqual(replay.Samples), $"the file of the {mode} run differs from the mix of the same replay");
    }

    private sealed record Start(string Clip, long Sample, float Volume, float Pitch);

    private sealed record Result(short[] Samples, List<Start> Starts, float Peak);

    /// <summary>The run DesktopHost makes headless: the same scene, seed, input and clock, with the sound mixed beside a log of starts.</summary>
    private Result Replay(string scriptPath, uint seed, int frames)
    {
        var samples = new List<short>();
        var input = new DesktopInput();
        using var host = new HeadlessHost(540, 960, seed, input: input, dataFolder: Path.Combine(root, "replay-" + Guid.NewGuid().ToString("N")));
        var mix = new SoftwareMix(block => samples.AddRange(block.ToArray()));
        var log = new StartLog();
        AudioOutput.Current = new AudioTee(mix, log);
        VelmoraScene.Register(host.App, DataLoader.FromDefaultFolder());
        VelmoraScene.Load(host.App);
        var pointer = new ScriptedPointer(InputScript.Load(scriptPath));
        var area = GameViewport.Fit(540, 960);
        for (int frame = 1; frame <= frames; frame++)
        {
            input.Feed(pointer.Sample(frame), area);
            host.Step();
            mix.RenderUntil(Time.unscaledTimeAsDouble);
        }
        return new Result([.. samples], log.Starts, mix.Peak);
    }

    /// <summary>
    /// Whether the mix just after <paramref name="start"/> holds that sound: the share of the
    /// clip's energy (played alone at the start's pitch and volume) that taking it out of the mix
    /// removes. Sounds add, so it is about 1 where the sound is, whatever else plays with it,
    /// and about -1 where it is not.
    /// </summary>
    private static double Presence(short[] mix, Start start)
    {
        short[] clip = SoundSynth.Make(start.Clip);
        int length = Math.Min((int)(clip.Length / start.Pitch) - 2, mix.Length - (int)start.Sample);
        double dot = 0, voiceEnergy = 0;
        for (int i = 0; i < length; i++)
        {
            double at = i * start.Pitch;
            int k = (int)at;
            double voice = (clip[k] + ((clip[k + 1] - clip[k]) * (at - k))) * start.Volume;
            double m = mix[start.Sample + i];
            dot += voice * m;
            voiceEnergy += voice * voice;
        }
        return voiceEnergy > 0 ? (2 * dot / voiceEnergy) - 1 : -1;
    }

    /// <summary>The 16-bit mono samples of a WAV file, after checking its format.</summary>
    private static short[] ReadWav(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        var b = bytes.AsSpan();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal((uint)(bytes.Length - 8), BinaryPrimitives.ReadUInt32LittleEndian(b[4..]));
        Assert.Equal((ushort)1, BinaryPrimitives.ReadUInt16LittleEndian(b[20..])); // PCM
        Assert.Equal((ushort)1, BinaryPrimitives.ReadUInt16LittleEndian(b[22..])); // mono
        Assert.Equal((uint)Rate, BinaryPrimitives.ReadUInt32LittleEndian(b[24..]));
        Assert.Equal((ushort)16, BinaryPrimitives.ReadUInt16LittleEndian(b[34..]));
        uint data = BinaryPrimitives.ReadUInt32LittleEndian(b[40..]);
        Assert.Equal((uint)(bytes.Length - 44), data);
        var samples = new short[data / 2];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(b[(44 + (i * 2))..]);
        return samples;
    }

    private sealed class StartLog : IAudioOutput
    {
        public List<Start> Starts { get; } = new();

        public void Play(AudioClip clip, float volume, float pitch) =>
            Starts.Add(new Start(clip.name, (long)Math.Round(Time.unscaledTimeAsDouble * Rate), volume, pitch));

        public void MasterGainChanged(float linear)
        {
        }
    }
}
