using System.Globalization;
using System.Numerics;
using Velmora.Core;
using Velmora.Enemies;
using Velmora.Engine;

namespace Velmora.Hud.Feedback;

/// <summary>
/// The pool of world feedback texts; a request with no free text makes a new one. A counted kill
/// shows two of them at the enemy: the money paid for it, and an upper-case praise word.
/// </summary>
public sealed class FeedbackTextManager : Singleton<FeedbackTextManager>
{
    public Stack<FeedbackText> feedbackTextStack = new();
    public FeedbackText[] feedbackTexts = [];
    public GameObject? feedbackTextTemplate;

    /// <summary>Texts made because the stack was empty (the pool's growth).</summary>
    public int created;

    protected override void Awake() => Listen(EnemySpawn.EnemyKilled, ShowKillTexts);

    protected override void Start()
    {
        foreach (var text in feedbackTexts)
            feedbackTextStack.Push(text);
    }

    /// <summary>False while the player has switched floating texts off: no text is shown.</summary>
    public static bool TextsOn => Shell.Settings.Current.floatingTexts;

    public void ShowFeedbackText(Transform transform, float value, Color color)
    {
        if (TextsOn)
            GetFeedbackText().SetFeedbackText(transform, value, color, false);
    }

    public void ShowFeedbackText(Transform transform, Vector3 offset, string value, Color color, float scale, float animationDuration)
    {
        if (TextsOn)
            GetFeedbackText().SetFeedbackText(transform, offset, value, color, scale, animationDuration);
    }

    /// <summary>The coin and the amount paid; then a praise word from the HUD's list, drawn from its second entry on.</summary>
    public void ShowKillTexts(EnemyKill kill)
    {
        if (!TextsOn)
            return;
        var at = kill.Enemy.transform;
        ShowFeedbackText(at, Vector3.Zero, Sprites.CoinTag + ((long)kill.MoneyPaid).ToString(CultureInfo.InvariantCulture), Color.white, 5f, 2f);
        var messages = CanvasManager.Instance?.levelCompleteMessages;
        if (messages is { Length: >= 2 })
        {
            var cheer = messages[Application.RequireCurrent().Random.Range(1, messages.Length)].ToUpperInvariant();
            var yellow = Library.Instance?.lightYellow ?? Color.yellow;
            // Two units up the field from the kill, whichever way the enemy faced.
            ShowFeedbackText(at, new Vector3(0f, 0f, 2f), cheer, yellow, 4f, 1f);
        }
    }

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
