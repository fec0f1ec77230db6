using System.Numerics;
using Velmora.Core;
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Hud.Widgets;
using Velmora.Tutorial;

namespace Velmora.Scene.Templates;

/// <summary>
/// The tutorial's canvas, over the HUD and its popups: the three characters (the guide at the
/// bottom left, in the middle, and at the top right under the HUD's bar, each with its dialogue
/// box and highlighter), the point finger, the drag finger's template, the step objects built
/// from data/tutorial.json, and the skip question. Reference pixels, 1080 × 1920.
/// <para>
/// Where they stand keeps the board and the buttons free: the bottom guide beside the play
/// button at the bottom right (its box over the button, for the home view), the upper guide at
/// the right of the field above the board (for the play view, under the controls card of a
/// first start), the middle one at the left for screens that open in the middle.
/// A character's anchors are children of its portrait, so they mirror with it: the middle guide
/// faces right (its side "Left"), the other two stand at the right, mirrored to face left (any
/// other side) with their boxes to their left (box side "Left").
/// </para>
/// </summary>
public static class TutorialTemplates
{
    /// <summary>Over the HUD (10) and its popups (30), under the notices (100).</summary>
    public const int SortingOrder = 40;

    public static readonly Vector2 BoxSize = new(600f, 250f);
    public const float PortraitSize = 300f;

    /// <summary>From the top of the screen to the upper guide's middle: below the HUD's bar and a first start's controls card.</summary>
    public const float UpCharacterDrop = 830f;

    /// <summary>From the middle of the hand image to its fingertip, reference pixels (the image is 220 wide).</summary>
    private static readonly Vector2 HandToTip = new(-8.5f, 98f);
    private const float HandSize = 220f;

    private static readonly Color BoxColor = Color.white;
    private static readonly Color BoxEdge = Color.FromHex("#1E24338C");
    private static readonly Color BoxShadow = Color.FromHex("#0B102040");
    private static readonly Color HintColor = Color.FromHex("#6B7385");
    private static readonly Color SkipColor = Color.FromHex("#8A93A6");
    private static readonly Color RingColor = Color.FromHex("#FFE27A");
    private static readonly Color BackdropColor = Color.FromHex("#EAF6FFD9");

    public static TutorialManager AddTutorial(SceneContext scene) => BuildTutorial(scene.Data.Get(TutorialFile.Instance));

    public static TutorialManager BuildTutorial(TutorialData data)
    {
        var root = new GameObject("Tutorial Canvas");
        var canvas = root.AddComponent<Canvas>(c => c.sortingOrder = SortingOrder);
        var presentation = root.AddComponent<CanvasGroup>();

        var fade = Widgets.Fill("TutorialFade", root.transform).gameObject.AddComponent<Image>(i =>
        {
            i.color = UiStyle.DimColor with { a = 0f };
            i.raycastTarget = false;
        });

        var skip = root.AddComponent<TutorialSkip>();
        var characters = new[]
        {
            Character<MainCharacter_Bottom>(root.transform, canvas, skip, data, "GuideBottom", CharacterEmphasis.Bottom, Sprites.GuideWave,
                Widgets.BottomRight, new Vector2(-150f, 180f + (PortraitSize / 2f)),
                side: new(150f, 290f), upRight: new(110f, 290f), upLeft: new(-110f, 290f), downRight: new(110f, -200f), downLeft: new(-110f, -200f)),
            Character<MainCharacter_Center>(root.transform, canvas, skip, data, "GuideCenter", CharacterEmphasis.Center, Sprites.GuidePresent,
                Widgets.MiddleLeft, new Vector2(210f, 170f),
                side: new(150f, 40f), upRight: new(110f, 260f), upLeft: new(-110f, 260f), downRight: new(100f, -200f), downLeft: new(-100f, -200f)),
            Character<MainCharacter>(root.transform, canvas, skip, data, "GuideUp", CharacterEmphasis.Up, Sprites.GuidePoint,
                Widgets.TopRight, new Vector2(-180f, -UpCharacterDrop),
                side: new(150f, 40f), upRight: new(110f, 260f), upLeft: new(-110f, 260f), downRight: new(110f, -200f), downLeft: new(-110f, -200f)),
        };
        root.AddComponent<MainCharacterManager>(m => m.mainCharacters = characters);

        var finger = PointFinger(root.transform, data);
        var managerGo = new GameObject("TutorialManager", root.transform);
        var stepsGo = new GameObject("Steps", managerGo.transform);
        foreach (var step in data.steps)
            StepObject(stepsGo.transform, step);

        skip.confirmation = SkipQuestion(root.transform, data, skip);
        return managerGo.AddComponent<TutorialManager>(m =>
        {
            m.finger = finger;
            m.dragFingerTemplate = DragFingerTemplate();
            m.timeToWaitBeforeSkip = data.timeToWaitBeforeSkip;
            m.fadeForTutorial = fade;
            m.steps = stepsGo.transform;
            m.skip = skip;
            m.presentation = presentation;
        });
    }

