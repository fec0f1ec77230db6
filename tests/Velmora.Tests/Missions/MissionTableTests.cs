/*
 * Checks how player levels and mission ladders are built from balancing parameters, and which
 * stored JSON tables are turned away. The build tests describe two ranges with Line, run Calculate
 * on a fresh object and compare the resulting lists, so rounding and the pairing of entries are
 * tested together. The refusal tests leave Calculate out and hand text to TryParse, which must
 * return false with an error naming the entry at fault.
 */
using Velmora.Economy;
using Velmora.Engine;
using Velmora.Meta.Missions;

namespace Velmora.Tests.Missions;

/// <summary>The player-level and mission table files: their builds, and the stored tables the game refuses with one line.</summary>
public sealed class MissionTableTests
{
    /// <summary>
    /// A straight line from (0, 0) to (1, 1), so the expected numbers come from the range and the
    /// rounding and not from a curve's shape.
    /// </summary>
    private static readonly CurveSO Straight = new() { curvesArray = [new GeneralCurve { curveType = CurveType.Linear, curve = AnimationCurve.Linear(0f, 0f, 1f, 1f) }] };

    /// <summary>
    /// The number of divisions is the number of entries built, both ends included: 8 over 10 to 80
    /// gives 10, 20 and so on up to 80. Results land on multiples of the round factor, so a test
    /// that wants tens passes 10 in place of the default 5.
    /// </summary>
    private static BalancingParameters Line(float min, float max, int divisions, int roundFactor = 5) =>
        new() { minValue = min, maxValue = max, divisions = divisions, roundFactor = roundFactor, roundToInt = true, curveType = CurveType.Linear };

    [Fact]
    public void CalculateBuildsALevelPerRequirementPayingThatEntrysDiamonds()
    {
        var table = new PlayerDataSO { curveSO = Straight, xpRequirementParameters = Line(10f, 100f, 8), rewardParameters = Line(10f, 80f, 8, 10) };

        table.Calculate();

        // The first and last entries keep the range's exact ends; the inner ones are rounded to
        // fives, which is why the gaps vary between 10 and 15.
        Assert.Equal([10, 25, 35, 50, 65, 75, 90, 100], table.playerLevels.Select(l => l.xpRequirement));
        Assert.All(table.playerLevels, l => Assert.Equal(ConsumableType.Diamond, Assert.Single(l.reward.consumables).type));
        // Levels and rewards are paired by index: the third level needs 35 XP and pays the third
        // reward, 30 diamonds.
        Assert.Equal([10f, 20f, 30f, 40f, 50f, 60f, 70f, 80f], table.playerLevels.Select(l => l.reward.consumables[0].value));
    }

    [Fact]
    public void CalculateBuildsAMissionsLadderFromItsTargetAndRewardTables()
    {
        var mission = new MissionSO { curveSO = Straight, balancingParameters_Target = Line(10f, 100f, 8), balancingParameters_Reward = Line(20f, 90f, 8, 10) };

        mission.Calculate();

        Assert.Equal([10, 25, 35, 50, 65, 75, 90, 100], mission.missionLevels.Select(l => l.target));
        // The levels must repeat the mission's own reward list in order; the two checks after this
        // pin its ends to the range given above.
        Assert.Equal(mission.reward, mission.missionLevels.Select(l => l.xpReward));
        Assert.Equal(20, mission.missionLevels[0].xpReward);
        Assert.Equal(90, mission.missionLevels[^1].xpReward);
    }

    [Fact]
    public void ARewardTableShorterThanTheLadderIsRefusedAndNothingIsBuilt()
    {
        var mission = new MissionSO { curveSO = Straight, balancingParameters_Target = Line(10f, 100f, 8), balancingParameters_Reward = Line(20f, 90f, 4) };
        var levels = new PlayerDataSO { curveSO = Straight, xpRequirementParameters = Line(10f, 100f, 8), rewardParameters = Line(1f, 8f, 3) };

        Assert.Contains("4 rewards for 8 levels", Assert.Throws<ArgumentException>(mission.Calculate).Message);
        Assert.Contains("3 rewards for 8 levels", Assert.Throws<ArgumentException>(levels.Calculate).Message);
        // The lists stay empty because the counts are compared before a level is added; a
        // half-built ladder would show up here.
        Assert.Empty(mission.missionLevels);
        Assert.Empty(levels.playerLevels);
    }

