using Velmora.Core;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Hud;

/// <summary>The haptic kinds, one to one with the device layer's effects.</summary>
public enum HapticKind
{
    Selection = 0,
    Success = 1,
    Warning = 2,
    Failure = 3,
    LightImpact = 4,
    MediumImpact = 5,
    HeavyImpact = 6,
    RigidImpact = 7,
    SoftImpact = 8,
}

/// <summary>Where a haptic effect is played: the device's vibration motor, or nothing.</summary>
public interface IHapticsDevice
{
    void Play(HapticKind kind);
}

/// <summary>A desktop has no haptic device: every effect plays nothing.</summary>
public sealed class NoHapticsDevice : IHapticsDevice
{
    public static readonly NoHapticsDevice Instance = new();

    private NoHapticsDevice()
    {
    }

    public void Play(HapticKind kind)
    {
    }
}

/// <summary>
/// Plays a haptic effect when the player allows it (the saved vibration switch), and keeps the
/// vibration button's icon in step with that switch.
/// </summary>
public sealed class Haptics : Singleton<Haptics>
{
    public Image? buttonIcon;
    public string hapticsOnSprite = "";
    public string hapticsOffSprite = "";

    /// <summary>The device the effects go to; a desktop plays nothing.</summary>
    public IHapticsDevice device = NoHapticsDevice.Instance;

    protected override void Start() => SetupButton();

    /// <summary>Plays <paramref name="kind"/> unless vibration is switched off; a value outside the kinds does nothing.</summary>
    public void PlayVibration(HapticKind kind)
    {
        if (DataManager.Instance is { } save && !save.Player_Data.hapticsOn)
            return;
        if ((uint)kind > (uint)HapticKind.SoftImpact)
            return;
        device.Play(kind);
    }

    public void SetupButton()
    {
        if (buttonIcon == null)
            return;
        var on = DataManager.Instance?.Player_Data.hapticsOn ?? true;
        buttonIcon.sprite = on ? hapticsOnSprite : hapticsOffSprite;
    }

    /// <summary>The button's handler: flips the saved switch, refreshes the icon, then plays a soft tick (felt only when just switched on).</summary>
    public void ToggleHaptics()
    {
        DataManager.Instance?.ToggleHaptics();
        SetupButton();
        PlayVibration(HapticKind.SoftImpact);
    }
}
