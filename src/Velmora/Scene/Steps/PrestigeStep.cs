using Velmora.Meta;
using Velmora.Scene.Templates;

namespace Velmora.Scene.Steps;

/// <summary>
/// Prestige and perks (data/perks.json): the prestige system, the perks screen with its manager,
/// the payout comparison and the prestige's confirmation on the popup canvas, and the temple's
/// touch on the temple of the diorama.
/// </summary>
public static class PrestigeStep
{
    public static void Build(SceneContext scene)
    {
        var data = scene.Data.Get(PerksFile.Instance);
        new Engine.GameObject("PrestigeSystem").AddComponent<PrestigeSystem>(p =>
        {
            p.prestigePointPrice = data.prestigePointPrice;
            p.moneyAmountToTriggerTapToSpeed = data.moneyAmountToTriggerTapToSpeed;
        });
        if (scene.PopupCanvas != null)
            scene.Perks = PerksTemplates.BuildScreen(scene.PopupCanvas.transform, data);
        PerksTemplates.AddTemple();
    }
}
