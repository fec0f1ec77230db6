/*
 * Drives missions directly through OnProgress and Claim, then reads the outcome from the mission,
 * its card, the popup and the player's XP. Each test starts the scene with the tutorial done,
 * steps it once, then calls Use, which swaps in the small player-level table and the (target, XP)
 * ladders it is given. Use loads the missions with no saved state, so levels and progress are set
 * after it.
 */
using Velmora.Core;
using Velmora.Meta.Missions;
using Velmora.Tests.Core;
using static Velmora.Tests.Missions.MissionFixtures;

namespace Velmora.Tests.Missions;

/// <summary>How missions climb their ladders, claim by claim, shown on their cards in the real scene's popup.</summary>
[Collection("App")]
public sealed class MissionRulesTests
{
    /// <summary>
    /// Level 1 is the last of this ladder, and a report of 20 reaches its target and sets
    /// StopProgress. The rows then try a further sum of money and absolute counts above and below
    /// the target; the value has to stay at 20 each time, so the reward can't be lost again.
    /// </summary>
    [Theory]
    [InlineData(MissionType.MoneyLaunderingAmount, 5f)]
    [InlineData(MissionType.MafiaGuysAmount, 50f)]
    [InlineData(MissionType.MafiaGuysAmount, 3f)]
    [InlineData(MissionType.UndergroundStorageCapacity, 50f)]
    public void ProgressReportedAtTheLastLevelOnceItsTargetIsReachedIsIgnored(MissionType type, float report)
    {
        using var host = Play(TutorialDone);
        host.Step();
        var mission = Use(Asset(type, (10, 5), (20, 7)))[0];
        mission.missionLevel = 1;
        mission.OnProgress(20f);
        Assert.True(mission.StopProgress);

        mission.OnProgress(report);

        Assert.Equal(20f, mission.currentValueToTarget);
        Assert.True(mission.Claimable);
    }

    [Theory]
    [InlineData(MissionType.MafiaGuysAmount)]
    [InlineData(MissionType.UndergroundStorageCapacity)]
    public void AnAbsoluteKindReportingLessLowersItsProgressAndCanTakeAClaimAway(MissionType type)
    {
        using var host = Play(TutorialDone);
        host.Step();
        var mission = Use(Asset(type, (10, 5), (20, 7)))[0];
        var card = ButtonOf(mission);
        mission.OnProgress(12f);
        Assert.True(card.button!.interactable);
        Assert.True(Manager.notification!.IsLit);

        // An absolute kind replaces its value instead of adding to it: 12 of 10 was claimable, 4
        // of 10 is not, and the bar falls to 4 / 10 = 0.4.
        mission.OnProgress(4f);

        Assert.Equal(4f, mission.currentValueToTarget);
        Assert.False(mission.Claimable);
        Assert.False(card.button.interactable);
        Assert.True(Shown(card.lockedReward));
        Assert.Equal(0.4f, card.progressBar!.value, 5);
        Assert.False(Manager.notification.IsLit);
    }

    [Fact]
    public void AClaimKeepsTheProgressSoAReachedNextTargetIsClaimableAtOnce()
    {
        using var host = Play(TutorialDone);
        host.Step();
        var mission = Use(Asset(MissionType.MoneyLaunderingAmount, (10, 5), (20, 7), (40, 9)))[0];
        var card = ButtonOf(mission);
        // 25 passes the targets 10 and 20 but not 40, so two claims in a row succeed, paying 5 + 7
        // = 12 XP, and the third level stays locked.
        mission.OnProgress(25f);

        card.Claim();
        // The card is read only after the star animation, when it shows the next level's reward
        // and target.
        host.AfterAnimation();

        Assert.Equal(1, mission.missionLevel);
        Assert.Equal(25f, mission.currentValueToTarget);
        Assert.Equal(5f, Xp);
        Assert.True(card.button!.interactable);
        Assert.Equal("7 XP", card.rewardAmount!.text);
        Assert.Equal("Reach 20", card.description!.text);
        Assert.Equal([true, false, false], card.stars.Take(3).Select(s => s.activeSelf));

        card.Claim();
        host.AfterAnimation();
        Assert.Equal(2, mission.missionLevel);
        Assert.False(card.button.interactable);
        Assert.Equal(12f, Xp);
    }

