using System.Numerics;
using Velmora.Core;
using Velmora.Economy;
using Velmora.Engine.UI;

namespace Velmora.Meta.Boosts;

/// <summary>The HUD's boost timer: a small pill with a clock, the running multiplier and the time left, hidden (scale 0) while no boost runs.</summary>
public sealed class BoostFeedback : Singleton<BoostFeedback>
{
    public Text? durationTxt;

    public Text? multiplierTxt;

    /// <summary>True while it shows.</summary>
    public bool IsShown => transform.localScale.X > 0f;

    /// <summary>Shows <paramref name="duration"/> seconds in the short time form ("4m 59s").</summary>
    public void Show(double duration)
    {
        transform.localScale = new Vector3(1f, 1f, 0f);
        if (durationTxt != null)
            durationTxt.text = NumberFormatter.Format(duration, NumberFormat.Time, false, false, 0f);
    }

    public void Hide() => transform.localScale = Vector3.Zero;

    /// <summary>The multiplier beside the time: "2x".</summary>
    public void SetMultiplier(float multiplier)
    {
        if (multiplierTxt != null)
            multiplierTxt.text = FlyingBoost.MultiplierText(multiplier);
    }
}
