namespace Velmora.Engine.Physics;

/// <summary>The colliders of the running application and their contacts.</summary>
public sealed partial class PhysicsWorld
{
    internal PhysicsWorld()
    {
    }

    /// <summary>One physics step, after every FixedUpdate: moves, contacts, enter notifications.</summary>
    internal void Step(float dt)
    {
        StepCore(dt);
    }

    partial void StepCore(float dt);
}
