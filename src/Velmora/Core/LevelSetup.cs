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
            var level = record.levels[i];
            var entry = $"levels[{i}]";
            check.Require(Enum.IsDefined(level.gridShape), entry + ".gridShape", $"{(int)level.gridShape} is not a board shape");
            check.AtLeast(level.tileLives, 1, entry + ".tileLives");
            check.Require(level.pieceTypes.Count > 0, entry + ".pieceTypes", "is empty; a level needs at least one shape to draw");
            for (var p = 0; p < level.pieceTypes.Count; p++)
            {
                var type = level.pieceTypes[p];
                check.Require(Enum.IsDefined(type) && type != PieceType.None, $"{entry}.pieceTypes[{p}]", $"\"{type}\" is not a piece shape (Square, Circle, Triangle, Diamond or Hexa)");
            }

            TierCheck.Validate(level.spawnsSetups, level.blockSpawn, entry, check);
            for (var t = 0; t < level.spawnsSetups.Count; t++)
            {
                var tier = level.spawnsSetups[t];
                check.AtLeast(tier.quantityToSpawn, 0, $"{entry}.spawnsSetups[{t}].quantityToSpawn");
                check.AtLeast(tier.life, 1, $"{entry}.spawnsSetups[{t}].life");
            }
        }
    }
}
