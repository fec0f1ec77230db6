/*
 * Checks that sprite names, their catalogue positions and the inline tags built from them agree,
 * and that the running scene uses only catalogued names.
 */
using Velmora.Core;
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Tests.Core;

/// <summary>Sprites are named from one catalogue whose numbers the texts' inline sprites rely on.</summary>
[Collection("App")]
public sealed class SpritesTests
{
    /// <summary>
    /// The number in a tag is the name's position in the catalogue, so inserting an entry before
    /// one of these shifts it and texts would show another picture.
    /// </summary>
    [Theory]
    [InlineData(Sprites.Diamond, "<sprite=0>")]
    [InlineData(Sprites.Coin, "<sprite=1>")]
    [InlineData(Sprites.Dot, "<sprite=18>")]
    public void TheInlineNumbersStayWhereTheTextsExpectThem(string name, string tag)
    {
        Assert.Equal(tag, Sprites.Tag(name));
        // Searching from the end exposes a name listed twice.
        Assert.Equal(Sprites.IndexOf(name), Sprites.Names.ToList().LastIndexOf(name));
    }

    [Fact]
    public void TheMoneyTagIsTheCoinAndAnUnknownSpriteHasNoTag()
    {
        Assert.Equal(Sprites.CoinTag, Sprites.Tag(Sprites.Coin));
        Assert.Equal(-1, Sprites.IndexOf("button_blue"));
        Assert.Throws<ArgumentException>(() => Sprites.Tag("button_blue"));
    }

    [Fact]
    public void EverySpriteTheSceneShowsIsInTheCatalogue()
    {
        using var host = GameScene.Start();
        host.Step(2);

        // Inactive objects count too, so hidden panels are covered; those without a sprite are
        // dropped.
        var named = GameObject.FindObjectsOfType<Image>(includeInactive: true).Select(i => (i.name, sprite: i.sprite ?? ""))
            .Concat(GameObject.FindObjectsOfType<SpriteRenderer>(includeInactive: true).Select(s => (s.name, s.sprite)))
            .Where(n => n.sprite.Length > 0)
            .ToList();

        // Assert.All passes on an empty list, so this keeps the check from passing on nothing.
        Assert.NotEmpty(named);
        Assert.All(named, n => Assert.True(Sprites.IndexOf(n.sprite) >= 0, $"{n.name} shows \"{n.sprite}\", which the catalogue lacks"));
    }
}
