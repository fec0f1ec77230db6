using System.Collections;
using System.Globalization;
using System.Numerics;
using Velmora.Board;
using Velmora.Enemies;
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Hud;
using Velmora.Hud.LevelEnd;
using Velmora.Services;

namespace Velmora.Core;

/// <summary>
/// Owns the level list and the index of the level being played: loads a level (board model,
/// grid, enemy waves, HUD), scales enemy life for the current pass, and runs the completion
/// and failure sequences. After the last level the list is played again from its second entry.
/// </summary>
public sealed class LevelController : Singleton<LevelController>
{
    /// <summary>A level is complete; with its number as the player saw it.</summary>
    public static readonly Notification<int> OnLevelCompleted = new();

    /// <summary>A level has failed; with its number as the player saw it.</summary>
    public static readonly Notification<int> OnLevelFailed = new();

    public List<LevelSetup> levelSetups = new();

    /// <summary>Scene objects that every level load and retry deactivates.</summary>
    public List<GameObject> exteriors = new();

    public string sceneToLoad = "Velmora";

    /// <summary>Index into <see cref="levelSetups"/>.</summary>
    public int currentLevel;

    /// <summary>True only inside the completion sequence while the next level is chosen and loaded.</summary>
    public bool isLevelCleared;

    /// <summary>True from the start of an end-of-level sequence until the board has been built again.</summary>
    public bool buildingLevelAnimation;

    public ParticleSystem? confetti;

    /// <summary>Seconds the failure sequence lets the enemies rush before it clears the field; the failed screen fades in then.</summary>
    public const float FailureDelay = 1f;

    // True while a completion sequence runs: a second completion (a level that completes at its
    // own load, inside the sequence) is not started on top of it.
    private bool completing;

    private readonly LevelSetup noLevel = new();

    /// <summary>The level being played (an empty setup while the list is empty).</summary>
    public LevelSetup currentSetup => (uint)currentLevel < (uint)levelSetups.Count ? levelSetups[currentLevel] : noLevel;

    private static PlayerData? Record => DataManager.Instance?.Player_Data;

    protected override void Awake()
    {
        Listen(DataManager.OnLoaded, Load);
        confetti ??= DefaultConfetti();
    }

    /// <summary>The save owner's loaded notification: play the stored level.</summary>
    public void Load()
    {
        currentLevel = Record?.currentLevel ?? 0;
        // A stored index past the list (the list got shorter) plays the last level.
        if (levelSetups.Count > 0)
            currentLevel = Math.Clamp(currentLevel, 0, levelSetups.Count - 1);
        if (!CanvasManager.levelEndScreenOpen)
        {
            LoadLevel(currentLevel);
        }
        else
        {
            // The scene came back under the level end screen: nothing is built, so nothing plays
            // until its button loads the level (the board's building ends this).
            buildingLevelAnimation = true;
        }
        LoopTheLevels();
    }

    public void LoadLevel(int level)
    {
        foreach (var setup in levelSetups)
            setup.gridShape3D?.Hide();
        if ((uint)level < (uint)levelSetups.Count)
            levelSetups[level].gridShape3D?.Show();
        DeactivateExteriors();

        var spawner = EnemySpawn.Instance;
        if (spawner != null)
        {
            spawner.enemysKilled = 0;
            spawner.UpdateEnemiesKilled();
        }

        if ((uint)level < (uint)levelSetups.Count)
        {
            var chosen = levelSetups[level];
            GridManager.Instance?.GridSetup(chosen.tileLives, chosen.maxTilesDestroyed, chosen.gridShape);
        }

        spawner?.OnStart();
        CanvasManager.Instance?.UpdateInfos();
    }

    /// <summary>Scales every tier's life for the current pass and the failures of the current level.</summary>
    public void LoopTheLevels()
    {
        var record = Record;
        if (record == null || record.gameFinishedCounter == 0)
            return;
        var c = record.gameFinishedCounter;
        var f = record.currentLevelFailCounter;
        var addition = TileSelector.Instance?.pieceCountType == PieceCountType.Addition;
        var m = addition ? 2 * c : (int)Math.Pow(2, c);
        foreach (var setup in levelSetups)
        {
            foreach (var tier in setup.spawnsSetups)
            {
                tier.life = addition ? m + tier.originalLife : m * tier.originalLife;
                tier.life -= 2 * f;
                if (tier.life < tier.originalLife)
                    tier.life = tier.originalLife;
            }
        }
    }

