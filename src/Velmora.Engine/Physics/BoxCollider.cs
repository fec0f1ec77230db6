using System.Numerics;

namespace Velmora.Engine.Physics;

/// <summary>
/// A box of <see cref="size"/> around <see cref="center"/>, both in the object's local space, so it
/// follows the transform's position, rotation and scale: an oriented box in world space.
/// </summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    internal override bool TryGetWorldBox(out WorldBox box)
    {
        var m = Pose.localToWorldMatrix;
        return WorldBox.FromLocal(m, center, size, out box);
    }

    internal override bool TryGetBounds(out Vector3 min, out Vector3 max, out bool aligned)
    {
        var m = Pose.localToWorldMatrix;
        return WorldBox.BoundsFromLocal(m, center, size, out min, out max, out aligned);
    }

    internal override bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out int face)
    {
        var m = Pose.localToWorldMatrix;
        return WorldBox.RaycastLocal(m, center, size, origin, direction, maxDistance, out distance, out face);
    }

    internal override Vector3 RayNormal(int face) => WorldBox.FaceNormal(Pose.localToWorldMatrix, face);

    /// <summary>The box's centre in world space.</summary>
    public Vector3 worldCenter => transform.TransformPoint(center);

    /// <summary>The axis-aligned world bounds around the oriented box (min, max).</summary>
    public (Vector3 min, Vector3 max) bounds
    {
        get
        {
            if (!TryGetWorldBox(out var box))
                return (worldCenter, worldCenter);
            return (box.Min, box.Max);
        }
    }
}
