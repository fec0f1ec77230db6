using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Hud;
using Velmora.Hud.Widgets;

namespace Velmora.Scene.Templates;

/// <summary>
/// The notice panel on a canvas of its own, drawn over the HUD and every screen: a HUD panel
/// across the top of the play area, under the level progress and the fail timer, hidden until a
/// notice comes.
/// </summary>
public static class NoticeTemplates
{
    /// <summary>Over the HUD (10) and the screens that open over it.</summary>
    public const int SortingOrder = 100;

    public static NoticePanel AddNotices(SceneContext scene) => BuildNotices();

    public static NoticePanel BuildNotices()
    {
        var root = new GameObject("Notices Canvas");
        root.AddComponent<Canvas>(c => c.sortingOrder = SortingOrder);
        var panelName = "NoticePanel";
        var panel = Widgets.Panel(panelName, root.transform, Widgets.TopCentre, new Vector2(0f, -(HudLayout.TopBarBottom + 130f)), new Vector2(960f, 170f), Widgets.TopCentre);
        panel.gameObject.GetComponent<Image>()!.raycastTarget = false;
        var group = panel.gameObject.AddComponent<CanvasGroup>(g =>
        {
            g.alpha = 0f;
            g.blocksRaycasts = false;
            g.interactable = false;
        });
        var message = Widgets.Area("NoticeText", panel.transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-56f, -32f));
        var text = Widgets.LabelOn(message.gameObject, "", UiStyle.SmallSize);
        var border = panel.transform.Find(panelName + "Border")!.gameObject.GetComponent<Image>();
        return root.AddComponent<NoticePanel>(n =>
        {
            n.group = group;
            n.text = text;
            n.border = border;
        });
    }
}
