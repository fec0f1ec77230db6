/*
 * Checks what a pause holds and how play comes back from it: game clocks, menu screens, focus
 * loss, time scale and a chain in the middle of a drag. The tests drive the scene with scripted
 * keys and clicks, then compare Time.paused with the menu's current screen. Game time is used to
 * show that something stands, and unscaled time to measure how long the way back takes. The chain
 * test runs on BoardScene instead of ShellScene, because it needs known pieces and a held pointer.
 */
using System.Numerics;
using Velmora.Board;
using Velmora.Core;
using Velmora.Enemies;
using Velmora.Engine;
using Velmora.Engine.Input;
using Velmora.Hud;
using Velmora.Shell;
using Velmora.Tests.Board;
using Velmora.Tests.Core;

namespace Velmora.Tests.Shell;

/// <summary>The one pause: what it stops, how the menu walks, the countdown back, focus loss and the window title.</summary>
[Collection("App")]
public sealed class PauseTests
{
    private static LevelController Levels => LevelController.Instance!;

    /// <summary>Plays level 2 until an enemy attacks the board and the fail countdown has run <paramref name="seconds"/>.</summary>
    private static Enemy Attacking(ShellScene scene, double seconds)
    {
        scene.Play();
        var enemy = ShellScene.SpawnEnemy();
        // The step limit turns an enemy that never arrives into a failed assertion instead of an
        // endless loop.
        Assert.True(scene.Host.StepUntil(() => GameManager.Instance!.levelFailRoutine is { IsRunning: true }, 60 * 60), "no enemy reached the board");
        scene.Host.RunSeconds(seconds);
        return enemy;
    }

    [Fact]
    public void APauseStopsEveryGameClockAndAFailCountdownUnderWayResumesWhereItStood()
    {
        using var scene = new ShellScene("""{"currentLevel":1}""");
        var enemy = Attacking(scene, 2);
        var spawner = EnemySpawn.Instance!;
        // A projectile in flight adds one more moving thing to the clocks compared below.
        var volley = ProjectileManager.Instance!.Take(new Vector3(0f, 1f, -2f))!;
        volley.Setup(Vector3.UnitZ, 1f, 1f);
        scene.Host.Step();
        // Clocks reads the live values on each call, and tuples compare by value, so one assertion
        // covers all five.
        var timer = CanvasManager.Instance!.timerTxt!;
        (string timer, Vector3 enemy, float spawnClock, Vector3 volley, double gameTime) Clocks() =>
            (timer.text, enemy.transform.position, spawner.temptimer, volley.transform.position, Time.timeAsDouble);

        scene.Press(Key.Escape);
        var paused = Clocks();
        // Twice the 5 s of the fail countdown, so a countdown that ignored the pause would have
        // failed the level by now.
        scene.Host.RunSeconds(10);

        Assert.Equal(paused, Clocks());
        Assert.Equal(ShellScreen.Menu, ShellScene.Menu.Current);
        Assert.False(Levels.buildingLevelAnimation, "the level failed while paused");
        Assert.True(GameManager.Instance!.levelFailRoutine is { IsRunning: true });
        Assert.Equal("Velmora — Paused", ShellScene.Title);

        // Resume counts 3, 2, 1 on the HUD while time still stands, then the countdown runs on
        // from where it stood: 5 s less the 2 s it had run.
        var callouts = new List<string>();
        // Unscaled time, because game time stands still during the count and could not measure it.
        var resumedAt = Time.unscaledTimeAsDouble;
        ShellScene.Menu.Resume();
        double? runsAt = null, failsAt = null;
        // At most 480 steps, so the loop ends even if the level never fails; failsAt then stays
        // null and is caught below.
        for (var i = 0; i < 60 * 8 && failsAt == null; i++)
        {
            scene.Host.Step();
            var shown = CanvasManager.Instance!.timeCountText!;
            // Notes a callout only when it is more than half opaque and differs from the last one
            // noted, so a text that stays up for many steps is listed once.
            if (shown.color.a > 0.5f && (callouts.Count == 0 || callouts[^1] != shown.text))
                callouts.Add(shown.text);
            // The right side is null while time is paused, so ??= stores the first step on which
            // it runs and keeps that value afterwards. failsAt works the same way.
            runsAt ??= Time.paused ? null : Time.unscaledTimeAsDouble;
            failsAt ??= Levels.buildingLevelAnimation ? Time.unscaledTimeAsDouble : null;
        }

        Assert.Equal(["3", "2", "1", "GO!"], callouts.Take(4));
        Assert.InRange(runsAt!.Value - resumedAt, 2.4 - 0.05, 2.4 + 0.05);
        Assert.NotNull(failsAt);
        // The tolerance is wider here because the single steps around the pause also count: the
        // countdown has run slightly more than 2 s when the key arrives.
        Assert.InRange(failsAt!.Value - runsAt.Value, 3 - 0.15, 3 + 0.15);
        Assert.Equal("Velmora", ShellScene.Title);
    }

