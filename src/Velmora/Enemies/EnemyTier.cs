namespace Velmora.Enemies;

/// <summary>One wave tier of a level, authored in the level's tier list.</summary>
public sealed class EnemyTier
{
    public int quantityToSpawn;
    public int life;
    public int originalLife;
    public bool isDiagonal;
    public bool is2Tile;
    public bool isBoss;
    public bool isHordeMode;
    public bool isShield;
    public bool isOffScreen;
    public bool spawnInDifferentPoints;
    public List<Side> whereToSpawn = new();

    /// <summary>Enemies made so far in this pass of the level; not saved, and reset at every level end.</summary>
    public int spawnedAlready;

    public EnemyTier()
    {
    }

    public EnemyTier(int newLife)
    {
        life = newLife;
        spawnInDifferentPoints = true;
    }

    public void NotifySpawn() => spawnedAlready += 1;

    public bool IsAllSpawned() => spawnedAlready >= quantityToSpawn;

    public void ResetTier() => spawnedAlready = 0;

    /// <summary>The kinds its enemies are of beyond the plain walker, as designers name them.</summary>
    public IEnumerable<string> Kinds()
    {
        if (isDiagonal)
            yield return "diagonal";
        if (is2Tile)
            yield return "double size";
        if (isShield)
            yield return "shielded";
        if (isHordeMode)
            yield return "horde";
        if (isOffScreen)
            yield return "off-screen";
        if (isBoss)
            yield return "boss";
    }
}
