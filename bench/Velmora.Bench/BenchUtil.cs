using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Velmora.Bench;

/// <summary>Timing and allocation figures for a loop of frames.</summary>
public static partial class BenchUtil
{
    public readonly record struct Figures(double MeanMs, double AllocBytesPerIteration);

    /// <summary>Runs <paramref name="warmup"/> iterations, then measures <paramref name="iterations"/>.</summary>
    public static Figures Measure(Action iteration, int warmup, int iterations)
    {
        for (var i = 0; i < warmup; i++)
            iteration();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var alloc0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < iterations; i++)
            iteration();
        sw.Stop();
        var alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        return new Figures(sw.Elapsed.TotalMilliseconds / iterations, (double)alloc / iterations);
    }

    /// <summary>The system's load over the last minute (NaN where it does not say): a software renderer's
    /// figures follow it, so the window benchmarks print it beside theirs.</summary>
    public static double LoadAverage()
    {
        try
        {
            return double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (IOException)
        {
            return double.NaN;
        }
    }

    /// <summary>A line naming the load beside a figure: "load average L on P processors".</summary>
    public static string Load() => $"load average {F(LoadAverage(), 1)} on {Environment.ProcessorCount} processors";

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    private const int ThreadCpuClock = 3;

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>The processor time the calling thread has used, in milliseconds (NaN where the system does
    /// not say): unlike wall time it leaves out the waits for the driver's workers and the time the
    /// thread stood in line behind other work, so it holds up under load.</summary>
    public static double ThreadCpuMs()
    {
        if (!OperatingSystem.IsLinux() || ClockGetTime(ThreadCpuClock, out var time) != 0)
            return double.NaN;
        return time.Seconds * 1e3 + time.Nanoseconds / 1e6;
    }

    public static string F(double v, int digits = 3) => v.ToString("F" + digits, System.Globalization.CultureInfo.InvariantCulture);
}
