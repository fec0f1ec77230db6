using Velmora.Engine;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;

namespace Velmora.Tutorial;

/// <summary>
/// A pulsing ring over what a line talks about (a frame around a UI element, a ring around a scene object). It fades in over 0.3 real seconds,
/// following the element while it does, and stays where it was afterwards.
/// </summary>
public sealed class Highlighter : Behaviour
{
    public const float ShowSeconds = 0.3f;
    public const float HideSeconds = 0.1f;

    /// <summary>Reference pixels the ring stands out around the element.</summary>
    public const float Margin = 48f;

    /// <summary>The ring's size around a scene object, reference pixels.</summary>
    public const float WorldTargetSize = 300f;

    public CanvasGroup? canvasGroup;

    /// <summary>The round ring, around a scene object.</summary>
    public RectTransform? ring;

    /// <summary>The rounded frame, around a UI element's rectangle.</summary>
    public RectTransform? frame;

    public void Show(HighlighterSetup setup)
    {
        gameObject.SetActive(true);
        var target = TutorialTargets.Find(setup.objectToHighlight);
        Fit(target);
        Follow(target);
        if (canvasGroup == null)
            return;
        canvasGroup.KillTweens();
        canvasGroup.FadeTo(1f, ShowSeconds).SetUpdate(true).OnUpdate(() => Follow(target));
    }

    public void Hide()
    {
        gameObject.SetActive(false);
        if (canvasGroup == null)
            return;
        canvasGroup.KillTweens();
        canvasGroup.FadeTo(0f, HideSeconds).SetUpdate(true);
    }

    private void Follow(Transform? target)
    {
        var rect = GetComponent<RectTransform>();
        if (rect != null && TutorialTargets.ScreenPoint(target) is { } at)
            rect.screenPosition = at;
    }

    // A UI element gets the frame, its size plus a margin; a scene object the round ring.
    private void Fit(Transform? target)
    {
        var element = target?.GetComponent<RectTransform>();
        ring?.gameObject.SetActive(element == null);
        frame?.gameObject.SetActive(element != null);
        if (element != null && frame != null)
        {
            var r = element.rect;
            frame.sizeDelta = new System.Numerics.Vector2(r.width + Margin, r.height + Margin);
        }
        else if (ring != null)
        {
            ring.sizeDelta = new System.Numerics.Vector2(WorldTargetSize, WorldTargetSize);
        }
    }
}
