using System.Collections;
using System.Numerics;
using Velmora.Board;
using Velmora.Core;
using Velmora.Engine;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;

namespace Velmora.Tutorial;

/// <summary>
/// The drag finger: a hand that shows a drag between two scene objects over and over, on game
/// time (so a paused game holds it still). The two points are read from the camera once per
/// <see cref="Show"/>, when it first appears. During the first-kill step it always runs from
/// tile 16 to tile 14 and waits 2.3 s before it appears, while the camera swings to the play view.
/// </summary>
public sealed class DragFinger : Behaviour
{
    public const int FirstKillFromTile = 16;
    public const int FirstKillToTile = 14;
    public const float FirstKillLeadIn = 2.3f;

    public RectTransform? myRect;
    public CanvasGroup? canvasGroup;

    /// <summary>From each end point to the fingertip, reference pixels.</summary>
    public Vector2 offset;

    /// <summary>Where the finger rests, as its anchored position.</summary>
    public Vector2 initialPos;

    public Transform? targetWorldFrom;
    public Transform? targetWorldTo;
    public bool dragging;

    /// <summary>True once the previous demonstration has ended, so the next may begin.</summary>
    public bool finish = true;

    private Routine? routine;
    private Vector2 firstPoint;
    private Vector2 newPoint;

    protected override void Awake()
    {
        myRect ??= GetComponent<RectTransform>();
        if (myRect != null)
            initialPos = myRect.anchoredPosition;
    }

    /// <summary>Starts showing the drag from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void Show(Transform? from, Transform? to, Vector2 dragOffset)
    {
        StopRoutine(routine);
        targetWorldFrom = from;
        targetWorldTo = to;
        offset = dragOffset;
        dragging = true;
        routine = StartRoutine(Demonstrate());
    }

    /// <summary>Starts the demonstration again with the end points it has.</summary>
    public void DragAnimation()
    {
        StopRoutine(routine);
        dragging = true;
        routine = StartRoutine(Demonstrate());
    }

    public void SetActive(bool active) => transform.localScale = active ? Vector3.One : Vector3.Zero;

    public void Hide()
    {
        dragging = false;
        isDemonstrating = false;
        transform.KillTweens();
        canvasGroup?.KillTweens();
        myRect?.KillTweens();
        if (myRect != null)
            myRect.anchoredPosition = initialPos;
        targetWorldFrom = null;
        targetWorldTo = null;
        StopRoutine(routine);
        routine = null;
        if (canvasGroup != null)
            canvasGroup.alpha = 1f;
        transform.localScale = Vector3.One;
    }

    /// <summary>The two points, as anchored positions, once the routine has read them.</summary>
    public (Vector2 From, Vector2 To) Points => (firstPoint, newPoint);

    /// <summary>True from the moment the demonstration has its points (after any lead-in) until it is hidden.</summary>
    public bool isDemonstrating { get; private set; }

    private IEnumerator Demonstrate()
    {
        yield return Wait.Seconds(0.1f);
        var leadIn = 0f;
        if (TutorialManager.Instance?.currentStepName == TutorialStepName.FirstKill)
        {
            var grid = GridManager.Instance;
            targetWorldFrom = grid?.GetTileByIndex(FirstKillFromTile)?.transform;
            targetWorldTo = grid?.GetTileByIndex(FirstKillToTile)?.transform;
            leadIn = FirstKillLeadIn;
        }

        // The points are read after the lead-in, once the camera has swung to the play view,
        // and not again: a later camera move leaves the demonstration where it is.
        if (leadIn > 0f)
            yield return Wait.Seconds(leadIn);
        if (myRect == null || TutorialTargets.ScreenPoint(targetWorldFrom) is not { } from || TutorialTargets.ScreenPoint(targetWorldTo) is not { } to)
            yield break;
        var scale = TutorialTargets.CanvasScale(this);
        firstPoint = AnchoredAt(from + (offset * scale));
        newPoint = AnchoredAt(to + (offset * scale));
        myRect.anchoredPosition = firstPoint;
        SetActive(true);
        isDemonstrating = true;
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (!dragging)
            {
                Hide();
                if (canvasGroup != null)
                    canvasGroup.alpha = 0f;
                yield break;
            }

            if (finish)
            {
                finish = false;
                Cycle();
            }
        }
    }

    // One demonstration: in at the first point pressing down, across to the new point, up, out.
    private void Cycle()
    {
        if (myRect == null || canvasGroup == null)
            return;
        myRect.anchoredPosition = firstPoint;
        canvasGroup.FadeTo(1f, 0.2f);
        transform.ScaleTo(0.8f, 0.5f).OnComplete(() =>
            myRect.AnchorPosTo(newPoint, 1f).OnComplete(() =>
                transform.ScaleTo(1f, 0.3f).OnComplete(() =>
                    canvasGroup.FadeTo(0f, 0.2f).OnComplete(() => finish = true))));
    }

    // The anchored position that puts the pivot on a screen point.
    private Vector2 AnchoredAt(Vector2 screen)
    {
        var keep = myRect!.anchoredPosition;
        myRect.screenPosition = screen;
        var anchored = myRect.anchoredPosition;
        myRect.anchoredPosition = keep;
        return anchored;
    }
}
