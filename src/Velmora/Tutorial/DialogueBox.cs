using System.Numerics;
using Velmora.Enemies;
using Velmora.Engine;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;

namespace Velmora.Tutorial;

/// <summary>
/// A character's speech box: a white box with dark text and one arrow, placed beside a point of
/// the screen. It pops in (scale and a small turn, on real time) only when it opens from closed;
/// while open, a new line changes the text, the arrow and the place and nothing else.
/// </summary>
public sealed class DialogueBox : Behaviour
{
    /// <summary>How far below its anchor the box's middle stands, reference pixels.</summary>
    public const float DropBelowAnchor = 70f;

    /// <summary>The box stands this share of its width beside the anchor (its width ÷ 1.4).</summary>
    public const float SideDivisor = 1.4f;

    public const float PopSeconds = 0.3f;
    public const float FadeSeconds = 0.5f;

    /// <summary>The turn the box pops from and shrinks to, degrees.</summary>
    public const float ClosedTurn = -30f;

    /// <summary>The canvas it lives on, for its scale factor.</summary>
    public Canvas? canvas;

    /// <summary>The box's rectangle: what moves, scales and turns.</summary>
    public RectTransform? rect;

    public CanvasGroup? canvasGroup;
    public Text? dialogueText;
    public Image? leftArrow;
    public Image? rightArrow;
    public Image? downArrow;
    public Image? upArrow;

    /// <summary>"Tap to continue", shown while a tap would go on.</summary>
    public GameObject? tapHint;

    public bool isOpen { get; private set; }

    /// <summary>
    /// Shows <paramref name="tutorialText"/> beside the screen point <paramref name="elementPos"/>:
    /// to its left for <see cref="Side.Left"/> (with the right arrow), to its right for every other
    /// side, a little below it; it pops in after <paramref name="delay"/> real seconds unless already open.
    /// </summary>
    public void Setup(string tutorialText, Vector2 elementPos, Side side, float delay)
    {
        if (rect == null)
            return;
        if (dialogueText != null)
            dialogueText.text = tutorialText;
        ShowArrow(side);

        var scale = canvas?.scaleFactor ?? 1f;
        var s = side == Side.Left ? -1f : 1f;
        rect.screenPosition = new Vector2(elementPos.X + (s * (rect.rect.width * scale / SideDivisor)), elementPos.Y - (DropBelowAnchor * scale));

        if (!isOpen)
        {
            var t = rect.transform;
            t.KillTweens();
            t.localScale = Vector3.Zero;
            t.localEulerAngles = new Vector3(0f, 0f, ClosedTurn);
            t.ScaleTo(1f, PopSeconds).SetDelay(delay).SetEase(Ease.OutBack).SetUpdate(true);
            t.LocalRotateTo(Vector3.Zero, PopSeconds).SetDelay(delay).SetEase(Ease.OutBack).SetUpdate(true);
            if (canvasGroup != null)
            {
                canvasGroup.KillTweens();
                canvasGroup.FadeTo(1f, FadeSeconds).SetUpdate(true);
            }
        }

        SetTouchable(true);
        isOpen = true;
    }

    /// <summary>Fades, shrinks and turns the box away in 0.5 real seconds.</summary>
    public void Close()
    {
        isOpen = false;
        SetTouchable(false);
        ShowTapHint(false);
        if (canvasGroup != null)
        {
            canvasGroup.KillTweens();
            canvasGroup.FadeTo(0f, FadeSeconds).SetUpdate(true);
        }

        if (rect == null)
            return;
        var t = rect.transform;
        t.KillTweens();
        t.ScaleTo(0f, FadeSeconds).SetEase(Ease.InBack).SetUpdate(true);
        t.LocalRotateTo(new Vector3(0f, 0f, ClosedTurn), FadeSeconds).SetEase(Ease.InBack).SetUpdate(true);
    }

    public void ShowTapHint(bool show)
    {
        if (tapHint != null && tapHint.activeSelf != show)
            tapHint.SetActive(show);
    }

    /// <summary>The one arrow that points back at the anchor.</summary>
    public static Side ArrowFor(Side side) => side switch
    {
        Side.Left => Side.Right,
        Side.Right => Side.Left,
        Side.UpRight or Side.UpLeft => Side.Down,
        _ => Side.Up,
    };

    private void ShowArrow(Side side)
    {
        var arrow = ArrowFor(side);
        leftArrow?.gameObject.SetActive(arrow == Side.Left);
        rightArrow?.gameObject.SetActive(arrow == Side.Right);
        downArrow?.gameObject.SetActive(arrow == Side.Down);
        upArrow?.gameObject.SetActive(arrow == Side.Up);
    }

    // Only an open box takes presses (its skip control); a closing one lets them through.
    private void SetTouchable(bool touchable)
    {
        if (canvasGroup == null)
            return;
        canvasGroup.interactable = touchable;
        canvasGroup.blocksRaycasts = touchable;
    }
}
