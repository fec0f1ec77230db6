using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.Tweening;

namespace Velmora.Board;

/// <summary>
/// A level's decorative board model: it rises on "Show" and sinks on "Hide", and holds the
/// warning sprite that the level-fail timer flashes.
/// </summary>
public sealed class GridShape3D : Behaviour
{
    public const string ShowTrigger = "Show";
    public const string HideTrigger = "Hide";

    /// <summary>Every animator among the model's children, gathered at creation.</summary>
    public List<Animator> animators = new();

    public bool isShowing;

    /// <summary>The first sprite among the model's children (inactive ones included).</summary>
    public SpriteRenderer? warningSprite;

    protected override void Awake()
    {
        animators = gameObject.GetComponentsInChildren<Animator>(true);
        warningSprite = gameObject.GetComponentInChildren<SpriteRenderer>(true);
    }

    public void Show()
    {
        if (isShowing)
            return;
        isShowing = true;
        foreach (var animator in animators)
            animator.SetTrigger(ShowTrigger);
    }

    public void Hide()
    {
        if (!isShowing)
            return;
        foreach (var animator in animators)
            animator.SetTrigger(HideTrigger);
        if (warningSprite != null)
        {
            var c = warningSprite.color;
            warningSprite.color = new Color(c.r, c.g, c.b, 0f);
            warningSprite.gameObject.SetActive(false);
        }

        isShowing = false;
    }
}

/// <summary>
/// The plinth's motion, driven by its animator's triggers: "Show" raises it to its standing
/// height, "Hide" sinks it below the ground.
/// </summary>
public sealed class PlinthMotion : Behaviour
{
    public Animator? animator;
    public float shownY;
    public float hiddenY = -1.5f;
    public float duration = 0.5f;

    protected override void Update()
    {
        if (animator == null)
            return;
        // A hide and a show in one frame (a level loaded over itself) end shown.
        if (animator.ConsumeTrigger(GridShape3D.HideTrigger))
            Move(hiddenY, Ease.InBack);
        if (animator.ConsumeTrigger(GridShape3D.ShowTrigger))
            Move(shownY, Ease.OutBack);
    }

    private void Move(float y, Ease ease)
    {
        transform.KillTweens();
        transform.LocalMoveYTo(y, duration).SetEase(ease);
    }
}
