using System.Globalization;
using System.Numerics;
using Velmora.Board;
using Velmora.Data;
using Velmora.Enemies;
using Velmora.Engine.Json;

namespace Velmora.Core;

/// <summary>One level as the level controller plays it: its board shape and model, tiers, closed spawn points, tile lives and allowed shapes.</summary>
public sealed class LevelSetup
{
    /// <summary>The level's decorative board model, or null.</summary>
    public GridShape3D? gridShape3D;

    public List<EnemyTier> spawnsSetups = new();
    public List<BlockSpawn> blockSpawn = new();
    public int tileLives;

    /// <summary>Handed to the grid manager, which keeps it.</summary>
    public int maxTilesDestroyed;

    public GridShape gridShape;
    public bool gridDefaultPosition = true;
    public Vector3 gridPosition;
    public bool defaultPos;
    public Vector3 topPos;
    public Vector3 downPos;
    public List<PieceType> pieceTypes = new();

    /// <summary>The designer's name for the level, shown when it ends.</summary>
    public string name = "";

    /// <summary>The money the level end screen pays when the level ends, cleared or failed.</summary>
    public float gains;

    /// <summary>The kill quota: the sum of the tiers' quantities.</summary>
    public int AmountToKill()
    {
        var sum = 0;
        foreach (var tier in spawnsSetups)
            sum += tier.quantityToSpawn;
        return sum;
    }
}

/// <summary>One entry of data/levels.json: a <see cref="LevelSetup"/> without its scene model.</summary>
public sealed class LevelEntry
{
    /// <summary>The designer's name for the level (messages and the model's object name).</summary>
    public string name = "";

    /// <summary>Whether the level stands on its own decorative plinth model.</summary>
    public bool hasModel = true;

    public GridShape gridShape;
    public int tileLives = 3;
    public int maxTilesDestroyed;
    public bool gridDefaultPosition = true;
    public Vector3 gridPosition;
    public bool defaultPos = true;
    public Vector3 topPos;
    public Vector3 downPos;
    public List<PieceType> pieceTypes = new();
    public List<EnemyTier> spawnsSetups = new();
    public List<BlockSpawn> blockSpawn = new();

    /// <summary>The money paid when the level ends; a level without it pays 0.</summary>
    public float gains;

    /// <summary>A fresh setup: the tiers are copies, so a scene's life scaling never reaches the data read from disk.</summary>
    public LevelSetup ToSetup()
    {
        var setup = new LevelSetup
        {
            tileLives = tileLives,
            maxTilesDestroyed = maxTilesDestroyed,
            gridShape = gridShape,
            gridDefaultPosition = gridDefaultPosition,
            gridPosition = gridPosition,
            defaultPos = defaultPos,
            topPos = topPos,
            downPos = downPos,
            pieceTypes = new List<PieceType>(pieceTypes),
            name = name,
            gains = gains,
        };
        foreach (var tier in spawnsSetups)
        {
            var copy = JsonRecords.Read<EnemyTier>(JsonRecords.Write(tier));
            // The authored life is the base that every pass scales from.
            if (copy.originalLife == 0)
                copy.originalLife = copy.life;
            setup.spawnsSetups.Add(copy);
        }

        foreach (var block in blockSpawn)
            setup.blockSpawn.Add(new BlockSpawn { side = block.side, indexToBlock = new List<int>(block.indexToBlock) });
        return setup;
    }
}

/// <summary>data/levels.json: the ordered level list.</summary>
public sealed class LevelsData
{
    public List<LevelEntry> levels = new();
}

public sealed class LevelsFile : DataFile<LevelsData>
{
    public static readonly LevelsFile Instance = new();

    /// <summary>Most enemies one tier may bring, and most a horde tier brings at once (all in one frame).</summary>
    public const int MaxTierQuantity = 1000;
    public const int MaxHordeQuantity = 100;

    /// <summary>The most a level pays; the level end screen's count shows amounts up to the 32-bit range.</summary>
    public const float MaxGains = 1_000_000_000f;

    private LevelsFile()
        : base("levels.json")
    {
    }

    protected override void Validate(LevelsData record, DataCheck check)
    {
        // The list wraps to its second entry after the last level.
        check.Require(record.levels.Count >= 2, "levels", $"holds {record.levels.Count} levels; the list needs at least two");
        for (var i = 0; i < record.levels.Count; i++)
        {
            // Each level is checked on its own so its problem can carry the designer's name for it.
            var level = record.levels[i];
            var own = new DataCheck(check.File);
            ValidateLevel(level, $"levels[{i}]", own);
            if (own.Error is { } error)
            {
                check.Fail(error.Entry, string.IsNullOrWhiteSpace(level.name) ? error.Problem : $"{error.Problem} (level \"{level.name}\")");
                return;
            }
        }
    }

