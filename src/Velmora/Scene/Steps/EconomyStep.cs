using Velmora.Economy;
using Velmora.Engine;

namespace Velmora.Scene.Steps;

/// <summary>The live money and diamonds, copied from the record when it has loaded.</summary>
public static class EconomyStep
{
    public static void Build(SceneContext scene) => scene.Currencies = new GameObject("ConsumableManager").AddComponent<ConsumableManager>();
}
