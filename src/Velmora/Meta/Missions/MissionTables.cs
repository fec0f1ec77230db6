using Velmora.Data;
using Velmora.Economy;

namespace Velmora.Meta.Missions;

/// <summary>The mission assets under data/tables/, in the order the popup shows them.</summary>
public static class MissionTables
{
    public static readonly TableFile<MissionSO> Hunter = MissionSO.File("tables/mission_hunter.json");
    public static readonly TableFile<MissionSO> Builder = MissionSO.File("tables/mission_builder.json");
    public static readonly TableFile<MissionSO> Banker = MissionSO.File("tables/mission_banker.json");

    /// <summary>Every mission file, in display order (the order the save record keeps their entries in: add new ones at the end).</summary>
    public static IReadOnlyList<TableFile<MissionSO>> Missions { get; } = [Hunter, Builder, Banker];

    /// <summary>Every mission file, for the data catalogue.</summary>
    public static IReadOnlyList<IDataFile> Files { get; } = [.. Missions];
}