    /// <summary>A step's object under <paramref name="steps"/>, inactive until the manager starts it.</summary>
    public static TutorialStep StepObject(Transform steps, TutorialStepData step)
    {
        var go = new GameObject(step.stepName.ToString(), steps);
        var component = go.AddComponent<TutorialStep>(s =>
        {
            s.stepName = step.stepName;
            s.index = step.index;
            s.showMessage = step.showMessage;
            s.message = step.message;
            s.tutorialSubSteps = step.tutorialSubSteps;
        });
        go.SetActive(false);
        return component;
    }

    /// <summary>One character: its highlighter (under it), its portrait with the anchors, and its dialogue box (over it).</summary>
    private static T Character<T>(Transform root, Canvas canvas, TutorialSkip skip, TutorialData data, string name, CharacterEmphasis emphasis, string portrait,
        Vector2 anchor, Vector2 position, Vector2 side, Vector2 upRight, Vector2 upLeft, Vector2 downRight, Vector2 downLeft)
        where T : MainCharacter, new()
    {
        var highlighter = BuildHighlighter(root, name + "Highlighter");

        var body = Widgets.Element(name, root, anchor, position, new Vector2(PortraitSize, PortraitSize));
        var group = Unseen(body.gameObject);
        // A pale disc behind the guide, so it reads over sky, grass and board alike.
        var backdrop = Widgets.Icon("Backdrop", body.transform, Widgets.Centre, new Vector2(0f, -10f), PortraitSize * 0.86f, Sprites.Circle, BackdropColor);
        backdrop.raycastTarget = false;
        var icon = Widgets.Icon("Portrait", body.transform, Widgets.Centre, Vector2.Zero, PortraitSize, portrait);

        RectTransform Anchor(string anchorName, Vector2 at) => Widgets.Element(anchorName, body.transform, Widgets.Centre, at, new Vector2(10f, 10f));
        var anchors = (Anchor("DialogueSide", side), Anchor("DialogueUpRight", upRight), Anchor("DialogueUpLeft", upLeft),
            Anchor("DialogueDownRight", downRight), Anchor("DialogueDownLeft", downLeft));

        var box = BuildDialogueBox(root, canvas, name + "Box", data, skip);
        return body.gameObject.AddComponent<T>(c =>
        {
            c.characterEmphasis = emphasis;
            c.canvasGroup = group;
            c.conciergeIcon = icon;
            c.dialoguePositionSide = anchors.Item1;
            c.dialoguePositionUpRight = anchors.Item2;
            c.dialoguePositionUpLeft = anchors.Item3;
            c.dialoguePositionDownRight = anchors.Item4;
            c.dialoguePositionDownLeft = anchors.Item5;
            c.dialogueBox = box;
            c.highlighter = highlighter;
        });
    }

