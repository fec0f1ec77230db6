using Velmora.Engine;

namespace Velmora.Enemies;

/// <summary>The fixed spawn points around the board, grouped by side. A point's forward is the walking direction.</summary>
public sealed class SpawnPointsPool : Behaviour
{
    public Transform? bossSpawn;
    public List<Transform> topSpawns = new();
    public List<Transform> leftSpawns = new();
    public List<Transform> rigthSpawns = new();
    public List<Transform> bottomSpawns = new();
    public List<Transform> upRight = new();
    public List<Transform> upLeft = new();
    public List<Transform> downRight = new();
    public List<Transform> downLeft = new();

    /// <summary>The list a side draws its points from, or null for the sides that have none.</summary>
    public List<Transform>? ListFor(Side side) => side switch
    {
        Side.Left => leftSpawns,
        Side.Right => rigthSpawns,
        Side.Down => bottomSpawns,
        Side.UpRight => upRight,
        Side.UpLeft => upLeft,
        Side.Up => topSpawns,
        Side.DownRight => downRight,
        Side.DownLeft => downLeft,
        _ => null,
    };

    /// <summary>The side a selection records; corners count as the bottom for the double-size offset.</summary>
    public static Side RecordedSide(Side side, Side previous) => side switch
    {
        Side.Left => Side.Left,
        Side.Right => Side.Right,
        Side.Up => Side.Up,
        Side.Down or Side.UpRight or Side.UpLeft or Side.DownRight or Side.DownLeft => Side.Down,
        _ => previous,
    };

    /// <summary>Applies the current level's blocks.</summary>
    public void RemoveBlockedSpawns() => RemoveBlockedSpawns(Core.LevelController.Instance?.currentSetup.blockSpawn ?? []);

    /// <summary>Re-opens the four main rows, then closes the points the given level blocks. Corners keep their own flags.</summary>
    public void RemoveBlockedSpawns(IReadOnlyList<BlockSpawn> blocks)
    {
        SetAll(topSpawns);
        SetAll(bottomSpawns);
        SetAll(leftSpawns);
        SetAll(rigthSpawns);
        foreach (var block in blocks)
        {
            var list = block.side switch
            {
                Side.Left => leftSpawns,
                Side.Right => rigthSpawns,
                Side.Down => bottomSpawns,
                Side.Up => topSpawns,
                _ => null,
            };
            if (list == null)
                continue;
            foreach (var index in block.indexToBlock)
            {
                if (index >= 0 && index < list.Count)
                    list[index].gameObject.SetActive(false);
            }
        }
    }

    private static void SetAll(List<Transform> points)
    {
        foreach (var point in points)
            point.gameObject.SetActive(true);
    }
}