    /// <summary>
    /// Each row gives a label for the failure message, the steps, and the screen expected at the
    /// end. A step is "key K", "click NAME" or "click NAME of POPUP". The last row goes from menu
    /// to settings to the reset question, and its two Escapes lead back to settings and then to the
    /// menu.
    /// </summary>
    public static TheoryData<string, string[], ShellScreen> Walks => new()
    {
        { "Esc opens the menu", ["key Escape"], ShellScreen.Menu },
        { "P does too", ["key P"], ShellScreen.Menu },
        { "Esc again resumes", ["key Escape", "key Escape"], ShellScreen.None },
        { "the menu's own close resumes", ["key Escape", "click CloseButton of PauseMenuPopup"], ShellScreen.None },
        { "a screen of the menu goes back to it", ["key Escape", "click MenuStatisticsButton", "key Escape"], ShellScreen.Menu },
        { "its close button too", ["key Escape", "click MenuControlsButton", "click CloseButton of ControlsPopup"], ShellScreen.Menu },
        { "the HUD's settings go back to play", ["click SettingsButton", "key P"], ShellScreen.None },
        { "the reset question goes back to the settings", ["key Escape", "click MenuSettingsButton", "click ResetProgressButton", "click CancelResetButton"], ShellScreen.Settings },
        { "and the settings to the menu", ["key Escape", "click MenuSettingsButton", "click ResetProgressButton", "key Escape", "key Escape"], ShellScreen.Menu },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void EscPAndTheButtonsWalkTheScreensAndOnlyPlayRunsTheGame(string walk, string[] steps, ShellScreen expected)
    {
        using var scene = new ShellScene();
        foreach (var step in steps)
        {
            // Four words, as in "click CloseButton of PauseMenuPopup", name the popup too: more
            // than one popup has a CloseButton, and a search of the whole scene by that name would
            // make Single throw.
            var words = step.Split(' ');
            if (words[0] == "key")
                scene.Press(Enum.Parse<Key>(words[1]));
            else if (words.Length == 4)
                scene.Click(ShellScene.PopupNamed(words[3]).GetComponentsInChildren<Velmora.Hud.Widgets.ButtonLook>(true).Single(b => b.gameObject.name == words[1]).gameObject);
            else
                scene.Click(words[1]);
        }

        Assert.True(expected == ShellScene.Menu.Current, $"{walk}: {ShellScene.Menu.Current}");
        Assert.Equal(expected != ShellScreen.None, Time.paused);
        // Closed popups are searched too and then filtered by IsOpen. A count of one shows that a
        // screen takes the place of the menu and does not stack on it.
        var shown = GameObject.FindObjectsOfType<Popup>(true).Where(p => p.IsOpen).Select(p => p.gameObject.name).ToList();
        Assert.Equal(expected == ShellScreen.None ? 0 : 1, shown.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LosingFocusOpensTheMenuWhileTheSettingSaysSoAndSavesEitherWay(bool pauseOnFocusLoss)
    {
        using var scene = new ShellScene();
        // Set once the scene is up, because a launch loads the settings and would replace a value
        // set earlier.
        Settings.Current.pauseOnFocusLoss = pauseOnFocusLoss;

        scene.Host.App.SendFocus(false);
        scene.Host.RunSeconds(ShellScene.PopupSeconds);

        Assert.Equal(pauseOnFocusLoss ? ShellScreen.Menu : ShellScreen.None, ShellScene.Menu.Current);
        Assert.Equal(pauseOnFocusLoss, Time.paused);
        // The save is expected in both cases, so it must not depend on the pause setting.
        Assert.NotNull(GameScene.Stored);

        // Coming back changes nothing: the player resumes from the menu.
        scene.Host.App.SendFocus(true);
        scene.Host.Step();
        Assert.Equal(pauseOnFocusLoss, Time.paused);
    }

    [Fact]
    public void APauseLeavesTheTimeScaleOthersSetAndOpensWithAnyOfThem()
    {
        using var scene = new ShellScene();
        // With a scale of 0 no game time passes, so the menu can open only if its animation runs
        // on real time.
        Time.timeScale = 0f;

        scene.Press(Key.Escape);
        Assert.True(ShellScene.PopupNamed("PauseMenuPopup").IsOpen, "the menu did not open at a time scale of 0");
        scene.Press(Key.Escape);

        // Play was not called, and here resuming lets time run within the 0.3 s of the key press,
        // without the 2.4 s count.
        Assert.False(Time.paused);
        Assert.Equal(0f, Time.timeScale);
        Time.timeScale = 0.5f;
        var start = Time.timeAsDouble;
        scene.Host.RunSeconds(1);
        // One second at a scale of 0.5 gives about 0.5 s of game time, which shows that the pause
        // left the scale in working order.
        Assert.InRange(Time.timeAsDouble - start, 0.45, 0.55);
    }

    [Fact]
    public void AChainBeingDraggedWhenThePauseComesIsDroppedWholeAndNothingFires()
    {
        using var board = new BoardScene();
        board.Play(BoardScene.SquareShape, PieceType.Circle);
        var fired = 0;
        var listener = new GameObject("Listener").AddComponent<ChainListener>(l => l.onFired = _ => fired++);
        // The pointer stays down after the third tile, so the pause arrives in the middle of the
        // drag.
        board.Hold((0, 0), (0, 1), (1, 1));
        // Copied to a list, because the pause empties the chain and the links are still needed for
        // the checks below.
        var links = board.Chain.ToList();
        Assert.Equal(3, links.Count);

        board.Pointer.PressKey(Key.Escape);
        board.Host.Step(2);
        Assert.Empty(board.Chain);
        Assert.All(links, l => Assert.False(l.outline!.enabled || l.countText!.gameObject.activeSelf));
        Assert.Null(board.Selector.lastTile);

        board.Release();
        PauseMenu.Instance!.Resume();
        // Longer than the 2.4 s count, so a chain that was only delayed by the pause would have
        // fired by now.
        board.Host.RunSeconds(3);
        Assert.Equal(0, fired);
        Assert.All(links, l => Assert.True(l.IsAlive));
        GameObject.Destroy(listener.gameObject);
    }

    [Fact]
    public void QuitAsksTheHostToCloseTheGame()
    {
        using var scene = new ShellScene();
        scene.Press(Key.Escape);

        scene.Click("QuitButton");

        // Quitting only sets a request on the host, so the test can go on to read it and dispose
        // the scene itself.
        Assert.True(scene.Host.App.QuitRequested);
    }

    private sealed class ChainListener : Behaviour
    {
        public Action<int>? onFired;

        /// <summary>
        /// onFired is read when the event comes and not in Awake, so it does not matter which of
        /// the two is set up first.
        /// </summary>
        protected override void Awake() => Listen(TileSelector.ChainFired, links => onFired?.Invoke(links));
    }
}
