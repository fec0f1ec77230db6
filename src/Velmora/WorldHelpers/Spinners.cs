using System.Numerics;
using Velmora.Engine;

namespace Velmora.WorldHelpers;

/// <summary>Turns its object about the world's up axis at 100 degrees a second, from the pose it starts in.</summary>
public sealed class Rotate : Behaviour
{
    public const float DegreesPerSecond = 100f;

    /// <summary>The object's Euler angles, degrees; y grows as it turns.</summary>
    public Vector3 angle;

    protected override void Start() => angle = transform.eulerAngles;

    protected override void Update()
    {
        angle.Y += DegreesPerSecond * Time.deltaTime;
        transform.eulerAngles = angle;
    }
}

/// <summary>Turns its object in its own space by <see cref="direction"/> × <see cref="speed"/> × 100 degrees a second (about its own z with the defaults).</summary>
public sealed class Rotator : Behaviour
{
    public Vector3 direction = new(0f, 0f, 1f);

    public float speed = 1f;

    protected override void Update() => transform.Rotate(direction * (speed * Time.deltaTime * 100f), Space.Self);
}
