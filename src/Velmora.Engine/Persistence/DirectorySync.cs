using System.Runtime.InteropServices;

namespace Velmora.Engine.Persistence;

/// <summary>
/// Makes a rename in a folder durable: on Unix a renamed file's new name is only safe on disk
/// once the folder itself is synced. Windows commits the rename with the file, so it is skipped.
/// </summary>
internal static partial class DirectorySync
{
    private const int ReadOnly = 0;
    private const int InvalidArgument = 22;

    /// <summary>Syncs the folder; returns the errno of a failure, 0 when synced or not needed.</summary>
    public static int Sync(string folder)
    {
        if (OperatingSystem.IsWindows())
            return 0;
        try
        {
            var fd = Open(folder, ReadOnly | DirectoryFlag());
            if (fd < 0)
                return Marshal.GetLastPInvokeError();
            try
            {
                if (FSync(fd) == 0)
                    return 0;
                var errno = Marshal.GetLastPInvokeError();
                // Some file systems cannot sync a folder and say so; nothing more can be done there.
                return errno == InvalidArgument ? 0 : errno;
            }
            finally
            {
                _ = Close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    // O_DIRECTORY differs between architectures; where it is not known, a plain read-only open
    // of the folder does the same job.
    private static int DirectoryFlag()
    {
        if (OperatingSystem.IsMacOS())
            return 0x100000;
        if (!OperatingSystem.IsLinux())
            return 0;
        return RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 or Architecture.X86 => 0x10000,
            Architecture.Arm64 or Architecture.Arm => 0x4000,
            _ => 0,
        };
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FSync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
