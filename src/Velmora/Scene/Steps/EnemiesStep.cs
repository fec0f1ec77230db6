/*
 * Assembles the enemy side of the scene from the enemies, spawn point and board data. The four
 * bursts are made first because the enemy template takes them, and the spawner then receives that
 * template with the spawn pool and its two parents. Spawner and projectile manager end up in the
 * scene context.
 */
using Velmora.Board;
using Velmora.Enemies;
using Velmora.Engine;
using Velmora.Scene.Templates;

namespace Velmora.Scene.Steps;

/// <summary>The spawn points, the spawner with the enemy template, and the projectile manager.</summary>
public static class EnemiesStep
{
    public static void Build(SceneContext scene)
    {
        var data = scene.Data.Get(EnemiesFile.Instance);
        var layout = scene.Data.Get(SpawnPointsFile.Instance);
        var deathBurst = EnemyTemplates.Burst("EnemyDeathBurst", 18, 0.35f, 6f, 0.7f, Color.FromHex("#F3E6C4"));
        var damageBurst = EnemyTemplates.Burst("EnemyDamageBurst", 6, 0.16f, 3.5f, 0.35f, Color.FromHex("#FFFFFF"));
        var bossDeathBurst = EnemyTemplates.Burst("BossDeathBurst", 40, 0.45f, 8f, 0.9f, Color.FromHex("#FFB347"));
        var bossDamageBurst = EnemyTemplates.Burst("BossDamageBurst", 10, 0.25f, 4.5f, 0.4f, Color.FromHex("#FFE0A3"));
        var board = scene.Data.Get(BoardFile.Instance);
        // Uses the same board setting as the board step, turned from a layer index into a one-bit
        // mask.
        var tileMask = 1 << BoardTemplates.EnsureTileLayer(board.tileLayer);
        var template = EnemyTemplates.Enemy(data, tileMask, deathBurst, damageBurst, bossDeathBurst, bossDamageBurst);

        var pool = EnemyTemplates.BuildSpawnPoints(layout, out var topParent, out var bottomParent);
        // The HUD is read once, here: if its step has not run yet, the spawner's bar and text are
        // set to null.
        var hud = scene.Hud;
        scene.Spawner = new GameObject("EnemySpawn").AddComponent<EnemySpawn>(s =>
        {
            s.spawns = pool;
            s.enemyTemplate = template;
            s.spawnTime = data.spawnTime;
            s.topParent = topParent;
            s.bottomParent = bottomParent;
            s.progressBar = hud?.progressBar;
            s.progressText = hud?.progressText;
        });

        var projectile = EnemyTemplates.Projectile(data);
        scene.Projectiles = new GameObject("ProjectileManager").AddComponent<ProjectileManager>(p => p.projectileTemplate = projectile);
    }
}
