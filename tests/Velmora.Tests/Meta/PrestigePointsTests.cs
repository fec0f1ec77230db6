using Velmora.Core;
using Velmora.Economy;
using Velmora.Meta;
using Velmora.Tutorial;

namespace Velmora.Tests.Meta;

/// <summary>What a prestige would pay for the run's earnings, and the temple's step they queue, on the real scene.</summary>
[Collection("App")]
public sealed class PrestigePointsTests
{
    // The quotient is a float and its halves go to the even neighbour: 2.5 pays 2, 3.5 pays 4,
    // 0.5 pays nothing; below half a point the prestige is not on offer.
    [Theory]
    [InlineData(250f, 2f, true)]
    [InlineData(350f, 4f, true)]
    [InlineData(149f, 1f, true)]
    [InlineData(49f, 0f, false)]
    [InlineData(50f, 0f, false)]
    [InlineData(150f, 2f, true)]
    public void ThePayoutIsTheEarningsOverThePriceRoundedHalfToEven(float earned, float points, bool offered)
    {
        using var scene = new PrestigeScene(PrestigeScene.Stored());
        var system = PrestigeScene.System;
        system.prestigePointPrice = 100f;

        // Earned as a player earns it: through the gains path.
        Gains.Pay(GainSource.Kill, earned);

        Assert.Equal(earned, PrestigeScene.Record.totalMoneyEarned);
        Assert.Equal(points, system.prestigePointToGet);
        scene.TapTemple();
        var perks = PrestigeScene.Perks;
        Assert.Equal("+ " + points, perks.prestigePointsToGetTxt!.text);
        Assert.Equal(offered, perks.prestigeButton!.IsInteractable());
    }

    [Fact]
    public void AQuotientPastTheIntegerRangeSaturatesInsteadOfWrapping() =>
        Assert.Equal(int.MaxValue, PrestigeSystem.PointsFor(1e30f, 1f));

    // Each gain that leaves the run's earnings at the threshold or past it asks for the step; the
    // queue holds it once, and a completed step is not queued again.
    [Theory]
    [InlineData(new[] { 169f }, false)]
    [InlineData(new[] { 170f }, true)]
    [InlineData(new[] { 100f, 69f }, false)]
    [InlineData(new[] { 100f, 70f, 500f }, true)]
    public void EveryGainAtOrPastTheThresholdQueuesTheTemplesStep(float[] gains, bool queued)
    {
        using var scene = new PrestigeScene("{\"currentLevel\": 2, \"completedTutorials\": [\"FirstKill\", \"DiagonalConnect\"]}");
        PrestigeScene.System.moneyAmountToTriggerTapToSpeed = 170;
        var tutorial = TutorialManager.Instance!;
        tutorial.ToggleTutorialTrigger(false);

        foreach (var gain in gains)
            PrestigeScene.System.AddMoney(gain);

        Assert.Equal(queued ? 1 : 0, tutorial.nextSteps.Count(s => s == nameof(TutorialStepName.Removed)));
    }

    [Fact]
    public void ACompletedTempleStepIsNotQueuedAgain()
    {
        using var scene = new PrestigeScene(PrestigeScene.Stored());
        PrestigeScene.System.moneyAmountToTriggerTapToSpeed = 170;

        PrestigeScene.System.AddMoney(1000f);

        Assert.DoesNotContain(nameof(TutorialStepName.Removed), TutorialManager.Instance!.nextSteps);
        Assert.True(DataManager.Instance!.HasCompletedTutorial(TutorialStepName.Removed));
    }
}
