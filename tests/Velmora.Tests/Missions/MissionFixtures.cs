using Velmora.Core;
using Velmora.Economy;
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Meta.Missions;
using Velmora.Tests.Core;

namespace Velmora.Tests.Missions;

/// <summary>Small mission and player-level tables, and the real scene with them in place.</summary>
internal static class MissionFixtures
{
    /// <summary>A stored record of a player who has done the whole tutorial: the missions button shows and money earned counts.</summary>
    public const string TutorialDone = """{"completedTutorials": ["FirstKill", "DiagonalConnect", "Removed"]}""";

    /// <summary>A mission of <paramref name="type"/> whose levels are these (target, XP) pairs.</summary>
    public static MissionSO Asset(MissionType type, params (int Target, int Xp)[] levels) => new()
    {
        missionName = type.ToString(),
        missionType = type,
        description = "Reach {0}",
        icon = Sprites.Star,
        missionLevels = [.. levels.Select(l => new MissionLevels { target = l.Target, xpReward = l.Xp })],
    };

    /// <summary>Requirements 10, 30 and 60 XP, paying 1, 2 and 4 diamonds.</summary>
    public static PlayerDataSO Levels() => new()
    {
        playerLevels =
        [
            Level(10, 1),
            Level(30, 2),
            Level(60, 4),
        ],
    };

    private static PlayerLevel Level(int xp, int diamonds) =>
        new() { xpRequirement = xp, reward = new Reward { consumables = [new Consumable(ConsumableType.Diamond, diamonds)] } };

    /// <summary>Puts these missions (and the small level table) in the scene's managers in place of the game's own, as a new player's.</summary>
    public static List<Mission> Use(params MissionSO[] assets)
    {
        var game = GameManager.Instance!;
        game.playerDataSO = Levels();
        game.LoadPlayerStatus(0);
        var manager = MissionManager.Instance!;
        manager.missionSos = assets;
        manager.Load(null);
        return manager.missions;
    }

    public static MissionManager Manager => MissionManager.Instance ?? throw new InvalidOperationException("The scene has no mission manager.");

    public static MissionPopup ThePopup => MissionPopup.Instance ?? throw new InvalidOperationException("The scene has no mission popup.");

    public static MissionButton ButtonOf(Mission mission) => mission.myMissionButton ?? throw new InvalidOperationException("The mission has no button.");

    /// <summary>Switched on, whether or not the popup holding it is open.</summary>
    public static bool Shown(GameObject? go) => go != null && go.activeSelf;

    /// <summary>Steps past a claim's star animation (0.4 s of real time).</summary>
    public static void AfterAnimation(this HeadlessHost host) => host.RunSeconds(0.5);

    public static float Xp => GameManager.Instance!.currentPlayerXP;

    public static HeadlessHost Play(string? stored = null) => stored == null ? GameScene.Start() : GameScene.StartWithStored(stored);
}
