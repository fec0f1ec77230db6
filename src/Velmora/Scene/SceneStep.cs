namespace Velmora.Scene;

/// <summary>One subsystem's part of the game scene: its name and the function that makes its objects.</summary>
public sealed record SceneStep(string Name, Action<SceneContext> Build);
