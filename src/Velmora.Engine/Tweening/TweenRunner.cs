namespace Velmora.Engine.Tweening;

/// <summary>Advances the running tweens once per frame, after LateUpdate.</summary>
public sealed partial class TweenRunner
{
    internal TweenRunner()
    {
    }

    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
        UpdateCore(deltaTime, unscaledDeltaTime);
    }

    partial void UpdateCore(float deltaTime, float unscaledDeltaTime);
}
