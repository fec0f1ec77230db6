/*
 * Starts count looping tweens for a benchmark, cycling through a move, a scale, a rotation and a
 * plain value by index, each with a random duration between 0.3 and 2.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Tweening;

namespace Velmora.Bench;

/// <summary>Starts endless tweens for the engine benchmark: moves, scales and values in a mix of eases.</summary>
internal static class TweenLoad
{
    public static int Start(int count, GameRandom rng)
    {
        // Shared by the callbacks of all value tweens, which overwrite it as they run.
        var sink = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = new GameObject("tweened" + i).transform;
            var d = rng.Range(0.3f, 2f);
            // With count 10, cases 0 and 1 start three tweens each, cases 2 and 3 two each.
            switch (i % 4)
            {
                case 0:
                    t.MoveTo(new Vector3(rng.Range(-5f, 5f), 0, rng.Range(-5f, 5f)), d).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 1:
                    t.ScaleTo(rng.Range(0.5f, 1.5f), d).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Restart);
                    break;
                case 2:
                    t.RotateTo(new Vector3(0, rng.Range(0f, 360f), 0), d).SetEase(Ease.InSine).SetLoops(-1, LoopType.Yoyo);
                    break;
                default:
                    Tween.Value(0f, 1f, d, v => sink = v).SetLoops(-1, LoopType.Yoyo);
                    break;
            }
        }

        // Reading sink here gives the callbacks' writes a use.
        return count + (sink > 2 ? 1 : 0);
    }
}
