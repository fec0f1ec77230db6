using System.Numerics;
using Velmora.Board;
using Velmora.Economy;
using Velmora.Meta;
using Velmora.Tests.Board;

namespace Velmora.Tests.Meta;

/// <summary>Each perk changes what it says it changes, on the real scene.</summary>
[Collection("App")]
public sealed class PerkEffectTests
{
    // Golden Touch: 0, 10 and 25 percent more on every gain, and the run's earnings count what was paid.
    [Theory]
    [InlineData(0, 300f)]
    [InlineData(1, 330f)]
    [InlineData(2, 375f)]
    public void TheGainsBonusMultipliesEveryGain(int level, float paid)
    {
        using var scene = new PrestigeScene(PrestigeScene.Stored(gains: level));
        var money = ConsumableManager.Instance!.money.value;

        Assert.Equal(paid, Gains.Pay(GainSource.Kill, 300f), 3);

        Assert.Equal(money + paid, ConsumableManager.Instance.money.value, 3);
        Assert.Equal(paid, PrestigeScene.Record.totalMoneyEarned, 3);
    }

    // Ascension: a run worth 10 whole points (25M at 2.5M a point) pays 10, 11 or 12, and the screen and its question say so.
    [Theory]
    [InlineData(0, "10")]
    [InlineData(1, "11")]
    [InlineData(2, "12")]
    public void TheAscensionBonusMultipliesThePayoutShown(int level, string shown)
    {
        using var scene = new PrestigeScene(PrestigeScene.Stored(ascension: level, earned: 25_000_000f));
        scene.TapTemple();

        Assert.Equal("+ " + shown, PrestigeScene.Perks.prestigePointsToGetTxt!.text);
        scene.Click(PrestigeScene.Perks.prestigeButton!);
        Assert.Equal($"You gain {shown} prestige points.", PrestigeScene.Perks.confirmDialog!.gainText!.text);
    }

    [Fact]
    public void BuyingAnAscensionLevelRaisesThePayoutAtOnce()
    {
        using var scene = new PrestigeScene(PrestigeScene.Stored(points: 5f, earned: 25_000_000f));
        scene.TapTemple();
        scene.Click(PrestigeScene.Perks.parentPerkButton.Single(r => r.perkType == PerkType.AscensionBonus));
        scene.Click(PrestigeScene.Details.button!);

        Assert.Equal("+ 11", PrestigeScene.Perks.prestigePointsToGetTxt!.text);
    }

    // Sharp Shots: a chain of four squares (8 shots of 1) deals 8, 8 × 1.35 or 8 × 1.5.
    [Theory]
    [InlineData(0, 8)]
    [InlineData(3, 10)]
    [InlineData(4, 12)]
    public void TheTapBoostAddsItsPercentToEveryShot(int level, int damage)
    {
        using var board = new BoardScene();
        var record = Velmora.Core.DataManager.Instance!.Player_Data;
        record.prestigePoints = 1000f;
        var perks = PerksManager.Instance!;
        perks.selectedPerkButton = perks.parentPerkButton.Single(r => r.perkType == PerkType.TapBoost);
        for (var i = 0; i < level; i++)
            perks.BuyPerk();
        board.Play(BoardScene.SquareShape, PieceType.Square);
        board.QuietField();
        var target = board.AddEnemy(1000, new Vector3(0.6f, 0f, 12f), -Vector3.UnitZ);

        board.Hold((0, 0), (0, 1), (0, 2), (0, 3));
        board.Release();
        board.Host.RunSeconds(4);

        Assert.Equal(1000 - damage, target.enemyLife!.currentLife);
    }
}
