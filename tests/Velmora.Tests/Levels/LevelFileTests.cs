/*
 * Checks the level list at two depths: TryParse refuses a list that is wrong in itself, and
 * CheckBlocks compares the blocked indices of a parsed list with the spawn points each side really
 * has. The broken texts come from WithMoon, whose first level is good, so the fault and its
 * message belong to levels[1], "Moon". The last test loads the shipped data and walks its levels
 * in order to see how enemy kinds are introduced. No scene is started; the tests need only the
 * data files and the parsers.
 */
using Velmora.Board;
using Velmora.Core;
using Velmora.Data;
using Velmora.Enemies;
using Velmora.Tests.Core;

namespace Velmora.Tests.Levels;

/// <summary>data/levels.json: what a broken list tells the designer, and what the shipped list holds.</summary>
public sealed class LevelFileTests
{
    /// <summary>
    /// A valid tier, used in the good first level and as filler in the second. If a new rule made
    /// it invalid, the tests built on WithMoon would fail for the wrong reason.
    /// </summary>
    private const string Tier = """{ "quantityToSpawn": 2, "life": 3, "whereToSpawn": ["Up"] }""";

    /// <summary>A good first level and a second level named "Moon" with the given fields.</summary>
    private static string WithMoon(string fields) => $$"""
        { "levels": [
          { "name": "Start", "gridShape": "Level01", "pieceTypes": ["Square"], "spawnsSetups": [{{Tier}}] },
          { "name": "Moon", "gridShape": "Moon", {{fields}} }
        ] }
        """;

