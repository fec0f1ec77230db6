using Velmora.Scene.Templates;

namespace Velmora.Scene.Steps;

/// <summary>The world's small motions (data/scenery.json): flowing water, turning props, the temple's marker, birds now and then.</summary>
public static class SceneryStep
{
    public static void Build(SceneContext scene) => SceneryTemplates.AddScenery(scene);
}
