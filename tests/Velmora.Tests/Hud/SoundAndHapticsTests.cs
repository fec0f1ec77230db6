/*
 * Drives the real game scene without a window and checks that the saved sound and vibration
 * switches, the mixer level, the button icons and the recorded output agree. Tests that need taps
 * use BoardScene, which supplies the host, a scripted pointer and a list of vibrations played; the
 * others start the scene through GameScene. Sounds are read back from a static recorder, so a test
 * clears it just before the calls it wants to count. Input and animation advance only when the
 * host is stepped, which is why taps and waits are spelled out in frames and seconds.
 */
using Velmora.Core;
using Velmora.Engine;
using Velmora.Engine.Audio;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.UI;
using Velmora.Hud;
using Velmora.Hud.Widgets;
using Velmora.Scene;
using Velmora.Tests.Board;
using Velmora.Tests.Core;

namespace Velmora.Tests.Hud;

/// <summary>The sound and vibration switches, the mixer and the audio manager's first frame, in the real scene.</summary>
[Collection("App")]
public sealed class SoundAndHapticsTests
{
    private static AudioManager Audio => AudioManager.Instance ?? throw new InvalidOperationException("The scene has no audio manager.");

    private static RecordingAudioOutput Heard => AudioOutput.Recording ?? throw new InvalidOperationException("Sounds are not recorded.");

    /// <summary>
    /// A parameter the mixer does not know gives NaN, which equals no expected level, so the
    /// comparing test fails instead of passing on a default 0.
    /// </summary>
    private static float MixerVolume() => AudioMixer.Master.GetFloat(AudioMixer.VolumeParameter, out var db) ? db : float.NaN;

    /// <summary>
    /// Passing true includes inactive buttons, so a button's icon can be fetched before the popup
    /// has been opened. Single throws if the name is missing or used twice.
    /// </summary>
    private static ButtonLook SettingsButton(string name) => GameObject.FindObjectsOfType<ButtonLook>(true).Single(b => b.gameObject.name == name);