    /// <summary>The level's running number across passes, from 0.</summary>
    public int CurrentLevelAfterLoop()
    {
        var c = Record?.gameFinishedCounter ?? 1;
        return c == 1 ? currentLevel : currentLevel + ((levelSetups.Count - 1) * (c - 1));
    }

    /// <summary>The spawner's kill quota is reached; ignored while a completion already runs.</summary>
    public void LevelComplete()
    {
        if (completing)
            return;
        PrepareLevelEnd();
        StartRoutine(LevelCompleteSequence(currentSetup.name));
    }

    /// <summary>The fail timer ran out; ignored while a sequence is already running.</summary>
    public void LevelFailed()
    {
        if (buildingLevelAnimation)
            return;
        PrepareLevelEnd();
        LevelEndScreen.Instance?.ShowLevelFailed(FailureDelay, currentSetup.name);
        StartRoutine(LevelFailedSequence(currentLevel));
    }

    // The level end screen pays the gains of the level that ended, whatever is loaded by then.
    private void PrepareLevelEnd()
    {
        if (GameManager.Instance is { } game)
            game.gains = currentSetup.gains;
    }

    /// <summary>True once this scene has asked to be reloaded: what happens in it from then on is not saved.</summary>
    public bool IsReloading { get; private set; }

    /// <summary>Reloads the game scene from the stored record, under the loading overlay when the scene has one.</summary>
    public void RestartGame()
    {
        IsReloading = true;
        StartRoutine(Restart());
    }

    public IEnumerator Restart()
    {
        var scenes = Application.RequireCurrent().SceneManager;
        if (LoadingScreen.Instance is { } overlay)
        {
            // The overlay outlives this scene: it loads the new one and clears once it is up.
            overlay.LoadSceneAndClear(scenes.GetBuildIndex(sceneToLoad));
            yield break;
        }

        var loading = scenes.LoadSceneAsync(sceneToLoad);
        while (!loading.isDone)
            yield return null;
    }

    private IEnumerator LevelCompleteSequence(string endedLevel)
    {
        completing = true;
        TileSelector.HideDamageVfx.Raise();
        TileSelector.Instance?.OnLevelChange();
        buildingLevelAnimation = true;
        confetti?.Play();
        CanvasManager.Instance?.ShowLevelCompleteMessage();
        var record = Record;
        if (record != null)
            record.currentLevelFailCounter = 0;
        LoopTheLevels();
        Analytics(AnalyticType.Complete, "Level_Complete");
        OnLevelCompleted.Raise(CurrentLevelAfterLoop() + 1);

        var spawner = EnemySpawn.Instance;
        if (spawner != null)
        {
            foreach (var enemy in spawner.currentEnemys.ToArray())
            {
                if (enemy == null || !enemy.IsAlive)
                    continue;
                enemy.enemyLife?.ShowDeathParticle();
                GameObject.Destroy(enemy.gameObject);
                yield return Wait.Seconds(0.05f);
            }
        }

        ResetTiers(currentLevel);
        if (!isLevelCleared)
        {
            if (currentLevel < levelSetups.Count - 1)
            {
                currentLevel++;
            }
            else
            {
                if (record != null)
                    record.gameFinishedCounter++;
                currentLevel = 1;
            }

            isLevelCleared = true;
        }

        spawner?.currentEnemys.Clear();
        record?.savedEnemies.Clear();
        if (record != null)
            record.lastLevelPlayed = currentLevel;
        Analytics(AnalyticType.Start, "Level_Start");
        if (record != null)
            record.enemiesKilledOnCurrentLevel = 0;
        if (spawner != null)
            spawner.enemysKilled = 0;
        LoadLevel(currentLevel);
        isLevelCleared = false;
        spawner?.OnStart();
        CanvasManager.Instance?.UpdateInfos();
        completing = false;
        LevelEndScreen.Instance?.ShowLevelClear(endedLevel);
    }

