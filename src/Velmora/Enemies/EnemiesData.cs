using System.Numerics;
using Velmora.Data;

namespace Velmora.Enemies;

/// <summary>data/enemies.json: the tunable numbers and colours of enemies, projectiles and feedback texts.</summary>
public sealed class EnemiesData
{
    public float spawnTime = 2f;
    public float enemySpeed = 3.125f;
    public float bossSpeed = 1.5f;
    public float attackSpeed = 1f;
    public float waitUntilLevelFail = 5f;
    public float projectileSpeed = 10f;
    public float projectileMaxScale = 0.7f;
    public float damageScaleOffset = 1.2f;
    public float bossDamageScaleOffset = 1.1f;
    public Vector3 colliderSize = new(1.2f, 2.4f, 1.2f);

    /// <summary>Body colours by life band, light to dark: cream, yellow, orange, red, deep red.</summary>
    public string[] bodyColors = [];

    /// <summary>The same bands in blue, for enemies that hide outside the screen.</summary>
    public string[] offScreenColors = [];
    public string bandanaColor = "#2B6CD4";
    public string lighter = "#FFFFFF";
    public string lighterBlue = "#DDEBFF";
    public int feedbackTexts = 6;

    /// <summary>The world feedback texts are all made at start; more than this would only stall it.</summary>
    public const int MaxFeedbackTexts = 200;
}

public sealed class EnemiesFile : DataFile<EnemiesData>
{
    public static readonly EnemiesFile Instance = new();

    private EnemiesFile()
        : base("enemies.json")
    {
    }

    protected override void Validate(EnemiesData record, DataCheck check)
    {
        check.Require(record.spawnTime > 0f, nameof(record.spawnTime), "must be above 0 seconds");
        check.Require(record.enemySpeed > 0f, nameof(record.enemySpeed), "must be above 0");
        check.Require(record.bossSpeed > 0f, nameof(record.bossSpeed), "must be above 0");
        check.Require(record.attackSpeed > 0f, nameof(record.attackSpeed), "must be above 0 seconds");
        check.Require(record.waitUntilLevelFail > 0f, nameof(record.waitUntilLevelFail), "must be above 0 seconds");
        check.Require(record.projectileSpeed > 0f, nameof(record.projectileSpeed), "must be above 0");
        check.AtLeast(record.projectileMaxScale, 0f, nameof(record.projectileMaxScale));
        check.Require(record.colliderSize.X > 0f && record.colliderSize.Y > 0f && record.colliderSize.Z > 0f, nameof(record.colliderSize), "must be above 0 on every axis");
        check.Require(record.bodyColors.Length == 5, nameof(record.bodyColors), "must list five colours, one per life band");
        check.Require(record.offScreenColors.Length == 5, nameof(record.offScreenColors), "must list five colours, one per life band");
        for (var i = 0; i < record.bodyColors.Length; i++)
            check.Colour(record.bodyColors[i], $"{nameof(record.bodyColors)}[{i}]");
        for (var i = 0; i < record.offScreenColors.Length; i++)
            check.Colour(record.offScreenColors[i], $"{nameof(record.offScreenColors)}[{i}]");
        check.Colour(record.bandanaColor, nameof(record.bandanaColor));
        check.Colour(record.lighter, nameof(record.lighter));
        check.Colour(record.lighterBlue, nameof(record.lighterBlue));
        check.InRange(record.feedbackTexts, 0, EnemiesData.MaxFeedbackTexts, nameof(record.feedbackTexts));
    }
}

/// <summary>One spawn point: where enemies appear and the compass heading (degrees about y, 0 = +z) they walk.</summary>
public sealed class SpawnPointData
{
    public Vector3 position;
    public float heading;
}

/// <summary>data/spawnpoints.json: the spawn points around the board that every level uses.</summary>
public sealed class SpawnPointsData
{
    /// <summary>Where the top and bottom rows stand by default; their points are placed relative to them.</summary>
    public Vector3 topParent;
    public Vector3 bottomParent;
    public SpawnPointData bossSpawn = new();
    public SpawnPointData[] topSpawns = [];
    public SpawnPointData[] leftSpawns = [];
    public SpawnPointData[] rigthSpawns = [];
    public SpawnPointData[] bottomSpawns = [];
    public SpawnPointData[] upRight = [];
    public SpawnPointData[] upLeft = [];
    public SpawnPointData[] downRight = [];
    public SpawnPointData[] downLeft = [];

