/*
 * Checks that level JSON breaking a rule of the spawner is refused with the exact entry and
 * problem named, and that the game's own level and spawn point data load. Levels builds a
 * two-level text in which the first level takes the broken part and the second stays valid, so the
 * error has one possible source.
 */
using Velmora.Core;

namespace Velmora.Tests.Enemies;

public sealed class LevelDataTests
{
    private const string Good = """{ "quantityToSpawn": 2, "life": 3, "whereToSpawn": ["Up"] }""";

    /// <summary>
    /// With two dollar signs the raw string fills in double braces and leaves single ones as plain
    /// JSON.
    /// </summary>
    private static string Levels(string firstTiers, string blocks = "[]") => $$"""
        { "levels": [
          { "name": "A", "gridShape": "Level01", "pieceTypes": ["Square"], "spawnsSetups": {{firstTiers}}, "blockSpawn": {{blocks}} },
          { "name": "B", "gridShape": "Level01", "pieceTypes": ["Square"], "spawnsSetups": [{{Good}}] }
        ] }
        """;

    /// <summary>
    /// A row breaks one rule at a time; the last uses a good tier so that the index of -1 is what
    /// fails.
    /// </summary>
    [Theory]
    [InlineData("[]", "[]", "levels[0].spawnsSetups", "at least one enemy tier")]
    [InlineData("""[{ "quantityToSpawn": 2, "life": 3, "whereToSpawn": [] }]""", "[]", "levels[0].spawnsSetups[0].whereToSpawn", "at least one side")]
    [InlineData("""[{ "quantityToSpawn": 2, "life": 3, "whereToSpawn": [12] }]""", "[]", "levels[0].spawnsSetups[0].whereToSpawn[0]", "not a side")]
    [InlineData("[" + Good + "]", """[{ "side": "Up", "indexToBlock": [-1] }]""", "levels[0].blockSpawn[0].indexToBlock[0]", "0 or more")]
    public void ALevelThatBreaksTheSpawnersPreconditionsIsRefusedByName(string tiers, string blocks, string entry, string problem)
    {
        Assert.False(LevelsFile.Instance.TryParse(Levels(tiers, blocks), out _, out var error));
        Assert.Equal(entry, error.Entry);
        Assert.Contains(problem, error.Problem);
        // .NET stack trace lines begin with this text, so the message must not carry a trace.
        Assert.DoesNotContain("   at ", error.ToString());
    }

    [Fact]
    public void TheShippedLevelsAndSpawnPointsPassTheirChecks()
    {
        Assert.True(LevelsFile.Instance.TryLoad(Velmora.Tests.Core.GameScene.Data.Folder, out _, out var levels), levels?.ToString());
        Assert.True(Velmora.Enemies.SpawnPointsFile.Instance.TryLoad(Velmora.Tests.Core.GameScene.Data.Folder, out var points, out var pointsError), pointsError?.ToString());
        Assert.NotEmpty(points.topSpawns);
    }
}
