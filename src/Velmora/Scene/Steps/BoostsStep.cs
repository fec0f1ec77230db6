using Velmora.Meta.Boosts;
using Velmora.Scene.Templates;

namespace Velmora.Scene.Steps;

/// <summary>
/// The boosts and the pay for time away: the boost manager with its flying offers over the HUD,
/// the HUD's boost timer, and the boost, welcome back and video popups over it. The manager and
/// the welcome back both hear the time away, which the save owner raises once it has loaded.
/// </summary>
public static class BoostsStep
{
    public static void Build(SceneContext scene)
    {
        var data = scene.Data.Get(BoostsFile.Instance);
        if (scene.MainCanvas != null)
        {
            BoostTemplates.BuildManager(scene.MainCanvas.transform, data);
            BoostTemplates.BuildFeedback(scene.MainCanvas.transform);
        }

        if (scene.PopupCanvas == null)
            return;
        BoostTemplates.BuildBoostPopup(scene.PopupCanvas.transform, data);
        BoostTemplates.BuildWelcomeBack(scene.PopupCanvas.transform, data.offline);
        // Last, so the video draws over the popups that start it.
        BoostTemplates.BuildVideoPopup(scene.PopupCanvas.transform, data);
    }
}
