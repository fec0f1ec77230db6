using System.Numerics;

namespace Velmora.Engine.Physics;

/// <summary>
/// A shape that ray casts hit and contacts are found between. A collider takes part while it is
/// enabled and its object is live and active; it joins the application's physics world when its
/// component goes live and leaves it when destroyed.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger still blocks ray casts (see <see cref="Physics.queriesHitTriggers"/>) and its
    /// contacts send <c>OnTriggerEnter</c> instead of <c>OnCollisionEnter</c>.</summary>
    public bool isTrigger;

    public bool enabled = true;

    // Engine state: never authored, reset on clones.
    internal int physicsId = -1;
    internal int registryIndex = -1;
    internal PhysicsWorld? physicsWorld;
    internal GameObject? liveObject;
    internal Transform? liveTransform;

    /// <summary>The collider's box in world space right now; false when it has no volume to speak of
    /// (a zero scale on some axis).</summary>
    internal abstract bool TryGetWorldBox(out WorldBox box);

    /// <summary>The axis-aligned world bounds and whether the box is aligned with the world axes;
    /// false as for <see cref="TryGetWorldBox"/>.</summary>
    internal abstract bool TryGetBounds(out Vector3 min, out Vector3 max, out bool aligned);

    /// <summary>The ray's entry distance into the collider (unit direction, within
    /// <paramref name="maxDistance"/>) and a face code for <see cref="RayNormal"/>.</summary>
    internal abstract bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out int face);

    /// <summary>The world normal of a face <see cref="CastRay"/> reported.</summary>
    internal abstract Vector3 RayNormal(int face);

    /// <summary>True while the collider takes part in ray casts and contacts.</summary>
    internal bool IsLive
    {
        get
        {
            var go = liveObject;
            return enabled && !destroyed && go != null && go.IsAlive && go.activeInHierarchy;
        }
    }

    internal override void OnAddedToWorld()
    {
        var app = Application.Current;
        app?.Physics.Register(this);
    }

    internal override void OnRemovedFromWorld() => physicsWorld?.Unregister(this);

    internal override void ResetEngineState()
    {
        physicsId = -1;
        registryIndex = -1;
        physicsWorld = null;
        liveObject = null;
        liveTransform = null;
    }

    /// <summary>The transform, without the attached-object check while the collider is registered.</summary>
    internal Transform Pose => liveTransform ?? transform;
}
