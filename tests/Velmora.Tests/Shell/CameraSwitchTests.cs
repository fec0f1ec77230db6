/*
 * Drives the camera switch of the HUD in a headless run of the real scene, checking the rig's
 * position, the hold on game time and the arrow on the button against each other. Each test builds
 * its own ShellScene, leaves the home view with Play and then runs the host for the length of a
 * swing before it looks. Hud and Rig read the singletons of the loaded scene, so they can be used
 * only once the ShellScene exists.
 */
using System.Numerics;
using Velmora.Cameras;
using Velmora.Core;
using Velmora.Enemies;
using Velmora.Engine;
using Velmora.Engine.Input;
using Velmora.Hud;
using Velmora.Shell;

namespace Velmora.Tests.Shell;

/// <summary>The camera switch swings between the play view and the home view, and the level stands while the home view is shown.</summary>
[Collection("App")]
public sealed class CameraSwitchTests
{
    private static CanvasManager Hud => CanvasManager.Instance!;

    private static CameraController Rig => CameraController.Instance!;

    /// <summary>
    /// Allows a thousandth of a unit, because a swing ends on computed floats that need not match
    /// the target exactly.
    /// </summary>
    private static bool At(Vector3 expected) => Vector3.Distance(expected, Rig.transform.position) < 1e-3f;

    [Fact]
    public void TheSwitchShowsOnceThePlayButtonHasLeftTheHomeView()
    {
        using var scene = new ShellScene();
        Assert.False(Hud.switchButton!.activeInHierarchy);

        scene.Play();

        Assert.True(Hud.switchButton.activeInHierarchy);
        Assert.Equal(Sprites.ArrowUp, Hud.switchButtonIcon!.sprite);
    }

    [Fact]
    public void ThePressSwingsHomeAndHoldsTheLevelThePressBackSwingsToPlayAndLetsItRunOnArrival()
    {
        using var scene = new ShellScene("""{"currentLevel":1}""");
        // Read before Play, while the rig still stands in the home view; afterwards the position
        // is gone.
        var home = Rig.transform.position;
        scene.Play();
        var enemy = ShellScene.SpawnEnemy();
        scene.Host.RunSeconds(0.5);
        var spawner = EnemySpawn.Instance!;

        scene.Click(Hud.switchButton!);
        // Click has already run about 0.3 s by now, so the equal values 5 s later show that the
        // hold began with the press and not on arrival.
        var standing = (enemy.transform.position, spawner.temptimer, Time.timeAsDouble);
        scene.Host.RunSeconds(CameraController.ThirdPersonDuration);

        Assert.True(At(home), $"the rig is at {Rig.transform.position}, the home view at {home}");
        Assert.Equal(Rig.homeFieldOfView, Rig.cam!.fieldOfView, 3);
        Assert.True(Time.paused);
        Assert.True(GameManager.Instance!.isFocusOnPool && Hud.switchCameraPos);
        Assert.Equal(Sprites.ArrowDown, Hud.switchButtonIcon!.sprite);
        scene.Host.RunSeconds(5);
        Assert.Equal(standing, (enemy.transform.position, spawner.temptimer, Time.timeAsDouble));
        Assert.Equal("Velmora — Paused", ShellScene.Title);

        scene.Click(Hud.switchButton!);
        Assert.True(Time.paused, "the level ran before the camera was back");
        scene.Host.RunSeconds(CameraController.ThirdPersonDuration);

        Assert.True(At(Rig.thirdPersonCameraTrans!.position));
        Assert.False(Time.paused);
        Assert.False(GameManager.Instance.isFocusOnPool);
        Assert.Equal(Sprites.ArrowUp, Hud.switchButtonIcon.sprite);
        scene.Host.RunSeconds(1);
        Assert.NotEqual(standing.position, enemy.transform.position);
        Assert.NotEqual(standing.temptimer, spawner.temptimer);
    }

    [Fact]
    public void APressBackWhileTheCameraSwingsHomeTurnsItAroundAndTheLevelRunsOnceItIsBack()
    {
        using var scene = new ShellScene();
        scene.Play();

        // Calls Switch directly because Click would run a further 0.3 s, and the second press has
        // to come 0.2 s into the swing.
        Hud.Switch();
        scene.Host.RunSeconds(0.2);
        Hud.Switch();
        scene.Host.RunSeconds(CameraController.ThirdPersonDuration + 0.1);

        Assert.True(At(Rig.thirdPersonCameraTrans!.position));
        Assert.False(Time.paused);
        Assert.False(Rig.isAnimating);
    }

    [Fact]
    public void ThePauseMenuOverTheHomeViewResumesIntoTheHomeViewStillHeld()
    {
        using var scene = new ShellScene();
        scene.Play();
        scene.Click(Hud.switchButton!);

        // The first Escape opens the menu and the second resumes. No countdown follows, since the
        // home view's own hold keeps the level standing after the menu's hold is gone.
        scene.Press(Key.Escape);
        scene.Press(Key.Escape);

        Assert.Equal(ShellScreen.None, ShellScene.Menu.Current);
        Assert.False(ShellScene.Menu.CountingDown);
        Assert.True(Time.paused);
        Assert.True(GamePause.IsHeld(PauseReason.HomeView));
    }
}
