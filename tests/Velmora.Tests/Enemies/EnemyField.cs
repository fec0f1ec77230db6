/*
 * Builds a playable scene in code for enemy tests: camera, managers, six tiles, templates, spawn
 * points and a spawner, all on one HeadlessHost. The constructor creates the objects in a single
 * Build call and steps once, so a test starts with a running scene. Tests then place enemies with
 * Add, advance time through Host and read the exposed managers. Disposing the field disposes the
 * host, so a field belongs to one test.
 */
using System.Numerics;
using Velmora.Board;
using Velmora.Core;
using Velmora.Economy;
using Velmora.Enemies;
using Velmora.Engine;
using Velmora.Engine.Cameras;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;
using Velmora.Hud;
using Velmora.Hud.Feedback;
using Velmora.Scene.Templates;

namespace Velmora.Tests.Enemies;

/// <summary>
/// A small field on the headless host: a row of tiles along z = 0, the enemy managers with the real
/// templates, one level whose tiers the test chooses, and spawn points that face the tiles from z = 10.
/// </summary>
internal sealed class EnemyField : IDisposable
{
    /// <summary>
    /// Loaded once and shared by all fields, so a test that changed these values would affect the
    /// tests after it.
    /// </summary>
    public static readonly EnemiesData Tunables = Velmora.Tests.Core.GameScene.Data.Get(EnemiesFile.Instance);

    public const int TileLayer = 8;

    /// <summary>
    /// Tiers passed here become the spawns of the first level; with none, a default tier is used. A
    /// second level with a single enemy follows in both cases.
    /// </summary>
    public EnemyField(params EnemyTier[] tiers)
    {
        Host = new HeadlessHost();
        Host.Build(() =>
        {
            var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
            cam.transform.position = new Vector3(0f, 20f, -10f);
            cam.transform.LookAt(new Vector3(0f, 0f, 4f));
            Camera = cam.AddComponent<Camera>();
            new GameObject("Library").AddComponent<Library>(l =>
            {
                l.lightBlue = Color.FromHex("#9BE3FF");
                l.mediumBlue = Color.FromHex("#3AA0FF");
                l.darkBlue = Color.FromHex("#1C4FD8");
                l.lightYellow = Color.yellow;
                l.enemyFadeColor = Color.gray;
            });
            Currencies = new GameObject("Currencies").AddComponent<ConsumableManager>();
            new GameObject("HUD").AddComponent<CanvasManager>(c => c.levelCompleteMessages = ["Level complete", "Nice", "Great"]);
            // The field is in play: the player has left the home view, so the timers run.
            Game = new GameObject("GameManager").AddComponent<GameManager>(g => g.buttonPlayHit = true);
            Selector = new GameObject("TileSelector").AddComponent<TileSelector>();
            Levels = new GameObject("LevelController").AddComponent<LevelController>();
            // Without tiers of its own the level has a quota no test reaches, and the spawn timer never ticks.
            var level = tiers.Length > 0 ? [.. tiers] : new List<EnemyTier> { new(1) { quantityToSpawn = 100, whereToSpawn = [Side.Up] } };
            Levels.levelSetups = [new LevelSetup { spawnsSetups = level }, new LevelSetup { spawnsSetups = [new EnemyTier(1) { quantityToSpawn = 1, whereToSpawn = [Side.Up] }] }];

            // The centres run from x = -4.5 to 3 in steps of 1.5, the same as the collider width,
            // so the row has no gaps for an enemy to slip through. Tile 3 lies at x = 0.
            for (var i = 0; i < 6; i++)
            {
                var tile = new GameObject($"Tile {i}") { tag = EnemyTileDetection.TileTag, layer = TileLayer };
                tile.transform.position = new Vector3((i - 3) * 1.5f, 0f, 0f);
                tile.AddComponent<BoxCollider>(c => c.size = new Vector3(1.5f, 1f, 1.5f));
                Tiles.Add(tile.AddComponent<Tile>());
            }

            var death = EnemyTemplates.Burst("Death", 4, 0.2f, 2f, 0.2f, Color.white);
            var hit = EnemyTemplates.Burst("Hit", 2, 0.1f, 2f, 0.1f, Color.white);
            // The template takes a layer mask, not a layer number: 1 << 8 is 256, the bit for the
            // tiles' layer. Passing 8 itself would select layer 3.
            Template = EnemyTemplates.Enemy(Tunables, 1 << TileLayer, death, hit, death, hit);

            var layout = new SpawnPointsData
            {
                bossSpawn = new SpawnPointData { position = new Vector3(0f, 0f, 12f), heading = 180f },
                topSpawns = [Point(-3f), Point(0f), Point(3f)],
                leftSpawns = [new SpawnPointData { position = new Vector3(-12f, 0f, 0f), heading = 90f }],
            };
            // Must come before the spawner, which takes the pool and both parents from it.
            Pool = EnemyTemplates.BuildSpawnPoints(layout, out var top, out var bottom);
            Spawner = new GameObject("EnemySpawn").AddComponent<EnemySpawn>(s =>
            {
                s.spawns = Pool;
                s.enemyTemplate = Template;
                s.topParent = top;
                s.bottomParent = bottom;
                s.spawnTime = 1000f;
            });
            Projectiles = new GameObject("ProjectileManager").AddComponent<ProjectileManager>(p => p.projectileTemplate = EnemyTemplates.Projectile(Tunables));
            var textTemplate = EnemyTemplates.FeedbackText();
            Texts = new GameObject("FeedbackTextManager").AddComponent<FeedbackTextManager>(m => m.feedbackTextTemplate = textTemplate);
        });
        // Gives the new objects a first frame before the constructor returns. Enemies added later
        // have not had theirs yet.
        Host.Step();
    }

