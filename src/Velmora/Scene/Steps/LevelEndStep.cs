using Velmora.Hud.LevelEnd;
using Velmora.Scene.Templates;

namespace Velmora.Scene.Steps;

/// <summary>The level end screen. It survives reloads: the copy each reload builds discards itself, and the context keeps the first.</summary>
public static class LevelEndStep
{
    public static void Build(SceneContext scene)
    {
        var first = LevelEndScreen.Instance;
        var built = LevelEndTemplates.AddLevelEndScreen(scene);
        scene.LevelEndScreen = first ?? built;
    }
}
