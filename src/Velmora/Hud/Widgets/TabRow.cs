using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Hud.Widgets;

/// <summary>
/// A row of tab buttons, each carrying a <see cref="Tab"/>: a click selects its tab through the
/// tab manager, and the selected one is drawn lit while the others stay dark.
/// </summary>
public sealed class TabRow : Behaviour
{
    public List<ButtonLook> buttons = new();

    public Color selectedColor = UiStyle.CoinColor;
    public Color idleColor = UiStyle.InsetColor;

    protected override void Awake()
    {
        Listen(TabManager.TabSelected, Refresh);
        foreach (var look in buttons)
        {
            var tab = look.GetComponent<Tab>();
            look.button?.onClick.AddListener(() => TabManager.Instance?.SelectTab(tab));
        }

        Refresh();
    }

    /// <summary>The tabs of the row, in order.</summary>
    public Tab[] Tabs()
    {
        var tabs = new Tab[buttons.Count];
        for (var i = 0; i < tabs.Length; i++)
            tabs[i] = buttons[i].GetComponent<Tab>()!;
        return tabs;
    }

    public void Refresh()
    {
        var selected = TabManager.Instance?.tabSelected;
        foreach (var look in buttons)
        {
            var on = selected != null && ReferenceEquals(look.GetComponent<Tab>(), selected);
            look.normalColor = on ? selectedColor : idleColor;
            if (look.label != null)
                look.label.color = on ? UiStyle.DarkTextColor : Color.white;
            if (look.label != null)
                look.label.outlineWidth = on ? 0f : UiStyle.TextOutline;
            look.Apply();
        }
    }
}
