/*
 * Checks the game's own three missions from end to end: stored kills, upgrade levels and earned
 * money feed them, the popup and its opening button show them, and saving, relaunching or
 * resetting keeps or clears them. A test starts the scene from a stored record, steps it so the
 * managers settle, then acts through game calls or a scripted pointer. The relaunch tests dispose
 * the first scene before starting the second, because the managers are reached through static
 * instances. Expected XP and diamonds come from the game's real tables, so changing those tables
 * changes the numbers here.
 */
using System.Numerics;
using System.Text.Json;
using Velmora.Core;
using Velmora.Economy;
using Velmora.Economy.Upgrades;
using Velmora.Enemies;
using Velmora.Engine;
using Velmora.Engine.Input;
using Velmora.Engine.UI;
using Velmora.Hud;
using Velmora.Meta.Missions;
using Velmora.Tests.Core;
using Velmora.Tests.Tutorial;
using Velmora.Tutorial;
using static Velmora.Tests.Missions.MissionFixtures;

namespace Velmora.Tests.Missions;

/// <summary>The game's own missions in the real scene: what feeds them, what the player sees of them, and what the save keeps.</summary>
[Collection("App")]
public sealed class MissionSceneTests
{
    /// <summary>
    /// These follow the order of the mission list, which the new player test pins by type. They
    /// look the mission up on every read, so they stay right after a relaunch puts a new manager in
    /// place.
    /// </summary>
    private static Mission Hunter => Manager.missions[0];
    private static Mission Builder => Manager.missions[1];
    private static Mission Banker => Manager.missions[2];

    [Fact]
    public void ANewPlayerStartsEveryMissionAtItsFirstLevelWithNoProgressAndNoButtonToOpenThem()
    {
        using var host = Play();
        host.Step(2);

        Assert.Equal(3, Manager.missions.Count);
        Assert.All(Manager.missions, m => Assert.Equal((0, 0f, false), (m.missionLevel, m.currentValueToTarget, m.missionComplete)));
        Assert.All(ThePopup.missionButtons, b => Assert.DoesNotContain(b.stars, s => s.activeSelf));
        Assert.False(OpenMissionPopupButton.Instance!.IsShown);
        Assert.Equal([typeof(MafiaGuysAmount), typeof(UndergroundStorageCapacity), typeof(MoneyLaunderingAmount)], Manager.missions.Select(m => m.GetType()));
    }

    [Fact]
    public void KillsUpgradeLevelsAndMoneyEarnedFeedTheHunterTheBuilderAndTheBanker()
    {
        using var host = Play("""{"completedTutorials": ["FirstKill", "DiagonalConnect", "Removed"], "totalEnemiesKilled": 41, "cleanMoney": 10000, "upgradeLevels": {"Volley": 2}}""");
        host.Step();
        // The stored totals count from the start: 41 kills for the hunter, and Volley's 2 levels
        // for the builder, which buying one level of Nerve raises to 3.
        Assert.Equal(41f, Hunter.currentValueToTarget);
        Assert.Equal(2f, Builder.currentValueToTarget);

        UpgradesManager.Instance!.upgradeButtons.Single(b => b.upgradable!.saveKey == "Nerve").On_Click();
        Assert.Equal(3f, Builder.currentValueToTarget);

        // Pay returns the sum really credited, so the banker is compared with that and not with
        // the 500 asked for.
        var paid = Gains.Pay(GainSource.Kill, 500f);
        Assert.Equal(paid, Banker.currentValueToTarget);

        CanvasManager.Instance!.PlayButton();
        var spawner = EnemySpawn.Instance!;
        Assert.True(host.StepUntil(() => spawner.currentEnemys.Count > 0 && !LevelController.Instance!.buildingLevelAnimation, 60 * 20));
        spawner.OnEnemyKilled(spawner.currentEnemys[0]);
        Assert.Equal(42f, Hunter.currentValueToTarget);
        // The kill pays money too, so it moves the banker as well as the hunter.
        Assert.True(Banker.currentValueToTarget > paid);
    }

    [Fact]
    public void MoneyEarnedBeforeTheTutorialsLastStepIsLostNotKeptForLater()
    {
        using var host = Play();
        host.Step();
        Gains.Pay(GainSource.Kill, 500f);
        Assert.Equal(0f, Banker.currentValueToTarget);

        // Completing this step opens the banker's count. Only the second payment may show
        // afterwards; if the first had been held back, the value would exceed what that payment
        // returned.
        GameScene.Save.CompleteTutorial(TutorialStepName.Removed);
        var paid = Gains.Pay(GainSource.Kill, 300f);

        Assert.Equal(paid, Banker.currentValueToTarget);
    }

