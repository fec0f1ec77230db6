/*
 * Assembles the shell's screens as popups and connects their buttons to a single PauseMenu.
 * AddShell creates that PauseMenu first, because the builders hand its methods to click handlers,
 * then stores the popup each builder returns in the menu's fields. The settings and statistics
 * builders also pass back a screen component through an out parameter, holding the widgets it
 * works on. BuildReviewDialog stands apart: it needs only a canvas and reports its result through
 * ReviewDialog.Answer. Positions count downward from the top of a popup's content, so vertical
 * offsets are negative.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Hud;
using Velmora.Hud.Widgets;
using Velmora.Shell;

namespace Velmora.Scene.Templates;

/// <summary>
/// The player's shell, built from the widget kit on the popup canvas over the HUD: the pause
/// menu, the settings, statistics and controls screens, the reset confirmation, the review
/// dialog, and the controls card a new player sees once. Sizes are reference pixels (1080 × 1920).
/// </summary>
public static class ShellTemplates
{
    /// <summary>
    /// Shared by the review, pause menu and reset confirmation buttons. The pause menu stacks them
    /// 160 apart, which leaves a gap of 32; a height above 160 would make them overlap.
    /// </summary>
    private const float ButtonHeight = 128f;

    /// <summary>Every screen of the shell, the menu that drives them, and the window title.</summary>
    public static PauseMenu AddShell(SceneContext scene)
    {
        // Without a popup canvas in the scene, a new one is made with the popup sorting order, so
        // the shell can still be built and keeps its layer relative to the HUD.
        var canvas = scene.PopupCanvas != null ? scene.PopupCanvas.transform : new GameObject("Popup Canvas").AddComponent<Canvas>(c => c.sortingOrder = HudTemplates.PopupSortingOrder).transform;
        var texts = scene.Data.Get(HudTextsFile.Instance);
        var go = new GameObject("PauseMenu");
        // The component must exist before any builder runs, since they bind methods such as Resume
        // and Back to this instance. Its popup fields are still being filled while the handlers
        // are attached, which works because the handlers run only on a click.
        var menu = go.AddComponent<PauseMenu>();
        menu.menu = BuildMenu(canvas, menu);
        menu.settings = BuildSettings(canvas, texts, menu, out menu.settingsScreen);
        menu.statistics = BuildStatistics(canvas, menu, out menu.statisticsScreen);
        menu.controls = BuildControls(canvas, menu);
        menu.resetConfirm = BuildResetConfirm(canvas, menu);
        go.AddComponent<WindowTitle>();
        // The gear opens the settings directly, without going through the pause menu popup. A
        // scene with no HUD, or a HUD with no settings button, skips this wiring.
        if (scene.Hud?.settingsButton is { } gear)
            gear.onClick.AddListener(() => menu.Open(ShellScreen.Settings));
        // The card goes on the main canvas, not with the popups, and falls back to the popup
        // canvas when there is no main one. PauseMenu gets no reference to it.
        BuildControlsCard(scene.MainCanvas != null ? scene.MainCanvas.transform : canvas);
        return menu;
    }

    /// <summary>The review service's dialog: "Enjoying the game?" with two answers.</summary>
    public static ReviewDialog BuildReviewDialog(Transform canvas)
    {
        var window = Widgets.Popup("ReviewDialog", canvas, ShellTexts.GameName.ToUpperInvariant(), new Vector2(860f, 720f));
        var content = window.Content.transform;
        Widgets.Label("Question", content, Widgets.TopCentre, new Vector2(0f, -70f), new Vector2(780f, 100f), ShellTexts.ReviewQuestion, UiStyle.NumberSize).wrap = false;
        // Five stars centred on the middle one: i - 2 runs from -2 to 2, giving x offsets of -200,
        // -100, 0, 100 and 200.
        for (var i = 0; i < 5; i++)
            Widgets.Icon("Star" + i, content, Widgets.TopCentre, new Vector2((i - 2) * 100f, -200f), 84f, Core.Sprites.Star, UiStyle.CoinColor);
        // The component is added before the buttons because their handlers capture it to deliver
        // the answer.
        var dialog = window.Popup.gameObject.AddComponent<ReviewDialog>(d => d.popup = window.Popup);
        Widgets.Button("YesButton", content, Widgets.TopCentre, new Vector2(-190f, -350f), new Vector2(340f, ButtonHeight), ShellTexts.ReviewYes, () => dialog.Answer(true),
            UiStyle.GreenColor, fontSize: UiStyle.NumberSize);
        Widgets.Button("NotNowButton", content, Widgets.TopCentre, new Vector2(190f, -350f), new Vector2(340f, ButtonHeight), ShellTexts.ReviewNotNow, () => dialog.Answer(false),
            UiStyle.InsetColor, fontSize: UiStyle.NumberSize);
        // Closing the window gives the same answer as "not now", so each of the dialog's three
        // buttons ends in a call to Answer.
        window.CloseButton.button!.onClick.AddListener(() => dialog.Answer(false));
        return dialog;
    }

    private static Popup BuildMenu(Transform canvas, PauseMenu menu)
    {
        var window = Widgets.Popup("PauseMenuPopup", canvas, ShellTexts.PauseTitle, new Vector2(720f, 1080f));
        // The pause menu's close button resumes, like its first button, while the close buttons of
        // the other shell screens call Back.
        window.CloseButton.button!.onClick.AddListener(menu.Resume);
        (string Name, string Label, Action Act, Color Color)[] buttons =
        [
            ("ResumeButton", ShellTexts.Resume, menu.Resume, UiStyle.GreenColor),
            ("MenuSettingsButton", ShellTexts.SettingsButton, () => menu.Open(ShellScreen.Settings), UiStyle.InsetColor),
            ("MenuStatisticsButton", ShellTexts.StatisticsButton, () => menu.Open(ShellScreen.Statistics), UiStyle.InsetColor),
            ("MenuControlsButton", ShellTexts.ControlsButton, () => menu.Open(ShellScreen.Controls), UiStyle.InsetColor),
            ("QuitButton", ShellTexts.Quit, menu.Quit, UiStyle.BadgeColor),
        ];
        for (var i = 0; i < buttons.Length; i++)
        {
            var (name, label, act, color) = buttons[i];
            // Centres step down by 160 from 70, so the five buttons sit at -70, -230, -390, -550
            // and -710. Adding an entry to the array adds a button below; check the popup's height
            // of 1080 when doing so.
            Widgets.Button(name, window.Content.transform, Widgets.TopCentre, new Vector2(0f, -(70f + (i * 160f))), new Vector2(520f, ButtonHeight), label, act, color,
                fontSize: UiStyle.NumberSize);
        }

        return window.Popup;
    }

    private static Popup BuildSettings(Transform canvas, HudTextsData texts, PauseMenu menu, out SettingsScreen? screen)
    {
        // The title and the two switch labels come from the HUD's text data; the remaining wording
        // on this screen comes from ShellTexts.
        var window = Widgets.Popup("SettingsPopup", canvas, texts.settingsTitle, new Vector2(920f, 1460f));
        window.CloseButton.button!.onClick.AddListener(menu.Back);
        var content = window.Content.transform;
        // The sliders and three of the toggles take their starting positions from the settings as
        // they are now, at build time. Later changes to the settings do not reach the widgets
        // through this method.
        var current = Settings.Current;

        var master = VolumeRow(content, "MasterVolume", ShellTexts.MasterVolume, 40f, current.masterVolume);
        var effects = VolumeRow(content, "EffectsVolume", ShellTexts.EffectsVolume, 220f, current.effectsVolume);

        var sound = SwitchButton(content, "Sound", -214f, texts.soundLabel, Core.Sprites.SoundOn);
        // The component needs the finished button's icon to swap its sprite, so the button is
        // built with no action and ToggleSound is attached afterwards. The vibration switch
        // follows the same order.
        var soundButton = sound.gameObject.AddComponent<SoundButton>(b =>
        {
            b.buttonIcon = sound.icon;
            b.soundOnSprite = Core.Sprites.SoundOn;
            b.soundOffSprite = Core.Sprites.SoundOff;
        });
        sound.button!.onClick.AddListener(soundButton.ToggleSound);
        var vibration = SwitchButton(content, "Vibration", 214f, texts.vibrationLabel, Core.Sprites.VibrationOn);
        // Unlike SoundButton, which lives on its own button, Haptics gets a separate object
        // outside the popup's hierarchy, and it is not handed to SettingsScreen.
        var haptics = new GameObject("Haptics").AddComponent<Haptics>(h =>
        {
            h.buttonIcon = vibration.icon;
            h.hapticsOnSprite = Core.Sprites.VibrationOn;
            h.hapticsOffSprite = Core.Sprites.VibrationOff;
        });
        vibration.button!.onClick.AddListener(haptics.ToggleHaptics);

        // Takes a positive distance from the top and negates it for the layout. The four toggles
        // are 110 apart, from 600 to 930.
        Toggle SettingToggle(string name, string label, float fromTop, bool on) =>
            Widgets.Toggle(name, content, Widgets.TopCentre, new Vector2(0f, -fromTop), label, on, width: 780f);

        // Fullscreen is read from the display itself, not from the stored settings, so the toggle
        // starts at the window's actual state. This makes a current Application a precondition for
        // building the shell.
        var fullscreen = SettingToggle("FullscreenToggle", ShellTexts.Fullscreen, 600f, Application.RequireCurrent().Display.Fullscreen);
        var floating = SettingToggle("FloatingTextsToggle", ShellTexts.FloatingTexts, 710f, current.floatingTexts);
        var focus = SettingToggle("PauseOnFocusLossToggle", ShellTexts.PauseOnFocusLoss, 820f, current.pauseOnFocusLoss);
        var analytics = SettingToggle("AnalyticsToggle", ShellTexts.Analytics, 930f, current.analytics);

        // Built with a null action: the button is passed to SettingsScreen below, and no click
        // handler is attached here.
        var reset = Widgets.Button("ResetProgressButton", content, Widgets.TopCentre, new Vector2(0f, -1090f), new Vector2(560f, 120f), ShellTexts.ResetProgress.ToUpperInvariant(),
            null, UiStyle.BadgeColor, fontSize: UiStyle.LabelSize);

        // Comes last because the component receives the controls built above. The out parameter
        // lets AddShell store the screen in the menu beside its popup.
        screen = window.Popup.gameObject.AddComponent<SettingsScreen>(s =>
        {
            s.masterSlider = master;
            s.effectsSlider = effects;
            s.soundButton = soundButton;
            s.fullscreenToggle = fullscreen;
            s.floatingTextsToggle = floating;
            s.pauseOnFocusLossToggle = focus;
            s.analyticsToggle = analytics;
            s.resetButton = reset.button;
        });
        return window.Popup;
    }

    /// <summary>A volume: its label over a slider the width of the screen.</summary>
    private static Slider VolumeRow(Transform content, string name, string label, float fromTop, float value)
    {
        // The label is centred at fromTop and the slider 90 below it: the master row at 40 puts
        // its slider at 130, and the effects row at 220 puts its slider at 310.
        Widgets.Label(name + "Label", content, Widgets.TopCentre, new Vector2(0f, -fromTop), new Vector2(780f, 60f), label, UiStyle.LabelSize,
            alignment: TextAnchor.MiddleLeft).wrap = false;
        return Widgets.Slider(name + "Slider", content, Widgets.TopCentre, new Vector2(0f, -(fromTop + 90f)), new Vector2(740f, 40f), value).Slider;
    }

    /// <summary>One of the record's switches: a round icon button with its label beside it, in half the width.</summary>
    private static ButtonLook SwitchButton(Transform content, string name, float x, string label, string icon)
    {
        // The x given is the middle of the switch's half, not of the button. For x = -214 the
        // button covers -399 to -249 and the label -249 to -19, so the pair stays left of the
        // centre line; 214 puts the other pair at 29 to 409.
        var button = Widgets.Button(name + "Button", content, Widgets.TopCentre, new Vector2(x - 110f, -440f), new Vector2(150f, 150f), null, null,
            UiStyle.InsetColor, icon, round: true);
        Widgets.Label(name + "Label", content, Widgets.TopCentre, new Vector2(x + 80f, -440f), new Vector2(230f, 100f), label, UiStyle.LabelSize,
            alignment: TextAnchor.MiddleLeft).wrap = false;
        return button;
    }

    private static Popup BuildStatistics(Transform canvas, PauseMenu menu, out StatisticsScreen? screen)
    {
        var window = Widgets.Popup("StatisticsPopup", canvas, ShellTexts.StatisticsTitle, new Vector2(880f, 1340f));
        window.Title.fontSize = UiStyle.NumberSize;
        window.CloseButton.button!.onClick.AddListener(menu.Back);
        var content = window.Content.transform;
        // Filled in the order of StatisticsScreen.Rows, so values[i] belongs to Rows[i]. Skipping
        // a row here would shift the later values onto the wrong labels.
        var values = new List<Text>();
        var y = 10f;
        foreach (var row in StatisticsScreen.Rows)
        {
            var height = row.Detail ? 52f : 74f;
            var size = row.Detail ? UiStyle.SmallSize : UiStyle.LabelSize;
            var indent = row.Detail ? 70f : 20f;
            // y is the top edge of the row and the widgets are placed by their middle. A main row
            // first, at y = 10, is centred at -47 and moves y to 84; a detail row after it is
            // centred at -110 and moves y to 136.
            var centre = -(y + (height / 2f));
            // Adding half the width of 520 to the indent puts the label's left edge exactly at the
            // indent: 20 for a main row, 70 for a detail row.
            var label = Widgets.Label("Label" + row.Label, content, Widgets.TopLeft, new Vector2(indent + 260f, centre), new Vector2(520f, height), row.Label, size,
                alignment: TextAnchor.MiddleLeft);
            label.wrap = false;
            // Starts empty; the text object is kept so that StatisticsScreen can fill it in. Its
            // right edge is 20 from the content's edge, since 170 less half of 300 is 20.
            var value = Widgets.Label("Value" + row.Label, content, Widgets.TopRight, new Vector2(-170f, centre), new Vector2(300f, height), "", size,
                row.Detail ? UiStyle.NextValueColor : Color.white, LabelKind.Rich, TextAnchor.MiddleRight);
            value.wrap = false;
            if (row.Detail)
                label.color.a = 0.8f;
            values.Add(value);
            y += height;
        }

        screen = window.Popup.gameObject.AddComponent<StatisticsScreen>(s => s.values = [.. values]);
        return window.Popup;
    }

    private static Popup BuildControls(Transform canvas, PauseMenu menu)
    {
        var window = Widgets.Popup("ControlsPopup", canvas, ShellTexts.ControlsTitle, new Vector2(920f, 1000f));
        window.CloseButton.button!.onClick.AddListener(menu.Back);
        // The list is fixed text, so this builder needs no screen component and returns only the
        // popup.
        ControlsList(window.Content.transform, 10f);
        return window.Popup;
    }

    /// <summary>Each control on two lines, what to do in gold over what it does.</summary>
    private static void ControlsList(Transform parent, float fromTop)
    {
        const float rowHeight = 150f;
        for (var i = 0; i < ShellTexts.Controls.Length; i++)
        {
            var (input, action) = ShellTexts.Controls[i];
            // With fromTop at 10, the second control's top is 160, which centres its input line at
            // -200 and its action line at -256.
            var top = fromTop + (i * rowHeight);
            Widgets.Label("Input" + i, parent, Widgets.TopCentre, new Vector2(0f, -(top + 40f)), new Vector2(800f, 64f), input, UiStyle.LabelSize, UiStyle.CoinColor,
                alignment: TextAnchor.MiddleLeft).wrap = false;
            Widgets.Label("Action" + i, parent, Widgets.TopCentre, new Vector2(0f, -(top + 96f)), new Vector2(800f, 48f), action, UiStyle.SmallSize,
                alignment: TextAnchor.MiddleLeft).wrap = false;
        }
    }

    private static Popup BuildResetConfirm(Transform canvas, PauseMenu menu)
    {
        var window = Widgets.Popup("ResetConfirmPopup", canvas, ShellTexts.ResetTitle, new Vector2(900f, 1000f));
        window.Title.fontSize = UiStyle.NumberSize;
        window.CloseButton.button!.onClick.AddListener(menu.Back);
        var content = window.Content.transform;
        // The anchors span the full width, so the -40 is a width relative to the content, 20 less
        // on each side, while 440 is the real height. Centred at -230, the text ends at -450,
        // above the buttons.
        var warning = Widgets.Area("Warning", content, Widgets.TopLeft, Widgets.TopRight, new Vector2(0f, -230f), new Vector2(-40f, 440f), Widgets.Centre);
        Widgets.LabelOn(warning.gameObject, ShellTexts.ResetWarning, 40f);
        Widgets.Button("ConfirmResetButton", content, Widgets.TopCentre, new Vector2(-200f, -590f), new Vector2(360f, ButtonHeight), ShellTexts.ResetConfirm, () =>
        {
            // Only a null result from the reset leaves this screen. Any other result keeps the
            // confirmation open, and this handler does not show or store it.
            if (ProgressReset.Run() is null)
                menu.Back();
        }, UiStyle.BadgeColor, fontSize: UiStyle.NumberSize);
        Widgets.Button("CancelResetButton", content, Widgets.TopCentre, new Vector2(200f, -590f), new Vector2(360f, ButtonHeight), ShellTexts.Cancel, menu.Back,
            UiStyle.InsetColor, fontSize: UiStyle.NumberSize);
        return window.Popup;
    }

    /// <summary>
    /// The controls for a new player, over the home view above the board, one line each: it lets
    /// the pointer through and fades by itself.
    /// </summary>
    private static ControlsCard BuildControlsCard(Transform canvas)
    {
        const float rowHeight = 58f, top = 96f;
        var controls = ShellTexts.Controls;
        // The top pivot keeps the card 24 below the HUD's top bar while its height grows downward
        // with the number of controls: four would give 96 + 4 × 58 + 30 = 358.
        var panel = Widgets.Panel("ControlsCard", canvas, Widgets.TopCentre, new Vector2(0f, -(HudLayout.TopBarBottom + 24f)),
            new Vector2(980f, top + (controls.Length * rowHeight) + 30f), Widgets.TopCentre, UiStyle.PopupPanelColor);
        panel.gameObject.GetComponent<Image>()!.raycastTarget = false;
        // Alpha starts at 0, so the card is invisible until it is raised through this group, which
        // is handed to ControlsCard at the end.
        var group = panel.gameObject.AddComponent<CanvasGroup>(g =>
        {
            g.alpha = 0f;
            g.blocksRaycasts = false;
            g.interactable = false;
        });
        Widgets.Label("Title", panel.transform, Widgets.TopCentre, new Vector2(0f, -52f), new Vector2(900f, 70f), ShellTexts.ControlsTitle, UiStyle.LabelSize).wrap = false;
        for (var i = 0; i < controls.Length; i++)
        {
            // The middle of each row, below the 96 kept for the title: -125 for the first and -183
            // for the second.
            var y = -(top + (i * rowHeight) + (rowHeight / 2f));
            // Each x is a left edge plus half a width. The input column covers 40 to 540 and the
            // action column 560 to 960, inside a panel 980 wide.
            Widgets.Label("Input" + i, panel.transform, Widgets.TopLeft, new Vector2(40f + 250f, y), new Vector2(500f, rowHeight), controls[i].Input, UiStyle.SmallSize,
                UiStyle.CoinColor, alignment: TextAnchor.MiddleLeft).wrap = false;
            Widgets.Label("Action" + i, panel.transform, Widgets.TopLeft, new Vector2(560f + 200f, y), new Vector2(400f, rowHeight), controls[i].Action, UiStyle.SmallSize,
                alignment: TextAnchor.MiddleLeft).wrap = false;
        }

        return panel.gameObject.AddComponent<ControlsCard>(c => c.group = group);
    }
}
