using Velmora.Scene.Templates;

namespace Velmora.Scene.Steps;

/// <summary>The heads-up display; its canvas becomes the scene's main canvas.</summary>
public static class HudStep
{
    public static void Build(SceneContext scene) => scene.Hud = HudTemplates.AddHud(scene);
}
