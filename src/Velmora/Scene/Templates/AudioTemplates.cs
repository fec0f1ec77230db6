using Velmora.Engine;
using Velmora.Engine.Audio;
using Velmora.Hud;

namespace Velmora.Scene.Templates;

/// <summary>The audio manager with its two sources, every effect's clip, the master mixer and the effects group under it.</summary>
public static class AudioTemplates
{
    /// <summary>
    /// Adds the audio manager. It must wake before the save owner: the first board is built
    /// while the record loads, and its sounds must find the sources already off.
    /// </summary>
    public static AudioManager AddAudio(SceneContext scene) => BuildAudio();

    /// <summary>The audio manager on its own object, its sources below it.</summary>
    public static AudioManager BuildAudio()
    {
        var go = new GameObject("AudioManager");
        var effects = new AudioMixer("Effects");
        var fixedPitch = new GameObject("FixedPitchSource", go.transform).AddComponent<AudioSource>(s => s.outputAudioMixerGroup = effects);
        var variablePitch = new GameObject("VariablePitchSource", go.transform).AddComponent<AudioSource>(s => s.outputAudioMixerGroup = effects);
        return go.AddComponent<AudioManager>(a =>
        {
            a.fixedPitchSource = fixedPitch;
            a.variablePitchSource = variablePitch;
            a.audioMixer = AudioMixer.Master;
            a.effectsMixer = effects;
            a.plantClip = AudioClip.Named(SoundNames.Plant);
            a.plantWaterClip = AudioClip.Named(SoundNames.Whoosh);
            a.cashClip = AudioClip.Named(SoundNames.Cash);
            a.newSeedClip = AudioClip.Named(SoundNames.Pop);
            a.upgradeClip = AudioClip.Named(SoundNames.Upgrade);
            a.selectClip = AudioClip.Named(SoundNames.Select);
            a.wrongMoveClip = AudioClip.Named(SoundNames.Wrong);
            a.hitClip = AudioClip.Named(SoundNames.Thud);
            a.deathClip = AudioClip.Named(SoundNames.Death);
            a.wheelBreakClip = AudioClip.Named(SoundNames.Crack);
            a.clickClip = AudioClip.Named(SoundNames.Click);
            a.levelClearClip = AudioClip.Named(SoundNames.Fanfare);
            a.levelFailClip = AudioClip.Named(SoundNames.Fail);
        });
    }
}
