using System.Collections;
using System.Numerics;
using Velmora.Core;
using Velmora.Enemies;
using Velmora.Engine;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;

namespace Velmora.Tutorial;

/// <summary>
/// A character who speaks for the tutorial: a portrait at the screen's edge that fades in, then
/// opens its dialogue box beside one of its anchors (children of the portrait, so they mirror
/// with it). The box and the highlighter are siblings, never mirrored. Fades run on real time.
/// </summary>
public class MainCharacter : Behaviour
{
    public const float FadeSeconds = 0.1f;

    public CanvasGroup? canvasGroup;

    /// <summary>The dialogue box's anchor for the sides Left and Right.</summary>
    public RectTransform? dialoguePositionSide;
    public RectTransform? dialoguePositionUpRight;
    public RectTransform? dialoguePositionUpLeft;
    public RectTransform? dialoguePositionDownRight;
    public RectTransform? dialoguePositionDownLeft;

    /// <summary>The portrait.</summary>
    public Image? conciergeIcon;

    public DialogueBox? dialogueBox;
    public Highlighter? highlighter;

    /// <summary>True from the end of the entrance until the end of the exit.</summary>
    public bool isShowing;

    /// <summary>The entrance fade, stopped by an exit.</summary>
    public Tween? tween;

    public CharacterEmphasis characterEmphasis;

    private Routine? entrance;

    /// <summary>True from the start of an entrance until its fade ends or an exit stops it.</summary>
    public bool isEntering { get; private set; }

    /// <summary>Enters (or speaks a new line, if already showing) and runs <paramref name="onComplete"/> once the box is up.</summary>
    public void Show(DialogueSetup setup, HighlighterSetup highlighterSetup, string? concierge, float delay, Action? onComplete)
    {
        StopRoutine(entrance);
        isEntering = true;
        entrance = StartRoutine(ShowEntrance(setup, highlighterSetup, concierge, delay, onComplete));
    }

    public virtual IEnumerator ShowEntrance(DialogueSetup setup, HighlighterSetup highlighterSetup, string? concierge, float delay, Action? onComplete) =>
        Entrance(setup, highlighterSetup, concierge, delay, onComplete, OpenBesideSide);

    /// <summary>
    /// Leaves: the fade-out, the box closing, the highlighter hiding, and the point finger hidden
    /// unless the running sub-step shows it. A character that is neither entering nor showing
    /// stays as it is; one still entering stops where it is and leaves, so a line cut short never
    /// comes up afterwards.
    /// </summary>
    public void Hide()
    {
        if (!isShowing && !isEntering)
            return;
        StopRoutine(entrance);
        entrance = null;
        isEntering = false;
        tween?.Kill();
        var tutorial = TutorialManager.Instance;
        if (tutorial != null && tutorial.currentStep?.currentSubStep is not { fingerSetup.showFinger: true })
            tutorial.HidePointFinger();
        if (canvasGroup != null)
        {
            canvasGroup.KillTweens();
            canvasGroup.FadeTo(0f, FadeSeconds).SetUpdate(true).OnComplete(() => isShowing = false);
        }
        else
        {
            isShowing = false;
        }

        dialogueBox?.Close();
        highlighter?.Hide();
    }

    /// <summary>
    /// The entrance: after <paramref name="delay"/> seconds of game time, the portrait (when one
    /// is given), the facing (mirrored for any side but Left), the 0.1 s fade and the highlighter;
    /// when the fade ends, the box opens through <paramref name="openDialogue"/>.
    /// </summary>
    protected IEnumerator Entrance(DialogueSetup setup, HighlighterSetup highlighterSetup, string? concierge, float delay, Action? onComplete,
        Action<DialogueSetup> openDialogue)
    {
        if (delay > 0f)
            yield return Wait.Seconds(delay);
        if (!string.IsNullOrEmpty(concierge) && conciergeIcon != null)
            conciergeIcon.sprite = concierge;
        transform.localScale = setup.characterSide != Side.Left ? new Vector3(-1f, 1f, 1f) : Vector3.One;

        void Entered()
        {
            isEntering = false;
            openDialogue(setup);
            isShowing = true;
            onComplete?.Invoke();
        }

        if (canvasGroup != null)
        {
            // A leave still under way would end after this entrance and mark it gone.
            canvasGroup.KillTweens();
            tween = canvasGroup.FadeTo(1f, FadeSeconds).SetUpdate(true).OnComplete(Entered);
        }

        // A new line without a highlight takes the last line's ring away.
        if (highlighterSetup.showHighlight)
            highlighter?.Show(highlighterSetup);
        else if (highlighter is { gameObject.activeSelf: true })
            highlighter.Hide();
        if (canvasGroup == null)
            Entered();
    }

    /// <summary>The box beside the side anchor (Left, Right), above (UpRight, UpLeft), or none for other sides.</summary>
    protected void OpenBesideSide(DialogueSetup setup)
    {
        var anchor = setup.boxSide switch
        {
            Side.Left or Side.Right => dialoguePositionSide,
            Side.UpRight => dialoguePositionUpRight,
            Side.UpLeft => dialoguePositionUpLeft,
            _ => null,
        };
        if (anchor != null)
            dialogueBox?.Setup(setup.text, anchor.screenPosition, setup.boxSide, 0f);
    }
}

/// <summary>The character at the bottom edge: the base entrance and placement.</summary>
public sealed class MainCharacter_Bottom : MainCharacter
{
    public override IEnumerator ShowEntrance(DialogueSetup setup, HighlighterSetup highlighterSetup, string? concierge, float delay, Action? onComplete) =>
        base.ShowEntrance(setup, highlighterSetup, concierge, delay, onComplete);
}

/// <summary>The character in the middle of the screen: its box always opens, below it.</summary>
public sealed class MainCharacter_Center : MainCharacter
{
    public override IEnumerator ShowEntrance(DialogueSetup setup, HighlighterSetup highlighterSetup, string? concierge, float delay, Action? onComplete) =>
        Entrance(setup, highlighterSetup, concierge, delay, onComplete, OpenBelow);

    private void OpenBelow(DialogueSetup setup)
    {
        var anchor = setup.boxSide == Side.DownRight ? dialoguePositionDownRight : dialoguePositionDownLeft;
        if (anchor != null)
            dialogueBox?.Setup(setup.text, anchor.screenPosition, setup.boxSide, 0f);
    }
}

/// <summary>The tutorial's characters; a sub-step picks its speaker by emphasis.</summary>
public sealed class MainCharacterManager : Singleton<MainCharacterManager>
{
    public MainCharacter[] mainCharacters = [];

    /// <summary>The first character of that emphasis, or none.</summary>
    public MainCharacter? GetCharacter(CharacterEmphasis emphasis) => Array.Find(mainCharacters, c => c != null && c.characterEmphasis == emphasis);

    /// <summary>Every character leaves, in list order.</summary>
    public void Hide()
    {
        foreach (var character in mainCharacters)
            character?.Hide();
    }
}
