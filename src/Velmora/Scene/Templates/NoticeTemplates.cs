using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Hud;
using Velmora.Hud.Widgets;

namespace Velmora.Scene.Templates;

/// <summary>
/// The notice toast on a canvas of its own, drawn over the HUD and every screen: a HUD panel
/// with the kind's icon at its left, across the top of the play area under the level progress
/// and the fail timer, hidden until a notice comes.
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
        var icon = Widgets.Icon("NoticeIcon", panel.transform, Widgets.MiddleLeft, new Vector2(76f, 0f), 84f, Core.Sprites.Warning);
        var message = Widgets.Area("NoticeText", panel.transform, Vector2.Zero, Vector2.One, new Vector2(60f, 0f), new Vector2(-176f, -32f));
        var text = Widgets.LabelOn(message.gameObject, "", UiStyle.SmallSize, alignment: TextAnchor.MiddleLeft);
        var border = panel.transform.Find(panelName + "Border")!.gameObject.GetComponent<Image>();
        return root.AddComponent<NoticePanel>(n =>
        {
            n.group = group;
            n.text = text;
            n.border = border;
            n.icon = icon;
        });
    }
}
