using Velmora.Meta;

namespace Velmora.Tests.Meta;

/// <summary>The perks screen's rows, selection, details and purchases, opened from the temple on the real scene.</summary>
[Collection("App")]
public sealed class PerkScreenTests
{
    private static string Shown(PerkButton b)
    {
        var lines = new List<string>();
        if (b.topLine?.activeSelf == true)
            lines.Add("top");
        if (b.downLine?.activeSelf == true)
            lines.Add("down");
        if (b.leftLine?.activeSelf == true)
            lines.Add("left");
        if (b.rightLine!.activeSelf)
            lines.Add("right");
        return $"{b.myLevelInfos!.index}:{string.Join(' ', lines)}";
    }

    [Theory]
    [InlineData(BranchSide.Right)]
    [InlineData(BranchSide.Left)]
    public void ALadderOfSixGivesARootAndFourButtonsWithLevelTwoBesideTheRoot(BranchSide side)
    {
        using var scene = new PrestigeScene(PrestigeScene.Stored(), PrestigeScene.PerksWithRows(side, side, side));
        var root = PrestigeScene.Perks.parentPerkButton[0];
        var grid = side == BranchSide.Right ? root.rightGrid! : root.leftGrid!;

        // Made in this order, which is the grid's order from left to right.
        var made = Enumerable.Range(0, grid.transform.childCount).Select(i => grid.transform.GetChild(i).gameObject.GetComponent<PerkButton>()!.myLevelInfos!.index);
        Assert.Equal(side == BranchSide.Right ? [2, 3, 4, 5] : [5, 4, 3, 2], made);
        Assert.Equal(1, root.myLevelInfos!.index);
        Assert.Same(root, root.parentPerkButton);
        Assert.Equal(15, PrestigeScene.Perks.perkButtons.Count);

        // On the screen level 2 stands next to the root, and the others on outward a pitch apart.
        scene.TapTemple();
        float X(Velmora.Engine.Component c) => Velmora.Engine.UI.UiLayout.GetScreenCenter(c.gameObject).X;
        var outward = side == BranchSide.Right ? 1f : -1f;
        var pitch = outward * (X(PrestigeScene.Button(root.perkType, 2)) - X(root));
        Assert.True(pitch > 100f, $"level 2 stands {pitch} px from the root, on the branch's side");
        for (var level = 3; level <= 5; level++)
            Assert.Equal(X(root) + (outward * (level - 1) * pitch), X(PrestigeScene.Button(root.perkType, level)), 1);
    }

    // The connectors, row by row: the first row's root has no line up, the last row's none down;
    // a right branch lights the line toward the next level from every owned one, a left branch
    // lights a level's line toward the root from the third level on, the next to buy included.
    [Theory]
    [InlineData(BranchSide.Right, 0, 0, "1:|2:|3:|4:|5:")]
    [InlineData(BranchSide.Right, 0, 1, "1:down right|2:|3:|4:|5:")]
    [InlineData(BranchSide.Right, 0, 3, "1:down right|2:right|3:right|4:|5:")]
    [InlineData(BranchSide.Right, 0, 5, "1:down right|2:right|3:right|4:right|5:")]
    [InlineData(BranchSide.Left, 1, 0, "1:|2:|3:|4:|5:")]
    [InlineData(BranchSide.Left, 1, 1, "1:top down left|2:|3:|4:|5:")]
    [InlineData(BranchSide.Left, 1, 2, "1:top down left|2:|3:right|4:|5:")]
    [InlineData(BranchSide.Left, 1, 3, "1:top down left|2:|3:right|4:right|5:")]
    [InlineData(BranchSide.Left, 1, 5, "1:top down left|2:|3:right|4:right|5:right")]
    [InlineData(BranchSide.Right, 2, 2, "1:top right|2:right|3:|4:|5:")]
    public void TheConnectorsLightAsTheTableSays(BranchSide side, int row, int owned, string expected)
    {
        var sides = new[] { BranchSide.Right, BranchSide.Right, BranchSide.Right };
        sides[row] = side;
        var levels = new int[3];
        levels[row] = owned;
        using var scene = new PrestigeScene(PrestigeScene.Stored(tap: levels[0], gains: levels[1], ascension: levels[2]), PrestigeScene.PerksWithRows(sides));
        scene.TapTemple();
        var type = PrestigeScene.Perks.parentPerkButton[row].perkType;

        var shown = string.Join('|', Enumerable.Range(1, 5).Select(level => Shown(PrestigeScene.Button(type, level))));

        Assert.Equal(expected, shown);
        for (var level = 1; level <= 5; level++)
        {
            var b = PrestigeScene.Button(type, level);
            Assert.Equal(level <= owned, b.isUnlocked);
            Assert.Equal(level <= owned, b.unlockedGO!.activeSelf);
            Assert.Equal(level > owned + 1, b.lockedGO!.activeSelf);
        }
    }

