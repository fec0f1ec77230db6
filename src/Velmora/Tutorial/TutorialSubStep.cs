using System.Numerics;
using Velmora.Enemies;

namespace Velmora.Tutorial;

// One beat of a tutorial step, as the designers write it in data/tutorial.json. Scene objects
// are named: "tile:N" is the board's tile N (0 to 35, b × 6 + a), any other name is the first
// active object of the scene with that name ("PlayButton", "Temple"). An empty name is none.

/// <summary>One beat of instruction: dialogue, camera, locks, the play button and finger hints.</summary>
public sealed class TutorialSubStep
{
    // DIALOGUE is below; first how the beat is left.

    /// <summary>A tap anywhere advances to the next sub-step.</summary>
    public bool canTapToGoNextStep;

    /// <summary>Game time stops (time scale 0) during this sub-step; otherwise it runs at 1.</summary>
    public bool pauseGame;

    /// <summary>Pressing the play button advances to the next sub-step (the home view's lesson ends there).</summary>
    public bool nextOnPlayButton;

    // DIALOGUE
    public DialogueSetup dialogueBoxSetup = new();

    // CAMERA ANIMATION
    public CameraSetup cameraSetup = new();

    // OBJECTS TO LOCK
    public UIObjects uIObjects = new();

    // CAN HIT PLAY BUTTON: the play button is shown and usable (on the home view).
    public bool canHitPlayButton;

    // FINGER POINT
    public FingerSetup fingerSetup = new();
}

/// <summary>The character and its line.</summary>
public sealed class DialogueSetup
{
    /// <summary>The character enters and speaks.</summary>
    public bool showDialogueBox;

    public CharacterEmphasis characterEmphasis;

    /// <summary>All characters leave before the next sub-step.</summary>
    public bool hideBeforeNextStep;

    public string text = "";

    /// <summary>The portrait's sprite; empty keeps the current one.</summary>
    public string concierge = "";

    /// <summary>Any side but Left mirrors the character.</summary>
    public Side characterSide = Side.Left;

    /// <summary>Where the dialogue box stands beside the character.</summary>
    public Side boxSide = Side.Right;

    public HighlighterSetup highlighterSetup = new();
}

public sealed class HighlighterSetup
{
    public bool showHighlight;

    /// <summary>The element the ring marks.</summary>
    public string objectToHighlight = "";
}

/// <summary>A camera glide and zoom.</summary>
public sealed class CameraSetup
{
    /// <summary>The scene object to center on; empty for none.</summary>
    public string objectTransform = "";

    public bool centerAtTop = true;

    public float offsetY = 5f;

    /// <summary>Seconds before the camera animation starts.</summary>
    public float delay;

    /// <summary>Seconds the animation lasts.</summary>
    public float duration;

    /// <summary>Target orthographic size; -1 for no zoom, 0 to only center.</summary>
    public float zoom = -1f;

    /// <summary>Advance to the next sub-step when the camera animation ends.</summary>
    public bool callNextStepAfterAnimation;
}

public sealed class UIObjects
{
    /// <summary>Handed to the manager's ToggleInteraction when the sub-step begins.</summary>
    public bool showUpgrades;
}

public sealed class FingerSetup
{
    public bool showFinger;
    public bool showFingerPoint;
    public bool showFingerDrag;
    public bool animateFinger = true;
    public FingerPoint fingerPoint = new();
    public FingerDrag fingerDrag = new();
}

/// <summary>What the point finger points at: a scene object, or else a UI element.</summary>
public sealed class FingerPoint
{
    public bool showTapText;
    public string transformToPoint = "";
    public string rectToPoint = "";

    /// <summary>Reference pixels (1080 × 1920) from the target to the fingertip.</summary>
    public Vector2 offset;
}

/// <summary>The two scene objects a drag is shown between.</summary>
public sealed class FingerDrag
{
    public string transformFrom = "";
    public string transformTo = "";

    /// <summary>Reference pixels (1080 × 1920) from each end point to the fingertip.</summary>
    public Vector2 offset;
}
