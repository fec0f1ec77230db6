using System.Security.Cryptography;
using System.Text;
using Velmora.Engine;
using Velmora.Engine.Persistence;

namespace Velmora.Services;

/// <summary>
/// The install's own random identifier, the ad layer's user id in place of a device id: 32 hex
/// digits from the system's secure random source (never the game's seeded one, never anything
/// of the machine), kept in <see cref="FileName"/> in the data folder and the same for every run
/// of this install. Without a data folder a new one is made per run. It is not logged.
/// </summary>
public static class InstallId
{
    public const string FileName = "install-id";

    private const int Digits = 32;

    private const string RandomDevice = "/dev/urandom";

    private static readonly AppStatic<string> id = new(Read);

    public static string Value => id.Value;

    private static string Read()
    {
        var folder = Application.RequireCurrent().Options.DataFolder;
        if (folder is null)
            return Make();
        var path = Path.Combine(folder, FileName);
        if (PlainFile.TryRead(path, 1024, out var bytes, out _) == FileReadOutcome.Read)
        {
            var text = Encoding.ASCII.GetString(bytes).Trim();
            if (IsId(text))
                return text;
        }

        var made = Make();
        try
        {
            if (PlainFile.KindOf(path) is PathKind.File or PathKind.Missing)
                PlainFile.WriteDurably(path, Encoding.ASCII.GetBytes(made + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The install id could not be kept in {path} ({e.Message.ReplaceLineEndings(" ").Trim()}); a new one is used each run.");
        }

        return made;
    }

    public static bool IsId(string text) => text.Length == Digits && text.All(char.IsAsciiHexDigitLower);

    private static string Make() => Convert.ToHexStringLower(SecureRandomBytes(Digits / 2));

    /// <summary>
    /// The system's secure random bytes. Where the system has a random device it is read directly: the
    /// platform's generator maps the whole crypto library into the process for these sixteen bytes.
    /// </summary>
    private static byte[] SecureRandomBytes(int count)
    {
        var bytes = new byte[count];
        if (!OperatingSystem.IsWindows())
        {
            try
            {
                using var device = new FileStream(RandomDevice, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
                device.ReadExactly(bytes);
                return bytes;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // No readable device: the platform's generator below.
            }
        }

        RandomNumberGenerator.Fill(bytes);
        return bytes;
    }
}
