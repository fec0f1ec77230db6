using System.Text.Json.Serialization;

namespace Velmora.Engine;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes
/// (value per unit of time) the curve has as it arrives at the key and as it leaves it.</summary>
public struct Keyframe
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    public Keyframe(float time, float value)
        : this(time, value, 0f, 0f)
    {
    }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }

    public override readonly string ToString() => $"({time}, {value}, in {inTangent}, out {outTangent})";
}

/// <summary>
/// A keyframed curve. Between two keys it is the cubic Hermite spline through their values,
/// leaving the left key with its out tangent and reaching the right key with its in tangent;
/// before the first key and after the last it holds their values. A curve with one key is
/// that key's value everywhere, a curve with no key reads 0.
/// </summary>
public sealed class AnimationCurve
{
    // Sorted by time, no two keys at the same time, so every segment has a positive width.
    private readonly List<Keyframe> sorted = new();

    public AnimationCurve()
    {
    }

    public AnimationCurve(params Keyframe[] keys) => this.keys = keys;

    /// <summary>A copy of the keys in time order. Setting sorts them; of keys sharing a time,
    /// the first given is kept.</summary>
    public Keyframe[] keys
    {
        get => sorted.ToArray();
        set
        {
            sorted.Clear();
            if (value == null)
                return;
            foreach (var key in value)
                AddKey(key);
        }
    }

    [JsonIgnore]
    public int length => sorted.Count;

    public Keyframe this[int index] => sorted[index];

    /// <summary>Inserts the key in time order and returns its index, or −1 (and changes
    /// nothing) when a key already sits at that time or the time is not a number.</summary>
    public int AddKey(Keyframe key)
    {
        if (float.IsNaN(key.time))
            return -1;
        int index = FindSegment(key.time);
        if (index >= 0 && sorted[index].time == key.time)
            return -1;
        sorted.Insert(index + 1, key);
        return index + 1;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public float Evaluate(float t)
    {
        int count = sorted.Count;
        if (count == 0)
            return 0f;
        var first = sorted[0];
        if (count == 1 || t <= first.time)
            return first.value;
        var last = sorted[count - 1];
        if (t >= last.time)
            return last.value;

        int i = FindSegment(t);
        if (i < 0)
            return first.value; // t is NaN: no segment holds it
        var left = sorted[i];
        var right = sorted[i + 1];
        float width = right.time - left.time;
        float m0 = left.outTangent * width;
        float m1 = right.inTangent * width;
        // An infinite tangent marks a step: the curve keeps the left value up to the next key.
        if (!float.IsFinite(m0) || !float.IsFinite(m1))
            return left.value;

        float s = (t - left.time) / width;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * left.value + h10 * m0 + h01 * right.value + h11 * m1;
    }

    /// <summary>A straight line from (timeStart, valueStart) to (timeEnd, valueEnd).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
            return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(
            new Keyframe(timeStart, valueStart, slope, slope),
            new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>From (timeStart, valueStart) to (timeEnd, valueEnd), flat at both ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd)
            return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(
            new Keyframe(timeStart, valueStart, 0f, 0f),
            new Keyframe(timeEnd, valueEnd, 0f, 0f));
    }

    // The index of the last key whose time is at most t, or −1 when every key is later (or t is NaN).
    private int FindSegment(float t)
    {
        int lo = 0;
        int hi = sorted.Count - 1;
        int found = -1;
        while (lo <= hi)
        {
            int mid = lo + ((hi - lo) >> 1);
            if (sorted[mid].time <= t)
            {
                found = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return found;
    }
}
