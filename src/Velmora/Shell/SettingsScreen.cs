using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Hud;

namespace Velmora.Shell;

/// <summary>
/// The settings screen's controls: the master and effects volumes (heard at once, through the
/// mixer), the record's sound and vibration switches with their buttons, fullscreen, floating
/// texts, pausing on focus loss, event logging, and the way to reset progress. Changes apply at
/// once and are written when the screen closes, when the window loses focus and at quit.
/// </summary>
public sealed class SettingsScreen : Behaviour
{
    public Slider? masterSlider;
    public Slider? effectsSlider;
    public SoundButton? soundButton;
    public Toggle? fullscreenToggle;
    public Toggle? floatingTextsToggle;
    public Toggle? pauseOnFocusLossToggle;
    public Toggle? analyticsToggle;
    public Button? resetButton;

    private bool changed;

    protected override void Awake()
    {
        masterSlider?.onValueChanged.AddListener(SetMasterVolume);
        effectsSlider?.onValueChanged.AddListener(SetEffectsVolume);
        fullscreenToggle?.onValueChanged.AddListener(SetFullscreen);
        floatingTextsToggle?.onValueChanged.AddListener(on => Change(s => s.floatingTexts = on));
        pauseOnFocusLossToggle?.onValueChanged.AddListener(on => Change(s => s.pauseOnFocusLoss = on));
        analyticsToggle?.onValueChanged.AddListener(on => Change(s => s.analytics = on));
        resetButton?.onClick.AddListener(() => PauseMenu.Instance?.Open(ShellScreen.ResetConfirm));
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
            Commit();
    }

    protected override void OnApplicationQuit() => Commit();

    /// <summary>Shows the settings as they stand (the window may have changed its fullscreen since).</summary>
    public void Refresh()
    {
        var current = Settings.Current;
        masterSlider?.SetValueWithoutNotify(current.masterVolume);
        effectsSlider?.SetValueWithoutNotify(current.effectsVolume);
        fullscreenToggle?.SetIsOnWithoutNotify(Application.RequireCurrent().Display.Fullscreen);
        floatingTextsToggle?.SetIsOnWithoutNotify(current.floatingTexts);
        pauseOnFocusLossToggle?.SetIsOnWithoutNotify(current.pauseOnFocusLoss);
        analyticsToggle?.SetIsOnWithoutNotify(current.analytics);
        soundButton?.SetupButton();
        Haptics.Instance?.SetupButton();
    }

    /// <summary>Writes the settings when something changed since they were last written.</summary>
    public void Commit()
    {
        if (!changed)
            return;
        changed = !Settings.Save();
    }

    public void SetMasterVolume(float volume)
    {
        Change(s => s.masterVolume = volume);
        ApplyVolumes();
    }

    public void SetEffectsVolume(float volume)
    {
        Change(s => s.effectsVolume = volume);
        ApplyVolumes();
    }

    public static void SetFullscreen(bool on) => Application.RequireCurrent().Display.Fullscreen = on;

    /// <summary>Gives the mixer the volumes of the settings.</summary>
    public static void ApplyVolumes()
    {
        var current = Settings.Current;
        AudioManager.Instance?.SetVolumes(current.masterVolume, current.effectsVolume);
    }

    private void Change(Action<GameSettings> change)
    {
        change(Settings.Current);
        Settings.Current.KeepInRange();
        changed = true;
    }
}
