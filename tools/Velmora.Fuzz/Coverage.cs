using System.Runtime.InteropServices;
using SharpFuzz.Common;

namespace Velmora.Fuzz;

/// <summary>
/// The edge map that SharpFuzz's instrumentation writes (the same 64 KiB map AFL reads), kept
/// in this process: after each input, whether it reached an edge, or a hit count of one, not
/// seen before. Without instrumented assemblies the map stays empty and nothing is ever new.
/// </summary>
internal sealed unsafe class Coverage
{
    private const int MapSize = 1 << 16;

    private static byte* map;

    private readonly byte[] virgin = new byte[MapSize];

    public Coverage()
    {
        Install();
        Array.Fill(virgin, (byte)0xFF);
    }

    /// <summary>Gives instrumented code a map to write to; called before any of the game's code
    /// runs, since instrumented code writes to the map from its first branch.</summary>
    public static void Install()
    {
        if (map != null)
            return;
        map = (byte*)NativeMemory.AllocZeroed(MapSize);
        Trace.SharedMem = map;
        Trace.PrevLocation = 0;
    }

    /// <summary>Edges seen so far.</summary>
    public int Edges { get; private set; }

    private Span<byte> Map => new(map, MapSize);

    public void Reset()
    {
        Map.Clear();
        Trace.PrevLocation = 0;
    }

    /// <summary>Takes in the last input's edges; true when any was new.</summary>
    public bool TakeNew()
    {
        var span = Map;
        var found = false;
        var i = span.IndexOfAnyExcept((byte)0);
        while (i >= 0)
        {
            var bucket = Bucket(span[i]);
            if ((virgin[i] & bucket) != 0)
            {
                if (virgin[i] == 0xFF)
                    Edges++;
                virgin[i] &= (byte)~bucket;
                found = true;
            }

            var next = span[(i + 1)..].IndexOfAnyExcept((byte)0);
            i = next < 0 ? -1 : i + 1 + next;
        }

        return found;
    }

    /// <summary>AFL's hit-count classes: 1, 2, 3, 4-7, 8-15, 16-31, 32-127, 128+.</summary>
    private static byte Bucket(byte count) => count switch
    {
        1 => 1,
        2 => 2,
        3 => 4,
        <= 7 => 8,
        <= 15 => 16,
        <= 31 => 32,
        <= 127 => 64,
        _ => 128,
    };
}