    /// <summary>
    /// The cases below edit this text by exact substring, so its spacing and quoting matter. The
    /// two levels have different numbers so that an edit can hit just one of them.
    /// </summary>
    private const string GoodMission = """
        {"kind": "Mission", "missionName": "Hunter", "missionType": "MafiaGuysAmount", "description": "Defeat {0}", "icon": "star",
         "missionLevels": [{"target": 10, "xpReward": 5}, {"target": 20, "xpReward": 7}]}
        """;

    /// <summary>
    /// Each row swaps one piece of the good mission for a bad one and gives the expected complaint;
    /// the first row changes nothing and must load. The empty-ladder row moves the old list under
    /// an unused key, which keeps the JSON well formed so that only the missing levels are at
    /// fault.
    /// </summary>
    [Theory]
    [InlineData("", "", "")]
    [InlineData("\"missionLevels\": [{", "\"missionLevels\": [], \"x\": [{", "missionLevels: is empty; run calculate to build the ladder")]
    [InlineData("{\"target\": 10,", "{\"target\": 0,", "missionLevels[0].target: is 0; it must be at least 1")]
    [InlineData("\"xpReward\": 7", "\"xpReward\": -7", "missionLevels[1].xpReward: is -7; it must be at least 0")]
    [InlineData("\"icon\": \"star\"", "\"icon\": \"stars\"", "icon: \"stars\" is not one of the game's sprites")]
    [InlineData("\"missionName\": \"Hunter\"", "\"missionName\": \" \"", "missionName: is missing or empty")]
    [InlineData("\"Mission\"", "\"Price\"", "kind: \"Price\" is not this table's kind (\"Mission\")")]
    [InlineData("\"MafiaGuysAmount\"", "\"Hunters\"", "missionType: expected one of")]
    public void AMissionFileTheGameCannotUseIsRefusedWithOneLineNamingTheEntry(string find, string replace, string problem)
    {
        var text = find.Length == 0 ? GoodMission : GoodMission.Replace(find, replace, StringComparison.Ordinal);
        // Guards the test data: a search text that no longer occurs would leave the mission
        // unchanged and test nothing.
        Assert.NotEqual(find.Length > 0, text == GoodMission);

        var loaded = MissionTables.Hunter.TryParse(text, out _, out var error);

        Assert.Equal(problem.Length == 0, loaded);
        if (problem.Length > 0)
        {
            Assert.StartsWith("data/tables/mission_hunter.json", error.ToString());
            Assert.Contains(problem, error.ToString());
            Assert.DoesNotContain("\n", error.ToString());
        }
    }

    /// <summary>
    /// Requirements must rise strictly, and the first is compared with 0, so 10 then 10 fails at
    /// index 1 and a lone 0 fails at index 0. The accepted row has no rewards, so a level may leave
    /// its reward out.
    /// </summary>
    [Theory]
    [InlineData("[{\"xpRequirement\": 10}, {\"xpRequirement\": 30}]", "")]
    [InlineData("[]", "playerLevels: is empty; run calculate")]
    [InlineData("[{\"xpRequirement\": 10}, {\"xpRequirement\": 10}]", "playerLevels[1].xpRequirement: 10 does not rise above the level before (10)")]
    [InlineData("[{\"xpRequirement\": 0}]", "playerLevels[0].xpRequirement: 0 does not rise above the level before (0)")]
    [InlineData("[{\"xpRequirement\": 10, \"reward\": {\"consumables\": [{\"value\": -1, \"type\": \"Diamond\"}]}}]", "playerLevels[0].reward.consumables[0].value: is not an amount of 0 or more")]
    public void APlayerLevelTableWhoseRequirementsDoNotRiseOrWhoseRewardsCannotBePaidIsRefused(string levels, string problem)
    {
        var text = $$"""{"kind": "PlayerData", "playerLevels": {{levels}}}""";

        var loaded = PlayerDataSO.LevelsFile.TryParse(text, out _, out var error);

        Assert.Equal(problem.Length == 0, loaded);
        if (problem.Length > 0)
            Assert.Contains(problem, error.ToString());
    }
}
