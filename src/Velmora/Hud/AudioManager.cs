using System.Collections;
using Velmora.Core;
using Velmora.Economy;
using Velmora.Engine;
using Velmora.Engine.Audio;

namespace Velmora.Hud;

/// <summary>
/// The game's sound effects and its master mute. Two sources play one-shots: the fixed-pitch one
/// for coins, purchases and refusals, the variable-pitch one (a slight random detune, so repeats
/// do not sound mechanical) for the board's sounds. Both sources are off during the scene's first
/// frame, so nothing requested then is heard. The mixer's "Volume" is the player's master volume
/// or silent, from the saved sound switch at every start; the effects mixer under it carries the
/// effects volume.
/// <para>A clip asked for again within <see cref="minimumRepeatGap"/> of its last start is not
/// started again: a volley's hits, kills and coins land in the same few frames, and identical
/// clips started together only add loudness (and would clip).</para>
/// </summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    public AudioSource? fixedPitchSource;
    public AudioSource? variablePitchSource;

    public AudioClip? plantClip;
    public AudioClip? plantWaterClip;
    public AudioClip? cashClip;
    public AudioClip? newSeedClip;
    public AudioClip? upgradeClip;
    public AudioClip? selectClip;
    public AudioClip? wrongMoveClip;

    public AudioClip? hitClip;
    public AudioClip? deathClip;
    public AudioClip? wheelBreakClip;
    public AudioClip? clickClip;
    public AudioClip? levelClearClip;
    public AudioClip? levelFailClip;

    /// <summary>The mixer whose "Volume" the mute sets; the master mixer when none is authored.</summary>
    public AudioMixer? audioMixer;

    /// <summary>The mixer group both sources play through, under the master: its "Volume" is the effects volume.</summary>
    public AudioMixer? effectsMixer;

    /// <summary>The player's master volume, 0 to 1: the loudness the mute switch goes back to.</summary>
    public float masterVolume = 1f;

    /// <summary>Largest pitch change of the variable-pitch source.</summary>
    public float randomPitchFactor = 0.01f;

    /// <summary>Real seconds within which a second start of the same clip is dropped: less than a
    /// frame, so a link added every frame still ticks every frame.</summary>
    public float minimumRepeatGap = 0.01f;

    /// <summary>Real seconds from a payout to its coins' chime.</summary>
    public float cashDelay = 0.08f;

    /// <summary>Real seconds within which a second refusal is not heard: a drag across several
    /// refused tiles is one buzz, not a stack of them.</summary>
    public float wrongMoveGap = 0.3f;

    private readonly Dictionary<AudioClip, double> lastStarts = new();
    private object? lastRefused;
    private int lastRefusedFrame = -2;

    private AudioMixer Mixer => audioMixer ?? AudioMixer.Master;

    protected override void Awake()
    {
        SetSourcesEnabled(false);
        StartRoutine(EnableSourcesAtEndOfFrame());
        // Coins are heard on every payout: every money gain goes through the gains path.
        Listen(Gains.OnGained, OnGained);
    }

    protected override void Start()
    {
        var soundsOn = DataManager.Instance?.Player_Data.soundsOn ?? true;
        MuteAudio(!soundsOn);
    }

    private IEnumerator EnableSourcesAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        SetSourcesEnabled(true);
    }

    private void SetSourcesEnabled(bool on)
    {
        if (fixedPitchSource != null)
            fixedPitchSource.enabled = on;
        if (variablePitchSource != null)
            variablePitchSource.enabled = on;
    }

    /// <summary>Silent (−80 dB) when <paramref name="mute"/>, else the master volume (0 dB at full).</summary>
    public void MuteAudio(bool mute) => Mixer.SetFloat(AudioMixer.VolumeParameter, mute ? AudioMixer.SilenceDecibels : SliderDecibels(masterVolume));

    /// <summary>Sets the master and effects volumes (0 to 1) at once, keeping the saved sound switch.</summary>
    public void SetVolumes(float master, float effects)
    {
        masterVolume = master;
        effectsMixer?.SetFloat(AudioMixer.VolumeParameter, SliderDecibels(effects));
        MuteAudio(DataManager.Instance is { } save && !save.Player_Data.soundsOn);
    }

    /// <summary>A volume slider's 0 to 1 as decibels: the gain is its square, so equal steps sound about equal.</summary>
    public static float SliderDecibels(float volume) => AudioMixer.LinearToDecibels(volume * volume);

    public void PlayCash() => PlayFixed(cashClip);

    public void PlayUpgrade() => PlayFixed(upgradeClip);

    public void PlayWrongMove() => PlayFixed(wrongMoveClip, wrongMoveGap);

    public void PlayPlant() => PlayVariable(plantClip);

    public void PlayPlantWater() => PlayVariable(plantWaterClip);

    public void PlayNewSeed() => PlayVariable(newSeedClip);

    public void PlaySelect() => PlayVariable(selectClip);

    /// <summary>A projectile (or anything) hits an enemy.</summary>
    public void PlayHit() => PlayVariable(hitClip);

    /// <summary>An enemy is defeated.</summary>
    public void PlayDeath() => PlayVariable(deathClip);

    /// <summary>A wheel of the boss's cart breaks.</summary>
    public void PlayWheelBreak() => PlayFixed(wheelBreakClip);

    /// <summary>A button of the interface is pressed.</summary>
    public void PlayClick() => PlayFixed(clickClip);

    /// <summary>The level end screen's cleared phrase.</summary>
    public void PlayLevelClear() => PlayFixed(levelClearClip);

    /// <summary>The level end screen's lost phrase.</summary>
    public void PlayLevelFail() => PlayFixed(levelFailClip);

    /// <summary>
    /// The wrong-move sound for a refused link, once per visit: while the pointer stays on the
    /// same refused thing, frame after frame, it is not repeated.
    /// </summary>
    public void PlayWrongMoveOnce(object refused)
    {
        var frame = Time.frameCount;
        var staying = ReferenceEquals(refused, lastRefused) && frame - lastRefusedFrame <= 1;
        lastRefused = refused;
        lastRefusedFrame = frame;
        if (!staying)
            PlayWrongMove();
    }

    /// <summary>Sets the variable source's pitch to a random value from 1 − <paramref name="delta"/> to 1 + <paramref name="delta"/>.</summary>
    public void PitchRandomizer(float delta)
    {
        if (variablePitchSource == null)
            return;
        variablePitchSource.pitch = Application.RequireCurrent().Random.Range(1f - delta, 1f + delta);
    }

    private void PlayFixed(AudioClip? clip, float gap = 0f)
    {
        if (fixedPitchSource is not { isActiveAndEnabled: true } || !Due(clip, gap))
            return;
        fixedPitchSource.PlayOneShot(clip);
    }

    private void PlayVariable(AudioClip? clip)
    {
        var source = variablePitchSource;
        if (source is not { isActiveAndEnabled: true } || source.volume == 0f || !Due(clip, 0f))
            return;
        PitchRandomizer(randomPitchFactor);
        source.volume = 1f;
        source.PlayOneShot(clip);
    }

    /// <summary>True when <paramref name="clip"/> may start now (its last start is at least <paramref name="gap"/>
    /// and <see cref="minimumRepeatGap"/> ago); records the start.</summary>
    private bool Due(AudioClip? clip, float gap)
    {
        if (clip == null)
            return false;
        var now = Time.unscaledTimeAsDouble;
        if (lastStarts.TryGetValue(clip, out var last) && now - last < MathF.Max(gap, minimumRepeatGap))
            return false;
        lastStarts[clip] = now;
        return true;
    }

    private void OnGained(GainSource source, float paid)
    {
        if (paid > 0f)
            StartRoutine(CashAfterPayout());
    }

    /// <summary>The coins chime a beat after the payout: after the defeat that earned them, not on top of it.</summary>
    private IEnumerator CashAfterPayout()
    {
        yield return Wait.RealSeconds(cashDelay);
        PlayCash();
    }
}
