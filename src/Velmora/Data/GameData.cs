using Velmora.Board;
using Velmora.Core;
using Velmora.Economy;
using Velmora.Economy.Upgrades;
using Velmora.Enemies;
using Velmora.Hud;
using Velmora.Meta.Boosts;
using Velmora.Services;
using Velmora.Tutorial;

namespace Velmora.Data;

/// <summary>Every designer file of the game, listed once; a new file is one more entry.</summary>
public static class GameData
{
    public static DataCatalogue Catalogue { get; } = new(
    [
        // Game flow.
        PaletteFile.Instance,
        AnimationCurvesFile.Instance,
        LevelsFile.Instance,

        // Board, enemies, HUD.
        BoardFile.Instance,
        EnemiesFile.Instance,
        SpawnPointsFile.Instance,
        HudTextsFile.Instance,

        // Camera and the world's small motions.
        Cameras.CameraInputFile.Instance,
        WorldHelpers.SceneryFile.Instance,
        // The outside services' settings.
        ServicesFile.Instance,

        // The tutorial's steps and words.
        TutorialFile.Instance,

        // Economy: the curve library and the balance tables built from it.
        CurvesFile.Instance,
        PriceSO.PricesFile,

        // Upgrades: the panel and world buttons, and each upgradable's table.
        UpgradesPanelFile.Instance,
        .. UpgradeTables.Files,

        // Player levels and the missions that pay XP toward them.
        PlayerDataSO.LevelsFile,
        .. Meta.Missions.MissionTables.Files,

        // Prestige: the perk table, the point price and the screens' words.
        Meta.PerksFile.Instance,

        // Boosts and the pay for time away.
        BoostsFile.Instance,
    ]);
}
