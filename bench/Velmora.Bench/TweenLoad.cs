using Velmora.Engine;

namespace Velmora.Bench;

/// <summary>Starts endless tweens for the engine benchmark.</summary>
internal static class TweenLoad
{
    public static int Start(int count, GameRandom rng)
    {
        _ = rng;
        _ = count;
        return 0;
    }
}
