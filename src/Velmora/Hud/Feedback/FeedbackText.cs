using System.Numerics;
using Velmora.Core;
using Velmora.Economy;
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.Tweening;

namespace Velmora.Hud.Feedback;

/// <summary>One pooled world text: a number or a message popping up over a scene object, with a coin.</summary>
public sealed class FeedbackText : Behaviour
{
    public TextLabel? text;
    public Tween? moveTween;
    public Tween? scaleTween;
    public Tween? fadeTween;
    public Tween? coinTween;
    public Vector3 originalPos;
    public Transform? rect;
    public SpriteRenderer? coin;
    public FeedbackTextManager? manager;
    public float distanceY = 1.5f;
    public Vector3 offset;
    public Transform? target;

    /// <summary>The message scale at which the label shows its template's type size; smaller scales draw it smaller.</summary>
    public float fullSizeScale = 3.6f;

    // Looks taken from the template the first time the text is shown: the label sizes with the
    // text's scale, and the layout moves the label within the screen from its own offset.
    internal Vector3 baseOffset;
    private float baseFontSize;
    private bool lookTaken;
    private bool pulsing;

    // Layout state, kept by FeedbackTextLayout.
    internal int shownOrder;
    internal int shownFrame;
    internal bool placed;
    internal Vector2 shift;

    /// <summary>True while the text fades out early, making way for newer ones.</summary>
    public bool fadingEarly { get; private set; }

    private Transform Rect => rect ??= transform;

    public void SetFeedbackText(Transform target, float value, Color color, bool isPercent)
    {
        this.target = target;
        Place(target.position + offset);
        Reset();
        if (text != null)
        {
            text.text = "+" + NumberFormatter.Format(value, NumberFormat.Value, false, false, 0f) + (isPercent ? "" : "$");
            text.color = new Color(color.r, color.g, color.b, 0f);
        }

        KillAll();
        ShowText(true, 6f, 2f);
    }

    public void SetFeedbackText(Transform target, Vector3 offset, string? value, Color color, float scale, float animationDuration)
    {
        this.target = target;
        Place(target.position + offset);
        Reset();
        if (text != null)
        {
            text.text = value ?? "";
            text.color = new Color(color.r, color.g, color.b, 0f);
        }

        KillAll();
        ShowText(false, scale, animationDuration);
    }

    public void ShowText(bool pulseAnimation, float scale, float animationDuration)
    {
        fadingEarly = false;
        SetAlpha(1f);
        TakeLook();
        pulsing = pulseAnimation;
        FeedbackTextLayout.Add(this);
        FollowScale();
        FeedbackTextLayout.LayOut(force: true);
        if (pulseAnimation)
        {
            moveTween = Rect.MoveYTo(originalPos.Y + distanceY, 0.8f).OnComplete(Return);
            scaleTween = Rect.PunchScale(new Vector3(1.025f), 0.4f, 5, 1f);
            if (text != null)
                fadeTween = text.FadeTo(0f, 0.24f).SetDelay(0.56f);
            if (coin != null)
                coinTween = coin.FadeTo(0f, 0.24f).SetDelay(0.56f);
            return;
        }

        var bounce = Library.Instance?.itemBounce;
        var grow = Rect.ScaleTo(new Vector3(scale), animationDuration);
        scaleTween = bounce != null && bounce.length > 0 ? grow.SetEase(bounce) : grow;
        moveTween = Rect.MoveZTo(originalPos.Z + 2f, animationDuration);
        if (text != null)
            fadeTween = text.FadeTo(0f, animationDuration).SetDelay(0.56f);
        if (coin != null)
            coinTween = coin.FadeTo(0f, animationDuration).SetDelay(0.56f).OnComplete(Return);
        else
            fadeTween?.OnComplete(Return);
    }

    /// <summary>Stops the text's animation where it is and fades it out in <paramref name="duration"/>, then returns it to the pool.</summary>
    internal void FadeOutEarly(float duration)
    {
        KillAll();
        fadingEarly = true;
        if (text != null)
            fadeTween = text.FadeTo(0f, duration);
        if (coin != null)
            coinTween = coin.FadeTo(0f, duration);
        var last = coinTween ?? fadeTween;
        if (last != null)
            last.OnComplete(Return);
        else
            Return();
    }

    public void KillAll()
    {
        moveTween?.Kill();
        scaleTween?.Kill();
        fadeTween?.Kill();
        coinTween?.Kill();
        moveTween = scaleTween = fadeTween = coinTween = null;
    }

    private void Place(Vector3 position)
    {
        Rect.position = position;
        originalPos = position;
    }

    private void Reset()
    {
        SetAlpha(0f);
        if (coin != null)
            coin.enabled = true;
        Rect.localScale = Vector3.One;
    }

    private void SetAlpha(float alpha)
    {
        if (text != null)
            text.color = new Color(text.color.r, text.color.g, text.color.b, alpha);
        if (coin != null)
            coin.color = new Color(coin.color.r, coin.color.g, coin.color.b, alpha);
    }

    protected override void LateUpdate()
    {
        if (!lookTaken || text == null || text.color.a <= 0f)
            return;
        FollowScale();
        FeedbackTextLayout.LayOut();
    }

    protected override void OnDestroy()
    {
        if (Application.Current != null)
            FeedbackTextLayout.Remove(this);
    }

    private void TakeLook()
    {
        if (lookTaken)
            return;
        lookTaken = true;
        if (text != null)
        {
            baseOffset = text.offset;
            baseFontSize = text.fontSize;
        }
    }

    // A label is drawn at a fixed type size, so the pop-in's scale is carried over to it.
    private void FollowScale()
    {
        if (text == null)
            return;
        var scale = Rect.localScale.X;
        text.fontSize = baseFontSize * (pulsing ? scale : scale / fullSizeScale);
    }

    private void Return()
    {
        FeedbackTextLayout.Remove(this);
        manager?.StoreFeedbackText(this);
    }
}