    [Fact]
    public void TheMissionsButtonShowsOnTheHomeViewWithTheNumberOfRewardsWaitingAndOpensThePopup()
    {
        using var host = Play("""{"completedTutorials": ["FirstKill", "DiagonalConnect", "Removed"], "totalEnemiesKilled": 12, "upgradeLevels": {"Volley": 3}}""");
        var pointer = new ScriptedInput();
        host.Input = pointer;
        host.Step(2);
        var opener = OpenMissionPopupButton.Instance!;
        Assert.True(opener.IsShown);
        var badge = Manager.notification!.badge!;
        Assert.True(badge.gameObject.activeInHierarchy);
        // 12 kills reach the hunter's 10 and Volley's 3 levels reach the builder's first target,
        // so two rewards wait.
        Assert.Equal("2", badge.label!.text);

        host.Click(pointer, opener.canvasGroup!.gameObject);
        host.RunSeconds(0.3);

        Assert.True(ThePopup.popup!.IsOpen);
        Assert.True(ThePopup.claimAll!.interactable);
        Assert.Equal("Monster Hunter", ButtonOf(Hunter).title!.text);
        Assert.Equal("Defeat 10 monsters", ButtonOf(Hunter).description!.text);
        Assert.Equal("20 XP", ButtonOf(Hunter).rewardAmount!.text);

        host.Click(pointer, ThePopup.claimAll.gameObject);
        host.AfterAnimation();
        // Claim-all pays 20 for the hunter and 30 for the builder. Neither reaches its second
        // target, so the button goes dead and the badge is gone once the popup has closed.
        Assert.Equal(20 + 30, GameManager.Instance!.currentPlayerXP);
        Assert.Equal(1, Hunter.missionLevel);
        Assert.Equal(1, Builder.missionLevel);
        Assert.False(ThePopup.claimAll.interactable);

        host.Click(pointer, ThePopup.closeButton!);
        host.RunSeconds(0.3);
        Assert.False(ThePopup.IsShown);
        Assert.False(badge.gameObject.activeInHierarchy);

        CanvasManager.Instance!.PlayButton();
        host.Step(2);
        Assert.False(opener.IsShown);
    }

    [Fact]
    public void ClaimingALevelFliesADiamondFromTheXPBarToTheHudsDiamondsAndBack()
    {
        // 40 XP, and the hunter's 20 XP waiting: the claim passes the first player level (50), which pays 5 diamonds.
        using var host = Play("""{"completedTutorials": ["FirstKill", "DiagonalConnect", "Removed"], "totalEnemiesKilled": 12, "playerXP": 40}""");
        var pointer = new ScriptedInput();
        host.Input = pointer;
        host.Step(2);
        ThePopup.Show();
        host.RunSeconds(0.3);
        var bar = ThePopup.xPBar!;
        Assert.Equal("40/50", bar.xpText!.text);
        var flying = bar.diamondGainFeedback!;
        // The resting place is taken before the claim, as the midway and the return checks both
        // measure against it.
        var rest = flying.screenPosition;
        var hud = UiLayout.GetScreenCenter(CanvasManager.Instance!.diamondIcon!.gameObject);

        host.Click(pointer, ButtonOf(Hunter).button!.gameObject);
        host.RunSeconds(0.3);

        Assert.True(bar.IsFlying);
        var midway = flying.screenPosition;
        // Partway through the flight the diamond must be at least 50 units nearer the HUD icon
        // than at rest, which proves direction without fixing an exact path.
        Assert.True(Vector2.Distance(midway, hud) < Vector2.Distance(rest, hud) - 50f, $"the diamond is at {midway}, from {rest} toward {hud}");
        // The 5 diamonds are on the HUD while the icon is still flying, so the credit does not
        // wait for the animation.
        Assert.Equal("5", CanvasManager.Instance.diamondTxt!.text);
        Assert.Equal("60/80", bar.xpText.text);
        Assert.Equal("LV 1", bar.levelText!.text);
        Assert.Equal("10", bar.rewardText!.text);

        host.RunSeconds(0.4);
        Assert.False(bar.IsFlying);
        Assert.True(Vector2.Distance(rest, flying.screenPosition) < 0.5f);
        // The slider covers only the current player level: from 50 to 80, 60 XP fills 10 / 30,
        // about a third.
        Assert.Equal((60f - 50f) / (80f - 50f), bar.xpSlider!.value, 4);
    }