    /// <summary>
    /// Each row pairs a text with the complete expected message: file, path with indices from 0,
    /// reason and level name. Some rows also fix which rule speaks first. Two tiers of 2000000000
    /// each break the limit of 1000 per tier, yet the message gives their total, 4000000000. That
    /// sum must be made in a type wider than int, where it would wrap to -294967296. A horde tier
    /// has its own limit of 100, so 101 is refused there although an ordinary tier may have it.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { """{ "levels": [] }""", "data/levels.json: levels: holds 0 levels; the list needs at least two" },
        { WithMoon("\"pieceTypes\": [\"Square\"], \"spawnsSetups\": []"), "data/levels.json: levels[1].spawnsSetups: must hold at least one enemy tier (level \"Moon\")" },
        { WithMoon("\"pieceTypes\": [], \"spawnsSetups\": [" + Tier + "]"), "data/levels.json: levels[1].pieceTypes: is empty; a level needs at least one shape to draw (level \"Moon\")" },
        { WithMoon("\"pieceTypes\": [\"None\"], \"spawnsSetups\": [" + Tier + "]"), "data/levels.json: levels[1].pieceTypes[0]: \"None\" is not a piece shape (Square, Circle, Triangle, Diamond or Hexa) (level \"Moon\")" },
        { WithMoon("\"pieceTypes\": [\"Square\"], \"spawnsSetups\": [" + Tier + ", " + Tier + ", { \"quantityToSpawn\": 2, \"life\": 3, \"whereToSpawn\": [] }]"), "data/levels.json: levels[1].spawnsSetups[2].whereToSpawn: must name at least one side (level \"Moon\")" },
        { WithMoon("\"pieceTypes\": [\"Square\"], \"spawnsSetups\": [{ \"quantityToSpawn\": 2, \"life\": 3, \"whereToSpawn\": [\"Back\", \"None\"] }]"), "data/levels.json: levels[1].spawnsSetups[0].whereToSpawn: names only Back or None, which have no spawn points; the tier would never spawn (level \"Moon\")" },
        { WithMoon("\"pieceTypes\": [\"Square\"], \"spawnsSetups\": [{ \"quantityToSpawn\": 2, \"life\": 0, \"whereToSpawn\": [\"Up\"] }]"), "data/levels.json: levels[1].spawnsSetups[0].life: is 0; it must be at least 1 (level \"Moon\")" },
        { WithMoon("\"pieceTypes\": [\"Square\"], \"spawnsSetups\": [{ \"quantityToSpawn\": -1, \"life\": 3, \"whereToSpawn\": [\"Up\"] }]"), "data/levels.json: levels[1].spawnsSetups[0].quantityToSpawn: is -1; it must be at least 0 (level \"Moon\")" },
        { WithMoon("\"pieceTypes\": [\"Square\"], \"spawnsSetups\": [{ \"quantityToSpawn\": 0, \"life\": 3, \"whereToSpawn\": [\"Up\"] }, { \"quantityToSpawn\": 0, \"life\": 2, \"whereToSpawn\": [\"Left\"] }]"), "data/levels.json: levels[1].spawnsSetups: spawn 0 enemies in all; a level needs at least one enemy to kill (level \"Moon\")" },
        { WithMoon("\"pieceTypes\": [\"Square\"], \"spawnsSetups\": [{ \"quantityToSpawn\": 2000000000, \"life\": 3, \"whereToSpawn\": [\"Up\"] }, { \"quantityToSpawn\": 2000000000, \"life\": 2, \"whereToSpawn\": [\"Left\"] }]"), "data/levels.json: levels[1].spawnsSetups: spawn 4000000000 enemies in all, more than a level can count (2147483647) (level \"Moon\")" },
        { WithMoon("\"pieceTypes\": [\"Square\"], \"spawnsSetups\": [{ \"quantityToSpawn\": 5000000, \"life\": 3, \"whereToSpawn\": [\"Up\"] }]"), "data/levels.json: levels[1].spawnsSetups[0].quantityToSpawn: is 5000000; it must be from 0 to 1000 (level \"Moon\")" },
        { WithMoon("\"pieceTypes\": [\"Square\"], \"spawnsSetups\": [{ \"quantityToSpawn\": 101, \"life\": 3, \"isHordeMode\": true, \"whereToSpawn\": [\"Up\"] }]"), "data/levels.json: levels[1].spawnsSetups[0].quantityToSpawn: is 101; it must be from 0 to 100 (level \"Moon\")" },
        { WithMoon("\"gains\": -5, \"pieceTypes\": [\"Square\"], \"spawnsSetups\": [" + Tier + "]"), "data/levels.json: levels[1].gains: is -5; a level pays from 0 to 1000000000 money (level \"Moon\")" },
        { WithMoon("\"tileLives\": 0, \"pieceTypes\": [\"Square\"], \"spawnsSetups\": [" + Tier + "]"), "data/levels.json: levels[1].tileLives: is 0; it must be at least 1 (level \"Moon\")" },
        { WithMoon("\"pieceTypes\": [\"Square\"], \"spawnsSetups\": [" + Tier + "], \"blockSpawn\": [{ \"side\": \"Up\", \"indexToBlock\": [-2] }]"), "data/levels.json: levels[1].blockSpawn[0].indexToBlock[0]: must be 0 or more (level \"Moon\")" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenLevelListIsRefusedWithOneLineNamingTheLevel(string text, string message)
    {
        Assert.False(LevelsFile.Instance.TryParse(text, out _, out var error));
        // The whole text is compared, so a change of wording in the parser needs the same change
        // in the table.
        Assert.Equal(message, error.ToString());
        // Also guards the table: a row whose expected message held a line break could match the
        // parser's error but would fail here.
        Assert.DoesNotContain('\n', error.ToString());
    }

    [Fact]
    public void AHordeTierFromBackStillSpawnsAtTheTopRowAndIsAccepted()
    {
        // The horde flag makes the difference: an ordinary tier naming only Back or None is
        // refused in the table above.
        var text = WithMoon("\"pieceTypes\": [\"Square\"], \"spawnsSetups\": [{ \"quantityToSpawn\": 3, \"life\": 2, \"isHordeMode\": true, \"whereToSpawn\": [\"Back\"] }]");
        // The failure message is built even when the parse succeeds and there is no error, hence
        // the null-conditional call.
        Assert.True(LevelsFile.Instance.TryParse(text, out _, out var error), error?.ToString());
    }

    /// <summary>
    /// Indices count from 0, so the 5 points of Up allow 0 to 4: 4 gives no error and 5 is refused.
    /// Down has 3 points, so 3 is already past its end. A null message means that the block is
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData("Up", 4, null)]
    [InlineData("Up", 5, "data/levels.json: levels[1].blockSpawn[0].indexToBlock[1]: 5 is past the 5 points of side Up in data/spawnpoints.json (level \"Moon\")")]
    [InlineData("Down", 3, "data/levels.json: levels[1].blockSpawn[0].indexToBlock[1]: 3 is past the 3 points of side Down in data/spawnpoints.json (level \"Moon\")")]
    [InlineData("UpLeft", 9, null)]
    public void BlocksAreCheckedAgainstThePointsOfTheirSide(string side, int index, string? message)
    {
        // Index 0 comes first and is valid, so the error must name indexToBlock[1], the entry
        // under test.
        var text = WithMoon($$"""
            "pieceTypes": ["Square"], "spawnsSetups": [{{Tier}}], "blockSpawn": [{ "side": "{{side}}", "indexToBlock": [0, {{index}}] }]
            """);
        // Parsing succeeds even for an index past the end, because the number of points is known
        // only from the spawn point file; the parser itself refuses negative ones.
        Assert.True(LevelsFile.Instance.TryParse(text, out var levels, out var parseError), parseError?.ToString());
        // The point counts in the rows come from the shipped spawn point file, so adding or
        // removing points there can change the expected results.
        var layout = SpawnPointsFile.Instance.Load(GameScene.Data.Folder);

        Assert.Equal(message, LevelsFile.CheckBlocks(levels, layout)?.ToString());
    }

