namespace Velmora.Engine.Persistence;

/// <summary>How <see cref="DataFolderLock.TryTake"/> ended.</summary>
public enum FolderLockOutcome
{
    Taken,

    /// <summary>Another process holds the folder.</summary>
    InUse,

    /// <summary>The lock file cannot be made (the folder is a file, cannot be written, …): there
    /// is no store to guard, and the store reports that on its own.</summary>
    Unusable,
}

/// <summary>
/// One process per data folder: the lock file <see cref="FileName"/> is held open without
/// sharing for as long as the process runs (on Unix the runtime takes an exclusive
/// <c>flock</c> on it). The operating system lets go when the process ends, however it ends,
/// so a crash or a kill never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "velmora.lock";

    // What the runtime reports for a lock held elsewhere: Windows' sharing and lock violations,
    // or on Unix the errno of the refused flock (EWOULDBLOCK: 11 on Linux, 35 on macOS and BSD).
    private const int SharingViolation = 32;
    private const int LockViolation = 33;
    private const int WouldBlockLinux = 11;
    private const int WouldBlockBsd = 35;

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>Takes the folder (making it when missing). <paramref name="problem"/> says why not.</summary>
    public static FolderLockOutcome TryTake(string folder, out DataFolderLock? held, out string problem)
    {
        held = null;
        problem = "";
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            held = new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            return FolderLockOutcome.Taken;
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            problem = $"{folder} is in use by another Velmora";
            return FolderLockOutcome.InUse;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message.ReplaceLineEndings(" ").Trim();
            return FolderLockOutcome.Unusable;
        }
    }

    private static bool HeldElsewhere(IOException e) => OperatingSystem.IsWindows()
        ? (e.HResult & 0xFFFF) is SharingViolation or LockViolation
        : e.HResult == (OperatingSystem.IsLinux() ? WouldBlockLinux : WouldBlockBsd);

    public void Dispose() => stream.Dispose();
}
