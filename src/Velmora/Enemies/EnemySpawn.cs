using System.Globalization;
using System.Numerics;
using Velmora.Core;
using Velmora.Economy;
using Velmora.Engine;
using Velmora.Engine.Physics;
using Velmora.Engine.UI;
using Velmora.Tutorial;

namespace Velmora.Enemies;

/// <summary>
/// The owner of the running level's enemies: creates them on a timer from the level's tiers at
/// the spawn points, keeps the live list shooting aims at, counts and pays kills, drives the
/// progress bar and completes the level when its quota is reached.
/// </summary>
public sealed class EnemySpawn : Singleton<EnemySpawn>
{
    /// <summary>An enemy's kill was counted and paid; raised before the quota may complete the level.</summary>
    public static readonly Notification<EnemyKill> EnemyKilled = new();

    public SpawnPointsPool? spawns;
    public Slider? progressBar;
    public Text? progressText;
    public GameObject? enemyTemplate;
    public float spawnTime = 2f;
    public int enemysKilled;
    public List<Enemy> currentEnemys = new();
    public EnemyTier? currentTier;
    public int currentLevel;
    public List<Transform> unblockedSpawns = new();
    public bool dontSpawn;
    public Side spawnSide;
    public Transform? topParent;
    public Transform? bottomParent;
    public Enemy? createdEnemy;
    public Side selectedSide;
    public Transform? selectedPoint;
    public Side side;
    public Transform? point;
    public float temptimer;

    /// <summary>Money paid for kills since the scene started (the soak test checks it against the purse).</summary>
    public double moneyPaidForKills;

    private static LevelController? Levels => LevelController.Instance;

    private static GameRandom Random => Application.RequireCurrent().Random;

    /// <summary>
    /// True while no level is in play: one is being built or cleared, or the scene is on its way
    /// out. The level end card reloads the scene once it has paid and saved, so a kill in the
    /// scene it leaves would be paid into money that the reload forgets.
    /// </summary>
    private static bool LevelStands(LevelController? levels) => levels == null || levels.buildingLevelAnimation || levels.IsReloading;

    protected override void Update()
    {
        var levels = Levels;
        if (LevelStands(levels))
            return;
        // The level plays once the player has left the home view; until then the timer stands still.
        if (GameManager.Instance is { buttonPlayHit: false })
            return;
        if (temptimer >= spawnTime)
        {
            SpawnEnemyAtRandomPosition();
            temptimer = 0f;
        }

        temptimer += Time.deltaTime;
    }

    public void OnStart()
    {
        UpdateUI();
        CheckPosition();
        spawns?.RemoveBlockedSpawns();
    }

    /// <summary>Moves the top and bottom rows where the level wants them; a level on default positions leaves them where they are.</summary>
    public void CheckPosition()
    {
        var setup = Levels?.currentSetup;
        if (setup == null || setup.defaultPos)
            return;
        if (topParent != null)
            topParent.localPosition = setup.topPos;
        if (bottomParent != null)
            bottomParent.localPosition = setup.downPos;
    }

    private static int Quota() => Levels?.currentSetup.AmountToKill() ?? 0;

