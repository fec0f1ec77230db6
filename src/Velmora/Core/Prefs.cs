using Velmora.Engine;
using Velmora.Engine.Persistence;

namespace Velmora.Core;

/// <summary>
/// The running application's preference store: the file in the application's data folder,
/// opened on first use, or a store in memory when the application has no data folder (tests).
/// </summary>
public static class Prefs
{
    private static readonly AppStatic<PreferenceStore> store = new(Open);

    public static PreferenceStore Store => store.Value;

    private static PreferenceStore Open()
    {
        var folder = Application.RequireCurrent().Options.DataFolder;
        return folder is null ? PreferenceStore.InMemory() : PreferenceStore.Open(folder);
    }
}
