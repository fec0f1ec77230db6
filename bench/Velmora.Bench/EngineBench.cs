/*
 * Measures the mean time and allocated bytes of one headless frame under a steady load. Run builds
 * the objects and waiters, steps once, starts the tweens, then passes host.Step to
 * BenchUtil.Measure, which warms up before it times. Spinner writes its transform on each update,
 * and Waiter renews a timed wait without end, so neither load runs out.
 */
using System.Collections;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Hosting;

namespace Velmora.Bench;

/// <summary>
/// The engine's frame cost: 10,000 objects each with a per-frame behaviour, 2,000 running tweens
/// and 500 waiting routines, stepped headless at 60 frames per second.
/// </summary>
public static class EngineBench
{
    private sealed class Spinner : Behaviour
    {
        public float speed = 1f;

        protected internal override void Update()
        {
            var p = transform.localPosition;
            p.X += speed * Time.deltaTime;
            // Wrapping from 10 to -10 keeps positions bounded however many frames run.
            if (p.X > 10f)
                p.X = -10f;
            transform.localPosition = p;
        }
    }

    private sealed class Waiter : Behaviour
    {
        public float period = 0.5f;

        protected internal override void Start() => StartRoutine(Loop());

        private IEnumerator Loop()
        {
            while (true)
                yield return Wait.Seconds(period);
        }
    }

    public static void Run(string[] args)
    {
        const int objects = 10_000, tweens = 2_000, routines = 500;
        using var host = new HeadlessHost();
        var rng = new GameRandom(7);
        host.Build(() =>
        {
            for (var i = 0; i < objects; i++)
            {
                var go = new GameObject("obj" + i);
                go.AddComponent<Spinner>(s => s.speed = rng.Range(0.5f, 2f));
            }

            for (var i = 0; i < routines; i++)
            {
                var go = new GameObject("waiter" + i);
                // Periods run from 0.25 s (i % 8 = 0) to 1.125 s (i % 8 = 7), so the waiters don't
                // all wake on the same frames.
                go.AddComponent<Waiter>(w => w.period = 0.25f + (i % 8) * 0.125f);
            }
        });
        host.Step();
        var tweenTargets = TweenLoad.Start(tweens, rng);

        // At 60 frames per second the warm-up covers 10 s, well past the longest wait of 1.125 s.
        var figures = BenchUtil.Measure(() => host.Step(), warmup: 600, iterations: 3_000);
        Console.WriteLine($"objects={objects} tweens={tweenTargets} routines={host.App.Routines.Count}");
        Console.WriteLine($"engine: frame_ms={BenchUtil.F(figures.MeanMs, 4)} alloc_bytes={BenchUtil.F(figures.AllocBytesPerIteration, 1)} objects={objects} tweens={tweenTargets} routines={routines}");
        _ = Vector3.Zero;
    }
}
