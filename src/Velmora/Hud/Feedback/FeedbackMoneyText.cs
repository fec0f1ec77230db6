/*
 * Animates a money amount sliding and fading on the HUD, then hands itself back to its pool.
 * SetFeedbackText picks the start point, writes the text and stops leftover tweens before calling
 * ShowText, which starts the move, scale and fade. Completion of the move calls StoreFeedbackText
 * on the manager.
 */
using System.Numerics;
using Velmora.Core;
using Velmora.Economy;
using Velmora.Engine;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;

namespace Velmora.Hud.Feedback;

/// <summary>One pooled HUD money text sliding between the two points beside the money display.</summary>
public sealed class FeedbackMoneyText : Behaviour
{
    public Text? text;
    public Tween? moveTween;
    public Tween? scaleTween;
    public Tween? fadeTween;
    public RectTransform? rect;
    public FeedbackMoneyTextManager? manager;
    public RectTransform? target;

    public void SetFeedbackText(float value, bool moneyGained)
    {
        var from = moneyGained ? manager?.downPoint : manager?.upPoint;
        target = moneyGained ? manager?.upPoint : manager?.downPoint;
        if (rect != null && from != null)
            rect.anchoredPosition = from.anchoredPosition;
        if (rect != null)
            rect.transform.localScale = Vector3.One;
        if (text != null)
        {
            var color = moneyGained ? new Color(1f, 1f, 1f, 1f) : Library.Instance?.redColor ?? Color.red;
            text.text = (moneyGained ? "+" : "-") + NumberFormatter.Format(value, NumberFormat.Value, false, false, 0f) + Sprites.CoinTag;
            text.color = new Color(color.r, color.g, color.b, 0f);
        }

        KillAll();
        ShowText(moneyGained);
    }

    public void ShowText(bool moneyGained)
    {
        if (text != null)
            text.color = new Color(text.color.r, text.color.g, text.color.b, 1f);
        if (rect != null)
        {
            // Gains rise and losses sink by 80 from the start anchor, so a loss starting at Y 100
            // ends at 20. This tween's completion is what returns the text to the pool.
            moveTween = rect.AnchorPosYTo(rect.anchoredPosition.Y + (moneyGained ? 80f : -80f), 0.8f)
                .OnComplete(() => manager?.StoreFeedbackText(this));
            scaleTween = rect.transform.PunchScale(new Vector3(1.025f), 0.4f, 5, 1f);
        }

        // The 0.56 s delay plus the 0.24 s fade ends at 0.8 s, together with the move, so the text
        // has faded out by the time it is pooled.
        if (text != null)
            fadeTween = text.FadeTo(0f, 0.24f).SetDelay(0.56f);
    }

    public void KillAll()
    {
        moveTween?.Kill();
        scaleTween?.Kill();
        fadeTween?.Kill();
        moveTween = scaleTween = fadeTween = null;
    }
}
