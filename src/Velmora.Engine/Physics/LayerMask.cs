namespace Velmora.Engine.Physics;

/// <summary>
/// A set of layers (bit n for layer n) that ray casts and cameras filter by. Layer names belong to
/// the running application: they start as 0 "Default", 1 "TransparentFX", 2 "Ignore Raycast",
/// 4 "Water", 5 "UI", and the game names the others (<see cref="SetLayerName"/>).
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public const int LayerCount = 32;

    private static readonly AppStatic<string[]> names = new(CreateDefaults);

    public int value;

    public LayerMask(int value) => this.value = value;

    public static LayerMask everything => new(~0);

    public static LayerMask nothing => new(0);

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);

    public readonly bool Contains(int layer) => (uint)layer < LayerCount && (value & (1 << layer)) != 0;

    /// <summary>The layer of that name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
            return -1;
        var table = names.Value;
        for (var i = 0; i < LayerCount; i++)
        {
            if (table[i] == name)
                return i;
        }

        return -1;
    }

    /// <summary>The name of the layer, or "" when it has none (or is out of range).</summary>
    public static string LayerToName(int layer) => (uint)layer < LayerCount ? names.Value[layer] : "";

    /// <summary>The mask of the named layers; names no layer has are left out.</summary>
    public static int GetMask(params ReadOnlySpan<string> layerNames)
    {
        var mask = 0;
        foreach (var n in layerNames)
        {
            var layer = NameToLayer(n);
            if (layer >= 0)
                mask |= 1 << layer;
        }

        return mask;
    }

    /// <summary>Names a layer for this application ("" clears it). A name belongs to one layer only.</summary>
    public static void SetLayerName(int layer, string name)
    {
        if ((uint)layer >= LayerCount)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is a number from 0 to 31.");
        ArgumentNullException.ThrowIfNull(name);
        var table = names.Value;
        if (name.Length > 0)
        {
            var existing = NameToLayer(name);
            if (existing >= 0 && existing != layer)
                throw new ArgumentException($"The layer name \"{name}\" is already layer {existing}.", nameof(name));
        }

        table[layer] = name;
    }

    private static string[] CreateDefaults()
    {
        var table = new string[LayerCount];
        Array.Fill(table, "");
        table[0] = "Default";
        table[1] = "TransparentFX";
        table[2] = "Ignore Raycast";
        table[4] = "Water";
        table[5] = "UI";
        return table;
    }

    public readonly bool Equals(LayerMask other) => value == other.value;

    public override readonly bool Equals(object? obj) => obj is LayerMask m && m.value == value;

    public override readonly int GetHashCode() => value;

    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;

    public override readonly string ToString() => $"LayerMask(0x{value:X8})";
}
