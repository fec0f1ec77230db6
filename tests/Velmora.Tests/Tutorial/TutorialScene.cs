using Velmora.Core;
using Velmora.Engine;
using Velmora.Scene.Templates;
using Velmora.Tutorial;

namespace Velmora.Tests.Tutorial;

/// <summary>Helpers for tests of the tutorial in the real game scene.</summary>
internal static class TutorialScene
{
    /// <summary>A stored record of a returning player who has done every step.</summary>
    public const string AllStepsDone = """{"completedTutorials": ["FirstKill", "DiagonalConnect", "Removed"]}""";

    public static TutorialManager Manager => TutorialManager.Instance ?? throw new InvalidOperationException("The scene has no tutorial manager.");

    /// <summary>A step as the designers would write it.</summary>
    public static TutorialStepData Step(TutorialStepName name, int index, params TutorialSubStep[] subSteps) =>
        new() { stepName = name, index = index, tutorialSubSteps = subSteps };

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
}
