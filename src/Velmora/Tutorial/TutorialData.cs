/*
 * Holds the tutorial's wording and steps as plain records with defaults, and checks them. Validate
 * tests the top-level values first, then walks the steps in array order and hands their sub-steps
 * to ValidateSubStep, which passes the names of scene objects on to Target. Problems go to the
 * shared DataCheck under a path that grows on the way down, such as
 * steps[2].tutorialSubSteps[0].cameraSetup.delay. The checks only read the record; they correct
 * nothing.
 */
using System.Globalization;
using Velmora.Core;
using Velmora.Data;
using Velmora.Enemies;

namespace Velmora.Tutorial;

/// <summary>data/tutorial.json: the tutorial's steps with their sub-steps, and its own words.</summary>
public sealed class TutorialData
{
    /// <summary>Real seconds in which a step's first sub-step ignores taps.</summary>
    public float timeToWaitBeforeSkip = 1f;

    /// <summary>The control on the dialogue box and its confirmation.</summary>
    public string skipLabel = "Skip tutorial";
    public string skipQuestion = "Skip the tutorial?";
    public string skipConfirm = "SKIP";
    public string skipCancel = "KEEP GOING";

    /// <summary>The point finger's prompt, and the dialogue box's hint while a tap goes on.</summary>
    public string tapText = "TAP";
    public string tapHint = "Tap to continue";

    /// <summary>
    /// May stay empty: Validate's loop then does not run, and no check asks for a step.
    /// </summary>
    public TutorialStepData[] steps = [];
}

/// <summary>One step: its name, its preference among queued steps, the HUD message and its sub-steps.</summary>
public sealed class TutorialStepData
{
    public TutorialStepName stepName;

    /// <summary>Among queued steps the smallest starts first.</summary>
    public int index;

    public bool showMessage;
    /// <summary>
    /// Must have text only when showMessage is true.
    /// </summary>
    public string message = "";
    public TutorialSubStep[] tutorialSubSteps = [];
}

public sealed class TutorialFile : DataFile<TutorialData>
{
    public static readonly TutorialFile Instance = new();

    private TutorialFile()
        : base("tutorial.json")
    {
    }

    protected override void Validate(TutorialData record, DataCheck check)
    {
        // Zero passes; NaN fails, since it compares false with any number.
        check.Require(record.timeToWaitBeforeSkip >= 0f, nameof(record.timeToWaitBeforeSkip), "must be 0 seconds or more");
        check.NotEmpty(record.skipLabel, nameof(record.skipLabel));
        check.NotEmpty(record.skipQuestion, nameof(record.skipQuestion));
        check.NotEmpty(record.skipConfirm, nameof(record.skipConfirm));
        check.NotEmpty(record.skipCancel, nameof(record.skipCancel));
        check.NotEmpty(record.tapText, nameof(record.tapText));
        check.NotEmpty(record.tapHint, nameof(record.tapHint));

        // Lives outside the loop so that a name is compared with those of all earlier steps.
        var seen = new HashSet<TutorialStepName>();
        for (var i = 0; i < record.steps.Length; i++)
        {
            var step = record.steps[i];
            var at = $"steps[{i}]";
            // An enum field can hold a number that names no member, hence IsDefined. A step
            // without a usable name is skipped before it reaches the set, so two such steps are
            // not also reported as duplicates.
            if (!check.Require(Enum.IsDefined(step.stepName) && step.stepName != TutorialStepName.None, at + ".stepName", "must name a step: FirstKill, DiagonalConnect or Removed"))
                continue;
            // Add returns false the second time a name comes. The repeated step still has its
            // other fields checked.
            check.Require(seen.Add(step.stepName), at + ".stepName", $"{step.stepName} is listed twice");
            if (step.showMessage)
                check.NotEmpty(step.message, at + ".message");
            if (!check.Require(step.tutorialSubSteps.Length > 0, at + ".tutorialSubSteps", "is empty; a step needs at least one sub-step"))
                continue;
            for (var j = 0; j < step.tutorialSubSteps.Length; j++)
                ValidateSubStep(step.tutorialSubSteps[j], $"{at}.tutorialSubSteps[{j}]", check);
        }
    }

