using Velmora.Engine;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;

namespace Velmora.Hud;

/// <summary>
/// The open and close animation every dialog shares. Opening: the container shows, the
/// background dims in 0.1 s, then catches the pointer (so the game behind cannot be touched)
/// while the panel scales up to 1 in 0.1 s with an overshoot; only then is the popup open.
/// Closing: the panel scales to 0 in 0.08 s, the background lets the pointer through and clears
/// in 0.08 s, and then the popup is closed and its container hidden. A new Show or Hide replaces
/// the animation under way, so the last request always decides where the popup ends. Dialogs
/// animate on real time: they open and close the same way while the game is paused or slowed.
/// </summary>
public sealed class Popup : Behaviour
{
    public const float FadeInSeconds = 0.1f;
    public const float ScaleInSeconds = 0.1f;
    public const float ScaleOutSeconds = 0.08f;
    public const float FadeOutSeconds = 0.08f;

    /// <summary>Shown while the popup is; may be none.</summary>
    public GameObject? container;

    /// <summary>The panel that scales in and out.</summary>
    public Transform? popup;

    /// <summary>The dimming image behind the panel.</summary>
    public Image? background;

    /// <summary>The background's opacity when open, 0 to 255.</summary>
    public float backgroundAlpha = 160f;

    private bool isOpen;

    /// <summary>True from the end of the opening to the end of the closing.</summary>
    public bool IsOpen => isOpen;

    public void Show()
    {
        StopAnimation();
        if (container != null)
            container.SetActive(true);
        if (background == null)
        {
            ScaleIn();
            return;
        }

        background.FadeTo(backgroundAlpha / 255f, FadeInSeconds).SetUpdate(true).OnComplete(() =>
        {
            background.raycastTarget = true;
            ScaleIn();
        });
    }

    public void Hide()
    {
        StopAnimation();
        if (popup == null)
        {
            FadeOut();
            return;
        }

        popup.ScaleTo(0f, ScaleOutSeconds).SetUpdate(true).OnComplete(FadeOut);
    }

    private void ScaleIn()
    {
        if (popup == null)
        {
            isOpen = true;
            return;
        }

        popup.ScaleTo(1f, ScaleInSeconds).SetEase(Ease.OutBack).SetUpdate(true).OnComplete(() => isOpen = true);
    }

    private void FadeOut()
    {
        if (background == null)
        {
            Closed();
            return;
        }

        background.raycastTarget = false;
        background.FadeTo(0f, FadeOutSeconds).SetUpdate(true).OnComplete(Closed);
    }

    private void Closed()
    {
        isOpen = false;
        if (container != null)
            container.SetActive(false);
    }

    private void StopAnimation()
    {
        popup?.KillTweens();
        background?.KillTweens();
    }
}
