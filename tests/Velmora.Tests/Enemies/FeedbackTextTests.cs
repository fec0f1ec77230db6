/*
 * Checks the pooled floating texts, both by asking for them directly and by killing an enemy. The
 * pool hands out a free text from feedbackTextStack or makes a new one, counting those in created,
 * and a text goes back on the stack when its fade ends. The kill tests get no reference to the
 * texts shown, so they search the scene for them and tell them apart by content.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Hud.Feedback;

namespace Velmora.Tests.Enemies;

[Collection("App")]
public sealed class FeedbackTextTests
{
    [Fact]
    public void TwoRequestsWithOneFreeTextTakeItThenMakeANewOneAndBothComeBack()
    {
        using var field = new EnemyField();
        var target = new GameObject("Target").transform;
        // Taking a text and storing it again leaves exactly one free, so the next two requests
        // meet one reuse and one creation.
        var first = field.Texts.GetFeedbackText();
        field.Texts.StoreFeedbackText(first);
        Assert.Equal(1, field.Texts.created);

        field.Texts.ShowFeedbackText(target, Vector3.Zero, "<sprite=1>500", Color.white, 5f, 2f);
        field.Texts.ShowFeedbackText(target, new Vector3(0f, 0f, 2f), "NICE", Color.yellow, 4f, 1f);
        Assert.Equal(2, field.Texts.created);
        Assert.Empty(field.Texts.feedbackTextStack);

        // A message text returns when its coin fade ends (0.56 s delay plus its duration).
        field.Host.RunSeconds(1.7);
        // The last argument is the duration: the message asked for 1 s and is back at 0.56 + 1 =
        // 1.56 s, while the amount asked for 2 s and is still out.
        Assert.Single(field.Texts.feedbackTextStack);
        // This reaches 2.9 s, past the amount's end at 0.56 + 2 = 2.56 s.
        field.Host.RunSeconds(1.2);
        Assert.Equal(2, field.Texts.feedbackTextStack.Count);

        // Reuse: more requests than ever at once never grow the pool past its peak.
        for (var round = 0; round < 3; round++)
        {
            field.Texts.ShowFeedbackText(target, Vector3.Zero, "x", Color.white, 5f, 2f);
            field.Texts.ShowFeedbackText(target, Vector3.Zero, "y", Color.white, 5f, 2f);
            // Longer than the 2.56 s each text is out, so both are free again before the next
            // round.
            field.Host.RunSeconds(3.0);
        }

        Assert.Equal(2, field.Texts.created);
    }

    [Theory]
    [InlineData(false, "+12$")]
    [InlineData(true, "+12")]
    public void ANumericTextShowsTheDollarUnlessItIsAPercentage(bool isPercent, string shown)
    {
        using var field = new EnemyField();
        var text = field.Texts.GetFeedbackText();
        text.SetFeedbackText(new GameObject("Target").transform, 12f, Color.white, isPercent);
        Assert.Equal(shown, text.text!.text);
        Assert.True(text.coin!.enabled);
    }

    [Fact]
    public void AKillShowsThePaidAmountAndAnUpperCaseCheerWithTheCoin()
    {
        using var field = new EnemyField();
        var enemy = field.Add(7, new Vector3(0f, 0f, 10f));
        field.Host.Step();

        enemy.enemyLife!.TakeDamage(7);
        field.Host.Step();

        var texts = GameObject.FindObjectsOfType<FeedbackText>();
        // The amount is maximum life times 100, here 7 x 100, behind the sprite tag.
        Assert.Contains(texts, t => t.text!.text == "<sprite=1>700");
        Assert.Contains(texts, t => t.text!.text is "NICE" or "GREAT");
        Assert.All(texts, t => Assert.True(t.coin!.enabled));
    }

    // Enemies from the top, the left and the right: the cheer goes up the field from where the kill was, whatever the enemy faced.
    [Theory]
    [InlineData(0f, 0f, -1f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-1f, 0f, 0f)]
    public void TheCheerOfAKillStartsTwoUnitsUpTheFieldFromTheEnemy(float x, float y, float z)
    {
        using var field = new EnemyField();
        var enemy = field.Add(3, new Vector3(2f, 0f, 9f), new Vector3(x, y, z));
        enemy.enemyMovement!.speed = 0f;
        field.Host.Step();
        // Taken before the killing hit, with the speed at 0, so it is the exact spot the texts
        // must start from.
        var at = enemy.transform.position;

        enemy.enemyLife!.TakeDamage(3);

        var texts = GameObject.FindObjectsOfType<FeedbackText>();
        var amount = texts.Single(t => t.text!.text == "<sprite=1>300");
        var cheer = texts.Single(t => t.text!.text is "NICE" or "GREAT");
        Assert.Equal(at, amount.originalPos);
        // The offset is along world Z. The facing passed to Add differs per row and must not turn
        // it.
        Assert.Equal(at + new Vector3(0f, 0f, 2f), cheer.originalPos);
    }
}
