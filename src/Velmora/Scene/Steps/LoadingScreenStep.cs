using Velmora.Core;
using Velmora.Scene.Templates;

namespace Velmora.Scene.Steps;

/// <summary>The loading overlay. It survives reloads: the copy each reload builds discards itself, and the context keeps the first.</summary>
public static class LoadingScreenStep
{
    public static void Build(SceneContext scene)
    {
        var first = LoadingScreen.Instance;
        var built = LoadingTemplates.AddLoadingScreen(scene);
        scene.LoadingScreen = first ?? built;
    }
}
