using Velmora.Economy.Upgrades;
using Velmora.Engine;
using Velmora.Scene.Templates;

namespace Velmora.Scene.Steps;

/// <summary>
/// The upgradables bought with money (each listens for the record to take its saved level), the
/// upgrade panel with its HUD button, and the world buttons with the grid button over the board.
/// </summary>
public static class UpgradesStep
{
    public static void Build(SceneContext scene)
    {
        var data = scene.Data.Get(UpgradesPanelFile.Instance);
        var root = new GameObject("Upgradables");
        var upgradables = new Dictionary<string, Upgradable>(StringComparer.Ordinal);
        var index = 0;
        foreach (var kind in UpgradeTables.Kinds)
        {
            var go = new GameObject(kind.Key, root.transform);
            var upgradable = kind.AddTo(go);
            upgradable.upgradesSO = scene.Data.Get(kind.Table);
            upgradable.saveKey = kind.Key;
            upgradable.upgradableIndex = index++;
            upgradables[kind.Key] = upgradable;
        }

        foreach (var place in data.worldButtons)
        {
            if (!upgradables.TryGetValue(place.upgrade, out var upgradable))
                continue;
            upgradable.transform.position = place.position;
            upgradable.buttonOffset = place.buttonOffset;
        }

        var improvement = new GameObject("GridImprovement").AddComponent<GridImprovement>(g => g.message = data.gridMessage);
        if (scene.PopupCanvas != null)
            scene.Upgrades = UpgradeTemplates.BuildPanel(scene.PopupCanvas.transform, scene.MainCanvas?.transform, data, upgradables);
        UpgradeTemplates.BuildWorldCanvas(data, upgradables, improvement);
    }
}
