using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Hud;

namespace Velmora.Tutorial;

/// <summary>
/// "Skip tutorial" on the dialogue boxes, behind a one-line question: yes completes every step
/// still to come, no goes back to the tutorial where it was.
/// </summary>
public sealed class TutorialSkip : Behaviour
{
    /// <summary>The question, with its two answers.</summary>
    public Popup? confirmation;

    /// <summary>The skip controls, one on each dialogue box.</summary>
    public List<RectTransform> controls = new();

    /// <summary>The question's "yes" and "no".</summary>
    public GameObject? confirmButton;
    public GameObject? cancelButton;

    /// <summary>True while the question is up (from its opening to the end of its closing).</summary>
    public bool IsAsking => confirmation?.container is { activeSelf: true };

    public void Ask()
    {
        if (TutorialManager.Instance is { IsDuringTutorial: true })
            confirmation?.Show();
    }

    public void Confirm()
    {
        confirmation?.Hide();
        TutorialManager.Instance?.SkipTutorial();
    }

    public void Cancel() => confirmation?.Hide();

    /// <summary>The skip control a press would reach now, if any.</summary>
    public RectTransform? ShownControl()
    {
        foreach (var control in controls)
        {
            if (control == null || !control.gameObject.activeInHierarchy)
                continue;
            CanvasGroup.GetEffective(control.gameObject, out _, out _, out var blocks);
            if (blocks)
                return control;
        }

        return null;
    }

    /// <summary>True when a skip control that takes presses lies under the screen point.</summary>
    public bool IsOnControl(Vector3 screen) => ShownControl() is { } control && UiLayout.Contains(control.gameObject, new Vector2(screen.X, screen.Y));
}
