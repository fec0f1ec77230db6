using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// A seedable source of random numbers. It runs its own PCG32 generator (64-bit state,
/// 32-bit output) and derives everything from its integers with plain arithmetic, so one
/// seed gives the same numbers on every runtime and machine.
/// </summary>
public sealed class GameRandom
{
    private const ulong Multiplier = 6364136223846793005UL;

    // The generator's customary stream; the increment it gives is 1442695040888963407.
    private const ulong DefaultSequence = 721347520444481703UL;

    // 2^24 − 1: the largest count of evenly spaced floats from 0 to 1 that are all exact.
    private const float UnitSteps = 16777215f;

    private ulong state;
    private readonly ulong increment;

    public GameRandom(uint seed)
        : this(seed, DefaultSequence)
    {
    }

    /// <summary>Seeds as the generator's reference does: <paramref name="sequence"/> picks one
    /// of 2^63 independent streams.</summary>
    internal GameRandom(ulong seed, ulong sequence)
    {
        increment = (sequence << 1) | 1UL;
        state = 0UL;
        NextUInt();
        state += seed;
        NextUInt();
    }

    /// <summary>A uniform number in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() >> 8) / UnitSteps;

    /// <summary>A uniform point inside the ball of radius 1 (its surface included).</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                float x = Range(-1f, 1f);
                float y = Range(-1f, 1f);
                float z = Range(-1f, 1f);
                if (x * x + y * y + z * z <= 1f)
                    return new Vector3(x, y, z);
            }
        }
    }

    /// <summary>A uniform point on the sphere of radius 1.</summary>
    public Vector3 OnUnitSphere
    {
        get
        {
            // A uniform point of the ball, pushed out to the surface. Points too close to the
            // centre are drawn again: their direction would carry little precision.
            while (true)
            {
                float x = Range(-1f, 1f);
                float y = Range(-1f, 1f);
                float z = Range(-1f, 1f);
                float lengthSquared = x * x + y * y + z * z;
                if (lengthSquared <= 1f && lengthSquared > 1e-6f)
                {
                    float length = MathF.Sqrt(lengthSquared);
                    return new Vector3(x / length, y / length, z / length);
                }
            }
        }
    }

    /// <summary>The next raw 32-bit output.</summary>
    public uint NextUInt()
    {
        ulong old = state;
        state = unchecked(old * Multiplier + increment);
        uint xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        int rotation = (int)(old >> 59);
        return BitOperations.RotateRight(xorShifted, rotation);
    }

    /// <summary>A uniform integer from <paramref name="minInclusive"/> up to but not including
    /// <paramref name="maxExclusive"/>; <paramref name="minInclusive"/> when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
            return minInclusive;
        uint span = (uint)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)Below(span));
    }

    /// <summary>A uniform number between <paramref name="min"/> and <paramref name="max"/>,
    /// both ends included (in either order).</summary>
    public float Range(float min, float max)
    {
        float v = Value;
        float result = min * (1f - v) + max * v;
        // The blend can round one step past an end; keep it between them.
        float lo = MathF.Min(min, max);
        float hi = MathF.Max(min, max);
        return MathF.Min(MathF.Max(result, lo), hi);
    }

    // A uniform integer in [0, bound), bound > 0, without the bias of a plain remainder
    // (multiply and keep the high word, drawing again in the rare uneven case).
    private uint Below(uint bound)
    {
        ulong product = (ulong)NextUInt() * bound;
        uint low = (uint)product;
        if (low < bound)
        {
            uint threshold = unchecked(0u - bound) % bound;
            while (low < threshold)
            {
                product = (ulong)NextUInt() * bound;
                low = (uint)product;
            }
        }
        return (uint)(product >> 32);
    }
}
