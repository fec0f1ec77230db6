/*
 * Drives the loading overlay in the real scene started by GameScene, stepping the host by hand so
 * that each phase of a fade can be checked. Overlay reads the static instance afresh at each use,
 * so a reference kept from before a reload can be compared with the one in force after it. The
 * scene relies on static instances, so the tests share one xUnit collection and do not run in
 * parallel with each other.
 */
using Velmora.Core;
using Velmora.Engine;
using Velmora.Scene;

namespace Velmora.Tests.Core;

/// <summary>The loading overlay on the real scene: its fades, its load in the background, and the one copy that outlives every reload.</summary>
[Collection("App")]
public sealed class LoadingScreenTests
{
    private static LoadingScreen Overlay => LoadingScreen.Instance ?? throw new InvalidOperationException("no loading screen");

    [Fact]
    public void ShowFadesTheOverlayInAndHideTakesItAwayAtOnce()
    {
        using var host = GameScene.Start();
        host.Step();
        var overlay = Overlay;
        Assert.False(overlay.container!.activeSelf);

        overlay.Show();
        Assert.True(overlay.container.activeSelf);
        Assert.True(LoadingScreen.isOpen);
        host.RunSeconds(LoadingScreen.ShowSeconds / 2);
        // Half way only a wide range is asked for, so the fade need not be linear; the end must be
        // exactly 1.
        Assert.InRange(overlay.canvasGroup!.alpha, 0.2f, 0.95f);
        host.RunSeconds(LoadingScreen.ShowSeconds / 2);
        Assert.Equal(1f, overlay.canvasGroup.alpha);

        overlay.Hide();
        Assert.False(overlay.container.activeSelf);
        Assert.False(LoadingScreen.isOpen);
    }

    [Fact]
    public void ASceneThatBringsASecondLoadingScreenEndsWithOnlyTheFirst()
    {
        using var host = GameScene.Start();
        host.Step();
        var first = Overlay;

        for (var reload = 0; reload < 2; reload++)
        {
            host.App.SceneManager.LoadScene(VelmoraScene.Name);
            host.Step(2);
        }

        // After two reloads the instance must still be the first object, not a later copy that
        // took its place.
        Assert.Same(first, Overlay);
        Assert.True(first.IsAlive);
        Assert.Single(GameObject.FindObjectsOfType<LoadingScreen>(true));
        Assert.Equal(0, host.LogCount("There is more than one LoadingScreen in the scene."));
    }

    [Fact]
    public void LoadSceneLoadsInTheBackgroundAndLeavesTheOverlayOverTheNewScene()
    {
        using var host = GameScene.Start();
        host.Step();
        var overlay = Overlay;
        var before = LevelController.Instance!;

        overlay.LoadScene(host.App.SceneManager.GetBuildIndex(VelmoraScene.Name));
        // It fades in before the load begins.
        host.RunSeconds(LoadingScreen.ShowSeconds - 0.05);
        // The fade is 0.05 s short of its end here, so the old level controller must still live.
        // Its death together with a new instance marks the finished load.
        Assert.True(before.IsAlive);
        Assert.True(host.StepUntil(() => !before.IsAlive && LevelController.Instance != null, 10), "the scene was not loaded");

        // Nothing calls Hide, so the overlay has to stay opaque however long the new scene runs.
        host.RunSeconds(2);
        Assert.True(overlay.container!.activeInHierarchy);
        Assert.Equal(1f, overlay.canvasGroup!.alpha);
        Assert.True(LoadingScreen.isOpen);
    }
}
