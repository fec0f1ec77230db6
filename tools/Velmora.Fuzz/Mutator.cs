/*
 * Turns one corpus entry into a new input by applying random changes to a copy of it. Mutate picks
 * how many changes to make and calls Once for each, so later changes act on the result of earlier
 * ones; SwapNumber is the one change with a method of its own. The Random is the one Runner also
 * picks parents with, so adding, removing or reordering a draw changes every input that follows
 * for a given seed.
 */
using System.Globalization;
using System.Text;

namespace Velmora.Fuzz;

/// <summary>
/// Makes the next input from a corpus entry: a stack of one to eight byte-level changes (flips,
/// interesting bytes, insertions, deletions, copies, splices with another entry) and text-level
/// ones (a target's tokens, a number swapped for an edge value), all drawn from one seeded random.
/// </summary>
internal sealed class Mutator(Random random, string[] tokens)
{
    private static readonly byte[] InterestingBytes = [0, 1, 0x7F, 0x80, 0xFF, (byte)'"', (byte)'\\', (byte)'{', (byte)'}', (byte)'[', (byte)']', (byte)',', (byte)':', (byte)'-', (byte)'.', (byte)'e', (byte)'0', (byte)'9', (byte)' ', (byte)'\n', (byte)'#', 0xC3, 0xED, 0xF0];

    /// <summary>
    /// Many values sit on either side of a type's limit: 2147483647 fits an int and 2147483648 does
    /// not, 1e38 fits a float and 3.5e38 does not, 1e308 fits a double and 1e309 does not. They are
    /// text because they are spliced into the input as ASCII.
    /// </summary>
    private static readonly string[] EdgeNumbers =
    [
        "0", "-0", "-1", "1", "2", "31", "32", "33", "255", "65536", "2147483647", "2147483648", "-2147483648", "-2147483649",
        "4294967296", "9223372036854775808", "1e38", "3.5e38", "1e39", "-1e39", "1e308", "1e309", "5e-324", "1e-46", "0.5", "2.5", "-0.0", "1E+2",
    ];

    /// <summary>Inputs grow to at most this many bytes.</summary>
    public const int MaxLength = 64 * 1024;

    public byte[] Mutate(byte[] input, IReadOnlyList<byte[]> corpus)
    {
        var data = new List<byte>(input);
        var changes = 1 + random.Next(8);
        for (var i = 0; i < changes; i++)
            Once(data, corpus);
        // The limit is applied once, after the last change, so the data may pass it in between.
        if (data.Count > MaxLength)
            data.RemoveRange(MaxLength, data.Count - MaxLength);
        return [.. data];
    }

    private void Once(List<byte> data, IReadOnlyList<byte[]> corpus)
    {
        // Tokens and number swaps own two of the eleven draws each, so they come up twice as often
        // as the others. A case whose guard fails falls to the default, which removes one byte, or
        // does nothing when the data is empty.
        switch (random.Next(11))
        {
            case 0 when data.Count > 0:
                data[random.Next(data.Count)] ^= (byte)(1 << random.Next(8));
                break;
            case 1 when data.Count > 0:
                data[random.Next(data.Count)] = InterestingBytes[random.Next(InterestingBytes.Length)];
                break;
            case 2:
                data.Insert(random.Next(data.Count + 1), (byte)random.Next(256));
                break;
            case 3 when data.Count > 1:
                {
                    var at = random.Next(data.Count);
                    // Removes 1 to 32 bytes, cut short at the end of the data: with 10 bytes and a
                    // start at 8, at most 2 go.
                    data.RemoveRange(at, Math.Min(data.Count - at, 1 + random.Next(Math.Min(32, data.Count))));
                    break;
                }

            case 4 when data.Count > 1:
                {
                    // A stretch copied elsewhere: repeated members, doubled nesting.
                    var from = random.Next(data.Count);
                    var length = Math.Min(data.Count - from, 1 + random.Next(64));
                    var piece = data.GetRange(from, length);
                    data.InsertRange(random.Next(data.Count + 1), piece);
                    break;
                }

            case 5 when corpus.Count > 0:
                {
                    var other = corpus[random.Next(corpus.Count)];
                    // An empty entry has nothing to splice in. Runner adds one when a target has
                    // neither seeds nor corpus files.
                    if (other.Length == 0)
                        break;
                    var from = random.Next(other.Length);
                    var length = Math.Min(other.Length - from, 1 + random.Next(128));
                    var at = random.Next(data.Count + 1);
                    // Half the time the piece overwrites what is there instead of pushing it
                    // along. With 10 bytes, a position of 8 and a piece of 5, two bytes go and
                    // five come in, leaving 13.
                    if (random.Next(2) == 0 && at < data.Count)
                        data.RemoveRange(at, Math.Min(data.Count - at, length));
                    data.InsertRange(at, other.AsSpan(from, length).ToArray());
                    break;
                }

            case 6 or 7 when tokens.Length > 0:
                data.InsertRange(random.Next(data.Count + 1), Encoding.UTF8.GetBytes(tokens[random.Next(tokens.Length)]));
                break;
            case 8 or 9:
                SwapNumber(data);
                break;
            default:
                if (data.Count > 0)
                    data.RemoveRange(random.Next(data.Count), 1);
                break;
        }
    }

    /// <summary>Replaces one run of digits (with its sign, point and exponent) by an edge value.</summary>
    private void SwapNumber(List<byte> data)
    {
        var starts = new List<int>();
        for (var i = 0; i < data.Count; i++)
        {
            // Only the first digit of a number counts as a start: in 12.5e3 that is the 1, since
            // the 2, 5 and 3 each follow a number byte. This keeps a swap from replacing just the
            // tail of a number.
            if (IsDigit(data[i]) && (i == 0 || !IsNumberByte(data[i - 1])))
                starts.Add(i);
        }

        var edge = Encoding.ASCII.GetBytes(EdgeNumbers[random.Next(EdgeNumbers.Length)]);
        if (starts.Count == 0)
        {
            // Without a number to replace, the edge value is inserted anywhere, so the change
            // still has an effect.
            data.InsertRange(random.Next(data.Count + 1), edge);
            return;
        }

        var start = starts[random.Next(starts.Count)];
        if (start > 0 && data[start - 1] == '-')
            start--;
        var end = start + 1;
        while (end < data.Count && IsNumberByte(data[end]))
            end++;
        data.RemoveRange(start, end - start);
        data.InsertRange(start, edge);
    }

    private static bool IsDigit(byte b) => b is >= (byte)'0' and <= (byte)'9';

    private static bool IsNumberByte(byte b) => IsDigit(b) || b is (byte)'.' or (byte)'e' or (byte)'E' or (byte)'+' or (byte)'-';

    /// <summary>
    /// The first 16 hex digits (8 bytes) of the SHA-256. Runner names saved inputs by it, so the
    /// same bytes get the same name and are not stored twice under different ones.
    /// </summary>
    public static string Hash(byte[] input) =>
        Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(input))[..16].ToString(CultureInfo.InvariantCulture);
}
