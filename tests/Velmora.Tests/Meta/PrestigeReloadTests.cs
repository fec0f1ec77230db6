/*
 * Runs the prestige flow on the real scene through PrestigeScene, clicking the temple, the
 * prestige button and the confirmation dialog as a player would. One test confirms and follows the
 * run across the scene load that comes after, one cancels, and one opens the payout comparison.
 * They share the Run fragment, which fills the stored record with non-zero values so that a reset
 * or a kept value shows. Instances change with each load, so the statics of PrestigeScene are read
 * again after it, while the old system is held only to detect the change.
 */
using Velmora.Core;
using Velmora.Economy;
using Velmora.Economy.Upgrades;
using Velmora.Engine;
using Velmora.Meta;
using Velmora.Shell;
using Velmora.Tests.Core;

namespace Velmora.Tests.Meta;

/// <summary>A prestige through the screen and its confirmation, the reload after it, and what the next runs keep.</summary>
[Collection("App")]
public sealed class PrestigeReloadTests
{
    // 9,000,000 at 2,000,000 a point is 4.5, which pays 4 (half to even).
    private const string Run = ", \"cleanMoney\": 5000, \"diamond\": 7, \"playerXP\": 30, \"upgradeLevels\": {\"Volley\": 2}, "
        + "\"boostData\": {\"multiplier\": 2, \"duration\": 50, \"originalDuration\": 60}, \"offlineTimeLevel\": 3, \"lastLogin\": \"2026-12-24\", "
        + "\"prestigePointsInPreviousRun\": 1";

    /// <summary>
    /// Works only for a run worth 4 points, since the dialog's text is checked. It returns right
    /// after the confirming click without waiting for the new scene, so the caller must take its
    /// reference to the old PrestigeSystem beforehand.
    /// </summary>
    private static void PrestigeThroughTheScreen(PrestigeScene scene)
    {
        scene.TapTemple();
        scene.Click(PrestigeScene.Perks.prestigeButton!);
        var dialog = PrestigeScene.Perks.confirmDialog!;
        Assert.True(dialog.popup!.IsOpen);
        Assert.Equal("You gain 4 prestige points.", dialog.gainText!.text);
        scene.Click(dialog.confirmButton!);
    }

