using System.Collections;
using System.Numerics;
using Velmora.Core;
using Velmora.Engine;
using Velmora.Engine.Input;
using Velmora.Engine.Tweening;
using Velmora.Hud;
using KeyInput = Velmora.Engine.Input.Input;

namespace Velmora.Shell;

/// <summary>The shell's screens; one is shown at a time.</summary>
public enum ShellScreen
{
    None,
    Menu,
    Settings,
    Statistics,
    Controls,
    ResetConfirm,
}

/// <summary>
/// The pause menu and the screens behind it. Esc or P opens the menu (Resume, Settings,
/// Statistics, Controls, Quit), goes back from a screen, and resumes from the menu; the HUD's
/// settings button opens the settings straight away. While any of them is shown the game is
/// paused, and losing the window's focus opens the menu (a setting, on by default). Resuming a
/// level in play counts "3, 2, 1" with the HUD's countdown before time runs again.
/// </summary>
public sealed class PauseMenu : Singleton<PauseMenu>
{
    public Popup? menu;
    public Popup? settings;
    public Popup? statistics;
    public Popup? controls;
    public Popup? resetConfirm;

    public SettingsScreen? settingsScreen;
    public StatisticsScreen? statisticsScreen;

    /// <summary>Where each screen goes back to, the newest last; the menu's and the HUD's screens go back to play.</summary>
    private readonly List<ShellScreen> trail = new();

    private Routine? countdown;
    private Routine? hudCountdown;

    public ShellScreen Current { get; private set; }

    /// <summary>True from a resume until its countdown lets time run.</summary>
    public bool CountingDown => countdown is { IsRunning: true };

    /// <summary>True while a level is being played: a resume then counts down first.</summary>
    public static bool LevelInPlay => GameManager.Instance is { buttonPlayHit: true } && !CanvasManager.levelEndScreenOpen;

    protected override void Update()
    {
        if (KeyInput.GetKeyDown(Key.Escape) || KeyInput.GetKeyDown(Key.P))
            PauseKey();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus && Settings.Current.pauseOnFocusLoss && Current == ShellScreen.None)
            Open(ShellScreen.Menu);
    }

    /// <summary>Esc or P: the menu from play, back from a screen, play again from the menu.</summary>
    public void PauseKey()
    {
        if (Current == ShellScreen.None && ReviewDialog.Instance is { IsShown: true } review)
        {
            review.Answer(false);
            return;
        }

        switch (Current)
        {
            case ShellScreen.None:
                Open(ShellScreen.Menu);
                break;
            case ShellScreen.Menu:
                Resume();
                break;
            default:
                Back();
                break;
        }
    }

    /// <summary>Shows <paramref name="screen"/>, pausing the game; the menu starts a new trail, any other screen goes back to where it was opened from.</summary>
    public void Open(ShellScreen screen)
    {
        if (screen == ShellScreen.None)
        {
            Resume();
            return;
        }

        if (screen == Current)
            return;
        StopCountdown();
        if (screen == ShellScreen.Menu)
            trail.Clear();
        else
            trail.Add(Current);
        Switch(screen);
        GamePause.Hold(PauseReason.Menu);
    }

    /// <summary>Closes the screen shown and returns to the one it was opened from (or to play).</summary>
    public void Back()
    {
        if (Current == ShellScreen.None)
            return;
        var to = ShellScreen.None;
        if (trail.Count > 0)
        {
            to = trail[^1];
            trail.RemoveAt(trail.Count - 1);
        }

        if (to == ShellScreen.None)
            Resume();
        else
            Switch(to);
    }

    /// <summary>Closes every screen and lets the game run again, after a countdown when a level is in play.</summary>
    public void Resume()
    {
        Switch(ShellScreen.None);
        trail.Clear();
        ResumeFrom(PauseReason.Menu);
    }

    /// <summary>
    /// Lets go of <paramref name="reason"/>; when nothing else holds the game and a level is in
    /// play, time runs again only after the HUD has counted "3, 2, 1" (on real time).
    /// </summary>
    public void ResumeFrom(PauseReason reason)
    {
        var wasHeld = GamePause.IsHeld(reason);
        GamePause.Release(reason);
        if (!wasHeld || GamePause.IsPaused || !LevelInPlay || CanvasManager.Instance is not { } hud)
            return;
        GamePause.Hold(PauseReason.Countdown);
        hudCountdown = hud.TimeCount(realTime: true);
        countdown = StartRoutine(CountDown());
    }

    /// <summary>Ends the game (it saves on the way out).</summary>
    public void Quit() => Application.RequireCurrent().RequestQuit();

    private IEnumerator CountDown()
    {
        // "3", "2", "1": time runs as "GO!" comes up.
        yield return Wait.RealSeconds(3 * CanvasManager.CountdownStepSeconds);
        GamePause.Release(PauseReason.Countdown);
    }

    private void StopCountdown()
    {
        if (!CountingDown)
            return;
        countdown?.Stop();
        hudCountdown?.Stop();
        countdown = hudCountdown = null;
        GamePause.Release(PauseReason.Countdown);
        if (CanvasManager.Instance?.timeCountText is { } callout)
        {
            callout.KillTweens();
            callout.transform.KillTweens();
            callout.transform.localScale = Vector3.Zero;
            callout.color.a = 0f;
        }
    }

    private void Switch(ShellScreen to)
    {
        if (Current == ShellScreen.Settings)
            settingsScreen?.Commit();
        PopupOf(Current)?.Hide();
        Current = to;
        if (to == ShellScreen.Settings)
            settingsScreen?.Refresh();
        else if (to == ShellScreen.Statistics)
            statisticsScreen?.Refresh();
        PopupOf(to)?.Show();
    }

    private Popup? PopupOf(ShellScreen screen) => screen switch
    {
        ShellScreen.Menu => menu,
        ShellScreen.Settings => settings,
        ShellScreen.Statistics => statistics,
        ShellScreen.Controls => controls,
        ShellScreen.ResetConfirm => resetConfirm,
        _ => null,
    };
}
