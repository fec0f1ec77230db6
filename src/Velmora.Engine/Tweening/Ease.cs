/*
 * Turns linear tween progress into eased progress, with no state, so the same ease and input give
 * the same result. Evaluate settles both ends first, then picks one formula for the open range
 * between them. The In formulas start slowly, the Out ones mirror them, and the InOut ones join a
 * half-size In to a half-size Out at 0.5. Back and Elastic leave the 0 to 1 range on the way, so
 * code that takes the result must accept or clamp that, as PathTween.Apply does.
 */
namespace Velmora.Engine.Tweening;

/// <summary>How a tween's progress maps to its value: each ease runs from 0 at the start to 1 at the end.</summary>
public enum Ease
{
    /// <summary>
    /// Values follow the order of declaration, so a member inserted in the middle renumbers those
    /// after it.
    /// </summary>
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}

/// <summary>The ease functions. A switch rather than delegates, so the per-frame path stays a plain call.</summary>
public static class Easing
{
    /// <summary>Overshoot of the Back eases: about 10 % past the end value.</summary>
    public const float BackOvershoot = 1.70158f;

    private const float Tau = MathF.PI * 2f;

    /// <summary>The eased progress for progress <paramref name="t"/>: exactly 0 at or before 0 and
    /// exactly 1 at or after 1, so a tween lands on its end value whatever the formula rounds to.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // The formulas below rely on these two exits: InExpo would give 2^-10, about 0.001, at 0,
        // and InCirc would take the root of a negative number past 1.
        if (t <= 0f)
            return 0f;
        if (t >= 1f)
            return 1f;
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InSine:
                return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad:
                // Both halves meet at 0.5: t = 0.25 gives 0.125 and t = 0.75 gives 0.875. The
                // higher powers scale the first half by 2^(n-1) for the same reason.
                return t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f;
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic:
                return t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) / 2f;
            case Ease.InQuart:
                return Pow(t, 4);
            case Ease.OutQuart:
                return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart:
                return t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(-2f * t + 2f, 4) / 2f;
            case Ease.InQuint:
                return Pow(t, 5);
            case Ease.OutQuint:
                return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint:
                return t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(-2f * t + 2f, 5) / 2f;
            case Ease.InExpo:
                return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo:
                return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InCirc:
                return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc:
                return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - Pow(-2f * t + 2f, 2)) + 1f) / 2f;
            case Ease.InBack:
                // Negative until t is about 0.63, lowest near t = 0.42 at about -0.1.
                return (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;
            case Ease.OutBack:
                {
                    var u = t - 1f;
                    return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
                }

            case Ease.InOutBack:
                {
                    // Halving the curve would also halve its overshoot; the larger constant keeps
                    // it near 10 %.
                    const float c = BackOvershoot * 1.525f;
                    return t < 0.5f
                        ? Pow(2f * t, 2) * ((c + 1f) * 2f * t - c) / 2f
                        : (Pow(2f * t - 2f, 2) * ((c + 1f) * (t * 2f - 2f) + c) + 2f) / 2f;
                }

            case Ease.InElastic:
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * (Tau / 3f));
            case Ease.OutElastic:
                // One swing takes 0.3 of the progress, and the power of two damps it; t = 0.15
                // gives about 1.35.
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (Tau / 3f)) + 1f;
            case Ease.InOutElastic:
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * (Tau / 4.5f))) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * (Tau / 4.5f)) / 2f + 1f;
            case Ease.InBounce:
                return 1f - OutBounce(1f - t);
            case Ease.OutBounce:
                return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            default:
                // A value outside the enum eases linearly instead of throwing.
                return t;
        }
    }

    private static float OutBounce(float t)
    {
        // Equals d squared, so the first arc reaches 1 exactly at t = 1/d.
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
            return n * t * t;
        if (t < 2f / d)
        {
            // Recentres t on the arc's lowest point, so the arc starts and ends at 1: t = 0.5
            // becomes about -0.045 and yields 0.766.
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }

        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    private static float Pow(float x, int n)
    {
        // Starts at x and multiplies n - 1 times, so n must be at least 1.
        var r = x;
        for (var i = 1; i < n; i++)
            r *= x;
        return r;
    }
}