    /// <summary>A white speech box with dark text, its four arrows (one shown at a time), a tap hint and the skip control; closed.</summary>
    private static DialogueBox BuildDialogueBox(Transform root, Canvas canvas, string name, TutorialData data, TutorialSkip skip)
    {
        var box = Widgets.Element(name, root, Widgets.Centre, Vector2.Zero, BoxSize);
        box.transform.localScale = Vector3.Zero;
        var group = Unseen(box.gameObject);

        var shadow = Widgets.Area("Shadow", box.transform, Vector2.Zero, Vector2.One, new Vector2(10f, -12f), Vector2.Zero);
        Widgets.PanelOn(shadow, BoxShadow, border: false).raycastTarget = false;
        var face = Widgets.Fill("Face", box.transform);
        Widgets.PanelOn(face, BoxColor, border: false).raycastTarget = false;
        Widgets.Fill("Edge", box.transform).gameObject.AddComponent<Image>(i =>
        {
            i.sprite = UiStyle.Sprites.Border;
            i.type = ImageType.Sliced;
            i.color = BoxEdge;
            i.raycastTarget = false;
        });

        // The tail's base lies inside the box, white on white, so box and tail read as one shape.
        Image Tail(string tailName, Vector2 at, Vector2 position, float turn)
        {
            var tail = Widgets.Element(tailName, box.transform, at, position, new Vector2(70f, 80f));
            tail.transform.localEulerAngles = new Vector3(0f, 0f, turn);
            tail.gameObject.SetActive(false);
            return tail.gameObject.AddComponent<Image>(i =>
            {
                i.sprite = Sprites.SpeechTail;
                i.raycastTarget = false;
            });
        }

        // The side tails sit low on the box, toward the speaker's head below the line.
        var left = Tail("LeftArrow", Widgets.MiddleLeft, new Vector2(-28f, -50f), 90f);
        var right = Tail("RightArrow", Widgets.MiddleRight, new Vector2(28f, -50f), -90f);
        var down = Tail("DownArrow", Widgets.BottomLeft, new Vector2(96f, -28f), 180f);
        var up = Tail("UpArrow", Widgets.TopLeft, new Vector2(96f, 28f), 0f);

        // The line above, and along the bottom edge the skip control and the tap hint, all inside
        // the box: nothing of it reaches past its edge onto the board.
        var textArea = Widgets.Area("DialogueText", box.transform, Vector2.Zero, Vector2.One, new Vector2(0f, 26f), new Vector2(-64f, -92f));
        var text = Widgets.LabelOn(textArea.gameObject, "", 40f, UiStyle.DarkTextColor, LabelKind.Plain);
        text.bold = true;

        var hint = Widgets.Label("TapHint", box.transform, Widgets.BottomLeft, new Vector2(164f, 38f), new Vector2(280f, 40f), data.tapHint, 28f,
            HintColor, LabelKind.Plain, TextAnchor.MiddleLeft);
        hint.wrap = false;
        hint.gameObject.AddComponent<HintBlink>();
        hint.gameObject.SetActive(false);

        // The skip control at the box's bottom right: the only part of the tutorial that takes a press, kept small.
        var skipButton = Widgets.Button("SkipTutorial", box.transform, Widgets.BottomRight, new Vector2(-20f, 14f), new Vector2(230f, 52f), data.skipLabel, skip.Ask,
            SkipColor, fontSize: 26f, pivot: Widgets.BottomRight);
        skip.controls.Add(skipButton.GetComponent<RectTransform>()!);

        return box.gameObject.AddComponent<DialogueBox>(d =>
        {
            d.canvas = canvas;
            d.rect = box;
            d.canvasGroup = group;
            d.dialogueText = text;
            d.leftArrow = left;
            d.rightArrow = right;
            d.downArrow = down;
            d.upArrow = up;
            d.tapHint = hint.gameObject;
        });
    }

