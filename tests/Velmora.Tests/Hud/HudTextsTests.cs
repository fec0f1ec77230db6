/*
 * Checks the parser of the HUD texts against broken JSON written inline, then checks the texts the
 * game itself loads.
 */
using Velmora.Hud;
using Velmora.Tests.Core;

namespace Velmora.Tests.Hud;

public sealed class HudTextsTests
{
    /// <summary>
    /// An absent list and an empty one are reported alike, as 0 entries, and a text of only spaces
    /// counts as empty. An entry at fault is named with its index, as in levelCompleteMessages[1].
    /// </summary>
    [Theory]
    [InlineData("""{"levelCompleteMessages": []}""", "data/texts.json: levelCompleteMessages: has 0 entries; it needs at least two, since the first is never shown")]
    [InlineData("""{"levelCompleteMessages": ["Level complete"]}""", "data/texts.json: levelCompleteMessages: has 1 entry; it needs at least two, since the first is never shown")]
    [InlineData("""{}""", "data/texts.json: levelCompleteMessages: has 0 entries; it needs at least two, since the first is never shown")]
    [InlineData("""{"levelCompleteMessages": ["a", " "]}""", "data/texts.json: levelCompleteMessages[1]: is missing or empty")]
    [InlineData("""{"levelCompleteMessages": ["a", "b"], "playButton": ""}""", "data/texts.json: playButton: is missing or empty")]
    public void ABrokenTextsFileIsRefusedWithOneLineNamingTheEntry(string json, string message)
    {
        Assert.False(HudTextsFile.Instance.TryParse(json, out _, out var error));
        Assert.Equal(message, error.ToString());
    }

    [Fact]
    public void TheShippedTextsHaveMessagesToDrawFrom()
    {
        var texts = GameScene.Data.Get(HudTextsFile.Instance);

        // The parser accepts two messages, but the first is never shown; three leave at least two
        // to choose between.
        Assert.True(texts.levelCompleteMessages.Length >= 3);
        Assert.All(texts.levelCompleteMessages, m => Assert.False(string.IsNullOrWhiteSpace(m)));
    }
}
