/*
 * Checks how marked-up text is split into runs of text or sprites with optional colour and size,
 * and how the text component keeps those runs up to date. The parser tests need no application:
 * each result is flattened into a short notation and compared as a string. The component tests
 * open a host, since they create objects, and look at the runs after text, markup setting or
 * cloning changes.
 */
using System.Globalization;
using Velmora.Engine.Hosting;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.UI;

public class RichTextTests
{
    // Runs written as text{c=RRGGBBAA}{s=N}, sprites as [N]{…}, joined by '|'.
    private static string Describe(IReadOnlyList<TextRun> runs) => string.Join("|", runs.Select(r =>
    {
        var head = r.isSprite ? $"[{r.sprite}]" : r.text;
        var color = r.color is { } c ? $"{{c={Hex(c)}}}" : string.Empty;
        var size = r.size is { } s ? string.Create(CultureInfo.InvariantCulture, $"{{s={s}}}") : string.Empty;
        return head + color + size;
    }));

    /// <summary>
    /// Rounds before converting to an integer, because a channel such as 128 / 255 may come back as
    /// slightly less than 128 and a plain cast would then print 7F instead of 80. Six-digit colours
    /// print with alpha FF.
    /// </summary>
    private static string Hex(Color c) =>
        string.Concat(new[] { c.r, c.g, c.b, c.a }.Select(v => ((int)MathF.Round(v * 255)).ToString("X2", CultureInfo.InvariantCulture)));

    /// <summary>
    /// Each row gives a source and its expected runs. A tag pair with nothing between them yields
    /// no run, an empty source yields no runs at all, and a closing tag with nothing open stays as
    /// text.
    /// </summary>
    [Theory]
    [InlineData("plain words", "plain words")]
    [InlineData("<color=#FF0000>red</color> after", "red{c=FF0000FF}| after")]
    [InlineData("<color=#00ff0080>half</color>", "half{c=00FF0080}")]
    [InlineData("1.5<size=40>K</size>", "1.5|K{s=40}")]
    [InlineData("<size=12.5>x", "x{s=12.5}")]
    [InlineData("<COLOR=#0000FF>x</Color>y", "x{c=0000FFFF}|y")]
    // Nesting: each closing tag returns to the value before its opening tag.
    [InlineData("<color=#FF0000>a<color=#00FF00>b</color>c</color>d", "a{c=FF0000FF}|b{c=00FF00FF}|c{c=FF0000FF}|d")]
    [InlineData("<size=60>a<size=30>b</size>c</size>", "a{s=60}|b{s=30}|c{s=60}")]
    // Colour and size keep separate stacks, so overlapping tags still close what they name.
    [InlineData("<color=#FF0000><size=50>x</color>y</size>z", "x{c=FF0000FF}{s=50}|y{s=50}|z")]
    [InlineData("<sprite=1> 250", "[1]| 250")]
    [InlineData("<color=#A5DCFF><size=30>+<sprite=12></size></color>", "+{c=A5DCFFFF}{s=30}|[12]{c=A5DCFFFF}{s=30}")]
    [InlineData("<color=#FF0000></color>a", "a")]
    // Malformed or unknown tags stay as written and join the text around them.
    [InlineData("<color=red>x", "<color=red>x")]
    [InlineData("<color=#FF00>x", "<color=#FF00>x")]
    [InlineData("<color=FF0000>x", "<color=FF0000>x")]
    [InlineData("<color=#GG0000>x", "<color=#GG0000>x")]
    [InlineData("<size=abc>x<size=>y<size=-4>z<size=1.2.3>", "<size=abc>x<size=>y<size=-4>z<size=1.2.3>")]
    [InlineData("<sprite=a><sprite=-1><sprite=>", "<sprite=a><sprite=-1><sprite=>")]
    [InlineData("<b>bold</b> <size = 40>", "<b>bold</b> <size = 40>")]
    [InlineData("</color>x</size>", "</color>x</size>")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<color=#FF0000", "<color=#FF0000")]
    [InlineData("<<size=40>x", "<|x{s=40}")]
    [InlineData("<size=40>a</size></size>b", "a{s=40}|</size>b")]
    [InlineData("", "")]
    public void ParsesTagsIntoRuns(string source, string expected) => Assert.Equal(expected, Describe(RichText.Parse(source)));

    [Fact]
    public void StripTagsKeepsOnlyTheTextOfRuns()
    {
        // Sprites contribute nothing, recognised tags vanish, and the unknown tag stays because
        // the parser treats it as text.
        Assert.Equal("1.5K coins <b>", RichText.StripTags("1.5<size=40>K</size> <sprite=0>coins <b>"));
    }
}

[Collection("App")]
public class TextComponentTests
{
    [Fact]
    public void RunsFollowTextAndRichTextChanges()
    {
        using var host = new HeadlessHost();
        var text = new GameObject("label").AddComponent<Text>(t => t.text = "<size=40>K</size>");
        Assert.Equal(40f, Assert.Single(text.GetRuns()).size);
        // Unchanged text must return the very same list, so asking repeatedly does not parse
        // again.
        Assert.Same(text.GetRuns(), text.GetRuns());

        text.text = "<color=#FFFFFF>a</color>b";
        Assert.Equal(["a", "b"], text.GetRuns().Select(r => r.text));

        // With markup off, the whole source becomes a single run, tags included; switching it back
        // on must parse again instead of reusing that run.
        text.richText = false;
        Assert.Equal("<color=#FFFFFF>a</color>b", Assert.Single(text.GetRuns()).text);
        text.richText = true;
        Assert.Equal(2, text.GetRuns().Count);
    }

    [Fact]
    public void CloneParsesItsOwnText()
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("label");
        var original = template.AddComponent<Text>(t => t.text = "<size=40>K</size>");
        // Parsing before cloning means the original already holds its runs, so the test would
        // notice if the clone went on using or altering them.
        _ = original.GetRuns();
        var clone = GameObject.Instantiate(original);
        clone.text = "plain";
        Assert.Equal("plain", Assert.Single(clone.GetRuns()).text);
        Assert.Equal("K", Assert.Single(original.GetRuns()).text);
    }
}
