using System.Numerics;
using Velmora.Core;
using Velmora.Enemies;
using Velmora.Engine;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.UI;
using Velmora.Hud;
using Velmora.Scene.Templates;
using Velmora.Tests.Core;
using Velmora.Tutorial;

namespace Velmora.Tests.Tutorial;

/// <summary>Helpers for tests of the tutorial in the real game scene, played with a scripted pointer.</summary>
internal static class TutorialScene
{
    /// <summary>A stored record of a returning player who has done every step.</summary>
    public const string AllStepsDone = """{"completedTutorials": ["FirstKill", "DiagonalConnect", "Removed"]}""";

    /// <summary>Real seconds from the save owner's first frame to the first step's start (the activation's two waits), with a frame to spare.</summary>
    public const double Activation = 0.25;

    public static TutorialManager Manager => TutorialManager.Instance ?? throw new InvalidOperationException("The scene has no tutorial manager.");

    public static TutorialStep? Current => Manager.currentStep;

    public static int SubStep => Current?.currentStepIndex ?? -1;

    /// <summary>A fresh save's scene with a scripted pointer; with <paramref name="steps"/> the scene's own steps are replaced before its first frame.</summary>
    public static HeadlessHost NewPlayer(out ScriptedInput pointer, TutorialStepData[]? steps = null, Action<Scene.SceneContext>? listeners = null,
        int width = 1080, int height = 1920)
    {
        var host = GameScene.Start(listeners, width: width, height: height);
        pointer = new ScriptedInput();
        host.Input = pointer;
        if (steps != null)
            UseSteps(steps);
        return host;
    }

    /// <summary>A step as the designers would write it.</summary>
    public static TutorialStepData Step(TutorialStepName name, int index, params TutorialSubStep[] subSteps) =>
        new() { stepName = name, index = index, tutorialSubSteps = subSteps };

    /// <summary>A line spoken by the bottom character.</summary>
    public static TutorialSubStep Line(string text = "A line.", bool tap = true, bool pause = false, Side box = Side.Right) => new()
    {
        canTapToGoNextStep = tap,
        pauseGame = pause,
        dialogueBoxSetup = new DialogueSetup { showDialogueBox = true, characterEmphasis = CharacterEmphasis.Bottom, text = text, boxSide = box },
    };

    /// <summary>A beat with nothing on screen.</summary>
    public static TutorialSubStep Silent(bool tap = true, bool pause = false) => new() { canTapToGoNextStep = tap, pauseGame = pause };

    /// <summary>A beat that shows a drag between two scene objects.</summary>
    public static TutorialSubStep Drag(string from, string to, bool pause = false) => new()
    {
        pauseGame = pause,
        fingerSetup = new FingerSetup { showFinger = true, showFingerDrag = true, fingerDrag = new FingerDrag { transformFrom = from, transformTo = to } },
    };

    /// <summary>Replaces the scene's steps (before any has started) with these, built as the scene builds its own.</summary>
    public static void UseSteps(params TutorialStepData[] steps)
    {
        var manager = Manager;
        foreach (var old in manager.tutorialSteps)
            GameObject.Destroy(old.gameObject);
        manager.tutorialSteps.Clear();
        foreach (var data in steps)
            manager.tutorialSteps.Add(TutorialTemplates.StepObject(manager.steps!, data));
    }

    /// <summary>A press and release at <paramref name="at"/>, and the two frames they take.</summary>
    public static void Tap(this HeadlessHost host, ScriptedInput pointer, Vector2 at)
    {
        pointer.Press(at).Release();
        host.Step(2);
    }

    /// <summary>A tap on the open field above the board, where no button is.</summary>
    public static void TapField(this HeadlessHost host, ScriptedInput pointer) => host.Tap(pointer, Application.RequireCurrent().ScreenSize * new Vector2(0.5f, 0.66f));

    /// <summary>A click on a UI element, in the middle of it.</summary>
    public static void Click(this HeadlessHost host, ScriptedInput pointer, GameObject element) => host.Tap(pointer, UiLayout.GetScreenCenter(element));

    public static MainCharacter Character(CharacterEmphasis emphasis) => MainCharacterManager.Instance!.GetCharacter(emphasis)!;

    public static CanvasManager HudCanvas => CanvasManager.Instance!;
}
