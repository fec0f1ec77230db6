/*
 * Exercises particle emission, ageing, stopping and seeding by running systems inside a
 * HeadlessHost and reading the live particles back. Most tests configure a system in the
 * AddComponent callback, which runs before the system starts playing, so the first burst already
 * sees the settings. BurstTemplate supplies a common setup that a test can override. Time moves
 * only when a test steps the host, so particle counts can be worked out from lifetime, rate and
 * duration.
 */
using System.Numerics;
using Velmora.Engine.Hosting;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.Tests.Rendering;

[Collection("App")]
public sealed class ParticleSystemTests
{
    /// <summary>
    /// Builds a template with a burst of 12, a lifetime of 0.5 s, a speed of 4 and world space
    /// simulation. The caller's init runs last, so whatever it sets replaces these values, while
    /// tests that leave them alone rely on the 12 and the 0.5 s in their expected numbers.
    /// </summary>
    private static GameObject BurstTemplate(Action<ParticleSystem> init)
    {
        var template = GameObject.CreateTemplate("Burst");
        template.AddComponent<ParticleSystem>(p =>
        {
            p.burstCount = 12;
            p.startLifetime = 0.5f;
            p.startSpeed = 4f;
            p.simulationSpace = ParticleSimulationSpace.World;
            init(p);
        });
        return template;
    }

    /// <summary>
    /// The count is the smaller of burst and cap: 12 of 200 gives 12, 12 against a cap of 5 gives
    /// 5, and an empty burst gives none.
    /// </summary>
    [Theory]
    [InlineData(12, 200, 12)]
    [InlineData(12, 5, 5)]
    [InlineData(0, 200, 0)]
    public void ABurstTemplateEmitsAtThePointItIsInstantiatedAt(int burst, int max, int expected)
    {
        using var host = new HeadlessHost();
        var template = BurstTemplate(p =>
        {
            p.burstCount = burst;
            p.maxParticles = max;
        });
        var point = new Vector3(3, 1, 5);

        var system = GameObject.Instantiate(template, point, Quaternion.Identity).GetComponent<ParticleSystem>()!;

        // No frame has been stepped, so the burst must happen during Instantiate, after the clone
        // has been placed. Emitting before placement would leave world space particles away from
        // the point.
        Assert.Equal(expected, system.particleCount);
        Assert.All(system.particles.ToArray(), p =>
        {
            Assert.Equal(point, p.position);
            Assert.Equal(4f, p.velocity.Length(), 4);
        });
        // The template itself must stay idle, or it would hold particles that nobody asked for.
        Assert.Equal(0, template.GetComponent<ParticleSystem>()!.particleCount);
    }

