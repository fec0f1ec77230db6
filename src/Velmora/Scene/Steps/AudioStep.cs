using Velmora.Scene.Templates;

namespace Velmora.Scene.Steps;

/// <summary>The audio manager with its two sources, every effect's clip and the master mixer.</summary>
public static class AudioStep
{
    public static void Build(SceneContext scene) => scene.Audio = AudioTemplates.AddAudio(scene);
}
