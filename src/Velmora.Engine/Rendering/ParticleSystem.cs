using System.Numerics;

namespace Velmora.Engine.Rendering;

/// <summary>
/// CPU particles: a burst when a cycle starts, an optional steady rate, then each particle
/// flies, falls and fades until its lifetime ends. Particles sit in an array made once for
/// <see cref="maxParticles"/>, simulated after Update (in LateUpdate). Burst templates are
/// instantiated at a point with <c>Instantiate(template, position, rotation)</c>: they play on
/// enable and, with <see cref="stopAction"/> set to Destroy, remove themselves when done.
/// Random draws come from <see cref="EffectsRandom"/>, so a seed replays the same effects.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 1f;

    /// <summary>Starts a new cycle (and a new burst) each time one ends, until stopped.</summary>
    public bool loop;
    public bool playOnAwake = true;

    /// <summary>Particles emitted at once when a cycle starts.</summary>
    public int burstCount = 10;

    /// <summary>Particles per second while emitting.</summary>
    public float emissionRate;
    public FloatRange startLifetime = 1f;
    public FloatRange startSpeed = 5f;
    public FloatRange startSize = 0.2f;
    public Color startColor = Color.white;

    /// <summary>When set, each particle picks its start colour from these at random (confetti).</summary>
    public Color[]? startColors;
    public ColorOverLifetime colorOverLifetime;

    /// <summary>Size factor at the end of a particle's life (blended from 1 at birth).</summary>
    public float sizeOverLifetime = 1f;

    /// <summary>Downward acceleration along world −y, units per second squared.</summary>
    public float gravity;

    /// <summary>Share of the speed lost per second (0 keeps it).</summary>
    public float drag;

    /// <summary>Spin of mesh particles, degrees per second about a random axis.</summary>
    public FloatRange startRotationSpeed = 0f;
    public ParticleShape shape = ParticleShape.Sphere();
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;
    public int maxParticles = 200;
    public ParticleStopAction stopAction;
    public bool useUnscaledTime;
    public ParticleRenderMode renderMode = ParticleRenderMode.Billboard;

    /// <summary>Sprite-sheet entry of billboard particles; empty draws a soft round dot.</summary>
    public string sprite = "";
    public Mesh mesh = Mesh.Box;

    /// <summary>Mesh particles take the scene's light when set; billboards are always flat.</summary>
    public bool lit;

    private Particle[]? buffer;
    private int count;
    private bool playing;
    private bool emitting;
    private bool finishPending;
    private float elapsed;
    private float rateCarry;
    internal int registrySlot = -1;

    /// <summary>From <see cref="Play"/> until emission has ended and the last particle died, or until <see cref="Stop"/>.</summary>
    public bool isPlaying => playing;

    public bool isEmitting => emitting;

    public int particleCount => count;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => elapsed;

    /// <summary>The live particles, valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> particles => buffer == null ? ReadOnlySpan<Particle>.Empty : buffer.AsSpan(0, count);

    public bool isVisible => count > 0 && isActiveAndEnabled;

    /// <summary>Starts a cycle now: the burst is emitted at once at the transform's place.
    /// Playing again while playing starts a new cycle and keeps the live particles.</summary>
    public void Play()
    {
        if (!IsAlive || gameObject.IsTemplate)
            return;
        playing = true;
        emitting = true;
        finishPending = true;
        elapsed = 0f;
        rateCarry = 0f;
        Emit(burstCount);
    }

    /// <summary>Ends emission; live particles play out unless <paramref name="clear"/> removes them too.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        playing = false;
        if (clear)
            Clear();
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => count = 0;

    /// <summary>Makes room for <paramref name="particles"/> live particles (up to <see cref="maxParticles"/>)
    /// ahead of play, so emitting that many later allocates nothing.</summary>
    public void Reserve(int particles)
    {
        if (particles > count)
            EnsureBuffer(particles - count);
    }

    /// <summary>Emits <paramref name="n"/> particles now (as many as there is room for).</summary>
    public void Emit(int n)
    {
        if (n <= 0)
            return;
        var particles = EnsureBuffer(n);
        var random = EffectsRandom.Current;
        var toWorld = simulationSpace == ParticleSimulationSpace.World;
        var matrix = toWorld ? transform.localToWorldMatrix : Matrix4x4.Identity;
        var rotation = toWorld ? transform.rotation : Quaternion.Identity;
        var spins = startRotationSpeed.min != 0f || startRotationSpeed.max != 0f;
        var colors = startColors;
        for (var i = 0; i < n && count < particles.Length; i++)
        {
            ShapePoint(random, out var position, out var direction);
            var speed = startSpeed.Evaluate(random);
            ref var p = ref particles[count++];
            p.position = toWorld ? Vector3.Transform(position, matrix) : position;
            p.velocity = (toWorld ? Vector3.Transform(direction, rotation) : direction) * speed;
            p.age = 0f;
            p.lifetime = MathF.Max(startLifetime.Evaluate(random), 1e-4f);
            p.startSize = startSize.Evaluate(random);
            p.size = p.startSize;
            p.startColor = colors is { Length: > 0 } ? colors[random.Range(0, colors.Length)] : startColor;
            p.color = colorOverLifetime.enabled ? Multiply(p.startColor, colorOverLifetime.start) : p.startColor;
            if (spins)
            {
                p.rotationAxis = random.OnUnitSphere;
                p.rotationAngle = random.Range(0f, 360f);
                p.rotationSpeed = startRotationSpeed.Evaluate(random);
            }
            else
            {
                p.rotationAxis = Vector3.UnitY;
                p.rotationAngle = 0f;
                p.rotationSpeed = 0f;
            }
        }
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds: ages and moves particles, then emits.</summary>
    public void Simulate(float dt)
    {
        if (dt < 0f || float.IsNaN(dt))
            return;
        if (count > 0)
            Advance(dt);
        if (emitting)
            RunEmission(dt);
        if (finishPending && !emitting && count == 0)
            Finish();
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake)
            Play();
    }

    protected internal override void LateUpdate() => Simulate(useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);

    private void RunEmission(float dt)
    {
        var span = dt;
        elapsed += dt;
        if (!loop && elapsed >= duration)
        {
            // Only the part of the step inside the cycle emits.
            span = MathF.Max(0f, dt - (elapsed - duration));
            elapsed = duration;
            emitting = false;
        }

        if (emissionRate > 0f)
        {
            rateCarry += emissionRate * span;
            var n = (int)rateCarry;
            rateCarry -= n;
            Emit(n);
        }

        if (loop && duration > 0f)
        {
            while (elapsed >= duration)
            {
                elapsed -= duration;
                Emit(burstCount);
            }
        }
    }

    private void Advance(float dt)
    {
        var particles = buffer!;
        var down = new Vector3(0f, -gravity, 0f);
        if (simulationSpace == ParticleSimulationSpace.Local && gravity != 0f)
            down = Vector3.Transform(down, Quaternion.Inverse(transform.rotation));
        var keep = drag > 0f ? MathF.Max(0f, 1f - (drag * dt)) : 1f;
        var sizeEnd = sizeOverLifetime;
        var fade = colorOverLifetime;
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                // The last one fills the hole and is visited next.
                particles[i] = particles[--count];
                i--;
                continue;
            }

            p.velocity = (p.velocity + (down * dt)) * keep;
            p.position += p.velocity * dt;
            p.rotationAngle += p.rotationSpeed * dt;
            var t = p.age / p.lifetime;
            p.size = p.startSize * (1f + ((sizeEnd - 1f) * t));
            p.color = fade.enabled ? Multiply(p.startColor, Color.Lerp(fade.start, fade.end, t)) : p.startColor;
        }
    }

    private void Finish()
    {
        finishPending = false;
        playing = false;
        switch (stopAction)
        {
            case ParticleStopAction.Destroy:
                GameObject.Destroy(gameObject);
                break;
            case ParticleStopAction.Disable:
                gameObject.SetActive(false);
                break;
        }
    }

    private void ShapePoint(GameRandom random, out Vector3 position, out Vector3 direction)
    {
        switch (shape.type)
        {
            case ParticleShapeType.Cone:
                {
                    // Directions uniform over the cap of the cone, start points uniform over its base disc.
                    var cosMax = MathF.Cos(Math.Clamp(shape.angle, 0f, 180f) * MathEx.Deg2Rad);
                    var cos = random.Range(cosMax, 1f);
                    var sin = MathF.Sqrt(MathF.Max(0f, 1f - (cos * cos)));
                    var phi = random.Range(0f, MathF.Tau);
                    direction = new Vector3(sin * MathF.Cos(phi), cos, sin * MathF.Sin(phi));
                    if (shape.radius > 0f)
                    {
                        var r = shape.radius * MathF.Sqrt(random.Value);
                        var a = random.Range(0f, MathF.Tau);
                        position = new Vector3(r * MathF.Cos(a), 0f, r * MathF.Sin(a));
                    }
                    else
                    {
                        position = Vector3.Zero;
                    }

                    break;
                }

            case ParticleShapeType.Box:
                direction = Vector3.UnitY;
                position = new Vector3(
                    random.Range(-0.5f, 0.5f) * shape.boxSize.X,
                    random.Range(-0.5f, 0.5f) * shape.boxSize.Y,
                    random.Range(-0.5f, 0.5f) * shape.boxSize.Z);
                break;

            default:
                direction = random.OnUnitSphere;
                if (shape.type == ParticleShapeType.Hemisphere)
                    direction.Y = MathF.Abs(direction.Y);
                // The cube root spreads start points evenly through the ball's volume.
                position = shape.radius > 0f ? direction * (shape.radius * MathF.Cbrt(random.Value)) : Vector3.Zero;
                break;
        }
    }

    // The buffer grows with what is emitted, doubling, up to maxParticles: a burst of twelve
    // holds twelve, not the cap's worth, and a system that never plays holds nothing.
    private Particle[] EnsureBuffer(int more)
    {
        var cap = Math.Max(1, maxParticles);
        var want = (int)Math.Min(cap, (long)count + more);
        if (buffer == null || buffer.Length < want || buffer.Length > cap)
        {
            var grown = buffer == null ? want : Math.Max(want, buffer.Length * 2);
            var fresh = new Particle[Math.Min(cap, grown)];
            if (buffer != null)
            {
                count = Math.Min(count, fresh.Length);
                Array.Copy(buffer, fresh, count);
            }

            buffer = fresh;
        }

        return buffer;
    }

    private static Color Multiply(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        buffer = null;
        count = 0;
        playing = false;
        emitting = false;
        finishPending = false;
        elapsed = 0f;
        rateCarry = 0f;
        registrySlot = -1;
    }

    internal override void OnAddedToWorld() => RenderRegistry.Current.ParticleSystems.Add(this);

    internal override void OnRemovedFromWorld() => RenderRegistry.Current.ParticleSystems.Remove(this);
}
