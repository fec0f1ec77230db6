using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Cameras;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Tutorial;

/// <summary>
/// The point finger: a hand whose fingertip follows a scene object (through the main camera,
/// so it keeps up as the camera moves) or a UI element, every frame, until it is hidden. At rest
/// it is scaled to 0 at its rest position.
/// </summary>
public sealed class Finger : Behaviour
{
    /// <summary>The animator bool that makes the hand tap.</summary>
    public const string ShowAnimation = "ShowAnimation";

    public RectTransform? myRect;

    /// <summary>The scene object followed, or none.</summary>
    public Transform? targetWorld;

    /// <summary>The UI element followed, or none.</summary>
    public RectTransform? targetRect;

    /// <summary>The tap prompt beside the hand.</summary>
    public GameObject? tapText;

    public Animator? animator;

    /// <summary>From a scene object to the fingertip, reference pixels.</summary>
    public Vector2 offset;

    /// <summary>From a UI element to the fingertip, reference pixels (z unused).</summary>
    public Vector3 rectOffset;

    /// <summary>Where the finger rests, as its anchored position.</summary>
    public Vector2 initialPos;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        myRect ??= GetComponent<RectTransform>();
        if (myRect != null)
            initialPos = myRect.anchoredPosition;
    }

    protected override void LateUpdate()
    {
        if (targetWorld != null)
            CalculatePosition(targetWorld);
        if (targetRect != null && myRect != null && TutorialTargets.ScreenPoint(targetRect.transform) is { } at)
            myRect.screenPosition = at + (new Vector2(rectOffset.X, rectOffset.Y) * Scale);
    }

    /// <summary>Puts the fingertip on where <paramref name="world"/> shows through the main camera, and shows the finger tapping.</summary>
    public void CalculatePosition(Transform world)
    {
        var camera = Camera.main;
        if (camera == null || myRect == null)
            return;
        var p = camera.WorldToScreenPoint(world.position);
        myRect.screenPosition = new Vector2(p.X, p.Y) + (offset * Scale);
        SetActive(true, false, true);
    }

    /// <summary>Shows (scale 1) or hides (scale 0) the finger, its tap prompt, and its tapping motion.</summary>
    public void SetActive(bool active, bool showTapText, bool activeAnimation)
    {
        if (animator != null)
        {
            animator.enabled = activeAnimation;
            if (activeAnimation)
                animator.SetBool(ShowAnimation, true);
        }

        transform.localScale = active ? Vector3.One : Vector3.Zero;
        if (tapText != null && tapText.activeSelf != showTapText)
            tapText.SetActive(showTapText);
    }

    /// <summary>Back to the rest position, following nothing.</summary>
    public void Hide()
    {
        if (myRect != null)
            myRect.anchoredPosition = initialPos;
        targetWorld = null;
        targetRect = null;
    }

    /// <summary>Follows a scene object; the finger shows itself from its next frame on.</summary>
    public void PassTransform(Transform target, Vector2 pointOffset)
    {
        targetWorld = target;
        targetRect = null;
        offset = pointOffset;
    }

    /// <summary>Follows a UI element.</summary>
    public void PassRectTransform(RectTransform target, Vector3 pointOffset)
    {
        targetRect = target;
        targetWorld = null;
        rectOffset = pointOffset;
    }

    private float Scale => TutorialTargets.CanvasScale(this);
}
