/*
 * Copies the previous prestige's points and the current payout into two labels when PerksManager
 * opens the popup; they stay as they were until Setup runs again.
 */
using Velmora.Core;
using Velmora.Economy;
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Hud;

namespace Velmora.Meta;

/// <summary>The payout comparison: what the last prestige paid beside what one would pay now.</summary>
public sealed class NextRunInfosPopup : Behaviour
{
    /// <summary>
    /// Takes the previous run's points, despite its name.
    /// </summary>
    public Text? laterPointsTxt;
    public Text? currentPointsTxt;
    public Popup? popup;

    public void Show()
    {
        popup?.Show();
        Setup();
    }

    public void Setup()
    {
        var previous = DataManager.Instance?.Player_Data.prestigePointsInPreviousRun ?? 0f;
        var toGet = PrestigeSystem.Instance?.prestigePointToGet ?? 0f;
        if (laterPointsTxt != null)
            laterPointsTxt.text = " +" + NumberFormatter.Format(previous, NumberFormat.Value);
        // Floored as PerksManager.UpdateUI does, so both screens agree: 3.7 is formatted as 3.
        if (currentPointsTxt != null)
            currentPointsTxt.text = "+" + NumberFormatter.Format(MathF.Floor(toGet), NumberFormat.Value) + " ";
    }
}
