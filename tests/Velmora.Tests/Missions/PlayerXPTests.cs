/*
 * Drives XP gain, XP loading and the stored XP through a running scene, and checks the level, the
 * progress text and ratio, and the diamonds paid. Most tests start the scene, step it once and
 * call Use() to put the small level table in place before touching the GameManager. The last test
 * leaves Use() out and so runs on the game's own levels. Gaining XP pays rewards, while loading it
 * only works out the level.
 */
using Velmora.Core;
using Velmora.Economy;
using Velmora.Tests.Core;
using static Velmora.Tests.Missions.MissionFixtures;

namespace Velmora.Tests.Missions;

/// <summary>XP and player levels with requirements 10, 30 and 60 paying 1, 2 and 4 diamonds, in the real scene.</summary>
[Collection("App")]
public sealed class PlayerXPTests
{
    /// <summary>
    /// The text shows total XP, but the ratio counts from the last level passed. With 35 XP, levels
    /// 10 and 30 are behind, so the text is 35/60, the ratio is 5/30 and the pay is 1 + 2 = 3. Past
    /// the last level there is no next requirement, hence the dashes and a ratio of 0.
    /// </summary>
    public static TheoryData<int, int, string, float, float> Gains => new()
    {
        // XP gained from 0, the level it reaches, the text, the ratio, the diamonds paid.
        { 0, 0, "0/10", 0f, 0f },
        { 9, 0, "9/10", 0.9f, 0f },
        { 10, 1, "10/30", 0f, 1f },
        { 35, 2, "35/60", (35f - 30f) / (60f - 30f), 3f },
        { 60, 3, "-/-", 0f, 7f },
        { 500, 3, "-/-", 0f, 7f },
    };

    [Theory]
    [MemberData(nameof(Gains))]
    public void OneGainPassesEveryLevelItReachesAndPaysTheirRewardsInOrderAnnouncingOnce(int gain, int level, string text, float ratio, float diamonds)
    {
        using var host = GameScene.Start();
        host.Step();
        Use();
        var game = GameManager.Instance!;
        var paid = new List<(ConsumableType, float)>();
        ConsumableManager.OnIncrement.Add((type, amount) => paid.Add((type, amount)));
        var announced = 0;
        GameManager.OnXPGained.Add(() => announced++);

        game.GainPlayerXP(gain);

        Assert.Equal(level, game.Player_Level);
        Assert.Equal(text, game.GetCurrentXPAsString());
        Assert.Equal(ratio, game.GetNextLevelCompletionRatio(), 5);
        // One announcement per call, whether the gain is 0 or passes three levels at once.
        Assert.Equal(1, announced);
        float[] rewards = [1f, 2f, 4f];
        // Compares the individual payments, so one lump sum of 7 diamonds would fail even though
        // the total below would match.
        Assert.Equal(rewards.Take(level).Select(r => (ConsumableType.Diamond, r)), paid);
        Assert.Equal(diamonds, ConsumableManager.Instance!.diamond.value);
    }

    [Fact]
    public void AtTheTopLevelMoreXPIsAddedWithoutALevelOrARewardAndTheNextRewardIsEmpty()
    {
        using var host = GameScene.Start();
        host.Step();
        Use();
        var game = GameManager.Instance!;
        // 70 is already past the last requirement of 60, so the next gain starts from the top
        // level with 7 diamonds paid.
        game.GainPlayerXP(70);

        game.GainPlayerXP(25);

        Assert.Equal(95, game.currentPlayerXP);
        Assert.Equal(3, game.Player_Level);
        Assert.Equal(7f, ConsumableManager.Instance!.diamond.value);
        Assert.Empty(game.GetNextlevelReward().consumables);
    }

    [Theory]
    [InlineData(35, 2)]
    [InlineData(60, 3)]
    [InlineData(9, 0)]
    public void LoadingXPWorksOutTheLevelAndPaysNothing(int xp, int level)
    {
        using var host = GameScene.Start();
        host.Step();
        Use();
        var game = GameManager.Instance!;

        game.LoadPlayerStatus(xp);

        Assert.Equal(level, game.Player_Level);
        Assert.Equal(xp, game.currentPlayerXP);
        // These rewards were paid when the XP was first earned; paying on load would hand them out
        // again at each launch.
        Assert.Equal(0f, ConsumableManager.Instance!.diamond.value);
    }

    [Fact]
    public void StoredXPComesBackAtLaunchWithItsLevelAndIsSavedOnTopOfWhatIsGainedNext()
    {
        // 300 XP passes the game's first three levels (50, 80, 170).
        using var host = GameScene.StartWithStored("""{"playerXP": 300, "diamond": 4}""");
        host.Step();
        var game = GameManager.Instance!;

        Assert.Equal(300, game.currentPlayerXP);
        Assert.Equal(3, game.Player_Level);
        // The stored 4 diamonds are unchanged although three levels were passed while loading.
        Assert.Equal(4f, ConsumableManager.Instance!.diamond.value);

        game.GainPlayerXP(40);
        host.App.SendQuit();
        // 300 + 40. The comma in the search text stops a longer number beginning with 340 from
        // matching.
        Assert.Contains("\"playerXP\":340,", GameScene.Stored);
    }
}