    /// <summary>The number of points on a side, for checking a level's blocks against the layout.</summary>
    public int CountFor(Side side) => side switch
    {
        Side.Left => leftSpawns.Length,
        Side.Right => rigthSpawns.Length,
        Side.Down => bottomSpawns.Length,
        Side.Up => topSpawns.Length,
        Side.UpRight => upRight.Length,
        Side.UpLeft => upLeft.Length,
        Side.DownRight => downRight.Length,
        Side.DownLeft => downLeft.Length,
        _ => 0,
    };
}

public sealed class SpawnPointsFile : DataFile<SpawnPointsData>
{
    public static readonly SpawnPointsFile Instance = new();

    private SpawnPointsFile()
        : base("spawnpoints.json")
    {
    }

    protected override void Validate(SpawnPointsData record, DataCheck check)
    {
        // The top row is every failed selection's fallback.
        check.Require(record.topSpawns.Length > 0, nameof(record.topSpawns), "must hold at least one point (the spawner falls back to it)");
        Finite(record.bossSpawn, nameof(record.bossSpawn), check);
        Each(record.topSpawns, nameof(record.topSpawns), check);
        Each(record.leftSpawns, nameof(record.leftSpawns), check);
        Each(record.rigthSpawns, nameof(record.rigthSpawns), check);
        Each(record.bottomSpawns, nameof(record.bottomSpawns), check);
        Each(record.upRight, nameof(record.upRight), check);
        Each(record.upLeft, nameof(record.upLeft), check);
        Each(record.downRight, nameof(record.downRight), check);
        Each(record.downLeft, nameof(record.downLeft), check);
    }

    private static void Each(SpawnPointData[] points, string entry, DataCheck check)
    {
        for (var i = 0; i < points.Length; i++)
            Finite(points[i], $"{entry}[{i}]", check);
    }

    private static void Finite(SpawnPointData point, string entry, DataCheck check) =>
        check.Require(
            float.IsFinite(point.position.X) && float.IsFinite(point.position.Y) && float.IsFinite(point.position.Z) && float.IsFinite(point.heading),
            entry,
            "position and heading must be finite numbers");
}

/// <summary>
/// The spawner's preconditions on a level: at least one tier, a side for every tier, and blocks
/// that name a side and no negative index. The level list's check calls it for every level, so a
/// broken level is refused with its file and entry before anything is built.
/// </summary>
public static class TierCheck
{
    public static void Validate(IReadOnlyList<EnemyTier>? tiers, IReadOnlyList<BlockSpawn>? blocks, string entry, DataCheck check)
    {
        if (!check.Require(tiers is { Count: > 0 }, entry + ".spawnsSetups", "must hold at least one enemy tier"))
            return;
        for (var i = 0; i < tiers!.Count; i++)
        {
            var tier = tiers[i];
            var at = $"{entry}.spawnsSetups[{i}]";
            check.Require(tier.whereToSpawn is { Count: > 0 }, at + ".whereToSpawn", "must name at least one side");
            for (var s = 0; s < tier.whereToSpawn.Count; s++)
                check.Require(Enum.IsDefined(tier.whereToSpawn[s]), $"{at}.whereToSpawn[{s}]", $"{(int)tier.whereToSpawn[s]} is not a side (Left 0 … None 9)");
        }

        if (blocks == null)
            return;
        for (var i = 0; i < blocks.Count; i++)
        {
            var block = blocks[i];
            check.Require(Enum.IsDefined(block.side), $"{entry}.blockSpawn[{i}].side", $"{(int)block.side} is not a side (Left 0 … None 9)");
            for (var k = 0; k < block.indexToBlock.Count; k++)
                check.Require(block.indexToBlock[k] >= 0, $"{entry}.blockSpawn[{i}].indexToBlock[{k}]", "must be 0 or more");
        }
    }
}
