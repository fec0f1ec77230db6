using Velmora.Engine.Audio;
using Velmora.Hud;
using Velmora.Scene.Templates;
using Velmora.Shell;

namespace Velmora.Scene.Steps;

/// <summary>
/// The player's shell: the pause menu with its screens, the review dialog (the review prompt's
/// service), the statistics, and the settings handed to the audio manager before it starts.
/// </summary>
public static class ShellStep
{
    public static void Build(SceneContext scene)
    {
        // A scene built anew starts unpaused: what held the last one (a reset from the menu) ended with it.
        foreach (var reason in Enum.GetValues<PauseReason>())
            GamePause.Release(reason);

        scene.PauseMenu = ShellTemplates.AddShell(scene);
        if (scene.PopupCanvas != null)
        {
            var dialog = ShellTemplates.BuildReviewDialog(scene.PopupCanvas.transform);
            if (scene.ReviewPrompt != null)
                scene.ReviewPrompt.reviewManager = dialog;
        }

        scene.Statistics = new Engine.GameObject("Statistics").AddComponent<Statistics>();

        var settings = Settings.Current;
        if (scene.Audio != null)
        {
            scene.Audio.masterVolume = settings.masterVolume;
            scene.Audio.effectsMixer?.SetFloat(AudioMixer.VolumeParameter, AudioManager.SliderDecibels(settings.effectsVolume));
        }
    }
}
