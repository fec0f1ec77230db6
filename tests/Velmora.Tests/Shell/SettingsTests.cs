/*
 * Changes settings through the screen's own sliders and toggles, then checks where each change
 * arrives: the audio mixers, the window, the kill texts and the settings file. Tests that need
 * persistence share one TempFolder between scenes, or write the file before the scene starts,
 * since a launch is when it is read. A change acts at once but is written only when the screen
 * closes or focus is lost, so the file checks come after one of these.
 */
using System.Text.Json;
using Velmora.Core;
using Velmora.Engine;
using Velmora.Engine.Audio;
using Velmora.Engine.Input;
using Velmora.Engine.UI;
using Velmora.Hud;
using Velmora.Hud.Feedback;
using Velmora.Shell;
using Velmora.Tests.Core;

namespace Velmora.Tests.Shell;

/// <summary>The settings screen: what each control changes at once, and what is kept for the next launch.</summary>
[Collection("App")]
public sealed class SettingsTests
{
    /// <summary>
    /// NaN stands for a missing parameter, so a comparison with an expected level fails instead of
    /// passing by chance on 0.
    /// </summary>
    private static float Decibels(AudioMixer mixer) => mixer.GetFloat(AudioMixer.VolumeParameter, out var db) ? db : float.NaN;

    /// <summary>
    /// Read through the current menu each time, because a relaunch in the same test brings a new
    /// screen.
    /// </summary>
    private static SettingsScreen Screen => ShellScene.Menu.settingsScreen!;

    [Fact]
    public void EverySettingSurvivesARelaunchAndTheScreenShowsIt()
    {
        using var folder = new TempFolder();
        using (var scene = new ShellScene(dataFolder: folder.Path))
        {
            scene.Click("SettingsButton");
            // Setting value stands in for a drag. 0.5 and 0.25 are exact in binary, so they can be
            // compared without tolerance after the trip through the file.
            Screen.masterSlider!.value = 0.5f;
            Screen.effectsSlider!.value = 0.25f;
            // The three toggles start on, so one click each turns them off, which is what the
            // relaunch has to find.
            scene.Click("FloatingTextsToggle");
            scene.Click("PauseOnFocusLossToggle");
            scene.Click("AnalyticsToggle");
            scene.Press(Key.Escape);
            scene.Host.App.SendQuit();
        }

        // The first scene is disposed before this one starts on the same folder, so the values can
        // only come from what was written there.
        using (var scene = new ShellScene(dataFolder: folder.Path))
        {
            var kept = Settings.Current;
            Assert.Equal((0.5f, 0.25f, false, false, false), (kept.masterVolume, kept.effectsVolume, kept.floatingTexts, kept.pauseOnFocusLoss, kept.analytics));
            Assert.Equal(AudioManager.SliderDecibels(0.5f), Decibels(AudioMixer.Master), 3);
            Assert.Equal(AudioManager.SliderDecibels(0.25f), Decibels(AudioManager.Instance!.effectsMixer!), 3);

            scene.Click("SettingsButton");
            Assert.Equal(0.5f, Screen.masterSlider!.value);
            Assert.Equal(0.25f, Screen.effectsSlider!.value);
            Assert.False(Screen.floatingTextsToggle!.isOn || Screen.pauseOnFocusLossToggle!.isOn || Screen.analyticsToggle!.isOn);
        }

        // The settings are their own file: the save record keeps its own keys.
        var settings = JsonDocument.Parse(File.ReadAllText(folder.File(Settings.FileName))).RootElement;
        Assert.Equal(0.5, settings.GetProperty("masterVolume").GetDouble());
        Assert.DoesNotContain("masterVolume", File.ReadAllText(folder.File("prefs.json")));
    }

    [Fact]
    public void AChangeIsWrittenWhenTheScreenClosesOrTheWindowLosesFocusNotAtEveryStepOfADrag()
    {
        using var folder = new TempFolder();
        using var scene = new ShellScene(dataFolder: folder.Path);
        var file = folder.File(Settings.FileName);
        scene.Click("SettingsButton");

        foreach (var v in new[] { 0.9f, 0.8f, 0.7f, 0.6f, 0.5f })
            Screen.masterSlider!.value = v;
        // The folder began empty, so a missing file proves that none of the five slider steps was
        // written.
        Assert.False(File.Exists(file));

        scene.Host.App.SendFocus(false);
        // Only the last of the five values is kept, and losing focus is enough to write it while
        // the screen is open.
        Assert.Contains("\"masterVolume\":0.5", File.ReadAllText(file));

        Screen.effectsSlider!.value = 0.75f;
        scene.Press(Key.Escape);
        Assert.Contains("\"effectsVolume\":0.75", File.ReadAllText(file));
    }