    /// <summary>Opens the settings popup and taps one of its buttons, as a player does.</summary>
    private static void TapInSettings(HeadlessHost host, ScriptedInput pointer, string button)
    {
        var popup = GameObject.FindObjectsOfType<Popup>().Single(p => p.gameObject.name == "SettingsPopup");
        // A second call in the same test finds the popup already open and goes straight to the
        // button; while it is open its background shields the HUD's settings button.
        if (!popup.IsOpen)
        {
            pointer.Press(UiLayout.GetScreenCenter(SettingsButton("SettingsButton").gameObject)).Idle(1).Release();
            host.Step(3);
            // Opening takes 0.2 s, a 0.1 s fade and then a 0.1 s scale, so after 0.3 s the panel
            // has its full size and the button's measured centre is its final one.
            host.RunSeconds(0.3);
        }

        pointer.Press(UiLayout.GetScreenCenter(SettingsButton(button).gameObject)).Idle(1).Release();
        host.Step(3);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, AudioMixer.SilenceDecibels)]
    public void TheMixerFollowsTheSavedSoundSwitchFromTheStart(bool soundsOn, float decibels)
    {
        // The bool is written out by hand because C# formats it as "True", which is not valid
        // JSON.
        using var host = GameScene.StartWithStored($$"""{"soundsOn": {{(soundsOn ? "true" : "false")}}}""");
        host.Step();
        Assert.Equal(decibels, MixerVolume());

        // One more frame goes by before the sounds, since requests made in the first frame are
        // dropped.
        host.Step();
        Heard.Clear();
        Audio.PlayCash();
        Audio.PlaySelect();
        // Silent means nothing reaches the output at all.
        Assert.Equal(soundsOn ? 2 : 0, Heard.Calls.Count(c => c.Kind == AudioCallKind.OneShot));
    }

    /// <summary>Asks for a sound of each source in the first frame (before any Update).</summary>
    private sealed class FirstFrameRequests : Behaviour
    {
        protected override void Start()
        {
            AudioManager.Instance!.PlayCash();
            AudioManager.Instance.PlaySelect();
        }
    }

    [Fact]
    public void SoundsAskedForInTheFirstFrameAreNotHeardAndTheNextFramesAre()
    {
        // The requesting object is registered before the scene loads, so its Start runs in the
        // first step. Clearing after the load leaves only what that step records.
        using var host = GameScene.Prepare(_ => GameScene.AddObject<FirstFrameRequests>());
        VelmoraScene.Load(host.App);
        Heard.Clear();
        host.Step();
        // Counts cannot be negative, so a sum of 0 means that neither sound was played.
        Assert.Equal(0, Heard.CountPlayed(SoundNames.Cash) + Heard.CountPlayed(SoundNames.Select));

        host.Step();
        Audio.PlayCash();
        Audio.PlaySelect();
        Assert.Equal(1, Heard.CountPlayed(SoundNames.Cash));
        Assert.Equal(1, Heard.CountPlayed(SoundNames.Select));
    }

    [Fact]
    public void TheSoundButtonFlipsTheSwitchTheMixerAndItsIcon()
    {
        using var board = new BoardScene();
        var icon = SettingsButton("SoundButton").icon!;
        Assert.Equal("sound_on", icon.sprite);

        TapInSettings(board.Host, board.Pointer, "SoundButton");
        Assert.False(GameScene.Save.Player_Data.soundsOn);
        Assert.Equal(AudioMixer.SilenceDecibels, MixerVolume());
        Assert.Equal("sound_off", icon.sprite);

        TapInSettings(board.Host, board.Pointer, "SoundButton");
        Assert.True(GameScene.Save.Player_Data.soundsOn);
        Assert.Equal(0f, MixerVolume());
        Assert.Equal("sound_on", icon.sprite);
    }

    [Fact]
    public void TurningVibrationOnGivesOneSoftVibrationAndTurningItOffNone()
    {
        using var board = new BoardScene();
        var icon = SettingsButton("VibrationButton").icon!;
        Assert.Equal("vibration_on", icon.sprite);
        // Cleared here so that the list checked below holds only what the two taps cause.
        board.Vibrations.Played.Clear();

        TapInSettings(board.Host, board.Pointer, "VibrationButton");
        Assert.False(GameScene.Save.Player_Data.hapticsOn);
        Assert.Equal("vibration_off", icon.sprite);
        Assert.Empty(board.Vibrations.Played);

        TapInSettings(board.Host, board.Pointer, "VibrationButton");
        Assert.True(GameScene.Save.Player_Data.hapticsOn);
        Assert.Equal("vibration_on", icon.sprite);
        Assert.Equal([HapticKind.SoftImpact], board.Vibrations.Played);
    }

    /// <summary>
    /// An enum variable can hold any number of its underlying type, so the casts 9 and -1 compile
    /// and arrive at PlayVibration as kinds without a name.
    /// </summary>
    [Theory]
    [InlineData(HapticKind.Selection, true)]
    [InlineData(HapticKind.SoftImpact, true)]
    [InlineData((HapticKind)9, false)]
    [InlineData((HapticKind)(-1), false)]
    public void OnlyTheKnownKindsReachTheDevice(HapticKind kind, bool played)
    {
        using var board = new BoardScene();
        board.Vibrations.Played.Clear();

        board.Haptics.PlayVibration(kind);

        Assert.Equal(played ? [kind] : [], board.Vibrations.Played);
    }

    [Fact]
    public void TheVariableSourceDetunesEachEffectWithinItsFactorAndStaysSilentAtVolumeZero()
    {
        using var host = GameScene.Start();
        host.Step(2);
        var pitches = new HashSet<float>();
        for (var i = 0; i < 40; i++)
        {
            // Emptied each round, so the call read below belongs to this round's sound and not to
            // an earlier one.
            Heard.Clear();
            host.Step(3);
            Audio.PlayNewSeed();
            var call = Heard.LastPlayed!.Value;
            Assert.InRange(call.Pitch, 1f - Audio.randomPitchFactor, 1f + Audio.randomPitchFactor);
            pitches.Add(call.Pitch);
        }

        // Forty sounds must give at least 11 different pitches: a constant pitch would leave one
        // entry in the set, while chance repeats are tolerated.
        Assert.True(pitches.Count > 10, "the pitch hardly changes");

        Audio.variablePitchSource!.volume = 0f;
        host.Step(3);
        Heard.Clear();
        Audio.PlaySelect();
        Audio.PlayPlant();
        Assert.Empty(Heard.Calls);
    }
}
