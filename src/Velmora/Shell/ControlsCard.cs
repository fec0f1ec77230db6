using System.Collections;
using Velmora.Core;
using Velmora.Engine;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;
using Velmora.Hud;

namespace Velmora.Shell;

/// <summary>
/// The controls, shown once to a new player: on a new save's first scene of the run, a card
/// with the controls fades in over the home view, stays <see cref="holdSeconds"/> and fades out.
/// It never takes the pointer, so the game and the tutorial go on under it. Notices come first:
/// it waits until none is on screen or waiting. The same list is the pause menu's Controls screen.
/// </summary>
public sealed class ControlsCard : Behaviour
{
    private static readonly AppValue<bool> shown = new(false);

    public CanvasGroup? group;
    public float fadeSeconds = 0.4f;
    public float holdSeconds = 10f;

    /// <summary>True from the card's fade in to the end of its fade out.</summary>
    public bool IsShowing { get; private set; }

    protected override void Start()
    {
        if (shown.Value || DataManager.Instance is not { IsNewRecord: true })
            return;
        shown.Value = true;
        StartRoutine(Present());
    }

    private IEnumerator Present()
    {
        yield return Wait.Until(NoNotice);
        IsShowing = true;
        group?.FadeTo(1f, fadeSeconds).SetUpdate(true);
        yield return Wait.RealSeconds(fadeSeconds + holdSeconds);
        group?.FadeTo(0f, fadeSeconds).SetUpdate(true);
        yield return Wait.RealSeconds(fadeSeconds);
        IsShowing = false;
    }

    private static bool NoNotice() => Notices.Pending.Count == 0 && GameObject.FindObjectOfType<NoticePanel>() is not { Current: not null };
}
