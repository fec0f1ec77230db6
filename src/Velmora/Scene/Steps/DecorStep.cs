using Velmora.Scene.Templates;

namespace Velmora.Scene.Steps;

/// <summary>The static diorama around the board (data/board.json and data/spawnpoints.json place it).</summary>
public static class DecorStep
{
    public static void Build(SceneContext scene) => EnvironmentTemplates.AddEnvironment(scene);
}