    /// <summary>
    /// The expected levels fit 40 × log10(v): 0.5 gives -12.04 dB and 0.1 gives -40 dB. At 0 the
    /// logarithm has no finite value, and the silence level is used. Effects have their own mixer,
    /// so the last row silences the master while effects stay at -12.04.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, true, 0f, 0f)]
    [InlineData(0.5f, 1f, true, -12.04f, 0f)]
    [InlineData(0.5f, 0.1f, true, -12.04f, -40f)]
    [InlineData(0f, 1f, true, AudioMixer.SilenceDecibels, 0f)]
    [InlineData(0.5f, 0.5f, false, AudioMixer.SilenceDecibels, -12.04f)]
    public void TheVolumesReachTheMixerAtOnceAndTheSoundSwitchStillSilencesAll(float master, float effects, bool soundsOn, float masterDb, float effectsDb)
    {
        // The flag is spelled out because C# formats a bool as "True", which is not valid JSON.
        using var scene = new ShellScene($$"""{"soundsOn":{{(soundsOn ? "true" : "false")}}}""");
        scene.Click("SettingsButton");

        Screen.masterSlider!.value = master;
        Screen.effectsSlider!.value = effects;

        Assert.Equal(masterDb, Decibels(AudioMixer.Master), 1);
        Assert.Equal(effectsDb, Decibels(AudioManager.Instance!.effectsMixer!), 1);
        if (!soundsOn)
        {
            // The slider was moved while sound was off. Switching sound on must bring up that new
            // level, so the value is remembered although it could not be heard.
            GameScene.Save.ToggleSounds();
            Assert.Equal(AudioManager.SliderDecibels(master), Decibels(AudioMixer.Master), 3);
        }
    }

    [Fact]
    public void TheFullscreenSwitchReachesTheWindowAndShowsWhatTheWindowDid()
    {
        using var scene = new ShellScene();
        scene.Click("SettingsButton");

        scene.Click("FullscreenToggle");
        Assert.True(scene.Host.App.Display.Fullscreen);

        // F11 changed it behind the screen's back: the screen shows the window's state when it opens again.
        scene.Press(Key.Escape);
        // Changed on the display directly, so the toggle hears nothing of it and still holds its
        // old value until the screen opens again.
        scene.Host.App.Display.Fullscreen = false;
        scene.Click("SettingsButton");
        Assert.False(Screen.fullscreenToggle!.isOn);
    }

    /// <summary>
    /// The case with texts on shows that a kill does produce one; without it the other case could
    /// pass for the wrong reason.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithFloatingTextsOffAKillShowsNoText(bool on)
    {
        using var scene = new ShellScene();
        Settings.Current.floatingTexts = on;
        scene.Play();
        var enemy = ShellScene.SpawnEnemy();
        scene.Host.Step();

        ShellScene.Kill(enemy);
        scene.Host.Step(3);

        // Only active objects with a non-empty label count, so a text object that is present but
        // shows nothing is ignored.
        var shown = GameObject.FindObjectsOfType<FeedbackText>().Count(t => t.gameObject.activeInHierarchy && t.text is { } label && label.text.Length > 0);
        Assert.Equal(on, shown > 0);
    }

    /// <summary>
    /// Three ways to be unreadable: broken syntax, valid JSON that is not an object, and an object
    /// with a value of the wrong type. Each must lead to the defaults, with the text kept unchanged
    /// under the ".unreadable" name.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"masterVolume\": \"loud\"}")]
    public void AnUnreadableSettingsFileStartsFromTheDefaultsIsKeptAsideAndTheToastSaysSo(string text)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(Settings.FileName), text);

        using var scene = new ShellScene(dataFolder: folder.Path);
        var seen = scene.Host.NoticesSeen(2);

        Assert.Equal(new GameSettings().masterVolume, Settings.Current.masterVolume);
        Assert.True(Settings.Current.analytics);
        Assert.Equal(text, File.ReadAllText(folder.File(Settings.FileName + ".unreadable")));
        Assert.Contains(seen, s => s.Contains("settings could not be read", StringComparison.Ordinal));
    }

    /// <summary>
    /// Volumes are held within 0 to 1: 7 becomes 1 and -2 becomes 0. The second row leaves out
    /// effectsVolume, which then takes its default of 1, while 0.3 passes unchanged.
    /// </summary>
    [Theory]
    [InlineData("{\"masterVolume\": 7, \"effectsVolume\": -2}", 1f, 0f)]
    [InlineData("{\"masterVolume\": 0.3}", 0.3f, 1f)]
    public void VolumesOutOfRangeAreKeptWithinIt(string text, float master, float effects)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(Settings.FileName), text);

        using var scene = new ShellScene(dataFolder: folder.Path);

        Assert.Equal((master, effects), (Settings.Current.masterVolume, Settings.Current.effectsVolume));
    }
}
