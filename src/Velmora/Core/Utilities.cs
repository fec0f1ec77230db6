using System.Numerics;

namespace Velmora.Core;

/// <summary>A 3D vector of whole numbers.</summary>
public readonly record struct Vector3Int(int x, int y, int z);

/// <summary>Small numeric helpers.</summary>
public static class Utilities
{
    public static float CalculatePercentage(float value, float percentageAmount) => value * percentageAmount / 100f;

    /// <summary>Each component rounded to the nearest whole number, halves to the even neighbour (2.5 → 2, 3.5 → 4).</summary>
    public static Vector3Int RoundVector(Vector3 v) =>
        new(RoundToEven(v.X), RoundToEven(v.Y), RoundToEven(v.Z));

    /// <summary><see cref="RoundVector"/>, then each component halved in integer division toward zero (5 → 2, −5 → −2).</summary>
    public static Vector3Int VectorToMatrizIndex(Vector3 v)
    {
        var r = RoundVector(v);
        return new Vector3Int(r.x / 2, r.y / 2, r.z / 2);
    }

    private static int RoundToEven(float f) => (int)MathF.Round(f, MidpointRounding.ToEven);
}
