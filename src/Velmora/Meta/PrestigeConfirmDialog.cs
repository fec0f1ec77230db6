using System.Globalization;
using Velmora.Economy;
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Hud;

namespace Velmora.Meta;

/// <summary>
/// Asks before a prestige: the points it pays, what it resets and what it keeps, with a button to
/// go ahead and one to keep the run. Going ahead runs the action it was asked with, once.
/// </summary>
public sealed class PrestigeConfirmDialog : Behaviour
{
    public Popup? popup;
    public Text? gainText;
    public Text? resetsText;
    public Text? keepsText;
    public Button? confirmButton;
    public Button? cancelButton;

    /// <summary>"{0}" stands for the points.</summary>
    public string gainFormat = "You gain {0} prestige points.";

    private Action? onConfirm;

    /// <summary>True from the question to the answer.</summary>
    public bool IsAsking => onConfirm != null;

    protected override void Awake()
    {
        confirmButton?.onClick.AddListener(Confirm);
        cancelButton?.onClick.AddListener(Cancel);
    }

    public void Ask(float points, Action confirm)
    {
        onConfirm = confirm;
        if (gainText != null)
            gainText.text = string.Format(CultureInfo.InvariantCulture, gainFormat, NumberFormatter.Format(MathF.Floor(points), NumberFormat.Value));
        popup?.Show();
    }

    public void Confirm()
    {
        var action = onConfirm;
        onConfirm = null;
        popup?.Hide();
        action?.Invoke();
    }

    public void Cancel()
    {
        if (onConfirm == null && popup?.container is not { activeSelf: true })
            return;
        onConfirm = null;
        popup?.Hide();
    }
}