    [Fact]
    public void TheShippedListTeachesEveryShapeAndEveryEnemyKindOneAtATime()
    {
        var folder = GameScene.Data.Folder;
        Assert.True(LevelsFile.Instance.TryLoad(folder, out var levels, out var error), error?.ToString());
        Assert.Null(LevelsFile.CheckBlocks(levels, SpawnPointsFile.Instance.Load(folder)));
        Assert.True(levels.levels.Count >= 10);
        Assert.All(levels.levels, l => Assert.False(string.IsNullOrWhiteSpace(l.name)));
        // Equal counts mean that no two levels share a name.
        Assert.Equal(levels.levels.Count, levels.levels.Select(l => l.name).Distinct().Count());
        // Compared as sets: a shape may be used by several levels, but a GridShape value without a
        // level fails the test.
        Assert.Equal(Enum.GetValues<GridShape>().ToHashSet(), levels.levels.Select(l => l.gridShape).ToHashSet());

        // The first level is small and gentle; each kind first shows up alone, in a level with no other new kind.
        var first = levels.levels[0];
        Assert.Equal(GridShape.Level01, first.gridShape);
        Assert.True(first.pieceTypes.Count <= 3);
        // A tier without kinds is a plain enemy, so the first level may hold nothing else.
        Assert.All(first.spawnsSetups, t => Assert.Empty(Kinds(t)));
        // Collects the kinds met so far. The loop depends on the order of the list, so moving a
        // level can break the test without any change to its tiers.
        var seen = new HashSet<string>();
        foreach (var level in levels.levels)
        {
            // A kind that appears in several tiers of the level counts once, and kinds from
            // earlier levels are not new.
            var fresh = level.spawnsSetups.SelectMany(Kinds).Where(k => !seen.Contains(k)).Distinct().ToList();
            Assert.True(fresh.Count <= 1, $"level \"{level.name}\" brings in {string.Join(" and ", fresh)} at once");
            // Tiers that carry the new kind must carry it alone. If "shielded" were new, a tier
            // both shielded and horde would fail even with horde already known. When nothing is
            // new, no tier is selected and the check passes.
            Assert.All(level.spawnsSetups.Where(t => Kinds(t).Intersect(fresh).Any()), t => Assert.Single(Kinds(t)));
            seen.UnionWith(fresh);
        }

        // Sorted because a set has no fixed order. The match is exact, so a kind missing from the
        // shipped levels fails, and so does one not listed here.
        Assert.Equal(["boss", "diagonal", "double size", "horde", "off-screen", "shielded"], seen.Order());
    }

    /// <summary>
    /// Lets the tier's own method be passed by name to SelectMany; what counts as a kind is decided
    /// by the tier.
    /// </summary>
    private static IEnumerable<string> Kinds(EnemyTier tier) => tier.Kinds();
}
