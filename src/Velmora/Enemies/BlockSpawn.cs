namespace Velmora.Enemies;

/// <summary>Spawn points of one side that a level closes, by index into that side's list.</summary>
public sealed class BlockSpawn
{
    public Side side;
    public List<int> indexToBlock = new();
}
