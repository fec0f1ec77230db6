using System.Collections;
using Velmora.Engine.Hosting;

namespace Velmora.Engine.Tests.Tweening;

/// <summary>A behaviour that runs a given action in Update, to create tweens inside a frame.</summary>
public sealed class UpdateHook : Behaviour
{
    public Action? onUpdate;

    protected internal override void Update() => onUpdate?.Invoke();

    public Routine Run(IEnumerator body) => StartRoutine(body);
}

internal static class TweenTestKit
{
    /// <summary>Steps one frame at a time until the condition holds; returns the frames stepped.</summary>
    public static int StepUntil(this HeadlessHost host, Func<bool> done, int limit = 10_000)
    {
        var frames = 0;
        while (!done())
        {
            Assert.True(frames < limit, "gave up waiting");
            host.Step();
            frames++;
        }

        return frames;
    }
}