    private static Highlighter BuildHighlighter(Transform root, string name)
    {
        var rect = Widgets.Element(name, root, Widgets.Centre, Vector2.Zero, new Vector2(10f, 10f));
        var group = Unseen(rect.gameObject);
        var ring = Widgets.Icon("Ring", rect.transform, Widgets.Centre, Vector2.Zero, Highlighter.WorldTargetSize, Sprites.Ring, RingColor).rectTransform!;
        ring.gameObject.AddComponent<RingPulse>();
        var frame = Widgets.Element("Frame", rect.transform, Widgets.Centre, Vector2.Zero, new Vector2(300f, 300f));
        frame.gameObject.AddComponent<Image>(i =>
        {
            i.sprite = Sprites.HighlightFrame;
            i.type = ImageType.Sliced;
            i.color = RingColor;
            i.raycastTarget = false;
        });
        frame.gameObject.AddComponent<RingPulse>(p => p.amount = 0.04f);
        var highlighter = rect.gameObject.AddComponent<Highlighter>(h =>
        {
            h.canvasGroup = group;
            h.ring = ring;
            h.frame = frame;
        });
        rect.gameObject.SetActive(false);
        return highlighter;
    }

    /// <summary>A group that starts see-through and lets the pointer pass; what it holds fades in when shown.</summary>
    private static CanvasGroup Unseen(GameObject go) => go.AddComponent<CanvasGroup>(g =>
    {
        g.alpha = 0f;
        g.blocksRaycasts = false;
        g.interactable = false;
    });

    /// <summary>The hand image under a fingertip at its parent's pivot.</summary>
    private static RectTransform Hand(Transform parent) =>
        Widgets.Icon("Hand", parent, Widgets.Centre, -HandToTip, HandSize, Sprites.HandPoint).rectTransform!;

    private static Finger PointFinger(Transform root, TutorialData data)
    {
        var rect = Widgets.Element("Finger", root, Widgets.Centre, Vector2.Zero, new Vector2(10f, 10f));
        rect.transform.localScale = Vector3.Zero;
        var animator = rect.gameObject.AddComponent<Animator>(a => a.useUnscaledTime = true);
        var hand = Hand(rect.transform);
        var tap = Widgets.Label("TapText", rect.transform, Widgets.Centre, new Vector2(150f, -70f), new Vector2(160f, 70f), data.tapText, UiStyle.LabelSize);
        tap.wrap = false;
        tap.gameObject.SetActive(false);
        rect.gameObject.AddComponent<FingerTap>(t =>
        {
            t.animator = animator;
            t.hand = hand;
        });
        return rect.gameObject.AddComponent<Finger>(f =>
        {
            f.myRect = rect;
            f.tapText = tap.gameObject;
        });
    }

    /// <summary>The drag finger's template: hidden (alpha 0, scale 0) until its demonstration fades it in.</summary>
    private static DragFinger DragFingerTemplate()
    {
        var root = GameObject.CreateTemplate("DragFinger");
        var rect = root.AddComponent<RectTransform>(r => r.sizeDelta = new Vector2(10f, 10f));
        root.transform.localScale = Vector3.Zero;
        var group = Unseen(root);
        Hand(root.transform);
        return root.AddComponent<DragFinger>(d =>
        {
            d.myRect = rect;
            d.canvasGroup = group;
        });
    }

    /// <summary>The skip question: one line, and its two answers.</summary>
    private static Hud.Popup SkipQuestion(Transform root, TutorialData data, TutorialSkip skip)
    {
        var window = Widgets.Popup("SkipQuestion", root, data.skipQuestion, new Vector2(900f, 440f));
        // The question is the one line: a little smaller than a title, so it stays clear of the close button.
        window.Title.fontSize = UiStyle.NumberSize;
        var content = window.Content.transform;
        skip.confirmButton = Widgets.Button("SkipConfirm", content, Widgets.Centre, new Vector2(-200f, -10f), new Vector2(360f, 150f), data.skipConfirm, skip.Confirm,
            UiStyle.GreyColor, fontSize: UiStyle.LabelSize).gameObject;
        skip.cancelButton = Widgets.Button("SkipCancel", content, Widgets.Centre, new Vector2(200f, -10f), new Vector2(360f, 150f), data.skipCancel, skip.Cancel,
            UiStyle.GreenColor, fontSize: UiStyle.LabelSize).gameObject;
        return window.Popup;
    }
}
