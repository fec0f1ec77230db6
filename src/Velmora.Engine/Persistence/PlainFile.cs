using System.Globalization;
using System.Runtime.InteropServices;

namespace Velmora.Engine.Persistence;

/// <summary>What stands at a path, told without opening it.</summary>
public enum PathKind
{
    Missing,
    File,
    Folder,
    Fifo,
    Device,
    Socket,

    /// <summary>Something else, or a path whose kind cannot be told.</summary>
    Other,
}

/// <summary>How <see cref="PlainFile.TryRead"/> ended.</summary>
public enum FileReadOutcome
{
    Read,
    Missing,

    /// <summary>A folder, a FIFO, a device or a socket: never opened, so nothing can hang or flood.</summary>
    NotAFile,

    /// <summary>Past the limit: reading stopped there.</summary>
    TooLarge,

    /// <summary>The file could not be opened or read (permissions, I/O error).</summary>
    Failed,
}

/// <summary>
/// Reads whole files that may not be what their names promise. A FIFO would block the open until
/// a writer comes and a device such as /dev/zero never ends, so the kind of the path is asked
/// first (without opening it) and only regular files are read, through a stream that stops at a
/// byte limit rather than trusting the size the file reports.
/// </summary>
public static partial class PlainFile
{
    /// <summary>The kind of what stands at <paramref name="path"/>, following symbolic links.</summary>
    public static PathKind KindOf(string path)
    {
        if (!OperatingSystem.IsWindows())
        {
            var kind = UnixKind(path);
            if (kind is not null)
                return kind.Value;
        }

        if (Directory.Exists(path))
            return PathKind.Folder;
        return File.Exists(path) ? PathKind.File : PathKind.Missing;
    }

    /// <summary>"a folder", "a FIFO (named pipe)", "a device", … for messages.</summary>
    public static string Describe(PathKind kind) => kind switch
    {
        PathKind.Missing => "missing",
        PathKind.File => "a file",
        PathKind.Folder => "a folder",
        PathKind.Fifo => "a FIFO (named pipe)",
        PathKind.Device => "a device",
        PathKind.Socket => "a socket",
        _ => "not a plain file",
    };

    /// <summary>A size for messages: "64 MiB", "1.5 GiB", "900 bytes".</summary>
    public static string Size(long bytes) => bytes switch
    {
        >= 1L << 30 => string.Create(CultureInfo.InvariantCulture, $"{bytes / (double)(1L << 30):0.#} GiB"),
        >= 1L << 20 => string.Create(CultureInfo.InvariantCulture, $"{bytes / (double)(1L << 20):0.#} MiB"),
        >= 1L << 10 => string.Create(CultureInfo.InvariantCulture, $"{bytes / (double)(1L << 10):0.#} KiB"),
        _ => string.Create(CultureInfo.InvariantCulture, $"{bytes} bytes"),
    };

    /// <summary>
    /// Reads the regular file at <paramref name="path"/> whole, up to <paramref name="maxBytes"/>.
    /// <paramref name="problem"/> says in a few words what went wrong ("it is a FIFO (named pipe),
    /// not a file", "it is larger than 64 MiB").
    /// </summary>
    public static FileReadOutcome TryRead(string path, long maxBytes, out byte[] bytes, out string problem)
    {
        bytes = [];
        problem = "";
        var kind = KindOf(path);
        if (kind == PathKind.Missing)
        {
            problem = "it does not exist";
            return FileReadOutcome.Missing;
        }

        if (kind != PathKind.File)
        {
            problem = kind == PathKind.Folder ? "it is a folder" : $"it is {Describe(kind)}, not a file";
            return FileReadOutcome.NotAFile;
        }

        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1, FileOptions.SequentialScan);
            var reported = stream.CanSeek ? stream.Length : 0;
            if (reported > maxBytes)
                return TooLarge(maxBytes, out problem);

            // The reported size is a hint only: the file may grow while it is read.
            var buffer = new byte[(int)Math.Min(Math.Max(reported, 4096), maxBytes + 1)];
            var total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (total > maxBytes)
                        return TooLarge(maxBytes, out problem);
                    Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, maxBytes + 1));
                }

                var read = stream.Read(buffer, total, buffer.Length - total);
                if (read == 0)
                    break;
                total += read;
            }

            if (total > maxBytes)
                return TooLarge(maxBytes, out problem);
            bytes = total == buffer.Length ? buffer : buffer[..total];
            return FileReadOutcome.Read;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            problem = "it does not exist";
            return FileReadOutcome.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message.ReplaceLineEndings(" ").Trim();
            return FileReadOutcome.Failed;
        }
    }

    private static FileReadOutcome TooLarge(long maxBytes, out string problem)
    {
        problem = $"it is larger than {Size(maxBytes)}";
        return FileReadOutcome.TooLarge;
    }

    // The runtime's own stat shim gives one layout on every Unix: a 32-bit flags word, then the
    // mode with the usual S_IFMT bits.
    private const int StatBufferBytes = 256;
    private const int ModeOffset = 4;
    private const int TypeMask = 0xF000;
    private const int NoSuchFile = 2;
    private const int NotAFolder = 20;

    /// <summary>Temporary file beside the target (<paramref name="path"/> + ".tmp"), flushed to
    /// disk, renamed over the target: a reader sees the whole old file or the whole new one, and a
    /// crash leaves at most a temporary file that the next write replaces.</summary>
    /// <exception cref="IOException">The file could not be written; the target is as it was.</exception>
    /// <exception cref="UnauthorizedAccessException">The same, for want of permission.</exception>
    public static void WriteDurably(string path, byte[] bytes)
    {
        var temp = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next good write replaces it.
        }
    }

    private static PathKind? UnixKind(string path)
    {
        try
        {
            Span<byte> status = stackalloc byte[StatBufferBytes];
            if (Stat(path, status) != 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                return errno is NoSuchFile or NotAFolder ? PathKind.Missing : null;
            }

            return (MemoryMarshal.Read<int>(status[ModeOffset..]) & TypeMask) switch
            {
                0x8000 => PathKind.File,
                0x4000 => PathKind.Folder,
                0x1000 => PathKind.Fifo,
                0x2000 or 0x6000 => PathKind.Device,
                0xC000 => PathKind.Socket,
                _ => PathKind.Other,
            };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Stat(string path, Span<byte> status);
}
