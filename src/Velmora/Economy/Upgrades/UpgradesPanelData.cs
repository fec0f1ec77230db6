using System.Globalization;
using System.Numerics;
using Velmora.Data;

namespace Velmora.Economy.Upgrades;

/// <summary>data/upgrades.json: the upgrade panel's words and tabs, the buttons in the world, and what the grid button sells.</summary>
public sealed class UpgradesPanelData
{
    public string panelTitle = "UPGRADES";

    /// <summary>The panel's two tabs, each listing its upgradables by key (see <see cref="UpgradeTables.Kinds"/>).</summary>
    public List<UpgradeTab> tabs = new();

    /// <summary>Upgradables that also have a button floating over their place in the world.</summary>
    public List<WorldButtonPlace> worldButtons = new();

    /// <summary>The grid button's fixed price, in money.</summary>
    public float gridPrice = 2000f;

    /// <summary>What the grid button says it sells.</summary>
    public string gridLabel = "-1 SHAPE";

    /// <summary>The callout when the board loses a shape; "{shape}" stands for its name ("triangles").</summary>
    public string gridMessage = "No more {shape}!";

    /// <summary>Where the grid button floats, from the board's origin.</summary>
    public Vector3 gridOffset;
}

public sealed class UpgradeTab
{
    public string title = "";
    public List<string> upgrades = new();
}

public sealed class WorldButtonPlace
{
    public string upgrade = "";

    /// <summary>Where the upgradable stands in the world.</summary>
    public Vector3 position;

    /// <summary>Where its button floats, from that position.</summary>
    public Vector3 buttonOffset;
}

public sealed class UpgradesPanelFile : DataFile<UpgradesPanelData>
{
    public static readonly UpgradesPanelFile Instance = new();

    private UpgradesPanelFile()
        : base("upgrades.json")
    {
    }

    protected override void Validate(UpgradesPanelData record, DataCheck check)
    {
        check.NotEmpty(record.panelTitle, nameof(record.panelTitle));
        // The panel has two scrolling areas: one per tab.
        if (!check.Require(record.tabs.Count == 2, nameof(record.tabs), $"holds {record.tabs.Count} tabs; the panel has two (battle and base)"))
            return;
        var listed = new HashSet<string>(StringComparer.Ordinal);
        for (var t = 0; t < record.tabs.Count; t++)
        {
            var tab = record.tabs[t];
            var at = string.Create(CultureInfo.InvariantCulture, $"tabs[{t}]");
            check.NotEmpty(tab.title, at + ".title");
            for (var u = 0; u < tab.upgrades.Count; u++)
            {
                var key = tab.upgrades[u];
                var entry = string.Create(CultureInfo.InvariantCulture, $"{at}.upgrades[{u}]");
                if (check.Require(UpgradeTables.Find(key) != null, entry, $"\"{key}\" is not an upgrade (one of {KnownKeys()})"))
                    check.Require(listed.Add(key), entry, $"\"{key}\" is listed twice");
            }
        }

        for (var w = 0; w < record.worldButtons.Count; w++)
        {
            var place = record.worldButtons[w];
            var at = string.Create(CultureInfo.InvariantCulture, $"worldButtons[{w}]");
            check.Require(UpgradeTables.Find(place.upgrade) != null, at + ".upgrade", $"\"{place.upgrade}\" is not an upgrade (one of {KnownKeys()})");
            check.Require(Finite(place.position) && Finite(place.buttonOffset), at, "position and buttonOffset must be finite numbers");
        }

        check.Require(float.IsFinite(record.gridPrice) && record.gridPrice >= 0f, nameof(record.gridPrice),
            string.Create(CultureInfo.InvariantCulture, $"is {record.gridPrice}; it must be a price of 0 or more"));
        check.NotEmpty(record.gridLabel, nameof(record.gridLabel));
        check.Require(Finite(record.gridOffset), nameof(record.gridOffset), "must be finite numbers");
    }

    private static string KnownKeys() => string.Join(", ", UpgradeTables.Kinds.Select(k => k.Key));

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