    private IEnumerator LevelFailedSequence(int level)
    {
        buildingLevelAnimation = true;
        var record = Record;
        if (record != null)
            record.currentLevelFailCounter++;
        LoopTheLevels();
        Analytics(AnalyticType.Fail, "Level_Fail");
        OnLevelFailed.Raise(CurrentLevelAfterLoop() + 1);
        TileSelector.Instance?.OnLevelChange();
        yield return Wait.Seconds(FailureDelay);

        TileSelector.HideDamageVfx.Raise();
        foreach (var enemy in GameObject.FindGameObjectsWithTag("Enemy"))
        {
            if (!enemy.IsAlive)
                continue;
            enemy.GetComponent<Enemy>()?.enemyLife?.ShowDeathParticle();
            GameObject.Destroy(enemy);
            yield return Wait.Seconds(0.01f);
        }

        var spawner = EnemySpawn.Instance;
        spawner?.currentEnemys.Clear();
        record?.savedEnemies.Clear();
        if (spawner != null)
            spawner.enemysKilled = 0;
        if (level > levelSetups.Count - 1)
            level = levelSetups.Count - 1;
        foreach (var setup in levelSetups)
            setup.gridShape3D?.Hide();
        DeactivateExteriors();
        yield return Wait.Seconds(0.05f);

        if ((uint)level < (uint)levelSetups.Count)
        {
            var setup = levelSetups[level];
            setup.gridShape3D?.Show();
            GridManager.Instance?.GridSetup(setup.tileLives, setup.maxTilesDestroyed, setup.gridShape);
        }

        ResetTiers(currentLevel);
        spawner?.OnStart();
        Analytics(AnalyticType.Retry, "Level_Retry");
        CanvasManager.Instance?.UpdateInfos();
    }

    // A scene without its own confetti still celebrates: a burst of paper over the board.
    private ParticleSystem DefaultConfetti()
    {
        var go = new GameObject("Confetti", transform);
        go.transform.position = new Vector3(0f, 6f, 0f);
        return go.AddComponent<ParticleSystem>(p =>
        {
            p.playOnAwake = false;
            p.loop = false;
            p.duration = 1.6f;
            p.burstCount = 90;
            p.maxParticles = 120;
            p.startLifetime = new FloatRange(1.2f, 1.8f);
            p.startSpeed = new FloatRange(6f, 11f);
            p.startSize = new FloatRange(0.18f, 0.3f);
            p.startColors =
            [
                Color.FromHex("#FFD23F"),
                Color.FromHex("#EE4266"),
                Color.FromHex("#3BCEAC"),
                Color.FromHex("#540D6E"),
                Color.FromHex("#4D9DE0"),
            ];
            p.gravity = 9f;
            p.drag = 0.8f;
            p.sizeOverLifetime = 0.6f;
            p.startRotationSpeed = new FloatRange(-540f, 540f);
            p.renderMode = ParticleRenderMode.Mesh;
            p.mesh = Mesh.Box;
            p.simulationSpace = ParticleSimulationSpace.World;
            p.shape = ParticleShape.Hemisphere(1.5f);
        });
    }

    private void ResetTiers(int level)
    {
        if ((uint)level >= (uint)levelSetups.Count)
            return;
        foreach (var tier in levelSetups[level].spawnsSetups)
            tier.ResetTier();
    }

    private void DeactivateExteriors()
    {
        foreach (var exterior in exteriors)
        {
            if (exterior != null && exterior.IsAlive)
                exterior.SetActive(false);
        }
    }

    // Each progression event goes just before its custom twin; both carry the number the player sees.
    private void Analytics(AnalyticType type, string eventName)
    {
        var analytics = AnalyticsManager.Instance;
        if (analytics == null)
            return;
        var shown = CurrentLevelAfterLoop() + 1;
        analytics.FireProgressionAnalyticsEvent(type, eventName, string.Format(CultureInfo.InvariantCulture, "Level{0}", shown), "", 0);
        analytics.FireDesignAnalyticsEvent(eventName, shown);
    }
}
