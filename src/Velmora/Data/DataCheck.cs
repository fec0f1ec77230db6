using System.Globalization;
using Velmora.Engine;

namespace Velmora.Data;

/// <summary>
/// The validation pass of one data file: checks name the entry they look at ("levels[3].tiers")
/// and the first failure is the file's error; later checks still run but change nothing.
/// </summary>
public sealed class DataCheck
{
    internal DataCheck(string file) => File = file;

    public string File { get; }

    public DataError? Error { get; private set; }

    public bool Failed => Error != null;

    public void Fail(string entry, string problem) => Error ??= new DataError(File, entry, problem);

    /// <summary>Fails with <paramref name="problem"/> unless <paramref name="condition"/> holds; returns the condition.</summary>
    public bool Require(bool condition, string entry, string problem)
    {
        if (!condition)
            Fail(entry, problem);
        return condition;
    }

    public bool NotEmpty(string? text, string entry) => Require(!string.IsNullOrWhiteSpace(text), entry, "is missing or empty");

    public bool AtLeast(float value, float minimum, string entry) =>
        Require(value >= minimum, entry, string.Create(CultureInfo.InvariantCulture, $"is {value}; it must be at least {minimum}"));

    /// <summary>
    /// A number from <paramref name="minimum"/> to <paramref name="maximum"/>; counts of things the
    /// game builds take an upper bound this way, so a slip of the keyboard cannot stall the start.
    /// </summary>
    public bool InRange(long value, long minimum, long maximum, string entry) =>
        Require(value >= minimum && value <= maximum, entry, string.Create(CultureInfo.InvariantCulture, $"is {value}; it must be from {minimum} to {maximum}"));

    /// <summary>A colour written "#RRGGBB" or "#RRGGBBAA"; white when it is not one (the file has failed then).</summary>
    public Color Colour(string? hex, string entry)
    {
        if (string.IsNullOrWhiteSpace(hex))
        {
            Fail(entry, "is missing; expected a colour such as \"#RRGGBB\"");
            return Color.white;
        }

        if (Color.TryFromHex(hex, out var color))
            return color;
        Fail(entry, $"\"{hex}\" is not a colour; expected \"#RRGGBB\" or \"#RRGGBBAA\"");
        return Color.white;
    }

    /// <summary>Keys of a curve: at least one, every number finite, times strictly increasing.</summary>
    public bool CurveKeys(Keyframe[]? keys, string entry)
    {
        if (keys == null || keys.Length == 0)
            return Require(false, entry, "has no keys; a curve needs at least one");
        for (var i = 0; i < keys.Length; i++)
        {
            var k = keys[i];
            if (!float.IsFinite(k.time) || !float.IsFinite(k.value) || !float.IsFinite(k.inTangent) || !float.IsFinite(k.outTangent))
                return Require(false, $"{entry}[{i}]", "holds a number that is not finite");
            if (i > 0 && k.time <= keys[i - 1].time)
                return Require(false, $"{entry}[{i}]", string.Create(CultureInfo.InvariantCulture, $"time {k.time} does not come after the previous key's time {keys[i - 1].time}"));
        }

        return true;
    }
}
