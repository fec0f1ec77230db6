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

    /// <summary>The collider's box in world space right now; false when it has no volume to speak of
    /// (a zero scale on some axis).</summary>
    internal abstract bool TryGetWorldBox(out WorldBox box);

    /// <summary>True while the collider takes part in ray casts and contacts.</summary>
    internal bool IsLive
    {
        get
        {
            if (!enabled || !IsAlive)
                return false;
            var go = gameObject;
            return go.IsAlive && go.activeInHierarchy;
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
    }
}