    private static void ValidateLevel(LevelEntry level, string entry, DataCheck check)
    {
        check.Require(Enum.IsDefined(level.gridShape), entry + ".gridShape", $"{(int)level.gridShape} is not a board shape");
        check.AtLeast(level.tileLives, 1, entry + ".tileLives");
        check.Require(level.pieceTypes.Count > 0, entry + ".pieceTypes", "is empty; a level needs at least one shape to draw");
        for (var p = 0; p < level.pieceTypes.Count; p++)
        {
            // Every shape but None has a piece template on the board.
            var type = level.pieceTypes[p];
            check.Require(Enum.IsDefined(type) && type != PieceType.None, $"{entry}.pieceTypes[{p}]", $"\"{type}\" is not a piece shape (Square, Circle, Triangle, Diamond or Hexa)");
        }

        check.Require(Finite(level.gridPosition) && Finite(level.topPos) && Finite(level.downPos), entry, "gridPosition, topPos and downPos must be finite numbers");

        check.Require(float.IsFinite(level.gains) && level.gains >= 0f && level.gains <= MaxGains, entry + ".gains",
            string.Create(CultureInfo.InvariantCulture, $"is {level.gains}; a level pays from 0 to {MaxGains:0} money"));

        TierCheck.Validate(level.spawnsSetups, level.blockSpawn, entry, check);
        for (var t = 0; t < level.spawnsSetups.Count; t++)
            check.AtLeast(level.spawnsSetups[t].quantityToSpawn, 0, $"{entry}.spawnsSetups[{t}].quantityToSpawn");

        // The level completes when its kills reach the tiers' total: a total of 0 would complete it
        // at its own load, over and over, and one past the 32-bit range could never be counted.
        long total = 0;
        foreach (var tier in level.spawnsSetups)
            total += tier.quantityToSpawn;
        check.Require(total > 0 || level.spawnsSetups.Count == 0, entry + ".spawnsSetups", "spawn 0 enemies in all; a level needs at least one enemy to kill");
        check.Require(total <= int.MaxValue, entry + ".spawnsSetups", string.Create(CultureInfo.InvariantCulture, $"spawn {total} enemies in all, more than a level can count ({int.MaxValue})"));

        for (var t = 0; t < level.spawnsSetups.Count; t++)
        {
            var tier = level.spawnsSetups[t];
            var at = $"{entry}.spawnsSetups[{t}]";
            check.InRange(tier.quantityToSpawn, 0, tier.isHordeMode ? MaxHordeQuantity : MaxTierQuantity, at + ".quantityToSpawn");
            check.AtLeast(tier.life, 1, at + ".life");
            check.AtLeast(tier.originalLife, 0, at + ".originalLife");

            // Back and None select no spawn points: a regular tier drawn from them only would never
            // produce its enemies and the level's quota could never be met.
            if (!tier.isHordeMode && tier.quantityToSpawn > 0 && tier.whereToSpawn.Count > 0)
                check.Require(tier.whereToSpawn.Exists(side => side is not (Side.Back or Side.None)), at + ".whereToSpawn", "names only Back or None, which have no spawn points; the tier would never spawn");
        }
    }

    /// <summary>Blocked spawn indices are checked against the spawn point layout of data/spawnpoints.json.</summary>
    protected override DataError? CheckAgainst(LevelsData record, DataLoader data) => CheckBlocks(record, data.Get(SpawnPointsFile.Instance));

    /// <summary>
    /// The levels' blocks against the spawn point layout: every blocked index must name a point of
    /// its side. Null when they all do.
    /// </summary>
    public static DataError? CheckBlocks(LevelsData record, SpawnPointsData layout)
    {
        for (var i = 0; i < record.levels.Count; i++)
        {
            var level = record.levels[i];
            for (var b = 0; b < level.blockSpawn.Count; b++)
            {
                var block = level.blockSpawn[b];
                var count = layout.CountFor(block.side);
                for (var k = 0; k < block.indexToBlock.Count; k++)
                {
                    var index = block.indexToBlock[k];
                    if (index >= count && block.side is Side.Up or Side.Down or Side.Left or Side.Right)
                    {
                        var named = string.IsNullOrWhiteSpace(level.name) ? "" : $" (level \"{level.name}\")";
                        return new DataError(Instance.DisplayName, $"levels[{i}].blockSpawn[{b}].indexToBlock[{k}]", $"{index} is past the {count} points of side {block.side} in data/spawnpoints.json{named}");
                    }
                }
            }
        }

        return null;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