    [Fact]
    public void AtTheTopPlayerLevelTheBarSaysMaxAndShowsNoProgress()
    {
        // This XP lies beyond the last player level, so there is no next requirement or reward to
        // show.
        using var host = Play("""{"completedTutorials": ["FirstKill", "DiagonalConnect", "Removed"], "playerXP": 999999}""");
        host.Step(2);

        ThePopup.Show();
        host.RunSeconds(0.4);

        var bar = ThePopup.xPBar!;
        Assert.Equal("-/-", bar.xpText!.text);
        Assert.Equal("MAX", bar.rewardText!.text);
        Assert.Equal(0f, bar.xpSlider!.value);
    }

    [Fact]
    public void MissionsAndXPSurviveARelaunch()
    {
        string stored;
        using (var first = Play("""{"completedTutorials": ["FirstKill", "DiagonalConnect", "Removed"], "totalEnemiesKilled": 80}"""))
        {
            first.Step();
            // Each call claims one level per mission, so two are needed for the hunter's 10 and
            // 75, both passed at 80 kills.
            ThePopup.ClaimAll();
            ThePopup.ClaimAll();
            Gains.Pay(GainSource.Kill, 700f);
            first.App.SendQuit();
            // The record is read after the quit has saved it and before the scene is disposed.
            stored = GameScene.Stored!;
        }

        using var second = GameScene.StartWithStored(stored);
        second.Step();

        Assert.Equal(2, Hunter.missionLevel);
        Assert.Equal(80f, Hunter.currentValueToTarget);
        Assert.Equal(700f, Banker.currentValueToTarget);
        Assert.Equal(20 + 90, GameManager.Instance!.currentPlayerXP);
        // 110 XP passes the requirements 50 and 80, giving player level 2 and 5 + 10 diamonds.
        Assert.Equal(2, GameManager.Instance.Player_Level);
        Assert.Equal(5f + 10f, ConsumableManager.Instance!.diamond.value);
        Assert.Equal([true, true, false], ButtonOf(Hunter).stars.Take(3).Select(s => s.activeSelf));
    }

    [Fact]
    public void APrestigeResetKeepsXPDiamondsAndMissionsGainedSinceTheLastSaveWhileTheBuildersCountFallsWithTheUpgrades()
    {
        string stored;
        using (var first = Play("""{"completedTutorials": ["FirstKill", "DiagonalConnect", "Removed"], "totalEnemiesKilled": 12, "cleanMoney": 5000, "upgradeLevels": {"Volley": 3, "Power": 2}}"""))
        {
            first.Step();
            // Losing focus comes before the claims, so what they pay is newer than the last save
            // and the reset itself has to carry it over.
            first.App.SendFocus(false);
            ThePopup.ClaimAll();
            Assert.Equal(5f, Builder.currentValueToTarget);
            GameScene.Save.PrestigeReset();
            stored = GameScene.Stored!;
        }

        using var second = GameScene.StartWithStored(stored);
        second.Step();

        Assert.Equal(20 + 30, GameManager.Instance!.currentPlayerXP);
        // 20 + 30 = 50 XP just meets the first player level, which pays these 5 diamonds; the
        // run's money is gone.
        Assert.Equal(5f, ConsumableManager.Instance!.diamond.value);
        Assert.Equal(0f, ConsumableManager.Instance.money.value);
        Assert.Equal((1, 12f), (Hunter.missionLevel, Hunter.currentValueToTarget));
        // The builder keeps its claimed level, but its count drops from 3 + 2 = 5 to 0 because the
        // upgrades it counts were reset.
        Assert.Equal((1, 0f), (Builder.missionLevel, Builder.currentValueToTarget));
    }

    [Fact]
    public void AProgressResetStartsTheMissionsAndTheXPAfresh()
    {
        using var folder = new TempFolder();
        using var host = GameScene.Prepare(dataFolder: folder.Path);
        Prefs.Store.SetString("SaveData", """{"completedTutorials": ["FirstKill", "DiagonalConnect", "Removed"], "totalEnemiesKilled": 80, "playerXP": 400}""");
        Velmora.Scene.VelmoraScene.Load(host.App);
        host.Step();
        ThePopup.ClaimAll();
        var before = Manager;

        Assert.NotNull(Velmora.Shell.ProgressReset.Run());
        // The reset brings in a new mission manager after some steps. Waiting for a different
        // instance keeps the checks below from reading the old one.
        Assert.True(host.StepUntil(() => MissionManager.Instance is { } m && !ReferenceEquals(m, before), 60 * 10));
        host.Step();

        Assert.Equal(0, GameManager.Instance!.currentPlayerXP);
        Assert.All(Manager.missions, m => Assert.Equal((0, 0f), (m.missionLevel, m.currentValueToTarget)));
    }

