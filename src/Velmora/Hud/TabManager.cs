using Velmora.Core;
using Velmora.Engine;

namespace Velmora.Hud;

/// <summary>Marks an object as one tab of the tab manager; it has no behaviour of its own.</summary>
public sealed class Tab : Behaviour
{
}

/// <summary>Records which tab is selected and tells whoever listens.</summary>
public sealed class TabManager : Singleton<TabManager>
{
    /// <summary>A tab was selected (<see cref="tabSelected"/> holds it).</summary>
    public static readonly Notification TabSelected = new();

    public Tab[] tabs = [];

    public Tab? tabSelected;

    public void SelectTab(Tab? tab)
    {
        tabSelected = tab;
        TabSelected.Raise();
    }

    /// <summary>Selects the first of <see cref="tabs"/>; nothing when there are none.</summary>
    public void SelectFirstTab()
    {
        if (tabs.Length > 0)
            SelectTab(tabs[0]);
    }
}
