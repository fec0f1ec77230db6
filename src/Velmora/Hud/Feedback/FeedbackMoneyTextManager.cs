/*
 * Hands out money texts for gains and losses and takes them back for reuse. Start fills the stack
 * from the preset array. ShowFeedbackText pops a text, or instantiates one when the stack is
 * empty, and starts it; the text calls StoreFeedbackText itself when its move ends.
 */
using Velmora.Core;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Hud.Feedback;

/// <summary>The pool of HUD money texts.</summary>
public sealed class FeedbackMoneyTextManager : Singleton<FeedbackMoneyTextManager>
{
    public Stack<FeedbackMoneyText> feedbackTextStack = new();
    public FeedbackMoneyText[] feedbackTexts = [];
    public GameObject? feedbackTextTemplate;
    public RectTransform? downPoint;
    public RectTransform? upPoint;

    protected override void Start()
    {
        foreach (var text in feedbackTexts)
            feedbackTextStack.Push(text);
    }

    public void ShowFeedbackText(float value, bool moneyGained)
    {
        if (FeedbackTextManager.TextsOn)
            GetFeedbackText().SetFeedbackText(value, moneyGained);
    }

    public FeedbackMoneyText GetFeedbackText() => feedbackTextStack.Count > 0 ? feedbackTextStack.Pop() : CreateFeedbackText();

    public void StoreFeedbackText(FeedbackMoneyText text)
    {
        if (text.manager != null)
            feedbackTextStack.Push(text);
    }

    public FeedbackMoneyText CreateFeedbackText()
    {
        if (feedbackTextTemplate == null)
            throw new InvalidOperationException("The money feedback text manager has no text template.");
        var go = GameObject.Instantiate(feedbackTextTemplate, transform);
        var text = go.GetComponent<FeedbackMoneyText>()!;
        // The text returns itself through this reference; left null, its completion callback would
        // do nothing and the text would never be reused.
        text.manager = this;
        return text;
    }
}