    // With nothing owned the root is the next level: its buy button takes a click only when the points cover it.
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.99f, false)]
    [InlineData(1f, true)]
    public void TheRootOfANewPerkIsOnSaleWhenThePointsCoverIt(float points, bool buyable)
    {
        using var scene = new PrestigeScene(PrestigeScene.Stored(points: points));
        scene.TapTemple();
        var details = PrestigeScene.Details;

        // The screen opens on the first root, selected.
        var root = PrestigeScene.Perks.parentPerkButton[0];
        Assert.Same(root, PrestigeScene.Perks.selectedPerkButton);
        Assert.True(root.isSelected && root.selectedGO!.activeSelf);
        Assert.True(details.button!.gameObject.activeSelf);
        Assert.False(details.lockedButton!.activeSelf);
        Assert.Equal(buyable, details.button.IsInteractable());
        Assert.Equal(!buyable, details.unavailable!.activeSelf);
        Assert.Equal("SHARP SHOTS", details.tittle!.text);
        Assert.Equal("DAMAGE OF EVERY SHOT <color=#A0CC35>+ 10%</color>", details.description!.text);
        Assert.Equal("1", details.price!.text);
    }

    [Fact]
    public void BuyingAtLevelTwoBuysLevelThreeWhicheverButtonOfThePerkIsSelected()
    {
        using var scene = new PrestigeScene(PrestigeScene.Stored(tap: 2, points: 10f));
        scene.TapTemple();
        var details = PrestigeScene.Details;
        const PerkType type = PerkType.TapBoost;

        // A level further on shows locked, with no way to buy it.
        scene.Click(PrestigeScene.Button(type, 5));
        Assert.True(details.lockedButton!.activeSelf);
        Assert.False(details.button!.IsInteractable());
        Assert.False(details.unavailable!.activeSelf);
        // An owned one shows no buy button.
        scene.Click(PrestigeScene.Button(type, 1));
        Assert.False(details.button.gameObject.activeSelf);
        Assert.True(details.owned!.activeSelf);

        scene.Click(PrestigeScene.Button(type, 3));
        Assert.True(details.button.IsInteractable());
        scene.Click(details.button);

        Assert.Equal(3, PrestigeScene.Perks.tapBoostLevel);
        Assert.Equal(3, PrestigeScene.Record.tapBoostLevel);
        Assert.Equal(PrestigeScene.Value(type, 3), PrestigeScene.Perks.TapBoost);
        Assert.Equal(10f - PrestigeScene.Price(type, 3), PrestigeScene.Record.prestigePoints);
        Assert.Equal((10f - PrestigeScene.Price(type, 3)).ToString(System.Globalization.CultureInfo.InvariantCulture), PrestigeScene.Perks.prestigePointsTxt!.text);
        // The bought level now shows owned; the next one is on sale.
        Assert.True(PrestigeScene.Button(type, 3).isUnlocked);
        Assert.False(details.button.gameObject.activeSelf);
        scene.Click(PrestigeScene.Button(type, 4));
        Assert.True(details.button.gameObject.activeSelf);
    }

    [Fact]
    public void AfterTheLastLevelEveryButtonOfTheRowIsOwnedAndTheBuyButtonIsHidden()
    {
        using var scene = new PrestigeScene(PrestigeScene.Stored(gains: 4, points: 50f));
        scene.TapTemple();
        const PerkType type = PerkType.GainsBonus;
        scene.Click(PrestigeScene.Button(type, 5));
        scene.Click(PrestigeScene.Details.button!);

        Assert.Equal(5, PrestigeScene.Perks.gainsBonusLevel);
        Assert.All(Enumerable.Range(1, 5), level => Assert.True(PrestigeScene.Button(type, level).isUnlocked));
        Assert.False(PrestigeScene.Details.button!.gameObject.activeSelf);

        // At the top of the ladder a buy changes nothing.
        PrestigeScene.Perks.BuyPerk();
        Assert.Equal(5, PrestigeScene.Perks.gainsBonusLevel);
        Assert.Equal(50f - PrestigeScene.Price(type, 5), PrestigeScene.Record.prestigePoints);
    }

    [Fact]
    public void ClickingASelectedButtonKeepsItSelectedAndAnotherClickMovesTheSelection()
    {
        using var scene = new PrestigeScene(PrestigeScene.Stored(points: 3f));
        scene.TapTemple();
        var first = PrestigeScene.Button(PerkType.AscensionBonus, 2);
        var other = PrestigeScene.Button(PerkType.TapBoost, 4);

        scene.Click(first);
        scene.Click(first);
        Assert.True(first.isSelected && first.selectedGO!.activeSelf && !first.unselectedGO!.activeSelf);
        Assert.Same(first, PrestigeScene.Perks.selectedPerkButton);

        scene.Click(other);
        Assert.Equal([other], PrestigeScene.Perks.perkButtons.Where(b => b.isSelected));
        Assert.False(first.selectedGO!.activeSelf);
        Assert.True(first.unselectedGO!.activeSelf);
    }
}
