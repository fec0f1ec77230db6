using System.Numerics;

namespace Velmora.Engine.Rendering;

/// <summary>One live particle. Positions and velocities are world values, or local to the
/// system's transform when it simulates in local space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    public float startSize;

    /// <summary>Current size (world units across), after <see cref="ParticleSystem.sizeOverLifetime"/>.</summary>
    public float size;
    public Color startColor;

    /// <summary>Current colour, after <see cref="ParticleSystem.colorOverLifetime"/>.</summary>
    public Color color;

    /// <summary>Spin of mesh particles: an angle in degrees about a fixed axis.</summary>
    public Vector3 rotationAxis;
    public float rotationAngle;
    public float rotationSpeed;

    public readonly float normalizedAge => lifetime > 0f ? age / lifetime : 1f;

    public readonly Quaternion rotation => rotationSpeed == 0f && rotationAngle == 0f
        ? Quaternion.Identity
        : Quaternion.CreateFromAxisAngle(rotationAxis, rotationAngle * MathEx.Deg2Rad);
}

/// <summary>A number drawn uniformly between two ends for each particle; a single number converts to a fixed range.</summary>
public readonly struct FloatRange : IEquatable<FloatRange>
{
    public FloatRange(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public readonly float min;
    public readonly float max;

    public bool isConstant => min == max;

    public static implicit operator FloatRange(float value) => new(value, value);

    /// <summary>Draws a value; a fixed range draws nothing from the generator.</summary>
    public float Evaluate(GameRandom random) => min == max ? min : random.Range(min, max);

    public bool Equals(FloatRange other) => min.Equals(other.min) && max.Equals(other.max);

    public override bool Equals(object? obj) => obj is FloatRange other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(min, max);

    public static bool operator ==(FloatRange left, FloatRange right) => left.Equals(right);

    public static bool operator !=(FloatRange left, FloatRange right) => !left.Equals(right);

    public override string ToString() => min == max ? $"{min}" : $"{min}..{max}";
}

/// <summary>A colour multiplied onto each particle's start colour, blended from <see cref="start"/> at birth to <see cref="end"/> at death.</summary>
public struct ColorOverLifetime
{
    public bool enabled;
    public Color start;
    public Color end;

    public ColorOverLifetime(Color start, Color end)
    {
        enabled = true;
        this.start = start;
        this.end = end;
    }

    /// <summary>Fades from the start colour to fully transparent.</summary>
    public static ColorOverLifetime FadeOut => new(Color.white, new Color(1f, 1f, 1f, 0f));
}

public enum ParticleShapeType
{
    /// <summary>From inside a ball of <see cref="ParticleShape.radius"/>, in every direction.</summary>
    Sphere,

    /// <summary>As <see cref="Sphere"/>, directions in the upper half (local +y) only.</summary>
    Hemisphere,

    /// <summary>From a disc of <see cref="ParticleShape.radius"/> in the local XZ plane, within
    /// <see cref="ParticleShape.angle"/> degrees of local +y.</summary>
    Cone,

    /// <summary>From inside a box of <see cref="ParticleShape.boxSize"/>, along local +y.</summary>
    Box,
}

/// <summary>Where particles start and which way they fly, in the system's local frame (y up).</summary>
public struct ParticleShape
{
    public ParticleShapeType type;
    public float radius;

    /// <summary>Half-angle of a cone, degrees.</summary>
    public float angle;
    public Vector3 boxSize;

    public static ParticleShape Sphere(float radius = 0f) => new() { type = ParticleShapeType.Sphere, radius = radius };

    public static ParticleShape Hemisphere(float radius = 0f) => new() { type = ParticleShapeType.Hemisphere, radius = radius };

    public static ParticleShape Cone(float angle, float radius = 0f) => new() { type = ParticleShapeType.Cone, angle = angle, radius = radius };

    public static ParticleShape Box(Vector3 size) => new() { type = ParticleShapeType.Box, boxSize = size };
}

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the system's transform.</summary>
    Local,

    /// <summary>Particles stay where they were emitted when the transform moves.</summary>
    World,
}

/// <summary>What a system does once it has stopped emitting and its last particle has died.</summary>
public enum ParticleStopAction
{
    None,
    Disable,
    Destroy,
}

public enum ParticleRenderMode
{
    /// <summary>Camera-facing squares showing <see cref="ParticleSystem.sprite"/> (a soft round dot when empty).</summary>
    Billboard,

    /// <summary>Small meshes (<see cref="ParticleSystem.mesh"/>), spinning with each particle's rotation.</summary>
    Mesh,
}

/// <summary>
/// The random stream of visual effects, seeded from the application's seed but apart from the
/// game's own stream, so adding or tuning an effect never changes the game's draws.
/// </summary>
public static class EffectsRandom
{
    // Any odd-looking constant works: it picks a stream of the generator other than the game's.
    private const ulong Stream = 0x0E77EC75UL;

    private static readonly AppStatic<GameRandom> slot = new(static () => new GameRandom(Application.RequireCurrent().Options.Seed, Stream));

    public static GameRandom Current => slot.Value;
}
