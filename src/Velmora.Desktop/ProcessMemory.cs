using System.Runtime;
using System.Runtime.InteropServices;

namespace Velmora.Desktop;

/// <summary>
/// Gives memory the start no longer needs back to the system. The start's peak resident memory is
/// its cost to the player's machine, and both heaps keep what they free for later by default: the
/// runtime's collector its emptied regions, and the C library the holes that the graphics driver
/// and the font loader leave in its heap.
/// </summary>
public static partial class ProcessMemory
{
    /// <summary>A full compacting collection that decommits what it frees, then the C heap's free pages handed back.</summary>
    public static void ReturnFreed()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not the GNU C library: its heap stays as it is.
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