    private static void ValidateSubStep(TutorialSubStep sub, string at, DataCheck check)
    {
        var dialogue = sub.dialogueBoxSetup;
        check.Require(Enum.IsDefined(dialogue.characterEmphasis), at + ".dialogueBoxSetup.characterEmphasis", "must be Bottom, Center or Up");
        check.Require(Enum.IsDefined(dialogue.characterSide), at + ".dialogueBoxSetup.characterSide", "is not a side");
        check.Require(Enum.IsDefined(dialogue.boxSide), at + ".dialogueBoxSetup.boxSide", "is not a side");
        if (dialogue.showDialogueBox)
            check.NotEmpty(dialogue.text, at + ".dialogueBoxSetup.text");
        // An empty portrait name is allowed: the character's entrance then leaves its sprite as it
        // is.
        if (dialogue.concierge.Length > 0)
            check.Require(Sprites.IndexOf(dialogue.concierge) >= 0, at + ".dialogueBoxSetup.concierge", $"\"{dialogue.concierge}\" is not one of the game's sprites");
        if (dialogue.highlighterSetup.showHighlight)
            Target(dialogue.highlighterSetup.objectToHighlight, at + ".dialogueBoxSetup.highlighterSetup.objectToHighlight", check, required: true);

        var camera = sub.cameraSetup;
        Target(camera.objectTransform, at + ".cameraSetup.objectTransform", check, required: false);
        // Both times are checked even when the camera has no target.
        check.Require(camera.delay >= 0f, at + ".cameraSetup.delay", "must be 0 seconds or more");
        check.Require(camera.duration >= 0f, at + ".cameraSetup.duration", "must be 0 seconds or more");

        var finger = sub.fingerSetup;
        // Only finger checks may follow this return; anything else placed below it would be
        // skipped for sub-steps without a finger.
        if (!finger.showFinger)
            return;
        // Pointing wins when both flags are set, and the drag's names then go unchecked.
        if (finger.showFingerPoint)
        {
            var point = finger.fingerPoint;
            check.Require(point.transformToPoint.Length > 0 || point.rectToPoint.Length > 0, at + ".fingerSetup.fingerPoint",
                "names nothing to point at; give transformToPoint or rectToPoint");
            // One of the two names is enough, so neither is required by itself; a malformed tile
            // is still reported.
            Target(point.transformToPoint, at + ".fingerSetup.fingerPoint.transformToPoint", check, required: false);
            Target(point.rectToPoint, at + ".fingerSetup.fingerPoint.rectToPoint", check, required: false);
        }
        else if (finger.showFingerDrag)
        {
            Target(finger.fingerDrag.transformFrom, at + ".fingerSetup.fingerDrag.transformFrom", check, required: true);
            Target(finger.fingerDrag.transformTo, at + ".fingerSetup.fingerDrag.transformTo", check, required: true);
        }
    }

    /// <summary>A scene object's name, or "tile:N" with N a tile of the 6 × 6 board.</summary>
    private static void Target(string name, string at, DataCheck check, bool required)
    {
        if (name.Length == 0)
        {
            check.Require(!required, at, "is missing or empty");
            return;
        }

        // Any other name is accepted without looking for the object. The match is case-sensitive,
        // so "Tile:3" counts as an object's name.
        if (!name.StartsWith(TutorialTargets.TilePrefix, StringComparison.Ordinal))
            return;
        var number = name[TutorialTargets.TilePrefix.Length..];
        // NumberStyles.None takes digits only, so "tile:-1", "tile: 4" and a bare "tile:" fail to
        // parse and only the upper bound needs testing. With 36 tiles, "tile:35" passes and
        // "tile:36" fails.
        check.Require(
            int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out var tile) && tile < TutorialTargets.TileCount,
            at,
            $"\"{name}\" is not a tile; tiles are \"tile:0\" to \"tile:{TutorialTargets.TileCount - 1}\"");
    }
}