    public void UpdateUI()
    {
        var quota = Quota();
        // A level without a quota is complete from the start; its bar shows full rather than 0/0.
        if (progressBar != null)
            progressBar.value = quota > 0 ? (float)enemysKilled / quota : 1f;
        if (progressText != null)
            progressText.text = enemysKilled.ToString(CultureInfo.InvariantCulture) + "/" + quota.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateEnemiesKilled()
    {
        UpdateUI();
        if (enemysKilled >= Quota())
            Levels?.LevelComplete();
    }

    public void SpawnEnemyAtRandomPosition()
    {
        var levels = Levels;
        if (levels == null || levels.isLevelCleared || spawns == null || enemyTemplate == null)
            return;
        currentLevel = levels.currentLevel;
        var tiers = levels.levelSetups[currentLevel].spawnsSetups;
        if (tiers.Count == 0)
            return;

        currentTier = PickTier(tiers, tiers[Random.Range(0, tiers.Count)]);
        if (currentTier.IsAllSpawned())
            return;

        var tierNow = currentTier;
        if (tierNow.isHordeMode)
        {
            SpawnHordeMode();
            return;
        }

        side = DrawSide(tierNow);
        point = GetSpawnPosition(side);
        if (dontSpawn)
        {
            dontSpawn = false;
            return;
        }

        Enemy enemy;
        if (tierNow.isBoss && spawns.bossSpawn != null)
        {
            enemy = Create(spawns.bossSpawn, tierNow);
            enemy.enemyBoss?.EnableBossSkin();
            WidenBossCollider(enemy);
        }
        else
        {
            enemy = Create(point!, tierNow);
        }

        if (tierNow.isShield)
        {
            enemy.enemyLife?.SetupLife(tierNow, false, tierNow.life, true);
            enemy.enemyMovement?.SetupShieldMoveSpeed();
        }

        OnEnemyCreated(tierNow, tierNow.isBoss);
        var forward = tierNow.isBoss && spawns.bossSpawn != null ? spawns.bossSpawn.forward : point!.forward;
        if (tierNow.isDiagonal)
            enemy.enemyMovement?.MoveToDirectionDiagonal(point!.forward, side);
        else
            enemy.enemyMovement?.MoveToDirection(forward, side);
        if (tierNow.is2Tile)
            DoubleSize(enemy);
    }

    /// <summary>The drawn tier, or when it is exhausted the last tier in list order that is not.</summary>
    public static EnemyTier PickTier(List<EnemyTier> tiers, EnemyTier drawn)
    {
        if (!drawn.IsAllSpawned())
            return drawn;
        var pick = drawn;
        foreach (var tier in tiers)
        {
            if (!tier.IsAllSpawned())
                pick = tier;
        }

        return pick;
    }

    public void SpawnHordeMode()
    {
        var tier = currentTier!;
        for (var i = 0; i < tier.quantityToSpawn; i++)
        {
            selectedSide = DrawSide(tier);
            selectedPoint = tier.spawnInDifferentPoints ? GetSpawnPosition_HordeMode(selectedSide, i) : GetSpawnPosition(selectedSide);
            var enemy = Create(selectedPoint, tier);
            OnEnemyCreated(tier, tier.isBoss);
            if (tier.isDiagonal)
                enemy.enemyMovement?.MoveToDirectionDiagonal(selectedPoint.forward, selectedSide);
            else
                enemy.enemyMovement?.MoveToDirection(selectedPoint.forward, selectedSide);
            if (tier.is2Tile)
                DoubleSize(enemy);
            if (tier.isShield)
            {
                enemy.enemyLife?.SetupLife(tier, false, tier.life, true);
                enemy.enemyMovement?.SetupShieldMoveSpeed();
            }
        }
    }

    public Transform GetSpawnPosition(Side side)
    {
        spawnSide = SpawnPointsPool.RecordedSide(side, spawnSide);
        var list = spawns!.ListFor(side);
        unblockedSpawns.Clear();
        if (list != null)
        {
            var horde = currentTier != null && currentTier.isHordeMode;
            foreach (var candidate in list)
            {
                if (candidate.gameObject.activeSelf && (horde || candidate.childCount <= 1))
                    unblockedSpawns.Add(candidate);
            }
        }

        if (unblockedSpawns.Count > 0)
            return unblockedSpawns[Random.Range(0, unblockedSpawns.Count)];
        return Fallback();
    }

    public Transform GetSpawnPosition_HordeMode(Side side, int index)
    {
        spawnSide = SpawnPointsPool.RecordedSide(side, spawnSide);
        var list = spawns!.ListFor(side);
        unblockedSpawns.Clear();
        if (list != null)
        {
            foreach (var candidate in list)
            {
                if (candidate.gameObject.activeSelf)
                    unblockedSpawns.Add(candidate);
            }
        }

        if (unblockedSpawns.Count == 0)
            return Fallback();
        return index < unblockedSpawns.Count ? unblockedSpawns[index] : unblockedSpawns[Random.Range(0, unblockedSpawns.Count)];
    }

    private Transform Fallback()
    {
        dontSpawn = true;
        var top = spawns!.topSpawns;
        return top[Random.Range(0, top.Count)];
    }

    public void OnEnemyCreated(EnemyTier tier, bool isBoss)
    {
        currentTier!.spawnedAlready += 1;
        createdEnemy?.enemyLife?.SetupLife(currentTier, false, 2, false);
        if (createdEnemy != null)
            currentEnemys.Add(createdEnemy);
    }

    /// <summary>Recreates one enemy from saved values; the tier whose life matches <paramref name="maxLife"/> decides its kind.</summary>
    public void SpawnCustomEnemy(Vector3 position, int currentLife, int maxLife, Color currentColor, Vector3 forwadVector, bool isDiagonal, bool is2Tile, bool isBoss)
    {
        var levels = Levels;
        if (levels == null || enemyTemplate == null)
            return;
        currentLevel = levels.currentLevel;
        foreach (var tier in levels.levelSetups[currentLevel].spawnsSetups)
        {
            if (tier.life == maxLife)
                currentTier = tier;
        }

        if (currentTier == null)
            return;
        var tierNow = currentTier;
        var life = new EnemyTier(maxLife);
        if (isBoss)
        {
            var go = GameObject.Instantiate(enemyTemplate, position, Quaternion.Identity);
            createdEnemy = go.GetComponent<Enemy>()!;
            createdEnemy.SetupTypes(tierNow);
            createdEnemy.enemyBoss?.EnableBossSkin();
            createdEnemy.enemyLife?.SetupLife(life, true, currentLife, false);
            WidenBossCollider(createdEnemy);
            if (spawns?.bossSpawn != null)
                createdEnemy.enemyMovement?.MoveToDirection(spawns.bossSpawn.forward, Side.None);
            currentEnemys.Add(createdEnemy);
            tierNow.spawnedAlready += 1;
            return;
        }

        tierNow.spawnedAlready += 1;
        var clone = GameObject.Instantiate(enemyTemplate, position, Quaternion.Identity);
        createdEnemy = clone.GetComponent<Enemy>()!;
        createdEnemy.enemyLife?.SetupLife(life, true, currentLife, false);
        currentEnemys.Add(createdEnemy);
        if (tierNow.isDiagonal)
        {
            createdEnemy.enemyMovement?.MoveToDirectionDiagonal(forwadVector, Side.None);
            createdEnemy.enemyMovement?.LookToForward();
        }
        else
        {
            createdEnemy.enemyMovement?.MoveToDirection(forwadVector, Side.None);
        }

        if (tierNow.is2Tile)
            DoubleSize(createdEnemy);
    }

    /// <summary>
    /// Kill accounting: the tutorial's first kill, the counts, the payment through the gains path,
    /// then <see cref="EnemyKilled"/> (the kill's feedback texts, the analytics kill counter, the
    /// statistics, and later missions), the quota, and whether any enemy still attacks.
    /// </summary>
    public void OnEnemyKilled(Enemy enemy)
    {
        if (LevelStands(Levels))
            return;
        TutorialManager.Instance?.CompleteStep(TutorialStepName.FirstKill);
        enemysKilled += 1;
        var record = DataManager.Instance?.Player_Data;
        if (record != null)
        {
            record.totalEnemiesKilled += 1;
            record.enemiesKilledOnCurrentLevel += 1;
        }

        var maxLife = enemy.enemyLife?.maxLife ?? 0;
        var paid = Gains.Pay(GainSource.Kill, maxLife * 100);
        moneyPaidForKills += paid;
        EnemyKilled.Raise(new EnemyKill(enemy, paid));
        UpdateEnemiesKilled();
        GameManager.Instance?.EnemiesAttackingGrid();
    }

    private Enemy Create(Transform at, EnemyTier tier)
    {
        var go = GameObject.Instantiate(enemyTemplate!, at.position, Quaternion.Identity, at);
        createdEnemy = go.GetComponent<Enemy>()!;
        createdEnemy.SetupTypes(tier);
        return createdEnemy;
    }

    private static Side DrawSide(EnemyTier tier) =>
        tier.whereToSpawn.Count == 0 ? Side.None : tier.whereToSpawn[Random.Range(0, tier.whereToSpawn.Count)];

    private static void WidenBossCollider(Enemy enemy)
    {
        var box = enemy.GetComponent<BoxCollider>();
        if (box != null)
            box.size = new Vector3(5.5f, box.size.Y, box.size.Z);
    }

    private void DoubleSize(Enemy enemy)
    {
        var r = Random.Range(0, 2);
        enemy.transform.localScale = new Vector3(3f);
        var offset = r == 1 ? -1.5f : 1.5f;
        var p = enemy.transform.position;
        if (spawnSide is Side.Left or Side.Right)
            p.Z += offset;
        else if (spawnSide is Side.Up or Side.Down)
            p.X += offset;
        enemy.transform.position = p;
    }
}
