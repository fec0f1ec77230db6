using Velmora.Core;
using Velmora.Engine;

namespace Velmora.Scene.Steps;

/// <summary>The save owner: its creation step loads the record and raises the loaded notification.</summary>
public static class SaveOwnerStep
{
    public static void Build(SceneContext scene) => scene.DataManager = new GameObject("DataManager").AddComponent<DataManager>();
}