    [Fact]
    public void ASaveWithMoreEntriesThanMissionsKeepsTheExtraEntriesAfterTheMissionsOwn()
    {
        // Entry i holds level i and progress i * 10, so each saved pair can be traced to its
        // place. Entries 3 and 4 have no mission and must come back unchanged.
        var entries = string.Join(",", Enumerable.Range(0, 5).Select(i => $$"""{"missionLevel":{{i}},"currentValueToTarget":{{i * 10}},"missionComplete":false}"""));
        using var host = GameScene.StartWithStored("""{"missionsInfo": {"missionsInfosToSaves": [""" + entries + "]}}");
        host.Step();
        Assert.Equal(3, Manager.missions.Count);

        host.App.SendQuit();

        using var doc = JsonDocument.Parse(GameScene.Stored!);
        var saved = doc.RootElement.GetProperty("missionsInfo").GetProperty("missionsInfosToSaves").EnumerateArray()
            .Select(e => (e.GetProperty("missionLevel").GetInt32(), e.GetProperty("currentValueToTarget").GetSingle())).ToList();
        // The builder counts the run's upgrade levels as they stand: none.
        Assert.Equal([(0, 0f), (1, 0f), (2, 20f), (3, 30f), (4, 40f)], saved);
    }

    [Fact]
    public void WhileTheTutorialsLastStepRunsTheButtonShowsOpeningAndClaimingMoveTheStepOnAndThePopupCannotClose()
    {
        using var host = Play("""{"completedTutorials": ["FirstKill", "DiagonalConnect"], "totalEnemiesKilled": 12}""");
        host.Step(2);
        var opener = OpenMissionPopupButton.Instance!;
        Assert.False(opener.IsShown);
        // In the play view the button is normally hidden, so its showing below is due to the
        // running step alone.
        CanvasManager.Instance!.PlayButton();
        TutorialScene.Manager.AddStep(TutorialStepName.Removed);
        Assert.True(host.StepUntil(() => TutorialScene.Manager.currentStepName == TutorialStepName.Removed, 60 * 10));
        host.Step();
        Assert.True(opener.IsShown);
        var at = TutorialScene.SubStep;

        ThePopup.Show();
        host.RunSeconds(0.3);
        // Opening the popup moves the step on by one and the claim below by one more. In between,
        // Hide has no effect, which keeps the popup open for that claim.
        Assert.Equal(at + 1, TutorialScene.SubStep);

        ThePopup.Hide();
        host.RunSeconds(0.3);
        Assert.True(ThePopup.popup!.IsOpen);

        ButtonOf(Hunter).Claim();
        Assert.Equal(at + 2, TutorialScene.SubStep);
        Assert.Equal(1, Hunter.missionLevel);

        TutorialScene.Manager.CompleteCurrentStep();
        ThePopup.Hide();
        host.RunSeconds(0.3);
        // With the step completed Hide works again, and the button disappears as usual in the play
        // view.
        Assert.False(ThePopup.IsShown);
        Assert.False(opener.IsShown);
    }

    [Fact]
    public void WhileTheShellHoldsTheGameTheTutorialStepsAsideSoThePopupClosesEvenDuringTheLastStep()
    {
        using var host = Play("""{"completedTutorials": ["FirstKill", "DiagonalConnect"]}""");
        host.Step(2);
        CanvasManager.Instance!.PlayButton();
        TutorialScene.Manager.AddStep(TutorialStepName.Removed);
        Assert.True(host.StepUntil(() => TutorialScene.Manager.currentStepName == TutorialStepName.Removed, 60 * 10));
        ThePopup.Show();
        host.RunSeconds(0.3);
        ThePopup.Hide();
        host.RunSeconds(0.3);
        Assert.True(ThePopup.IsShown);

        // The same Hide that was refused above now succeeds, as the hold suspends the tutorial's
        // grip on the popup. The step is only set aside, not completed, so it is still the current
        // one afterwards.
        Velmora.Shell.GamePause.Hold(Velmora.Shell.PauseReason.HomeView);
        ThePopup.Hide();
        host.RunSeconds(0.3);

        Assert.False(ThePopup.IsShown);
        Assert.Equal(TutorialStepName.Removed, TutorialScene.Manager.currentStepName);
    }
}
