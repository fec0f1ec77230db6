using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Velmora.Desktop;

/// <summary>
/// Where a window run's start goes, for the startup benchmark. With <see cref="Variable"/> set, each
/// stage writes one line on standard error, <c>startup-mark NAME MS RSS_KIB</c> (milliseconds since
/// the process started, resident memory then), and the first presented frame writes <c>startup-first-frame MS PEAK_KIB</c>
/// with the process's peak resident memory so far. Without it every call returns at once.
/// </summary>
public static partial class StartupMarks
{
    public const string Variable = "VELMORA_STARTUP_MARKS";

    private static readonly bool On = Environment.GetEnvironmentVariable(Variable) is not null;
    private static readonly DateTime Started = On ? StartTime() : default;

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

    /// <summary>
    /// When the process started, from the system's own clock of it where there is one: the runtime's
    /// process class reads the same, but loading it would add to the very start being measured.
    /// </summary>
    private static DateTime StartTime()
    {
        try
        {
            // The start in clock ticks since boot is the 22nd field, the 20th after the command's name in parentheses.
            string stat = File.ReadAllText("/proc/self/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            double startedAfterBoot = double.Parse(fields[19], CultureInfo.InvariantCulture) / ClockTicksPerSecond();
            double upFor = double.Parse(File.ReadAllText("/proc/uptime").Split(' ')[0], CultureInfo.InvariantCulture);
            return DateTime.UtcNow.AddSeconds(startedAfterBoot - upFor);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException
            or ArgumentOutOfRangeException or DllNotFoundException or EntryPointNotFoundException)
        {
            return Process.GetCurrentProcess().StartTime.ToUniversalTime();
        }
    }

    private static double ClockTicksPerSecond()
    {
        long ticks = SystemConfiguration(ClockTicksName);
        return ticks > 0 ? ticks : throw new FormatException("no clock tick rate");
    }

    private const int ClockTicksName = 2;

    [LibraryImport("libc", EntryPoint = "sysconf")]
    private static partial long SystemConfiguration(int name);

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
