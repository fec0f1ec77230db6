using System.Diagnostics;
using System.Globalization;

namespace Velmora.Desktop;

/// <summary>
/// Where a window run's start goes, for the startup benchmark. With <see cref="Variable"/> set, each
/// stage writes one line on standard error, <c>startup-mark NAME MS RSS_KIB</c> (milliseconds since
/// the process started, resident memory then), and the first presented frame writes <c>startup-first-frame MS PEAK_KIB</c>
/// with the process's peak resident memory so far. Without it every call returns at once.
/// </summary>
public static class StartupMarks
{
    public const string Variable = "VELMORA_STARTUP_MARKS";

    private static readonly bool On = Environment.GetEnvironmentVariable(Variable) is not null;
    private static readonly DateTime Started = On ? Process.GetCurrentProcess().StartTime.ToUniversalTime() : default;

    public static bool IsOn => On;

    public static void Mark(string stage)
    {
        if (On)
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup-mark {stage} {Elapsed():F1} {Status("VmRSS:")}"));
    }

    /// <summary>Call once the first frame is presented.</summary>
    public static void FirstFrame()
    {
        if (On)
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup-first-frame {Elapsed():F1} {PeakKib()}"));
    }

    private static double Elapsed() => (DateTime.UtcNow - Started).TotalMilliseconds;

    /// <summary>The process's peak resident set (VmHWM) in KiB, or -1 where the system does not say.</summary>
    public static long PeakKib() => Status("VmHWM:");

    private static long Status(string key)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith(key, StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(key.Length).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return -1;
    }
}
