using System.Collections;
using Velmora.Board;
using Velmora.Economy;
using Velmora.Enemies;
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.Tweening;
using Velmora.Hud;
using Velmora.Tutorial;

namespace Velmora.Core;

/// <summary>
/// The big hit-stop (a slow-motion dip with the scene dimmed) and the level-fail countdown that
/// runs while enemies attack the board; also the owner of the fade and XP notifications.
/// </summary>
public sealed partial class GameManager : Singleton<GameManager>
{
    /// <summary>Raised with true when the big hit-stop dims the scene, with false when it ends.</summary>
    public static readonly Notification<bool> OnFade = new();

    /// <summary>Raised when the player gains XP.</summary>
    public static readonly Notification OnXPGained = new();

    public SpriteRenderer? fadeSprite;
    public float waitUntilLevelFail = 5f;
    public bool levelFailAnimationStart;
    public bool enemiesAttackingGrid;
    public Routine? levelFailRoutine;
    public bool bigHitAnimation;
    public Routine? bigHit;
    public bool canPlayBigHitAnimtion = true;
    public Tween? failTimerTxtTween;
    public Tween? failTimerTxtTweenGrid;

    /// <summary>What the level end screen pays: the gains of the level that ended (designer data per level).</summary>
    public float gains;

    /// <summary>Authored; the review prompt is asked for when it is 2.</summary>
    public int currentLevel = 1;

    /// <summary>Set once the player has left the home view (the play button, or the level end screen's button); the tutorial reads it, and until it is set no enemy comes and the fail timer does not run.</summary>
    public bool buttonPlayHit { get; set; }

    /// <summary>Authored; nothing in the game changes it.</summary>
    public bool isFocusOnPool { get; set; }

    protected override void Awake() => Listen(DataManager.OnLoaded, Load);

    protected override void Start()
    {
        if (currentLevel == 2)
            DataManager.Instance?.ShowReviewPrompt();
    }

    /// <summary>The save owner's loaded notification: the stored XP comes back (with its level, paying nothing), before anything is saved.</summary>
    public void Load()
    {
        if (DataManager.Instance is { } save)
            LoadPlayerStatus(save.Player_Data.playerXP);
    }

    public void BigHitStopEffect(bool fade, Enemy? enemy)
    {
        if (fade == bigHitAnimation || (fade && !canPlayBigHitAnimtion))
            return;
        // A tutorial sub-step that holds the game still wins over the dip.
        if (fade && TutorialManager.Instance is { IsPausingGame: true })
            return;
        if (bigHit != null)
            StopRoutine(bigHit);
        bigHit = StartRoutine(BigHitRoutine(fade));
    }

    private IEnumerator BigHitRoutine(bool fade)
    {
        StartRoutine(Cooldown());
        bigHitAnimation = fade;
        if (fade)
        {
            OnFade.Raise(true);
            fadeSprite?.FadeTo(0.85f, 0.1f);
            Tween.TimeScaleTo(0f, 0.5f).OnComplete(() => Tween.TimeScaleTo(1f, 0.5f));
            yield return Wait.Seconds(0.5f);
            BigHitStopEffect(false, null);
            OnFade.Raise(false);
            yield break;
        }

        OnFade.Raise(false);
        fadeSprite?.FadeTo(0f, 0.1f);
        yield return Wait.EndOfFrame;
    }

    private IEnumerator Cooldown()
    {
        canPlayBigHitAnimtion = false;
        yield return Wait.Seconds(10f);
        canPlayBigHitAnimtion = true;
    }

    public void LevelFailTimer(bool play)
    {
        // Called on every tile hit: the refusals come first and cost nothing.
        if (play == levelFailAnimationStart)
            return;
        if (play && (LevelController.Instance is { buildingLevelAnimation: true } || !buttonPlayHit))
            return;
        levelFailAnimationStart = play;
        if (play)
            StartFailTimer();
        else
            StopFailTimer();
    }

    private void StartFailTimer()
    {
        var timer = CanvasManager.Instance?.timerTxt;
        var warning = WarningSprite();
        if (timer != null)
        {
            timer.text = "";
            timer.transform.ScaleTo(1f, 0.1f).OnComplete(() =>
            {
                failTimerTxtTween = timer.ColorTo(new Color(1f, 0f, 0f, 1f), 0.5f).SetLoops(-1);
                if (warning != null)
                {
                    warning.gameObject.SetActive(true);
                    failTimerTxtTweenGrid = warning.FadeTo(0.4f, 0.5f).SetLoops(-1);
                }
            });
        }

        levelFailRoutine = StartRoutine(Countdown());
    }

    private void StopFailTimer()
    {
        if (levelFailRoutine != null)
            StopRoutine(levelFailRoutine);
        levelFailRoutine = null;
        failTimerTxtTween?.Kill();
        failTimerTxtTweenGrid?.Kill();
        failTimerTxtTween = null;
        failTimerTxtTweenGrid = null;
        if (WarningSprite() is { } warning)
        {
            var c = warning.color;
            warning.color = new Color(c.r, c.g, c.b, 0f);
            warning.gameObject.SetActive(false);
        }

        CanvasManager.Instance?.timerTxt?.transform.ScaleTo(0f, 0.1f);
        levelFailAnimationStart = false;
    }

    private IEnumerator Countdown()
    {
        var t = waitUntilLevelFail;
        var shown = double.NaN;
        while (t > 0f && EnemiesAttackingGrid())
        {
            t -= Time.deltaTime;
            // The text shows whole seconds, rounded up: it changes once a second, not every frame.
            var seconds = Math.Ceiling(t);
            if (seconds != shown && CanvasManager.Instance?.timerTxt is { } timer)
            {
                timer.text = NumberFormatter.FormatTime(t, false, true);
                shown = seconds;
            }

            yield return Wait.EndOfFrame;
        }

        // The stop kills this routine's handle; what follows still runs in this step.
        levelFailRoutine = null;
        LevelFailTimer(false);
        if (!EnemiesAttackingGrid())
        {
            TileSelector.HideDamageVfx.Raise();
            yield break;
        }

        var spawner = EnemySpawn.Instance;
        if (spawner != null)
        {
            var random = Application.RequireCurrent().Random;
            foreach (var enemy in spawner.currentEnemys)
            {
                if (enemy == null || !enemy.IsAlive || enemy.enemyMovement == null)
                    continue;
                enemy.enemyMovement.speed = random.Range(5f, 9f);
                enemy.enemyMovement.moveUltilHit = true;
            }
        }

        LevelController.Instance?.LevelFailed();
    }

    public bool EnemiesAttackingGrid()
    {
        var spawner = EnemySpawn.Instance;
        if (spawner != null)
        {
            foreach (var enemy in spawner.currentEnemys)
            {
                if (enemy != null && enemy.IsAlive && enemy.enemyDamage is { isAttacking: true })
                {
                    enemiesAttackingGrid = true;
                    return true;
                }
            }
        }

        enemiesAttackingGrid = false;
        return false;
    }

    private static SpriteRenderer? WarningSprite() => LevelController.Instance?.currentSetup.gridShape3D?.warningSprite;
}
