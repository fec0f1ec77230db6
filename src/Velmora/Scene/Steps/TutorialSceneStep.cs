using Velmora.Scene.Templates;

namespace Velmora.Scene.Steps;

/// <summary>The tutorial: its canvas with the characters, boxes and fingers, and the manager with the steps of data/tutorial.json.</summary>
public static class TutorialSceneStep
{
    public static void Build(SceneContext scene) => scene.Tutorial = TutorialTemplates.AddTutorial(scene);
}