    [Fact]
    public void AOneLevelMissionCompletesOnItsFirstClaimAndNeverPaysAgain()
    {
        using var host = Play(TutorialDone);
        host.Step();
        var mission = Use(Asset(MissionType.MafiaGuysAmount, (10, 5)))[0];
        var card = ButtonOf(mission);
        mission.OnProgress(10f);

        card.Claim();
        host.AfterAnimation();
        // Both ways to a second payment are tried, through the card and straight on the mission.
        // XP stays at 5, and the level stays 0 because a finished mission keeps the index of its
        // last level.
        card.Claim();
        mission.ReceiveReward();

        Assert.True(mission.missionComplete);
        Assert.Equal(0, mission.missionLevel);
        Assert.Equal(5f, Xp);
        Assert.True(Shown(card.maxed));
        Assert.False(card.button!.interactable);
        Assert.True(card.stars[0].activeSelf);
    }

    [Fact]
    public void ClaimingTheLastWaitingRewardOnItsCardLeavesClaimAllUnpressableWhileTheBadgeWaitsForThePopupToClose()
    {
        using var host = Play(TutorialDone);
        host.Step();
        var mission = Use(Asset(MissionType.MafiaGuysAmount, (10, 5), (20, 7)))[0];
        mission.OnProgress(12f);
        Assert.True(ThePopup.claimAll!.interactable);

        ButtonOf(mission).Claim();

        // After the claim 12 is short of the next target, 20. Claim-all reacts at once, while the
        // badge goes out only when Hide is called.
        Assert.False(ThePopup.claimAll.interactable);
        Assert.True(Manager.notification!.IsLit);
        ThePopup.Hide();
        Assert.False(Manager.notification.IsLit);
    }

    [Fact]
    public void AClaimBelowTheTargetChangesNothing()
    {
        using var host = Play(TutorialDone);
        host.Step();
        var mission = Use(Asset(MissionType.MafiaGuysAmount, (10, 5), (20, 7)))[0];
        mission.OnProgress(9f);

        ButtonOf(mission).Claim();

        Assert.Equal(0, mission.missionLevel);
        Assert.Equal(0f, Xp);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ClaimAllPaysOnlyTheClaimableInListOrderAndStaysPressableOnlyWhileOneRemains(bool oneRemains)
    {
        using var host = Play(TutorialDone);
        host.Step();
        var missions = Use(
            Asset(MissionType.MafiaGuysAmount, (10, 5)),
            Asset(MissionType.MafiaGuysAmount, (10, 7)),
            Asset(MissionType.MoneyLaunderingAmount, (10, 11), (oneRemains ? 20 : 500, 13)));
        missions[0].OnProgress(10f);
        missions[1].OnProgress(3f);
        missions[2].OnProgress(30f);
        var totals = new List<int>();
        // Recording the running XP total at each gain shows the order of payment: 5 from the first
        // mission, then 5 + 11 = 16 from the third. The second, at 3 of 10, adds nothing.
        GameManager.OnXPGained.Add(() => totals.Add(GameManager.Instance!.currentPlayerXP));
        Assert.True(ThePopup.claimAll!.interactable);

        ThePopup.ClaimAll();

        Assert.Equal([5, 16], totals);
        // One press claims a single level per mission. The third, at 30, then faces 20 or 500,
        // which decides whether claim-all stays pressable.
        Assert.Equal([0, 0, 1], missions.Select(m => m.missionLevel));
        Assert.Equal(oneRemains, ThePopup.claimAll.interactable);
    }

    [Theory]
    [InlineData("Defeat {0} monsters", 1500, "Defeat 1.5K monsters")]
    [InlineData("{0} and {0} again", 12, "12 and 12 again")]
    [InlineData("Just keep going", 12, "Just keep going")]
    public void TheDescriptionShowsTheCurrentTargetWhereverItSaysSo(string description, int target, string shown)
    {
        using var host = Play(TutorialDone);
        host.Step();
        var asset = Asset(MissionType.MafiaGuysAmount, (target, 5));
        asset.description = description;

        var mission = Use(asset)[0];

        Assert.Equal(shown, ButtonOf(mission).description!.text);
    }

    [Fact]
    public void ASavedLevelPastTheLadderCompletesTheMissionAtItsLastLevel()
    {
        using var host = Play(TutorialDone);
        host.Step();
        // Called without assets, Use still puts the small player-level table in place; the mission
        // itself is then loaded by hand so that it can get a saved state.
        Use();
        var asset = Asset(MissionType.MafiaGuysAmount, (10, 5), (20, 7));

        Manager.missionSos = [asset];
        Manager.Load(new MissionsInfo { missionsInfosToSaves = [new MissionsInfosToSave { missionLevel = 9, currentValueToTarget = 3f }] });

        var mission = Assert.Single(Manager.missions);
        Assert.True(mission.missionComplete);
        // Saved level 9 is held to index 1, the last of two, and counts as complete even though
        // the saved progress of 3 is below the target.
        Assert.Equal(1, mission.missionLevel);
        Assert.True(Shown(ButtonOf(mission).maxed));
    }
}
