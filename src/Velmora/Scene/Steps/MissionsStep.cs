using Velmora.Engine;
using Velmora.Meta.Missions;
using Velmora.Scene.Templates;

namespace Velmora.Scene.Steps;

/// <summary>The missions: the manager (it hears the record load and builds the missions on the popup's cards), the popup with the XP bar, and the HUD button that opens it.</summary>
public static class MissionsStep
{
    public static void Build(SceneContext scene)
    {
        var assets = new List<MissionSO>();
        foreach (var file in MissionTables.Missions)
            assets.Add(scene.Data.Get(file));
        // The popup and its cards come first: the manager's load sets them up.
        MissionTemplates.MissionInterface? ui = null;
        if (scene.PopupCanvas != null && scene.MainCanvas != null)
            ui = MissionTemplates.Build(scene.PopupCanvas.transform, scene.MainCanvas.transform, assets);
        new GameObject("MissionManager").AddComponent<MissionManager>(m =>
        {
            m.missionSos = [.. assets];
            m.missionPopup = ui?.Popup;
            m.notification = ui?.Notification;
        });
    }
}