    private static SpawnPointData Point(float x) => new() { position = new Vector3(x, 0f, 10f), heading = 180f };

    public HeadlessHost Host { get; }

    /// <summary>
    /// This and the other null! properties are filled inside the constructor's Build callback,
    /// where the compiler cannot see the assignment, so they are set by the time a test has the
    /// field.
    /// </summary>
    public Camera Camera { get; private set; } = null!;

    public ConsumableManager Currencies { get; private set; } = null!;

    public GameManager Game { get; private set; } = null!;

    public TileSelector Selector { get; private set; } = null!;

    public LevelController Levels { get; private set; } = null!;

    public List<Tile> Tiles { get; } = new();

    public GameObject Template { get; private set; } = null!;

    public SpawnPointsPool Pool { get; private set; } = null!;

    public EnemySpawn Spawner { get; private set; } = null!;

    public ProjectileManager Projectiles { get; private set; } = null!;

    public FeedbackTextManager Texts { get; private set; } = null!;

    /// <summary>An enemy of <paramref name="life"/> at <paramref name="position"/>, walking along <paramref name="heading"/> (default: toward the tiles).</summary>
    public Enemy Add(int life, Vector3 position, Vector3? heading = null, Action<EnemyTier>? tier = null)
    {
        Enemy enemy = null!;
        Host.Build(() =>
        {
            var t = new EnemyTier(life) { quantityToSpawn = 1 };
            // Runs before the tier is used, so flags such as isBoss and isShield set by the caller
            // take effect in the setup below.
            tier?.Invoke(t);
            var go = GameObject.Instantiate(Template, position, Quaternion.Identity);
            enemy = go.GetComponent<Enemy>()!;
            enemy.SetupTypes(t);
            if (t.isBoss)
                enemy.enemyBoss!.EnableBossSkin();
            // The life comes from the life argument, even if the callback changed the tier.
            enemy.enemyLife!.SetupLife(t, false, life, t.isShield);
            if (t.isShield)
                enemy.enemyMovement!.SetupShieldMoveSpeed();
            // Without a heading the enemy walks along -z toward the row. The side is Up whatever
            // heading is given.
            enemy.enemyMovement!.MoveToDirection(heading ?? -Vector3.UnitZ, Side.Up);
            // The spawner did not create this enemy, so it has to be listed here; code that goes
            // through currentEnemys would otherwise miss it.
            Spawner.currentEnemys.Add(enemy);
        });
        return enemy;
    }

    /// <summary>
    /// Searches the scene on each read, so the count follows projectiles as they come and go
    /// between steps.
    /// </summary>
    public int LiveProjectiles => GameObject.FindObjectsOfType<Projectile>().Count;

    public void Dispose() => Host.Dispose();
}
