using Velmora.Core;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Hud;

/// <summary>The sound switch's button: its icon follows the saved switch, and a press flips it.</summary>
public sealed class SoundButton : Behaviour
{
    public Image? buttonIcon;
    public string soundOnSprite = "";
    public string soundOffSprite = "";

    protected override void Start() => SetupButton();

    public void SetupButton()
    {
        if (buttonIcon == null)
            return;
        var on = DataManager.Instance?.Player_Data.soundsOn ?? true;
        buttonIcon.sprite = on ? soundOnSprite : soundOffSprite;
    }

    /// <summary>The button's handler: flips the saved switch (which mutes or unmutes), then refreshes the icon.</summary>
    public void ToggleSound()
    {
        DataManager.Instance?.ToggleSounds();
        SetupButton();
    }
}
