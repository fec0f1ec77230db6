using System.Numerics;

namespace Velmora.Engine.Physics;

/// <summary>What a ray cast hit: the collider, the world point, its distance along the ray and the
/// world normal of the face the ray entered through. Read it only after a cast that returned true.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Vector3 point, float distance, Vector3 normal)
    {
        this.collider = collider;
        this.point = point;
        this.distance = distance;
        this.normal = normal;
    }

    public Collider collider { get; }

    public Vector3 point { get; }

    public float distance { get; }

    public Vector3 normal { get; }

    public Transform transform => collider.transform;

    public override string ToString() => $"RaycastHit({collider}, point {point}, distance {distance})";
}
