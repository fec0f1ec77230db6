using System.Numerics;
using Velmora.Core;
using Velmora.Engine;

namespace Velmora.Hud.Feedback;

/// <summary>The pool of world feedback texts; a request with no free text makes a new one.</summary>
public sealed class FeedbackTextManager : Singleton<FeedbackTextManager>
{
    public Stack<FeedbackText> feedbackTextStack = new();
    public FeedbackText[] feedbackTexts = [];
    public GameObject? feedbackTextTemplate;

    /// <summary>Texts made because the stack was empty (the pool's growth).</summary>
    public int created;

    protected override void Start()
    {
        foreach (var text in feedbackTexts)
            feedbackTextStack.Push(text);
    }

    public void ShowFeedbackText(Transform transform, float value, Color color) =>
        GetFeedbackText().SetFeedbackText(transform, value, color, false);

    public void ShowFeedbackText(Transform transform, Vector3 offset, string value, Color color, float scale, float animationDuration) =>
        GetFeedbackText().SetFeedbackText(transform, offset, value, color, scale, animationDuration);

    public FeedbackText GetFeedbackText() => feedbackTextStack.Count > 0 ? feedbackTextStack.Pop() : CreateFeedbackText();

    public void StoreFeedbackText(FeedbackText text)
    {
        if (text.manager != null)
            feedbackTextStack.Push(text);
    }

    public FeedbackText CreateFeedbackText()
    {
        if (feedbackTextTemplate == null)
            throw new InvalidOperationException("The feedback text manager has no text template.");
        var go = GameObject.Instantiate(feedbackTextTemplate, transform);
        var text = go.GetComponent<FeedbackText>()!;
        text.manager = this;
        created++;
        return text;
    }
}