    // Room made ahead (less than used, as much, more than the cap) changes nothing of what plays.
    [Theory]
    [InlineData(20, new[] { 3, 4, 30 }, new[] { 3, 7, 20 }, 0)]
    [InlineData(8, new[] { 1, 1, 1, 1, 1, 1, 1, 1, 1 }, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 8 }, 0)]
    [InlineData(1, new[] { 5, 5 }, new[] { 1, 1 }, 0)]
    [InlineData(20, new[] { 3, 4, 30 }, new[] { 3, 7, 20 }, 5)]
    [InlineData(8, new[] { 1, 1, 1, 1, 1, 1, 1, 1, 1 }, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 8 }, 8)]
    [InlineData(1, new[] { 5, 5 }, new[] { 1, 1 }, 50)]
    public void EmittingInStepsKeepsEveryLiveParticleUpToTheCap(int max, int[] emits, int[] expected, int reserved)
    {
        using var host = new HeadlessHost();
        var system = GameObject.Instantiate(BurstTemplate(p =>
        {
            p.burstCount = 0;
            p.maxParticles = max;
        }), new Vector3(3, 1, 5), Quaternion.Identity).GetComponent<ParticleSystem>()!;
        // The burst is zero, so whatever appears later comes from Emit. Reserving must not create
        // particles, even when it asks for 50 against a cap of 1.
        system.Reserve(reserved);
        Assert.Equal(0, system.particleCount);

        for (var i = 0; i < emits.Length; i++)
        {
            // The snapshot must still be the front part of the list after emitting, so new
            // particles are appended and old ones are neither moved nor replaced. With a cap of
            // 20, emitting 3, 4 and 30 gives 3, 7 and then 20: the last call adds only 13.
            var before = system.particles.ToArray();
            system.Emit(emits[i]);
            Assert.Equal(expected[i], system.particleCount);
            Assert.Equal(before, system.particles[..before.Length].ToArray());
        }
    }

    [Theory]
    [InlineData(ParticleStopAction.None, true, true)]
    [InlineData(ParticleStopAction.Disable, true, false)]
    [InlineData(ParticleStopAction.Destroy, false, false)]
    public void ParticlesDieAtTheirLifetimeAndTheStopActionRuns(ParticleStopAction action, bool alive, bool active)
    {
        using var host = new HeadlessHost();
        var go = GameObject.Instantiate(BurstTemplate(p =>
        {
            p.duration = 0.2f;
            p.stopAction = action;
        }));
        var system = go.GetComponent<ParticleSystem>()!;

        // At 0.45 s the 0.2 s duration is over, so emission has ended, but particles born at time
        // 0 live until 0.5 s. The system counts as playing as long as they remain.
        host.RunSeconds(0.45);
        Assert.Equal(12, system.particleCount);
        Assert.True(system.isPlaying);
        Assert.False(system.isEmitting);

        // This brings the clock to 0.55 s, past the lifetime. The last deaths end playback and run
        // the stop action.
        host.RunSeconds(0.1);
        Assert.Equal(0, system.particleCount);
        Assert.False(system.isPlaying);
        Assert.Equal(alive, go.IsAlive);
        Assert.Equal(active, go.activeInHierarchy);
        // A disabled object keeps its place in the registry, so None and Disable both leave one
        // entry. Only Destroy removes it.
        Assert.Equal(alive ? 1 : 0, RenderRegistry.Current.ParticleSystems.Count);
    }

    [Fact]
    public void StoppingEndsEmissionAndTheLastParticleTriggersTheStopAction()
    {
        using var host = new HeadlessHost();
        var go = GameObject.Instantiate(BurstTemplate(p =>
        {
            p.loop = true;
            p.emissionRate = 30f;
            p.stopAction = ParticleStopAction.Destroy;
        }));
        var system = go.GetComponent<ParticleSystem>()!;
        host.RunSeconds(2);
        Assert.True(system.isPlaying);
        Assert.True(system.particleCount > 12);

        // Unlike reaching the end of its duration, an explicit Stop clears isPlaying at once, even
        // with particles still alive. Those live on, and the stop action waits for the last of
        // them.
        system.Stop();
        var left = system.particleCount;
        Assert.False(system.isPlaying);
        host.Step();
        Assert.True(system.particleCount <= left);
        // Together with the single step above, this is slightly more than the 0.5 s lifetime, so
        // even a particle born just before Stop has died.
        host.RunSeconds(0.5);
        Assert.False(go.IsAlive);
    }

    [Fact]
    public void ASteadyRateEmitsThatManyPerSecondAndLoopsBurstEachCycle()
    {
        using var host = new HeadlessHost();
        // A lifetime of 100 s and a cap of 1000 mean nothing dies or is refused during the run, so
        // the live count equals the total ever emitted.
        var system = new GameObject("Sparkle").AddComponent<ParticleSystem>(p =>
        {
            p.loop = true;
            p.duration = 0.5f;
            p.burstCount = 5;
            p.emissionRate = 60f;
            p.startLifetime = 100f;
            p.maxParticles = 1000;
        });
        host.RunSeconds(1);

        // The burst at the start and at each of the two cycle ends, plus a second's worth of rate.
        Assert.InRange(system.particleCount, 15 + 59, 15 + 60);
    }

    [Fact]
    public void TheSameSeedReplaysTheSameParticlesWhateverTheGameDraws()
    {
        // Plays one seeded run and returns a copy of its particles. The host is disposed on
        // return, so each run starts with a new application and a new random sequence. The draws
        // from App.Random come before the system exists: if particles took their numbers from that
        // same sequence, 25 draws would change the result.
        static Particle[] Run(uint seed, int gameDraws)
        {
            using var host = new HeadlessHost(seed: seed);
            for (var i = 0; i < gameDraws; i++)
                host.App.Random.Range(0, 10);
            var system = GameObject.Instantiate(BurstTemplate(p =>
            {
                p.startSpeed = new FloatRange(1f, 6f);
                p.startSize = new FloatRange(0.1f, 0.3f);
                p.startLifetime = new FloatRange(0.5f, 2f);
                p.startRotationSpeed = new FloatRange(-90f, 90f);
                p.shape = ParticleShape.Sphere(0.5f);
                p.startColors = [Color.red, Color.green, Color.blue];
                p.gravity = 9.8f;
            })).GetComponent<ParticleSystem>()!;
            host.RunSeconds(0.6);
            return system.particles.ToArray();
        }

        var first = Run(7, 0);
        Assert.Equal(first, Run(7, 0));
        Assert.Equal(first, Run(7, 25));
        Assert.NotEqual(first, Run(8, 0));
        // Lifetimes range from 0.5 to 2 s, so at 0.6 s some of the 12 should be dead and some
        // alive. The bounds 1 and 11 make sure the comparison covers both deaths and survivors.
        Assert.InRange(first.Length, 1, 11);
    }

    [Fact]
    public void GravityPullsDownTheWorldEvenForAnUpsideDownLocalSystem()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Fountain");
        // Half a turn about X makes the object's own up point down in the world. Particles are
        // kept in local space, so gravity has to be turned into that space, or they would fall
        // upwards once converted back.
        go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var system = go.AddComponent<ParticleSystem>(p =>
        {
            p.burstCount = 1;
            p.startSpeed = 0f;
            p.startLifetime = 5f;
            p.gravity = 10f;
            p.simulationSpace = ParticleSimulationSpace.Local;
        });
        host.RunSeconds(1);

        var world = go.transform.TransformPoint(system.particles[0].position);
        // y = -g t² / 2 for t = 1, give or take the step of the integration.
        Assert.InRange(world.Y, -5.2f, -4.9f);
        Assert.Equal(0f, world.X, 4);
        Assert.Equal(0f, world.Z, 4);
    }

    [Fact]
    public void AConeEmitsWithinItsAngleOfTheTransformsUp()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Jet");
        // A quarter turn about Z points the object's up along -X, so a cone fixed to the world's
        // up would fail.
        go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var system = go.AddComponent<ParticleSystem>(p =>
        {
            p.burstCount = 200;
            p.shape = ParticleShape.Cone(20f, 0.3f);
            p.simulationSpace = ParticleSimulationSpace.World;
        });

        var up = go.transform.up;
        // No frame has run, so positions are still the spawn points and must lie within the 0.3
        // base radius. A direction is inside the cone when its cosine with up is at least cos 20°,
        // about 0.94; the small margin absorbs rounding.
        Assert.All(system.particles.ToArray(), p =>
        {
            var cos = Vector3.Dot(Vector3.Normalize(p.velocity), up);
            Assert.True(cos >= MathF.Cos(20f * MathF.PI / 180f) - 1e-4f, $"{p.velocity} is outside the cone");
            Assert.True(Vector3.Distance(p.position, go.transform.position) <= 0.3f + 1e-4f);
        });
    }

    [Fact]
    public void SizeAndColourFollowTheLifetime()
    {
        using var host = new HeadlessHost();
        var system = new GameObject("Puff").AddComponent<ParticleSystem>(p =>
        {
            p.burstCount = 1;
            p.startLifetime = 1f;
            p.startSize = 0.4f;
            p.sizeOverLifetime = 0f;
            p.startColor = Color.FromHex("#56B4E9");
            p.colorOverLifetime = ColorOverLifetime.FadeOut;
        });
        // Half of a 1 s life: size goes from 0.4 towards 0 and reaches 0.2, and alpha fades to
        // 0.5, while the blue channel keeps its starting value.
        host.RunSeconds(0.5);

        var particle = system.particles[0];
        Assert.Equal(0.5f, particle.normalizedAge, 3);
        Assert.Equal(0.2f, particle.size, 3);
        Assert.Equal(0.5f, particle.color.a, 3);
        Assert.Equal(system.startColor.b, particle.color.b, 5);
    }

    [Fact]
    public void PlayOnAwakeOffWaitsForPlay()
    {
        using var host = new HeadlessHost();
        var system = new GameObject("Confetti").AddComponent<ParticleSystem>(p => p.playOnAwake = false);
        host.Step(3);
        Assert.False(system.isPlaying);
        Assert.Equal(0, system.particleCount);

        system.Play();
        Assert.True(system.isPlaying);
        // Play emits the burst immediately, without waiting for a frame. The 10 is the default
        // burst count, as this test sets none.
        Assert.Equal(10, system.particleCount);
        // With clear the particles vanish at once; a plain Stop would let them live out their
        // time.
        system.Stop(clear: true);
        Assert.Equal(0, system.particleCount);
    }
}