    [Fact]
    public void APrestigeReloadsKeepingWhatStaysAndZeroesTheRunOnce()
    {
        using var folder = new TempFolder();
        using var scene = new PrestigeScene(PrestigeScene.Stored(tap: 1, points: 2f, earned: 9_000_000f, more: Run), dataFolder: folder.Path);
        // The count is compared as a difference, so prestiges counted earlier do not matter.
        var prestigesBefore = Statistics.Current.prestiges;
        var firstSystem = PrestigeScene.System;
        Assert.Equal(4f, firstSystem.prestigePointToGet);

        PrestigeThroughTheScreen(scene);
        // A focus loss before the scene is loaded again does not put the run's money back.
        scene.Host.App.SendFocus(false);
        scene.Host.App.SendFocus(true);
        // An instance other than the old one marks the load; checking for non-null alone would
        // pass at once on the old scene.
        Assert.True(scene.Host.StepUntil(() => PrestigeSystem.Instance is { } s && !ReferenceEquals(s, firstSystem), 600), "the scene was not loaded again");
        scene.Host.RunSeconds(1.5);

        var record = PrestigeScene.Record;
        // Paid and remembered; the run is gone ...
        Assert.Equal(6f, record.prestigePoints);
        // The stored record held 1 here, so 4 shows that the payout replaced it; the points above
        // are the 2 held plus the 4 paid.
        Assert.Equal(4f, record.prestigePointsInPreviousRun);
        Assert.Equal(0f, record.totalMoneyEarned);
        Assert.Equal(0f, ConsumableManager.Instance!.money.value);
        Assert.All(UpgradesManager.Instance!.upgradables, u => Assert.Equal(0, u.currentLevel));
        Assert.Equal(0, record.offlineTimeLevel);
        // A missing boost counts as none, just like a multiplier of 0.
        Assert.Equal(0f, record.boostData?.multiplier ?? 0f);
        Assert.True(string.IsNullOrEmpty(record.lastLogin));
        // ... and the rest stays.
        Assert.Equal(7f, ConsumableManager.Instance.diamond.value);
        Assert.Equal(30, record.playerXP);
        Assert.Equal(2, record.currentLevel);
        Assert.Equal(1, PrestigeScene.Perks.tapBoostLevel);
        Assert.Equal(3, record.completedTutorials.Count);
        Assert.Equal(1, scene.Host.LogCount("Voce desbloqueou 4"));
        Assert.Equal(prestigesBefore + 1, Statistics.Current.prestiges);
        Assert.False(PrestigeSystem.doingPrestige);
        Assert.Equal(0f, PrestigeScene.System.prestigePointToGet);
        Assert.False(Velmora.Shell.GamePause.IsPaused);

        // The next run's earnings are its own: a later reload in the same run of the game keeps them.
        Gains.Pay(GainSource.Kill, 1200f);
        // The restart loads from the stored record, so the 1200 must be written first or it would
        // be lost.
        GameScene.Save.SaveData();
        var secondSystem = PrestigeScene.System;
        LevelController.Instance!.RestartGame();
        Assert.True(scene.Host.StepUntil(() => PrestigeSystem.Instance is { } s && !ReferenceEquals(s, secondSystem), 600));
        scene.Host.RunSeconds(0.5);
        Assert.Equal(1200f, PrestigeScene.Record.totalMoneyEarned);
        // Still one payout line after two loads: the plain restart neither paid nor reset again.
        Assert.Equal(1, scene.Host.LogCount("Voce desbloqueou 4"));
    }

    [Fact]
    public void CancellingTheQuestionKeepsTheRun()
    {
        using var scene = new PrestigeScene(PrestigeScene.Stored(points: 2f, earned: 9_000_000f, more: Run));
        scene.TapTemple();
        scene.Click(PrestigeScene.Perks.prestigeButton!);
        var dialog = PrestigeScene.Perks.confirmDialog!;
        Assert.Equal("Resets: money, run upgrades, boost, offline earnings level.", dialog.resetsText!.text);
        Assert.Equal("Keeps: XP, diamonds, level progress, perks, points.", dialog.keepsText!.text);

        scene.Click(dialog.cancelButton!);
        // Gives the dialog time to close before its container is checked, and a prestige begun by
        // mistake time to show in the record.
        scene.Host.RunSeconds(1.5);

        Assert.False(dialog.popup!.container!.activeSelf);
        Assert.True(PrestigeScene.Perks.popup!.IsOpen);
        Assert.Equal(2f, PrestigeScene.Record.prestigePoints);
        Assert.Equal(9_000_000f, PrestigeScene.Record.totalMoneyEarned);
        Assert.Equal(5000f, ConsumableManager.Instance!.money.value);
        Assert.Equal(0, scene.Host.LogCount("Prestige: paid 4 points."));
    }

    [Fact]
    public void ThePayoutComparisonShowsTheLastPrestigeBesideThisOne()
    {
        using var scene = new PrestigeScene(PrestigeScene.Stored(earned: 9_000_000f, more: Run));
        scene.TapTemple();
        var compareButton = GameObject.FindObjectsOfType<Velmora.Hud.Widgets.ButtonLook>().Single(b => b.gameObject.name == "CompareButton");

        scene.Click(compareButton);

        var compare = PrestigeScene.Perks.nextRunInfosPopup!;
        Assert.True(compare.popup!.IsOpen);
        // Despite its name, this label holds the previous prestige's payout, the 1 stored in Run;
        // the 4 comes from the current earnings.
        Assert.Equal(" +1", compare.laterPointsTxt!.text);
        Assert.Equal("+4 ", compare.currentPointsTxt!.text);
    }
}
